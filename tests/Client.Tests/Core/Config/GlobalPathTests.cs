/*
 * Checks where GlobalPath looks for asset bundles, how it merges settings and builds addresses,
 * and how it orders the Lua search patterns. A bundle in the data folder is preferred to the one
 * in the package, and a resource map, if set, may replace the package path. GlobalPath, GameConfig
 * and CoreServices hold static state, so tests that change a switch or service put it back in a
 * finally block. The fixture gives each test its own data folder and package path.
 */
using Client.Core;

namespace Client.Tests.Core;

public class GlobalPathTests
{
    /// <summary>
    /// Returns its answer, "&lt;" and the path it was given, so a test can see exactly which path
    /// reached the map. An empty answer gives "", with which GetAssetPath keeps its own path.
    /// </summary>
    private sealed class FileMap(string answer) : IResourceFileMap
    {
        public string getFileName(string strName) => answer.Length == 0 ? "" : answer + "<" + strName;
    }

    // Name, tag, file present in the data folder (relative), expected path with D = data folder
    // bundles and P = package bundles.
    [Theory]
    [InlineData("ui_main", "", "ui/ui_main.ab", "D/ui/ui_main.ab")]
    [InlineData("ui_main", "", null, "P/ui/ui_main.ab")]
    [InlineData("efx_fire", "", null, "P/efx/efx.ab")]
    [InlineData("efx_smoke", "", "efx/efx.ab", "D/efx/efx.ab")]
    [InlineData("plain", "", null, "P/plain.ab")]
    [InlineData("res_icon", "", null, "P/res_icon.ab")]
    [InlineData("odd_name", "", null, "P/odd_name.ab")]
    [InlineData("a_b", "sce", null, "P/sce/a_b.ab")]
    [InlineData("ava_x_y", "", null, "P/ava/ava_x_y.ab")]
    public void AssetPathRows(string name, string tag, string? present, string expected)
    {
        using var fixture = new CoreFixture(withPackage: false);
        // This switch is static, so without the finally block below later tests would run with it
        // off.
        GameConfig.SOURCE_MAP = false;
        try
        {
            if (present != null)
            {
                var file = Path.Combine(GlobalPath.PATH_ASSETBUNDLE, present);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                // An empty file is enough, because its existence alone decides the row: ui_main
                // gives D/ui/ui_main.ab with it and P/ui/ui_main.ab without it.
                File.WriteAllText(file, "");
            }
            // Both folders lie under a randomly named root, so they are shortened to P and D
            // before the comparison.
            var path = GlobalPath.GetAssetPath(name, tag)
                .Replace(GlobalPath.PATH_ASSETBUNDLE_APK, "P").Replace(GlobalPath.PATH_ASSETBUNDLE, "D");
            Assert.Equal(expected, path);
        }
        finally
        {
            GameConfig.SOURCE_MAP = true;
        }
    }

    [Fact]
    public void TheEffectPackagePathKeepsItsExtensionAndTheMapIsAskedLast()
    {
        using var fixture = new CoreFixture(withPackage: false);
        GlobalPath.Extension = ".bin";
        try
        {
            // Names starting with efx_ share one bundle whose .ab is fixed, while the ui bundle
            // takes its ending from Extension.
            Assert.EndsWith("!assets/AssetBundles/efx/efx.ab", GlobalPath.GetAssetPath("efx_a", ""));
            Assert.EndsWith("!assets/AssetBundles/ui/ui_a.bin", GlobalPath.GetAssetPath("ui_a", ""));
        }
        finally
        {
            GlobalPath.Extension = ".ab";
        }
        CoreServices.ResourceFileMap = new FileMap("mapped");
        try
        {
            // The map is handed the complete package path, folder and extension included, and its
            // non-empty answer becomes the result.
            Assert.Equal("mapped<" + GlobalPath.PATH_ASSETBUNDLE_APK + "/ui/ui_a.ab", GlobalPath.GetAssetPath("ui_a", ""));
            CoreServices.ResourceFileMap = new FileMap("");
            Assert.Equal(GlobalPath.PATH_ASSETBUNDLE_APK + "/ui/ui_a.ab", GlobalPath.GetAssetPath("ui_a", ""));
        }
        finally
        {
            CoreServices.ResourceFileMap = null;
        }
    }

