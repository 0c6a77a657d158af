namespace Revurar;

/// <summary>
/// Applies patch files to files on disk. The result goes to a temporary file beside the target and is
/// renamed over it only when everything worked, so a failed patch leaves the target as it was.
/// </summary>
internal static class PatchFiles
{
    public static void Patch(string oldFile, string newFile, string patchFile, string? userKey)
    {
        if (!File.Exists(patchFile)) throw new RevurarException(ResultCodes.NotFound, $"patch file not found: {patchFile}");
        var patch = File.ReadAllBytes(patchFile);
        // A missing old file is an empty base: that is how a whole new file is sent as a patch.
        var old = File.Exists(oldFile) ? File.ReadAllBytes(oldFile) : [];
        if (userKey != null && old.Length > 0) old = FileCipher.Decipher(old, userKey);
        var result = BsdiffPatch.Apply(old, patch);
        if (userKey != null) result = FileCipher.Encipher(result, userKey);
        WriteReplacing(newFile, result);
    }

    /// <summary>Writes the bytes to a temporary file and renames it over the target.</summary>
    public static void WriteReplacing(string target, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(target))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(target)}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 0))
                stream.Write(bytes);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
