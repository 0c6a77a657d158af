using System.IO.Compression;

namespace Packer;

/// <summary>
/// Builds the installed package: every file of the folder becomes the entry "assets/" + its path.
/// Bundles (".ab") are stored uncompressed so they can be read in place by position; zips inside
/// are stored too, as they are compressed already.
/// </summary>
public static class PackageBuilder
{
    /// <summary>A fixed time on every entry, so the same content always gives the same package.</summary>
    internal static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static int Build(string folder, string output)
    {
        var files = FileTree.Files(folder);
        var temp = output + ".tmp";
        using (var archive = ZipFile.Open(temp, ZipArchiveMode.Create))
        {
            foreach (var file in files)
            {
                var level = IsStored(file) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                Add(archive, "assets/" + file, File.ReadAllBytes(Path.Combine(folder, file)), level);
            }
        }
        File.Move(temp, output, overwrite: true);
        return files.Count;
    }

    internal static bool IsStored(string name) => name.EndsWith(".ab", StringComparison.Ordinal) || name.EndsWith(".zip", StringComparison.Ordinal);

    internal static void Add(ZipArchive archive, string name, ReadOnlySpan<byte> data, CompressionLevel level)
    {
        var entry = archive.CreateEntry(name, level);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(data);
    }
}
