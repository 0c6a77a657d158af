namespace Client.Net;

/// <summary>
/// The header of the message being read on one connection and its reassembled payload. It also keeps
/// where the reassembly stands, so the bytes of a long message are parsed once, not once per receive.
/// </summary>
public sealed class CDataPackage
{
    public uint magic = CPacketFraming.MAGIC_NUM;
    public byte version;
    public uint serialno;
    public uint servantname;
    public uint checksum;
    public ushort flag;
    public uint size;

    private CBytesBuffer _buffer = new(256);
    private readonly byte[]? _packData = null;

    /// <summary>Set while the fragments read so far belong to a message that is not complete.</summary>
    internal bool InProgress;

    /// <summary>While in progress: offset of the next unparsed fragment in <see cref="ParseSource"/>.</summary>
    internal int ParseOffset;

    internal CBytesBuffer? ParseSource;

    /// <summary>
    /// Bytes at the front of <see cref="ParseSource"/> that belong to messages already cut; they are
    /// removed at the next pause, once per receive rather than once per message.
    /// </summary>
    internal int Consumed;

    /// <summary>Used by the one-shot parser only.</summary>
    public bool waitingBuffer;

    public CBytesBuffer buffer => _buffer;

    public byte[]? packData => _packData;

    public static CDataPackage createDataPackage() => new();

    public void createDataBuffer(CBytesBuffer _buf) => _buffer = new CBytesBuffer(_buf);

    /// <summary>Packets are built by the framing, not here.</summary>
    public byte[]? pack() => null;

    internal void ResetParse()
    {
        InProgress = false;
        ParseOffset = 0;
        ParseSource = null;
        Consumed = 0;
    }
}
