using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Client.Net;

/// <summary>
/// The payload codec of the game protocol: little-endian integers, the 1/3/7-byte size prefix,
/// size-prefixed UTF-8 strings and tagged numbers. Reads consume from the front of a buffer (or a
/// reader view), writes append. A read that finds too few bytes or a malformed value raises and
/// consumes nothing, so the bytes stay for whoever looks next.
/// </summary>
public static class CBufferFilter
{
    private const string READ_NULL = "read buffer is null";
    private const string READING_NULL = "reading buffer is null";
    private const string WRITE_NULL = "writing buffer is null";

    public static byte readuint8(CBytesBuffer buffer)
    {
        if (buffer == null) throw new CBufferException(READ_NULL);
        buffer.read(out byte value);
        return value;
    }

    public static int writeuint8(CBytesBuffer buffer, byte u8)
    {
        if (buffer == null) throw new CBufferException(WRITE_NULL);
        buffer.Append([u8]);
        return 1;
    }

    public static ushort readuint16(CBytesBuffer buffer) => (ushort)ReadLittleEndian(buffer, 2);

    public static int writeuint16(CBytesBuffer buffer, ushort u16) => AppendLittleEndian(buffer, u16, 2);

    public static uint readuint32(CBytesBuffer buffer) => (uint)ReadLittleEndian(buffer, 4);

    public static int writeuint32(CBytesBuffer buffer, uint u32) => AppendLittleEndian(buffer, u32, 4);

    /// <summary>Eight bytes as decimal text: script numbers cannot hold every 64-bit value.</summary>
    public static string readuint64(CBytesBuffer buffer) =>
        ReadLittleEndian(buffer, 8).ToString(CultureInfo.InvariantCulture);

    public static int writeuint64(CBytesBuffer buffer, string u64)
    {
        Writable(buffer);
        return AppendLittleEndian(buffer, ParseUInt64(u64), 8);
    }

    public static int readsize(CBytesBuffer buffer)
    {
        if (buffer == null) throw new CBufferException(READ_NULL);
        int size = ParseSize(buffer.Data, out int prefixLength);
        buffer.popBytes(prefixLength);
        return size;
    }

    public static int writesize(CBytesBuffer buffer, int size)
    {
        Writable(buffer);
        if (size < 0) throw new CBufferException("size must not be negative: " + size.ToString(CultureInfo.InvariantCulture));
        Span<byte> bytes = stackalloc byte[7];
        int length = EncodeSize(size, bytes);
        buffer.Append(bytes[..length]);
        return length;
    }

    /// <summary>The size prefix of <paramref name="size"/> as a new array; null for a negative size.</summary>
    public static byte[]? getSize(int size)
    {
        if (size < 0) return null;
        Span<byte> bytes = stackalloc byte[7];
        return bytes[..EncodeSize(size, bytes)].ToArray();
    }

    public static string readstring(CBytesBuffer buffer)
    {
        if (buffer == null) throw new CBufferException(READING_NULL);
        var data = buffer.Data;
        int size = ParseSize(data, out int prefixLength);
        if (data.Length - prefixLength < size) throw new CBufferException(CBufferException.EXCEED_DATA_LENGTH);
        string text = size == 0 ? "" : Encoding.UTF8.GetString(data.Slice(prefixLength, size));
        buffer.popBytes(prefixLength + size);
        return text;
    }

    /// <summary>Appends the prefixed UTF-8 form; returns the count of text bytes, prefix not counted.</summary>
    public static int writestring(CBytesBuffer buffer, string? str)
    {
        Writable(buffer);
        str ??= "";
        int byteCount = Encoding.UTF8.GetByteCount(str);
        Span<byte> prefix = stackalloc byte[7];
        buffer.Append(prefix[..EncodeSize(byteCount, prefix)]);
        if (byteCount == 0) return 0;
        if (byteCount <= 512)
        {
            Span<byte> bytes = stackalloc byte[byteCount];
            Encoding.UTF8.GetBytes(str, bytes);
            buffer.Append(bytes);
        }
        else
        {
            buffer.Append(Encoding.UTF8.GetBytes(str));
        }
        return byteCount;
    }

