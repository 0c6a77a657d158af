namespace Tavra;

/// <summary>
/// The playing state of one clip in a player: time, speed, wrap mode, weight and whether it plays. A
/// cross-fade moves the weight from where it is to its target over the fade's length.
/// </summary>
public sealed class ClipState
{
    private float fadeFrom, fadeTo, fadeLength, fadeElapsed;
    private bool fading;

    internal ClipState(string name, PoseClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public PoseClip Clip { get; }

    /// <summary>Seconds into the clip, not wrapped (a looping clip's time keeps growing).</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1;

    /// <summary>This state's wrap mode; <see cref="Tavra.WrapMode.Default"/> takes the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    public bool Enabled { get; set; }

    /// <summary>How much of the pose this state gives, 0 to 1.</summary>
    public float Weight { get; set; }

    public float Length => Clip.Length;

    /// <summary><see cref="Time"/> over <see cref="Length"/> (0 for a clip of no length).</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    /// <summary>The wrap mode in force: the state's, else the clip's.</summary>
    public WrapMode EffectiveWrap => WrapMode != WrapMode.Default ? WrapMode : Clip.WrapMode;

    internal bool IsFading => fading;

    /// <summary>The time to sample: wrapped or clamped into the clip by the wrap mode.</summary>
    public float LocalTime
    {
        get
        {
            float length = Length;
            if (length <= 0) return 0;
            switch (EffectiveWrap)
            {
                case WrapMode.Loop:
                {
                    float t = Time % length;
                    return t < 0 ? t + length : t;
                }
                case WrapMode.PingPong:
                {
                    float t = Time % (2 * length);
                    if (t < 0) t += 2 * length;
                    return t <= length ? t : 2 * length - t;
                }
                default:
                    return Math.Clamp(Time, 0, length);
            }
        }
    }

    /// <summary>True when a clip that stops at its end has reached it.</summary>
    internal bool ReachedEnd
    {
        get
        {
            var wrap = EffectiveWrap;
            if (wrap is WrapMode.Loop or WrapMode.PingPong or WrapMode.ClampForever) return false;
            return Speed >= 0 ? Time >= Length : Time <= 0;
        }
    }

    /// <summary>Starts moving the weight to <paramref name="target"/> over <paramref name="seconds"/> (at once for 0 or less).</summary>
    internal void FadeTo(float target, float seconds)
    {
        if (seconds <= 0)
        {
            Weight = target;
            fading = false;
            return;
        }
        fadeFrom = Weight;
        fadeTo = target;
        fadeLength = seconds;
        fadeElapsed = 0;
        fading = true;
    }

    internal void StopFade() => fading = false;

    /// <summary>Moves the fade on; true when it has just ended at weight 0.</summary>
    internal bool AdvanceFade(float dt)
    {
        if (!fading) return false;
        fadeElapsed += dt;
        if (fadeElapsed >= fadeLength)
        {
            Weight = fadeTo;
            fading = false;
            return fadeTo <= 0;
        }
        Weight = fadeFrom + (fadeTo - fadeFrom) * (fadeElapsed / fadeLength);
        return false;
    }

    internal void Reset()
    {
        Enabled = false;
        Time = 0;
        Weight = 0;
        fading = false;
    }

    public override string ToString() => $"{Name} t={Time:0.###} w={Weight:0.###}{(Enabled ? "" : " (stopped)")}";
}
