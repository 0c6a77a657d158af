/*
 * Pins down the byte layout that CBufferFilter writes and reads: size prefixes, tagged numbers,
 * strings and fixed-width integers. Most tests write into a CBytesBuffer, compare the bytes as
 * hex, and read them back, which consumes them from the front. Failure cases check that a refused
 * write appends nothing and a refused read consumes nothing, so a caller's buffer stays as it was.
 */
using Client.Net;

namespace Client.Tests.Net;

public class CBufferFilterTests
{
    /// <summary>
    /// Sizes up to 254 take one byte. FF announces two little-endian bytes, and FFFFFF announces
    /// four, so 255 and 65535 must move to the wider form because their own bytes would read as the
    /// marker. For example 300 is 0x012C, written FF 2C 01.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(254, "FE")]
    [InlineData(255, "FFFF00")]
    [InlineData(300, "FF2C01")]
    [InlineData(65534, "FFFEFF")]
    [InlineData(65535, "FFFFFFFFFF0000")]
    [InlineData(70000, "FFFFFF70110100")]
    [InlineData(int.MaxValue, "FFFFFFFFFFFF7F")]
    public void Size_prefix_round_trip(int size, string hex)
    {
        var buffer = new CBytesBuffer();
        Assert.Equal(hex.Length / 2, CBufferFilter.writesize(buffer, size));
        Assert.Equal(hex, Hex.Data(buffer));
        Assert.Equal(hex, Hex.Of(CBufferFilter.getSize(size)));
        Assert.Equal(size, CBufferFilter.readsize(buffer));
        Assert.Equal(0, buffer.DataSize);
        // The same bytes must also decode through the reader class, which wraps an existing array.
        Assert.Equal(size, CBufferFilter.readsize(new CBytesBufferReader(Hex.Bytes(hex), hex.Length / 2)));
    }

    /// <summary>
    /// The leading tag picks the width: 01 is zero with no payload, 02 one byte, 03 two, 04 four
    /// and 05 eight, all little-endian. 256 is 0x0100, so it becomes 03 00 01.
    /// </summary>
    [Theory]
    [InlineData("0", "01")]
    [InlineData("1", "0201")]
    [InlineData("255", "02FF")]
    [InlineData("256", "030001")]
    [InlineData("65536", "0400000100")]
    [InlineData("4294967295", "04FFFFFFFF")]
    [InlineData("4294967296", "050000000001000000")]
    [InlineData("18446744073709551615", "05FFFFFFFFFFFFFFFF")]
    public void Tagged_number_round_trip(string value, string hex)
    {
        var buffer = new CBytesBuffer();
        int written = CBufferFilter.writenumber(buffer, value);
        // The return value counts the payload without its tag, except for zero, which has only a
        // tag and returns 1.
        Assert.Equal(value == "0" ? 1 : hex.Length / 2 - 1, written);
        Assert.Equal(hex, Hex.Data(buffer));
        object read = CBufferFilter.readnumber(buffer);
        Assert.Equal(value, Convert.ToString(read, System.Globalization.CultureInfo.InvariantCulture));
        // More than ten hex digits means the eight-byte form, which comes back as text; narrower
        // values come back as numbers.
        Assert.Equal(hex.Length > 10, read is string);
    }

