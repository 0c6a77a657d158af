/*
 * Checks how CResourceMap turns the tab-separated lines of a map file into path lookups in both
 * directions, from logical to stored name and back. Most tests write a small package, reload
 * CSecure so that the key matches that package, run init to its end and then ask for names under
 * GlobalPath.PATH_BASE_APK. The last two go further and show that a map, once read, also steers
 * GlobalPath.GetAssetPath and LuaFileUtils.FindFile through the static CoreServices. Tests that
 * set those statics put them back in a finally block, because the values would otherwise reach
 * later tests.
 */
using System.Collections;
using System.IO.Compression;
using Client.Core;
using Client.Resources;
using Client.Script;
using Client.Tests.Core;
using Tavra;

namespace Client.Tests.Resources;

public class CResourceMapTests
{
    /// <summary>
    /// init returns an IEnumerator, so its body only runs as it is stepped; a lookup made right
    /// after calling init alone would still see an unread map.
    /// </summary>
    private static void Run(IEnumerator routine) => Routines.RunToEnd(routine, "the request");

    /// <summary>
    /// Gives back a map whose init has finished. With an empty vendorText the package has no vendor
    /// entry at all, so these calls also show that init gets by without one.
    /// </summary>
    private static CResourceMap ReadPlainMap(CoreFixture fixture, string mapText, string vendorText = "")
    {
        var entries = new Dictionary<string, string> { ["assets/files.map"] = mapText };
        if (vendorText.Length > 0) entries["assets/" + CResourceMap.VendorMapFile] = vendorText;
        fixture.WritePackage(entries); // no build settings: an empty user key reads the plain map
        // Must follow WritePackage, because the settings are read from the package and a key from
        // an earlier package would make the plain text unreadable.
        CSecure.Reload();
        var map = new CResourceMap();
        Run(map.init("files.map"));
        return map;
    }

    [Fact]
    public void APlainMapTranslatesBothWays()
    {
        using var fixture = new CoreFixture(withPackage: false);
        // The second line ends in a lone carriage return, which has to end a line too, or the
        // stored name would run on into "three". The double tab in it counts as one separator, and
        // the last line needs no line end.
        var map = ReadPlainMap(fixture,
            "AssetBundles/ui/ui_atlas_back.ab\tx/7f\r\n" +
            "two/tabs.ab\t\tx/80\r" +
            "three\tparts\tskipped\n" +
            "\n" +
            "notab\n" +
            "last.ab\tx/81");
        var b = GlobalPath.PATH_BASE_APK;
        Assert.Equal(b, map.BasePath);
        // Both sides of an entry get the base path put in front, so callers ask with full paths
        // and get full paths back.
        Assert.Equal(b + "/x/7f", map.getFileName(b + "/AssetBundles/ui/ui_atlas_back.ab"));
        Assert.Equal(b + "/AssetBundles/ui/ui_atlas_back.ab", map.getRealFileName(b + "/x/7f"));
        Assert.Equal(b + "/x/80", map.getFileName(b + "/two/tabs.ab"));
        Assert.Equal(b + "/x/81", map.getFileName(b + "/last.ab"));
        // A line must split into exactly two fields. "three" had three and "notab" one, so neither
        // made an entry, and a name without an entry answers itself.
        Assert.Equal(b + "/three", map.getFileName(b + "/three"));
        Assert.Equal(b + "/notab", map.getFileName(b + "/notab"));
    }

