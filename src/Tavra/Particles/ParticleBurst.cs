namespace Tavra;

/// <summary>A number of particles given off at once, <see cref="Time"/> seconds into each cycle.</summary>
[TemplateData]
public sealed class ParticleBurst
{
    public float Time { get; set; }

    public int Count { get; set; }

    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
