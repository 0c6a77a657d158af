using System.Buffers;
using System.Globalization;
using Client.Core;
using Revurar;

namespace Client.Resources;

/// <summary>
/// A read-only, seekable stream over one entry of the installed package, read through the package
/// library without unpacking it. Small reads are served from a buffer that is refilled a whole
/// buffer at a time; a read larger than the buffer goes straight into the caller's array. The zip
/// handle is lent by the caller (one per thread) and never closed here; the entry handle is ours.
/// </summary>
public sealed class ZipFileStream : Stream
{
    private static int _openCount;

    private IntPtr _ZipPtr;
    private IntPtr _ZipFilePtr;
    private long _Position = -1;
    private int _Length = -1;
    private byte[] _Buffer = Array.Empty<byte>();
    private int _DataSize;
    private int _DataOffset;
    private readonly byte[] _oneByte = new byte[1];

    /// <summary>The bundle name shown in the trace lines.</summary>
    public string StrBundleName = "";

    /// <summary>Entry streams open in the process (opened and not yet closed).</summary>
    public static int OpenCount => Volatile.Read(ref _openCount);

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanTimeout => false;
    public override bool CanWrite => false;
    public override long Length => _Length;

    /// <summary>Whether an entry is open.</summary>
    public bool IsOpen => _ZipPtr != IntPtr.Zero && _ZipFilePtr != IntPtr.Zero;

