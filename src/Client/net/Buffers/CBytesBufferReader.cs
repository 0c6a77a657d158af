namespace Client.Net;

/// <summary>
/// Read-only view over the first bytes of an array, with a read index. The array is borrowed:
/// its owner must leave it alone while the view is in use. A short read is an error here,
/// never a partial result.
/// </summary>
public class CBytesBufferReader : CBytesBuffer
{
    private byte[] _buffer;
    private int _datasize;
    private int _dataindex;

    public CBytesBufferReader(byte[] Data, int DataSize) : base(noStorage: true)
    {
        _buffer = Data ?? throw new CBufferException("reading buffer is null");
        if ((uint)DataSize > (uint)Data.Length)
            throw new ArgumentOutOfRangeException(nameof(DataSize), "data size outside the array");
        _datasize = DataSize;
    }

    /// <summary>Points the view at new data, so a hot loop can keep one reader.</summary>
    internal void Reset(byte[] data, int dataSize, int readIndex = 0)
    {
        _buffer = data;
        _datasize = dataSize;
        _dataindex = readIndex;
    }

    public override byte[] Buffer => _buffer;

    public override int Length => _datasize - _dataindex;

    public override int DataSize => _datasize - _dataindex;

    public override int Len_free => 0;

    internal override ReadOnlySpan<byte> Data => new(_buffer, _dataindex, _datasize - _dataindex);

    public int getReadSize() => _dataindex;

    public override int read(out byte bValue)
    {
        if (_datasize - _dataindex < 1) throw new CBufferException(CBufferException.EXCEED_DATA_LENGTH);
        bValue = _buffer[_dataindex++];
        return 0;
    }

    public override int read(out byte[]? bBuffer, int nReadSize)
    {
        if (_datasize - _dataindex < nReadSize) throw new CBufferException(CBufferException.EXCEED_DATA_LENGTH);
        bBuffer = null;
        if (nReadSize <= 0 || _datasize - _dataindex <= 0) return -1;
        bBuffer = new byte[nReadSize];
        System.Buffer.BlockCopy(_buffer, _dataindex, bBuffer, 0, nReadSize);
        _dataindex += nReadSize;
        return 0;
    }

    public override int popBytes(int poplen)
    {
        if (poplen <= 0) return -1;
        _dataindex = (int)Math.Min((long)_dataindex + poplen, _datasize);
        return poplen;
    }

    public override int write(byte[]? sBuffer, int nWriteSize, int nBeginIndex) =>
        throw new CBufferException("not support this function");

    internal override void Append(ReadOnlySpan<byte> bytes) =>
        throw new CBufferException("not support this function");
}
