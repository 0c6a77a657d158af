using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Revurar;

/// <summary>
/// Our own reader of a zip's central directory. The directory bytes are read once at open; the
/// entries are mapped in steps (a large package's directory takes a while), and every size and
/// offset is checked against the file before anything is read through it.
/// </summary>
internal sealed class ZipDirectory : IDisposable
{
    private const uint EndSignature = 0x06054b50;
    private const uint CentralSignature = 0x02014b50;
    private const uint LocalSignature = 0x04034b50;
    private const int EndSize = 22;
    private const int CentralSize = 46;
    private const int LocalSize = 30;

    private readonly byte[] directory;
    private readonly int declaredCount;
    private readonly long directoryOffset;
    private int cursor;
    private readonly List<ZipEntryInfo> entries = [];
    private readonly Dictionary<string, ZipEntryInfo> byName = new(StringComparer.Ordinal);
    private Dictionary<string, ZipEntryInfo>? byNameIgnoringCase;

    private const long MaxDeflateRatio = 1032;

    public SafeFileHandle File { get; }
    public long FileLength { get; }
    public IReadOnlyList<ZipEntryInfo> Entries => entries;

    /// <summary>The entries without later records of a name already seen: the first record of a name wins everywhere.</summary>
    public IReadOnlyList<ZipEntryInfo> FirstOfEachName => entries.Where(entry => ReferenceEquals(byName[entry.Name], entry)).ToList();
    public bool IsMapped => entries.Count == declaredCount;
    public int Unmapped => declaredCount - entries.Count;

    private ZipDirectory(SafeFileHandle file, long length, byte[] directory, int count, long offset)
    {
        File = file;
        FileLength = length;
        this.directory = directory;
        declaredCount = count;
        directoryOffset = offset;
    }