    [Fact]
    public void AnEmptyNameWarns()
    {
        using var fixture = new CoreFixture(withPackage: false);
        DebugConsole.setActive(true);
        // Only the warning is checked for a null name; the returned path is left open.
        GlobalPath.GetAssetPath(null, "");
        Assert.Contains("Warn: CResourceManager.parseName(); param is Invalid", CoreFixture.TakeFileLines());
    }

    [Fact]
    public void AddressesAndSettings()
    {
        using var fixture = new CoreFixture(withPackage: false);
        GlobalPath.MergeSettings("settings.ini", System.Text.Encoding.UTF8.GetBytes(
            "[app settings]\ncheck_point_url=cp/report\n[network_selections]\ndefault_settings=lan\nlan=1\n"));
        GlobalPath.MergeSettings("vendor_settings.ini", System.Text.Encoding.UTF8.GetBytes("[app settings]\nVEDNOR_VER_FILE_NAME=v.rev\n"));
        GlobalPath.ApplyNetworkSelection();
        Assert.Equal("lan", GlobalPath.Network_Selection);
        // The section lists default_settings itself next to the selection it names, in file order.
        Assert.Equal(new[] { "default_settings", "lan" }, GlobalPath.getSelectionSection().Keys);
        // This value comes from the second merge, while the selection comes from the first, so
        // merging adds to the settings instead of replacing them.
        Assert.Equal("v.rev", GlobalPath.APK_NAME_VER);

        GlobalPath.REQ_CENTER_URL = "http://c/";
        GlobalPath.CHECK_POINT_URL_END = "";
        Assert.Equal("http://c/cp/report", GlobalPath.CHECK_POINT_URL());
        GlobalPath.CHECK_POINT_URL_END = "own";
        Assert.Equal("http://c/own", GlobalPath.CHECK_POINT_URL());

        // The host is resolved without its port, and the rebuilt address keeps port and path.
        foreach (var (backup, host, rebuilt) in new[]
        {
            ("http://a.b:8080/up/", "a.b", "http://1.2.3.4:8080/up/"),
            ("http://a.b/up/a.b/", "a.b", "http://1.2.3.4/up/a.b/"),
            ("http://host", "host", "http://1.2.3.4"),
            ("http://host:81", "host", "http://1.2.3.4:81"),
            ("http://[::1]/up/", "[::1]", "http://1.2.3.4/up/"),
        })
        {
            // The row with a.b in its path shows that only the host position is replaced, not each
            // match of the text. The [::1] row shows that colons inside brackets do not start a
            // port.
            GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH = backup;
            Assert.Equal(host, GlobalPath.GetBackupUpgradeURLHostName());
            Assert.Equal(rebuilt, GlobalPath.ParseBackupUpgradeURL("1.2.3.4"));
        }

        GlobalPath.ResetSettings();
        GlobalPath.ApplyNetworkSelection();
        // Without a default_settings entry the selection falls back to this name, and its missing
        // section reads as empty.
        Assert.Equal("debug_network_settings", GlobalPath.Network_Selection);
        Assert.Empty(GlobalPath.getSelectionSection());
        // The addresses assigned in this test are static, so they are emptied here and not left
        // for the next test.
        GlobalPath.REQ_CENTER_URL = GlobalPath.CHECK_POINT_URL_END = GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH = "";
    }

    [Fact]
    public void SearchPathsStayOnceInOrder()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var list = new ScriptSearchPathList();
        // The package pattern starts in front of other/?.lua. InitLuaSearchPath has to move it
        // behind instead of adding a second copy, and a second run must leave the order unchanged.
        list.MoveToEnd(GlobalPath.PATH_LUA_APK + "/?.lua");
        list.MoveToEnd("other/?.lua");
        CoreServices.ScriptSearchPaths = list;
        try
        {
            GlobalPath.InitLuaSearchPath();
            GlobalPath.InitLuaSearchPath();
            // Patterns that are not GlobalPath's own keep their place in front; data folders come
            // next and package folders last.
            var expected = new[] { "other/?.lua" }.Concat(GlobalPath.dirs.Concat(GlobalPath.dirsApk).Select(d => d + "/?.lua"));
            Assert.Equal(expected, list.Patterns);
            Assert.Equal(GlobalPath.PATH_LUA, list.ScriptFolder);
            // The expected list is built from these same arrays, so a folder dropped from them
            // would go unnoticed without this fixed count.
            Assert.Equal(14, GlobalPath.dirs.Length + GlobalPath.dirsApk.Length);
        }
        finally
        {
            CoreServices.ScriptSearchPaths = new ScriptSearchPathList();
        }
    }
}
