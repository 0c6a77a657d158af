namespace Tavra;

/// <summary>Random bits from System.Random, seeded or not.</summary>
public sealed class SeededRandomSource : IRandomSource
{
    private readonly System.Random random;

    public SeededRandomSource(int? seed = null) => random = seed is int s ? new System.Random(s) : new System.Random();

    public uint NextUInt() => (uint)random.NextInt64(0, 1L << 32);
}