    public static ZipDirectory Open(string path)
    {
        if (!System.IO.File.Exists(path)) throw new RevurarException(ResultCodes.NotFound, $"zip file not found: {path}");
        var file = System.IO.File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        try
        {
            var length = RandomAccess.GetLength(file);
            var tail = (int)Math.Min(length, EndSize + 0xFFFF);
            var buffer = new byte[tail];
            ReadExactly(file, buffer, length - tail);
            var end = -1;
            for (var i = tail - EndSize; i >= 0; i--)
            {
                if (BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(i)) == EndSignature &&
                    i + EndSize + BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(i + 20)) <= tail)
                {
                    end = i;
                    break;
                }
            }
            if (end < 0) throw Corrupt("no end-of-directory record (not a zip file)");
            var record = buffer.AsSpan(end);
            var disk = BinaryPrimitives.ReadUInt16LittleEndian(record[4..]);
            var directoryDisk = BinaryPrimitives.ReadUInt16LittleEndian(record[6..]);
            var countOnDisk = BinaryPrimitives.ReadUInt16LittleEndian(record[8..]);
            var count = BinaryPrimitives.ReadUInt16LittleEndian(record[10..]);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(record[12..]);
            var offset = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
            if (count == 0xFFFF || size == 0xFFFFFFFF || offset == 0xFFFFFFFF)
                throw new RevurarException(ResultCodes.Unsupported, "zip64 archives are not supported");
            if (disk != 0 || directoryDisk != 0 || countOnDisk != count)
                throw new RevurarException(ResultCodes.Unsupported, "split zip archives are not supported");
            var endPosition = length - tail + end;
            if (offset + (long)size > endPosition) throw Corrupt("the central directory lies outside the file");
            if ((long)count * CentralSize > size) throw Corrupt("the central directory is too small for its entry count");
            var bytes = new byte[size];
            ReadExactly(file, bytes, offset);
            return new ZipDirectory(file, length, bytes, count, offset);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Maps up to <paramref name="count"/> more entries; returns how many are left.</summary>
    public int MapNext(int count)
    {
        var mappedBefore = entries.Count;
        for (var n = 0; n < count && entries.Count < declaredCount; n++)
        {
            if (cursor + CentralSize > directory.Length) throw Corrupt("the central directory ends early");
            var record = directory.AsSpan(cursor);
            if (BinaryPrimitives.ReadUInt32LittleEndian(record) != CentralSignature) throw Corrupt("bad central directory record");
            var flags = BinaryPrimitives.ReadUInt16LittleEndian(record[8..]);
            var method = BinaryPrimitives.ReadUInt16LittleEndian(record[10..]);
            var crc = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
            var compressed = BinaryPrimitives.ReadUInt32LittleEndian(record[20..]);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(record[24..]);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(record[28..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(record[30..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(record[32..]);
            var local = BinaryPrimitives.ReadUInt32LittleEndian(record[42..]);
            var recordLength = CentralSize + nameLength + extraLength + commentLength;
            if (cursor + recordLength > directory.Length) throw Corrupt("a central directory record runs past the directory");
            var name = Encoding.UTF8.GetString(record.Slice(CentralSize, nameLength));
            if (compressed == 0xFFFFFFFF || size == 0xFFFFFFFF || local == 0xFFFFFFFF)
                throw new RevurarException(ResultCodes.Unsupported, $"zip64 entry not supported: {name}");
            if ((flags & 1) != 0) throw new RevurarException(ResultCodes.Unsupported, $"encrypted entry not supported: {name}");
            if (local + (long)LocalSize > directoryOffset) throw Corrupt($"entry {name} starts outside the file");
            var entry = new ZipEntryInfo
            {
                Name = name, Method = method, Crc32 = crc, CompressedSize = compressed, Size = size, LocalHeaderOffset = local,
            };
            entries.Add(entry);
            byName.TryAdd(name, entry);
            cursor += recordLength;
        }
        // Only new entries make the case-blind map stale; every find maps first, so resetting it
        // on each call would rebuild it for every lookup.
        if (entries.Count != mappedBefore) byNameIgnoringCase = null;
        return Unmapped;
    }

    public void MapAll() => MapNext(int.MaxValue);

    public ZipEntryInfo? Find(string name, bool caseSensitive)
    {
        MapAll();
        if (caseSensitive) return byName.GetValueOrDefault(name);
        byNameIgnoringCase ??= BuildIgnoringCase();
        return byNameIgnoringCase.GetValueOrDefault(name);
    }

    private Dictionary<string, ZipEntryInfo> BuildIgnoringCase()
    {
        var map = new Dictionary<string, ZipEntryInfo>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in entries) map.TryAdd(entry.Name, entry);
        return map;
    }

    /// <summary>Reads the local header once to find where the data starts, and checks the data fits.</summary>
    public long DataOffsetOf(ZipEntryInfo entry)
    {
        if (entry.DataOffset >= 0) return entry.DataOffset;
        Span<byte> header = stackalloc byte[LocalSize];
        if (RandomAccess.Read(File, header, entry.LocalHeaderOffset) != LocalSize ||
            BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalSignature)
            throw Corrupt($"bad local header of entry {entry.Name}");
        var start = entry.LocalHeaderOffset + LocalSize +
            BinaryPrimitives.ReadUInt16LittleEndian(header[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        if (start + entry.CompressedSize > directoryOffset) throw Corrupt($"the data of entry {entry.Name} runs past its place");
        if (entry.Method == ZipEntryInfo.Stored && entry.CompressedSize != entry.Size)
            throw Corrupt($"stored entry {entry.Name} has differing sizes");
        if (entry.Method is not (ZipEntryInfo.Stored or ZipEntryInfo.Deflated))
            throw new RevurarException(ResultCodes.Unsupported, $"entry {entry.Name} uses compression method {entry.Method}");
        // Deflate turns at most 1032 bytes out of one compressed byte: a larger size is a lie, refused
        // before it can size a buffer or a reserved file.
        if (entry.Method == ZipEntryInfo.Deflated && entry.Size > (entry.CompressedSize + 1) * MaxDeflateRatio)
            throw Corrupt($"entry {entry.Name} claims more bytes than its compressed data can hold");
        entry.DataOffset = start;
        return start;
    }

    /// <summary>A stream of the entry's uncompressed bytes.</summary>
    public Stream OpenData(ZipEntryInfo entry)
    {
        var slice = new FileSliceStream(File, DataOffsetOf(entry), entry.CompressedSize);
        return entry.Method == ZipEntryInfo.Stored
            ? slice
            : new System.IO.Compression.DeflateStream(slice, System.IO.Compression.CompressionMode.Decompress);
    }

    public void Dispose() => File.Dispose();

    private static void ReadExactly(SafeFileHandle file, Span<byte> buffer, long offset)
    {
        while (buffer.Length > 0)
        {
            var read = RandomAccess.Read(file, buffer, offset);
            if (read <= 0) throw Corrupt("the zip file ends early");
            buffer = buffer[read..];
            offset += read;
        }
    }

    private static RevurarException Corrupt(string message) => new(ResultCodes.Corrupt, message);
}
