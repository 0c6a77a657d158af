using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Revurar;

namespace Packer;

/// <summary>
/// Builds the update zip that takes an installed folder from OLDDIR's state to NEWDIR's: the patch
/// list "version", one flat cache file per listed file, the package's installed version file ("PREFIX_version", "version" for the base package) and
/// the "checksums" entry; beside the zip, its line for version.txt.
/// </summary>
public static class UpdateBuilder
{
    public sealed record Result(string ZipPath, string VersionLine, IReadOnlyList<string> ListLines);

    public static Result Build(string oldDir, string newDir, string prefix, string version, string outDir)
    {
        if (!int.TryParse(version, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
            throw new PackerException($"the version must be a decimal number: {version}");
        CheckName(prefix, "prefix");
        var oldFiles = FileTree.Files(oldDir).ToHashSet(StringComparer.Ordinal);
        var newFiles = FileTree.Files(newDir);
        var oldFolders = FileTree.Folders(oldDir).ToHashSet(StringComparer.Ordinal);
        var newFolders = FileTree.Folders(newDir);
        foreach (var path in newFiles.Concat(newFolders).Concat(oldFiles).Concat(oldFolders)) CheckPath(path);

        var lines = new List<string>();
        var caches = new List<(string Name, byte[] Data)>();
        var checksums = new List<string>();

        var newFolderSet = newFolders.ToHashSet(StringComparer.Ordinal);
        var deletedFolders = oldFolders.Where(f => !newFolderSet.Contains(f)).Order(StringComparer.Ordinal).ToList();
        // Deleting a folder takes its contents with it, so only the outermost deleted folder is listed;
        // its files are listed too ("D f"), for the update scene's installer only ever creates folders.
        var outermostDeleted = deletedFolders.Where(f => !deletedFolders.Any(d => f.StartsWith(d + "/", StringComparison.Ordinal))).ToList();
        foreach (var folder in outermostDeleted) lines.Add($"D d {folder}");
        foreach (var folder in newFolders.Where(f => !oldFolders.Contains(f))) lines.Add($"A d {folder}");

        foreach (var file in newFiles)
        {
            var newBytes = File.ReadAllBytes(Path.Combine(newDir, file));
            var oldBytes = oldFiles.Contains(file) ? File.ReadAllBytes(Path.Combine(oldDir, file)) : null;
            if (oldBytes != null && oldBytes.AsSpan().SequenceEqual(newBytes)) continue;
            var lua = IsLuaFile(file);
            // A changed file and a new script travel as patches (a script from an empty file, so it
            // is enciphered when installed); any other new file travels as itself.
            var cache = oldBytes != null ? BsdiffPatch.Create(oldBytes, newBytes) : lua ? BsdiffPatch.Create([], newBytes) : newBytes;
            lines.Add($"{(oldBytes != null ? "M" : "A")} f {file}");
            caches.Add((CacheName(file), cache));
            checksums.Add($"{file} {Sha256(oldBytes)} {Sha256(newBytes)}");
        }
        var newFileSet = newFiles.ToHashSet(StringComparer.Ordinal);
        foreach (var file in oldFiles.Where(f => !newFileSet.Contains(f)).Order(StringComparer.Ordinal))
        {
            lines.Add($"D f {file}");
            checksums.Add($"{file} {Sha256(File.ReadAllBytes(Path.Combine(oldDir, file)))} -");
        }
        {
            // The base package (empty prefix) installs "version", every other one "PREFIX_version".
            var versionFile = prefix.Length > 0 ? prefix + "_version" : "version";
            var bytes = Encoding.UTF8.GetBytes(version);
            lines.Add($"A f {versionFile}");
            caches.Add((CacheName(versionFile), bytes));
            checksums.Add($"{versionFile} - {Sha256(bytes)}");
        }

        Directory.CreateDirectory(outDir);
        var zipName = (prefix.Length > 0 ? $"{prefix}_{version}" : version) + ".zip";
        var zipPath = Path.Combine(outDir, zipName);
        var temp = zipPath + ".tmp";
        using (var archive = ZipFile.Open(temp, ZipArchiveMode.Create))
        {
            var list = new StringBuilder($"update {(prefix.Length > 0 ? prefix : "base")} {version}\n");
            foreach (var line in lines) list.Append(line).Append('\n');
            PackageBuilder.Add(archive, "version", Encoding.UTF8.GetBytes(list.ToString()), CompressionLevel.Optimal);
            var sums = new StringBuilder("sha256 path before after\n");
            foreach (var line in checksums) sums.Append(line).Append('\n');
            PackageBuilder.Add(archive, "checksums", Encoding.UTF8.GetBytes(sums.ToString()), CompressionLevel.Optimal);
            foreach (var (name, data) in caches)
                PackageBuilder.Add(archive, name, data, PackageBuilder.IsStored(name[..^".patch".Length]) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        }
        File.Move(temp, zipPath, overwrite: true);

        var zipBytes = File.ReadAllBytes(zipPath);
        var md5 = Convert.ToHexStringLower(MD5.HashData(zipBytes));
        var versionLine = $"{(prefix.Length > 0 ? prefix : "base")}-{version}:{zipName},{zipBytes.Length},{md5}";
        File.WriteAllText(Path.Combine(outDir, Path.GetFileNameWithoutExtension(zipName) + ".txt"), versionLine + "\n");
        return new Result(zipPath, versionLine, lines);
    }

    /// <summary>Whether the installer treats the path as a script; the one test both sides share.</summary>
    public static bool IsLuaFile(string path) => UpdateContent.IsLuaFile(path);

    public static string CacheName(string path) => UpdateContent.CacheName(path);

    private static string Sha256(byte[]? bytes) => bytes == null ? "-" : Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>The patch list splits at spaces and reads "#" as "/", so paths may hold neither.</summary>
    private static void CheckPath(string path)
    {
        if (path.Any(c => char.IsWhiteSpace(c) || c == '#' || c == '\\' || char.IsControl(c)))
            throw new PackerException($"path not allowed in an update (no spaces, '#' or backslashes): {path}");
    }

    private static void CheckName(string name, string what)
    {
        if (name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '_' or '.')) || name.StartsWith('.'))
            throw new PackerException($"the {what} may hold only letters, digits, '_' and '.': {name}");
    }
}
