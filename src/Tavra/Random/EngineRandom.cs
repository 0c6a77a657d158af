namespace Tavra;

/// <summary>The engine's random numbers, from one injectable <see cref="IRandomSource"/>.</summary>
public static class EngineRandom
{
    public static IRandomSource Source { get; private set; } = new SeededRandomSource();

    /// <summary>Uses <paramref name="source"/> from now on (a fresh unseeded one when null).</summary>
    public static void Use(IRandomSource? source) => Source = source ?? new SeededRandomSource();

    /// <summary>Starts a repeatable sequence.</summary>
    public static void Seed(int seed) => Source = new SeededRandomSource(seed);

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float Value => (float)(Source.NextUInt() / (double)uint.MaxValue);

    /// <summary>A value between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max)
    {
        double t = Source.NextUInt() / (double)uint.MaxValue;
        return (float)(min + (max - (double)min) * t);
    }

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="max"/>; min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Source.NextUInt() * span >> 32));
    }
}
