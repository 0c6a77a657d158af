using System.Buffers.Binary;
using System.Text;

namespace Tavra;

/// <summary>One file of a zip's central directory, with where its data starts once worked out.</summary>
internal sealed record ZipIndexEntry(string Name, int Method, long CompressedSize, long Size, uint Crc, long HeaderOffset)
{
    /// <summary>Offset of the entry's data (after its local header), set by <see cref="ZipIndex.DataOffset"/>.</summary>
    public long DataOffset { get; set; } = -1;
}

/// <summary>
/// Our reader of a zip's central directory, over any <see cref="BundleSource"/>: bundles and the package
/// are zips whose stored entries are read in place by position. Everything is checked before use:
/// one disk, no zip64, no encryption, the directory inside the file, each local header before it, and
/// each entry's data ending before the directory.
/// </summary>
internal static class ZipIndex
{
    private const uint EndSignature = 0x06054b50;
    private const uint DirectorySignature = 0x02014b50;
    private const uint LocalSignature = 0x04034b50;
    private const int EndSize = 22;
    private const int DirectoryHeaderSize = 46;
    private const int LocalHeaderSize = 30;

    /// <summary>Reads the directory; the first of two entries with one name wins.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a zip this reader takes.</exception>
    public static (Dictionary<string, ZipIndexEntry> Entries, long DirectoryOffset) Read(BundleSource source, int maxEntries)
    {
        long length = source.Length;
        if (length < EndSize) throw new InvalidDataException("too short to be a zip file (" + length + " bytes)");
        int tailLength = (int)Math.Min(length, EndSize + ushort.MaxValue);
        var tail = source.ReadAt(length - tailLength, tailLength);
        int end = -1;
        for (int i = tail.Length - EndSize; i >= 0; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) != EndSignature) continue;
            // The comment must run exactly to the end of the file, so a signature inside it is not taken.
            if (i + EndSize + BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(i + 20)) == tail.Length) { end = i; break; }
        }
        if (end < 0) throw new InvalidDataException("no zip end record");
        var record = tail.AsSpan(end);
        long endOffset = length - tailLength + end;
        int disk = BinaryPrimitives.ReadUInt16LittleEndian(record[4..]);
        int directoryDisk = BinaryPrimitives.ReadUInt16LittleEndian(record[6..]);
        int onDisk = BinaryPrimitives.ReadUInt16LittleEndian(record[8..]);
        int total = BinaryPrimitives.ReadUInt16LittleEndian(record[10..]);
        long directorySize = BinaryPrimitives.ReadUInt32LittleEndian(record[12..]);
        long directoryOffset = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
        if (disk != 0 || directoryDisk != 0 || onDisk != total) throw new InvalidDataException("zip archives over several disks are not read");
        if (total == 0xFFFF || directoryOffset == 0xFFFFFFFF || directorySize == 0xFFFFFFFF) throw new InvalidDataException("zip64 archives are not read");
        if (total > maxEntries) throw new InvalidDataException($"the zip holds {total} entries, more than the {maxEntries} allowed");
        if (directoryOffset + directorySize > endOffset) throw new InvalidDataException("the zip directory does not lie inside the file");
        if ((long)total * DirectoryHeaderSize > directorySize) throw new InvalidDataException($"the zip directory is too small for its {total} entries");
        if (directorySize > 64L * 1024 * 1024) throw new InvalidDataException("the zip directory is larger than 64 MiB");

        var directory = source.ReadAt(directoryOffset, (int)directorySize);
        var entries = new Dictionary<string, ZipIndexEntry>(total, StringComparer.Ordinal);
        int at = 0;
        for (int n = 0; n < total; n++)
        {
            if (at + DirectoryHeaderSize > directory.Length) throw new InvalidDataException("the zip directory ends inside entry " + n);
            var header = directory.AsSpan(at);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != DirectorySignature) throw new InvalidDataException("bad zip directory record " + n);
            int flags = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
            int method = BinaryPrimitives.ReadUInt16LittleEndian(header[10..]);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(header[16..]);
            long compressed = BinaryPrimitives.ReadUInt32LittleEndian(header[20..]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(header[24..]);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(header[30..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(header[32..]);
            long headerOffset = BinaryPrimitives.ReadUInt32LittleEndian(header[42..]);
            int recordLength = DirectoryHeaderSize + nameLength + extraLength + commentLength;
            if (at + recordLength > directory.Length) throw new InvalidDataException("the zip directory ends inside entry " + n);
            if ((flags & 1) != 0) throw new InvalidDataException("enciphered zip entries are not read");
            if (compressed == 0xFFFFFFFF || size == 0xFFFFFFFF || headerOffset == 0xFFFFFFFF) throw new InvalidDataException("zip64 entries are not read");
            if (headerOffset + LocalHeaderSize > directoryOffset) throw new InvalidDataException("a zip entry's header lies past the directory");
            // Every size is held to the bytes that are there, before anyone allocates for it.
            if (headerOffset + LocalHeaderSize + compressed > directoryOffset) throw new InvalidDataException($"zip entry {n} claims {compressed} bytes, more than lie before the directory");
            string name;
            try
            {
                name = new UTF8Encoding(false, true).GetString(header.Slice(DirectoryHeaderSize, nameLength));
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException("a zip entry name is not UTF-8");
            }
            entries.TryAdd(name, new ZipIndexEntry(name, method, compressed, size, crc, headerOffset));
            at += recordLength;
        }
        return (entries, directoryOffset);
    }

    /// <summary>Works out (once) where an entry's data starts, from its local header, and checks that it ends before the directory.</summary>
    public static long DataOffset(BundleSource source, ZipIndexEntry entry, long directoryOffset)
    {
        if (entry.DataOffset >= 0) return entry.DataOffset;
        Span<byte> local = stackalloc byte[LocalHeaderSize];
        source.ReadAt(entry.HeaderOffset, local);
        if (BinaryPrimitives.ReadUInt32LittleEndian(local) != LocalSignature) throw new InvalidDataException($"bad local header of zip entry {entry.Name}");
        long data = entry.HeaderOffset + LocalHeaderSize + BinaryPrimitives.ReadUInt16LittleEndian(local[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(local[28..]);
        if (data + entry.CompressedSize > directoryOffset) throw new InvalidDataException($"the data of zip entry {entry.Name} runs into the directory");
        entry.DataOffset = data;
        return data;
    }
}