    /// <summary>
    /// A tagged number: 1 gives the int 0, 2 a byte, 3 a ushort, 4 a uint, 5 the decimal text of a ulong.
    /// An empty buffer gives the text "0"; an unknown tag is refused.
    /// </summary>
    public static object readnumber(CBytesBuffer buffer)
    {
        if (buffer == null) throw new CBufferException(READ_NULL);
        var data = buffer.Data;
        if (data.Length == 0) return "0";
        byte tag = data[0];
        int width = TagWidth(tag);
        if (data.Length - 1 < width) throw new CBufferException(CBufferException.EXCEED_DATA_LENGTH);
        var value = data.Slice(1, width);
        object result = tag switch
        {
            1 => 0,
            2 => value[0],
            3 => BinaryPrimitives.ReadUInt16LittleEndian(value),
            4 => BinaryPrimitives.ReadUInt32LittleEndian(value),
            _ => BinaryPrimitives.ReadUInt64LittleEndian(value).ToString(CultureInfo.InvariantCulture),
        };
        buffer.popBytes(1 + width);
        return result;
    }

    /// <summary>Appends the smallest tagged form; returns 1 for zero, else the count of value bytes.</summary>
    public static int writenumber(CBytesBuffer buffer, object number)
    {
        Writable(buffer);
        return writenumber(buffer, ToUInt64(number));
    }

    public static int writenumber(CBytesBuffer buffer, ulong value)
    {
        Writable(buffer);
        Span<byte> bytes = stackalloc byte[9];
        if (value == 0)
        {
            buffer.Append([1]);
            return 1;
        }
        int width;
        if (value <= 0xFF) { bytes[0] = 2; width = 1; }
        else if (value <= 0xFFFF) { bytes[0] = 3; width = 2; }
        else if (value <= 0xFFFFFFFF) { bytes[0] = 4; width = 4; }
        else { bytes[0] = 5; width = 8; }
        for (int i = 0; i < width; i++) bytes[1 + i] = (byte)(value >> (8 * i));
        buffer.Append(bytes[..(1 + width)]);
        return width;
    }

    public static void writebytes(CBytesBuffer buffer, byte[] bytes)
    {
        Writable(buffer);
        if (bytes == null) return;
        buffer.Append(bytes);
    }

    /// <summary>Up to <paramref name="size"/> bytes from the front; null when nothing can be read.</summary>
    public static byte[]? readbytes(CBytesBuffer buffer, int size)
    {
        if (buffer == null) throw new CBufferException(READ_NULL);
        buffer.read(out byte[]? bytes, size);
        return bytes;
    }

    /// <summary>Every remaining byte, consumed.</summary>
    public static byte[] readFixedbytes(CBytesBuffer buffer, int size)
    {
        _ = size;
        if (buffer == null) throw new CBufferException(READ_NULL);
        byte[] bytes = buffer.Data.ToArray();
        if (bytes.Length > 0) buffer.popBytes(bytes.Length);
        return bytes;
    }

    public static int get_buffer_size(CBytesBuffer buffer)
    {
        if (buffer == null) throw new CBufferException(READ_NULL);
        return buffer.DataSize;
    }

    /// <summary>Writes the size prefix of a non-negative size into <paramref name="into"/>; returns its length.</summary>
    public static int EncodeSize(int size, Span<byte> into)
    {
        if (size <= 254)
        {
            into[0] = (byte)size;
            return 1;
        }
        if (size <= 65534)
        {
            into[0] = 0xFF;
            BinaryPrimitives.WriteUInt16LittleEndian(into[1..], (ushort)size);
            return 3;
        }
        into[0] = 0xFF;
        into[1] = 0xFF;
        into[2] = 0xFF;
        BinaryPrimitives.WriteUInt32LittleEndian(into[3..], (uint)size);
        return 7;
    }

