/*
 * Serves the unpacked bytes of one zip entry to callers of PackageReader.OpenRead, which hands
 * over the archive it opened. Span and memory reads take bytes from the inner stream and pass the
 * result through Count, which keeps the running position; the array overloads only forward to
 * them. Callers must dispose the stream, as that also closes the package file.
 */
using System.IO.Compression;

namespace Tavra;

/// <summary>
/// A forward-only stream over one package entry that owns the zip it came from, and refuses to give
/// more bytes than the entry declares (a forged size must not make a reader run on).
/// </summary>
public sealed class PackageEntryStream : Stream
{
    private readonly ZipArchive archive;
    private readonly Stream inner;
    private readonly long length;
    private long position;

    /// <summary>
    /// If opening the entry throws, the archive is left open here; OpenRead disposes it in its
    /// catch.
    /// </summary>
    internal PackageEntryStream(ZipArchive archive, ZipArchiveEntry entry)
    {
        this.archive = archive;
        length = entry.Length;
        EntryName = entry.FullName;
        inner = entry.Open();
    }

    public string EntryName { get; }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => length;

    public override long Position
    {
        get => position;
        set => throw new NotSupportedException("package entry streams read forward only");
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int read = inner.Read(buffer);
        return Count(read);
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int read = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        return Count(read);
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    /// <summary>
    /// Reaching the declared length exactly passes, as does the zero read at the end: with length
    /// 10 and position 8, a read of 2 is returned but a read of 4 makes 12 and throws. An entry
    /// that ends early is not reported here.
    /// </summary>
    private int Count(int read)
    {
        position += read;
        if (position > length)
            throw new InvalidDataException($"package entry {EntryName} holds more than its declared {length} bytes");
        return read;
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException("package entry streams read forward only");
    public override void SetLength(long value) => throw new NotSupportedException("package entry streams are read-only");
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("package entry streams are read-only");

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The entry stream reads through the archive, so it closes first.
            inner.Dispose();
            archive.Dispose();
        }
        base.Dispose(disposing);
    }
}
