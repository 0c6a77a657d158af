namespace Revurar;

/// <summary>
/// Turns entry names into paths under a destination folder. A zip comes from outside, so a name
/// that is absolute, climbs out with "..", uses backslashes, a drive letter or NUL is refused.
/// </summary>
internal static class EntryNames
{
    public static string? Problem(string name)
    {
        if (name.Length == 0) return "empty entry name";
        if (name.Contains('\0')) return "entry name holds NUL";
        if (name.Contains('\\')) return "entry name holds a backslash";
        if (name[0] == '/') return "entry name is absolute";
        if (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0])) return "entry name starts with a drive letter";
        foreach (var part in name.Split('/'))
            if (part == "..") return "entry name climbs out with ..";
        return null;
    }

    /// <summary>
    /// The full path of the name under the folder, or an exception when it is not safe. Only a
    /// folder entry may name the folder itself: a file there (".") would be written beside it.
    /// </summary>
    public static string Resolve(string folder, string name, bool isFolder = false)
    {
        var problem = Problem(name);
        if (problem != null) throw new RevurarException(ResultCodes.UnsafeName, $"{problem}: {Printable(name)}");
        var root = Path.GetFullPath(folder);
        var rooted = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(rooted, name));
        var inside = full.StartsWith(rooted, StringComparison.Ordinal) && full.Length > rooted.Length;
        var isRoot = full == rooted || full + Path.DirectorySeparatorChar == rooted;
        if (!inside && !(isFolder && isRoot))
            throw new RevurarException(ResultCodes.UnsafeName, $"entry name leaves the destination: {Printable(name)}");
        return full;
    }

    public static string BaseName(string name)
    {
        var slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }

    private static string Printable(string name) => name.Replace("\0", "\\0");
}