    /// <summary>
    /// The first five lines have the bad path on the stored side, the last on the logical side. A
    /// leading slash, a ".." part with either kind of slash and a NUL character are each refused,
    /// even where the rest looks like an ordinary bundle path. The message writes the NUL as a
    /// backslash and a zero.
    /// </summary>
    [Theory]
    [InlineData("AssetBundles/ui/a.ab\t../f", 2, "../f")]
    [InlineData("AssetBundles/ui/a.ab\t/x/AssetBundles/9f3a.ab", 2, "/x/AssetBundles/9f3a.ab")]
    [InlineData("AssetBundles/ui/a.ab\t../AssetBundles/ui/ab_01.ab", 2, "../AssetBundles/ui/ab_01.ab")]
    [InlineData("AssetBundles/ui/a.ab\tx\\..\\f", 2, "x\\..\\f")]
    [InlineData("AssetBundles/ui/a.ab\tx/\0f", 2, "x/\\0f")]
    [InlineData("../up.ab\tx/82", 2, "../up.ab")]
    public void AMapNamingAPathOutOfTheAssetsFolderIsNotLoadedAndItsLineIsNamed(string badLine, int lineNumber, string named)
    {
        using var fixture = new CoreFixture(withPackage: false);
        // The bad line stands between two good ones, which gives it number 2 counting from one,
        // and lets the asserts show that entries before and after it are both dropped.
        var map = ReadPlainMap(fixture, "good.ab\tx/7f\n" + badLine + "\nlast.ab\tx/81\n");
        var b = GlobalPath.PATH_BASE_APK;
        // Nothing of it is taken: every name stands for itself.
        Assert.Equal(b + "/good.ab", map.getFileName(b + "/good.ab"));
        Assert.Equal(b + "/last.ab", map.getFileName(b + "/last.ab"));
        Assert.Equal(b + "/AssetBundles/ui/a.ab", map.getFileName(b + "/AssetBundles/ui/a.ab"));
        Assert.Contains($"line {lineNumber}: the name \"{named}\" leads out of the assets folder", DebugConsole.msg_error);
    }

    [Fact]
    public void ARepeatedLogicalNameKeepsItsFirstEntryAndTheRestIsRead()
    {
        using var fixture = new CoreFixture(withPackage: false);
        // The second a.ab line is dropped, so a.ab stays at x/1. b.ab also points to x/1, but the
        // way back from x/1 stays with a.ab, so the two directions are not exact inverses here.
        // c.ab shows that reading goes on after both repeats.
        var map = ReadPlainMap(fixture, "a.ab\tx/1\na.ab\tx/2\nb.ab\tx/1\nc.ab\tx/3\n");
        var b = GlobalPath.PATH_BASE_APK;
        Assert.Equal(b + "/x/1", map.getFileName(b + "/a.ab"));
        Assert.Equal(b + "/x/3", map.getFileName(b + "/c.ab"));
        // A stored name listed twice keeps its first logical name; the second logical name still maps.
        Assert.Equal(b + "/x/1", map.getFileName(b + "/b.ab"));
        Assert.Equal(b + "/a.ab", map.getRealFileName(b + "/x/1"));
        Assert.Contains(fixture.EngineLog, l => l.Contains("stored name listed twice: " + b + "/x/1", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEncipheredMapIsReadWithTheUserKeyAndItsCarriageReturnsCut()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var plainFile = Path.Combine(fixture.Root, "files.map");
        var cipheredFile = Path.Combine(fixture.Root, "files.map.enc");
        File.WriteAllText(plainFile, "a.ab\tx/1\r\nb.ab\tx/2\r\n");
        Packer.Encipherer.Encipher(plainFile, cipheredFile, CoreFixture.SampleUserKey);
        // ZipArchiveMode.Create refuses a file that already exists, so any package has to go
        // first.
        File.Delete(fixture.PackageFile);
        using (var zip = ZipFile.Open(fixture.PackageFile, ZipArchiveMode.Create))
        {
            // The key travels in the build settings of the same package as the enciphered map.
            // Each entry stream is closed before the next opens, since a zip being created allows
            // one open entry at a time.
            using (var s = zip.CreateEntry(CSecure.BuildSettingsEntry).Open())
                s.Write(System.Text.Encoding.UTF8.GetBytes("[build]\nUSER_KEY=" + CoreFixture.SampleUserKey + "\n"));
            using (var s = zip.CreateEntry("assets/files.map").Open())
                s.Write(File.ReadAllBytes(cipheredFile));
        }
        CSecure.Reload();
        CoreServices.FileChecker = new PackageFileChecker();
        try
        {
            var map = new CResourceMap();
            Run(map.init("files.map"));
            var b = GlobalPath.PATH_BASE_APK;
            Assert.Equal(b + "/x/1", map.getFileName(b + "/a.ab"));
            Assert.Equal(b + "/b.ab", map.getRealFileName(b + "/x/2"));
        }
        finally
        {
            (CoreServices.FileChecker as PackageFileChecker)?.Release();
            // The checker used here has been released, so a fresh one takes its place for whatever
            // runs next.
            CoreServices.FileChecker = new PackageFileChecker();
        }
    }

    [Fact]
    public void LookupsBeforeTheMapsAreReadAnswerAsTheirContractSays()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var map = new CResourceMap();
        // Before init the main lookups answer with an empty string, while the vendor lookups and
        // changePath hand the name back. After init an unmapped name answers itself, so an empty
        // answer tells the two states apart.
        Assert.Equal("", map.getFileName("p/a.ab"));
        Assert.Equal("", map.getRealFileName("p/a.ab"));
        Assert.Equal("p/a.ab", map.GetRealVendorAssetName("p/a.ab"));
        Assert.False(map.CheckRealVendorAssetName("p/a.ab"));
        Assert.Equal("p/a.ab", map.changePath("p/a.ab"));
    }

    [Fact]
    public void TheVendorMapIsReadAfterTheMainMap()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var map = ReadPlainMap(fixture, "a.ab\tx/1\n", "v.ab\tvx/1\n");
        var b = GlobalPath.PATH_BASE_APK;
        Assert.True(map.CheckRealVendorAssetName(b + "/v.ab"));
        Assert.Equal(b + "/vx/1", map.GetRealVendorAssetName(b + "/v.ab"));
        Assert.Equal(b + "/w.ab", map.GetRealVendorAssetName(b + "/w.ab"));
    }

