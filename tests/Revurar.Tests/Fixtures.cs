using System.IO.Compression;

namespace Revurar.Tests;

public static class Fixtures
{
    /// <summary>Bytes that compress somewhat but not to nothing, the same for a given seed.</summary>
    public static byte[] Mixed(int size, int seed)
    {
        var random = new Random(seed);
        var bytes = new byte[size];
        for (var i = 0; i < size; i++) bytes[i] = (byte)(random.Next(4) == 0 ? random.Next(256) : (i / 7) % 31);
        return bytes;
    }

    /// <summary>A zip made by System.IO.Compression; names ending in ".ab" are stored, the rest deflated.</summary>
    public static string MakeZip(string path, IDictionary<string, byte[]> entries, bool withFolder = false)
    {
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        if (withFolder) archive.CreateEntry("empty/");
        foreach (var (name, data) in entries)
        {
            var level = name.EndsWith(".ab") ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
            using var stream = archive.CreateEntry(name, level).Open();
            stream.Write(data);
        }
        return path;
    }

    /// <summary>Runs the extraction to its end; returns the last result and the progress reports.</summary>
    public static (int Result, List<(int Whole, int Entry, string Name)> Reports) Drain(IntPtr zip)
    {
        var reports = new List<(int, int, string)>();
        ZEDuzovOZI.EVENT_PROGRESS_FUNC callback = (whole, entry, name) => reports.Add((whole, entry, name));
        int result;
        var guard = 0;
        while ((result = ZEDuzovOZI.qn_unzip_next_wrap(zip, callback)) > 0)
            Assert.True(++guard < 100000, "extraction does not end");
        return (result, reports);
    }
}
