namespace Tavra;

/// <summary>
/// A path into the installed package, written "&lt;package file&gt;!assets/&lt;entry&gt;": the package file
/// and the zip entry name ("assets/&lt;entry&gt;"), normalised so that it cannot leave the assets folder.
/// </summary>
public readonly record struct PackagePath(string PackageFile, string EntryName)
{
    private const string AssetsFolder = "assets";

    /// <summary>True when the path has the "!assets" form (whether or not the entry exists).</summary>
    public static bool IsPackagePath(string path) => FindMarker(path) > 0;

    /// <summary>Splits a "&lt;package file&gt;!assets/..." path.</summary>
    /// <exception cref="ArgumentException">The path is not of that form, or its entry part climbs out of the assets folder.</exception>
    public static PackagePath Parse(string path)
    {
        int marker = FindMarker(path);
        if (marker <= 0)
            throw new ArgumentException($"not a path inside the package (\"<package file>{Application.StreamingSuffix}/...\"): {path}");
        string inside = path[(marker + 1)..];
        return new PackagePath(path[..marker], NormaliseEntry(inside, path));
    }

    /// <summary>The path in its written form.</summary>
    public override string ToString() => PackageFile + "!" + EntryName;

    // The marker is "!assets" followed by the end or a separator, so a file named "x!assetsy" is not taken for one.
    private static int FindMarker(string path)
    {
        int from = 0;
        while (true)
        {
            int at = path.IndexOf(Application.StreamingSuffix, from, StringComparison.Ordinal);
            if (at < 0)
                return -1;
            int end = at + Application.StreamingSuffix.Length;
            if (end == path.Length || path[end] == '/' || path[end] == '\\')
                return at;
            from = at + 1;
        }
    }

    // Zip names use "/"; empty and "." parts drop out, ".." goes up but never above the assets folder.
    private static string NormaliseEntry(string inside, string path)
    {
        var parts = new List<string>();
        foreach (string part in inside.Replace('\\', '/').Split('/'))
        {
            if (part.Length == 0 || part == ".")
                continue;
            if (part == "..")
            {
                if (parts.Count <= 1)
                    throw new ArgumentException($"path leaves the package's {AssetsFolder} folder: {path}");
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        return string.Join('/', parts);
    }
}
