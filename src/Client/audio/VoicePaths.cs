using Client.Core;

namespace Client.Audio;

/// <summary>
/// Keeps the voice file functions inside the voice cache: their paths may come from other players'
/// messages, so a path is taken only when, once normalised (a relative one against the cache), it lies
/// inside the cache folder; anything else is refused with an error naming it and nothing is touched.
/// </summary>
public static class VoicePaths
{
    /// <summary>The voice cache as a full path without a trailing separator.</summary>
    public static string CacheFolder => Path.TrimEndingDirectorySeparator(Path.GetFullPath(GlobalPath.PATH_VOICE_CACHE));

    /// <summary>The full path of <paramref name="path"/> when it lies inside the cache (the cache itself
    /// when <paramref name="allowCache"/>); null, with the refusal logged, otherwise.</summary>
    public static string? Inside(string what, string path, bool allowCache = false)
    {
        string cache = CacheFolder;
        string? full = null;
        try
        {
            if (path.IndexOf('\0') < 0) full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path, cache));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = null;
        }
        if (full != null && (full.StartsWith(cache + Path.DirectorySeparatorChar, StringComparison.Ordinal) || (allowCache && full == cache)))
            return full;
        DebugConsole.LogError(what + ": the path \"" + path + "\" lies outside the voice cache; nothing was done", 2);
        return null;
    }

    /// <summary>True for a plain file name that stays in its folder (no root, no "..", no separator).</summary>
    public static bool IsPlainName(string what, string name)
    {
        bool plain = name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0 && !Path.IsPathRooted(name);
        if (!plain) DebugConsole.LogError(what + ": the file name \"" + name + "\" must stay in its folder; nothing was done", 2);
        return plain;
    }
}
