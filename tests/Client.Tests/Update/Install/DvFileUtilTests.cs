/*
 * Tests the deletion helpers of DvFileUtil on real files in a temporary folder. Each test builds a
 * small tree with Write, calls DeleteTree or DeleteFiles on a part of it, and compares what Left
 * still finds with the expected paths. Links and read-only files get cases of their own, since a
 * mistake there would harm files outside the folder being emptied.
 */
using Client.Update;

namespace Client.Tests.Update;

public sealed class DvFileUtilTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("dvfileutil-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private string Write(string relative)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, relative);
        return path;
    }

    /// <summary>
    /// Lists files and folders alike, relative to the root and in ordinal order, so the expected
    /// lists do not depend on the culture or on the order of the file system.
    /// </summary>
    private List<string> Left() => Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
        .Select(p => Path.GetRelativePath(root, p)).Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void DeleteTree_empties_the_folder_read_only_files_included_and_keeps_it()
    {
        Write("dir/a.txt");
        File.SetAttributes(Write("dir/b.txt"), FileAttributes.ReadOnly);
        Write("dir/c/d.txt");
        DvFileUtil.DeleteTree(Path.Combine(root, "dir"));
        Assert.Equal(["dir"], Left());
    }

    [Fact]
    public void DeleteTree_removes_a_linked_folder_without_following_it()
    {
        Write("outside/keep.txt");
        Directory.CreateDirectory(Path.Combine(root, "dir"));
        Directory.CreateSymbolicLink(Path.Combine(root, "dir/link"), Path.Combine(root, "outside"));
        DvFileUtil.DeleteTree(Path.Combine(root, "dir"));
        Assert.Equal(["dir", "outside", "outside/keep.txt"], Left());
    }

    [Fact]
    public void Links_are_removed_without_touching_what_they_point_to()
    {
        var file = Write("outside/locked.txt");
        File.SetAttributes(file, FileAttributes.ReadOnly);
        Directory.CreateDirectory(Path.Combine(root, "dir"));
        File.CreateSymbolicLink(Path.Combine(root, "dir/a.patch"), file);
        File.CreateSymbolicLink(Path.Combine(root, "dir/b.txt"), file);
        // One link is removed by pattern and the other by DeleteTree. Clearing the read-only flag
        // through a link would change its target, which the check on the flag below would show.
        DvFileUtil.DeleteFiles(Path.Combine(root, "dir"), @"\.patch$", false);
        DvFileUtil.DeleteTree(Path.Combine(root, "dir"));
        Assert.Equal(["dir", "outside", "outside/locked.txt"], Left());
        Assert.True(File.GetAttributes(file).HasFlag(FileAttributes.ReadOnly));
        // Dispose deletes the root recursively, which fails on Windows while a file in it is
        // read-only.
        File.SetAttributes(file, FileAttributes.Normal);
    }

    [Fact]
    public void DeleteFiles_removes_matching_files_and_keeps_folders()
    {
        Write("cache/a.lua.patch");
        Write("cache/b.txt");
        Write("cache/sub/c.patch");
        Write("cache/only/deeper/e.patch");
        DvFileUtil.DeleteFiles(Path.Combine(root, "cache"), @"\.patch$", false);
        Assert.Equal(["cache", "cache/b.txt", "cache/only", "cache/only/deeper", "cache/only/deeper/e.patch",
            "cache/sub", "cache/sub/c.patch"], Left());

        // With the last argument true, "sub" is searched too, because it holds a file of its own.
        DvFileUtil.DeleteFiles(Path.Combine(root, "cache"), @"\.patch$", true);
        // "only" holds no file directly, so it is not searched.
        Assert.Equal(["cache", "cache/b.txt", "cache/only", "cache/only/deeper", "cache/only/deeper/e.patch", "cache/sub"], Left());
        // The slash shows that the pattern is matched against the path: the bare name b.txt could
        // not match it.
        DvFileUtil.DeleteFiles(Path.Combine(root, "cache"), "/b", false);
        Assert.DoesNotContain("cache/b.txt", Left());
    }
}
