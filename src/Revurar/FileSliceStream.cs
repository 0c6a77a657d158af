/*
 * Exposes a range of an open file as a seekable stream. Each instance keeps its own position and
 * passes absolute offsets to the handle, so several can read one file; the handle is not closed
 * here.
 */
using Microsoft.Win32.SafeHandles;

namespace Revurar;

/// <summary>A read-only window on a file, read by position so no shared file pointer is moved.</summary>
internal sealed class FileSliceStream(SafeFileHandle file, long start, long length) : Stream
{
    private long position;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => length;

    public override long Position
    {
        get => position;
        // Out-of-range positions are clamped, not refused, and Seek relies on this: Seek(-5,
        // SeekOrigin.Begin) lands on 0.
        set => position = Math.Clamp(value, 0, length);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var left = length - position;
        if (left <= 0 || buffer.Length == 0) return 0;
        if (buffer.Length > left) buffer = buffer[..(int)left];
        var read = RandomAccess.Read(file, buffer, start + position);
        // The window still has bytes due here, so an empty read means the file is shorter than
        // promised; returning 0 would look like a normal end.
        if (read <= 0) throw new RevurarException(ResultCodes.Corrupt, "the zip file ends inside an entry");
        position += read;
        return read;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => position + offset,
            _ => length + offset,
        };
        return position;
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
