using Client.Core;

namespace Client.Audio;

/// <summary>
/// Plain file access in the voice cache for native code: the cache folder, a file's bytes, bytes into a
/// file, whether a file exists, making a folder, emptying the cache's own files. Every path must lie
/// inside the voice cache (<see cref="VoicePaths"/>).
/// </summary>
public static class CVoiceFile
{
    public static string getPathVoiceCache() => GlobalPath.PATH_VOICE_CACHE;

    /// <summary>The whole file, or null for an empty path, a missing file or a path outside the cache.</summary>
    public static byte[]? fileToBytes(string? path)
    {
        if (string.IsNullOrEmpty(path) || VoicePaths.Inside("fileToBytes", path) is not { } full || !File.Exists(full)) return null;
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogError("fileToBytes: " + full + " cannot be read: " + e.Message, 2);
            return null;
        }
    }

    /// <summary>Writes the bytes to the path (created or replaced, through a temporary file); nothing for
    /// missing bytes, an empty path or a path outside the cache.</summary>
    public static void BytesToFile(byte[]? bytes, string? path) => Write(bytes, bytes?.Length ?? 0, path);

    internal static void Write(byte[]? bytes, int count, string? path)
    {
        if (bytes == null || string.IsNullOrEmpty(path) || VoicePaths.Inside("BytesToFile", path) is not { } full) return;
        string temp = full + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write)) file.Write(bytes, 0, Math.Min(count, bytes.Length));
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogError("BytesToFile: " + full + " cannot be written: " + e.Message, 2);
            try { File.Delete(temp); } catch (Exception) { }
        }
    }

    public static bool checkFileExists(string? path) =>
        !string.IsNullOrEmpty(path) && VoicePaths.Inside("checkFileExists", path) is { } full && File.Exists(full);

    public static void checkDirectoryAndCreate(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || VoicePaths.Inside("checkDirectoryAndCreate", folder, allowCache: true) is not { } full) return;
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogError("checkDirectoryAndCreate: " + full + " cannot be made: " + e.Message, 2);
        }
    }

    /// <summary>Deletes every file directly inside the voice cache; its subfolders stay as they are.</summary>
    public static void clearVoiceCache()
    {
        string cache = VoicePaths.CacheFolder;
        if (!Directory.Exists(cache)) return;
        foreach (var file in Directory.GetFiles(cache))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugConsole.LogError("clearVoiceCache: " + file + " cannot be deleted: " + e.Message, 2);
            }
        }
    }
}
