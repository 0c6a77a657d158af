/*
 * Keeps bytes in one array as a used front part and a free tail, so the data count is capacity
 * minus free. Writes copy in behind the used part and, when the tail is too small, go through
 * EnsureFree, which picks a capacity and lets Grow move the data. Reads copy from index 0, then
 * popBytes shifts the rest down. The virtual members let a view such as CBytesBufferReader answer
 * from other storage. Nothing here locks, so threads sharing a buffer must take turns.
 */
using System.Text;

namespace Client.Net;

/// <summary>
/// Growable first-in first-out byte buffer. The data always starts at index 0 of the storage;
/// writes append after it, reads take from the front and move the rest down.
/// </summary>
public class CBytesBuffer
{
    public const int MAX_INCREASE_SIZE = 1024;

    private byte[] _buffer;
    /// <summary>
    /// Equals _buffer.Length at all times; with 1024 here and 1000 free, 24 bytes are held and the
    /// next write lands at index 24.
    /// </summary>
    private int _length;
    private int _len_free;

    public CBytesBuffer() : this(MAX_INCREASE_SIZE) { }

    public CBytesBuffer(int nLen)
    {
        if (nLen <= 0) nLen = MAX_INCREASE_SIZE;
        _buffer = new byte[nLen];
        _length = nLen;
        _len_free = nLen;
    }

    public CBytesBuffer(CBytesBuffer cBytesBuffer)
    {
        _buffer = Array.Empty<byte>();
        Clone(cBytesBuffer);
    }

    /// <summary>For views that keep no storage of their own.</summary>
    private protected CBytesBuffer(bool noStorage)
    {
        _ = noStorage;
        _buffer = Array.Empty<byte>();
    }

    /// <summary>The storage itself, free tail included.</summary>
    public virtual byte[] Buffer => _buffer;

    public virtual int Length => _length;

    public virtual int DataSize => _length - _len_free;

    public virtual int Len_free => _len_free;

    /// <summary>The unread data, for the codec's parsing without copies.</summary>
    internal virtual ReadOnlySpan<byte> Data => new(_buffer, 0, _length - _len_free);

    public int getSize() => _length - _len_free;

    /// <summary>
    /// Copies capacity and free count along with the bytes into new storage, so later writes to
    /// either buffer leave the other alone.
    /// </summary>
    public void Clone(CBytesBuffer cBytesBuffer)
    {
        if (cBytesBuffer == null) throw new CBufferException("Parameter in Constructor is Null");
        byte[] source = cBytesBuffer.Buffer;
        int length = cBytesBuffer.Length;
        var storage = new byte[length];
        // A view may be shorter than its array, or its array shorter than its count.
        System.Buffer.BlockCopy(source, 0, storage, 0, Math.Min(source.Length, length));
        _buffer = storage;
        _length = length;
        _len_free = cBytesBuffer.Len_free;
    }

    /// <summary>
    /// Only the count is reset; the storage stays allocated for reuse.
    /// </summary>
    public void clear() => _len_free = _length;

    /// <summary>
    /// Trims the storage to exactly the data, so the next non-empty append has to grow it again.
    /// </summary>
    public void pack()
    {
        if (_len_free == 0) return;
        int size = DataSize;
        var storage = new byte[size];
        System.Buffer.BlockCopy(_buffer, 0, storage, 0, size);
        _buffer = storage;
        _length = size;
        _len_free = 0;
    }

    public int write(byte b)
    {
        if (_buffer.Length == 0) return 0;
        if (_len_free < 1) EnsureFree(1);
        _buffer[_length - _len_free] = b;
        _len_free--;
        return 1;
    }

    public int write(string? sBuffer)
    {
        if (string.IsNullOrEmpty(sBuffer)) return 0;
        byte[] bytes = Encoding.UTF8.GetBytes(sBuffer);
        return write(bytes, bytes.Length, 0);
    }

