using Microsoft.Win32.SafeHandles;

namespace Tavra;

/// <summary>
/// The bytes a bundle is read from, by position: a file (or a stored entry inside the package file), a
/// byte array, or a seekable stream the bundle keeps reading while it is open. Reads may come from the
/// main thread and from load workers at once, so each source is safe to read from several threads.
/// </summary>
internal abstract class BundleSource : IDisposable
{
    /// <summary>Where the bytes come from, for messages.</summary>
    public abstract string Description { get; }

    public abstract long Length { get; }

    /// <summary>Fills <paramref name="destination"/> with the bytes at <paramref name="offset"/>.</summary>
    /// <exception cref="InvalidDataException">The source ends before the bytes asked for.</exception>
    public abstract void ReadAt(long offset, Span<byte> destination);

    public byte[] ReadAt(long offset, int count)
    {
        // Checked before the array is made: a hostile size must not allocate what the source cannot hold.
        CheckRange(offset, count);
        var bytes = new byte[count];
        ReadAt(offset, bytes);
        return bytes;
    }

    public abstract void Dispose();

    protected void CheckRange(long offset, int count)
    {
        if (offset < 0 || count < 0 || offset > Length - count)
            throw new InvalidDataException($"{Description}: a read of {count} bytes at {offset} runs past its end ({Length} bytes)");
    }
}

/// <summary>A window of a file read by position; several threads may read at once.</summary>
internal sealed class FileBundleSource : BundleSource
{
    private readonly SafeFileHandle handle;
    private readonly long start;

    public FileBundleSource(string path, string description, long start = 0, long length = -1)
    {
        handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            long fileLength = RandomAccess.GetLength(handle);
            if (length < 0) length = fileLength - start;
            if (start < 0 || length < 0 || start > fileLength - length)
                throw new InvalidDataException($"{description}: the window {start}+{length} lies outside the file ({fileLength} bytes)");
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        this.start = start;
        Length = length;
        Description = description;
    }

    public override string Description { get; }

    public override long Length { get; }

    public override void ReadAt(long offset, Span<byte> destination)
    {
        CheckRange(offset, destination.Length);
        while (destination.Length > 0)
        {
            int read = RandomAccess.Read(handle, destination, start + offset);
            if (read <= 0) throw new InvalidDataException($"{Description}: the file ended early (it changed while open?)");
            destination = destination[read..];
            offset += read;
        }
    }

    public override void Dispose() => handle.Dispose();
}

/// <summary>Bytes in memory (a web reply, a file read whole).</summary>
internal sealed class MemoryBundleSource(ReadOnlyMemory<byte> bytes, string description) : BundleSource
{
    public override string Description => description;

    public override long Length => bytes.Length;

    public override void ReadAt(long offset, Span<byte> destination)
    {
        CheckRange(offset, destination.Length);
        bytes.Span.Slice((int)offset, destination.Length).CopyTo(destination);
    }

    public override void Dispose()
    {
    }
}

/// <summary>A seekable stream the bundle reads while open; one read at a time (seek and read are one step).</summary>
internal sealed class StreamBundleSource : BundleSource
{
    private readonly Stream stream;
    private readonly bool ownsStream;
    private readonly Lock gate = new();

    public StreamBundleSource(Stream stream, bool ownsStream, string description)
    {
        if (!stream.CanRead || !stream.CanSeek) throw new ArgumentException("a bundle stream must be readable and seekable", nameof(stream));
        this.stream = stream;
        this.ownsStream = ownsStream;
        Description = description;
        Length = stream.Length;
    }

    public override string Description { get; }

    public override long Length { get; }

    public override void ReadAt(long offset, Span<byte> destination)
    {
        CheckRange(offset, destination.Length);
        lock (gate)
        {
            stream.Seek(offset, SeekOrigin.Begin);
            while (destination.Length > 0)
            {
                int read = stream.Read(destination);
                if (read <= 0) throw new InvalidDataException($"{Description}: the stream ended early");
                destination = destination[read..];
            }
        }
    }

    public override void Dispose()
    {
        if (ownsStream) stream.Dispose();
    }
}
