namespace Revurar;

/// <summary>
/// Decoded bytes kept up to a limit, grown by doubling as they arrive, so a size written in a header
/// costs no memory until data backs it. Bytes past the limit are counted and dropped.
/// </summary>
internal sealed class GrowingBuffer(long limit, int compressedLength)
{
    private byte[] bytes = new byte[(int)Math.Min(limit, Math.Clamp(compressedLength * 4L, 4096, 1 << 20))];

    /// <summary>The bytes kept.</summary>
    public int Length { get; private set; }

    /// <summary>Every decoded byte, kept or not.</summary>
    public long Total { get; private set; }

    public ReadOnlySpan<byte> Span => bytes.AsSpan(0, Length);

    /// <summary>Where the next bytes go: the free end of the buffer, or the scratch once the limit is reached.</summary>
    public Span<byte> FreeSpace(byte[] scratch)
    {
        if (Length >= limit) return scratch;
        if (Length == bytes.Length)
        {
            // Not zeroed: only the bytes written are ever read.
            var bigger = GC.AllocateUninitializedArray<byte>((int)Math.Min(Math.Min(limit, Array.MaxLength), bytes.Length * 2L));
            bytes.AsSpan(0, Length).CopyTo(bigger);
            bytes = bigger;
        }
        return bytes.AsSpan(Length);
    }

    public void Advance(int count, Span<byte> target, byte[] scratch)
    {
        Total += count;
        if (!target.Overlaps(scratch)) Length += count;
    }
}
