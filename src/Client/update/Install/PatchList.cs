namespace Client.Update;

/// <summary>
/// The patch list "version" at the root of an unzipped package: a header line, then lines
/// "&lt;A|M|D&gt; &lt;d|f&gt; &lt;path&gt;" (runs of spaces between pieces, further pieces ignored). Folders and
/// files go into two maps in order of first appearance, each path with the operation of its last line.
/// </summary>
public static class PatchList
{
    public static HANDLE_TYPE stringToEnum(string str) => str switch
    {
        "A" => HANDLE_TYPE.ADD,
        "D" => HANDLE_TYPE.DELETE,
        "M" => HANDLE_TYPE.MODIFY,
        _ => HANDLE_TYPE.UNKNOW,
    };

    public static void Parse(string text, out OrderedDictionary<string, HANDLE_TYPE> files, out OrderedDictionary<string, HANDLE_TYPE> folders)
    {
        files = new OrderedDictionary<string, HANDLE_TYPE>(StringComparer.Ordinal);
        folders = new OrderedDictionary<string, HANDLE_TYPE>(StringComparer.Ordinal);
        foreach (var pieces in PatchListRows.Of(text))
        {
            if (pieces.Length < 3) continue;
            var map = pieces[1] switch
            {
                "d" => folders,
                "f" => files,
                _ => null,
            };
            // A path met again keeps its first place and takes the later operation.
            if (map != null) map[pieces[2]] = stringToEnum(pieces[0]);
        }
    }

    /// <summary>
    /// The absolute target of a listed path under the destination folder ("#" read as "/"), or null
    /// when the path could reach outside it: rooted, with a backslash, a NUL, an empty, "." or ".."
    /// part, or naming the destination itself.
    /// </summary>
    public static string? ResolveTarget(string destFolder, string listedPath)
    {
        var path = listedPath.Replace('#', '/');
        if (path.Length == 0 || path[0] == '/' || path.Contains('\\') || path.Contains('\0')) return null;
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return null;
        var root = Path.GetFullPath(destFolder).TrimEnd('/');
        var full = Path.GetFullPath(Path.Combine(root, path));
        return full.StartsWith(root + "/", StringComparison.Ordinal) && full.Length > root.Length + 1 ? full : null;
    }
}
