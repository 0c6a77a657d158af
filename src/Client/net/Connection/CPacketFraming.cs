using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Client.Net;

/// <summary>
/// Packets of the game protocol, shared by the client and the local game server. A packet is a
/// 20-byte little-endian header (22 when the size byte is 255 and a u16 size follows) and a payload
/// of at most 0xFFFE bytes; longer messages travel as a chain of full fragments with flag 1 and a
/// last one with flag 0. One framing object owns one side's serial counter.
/// </summary>
public sealed class CPacketFraming
{
    public const uint MAGIC_NUM = 0xC0074346;
    public const int HEADER_SIZE = 20;
    public const int EXTENDED_HEADER_SIZE = 22;
    public const int MAX_FRAGMENT = 0xFFFE;
    public const uint SERVER_BIT = 0x80000000;

    private readonly byte[] _seed;
    private int _serialNo;
    private long _allSize;
    private readonly CBytesBufferReader _reader = new(Array.Empty<byte>(), 0);

    /// <param name="checkSeed">The 4-byte seed of the check value, shared with the peer.</param>
    /// <param name="maxMessageSize">The largest reassembled message taken from the peer.</param>
    public CPacketFraming(byte[] checkSeed, int maxMessageSize)
    {
        if (checkSeed == null || checkSeed.Length != 4) throw new ArgumentException("the check seed has 4 bytes", nameof(checkSeed));
        if (maxMessageSize < 1) throw new ArgumentOutOfRangeException(nameof(maxMessageSize), "the message cap is at least 1 byte");
        _seed = (byte[])checkSeed.Clone();
        MaxMessageSize = maxMessageSize;
    }

    public CPacketFraming() : this(CNetSettings.Default.CheckSeed, CNetSettings.Default.MaxMessageSize) { }

    public int MaxMessageSize { get; }

    /// <summary>Bytes of receive storage the framing still points at between calls (none).</summary>
    internal int HeldStorage => _reader.Buffer.Length;

    /// <summary>The serial number of the last packet framed (the first packet gets 1).</summary>
    public uint SerialNo => (uint)Volatile.Read(ref _serialNo);

    /// <summary>Header and payload bytes of every fragment read so far.</summary>
    public ulong AllSize => (ulong)Interlocked.Read(ref _allSize);

    /// <summary>Receives one line per fragment read, when set (the servant log).</summary>
    public Action<string>? ServantLog { get; set; }

    /// <summary>Receives "discard package" and similar lines, when set.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>
    /// Appends the packets of one message to <paramref name="target"/>. The caller holds whatever lock
    /// guards the target, for the whole call, so no other packet falls between the fragments.
    /// </summary>
    public void Frame(CBytesBuffer target, int protocol, ReadOnlySpan<byte> message)
    {
        ArgumentNullException.ThrowIfNull(target);
        Span<byte> header = stackalloc byte[EXTENDED_HEADER_SIZE];
        int remaining = message.Length;
        int offset = 0;
        while (true)
        {
            int began = remaining;
            uint serial = (uint)Interlocked.Increment(ref _serialNo);
            int m = remaining < MAX_FRAGMENT + 1 ? remaining : MAX_FRAGMENT;
            var part = message.Slice(offset, m);
            BinaryPrimitives.WriteUInt32LittleEndian(header, MAGIC_NUM);
            header[4] = 0;
            BinaryPrimitives.WriteUInt32LittleEndian(header[5..], serial);
            BinaryPrimitives.WriteInt32LittleEndian(header[9..], protocol);
            WriteChecksum(part, header.Slice(13, 4));
            BinaryPrimitives.WriteUInt16LittleEndian(header[17..], (ushort)(remaining > MAX_FRAGMENT ? 1 : 0));
            int headerLength;
            if (m <= 254)
            {
                header[19] = (byte)m;
                headerLength = HEADER_SIZE;
            }
            else
            {
                header[19] = 255;
                BinaryPrimitives.WriteUInt16LittleEndian(header[20..], (ushort)m);
                headerLength = EXTENDED_HEADER_SIZE;
            }
            target.Append(header[..headerLength]);
            target.Append(part);
            offset += m;
            remaining -= m;
            if (began <= MAX_FRAGMENT) break;
        }
    }

    /// <summary>The check value of <paramref name="data"/>; null data gives the seed.</summary>
    public byte[] GetChecksum(byte[]? data)
    {
        var result = new byte[4];
        WriteChecksum(data ?? ReadOnlySpan<byte>.Empty, result);
        return result;
    }

