/*
 * Walks a span of wire-format bytes from front to back, with each read advancing one shared
 * position and nested parts handed out as slices for a further reader.
 */
using System.Text;

namespace Vesko.Modules;

/// <summary>Reads the protocol-buffer wire format; every read is bounds-checked (FormatException).</summary>
public ref struct PbReader(ReadOnlySpan<byte> data)
{
    readonly ReadOnlySpan<byte> _data = data;
    int _pos;

    public readonly bool End => _pos >= _data.Length;

    /// <summary>
    /// Takes seven bits per byte, lowest group first, until a byte has its top bit clear. The bytes
    /// AC 02 give 44 + (2 &lt;&lt; 7) = 300.
    /// </summary>
    public ulong Varint()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (_pos >= _data.Length) throw new FormatException("truncated varint");
            byte b = _data[_pos++];
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new FormatException("varint longer than 10 bytes");
    }

    public (int Number, int Wire) Tag()
    {
        ulong t = Varint();
        int number = (int)(t >> 3);
        // The wide comparison catches numbers that the int cast would cut down to a valid-looking
        // one. A tag of 0x12 splits into field 2, wire type 2.
        if (number <= 0 || t >> 3 > int.MaxValue) throw new FormatException("invalid field number");
        return (number, (int)(t & 7));
    }

    public uint Fixed32()
    {
        if (_pos + 4 > _data.Length) throw new FormatException("truncated fixed32");
        uint v = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(_data[_pos..]);
        _pos += 4;
        return v;
    }

    public ulong Fixed64()
    {
        if (_pos + 8 > _data.Length) throw new FormatException("truncated fixed64");
        ulong v = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(_data[_pos..]);
        _pos += 8;
        return v;
    }

    /// <summary>
    /// The result is a view of the same memory, not a copy.
    /// </summary>
    public ReadOnlySpan<byte> Bytes()
    {
        ulong len = Varint();
        // Compared as ulong before any cast, so a huge length cannot turn negative.
        if (len > (ulong)(_data.Length - _pos)) throw new FormatException("truncated length-delimited field");
        var s = _data.Slice(_pos, (int)len);
        _pos += (int)len;
        return s;
    }

    public string String() => Encoding.UTF8.GetString(Bytes());

    /// <summary>
    /// Reads and discards the value. Group markers (3 and 4) are refused.
    /// </summary>
    public void Skip(int wire)
    {
        switch (wire)
        {
            case 0: Varint(); break;
            case 1: Fixed64(); break;
            case 2: Bytes(); break;
            case 5: Fixed32(); break;
            default: throw new FormatException($"unsupported wire type {wire}");
        }
    }
}
