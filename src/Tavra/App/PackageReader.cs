using System.IO.Compression;

namespace Tavra;

/// <summary>
/// Reads entries of the installed package (a zip) by their "&lt;package file&gt;!assets/&lt;entry&gt;" paths.
/// Each open reads the zip's directory anew, so readers on different threads share nothing.
/// </summary>
public static class PackageReader
{
    /// <summary>True when the path names an entry that the package holds; false for anything else, bad paths included.</summary>
    public static bool Exists(string path)
    {
        try
        {
            var where = PackagePath.Parse(path);
            if (!File.Exists(where.PackageFile))
                return false;
            using var archive = OpenArchive(where.PackageFile);
            return archive.GetEntry(where.EntryName) is { } entry && !IsFolder(entry);
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Opens an entry for reading; its <see cref="Stream.Length"/> is the entry's size.</summary>
    /// <exception cref="ArgumentException">The path is not a package path or leaves the assets folder.</exception>
    /// <exception cref="FileNotFoundException">The package or the entry is missing.</exception>
    /// <exception cref="InvalidDataException">The package is not a readable zip.</exception>
    public static Stream OpenRead(string path)
    {
        var where = PackagePath.Parse(path);
        if (!File.Exists(where.PackageFile))
            throw new FileNotFoundException($"package file not found: {where.PackageFile}", where.PackageFile);
        var archive = OpenArchive(where.PackageFile);
        try
        {
            var entry = archive.GetEntry(where.EntryName);
            if (entry == null || IsFolder(entry))
                throw new FileNotFoundException($"package {where.PackageFile} has no entry {where.EntryName}", path);
            return new PackageEntryStream(archive, entry);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    /// <summary>Reads a whole entry; throws as <see cref="OpenRead"/> does.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        using var stream = OpenRead(path);
        if (stream.Length > Array.MaxLength)
            throw new InvalidDataException($"package entry {path} is too large to read into memory ({stream.Length} bytes)");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static ZipArchive OpenArchive(string packageFile)
    {
        var file = new FileStream(packageFile, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            return new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (InvalidDataException e)
        {
            file.Dispose();
            throw new InvalidDataException($"package file {packageFile} is not a readable zip: {e.Message}", e);
        }
    }

    private static bool IsFolder(ZipArchiveEntry entry) => entry.FullName.EndsWith('/');
}