    [Fact]
    public void Numbers_of_every_kind_convert_and_bad_ones_append_nothing()
    {
        var buffer = new CBytesBuffer();
        // The fraction is dropped, so 300.9 is stored as 300 (03 2C 01); the 7 then adds 02 07,
        // making five bytes.
        CBufferFilter.writenumber(buffer, 300.9);
        CBufferFilter.writenumber(buffer, (object)7L);
        Assert.Equal("032C010207", Hex.Data(buffer));
        // -0.5 would truncate to zero, yet it is refused, so the sign counts before the fraction
        // is dropped.
        foreach (object bad in new object[] { -1, -0.5, double.NaN, "12x", "" })
            Assert.Throws<CBufferException>(() => CBufferFilter.writenumber(buffer, bad));
        Assert.Throws<CBufferException>(() => CBufferFilter.writeuint64(buffer, "-3"));
        Assert.Equal(5, buffer.DataSize);
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters: "é" is one character but has length 2. Null
    /// is written like an empty string.
    /// </summary>
    [Theory]
    [InlineData("", "00")]
    [InlineData("é", "02C3A9")]
    [InlineData("abc", "03616263")]
    public void Strings(string text, string hex)
    {
        var buffer = new CBytesBuffer();
        CBufferFilter.writestring(buffer, text);
        Assert.Equal(hex, Hex.Data(buffer));
        Assert.Equal(text, CBufferFilter.readstring(buffer));
        var nil = new CBytesBuffer();
        CBufferFilter.writestring(nil, null);
        Assert.Equal("00", Hex.Data(nil));
    }

    [Fact]
    public void Long_string_takes_the_seven_byte_prefix()
    {
        var buffer = new CBytesBuffer();
        string text = new('x', 70000);
        // The result counts the text's bytes only, leaving out the seven of the prefix.
        Assert.Equal(70000, CBufferFilter.writestring(buffer, text));
        Assert.Equal("FFFFFF70110100", Hex.Of(buffer.Buffer.AsSpan(0, 7)));
        Assert.Equal(text, CBufferFilter.readstring(buffer));
    }

    [Fact]
    public void Fixed_integers_little_endian()
    {
        var buffer = new CBytesBuffer();
        CBufferFilter.writeuint8(buffer, 0x12);
        CBufferFilter.writeuint16(buffer, 0x3456);
        CBufferFilter.writeuint32(buffer, 0x789ABCDE);
        CBufferFilter.writeuint64(buffer, "1311768467463790320");
        Assert.Equal("12" + "5634" + "DEBC9A78" + "F0DEBC9A78563412", Hex.Data(buffer));
        Assert.Equal(0x12, CBufferFilter.readuint8(buffer));
        Assert.Equal(0x3456, CBufferFilter.readuint16(buffer));
        Assert.Equal(0x789ABCDEu, CBufferFilter.readuint32(buffer));
        Assert.Equal("1311768467463790320", CBufferFilter.readuint64(buffer));
        // With nothing left, an 8-bit read yields 0 instead of raising, unlike a wider read that
        // finds too few bytes.
        Assert.Equal(0, CBufferFilter.readuint8(buffer));
    }

    // Malformed payloads: each read raises and leaves the bytes where they were.
    [Theory]
    [InlineData("readsize", "FFFFFF00000080", "exceed data length")]
    [InlineData("readsize", "FF2C", "exceed data length")]
    [InlineData("readstring", "FF2C01616263", "exceed data length")]
    [InlineData("readstring", "05616263", "exceed data length")]
    [InlineData("readnumber", "09", "unknown number tag 9")]
    [InlineData("readnumber", "0400", "exceed data length")]
    [InlineData("readuint16", "01", "exceed data length")]
    [InlineData("readuint32", "010203", "exceed data length")]
    [InlineData("readuint64", "01020304050607", "exceed data length")]
    public void Malformed_reads_raise_and_consume_nothing(string function, string hex, string message)
    {
        // Both buffer classes must fail alike, so each payload runs once through a plain buffer
        // and once through a reader.
        foreach (bool asReader in new[] { false, true })
        {
            var bytes = Hex.Bytes(hex);
            CBytesBuffer buffer = asReader ? new CBytesBufferReader(bytes, bytes.Length) : new CBytesBuffer();
            if (!asReader) buffer.write(bytes, bytes.Length, 0);
            // Some payloads have a valid prefix and fail later: FF2C01 announces 300 bytes but
            // three follow. In FFFFFF00000080 the four size bytes have the top bit set, beyond
            // what a signed size can hold.
            Action read = function switch
            {
                "readsize" => () => CBufferFilter.readsize(buffer),
                "readstring" => () => CBufferFilter.readstring(buffer),
                "readnumber" => () => CBufferFilter.readnumber(buffer),
                "readuint16" => () => CBufferFilter.readuint16(buffer),
                "readuint32" => () => CBufferFilter.readuint32(buffer),
                _ => () => CBufferFilter.readuint64(buffer),
            };
            Assert.Equal(message, Assert.Throws<CBufferException>(read).Message);
            // The full length must remain, even where a prefix or tag had been decoded before the
            // failure.
            Assert.Equal(bytes.Length, buffer.DataSize);
        }
    }

    [Fact]
    public void Negative_sizes_and_null_buffers_are_refused()
    {
        var buffer = new CBytesBuffer();
        Assert.Throws<CBufferException>(() => CBufferFilter.writesize(buffer, -1));
        // getSize answers a negative size with null, whereas writesize throws.
        Assert.Null(CBufferFilter.getSize(-1));
        Assert.Equal(0, buffer.DataSize);
        Assert.Equal("read buffer is null", Assert.Throws<CBufferException>(() => CBufferFilter.readuint8(null!)).Message);
        Assert.Equal("reading buffer is null", Assert.Throws<CBufferException>(() => CBufferFilter.readstring(null!)).Message);
        Assert.Equal("writing buffer is null", Assert.Throws<CBufferException>(() => CBufferFilter.writestring(null!, "a")).Message);
    }

    [Fact]
    public void Empty_buffer_number_reads_as_text_zero_and_bytes_helpers()
    {
        var buffer = new CBytesBuffer();
        // An empty buffer gives the text "0" and no error, although a zero read from its tag is
        // also a valid value.
        Assert.Equal("0", CBufferFilter.readnumber(buffer));
        Assert.Null(CBufferFilter.readbytes(buffer, 3));
        CBufferFilter.writebytes(buffer, [1, 2, 3, 4]);
        Assert.Equal("0102", Hex.Of(CBufferFilter.readbytes(buffer, 2)));
        // A count of 0 here returns all that remains, the last two of the four bytes, and leaves
        // the buffer empty.
        Assert.Equal("0304", Hex.Of(CBufferFilter.readFixedbytes(buffer, 0)));
        Assert.Equal(0, CBufferFilter.get_buffer_size(buffer));
    }
}