    /// <summary>Parses a size prefix; sizes that no buffer can hold (2^31 and more) are refused.</summary>
    public static int ParseSize(ReadOnlySpan<byte> data, out int prefixLength)
    {
        if (data.Length < 1) throw new CBufferException(CBufferException.EXCEED_DATA_LENGTH);
        if (data[0] != 0xFF)
        {
            prefixLength = 1;
            return data[0];
        }
        if (data.Length < 3) throw new CBufferException(CBufferException.EXCEED_DATA_LENGTH);
        ushort short16 = BinaryPrimitives.ReadUInt16LittleEndian(data[1..]);
        if (short16 != 0xFFFF)
        {
            prefixLength = 3;
            return short16;
        }
        if (data.Length < 7) throw new CBufferException(CBufferException.EXCEED_DATA_LENGTH);
        uint long32 = BinaryPrimitives.ReadUInt32LittleEndian(data[3..]);
        if (long32 > int.MaxValue) throw new CBufferException(CBufferException.EXCEED_DATA_LENGTH);
        prefixLength = 7;
        return (int)long32;
    }

    /// <summary>
    /// A value as unsigned 64-bit: integers as they are, floating values with the fraction dropped,
    /// texts as decimal numbers. Negative, non-finite and non-numeric values are refused.
    /// </summary>
    public static ulong ToUInt64(object? number)
    {
        switch (number)
        {
            case ulong u: return u;
            case uint u: return u;
            case ushort u: return u;
            case byte u: return u;
            case long l when l >= 0: return (ulong)l;
            case int i when i >= 0: return (ulong)i;
            case short s when s >= 0: return (ulong)s;
            case sbyte s when s >= 0: return (ulong)s;
            case double d when d >= 0 && d < 18446744073709551616.0: return (ulong)d;
            case float f when f >= 0 && f < 18446744073709551616.0f: return (ulong)f;
            case decimal m when m >= 0 && m <= ulong.MaxValue: return (ulong)m;
            case string text: return ParseUInt64(text);
        }
        throw new CBufferException("not an unsigned 64-bit number: " +
            (number == null ? "nil" : Convert.ToString(number, CultureInfo.InvariantCulture)));
    }

    private static ulong ParseUInt64(string? text)
    {
        if (text != null && ulong.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out ulong value))
            return value;
        throw new CBufferException("not an unsigned 64-bit decimal: " + (text ?? "nil"));
    }

    private static int TagWidth(byte tag) => tag switch
    {
        1 => 0,
        2 => 1,
        3 => 2,
        4 => 4,
        5 => 8,
        _ => throw new CBufferException("unknown number tag " + tag.ToString(CultureInfo.InvariantCulture)),
    };

    // The fixed-width integers differ only in their width: little-endian, low byte first.
    private static ulong ReadLittleEndian(CBytesBuffer buffer, int width)
    {
        var data = Need(buffer, width);
        ulong value = 0;
        for (int i = width - 1; i >= 0; i--) value = (value << 8) | data[i];
        buffer.popBytes(width);
        return value;
    }

    private static int AppendLittleEndian(CBytesBuffer buffer, ulong value, int width)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
        Writable(buffer).Append(bytes[..width]);
        return width;
    }

    private static ReadOnlySpan<byte> Need(CBytesBuffer buffer, int count)
    {
        if (buffer == null) throw new CBufferException(READ_NULL);
        var data = buffer.Data;
        if (data.Length < count) throw new CBufferException(CBufferException.EXCEED_DATA_LENGTH);
        return data;
    }

    private static CBytesBuffer Writable(CBytesBuffer buffer) =>
        buffer ?? throw new CBufferException(WRITE_NULL);
}