    public virtual int write(byte[]? sBuffer, int nWriteSize, int nBeginIndex)
    {
        if (sBuffer == null || nWriteSize <= 0) return 0;
        // The unsigned cast also catches negative indexes, since -1 becomes 4294967295. An index
        // equal to the array length passes and ends as a count of 0.
        if ((uint)nBeginIndex > (uint)sBuffer.Length)
            throw new ArgumentOutOfRangeException(nameof(nBeginIndex), "start index outside the array");
        // Room for the asked count comes first, then the count is cut to what the array holds.
        if (_len_free < nWriteSize) EnsureFree(nWriteSize);
        int count = Math.Min(nWriteSize, sBuffer.Length - nBeginIndex);
        if (count <= 0) return 0;
        System.Buffer.BlockCopy(sBuffer, nBeginIndex, _buffer, _length - _len_free, count);
        _len_free -= count;
        return count;
    }

    /// <summary>Appends a span; the fast path of the framing and the codec.</summary>
    internal virtual void Append(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0) return;
        if (_len_free < bytes.Length) EnsureFree(bytes.Length);
        bytes.CopyTo(new Span<byte>(_buffer, _length - _len_free, bytes.Length));
        _len_free -= bytes.Length;
    }

    /// <summary>
    /// The result is a status, 0 for success and -1 for an empty buffer, not a byte count.
    /// </summary>
    public virtual int read(out byte bValue)
    {
        bValue = 0;
        if (DataSize <= 0) return -1;
        bValue = _buffer[0];
        popBytes(1);
        return 0;
    }

    public virtual int read(out byte[]? bBuffer, int nReadSize)
    {
        bBuffer = null;
        int size = DataSize;
        if (nReadSize <= 0 || size <= 0) return -1;
        // A short buffer gives what it has: asking for 10 with 4 held returns 4 bytes and still
        // reports 0.
        int count = Math.Min(nReadSize, size);
        bBuffer = new byte[count];
        System.Buffer.BlockCopy(_buffer, 0, bBuffer, 0, count);
        popBytes(count);
        return 0;
    }

    public byte[]? getRawData()
    {
        int size = DataSize;
        if (size <= 0) return null;
        var data = new byte[size];
        System.Buffer.BlockCopy(_buffer, 0, data, 0, size);
        clear();
        return data;
    }

    /// <summary>
    /// With 10 bytes held, popping 4 moves 6 down and returns 4, while popping 12 empties the
    /// buffer and returns 10. The move overwrites the front, so finish with a span from Data before
    /// popping.
    /// </summary>
    public virtual int popBytes(int poplen)
    {
        if (poplen <= 0) return -1;
        int size = DataSize;
        if (poplen < size)
        {
            System.Buffer.BlockCopy(_buffer, poplen, _buffer, 0, size - poplen);
            _len_free += poplen;
            return poplen;
        }
        _len_free = _length;
        return size;
    }

    public int IncreaceBufferSize()
    {
        long wanted = _buffer.Length == 0 ? MAX_INCREASE_SIZE : (long)_buffer.Length * 2;
        Grow(wanted);
        return _length;
    }

    /// <summary>Doubles until <paramref name="needed"/> bytes are free, refusing sizes no array can hold.</summary>
    private void EnsureFree(int needed)
    {
        // Held as long so that doubling cannot overflow int. With capacity 1024, 1000 used and 100
        // needed, 24 free is too few, so it becomes 2048.
        long capacity = _buffer.Length == 0 ? MAX_INCREASE_SIZE : _buffer.Length;
        long used = DataSize;
        while (capacity - used < needed) capacity *= 2;
        if (capacity > Array.MaxLength)
        {
            // Doubling may overshoot the array limit although the data itself fits; only then is
            // the limit used as the capacity.
            if (used + needed > Array.MaxLength)
                throw new CBufferException("buffer cannot grow past " + Array.MaxLength + " bytes");
            capacity = Array.MaxLength;
        }
        Grow(capacity);
    }

    private void Grow(long newCapacity)
    {
        if (newCapacity > Array.MaxLength)
            throw new CBufferException("buffer cannot grow past " + Array.MaxLength + " bytes");
        int capacity = (int)newCapacity;
        int used = DataSize;
        var storage = new byte[capacity];
        // Copies the whole old array, so the new capacity must not be smaller than the old one;
        // both callers keep to that.
        if (used > 0) System.Buffer.BlockCopy(_buffer, 0, storage, 0, _buffer.Length);
        else used = 0;
        _buffer = storage;
        _len_free = capacity - used;
        _length = capacity;
    }
}
