using Microsoft.AspNetCore.Http;

namespace Servers;

/// <summary>
/// The reply body of a file download with its faults: paced to a byte rate, inverted, or cut off
/// after a number of bytes (the connection is then aborted, as a dropped link would end it).
/// </summary>
internal sealed class FaultyBodyStream(Stream inner, HttpContext context, long cutAfter, int bytesPerSecond, bool invert) : Stream
{
    private long _written;
    private bool _cut;
    private readonly DateTime _start = DateTime.UtcNow;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _written; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) =>
        WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        while (buffer.Length > 0 && !_cut)
        {
            var piece = buffer.Length;
            if (bytesPerSecond > 0) piece = Math.Min(piece, Math.Max(1, bytesPerSecond / 20));
            if (cutAfter > 0) piece = (int)Math.Min(piece, cutAfter - _written);
            if (piece > 0)
            {
                var bytes = buffer[..piece].ToArray();
                if (invert)
                    for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)~bytes[i];
                await inner.WriteAsync(bytes, cancellationToken);
                await inner.FlushAsync(cancellationToken);
                _written += piece;
                buffer = buffer[piece..];
            }
            if (cutAfter > 0 && _written >= cutAfter)
            {
                _cut = true;
                // Give the sent bytes time to arrive: an abort resets the link, and a reset can
                // drop what the client has not read yet.
                await Task.Delay(50, cancellationToken);
                context.Abort();
                return;
            }
            if (bytesPerSecond > 0)
            {
                // Wait until the bytes sent so far fit the rate.
                var due = _start.AddSeconds((double)_written / bytesPerSecond) - DateTime.UtcNow;
                if (due > TimeSpan.Zero) await Task.Delay(due, cancellationToken);
            }
        }
    }
}