    [Fact]
    public void AMissingMapFileLeavesTheMapEmptyWithAWarning()
    {
        using var fixture = new CoreFixture(withPackage: false);
        // The package exists and holds another entry, so only the map itself is missing.
        fixture.WritePackage(new Dictionary<string, string> { ["assets/other.txt"] = "" });
        CSecure.Reload();
        DebugConsole.IsActive = true;
        var map = new CResourceMap();
        Run(map.init("files.map"));
        var b = GlobalPath.PATH_BASE_APK;
        // A failed read still counts as a finished one: the name comes back unchanged, not as the
        // empty string given before init.
        Assert.Equal(b + "/a.ab", map.getFileName(b + "/a.ab"));
        Assert.Contains(CoreFixture.TakeFileLines(), l => l.Contains("www stream error(", StringComparison.Ordinal));
    }

    [Fact]
    public void AMappedBundleNameReachesTheAssetPath()
    {
        using var fixture = new CoreFixture(withPackage: false);
        try
        {
            // The returned map is not needed, because init also makes it reachable through
            // CoreServices.ResourceFileMap. GetAssetPath builds AssetBundles/ui/ui_main.ab and
            // then passes it through that map to reach x/9.
            ReadPlainMap(fixture, "AssetBundles/ui/ui_main.ab\tx/9\n");
            Assert.Equal(GlobalPath.PATH_BASE_APK + "/x/9", GlobalPath.GetAssetPath("ui_main", "ui"));
        }
        finally
        {
            CoreServices.ResourceFileMap = null;
        }
    }
    [Fact]
    public void AMappedScriptNameReachesTheScriptLoader()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var checker = new PackageFileChecker();
        var before = CoreServices.FileChecker;
        try
        {
            // Only q/1 is in the package, not hello.lua, so the loader can find the script only if
            // it translates the name before it checks for the file.
            fixture.WritePackage(new Dictionary<string, string>
            {
                ["assets/files.map"] = "script/common/hello.lua\tq/1\n",
                ["assets/q/1"] = "return 1",
            });
            CSecure.Reload();
            CoreServices.FileChecker = checker;
            Run(new CResourceMap().init("files.map"));
            var loader = new LuaFileUtils();
            // The loader puts the script name in place of the question mark, so "hello" becomes
            // the common script folder's hello.lua, which the map sends to q/1.
            loader.AddSearchPath(GlobalPath.PATH_LUA_COMMON_APK + "/?.lua", false);
            Assert.Equal(GlobalPath.PATH_BASE_APK + "/q/1", loader.FindFile("hello"));
            Assert.Null(loader.FindFile("absent"));
        }
        finally
        {
            checker.Release();
            CoreServices.FileChecker = before;
            CoreServices.ResourceFileMap = null;
        }
    }
}
