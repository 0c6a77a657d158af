using System.IO.Compression;
using Revurar;

namespace Package.Bench;

/// <summary>
/// The files the benchmarks work on, made once per process in a temporary folder (the benchmarks
/// run in-process, so every case shares them).
/// </summary>
public static class BenchFiles
{
    public static readonly string Folder = Directory.CreateTempSubdirectory("package-bench-").FullName;

    private static readonly Lazy<string> mixedZip = new(MakeMixedZip);
    private static readonly Lazy<(string Zip, string Entry, long DataOffset, int Size)> storedZip = new(MakeStoredZip);
    private static readonly Lazy<(string Old, string Patch)> patchFiles = new(MakePatch);

    public static string MixedZip => mixedZip.Value;
    public static (string Zip, string Entry, long DataOffset, int Size) StoredZip => storedZip.Value;
    public static (string Old, string Patch) PatchFiles => patchFiles.Value;

    public static string Path(string name) => System.IO.Path.Combine(Folder, name);

    /// <summary>Bytes that deflate to about a third: runs, repeats and noise.</summary>
    public static byte[] Mixed(int size, int seed)
    {
        var random = new Random(seed);
        var bytes = new byte[size];
        for (var i = 0; i < size; i++) bytes[i] = (byte)(random.Next(4) == 0 ? random.Next(256) : (i / 7) % 31);
        return bytes;
    }

    /// <summary>About 50 MB: 20 stored 1 MB bundles and 300 deflated entries of 100 KB.</summary>
    private static string MakeMixedZip()
    {
        var path = Path("mixed.zip");
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        for (var i = 0; i < 20; i++) Add(archive, $"assets/AssetBundles/ui/ui_{i}.ab", Mixed(1 << 20, i), CompressionLevel.NoCompression);
        for (var i = 0; i < 300; i++) Add(archive, $"assets/lua/part{i % 10}/file{i}.lua", Mixed(100_000, 100 + i), CompressionLevel.Fastest);
        return path;
    }

    private static (string, string, long, int) MakeStoredZip()
    {
        var path = Path("stored.zip");
        const string name = "assets/AssetBundles/big.ab";
        using (var archive = ZipFile.Open(path, ZipArchiveMode.Create))
            Add(archive, name, Mixed(8 << 20, 7), CompressionLevel.NoCompression);
        using var directory = ZipDirectory.Open(path);
        var entry = directory.Find(name, caseSensitive: true)!;
        return (path, name, directory.DataOffsetOf(entry), (int)entry.Size);
    }

    /// <summary>A 20 MB file and its patch to a copy with 1% of its bytes changed in scattered runs.</summary>
    private static (string, string) MakePatch()
    {
        var old = Mixed(20 << 20, 3);
        var changed = (byte[])old.Clone();
        var random = new Random(9);
        var runs = changed.Length / 100 / 64;
        for (var i = 0; i < runs; i++) random.NextBytes(changed.AsSpan(random.Next(changed.Length - 64), 64));
        var oldPath = Path("patch-old.bin");
        File.WriteAllBytes(oldPath, old);
        var patchPath = Path("patch.patch");
        File.WriteAllBytes(patchPath, BsdiffPatch.Create(old, changed));
        File.WriteAllBytes(Path("patch-new.bin"), changed);
        return (oldPath, patchPath);
    }

    private static void Add(ZipArchive archive, string name, byte[] data, CompressionLevel level)
    {
        using var stream = archive.CreateEntry(name, level).Open();
        stream.Write(data);
    }
}
