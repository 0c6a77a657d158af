using Tavra;

namespace Client.Update;

/// <summary>
/// The version logic of the update scene and of package updates the scripts ask for: keeps the
/// server's version list per package and names the zips a package needs and their MD5s.
/// </summary>
public sealed class CGameVersion : Component
{
    public static CGameVersion? g_instance;
    public static OrderedDictionary<string, List<Update_File_Info>> mDicUpdateFileList = new(StringComparer.Ordinal);

    /// <summary>The zip name of a listed step: the version alone for the base package, else package, "_", version.</summary>
    public static string ZipName(string package, string version) =>
        package == VersionFiles.BasePackage ? version : package + "_" + version;

    /// <summary>
    /// The listed MD5 of an update zip name, "" when not listed. The name is matched whole against the
    /// names the list gives its zips, so a package name holding "_" finds its steps too.
    /// </summary>
    public static string GetMd5BaseFileName(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return "";
        var map = mDicUpdateFileList;
        foreach (var (package, entries) in map)
            foreach (var entry in entries)
                if (ZipName(package, entry.version) == fileName) return entry.file_md5 ?? "";
        return "";
    }
}