    public override long Position
    {
        get => _Position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _Position = value;
        }
    }

    /// <summary>Opens the entry <paramref name="FileName"/> (exact case) of the zip handle; false when
    /// the package has no such entry or the handle is not valid.</summary>
    public bool Open(IntPtr ZipPtr, string FileName, int ReadBufferSize)
    {
        ArgumentNullException.ThrowIfNull(FileName);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ReadBufferSize);
        Trace("ZipFileStream Open FileName = " + FileName);
        CloseEntry();
        var entry = ZEDuzovOZI.qn_unzipfile_init(ZipPtr, FileName, 1, out var size);
        if (entry == IntPtr.Zero)
        {
            DebugConsole.LogFile("ZipFileStream Open failed " + FileName + " : " + ZEDuzovOZI.qn_unzip_get_errmsg_wrap());
            return false;
        }
        _ZipPtr = ZipPtr;
        _ZipFilePtr = entry;
        _Length = size;
        _Buffer = new byte[ReadBufferSize];
        _Position = 0;
        _DataSize = 0;
        _DataOffset = 0;
        Interlocked.Increment(ref _openCount);
        return true;
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        if (Tracing) TraceRead(offset, count);
        if (buffer == null) throw new ArgumentNullException(nameof(buffer), "buffer is null");
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // Checked before any copy: the native read writes into the array without bounds of its own.
        if (count > buffer.Length - offset)
            throw new ArgumentException("offset and count reach past the end of the buffer", nameof(count));
        if (!Ready(ref count, out int position)) return 0;
        if (count > _Buffer.Length) return ReadDirect(buffer, offset, count, position);
        return ReadWindow(buffer.AsSpan(offset), count, position);
    }

    // The engine's bundle reader reads into spans: served from the window without a rented copy.
    public override int Read(Span<byte> buffer)
    {
        int count = buffer.Length;
        if (Tracing) TraceRead(0, count);
        if (!Ready(ref count, out int position)) return 0;
        if (count <= _Buffer.Length) return ReadWindow(buffer, count, position);
        var rented = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            int read = ReadDirect(rented, 0, count, position);
            rented.AsSpan(0, read).CopyTo(buffer);
            return read;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    // Refuses a closed stream; false when nothing is to be read; else cuts the count to the entry.
    private bool Ready(ref int count, out int position)
    {
        position = 0;
        if (!IsOpen) throw new ObjectDisposedException(nameof(ZipFileStream), "zipptr is closed");
        if (count == 0) return false;
        if (_Position >= _Length)
        {
            if (Tracing) Trace("ZipFileStream Finish " + _Position.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        position = (int)_Position;
        count = Math.Min(count, _Length - position);
        return true;
    }

    private int ReadWindow(Span<byte> target, int count, int position)
    {
        if (position < _DataOffset || _DataOffset + _DataSize < position + count) Refill(position);
        // A window that ends early (a short refill) hands out only what it holds.
        count = Math.Min(count, _DataOffset + _DataSize - position);
        _Buffer.AsSpan(position - _DataOffset, count).CopyTo(target);
        _Position = position + count;
        return count;
    }

    private void TraceRead(int offset, int count) => Trace(string.Create(CultureInfo.InvariantCulture,
        $"ZipFileStream Read start offset = {offset} count {count}_Position = {_Position}_Length={_Length}_Buffer.Length = {_Buffer.Length} name = {StrBundleName}"));

    private void Refill(int position)
    {
        _DataOffset = position;
        if (Tracing) Trace(string.Create(CultureInfo.InvariantCulture,
            $"ZipFileStream Read start index = {_DataOffset}  {_Buffer.Length} name = {StrBundleName}"));
        int size = ZEDuzovOZI.qn_unzipfile_membyte(_ZipPtr, _ZipFilePtr, _DataOffset, _Buffer.Length, _Buffer, 0);
        if (size <= 0)
        {
            // Nothing read at a position before the end is a failure, not the end of the entry.
            _DataSize = 0;
            throw new IOException(NativeError("refill at " + position.ToString(CultureInfo.InvariantCulture)));
        }
        _DataSize = size;
    }

    private int ReadDirect(byte[] buffer, int offset, int count, int position)
    {
        int read = ZEDuzovOZI.qn_unzipfile_membyte(_ZipPtr, _ZipFilePtr, position, count, buffer, offset);
        if (read <= 0) throw new IOException(NativeError("read at " + position.ToString(CultureInfo.InvariantCulture)));
        _Position = position + read;
        return read;
    }

    private string NativeError(string what)
    {
        var text = ZEDuzovOZI.qn_unzip_get_errmsg_wrap();
        if (text.Length == 0) text = ZEDuzovOZI.geterror_msg_wrap();
        return "ZipFileStream " + StrBundleName + " " + what + " failed: " + text;
    }

    public override int ReadByte() => Read(_oneByte, 0, 1) > 0 ? _oneByte[0] : -1;

    public override long Seek(long offset, SeekOrigin origin)
    {
        if (Tracing) Trace("ZipFileStream Seek offset = " + offset.ToString(CultureInfo.InvariantCulture) + " origin " + origin + " name = " + StrBundleName);
        long target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _Position + offset,
            SeekOrigin.End => _Length + offset,
            _ => _Position,
        };
        if (target < 0) throw new ArgumentOutOfRangeException(nameof(offset), "the position would lie before the start of the entry");
        _Position = target;
        return target;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException("the entry stream is read-only");

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("the entry stream is read-only");

    public override void WriteByte(byte value) => throw new NotSupportedException("the entry stream is read-only");

    protected override void Dispose(bool disposing)
    {
        CloseEntry();
        base.Dispose(disposing);
    }

    private void CloseEntry()
    {
        if (_ZipFilePtr != IntPtr.Zero)
        {
            ZEDuzovOZI.qn_decrypt_freemem(_ZipFilePtr);
            Interlocked.Decrement(ref _openCount);
        }
        _ZipFilePtr = IntPtr.Zero;
        _ZipPtr = IntPtr.Zero;
    }

    // Trace lines are file-only messages: written while the console is on at level ALL. The
    // engine reads a bundle in many small pieces, so a line is only built when it is kept.
    private static bool Tracing => DebugConsole.IsActive && DebugConsole._logLevel == DebugConsole.LogLevel.ALL;

    private static void Trace(string line) => DebugConsole.LogMsgFile(line);
}
