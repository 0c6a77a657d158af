namespace Tavra;

/// <summary>
/// A particle system's settings and play state: start size and speed, a velocity limit, emission and
/// play. Scaling the object does not scale the particles: sizes follow <see cref="Scale"/> only.
/// </summary>
public class ParticleSpray : Component
{
    public float StartSize = 1f;
    public float StartSpeed = 5f;
    public bool LimitVelocity;
    public ParticleLimit VelocityLimit = new();
    public bool Emitting = true;
    public bool PlayOnAwake = true;

    [NotInTemplate] public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        if (PlayOnAwake) IsPlaying = true;
    }

    public virtual void Play()
    {
        IsPlaying = true;
        Emitting = true;
    }

    public virtual void Stop() => IsPlaying = false;

    /// <summary>Start size, start speed and the velocity limit times <paramref name="factor"/>.</summary>
    public void Scale(float factor)
    {
        StartSize *= factor;
        StartSpeed *= factor;
        if (LimitVelocity) VelocityLimit.Scale(factor);
    }
}
