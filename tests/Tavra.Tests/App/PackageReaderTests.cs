/*
 * Checks the path form "<zip>!assets/<entry>" and the reading of entries through it. The tests of
 * PackagePath work on text alone, so their zip files need not exist. The reader test builds a real
 * zip with TestPackage, which deletes its folder when the test ends.
 */
namespace Tavra.Tests.App;

public sealed class PackageReaderTests
{
    /// <summary>
    /// Backslashes become slashes, "." and empty segments drop out, and ".." removes the segment
    /// before it, so "assets//a/../b/" gives "assets/b". "!assets" splits the path only before a
    /// separator or at the end, which is why "!assetsy" stays in the file name.
    /// </summary>
    [Theory]
    [InlineData("/p/game.zip!assets/settings.ini", "/p/game.zip", "assets/settings.ini")]
    [InlineData("/p/game.zip!assets\\a\\.\\b.ab", "/p/game.zip", "assets/a/b.ab")]
    [InlineData("/p/game.zip!assets//a/../b/", "/p/game.zip", "assets/b")]
    [InlineData("/p/x!assetsy/game.zip!assets/c", "/p/x!assetsy/game.zip", "assets/c")]
    [InlineData("/p/game.zip!assets", "/p/game.zip", "assets")]
    public void Package_paths_split_into_file_and_normalised_entry(string path, string file, string entry)
    {
        Assert.True(PackagePath.IsPackagePath(path));
        var parsed = PackagePath.Parse(path);
        Assert.Equal(new PackagePath(file, entry), parsed);
        Assert.Equal(file + "!" + entry, parsed.ToString());
    }

    /// <summary>
    /// In "assets/a/../../secret" the first ".." cancels "a" and the second would climb out of
    /// assets.
    /// </summary>
    [Theory]
    [InlineData("/p/game.zip!assets/../secret")]
    [InlineData("/p/game.zip!assets/a/../../secret")]
    [InlineData("/p/game.zip!assetsy/a")]
    [InlineData("!assets/a")]
    [InlineData("/p/game.zip")]
    public void Paths_that_leave_the_assets_folder_or_lack_it_are_refused(string path)
    {
        var error = Assert.Throws<ArgumentException>(() => PackagePath.Parse(path));
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void Entries_are_read_and_tested_for_presence()
    {
        // outside.txt really is in the zip, so Exists returning false for it below shows that the
        // path was refused, not that the entry was missing.
        using var package = new TestPackage(("assets/a/b.txt", "hello"u8.ToArray()), ("assets/empty/", []), ("outside.txt", [1]));
        Assert.Equal("hello"u8.ToArray(), PackageReader.ReadAllBytes(package.PathOf("a/b.txt")));
        using (var stream = PackageReader.OpenRead(package.PathOf("a/b.txt")))
            Assert.Equal(5, stream.Length);

        Assert.True(PackageReader.Exists(package.PathOf("a/b.txt")));
        Assert.False(PackageReader.Exists(package.PathOf("a/c.txt")));
        // Exists answers false for a folder entry, for a path that Parse refuses and for a missing
        // zip, where ReadAllBytes throws for a missing entry.
        Assert.False(PackageReader.Exists(package.PathOf("empty")));
        Assert.False(PackageReader.Exists(package.PathOf("../outside.txt")));
        Assert.False(PackageReader.Exists(package.File + ".missing!assets/a/b.txt"));

        var missing = Assert.Throws<FileNotFoundException>(() => PackageReader.ReadAllBytes(package.PathOf("a/c.txt")));
        Assert.Equal($"package {package.File} has no entry assets/a/c.txt", missing.Message);
    }
}