    /// <summary>Payload byte k goes into check byte k mod 4 by exclusive or, over the seed.</summary>
    public void WriteChecksum(ReadOnlySpan<byte> data, Span<byte> into)
    {
        uint value = BinaryPrimitives.ReadUInt32LittleEndian(_seed);
        int words = data.Length / 4;
        foreach (uint word in MemoryMarshal.Cast<byte, uint>(data[..(words * 4)]))
            value ^= BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word);
        for (int k = words * 4; k < data.Length; k++) value ^= (uint)data[k] << (8 * (k & 3));
        BinaryPrimitives.WriteUInt32LittleEndian(into, value);
    }

    /// <summary>
    /// Cuts one whole message from the front of <paramref name="buff"/> into <paramref name="dPackage"/>;
    /// true when it did. Nothing leaves <paramref name="buff"/> until the whole message is there; the
    /// package remembers how far it got, so later receives resume at the first missing fragment.
    /// Call until false before appending to <paramref name="buff"/>: the bytes of messages already cut
    /// leave it then (or at once when nothing follows them), so a receive is moved down once.
    /// A wrong magic drops the whole buffer; a message past the cap raises
    /// <see cref="InvalidDataException"/> after dropping it.
    /// </summary>
    public bool Next(CBytesBuffer buff, CDataPackage dPackage)
    {
        ArgumentNullException.ThrowIfNull(buff);
        ArgumentNullException.ThrowIfNull(dPackage);
        int dataSize = buff.DataSize;
        bool sameSource = ReferenceEquals(dPackage.ParseSource, buff);
        if (!sameSource || dPackage.Consumed > dataSize || dPackage.ParseOffset > dataSize)
        {
            dPackage.ResetParse();
            dPackage.buffer.clear();
        }
        else if (!dPackage.InProgress)
        {
            dPackage.buffer.clear();
            dPackage.ParseOffset = dPackage.Consumed;
        }
        dPackage.ParseSource = buff;
        var reader = _reader;
        reader.Reset(buff.Buffer, dataSize, dPackage.ParseOffset);
        try
        {
            return Cut(buff, dPackage, reader, dataSize);
        }
        finally
        {
            // The reader is reused for every buffer: it lets go of this one's storage between calls.
            reader.Reset(Array.Empty<byte>(), 0, 0);
        }
    }

    private bool Cut(CBytesBuffer buff, CDataPackage dPackage, CBytesBufferReader reader, int dataSize)
    {
        var payload = dPackage.buffer;
        while (true)
        {
            var data = reader.Data;
            if (data.Length < HEADER_SIZE) return Pause(buff, dPackage, reader);
            uint magic = BinaryPrimitives.ReadUInt32LittleEndian(data);
            if (magic != MAGIC_NUM)
            {
                buff.clear();
                payload.clear();
                dPackage.ResetParse();
                Log?.Invoke("discard package");
                return false;
            }
            byte sizeByte = data[19];
            int headerLength = HEADER_SIZE;
            int size = sizeByte;
            if (sizeByte == 255)
            {
                if (data.Length < EXTENDED_HEADER_SIZE) return Pause(buff, dPackage, reader);
                size = BinaryPrimitives.ReadUInt16LittleEndian(data[20..]);
                headerLength = EXTENDED_HEADER_SIZE;
            }
            if ((long)payload.DataSize + size > MaxMessageSize)
            {
                buff.clear();
                payload.clear();
                dPackage.ResetParse();
                throw new InvalidDataException("message larger than the cap of " +
                    MaxMessageSize.ToString(CultureInfo.InvariantCulture) + " bytes");
            }
            if (data.Length < headerLength + size) return Pause(buff, dPackage, reader);

            dPackage.magic = magic;
            dPackage.version = data[4];
            dPackage.serialno = BinaryPrimitives.ReadUInt32LittleEndian(data[5..]);
            dPackage.servantname = BinaryPrimitives.ReadUInt32LittleEndian(data[9..]);
            dPackage.checksum = BinaryPrimitives.ReadUInt32LittleEndian(data[13..]);
            dPackage.flag = BinaryPrimitives.ReadUInt16LittleEndian(data[17..]);
            dPackage.size = (uint)size;
            long all = Interlocked.Add(ref _allSize, sizeByte + HEADER_SIZE);
            ServantLog?.Invoke(string.Format(CultureInfo.InvariantCulture,
                "Servant = {0:X} data_size = {1}  servant size = {2} allSize = {3} \n",
                dPackage.servantname, sizeByte, sizeByte + HEADER_SIZE, all));

            payload.Append(data.Slice(headerLength, size));
            reader.popBytes(headerLength + size);
            if (dPackage.flag != 0 && size > MAX_FRAGMENT - 1) continue;

            int end = reader.getReadSize();
            dPackage.InProgress = false;
            if (end >= dataSize)
            {
                buff.clear();
                dPackage.ResetParse();
            }
            else
            {
                dPackage.Consumed = end;
                dPackage.ParseOffset = end;
            }
            return true;
        }
    }

    /// <summary>Not a whole message yet: drops the bytes of messages already cut and keeps the place.</summary>
    private static bool Pause(CBytesBuffer buff, CDataPackage dPackage, CBytesBufferReader reader)
    {
        int consumed = dPackage.Consumed;
        int offset = reader.getReadSize() - consumed;
        if (consumed > 0) buff.popBytes(consumed);
        dPackage.Consumed = 0;
        if (offset == 0 && dPackage.buffer.DataSize == 0)
        {
            dPackage.ResetParse();
            return false;
        }
        dPackage.InProgress = true;
        dPackage.ParseOffset = offset;
        dPackage.ParseSource = buff;
        return false;
    }
}
