/*
 * Builds small font collections byte by byte and hands them to FontFile.FirstFontOfCollection. One
 * test checks that the result is a plain font file whose table records point at the moved data;
 * the other checks that offsets or lengths outside the input raise InvalidDataException.
 * WriteRecord lays down the 16-byte table records of the input, and Slice follows such records in
 * the output, so the checks do not depend on where a table ended up. Numbers are big-endian
 * throughout.
 */
using System.Buffers.Binary;

namespace Tavra.Raylib.Tests;

public sealed class FontFileTests
{
    [Fact]
    public void The_first_font_of_a_collection_becomes_a_font_file_with_its_tables_moved()
    {
        // A collection of one font with two tables, "aaaa" (3 bytes) and "bbbb" (4 bytes), stored out of order.
        var data = new byte[100];
        "ttcf"u8.CopyTo(data);
        // The collection header: one font, whose own header starts at byte 20. Its two records
        // follow 12 bytes later, at 32 and 48.
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), 20);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(20), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(24), 2);
        WriteRecord(data, 32, "aaaa", 90, 3);
        WriteRecord(data, 48, "bbbb", 70, 4);
        data[90] = 1; data[91] = 2; data[92] = 3;
        data[70] = 4; data[71] = 5; data[72] = 6; data[73] = 7;

        byte[] font = FontFile.FirstFontOfCollection(data);

        Assert.False(FontFile.IsCollection(font));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        // The 12-byte header and two 16-byte records make 44; the 3-byte table is padded to 4, and
        // the other takes 4, so 52 in all.
        Assert.Equal(44 + 4 + 4, font.Length);
        // Records sit at 12 and 28 in the new file, since the font header has moved from 20 to 0.
        Assert.Equal(new byte[] { 1, 2, 3 }, Slice(font, 12));
        Assert.Equal(new byte[] { 4, 5, 6, 7 }, Slice(font, 28));
    }

    [Theory]
    [InlineData(16u, 100)] // the table reaches past the file
    [InlineData(0x7FFFFFFAu, 1)] // the first font's offset is near the largest int
    [InlineData(0xFFFFFFF0u, 1)] // the first font's offset does not fit an int
    public void A_font_or_table_reaching_past_the_file_is_refused(uint firstFont, int tableLength)
    {
        var data = new byte[64];
        "ttcf"u8.CopyTo(data);
        // With the font at 16, its table count falls at 20 and its record at 28. That record
        // claims 100 bytes from 60 in a 64-byte file. In the other two cases the table would fit
        // (60 + 1), so the font offset itself has to cause the refusal: 0x7FFFFFFA plus 12
        // overflows an int, and 0xFFFFFFF0 cast to int is -16.
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), firstFont);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(20), 1);
        WriteRecord(data, 28, "aaaa", 60, tableLength);
        Assert.Throws<InvalidDataException>(() => FontFile.FirstFontOfCollection(data));
    }

    /// <summary>
    /// Bytes 4 to 7 of the record, between tag and offset, stay zero.
    /// </summary>
    private static void WriteRecord(byte[] data, int at, string tag, int offset, int length)
    {
        System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(data, at);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at + 8), (uint)offset);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at + 12), (uint)length);
    }

    /// <summary>
    /// Reads a table through its record: offset at +8, length at +12, the offset counted from the
    /// start of the font.
    /// </summary>
    private static byte[] Slice(byte[] font, int record)
    {
        int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        int length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
        return font.AsSpan(offset, length).ToArray();
    }
}
