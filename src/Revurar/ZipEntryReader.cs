using System.IO.Compression;

namespace Revurar;

/// <summary>
/// An opened entry for reads of any byte range. Stored entries are read in place by position;
/// a deflated entry keeps its inflater, so reading ranges in order continues the inflation instead
/// of starting over, and only a step backwards restarts it.
/// </summary>
internal sealed class ZipEntryReader : IDisposable
{
    private readonly ZipHandle owner;
    private readonly ZipEntryInfo entry;
    private DeflateStream? inflater;
    private long inflated;
    private byte[]? skipBuffer;

    public ZipEntryReader(ZipHandle owner, ZipEntryInfo entry)
    {
        this.owner = owner;
        this.entry = entry;
        owner.Directory.DataOffsetOf(entry);
    }

    public ZipHandle Owner => owner;

    /// <summary>How often the inflation started from the beginning of the entry.</summary>
    internal int Restarts { get; private set; }
    public long Size => entry.Size;

    /// <summary>Fills <paramref name="target"/> from entry offset <paramref name="start"/>; short only at the end.</summary>
    public int Read(long start, Span<byte> target)
    {
        if (start < 0) throw new RevurarException(ResultCodes.BadArgument, "negative start offset");
        var directory = owner.Directory;
        if (start >= entry.Size || target.Length == 0) return 0;
        var count = (int)Math.Min(target.Length, entry.Size - start);
        target = target[..count];
        if (entry.Method == ZipEntryInfo.Stored)
        {
            var offset = directory.DataOffsetOf(entry) + start;
            var done = 0;
            while (done < count)
            {
                var read = RandomAccess.Read(directory.File, target[done..], offset + done);
                if (read <= 0) throw new RevurarException(ResultCodes.Corrupt, $"entry {entry.Name} ends early");
                done += read;
            }
            return count;
        }
        if (inflater == null || start < inflated) Restart();
        Skip(start - inflated);
        var got = inflater!.ReadAtLeast(target, count, throwOnEndOfStream: false);
        inflated += got;
        if (got != count) throw new RevurarException(ResultCodes.Corrupt, $"entry {entry.Name} inflates to fewer bytes than its size");
        return count;
    }

    private void Restart()
    {
        inflater?.Dispose();
        inflater = (DeflateStream)owner.Directory.OpenData(entry);
        inflated = 0;
        Restarts++;
    }

    private void Skip(long count)
    {
        skipBuffer ??= new byte[64 * 1024];
        while (count > 0)
        {
            var read = inflater!.Read(skipBuffer, 0, (int)Math.Min(count, skipBuffer.Length));
            if (read <= 0) throw new RevurarException(ResultCodes.Corrupt, $"entry {entry.Name} inflates to fewer bytes than its size");
            inflated += read;
            count -= read;
        }
    }

    public void Dispose() => inflater?.Dispose();
}
