/*
 * Turns a font file into the bytes FontCache passes to the rasteriser. A plain font goes through
 * ReadSingleFont untouched; for a collection, FirstFontOfCollection checks the table ranges in a
 * first pass and copies the tables behind their directory in a second. Failures leave as
 * exceptions, which FontCache answers with the built-in font.
 */
using System.Buffers.Binary;

namespace Tavra.Raylib;

/// <summary>
/// Reads a font file for the rasteriser, which takes single TrueType fonts only: the first font of a
/// TrueType collection (.ttc) is copied out into a font file of its own, with its table offsets rewritten.
/// </summary>
internal static class FontFile
{
    public static byte[] ReadSingleFont(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        return IsCollection(data) ? FirstFontOfCollection(data) : data;
    }

    /// <summary>
    /// The 16-byte minimum lets FirstFontOfCollection read the font count at 8 and the first offset
    /// at 12.
    /// </summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 16 && data[0] == (byte)'t' && data[1] == (byte)'t' && data[2] == (byte)'c' && data[3] == (byte)'f';

    /// <exception cref="InvalidDataException">The collection's header or tables reach past the file.</exception>
    public static byte[] FirstFontOfCollection(byte[] data)
    {
        uint numFonts = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (numFonts == 0) throw new InvalidDataException("the font collection holds no font");
        uint firstFont = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        // The long sum cannot wrap for an offset near the uint limit, and passing it proves the
        // cast to int fits.
        if (firstFont + 12L > data.Length) throw new InvalidDataException("the font collection's first font lies outside the file");
        int start = (int)firstFont;
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 4));
        int headerLength = 12 + 16 * numTables;
        if (start + headerLength > data.Length) throw new InvalidDataException("the font's table directory lies outside the file");

        long total = headerLength;
        for (int i = 0; i < numTables; i++)
        {
            var (offset, length) = Table(data, start, i);
            // A value above int.MaxValue comes out of Table negative, so the sign tests catch it.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
                throw new InvalidDataException("a font table lies outside the file");
            total += Align4(length);
        }

        var result = new byte[checked((int)total)];
        data.AsSpan(start, headerLength).CopyTo(result);
        int at = headerLength;
        for (int i = 0; i < numTables; i++)
        {
            var (offset, length) = Table(data, start, i);
            data.AsSpan(offset, length).CopyTo(result.AsSpan(at));
            // Table offsets count from the start of the file, so each must name its new place:
            // with 10 tables the first lands at 12 + 160 = 172.
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 16 * i + 8), (uint)at);
            at += Align4(length);
        }
        return result;
    }

    private static (int Offset, int Length) Table(byte[] data, int start, int index)
    {
        int record = start + 12 + 16 * index;
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8)),
            (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12)));
    }

    /// <summary>
    /// Rounds up to a multiple of four: 5 gives 8, 8 stays 8.
    /// </summary>
    private static int Align4(int length) => (length + 3) & ~3;
}
