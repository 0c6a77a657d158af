namespace Revurar;

/// <summary>
/// What an update package and the installer that applies it agree on: which listed paths are
/// scripts, the flat cache-file name of a listed path, and the plain bytes of an installed file
/// (scripts are stored enciphered with the user key, so their bytes differ on every install).
/// </summary>
public static class UpdateContent
{
    /// <summary>Whether a path relative to the installed folder is a script: ".lua" anywhere in it.
    /// Only the relative path is tested, so where the installed folder lies never matters.</summary>
    public static bool IsLuaFile(string relativePath) => relativePath.Contains(".lua", StringComparison.Ordinal);

    /// <summary>The cache file of a listed path: "/" becomes "#", then ".patch".</summary>
    public static string CacheName(string relativePath) => relativePath.Replace('/', '#') + ".patch";

    /// <summary>
    /// The plain content of an installed file: a script deciphered with the user key when the key is
    /// not empty, any other file as it is. Null when the file is missing or does not decipher.
    /// </summary>
    public static byte[]? ReadPlain(string path, bool isLua, string userKey)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            return isLua && !string.IsNullOrEmpty(userKey) ? FileCipher.Decipher(bytes, userKey) : bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or RevurarException)
        {
            return null;
        }
    }
}
