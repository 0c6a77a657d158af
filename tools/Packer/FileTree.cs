/*
 * Lists a tree through one shared helper, which checks the root before it shortens and sorts the
 * paths.
 */
namespace Packer;

/// <summary>The files and folders under a folder, as relative paths with "/", in ordinal order.</summary>
public static class FileTree
{
    public static List<string> Files(string root) => List(root, () => Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories));

    public static List<string> Folders(string root) => List(root, () => Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories));

    /// <summary>
    /// The enumeration comes as a delegate so that the check runs first: a missing root then gives
    /// a PackerException, not the framework's own error.
    /// </summary>
    private static List<string> List(string root, Func<IEnumerable<string>> enumerate)
    {
        if (!Directory.Exists(root)) throw new PackerException($"folder not found: {root}");
        var paths = enumerate();
        var list = paths.Select(p => Path.GetRelativePath(root, p).Replace(Path.DirectorySeparatorChar, '/')).ToList();
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
