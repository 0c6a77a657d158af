namespace Tavra;

/// <summary>
/// A particle system's settings: start size and speed, a velocity limit over a particle's life (off
/// unless <see cref="LimitVelocity"/>; in any <see cref="SprayValueMode"/>), whether it emits, and
/// whether it plays. The effects layer makes it emit and draw; here it holds what avatars and effects
/// set (quality groups switch emission, size changes rescale the settings).
/// </summary>
public sealed class ParticleSpray : Component
{
    private bool playing;

    public float StartSize { get; set; } = 1;

    public float StartSpeed { get; set; } = 5;

    public bool LimitVelocity { get; set; }

    public SprayValue VelocityLimit { get; set; } = SprayValue.Constant(1);

    /// <summary>Whether it gives off particles while playing.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Plays when it wakes.</summary>
    public bool PlayOnAwake { get; set; } = true;

    [NotInTemplate]
    public bool IsPlaying => playing;

    /// <summary>True while it plays with emission on.</summary>
    public bool IsEmitting => playing && EmissionEnabled;

    /// <summary>Starts (or starts again) from its beginning.</summary>
    public void Play()
    {
        playing = true;
        Restarts++;
    }

    public void Stop() => playing = false;

    /// <summary>How many times it was started (for whoever emits: a new start begins a new run).</summary>
    [NotInTemplate]
    public int Restarts { get; private set; }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }
}
