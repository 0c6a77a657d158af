/*
 * Times 256 random 64 KB reads at the same offsets in two ways: through the ZEDuzovOZI calls on an
 * open zip entry, and through a FileStream over the zip itself. Setup draws the offsets, opens
 * both handles and keeps the position of the entry's data; Cleanup frees the entry before the zip
 * it came from. Both benchmarks fill one shared buffer and return a sum, so the reads have a used
 * result.
 */
using BenchmarkDotNet.Attributes;
using Revurar;

namespace Package.Bench;

/// <summary>64 KB range reads from a stored entry: ours against a plain FileStream read of the same bytes.</summary>
public class RangeBench
{
    public const int Reads = 256;
    public const int Length = 64 * 1024;
    private readonly byte[] buffer = new byte[Length];
    private int[] starts = [];
    private IntPtr zip;
    private IntPtr entry;
    private FileStream? stream;
    private long dataOffset;

    [GlobalSetup]
    public void Setup()
    {
        var (path, name, offset, size) = BenchFiles.StoredZip;
        var random = new Random(1);
        // The fixed seed repeats the same offsets on each run, and a start below size - Length
        // leaves room for a whole block.
        starts = Enumerable.Range(0, Reads).Select(_ => random.Next(size - Length)).ToArray();
        zip = ZEDuzovOZI.qn_unzip_init(path, BenchFiles.Path("range"), "", 1024, 1);
        entry = ZEDuzovOZI.qn_unzipfile_init(zip, name, 1, out _);
        stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
        dataOffset = offset;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ZEDuzovOZI.qn_decrypt_freemem(entry);
        ZEDuzovOZI.qn_unzip_cleanup(zip);
        stream?.Dispose();
    }

    [Benchmark]
    public int Ours()
    {
        var total = 0;
        foreach (var start in starts) total += ZEDuzovOZI.qn_unzipfile_membyte(zip, entry, start, Length, buffer, 0);
        return total;
    }

    [Benchmark]
    public int Reference()
    {
        var total = 0;
        foreach (var start in starts)
        {
            // A stored entry isn't compressed, so byte start of the entry lies at dataOffset +
            // start in the zip.
            stream!.Seek(dataOffset + start, SeekOrigin.Begin);
            total += stream.Read(buffer, 0, Length);
        }
        return total;
    }
}
