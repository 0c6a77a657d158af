using System.Text.RegularExpressions;

namespace Client.Update;

/// <summary>
/// Clears out folders: everything under a folder, or the files whose path matches a pattern.
/// Files that cannot be deleted are left without a report. Links to folders are removed as links and
/// never followed, so nothing outside the folder is touched.
/// </summary>
public static class DvFileUtil
{
    /// <summary>Deletes every file and subfolder of the folder; the folder itself stays.</summary>
    public static void DeleteTree(string FolderName)
    {
        foreach (var file in Directory.GetFiles(FolderName)) DeleteFile(file);
        foreach (var folder in Directory.GetDirectories(FolderName))
        {
            if (IsLink(folder))
            {
                DeleteFile(folder);
                continue;
            }
            DeleteTree(folder);
            try
            {
                Directory.Delete(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that still holds an undeletable file stays, as that file does.
            }
        }
    }

    /// <summary>
    /// Deletes the files whose path (folder + "/" + name) matches the pattern anywhere; with
    /// <paramref name="bRecursive"/> also in subfolders that directly hold at least one file.
    /// </summary>
    public static void DeleteFiles(string FolderName, string FileNamePattern, bool bRecursive)
    {
        var pattern = new Regex(FileNamePattern, RegexOptions.CultureInvariant);
        DeleteMatching(FolderName, pattern, bRecursive);
    }

    private static void DeleteMatching(string folder, Regex pattern, bool recursive)
    {
        foreach (var file in Directory.GetFiles(folder))
            if (pattern.IsMatch(file)) DeleteFile(file);
        if (!recursive) return;
        foreach (var sub in Directory.GetDirectories(folder))
            if (!IsLink(sub) && Directory.EnumerateFiles(sub).Any()) DeleteMatching(sub, pattern, true);
    }

    private static bool IsLink(string path) => new DirectoryInfo(path).LinkTarget != null;

    private static void DeleteFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // A link's mark is its target's: changing it would change a file outside the folder.
            if (info.LinkTarget == null && info.Attributes.HasFlag(FileAttributes.ReadOnly)) info.Attributes = FileAttributes.Normal;
            info.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
