/*
 * Builds a zip in memory as the format lays it out: a local header, name and data for each entry,
 * then the central directory, then the 22-byte end record. Build collects the central records in a
 * second stream while it writes the entries, because they must follow the last entry yet need each
 * entry's offset. Header fills both kinds of record, since their shared fields differ only by a
 * shift of two bytes. Names go in unchecked.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Revurar.Tests;

/// <summary>
/// Writes stored-only zips byte by byte, so tests can give entries any name (also hostile ones)
/// and spoil single fields.
/// </summary>
public static class RawZip
{
    /// <summary>
    /// A null Crc means the true checksum is computed; a given one is written to both headers as it
    /// stands, which yields an entry that fails its check.
    /// </summary>
    public sealed record Entry(string Name, byte[] Data, uint? Crc = null);

    public static byte[] Build(params Entry[] entries)
    {
        var output = new MemoryStream();
        var central = new MemoryStream();
        foreach (var entry in entries)
        {
            var name = Encoding.UTF8.GetBytes(entry.Name);
            var crc = entry.Crc ?? Crc32.HashToUInt32(entry.Data);
            // Taken before the local header is written, because the central record must point at
            // that header.
            var offset = (uint)output.Position;
            output.Write(Header(0x04034b50, 30, name.Length, crc, entry.Data.Length, offset, local: true));
            output.Write(name);
            output.Write(entry.Data);
            central.Write(Header(0x02014b50, 46, name.Length, crc, entry.Data.Length, offset, local: false));
            central.Write(name);
        }
        var centralOffset = (uint)output.Position;
        output.Write(central.ToArray());
        // Fields left at zero are the disk numbers and the comment length, so the record ends the
        // file.
        var end = new byte[22];
        BinaryPrimitives.WriteUInt32LittleEndian(end, 0x06054b50);
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(8), (ushort)entries.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(10), (ushort)entries.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(12), (uint)central.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(16), centralOffset);
        output.Write(end);
        return output.ToArray();
    }

    private static byte[] Header(uint signature, int size, int nameLength, uint crc, int dataLength, uint offset, bool local)
    {
        var h = new byte[size];
        BinaryPrimitives.WriteUInt32LittleEndian(h, signature);
        var at = local ? 4 : 6; // the central record has "version made by" first
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(at), 20);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(at + 2), 0x0800); // names are UTF-8
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(at + 10), crc);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(at + 14), (uint)dataLength);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(at + 18), (uint)dataLength);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(at + 22), (ushort)nameLength);
        // Only the central record has an offset field, so for a local header the argument goes
        // unused.
        if (!local) BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(42), offset);
        return h;
    }
}
