namespace Client.Update;

/// <summary>
/// The asset names of the per-file tables, which come from the server: normalised ("a//b", "./a" and
/// "a/" name "a/b" and "a") and refused when they could leave the data folder (rooted, "..", a
/// backslash, a drive colon or a NUL) or name nothing.
/// </summary>
public static class AssetKey
{
    /// <summary>The normalised name, or null when the name is refused.</summary>
    public static string? Normalise(string key)
    {
        if (key.Length == 0 || key[0] == '/' || key.Contains('\\') || key.Contains('\0') || key.Contains(':')) return null;
        var parts = new List<string>();
        foreach (var part in key.Split('/'))
        {
            if (part is "" or ".") continue;
            if (part == "..") return null;
            parts.Add(part);
        }
        return parts.Count == 0 ? null : string.Join('/', parts);
    }

    /// <summary>The absolute file of a name under the folder, or null when the name is refused.</summary>
    public static string? Resolve(string folder, string key)
    {
        var name = Normalise(key);
        if (name == null) return null;
        var root = Path.GetFullPath(folder).TrimEnd('/');
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root + "/", StringComparison.Ordinal) ? full : null;
    }
}
