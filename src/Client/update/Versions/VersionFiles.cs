using System.Globalization;
using Client.Core;

namespace Client.Update;

/// <summary>
/// The small text files the hot update compares: the version list "version.txt", "game_version",
/// the packaged ".rev" files, the installed "_version" files and the application revision file.
/// Parsers are shared by the start-up updater and the update scene.
/// </summary>
public static class VersionFiles
{
    public const string VersionListFile = "version.txt";
    public const string GameVersionFile = "game_version";
    public const string RevisionSuffix = ".rev";
    public const string InstalledSuffix = "_version";
    public const string BasePackage = "base";

    /// <summary>
    /// Parses a version list into <paramref name="mdic"/> (cleared first): a line with "=" and a
    /// non-blank text before it opens the section of that package; other non-empty lines are entries
    /// of the current section ("anything-version:anything,size,md5"). A section named twice goes on
    /// collecting into its first list, so no entry is lost.
    /// </summary>
    public static void parseUpdateText(string? text, OrderedDictionary<string, List<Update_File_Info>>? mdic)
    {
        if (mdic == null || string.IsNullOrEmpty(text)) return;
        mdic.Clear();
        List<Update_File_Info>? section = null;
        var sectionUnsafe = false;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var equals = line.IndexOf('=');
            if (equals >= 0 && line[..equals].Trim() is { Length: > 0 } name)
            {
                if (!mdic.TryGetValue(name, out section))
                {
                    section = [];
                    mdic.Add(name, section);
                }
                sectionUnsafe = !IsSafeName(name);
                continue;
            }
            if (section == null) continue;
            if (ParseEntry(line) is { } entry)
            {
                // Kept, so the version order stays whole; the step itself fails when it is reached.
                if (sectionUnsafe) entry.unsafe_path = true;
                section.Add(entry);
            }
        }
    }

    /// <summary>One entry line; null when it has no version (no ":" after the first "-").</summary>
    internal static Update_File_Info? ParseEntry(string line)
    {
        var hyphen = line.IndexOf('-');
        var rest = hyphen < 0 ? line : line[(hyphen + 1)..];
        var colon = rest.LastIndexOf(':');
        if (colon < 0) return null;
        var pieces = line.Split(',');
        var version = rest[..colon];
        var zipField = rest[(colon + 1)..].Split(',')[0].Trim();
        return new Update_File_Info
        {
            version = version,
            file_size = ParseSize(pieces.Length > 1 ? pieces[1].Trim() : ""),
            file_md5 = pieces.Length > 2 ? pieces[2].Trim() : "",
            unsafe_path = !IsSafeName(version) || !IsSafeName(zipField),
        };
    }

    /// <summary>
    /// Whether a version, zip field or package name of the list may be joined into a cache or data
    /// path: not empty, and no "/", "\\", NUL, ".." or ":" in it.
    /// </summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name) && name.IndexOfAny(['/', '\\', '\0', ':']) < 0 && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>A zip size: a whole decimal number of 0 or more, else 0 (as a size not given).</summary>
    public static long ParseSize(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var size) ? size : 0;

    /// <summary>Adds a size to a total, stopping at the largest long rather than wrapping round.</summary>
    public static long AddSize(long total, long size) =>
        size <= 0 ? total : total > long.MaxValue - size ? long.MaxValue : total + size;

    /// <summary>The whole text as a decimal int (white space around it allowed), else the default.</summary>
    public static int parseString(string? str, int deafult) =>
        int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : deafult;

    /// <summary>
    /// The game version: the first line of the data folder's copy, as it stands (an empty file gives
    /// null); without it, or when it cannot be read, the streaming-assets copy, trimmed; when neither
    /// can be read, empty.
    /// </summary>
    public static string? ReadGameVersion()
    {
        var local = Path.Combine(GlobalPath.FILE_PATH, GameVersionFile);
        if (File.Exists(local))
        {
            try
            {
                using var reader = new StreamReader(local);
                return reader.ReadLine();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugConsole.LogWarn(string.Format(CultureInfo.InvariantCulture, "createUpdateDict| read patchfile error{0}", e.Message));
            }
        }
        return ReadStreamingText(GameVersionFile)?.Trim() ?? "";
    }

    /// <summary>The version a package was shipped with, from its ".rev" file; null when that cannot be read.</summary>
    public static int? ReadPackageRevision(string package)
    {
        var text = ReadStreamingText(package + RevisionSuffix);
        return text == null ? null : parseString(text.Trim(), 0);
    }

    /// <summary>The older name of the base package's installed version file, read when "version" is missing.</summary>
    public const string BaseFallbackFile = "base";

    /// <summary>
    /// The name of a package's installed version file in the data folder: "name_version", and for the
    /// base package "version" (the file its update zip installs).
    /// </summary>
    public static string InstalledVersionFileName(string package) =>
        package == BasePackage ? "version" : package + InstalledSuffix;

    /// <summary>
    /// The trimmed text of the installed version file ("base" stands in for a missing "version" of the
    /// base package). A missing file gives "" to the start-up updater (which then reads the ".rev"
    /// file) and "-1" to the update scene.
    /// </summary>
    public static string ReadInstalledVersion(string package, bool forUpdateScene)
    {
        var path = Path.Combine(GlobalPath.FILE_PATH, InstalledVersionFileName(package));
        try
        {
            if (!File.Exists(path) && package == BasePackage) path = Path.Combine(GlobalPath.FILE_PATH, BaseFallbackFile);
            if (!File.Exists(path)) return forUpdateScene ? "-1" : "";
            return File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogWarn("read " + path + " error " + e.Message);
            return "";
        }
    }

    /// <summary>The application revision shipped in the package ("local.apk.rev" by default), trimmed; null when unreadable.</summary>
    public static string? ReadApkRevision() => ReadStreamingText(GlobalPath.APK_NAME_VER)?.Trim();

    /// <summary>A file of the streaming-assets folder (inside the package or a plain folder); null when it is not there.</summary>
    public static string? ReadStreamingText(string fileName)
    {
        var path = GlobalPath.PATH_STREAMINGASSETS + "/" + fileName;
        var checker = CFileChecker.getInstance();
        return checker.CheckFileExists(path, false) ? checker.LoadFileData(path) : null;
    }
}
