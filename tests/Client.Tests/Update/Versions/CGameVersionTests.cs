/*
 * Tests CGameVersion from the application revision check, through the update list, to the
 * installing of zips. InitializeAsync starts a local file server with a version list, base zips
 * and a revision, installs base version 100, and puts recorders in place of the platform activity
 * and the message box. Tests start a routine with a callback and step frames on the virtual clock
 * until the callback comes, mostly through Await. The update list, the current versions and the
 * services are class-wide, so they are set before each test and put back after it.
 */
using System.Collections.Concurrent;
using Client.Core;
using Client.Platform;
using Client.Tests.Core;
using Client.Update;
using Tavra;

namespace Client.Tests.Update;

public sealed class CGameVersionTests : IAsyncLifetime
{
    private readonly CoreFixture _core = new();
    private readonly TempFolder _folder = new();
    private UpdateServer _server = null!;
    private BaseZips _zips = null!;
    private readonly CheckPointRecorder _activity = new();
    private readonly RecordingBox _box = new();
    private CGameVersion _version = null!;

    public async Task InitializeAsync()
    {
        _server = await UpdateServer.StartAsync();
        _zips = new BaseZips(_folder["zips"]);
        _zips.InstallBase(GlobalPath.FILE_PATH, _server.Root);
        // Builds lines such as "base-101:101.zip,size,md5" under a "base=" heading. A version for
        // which no zip was built gets size 0 and an empty md5.
        var list = "base=\n" + string.Join("\n", new[] { "100", "101", "102", "103" }.Select(v =>
            "base-" + v + ":" + v + ".zip," + (_zips.ZipPaths.TryGetValue(v, out var p) ? new FileInfo(p).Length : 0) + "," +
            (_zips.ZipPaths.ContainsKey(v) ? _zips.Md5(v) : ""))) + "\nui=\nui-1:ui_1.zip,10,abc\nui-2:ui_2.zip,20,def\n";
        File.WriteAllText(Path.Combine(_server.Root, "version.txt"), list);
        File.WriteAllText(Path.Combine(_server.Root, "local.apk.rev"), "7\n");
        GlobalPath.REQ_ASSET_UPGRADE_PATH = _server.AssetUrl;
        GlobalPath.Settings.setInt("app settings", "UPDATE_RETRY_DELAY_MS", 1);
        _activity.Connect();
        UpdateServices.MessageBox = _box;
        CGameVersion.mDicUpdateFileList.Clear();
        CGameVersion.base_version_current = "0";
        // In megabytes: a download has to come out above 2 before the player is asked.
        CGameVersion.size_advice = 2;
        _version = new SceneObject("version").Add<CGameVersion>();
        CGameFileUpdate.getInstance();
        FrameDriver.Step();
        // Drops the check points recorded during the setup, so a test sees its own.
        _activity.CheckPoints.Clear();
    }

    /// <summary>
    /// The update is stopped first, while the server and the folders it may be using still exist.
    /// The version switch is class-wide and is put back here, so it is restored even when the test
    /// that sets it fails.
    /// </summary>
    public async Task DisposeAsync()
    {
        UpdaterState.Reset();
        DebugConsole.IngoreAppVersion = false;
        await _server.DisposeAsync();
        _folder.Dispose();
        _core.Dispose();
    }

    /// <summary>
    /// Starts a routine and returns the value its callback gets. The marker text tells "not called
    /// yet" from a callback with false or null. The extra frame after the callback lets the routine
    /// run on before the next one starts. If no callback comes, Until throws a TimeoutException.
    /// </summary>
    private object? Await(Action<EVENT_ELEMENT> start)
    {
        object? result = "no callback";
        start(value => result = value);
        FrameRunner.Until(_core.Clock, () => !Equals(result, "no callback"));
        FrameDriver.Step();
        return result;
    }

    /// <summary>
    /// Replaces the package with one that holds the given text entries and files. The caller's
    /// dictionary is changed: the build settings with the user key are added to it.
    /// </summary>
    private void WritePackaged(Dictionary<string, string> entries, params (string Entry, string File)[] files)
    {
        entries[CSecure.BuildSettingsEntry] = "[build]\nUSER_KEY=" + CoreFixture.SampleUserKey + "\n";
        // Open package handles would still see the old package.
        if (CSingleton<CFileChecker>.HasInstance) CFileChecker.getInstance().Release();
        CSingleton<CFileChecker>.freeInstance();
        _core.WritePackage(entries);
        // A second pass, because the entries above are text, while zips have to be copied byte for
        // byte from their files.
        using var package = System.IO.Compression.ZipFile.Open(_core.PackageFile, System.IO.Compression.ZipArchiveMode.Update);
        foreach (var (entry, file) in files) System.IO.Compression.ZipFileExtensions.CreateEntryFromFile(package, file, entry);
    }

    /// <summary>
    /// The order matters: start_update works from the list that start_get_assets_update_list has
    /// filled in. The installed 100 is taken through 101 and 102 to 103.
    /// </summary>
    [Fact]
    public void The_whole_chain_brings_the_base_package_up_to_date()
    {
        WritePackaged(new() { ["assets/local.apk.rev"] = "7" });
        Assert.Equal(CGameVersion.APP_VERSION_SAME, Await(_version.start_checkAppVersion));
        Assert.Equal(true, Await(_version.start_get_assets_update_list));
        Assert.Equal(["base", "ui"], CGameVersion.mDicUpdateFileList.Keys);
        Assert.Equal(true, Await(_version.start_update));

        Assert.Equal("103", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "version")));
        // The installed version is read into Version_Current by this call.
        CGameVersion.resfresh();
        Assert.Equal("103", CGameVersion.Version_Current);
        Assert.Contains("12:0: ", _activity.CheckPoints);
    }

    /// <summary>
    /// The packaged revision is judged first: when both are missing, the last row expects the code
    /// for the packaged one. The server's "7\n" equals a packaged "7", so the line end does not
    /// count.
    /// </summary>
    [Theory]
    [InlineData("8", "", CGameVersion.APP_VERSION_DIFFERS)]
    [InlineData(null, "", CGameVersion.APP_VERSION_NO_PACKAGED)]
    [InlineData("7", "missing", CGameVersion.APP_VERSION_NO_SERVER)]
    [InlineData(null, "missing", CGameVersion.APP_VERSION_NO_PACKAGED)]
    public void The_application_revision_check_gives_its_code(string? packaged, string server, int code)
    {
        WritePackaged(packaged == null ? new() : new() { ["assets/local.apk.rev"] = packaged });
        if (server == "missing") File.Delete(Path.Combine(_server.Root, "local.apk.rev"));
        Assert.Equal(code, Await(_version.start_checkAppVersion));
        if (code == CGameVersion.APP_VERSION_DIFFERS)
        {
            // The check point carries the packaged revision 8 and then the server's 7.
            Assert.Contains("8.1:8;7: ", _activity.CheckPoints);
            DebugConsole.IngoreAppVersion = true;
            Assert.Equal(CGameVersion.APP_VERSION_SAME, Await(_version.start_checkAppVersion));
        }
    }

    /// <summary>
    /// An empty result means nothing is needed; null means no list can be given. From 101 the base
    /// needs 102 and 103, from 104 nothing, and from 99, below the first listed version, all four.
    /// Zips of the base go by the bare version, others by package and version, such as ui_2. An
    /// unknown package gives an empty list, an empty package name or version gives null.
    /// </summary>
    [Theory]
    [InlineData("base", "101", "102,103")]
    [InlineData("base", "103", "")]
    [InlineData("base", "-1", "100,101,102,103")]
    [InlineData("base", "99", "100,101,102,103")]
    [InlineData("base", "104", "")]
    [InlineData("ui", "1", "ui_2")]
    [InlineData("ui", "-1", "ui_1,ui_2")]
    [InlineData("none", "1", "")]
    [InlineData("", "1", null)]
    [InlineData("base", "", null)]
    public void The_needed_zips_are_those_above_the_installed_version(string package, string current, string? expected)
    {
        CGameVersion.parseUpdateText(File.ReadAllText(Path.Combine(_server.Root, "version.txt")), CGameVersion.mDicUpdateFileList);
        // Installed version 11 lies between the listed 10 and 12 without being one of them, and
        // that gives null, unlike a version below the first or above the last.
        CGameVersion.mDicUpdateFileList["gap"] = [new Update_File_Info { version = "10" }, new Update_File_Info { version = "12" }];
        long size = 0;
        var list = CGameVersion.getNeedUpdateList(package, current, CGameVersion.mDicUpdateFileList, ref size);
        Assert.Equal(expected, list == null ? null : string.Join(",", list));
        Assert.Null(CGameVersion.getNeedUpdateList("gap", "11", CGameVersion.mDicUpdateFileList, ref size));
    }

    [Fact]
    public void A_step_whose_version_leaves_the_cache_and_sizes_that_would_wrap_are_refused_or_capped()
    {
        // The version "../x" would lead out of the folder if used in a path, so the whole base
        // list is refused, its good step 100 included. The ui sizes add up to 9 more than a long
        // can hold.
        CGameVersion.parseUpdateText("base=\n-100:a,5,m\n-../x:a,5,m\nui=\nui-1:x,9223372036854775807,m\nui-2:x,9,m\n", CGameVersion.mDicUpdateFileList);
        long size = 0;
        Assert.Null(CGameVersion.getNeedUpdateList("base", "-1", CGameVersion.mDicUpdateFileList, ref size));
        Assert.Equal(["ui_1", "ui_2"], CGameVersion.getNeedUpdateList("ui", "-1", CGameVersion.mDicUpdateFileList, ref size)!);
        // The sum stops at the largest long instead of turning negative, and its megabytes, far
        // beyond an int, stop at the largest int.
        Assert.Equal(long.MaxValue, size);
        Assert.Equal(int.MaxValue, CGameVersion.Megabytes(size));
    }

    /// <summary>
    /// A package name may itself hold an underscore, so part_a_3 is version 3 of part_a, and ui_1_2
    /// must not pass for ui_1. Base zips are known by the bare version, so base_101 finds nothing.
    /// No match gives an empty text.
    /// </summary>
    [Fact]
    public void An_md5_is_found_by_the_whole_zip_name()
    {
        CGameVersion.parseUpdateText("base=\n-101:a,1,m101\npart_a=\npart_a-3:x,1,m3\nui=\nui-1:x,1,mui1\n", CGameVersion.mDicUpdateFileList);
        Assert.Equal("m101", CGameVersion.GetMd5BaseFileName("101"));
        Assert.Equal("m3", CGameVersion.GetMd5BaseFileName("part_a_3"));
        Assert.Equal("mui1", CGameVersion.GetMd5BaseFileName("ui_1"));
        Assert.Equal("", CGameVersion.GetMd5BaseFileName("ui_1_2"));
        Assert.Equal("", CGameVersion.GetMd5BaseFileName("base_101"));
        Assert.Equal("", CGameVersion.GetMd5BaseFileName(""));
    }

    /// <summary>
    /// Megabytes are rounded down: 3145727 is one byte short of 3 * 1048576 and counts as 2, which
    /// is not above the advice size of 2. One byte more makes 3, and the box appears.
    /// </summary>
    [Theory]
    [InlineData(3145727, 2, false)]
    [InlineData(3145728, 3, true)]
    public void A_large_download_asks_first(int size, int megabytes, bool asks)
    {
        Assert.Equal(megabytes, CGameVersion.Megabytes(size));
        // The size is made up to reach the limit, while the md5 is that of the real zip, so the
        // download can still be installed.
        CGameVersion.mDicUpdateFileList["base"] = [new Update_File_Info { version = "101", file_size = size, file_md5 = _zips.Md5("101") }];
        object? result = "no callback";
        _version.start_install_partPackage("base", value => result = value, needAdvice: true);
        if (asks)
        {
            Assert.Equal(string.Format(GlobalLanguage.LAN_UPDATE_TIPS, 3), _box.Shown.Single().Info);
            // Nothing is reported until the button is pressed; its action starts the install.
            Assert.Equal("no callback", result);
            _box.Shown[0].OnClick();
        }
        else
        {
            Assert.Empty(_box.Shown);
        }
        FrameRunner.Until(_core.Clock, () => !Equals(result, "no callback"));
        Assert.Equal(true, result);
        Assert.Equal("101", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "version")));
    }

    [Fact]
    public void A_failed_package_ends_the_chain_with_false()
    {
        CGameVersion.parseUpdateText("base=\n-101:a,1,wrong\nui=\nui-1:x,1,m\n", CGameVersion.mDicUpdateFileList);
        // Marks ui as installed at 0, below the listed 1, so it has an update waiting that the
        // chain would go on to if it did not stop at the base.
        File.WriteAllText(Path.Combine(GlobalPath.FILE_PATH, "ui_version"), "0");
        GlobalPath.Settings.setInt("app settings", "UPDATE_RETRY_DELAY_MS", 0);
        GlobalPath.Settings.setInt("app settings", "UPDATE_RETRY_MAX_DELAY_MS", 0);
        Assert.Equal(false, Await(_version.start_update));
        // The index still points at the first package, and the server was not asked for the zip of
        // the second.
        Assert.Equal(0, CGameVersion.checkUpdateIdx);
        Assert.DoesNotContain(_server.Log, l => l.Contains("ui_1.zip"));
    }

    [Fact]
    public void Newer_packaged_zips_are_installed_and_a_failure_offers_a_retry()
    {
        CGameVersion.parseUpdateText("base=\n-101:a,1,m\nui=\nui-1:x,1,m\nstart=\n-1:x,1,m\n", CGameVersion.mDicUpdateFileList);
        // Equal to the packaged revision of ui written below, so that package has nothing to
        // install.
        File.WriteAllText(Path.Combine(GlobalPath.FILE_PATH, "ui_version"), "5");
        // base: packaged 101 above installed 100 (installed); ui: packaged 5, installed 5 (left); start: no revision.
        WritePackaged(new() { ["assets/base.rev"] = "101", ["assets/ui.rev"] = "5" }, ("assets/base.zip", _zips.ZipPaths["101"]));
        var checks = new List<object?>();
        object? after = "no callback";
        _version.start_install(checks.Add, value => after = value);
        FrameRunner.Until(_core.Clock, () => !Equals(after, "no callback"));
        Assert.Equal([true], checks);
        Assert.Equal("101", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "version")));

        // The packaged base zip is broken now: no callback after the install, a box whose button tries again.
        WritePackaged(new() { ["assets/base.rev"] = "102", ["assets/base.zip"] = "not a zip" });
        after = "no callback";
        _version.start_install(checks.Add, value => after = value);
        FrameRunner.Until(_core.Clock, () => _box.Shown.Count == 1);
        Assert.Equal(GlobalLanguage.LAN_ERROR_Error, _box.Shown[0].Info);
        Assert.Equal("no callback", after);
        // The good package must be in place before the click, since the button's action starts the
        // install again at once.
        WritePackaged(new() { ["assets/base.rev"] = "102" }, ("assets/base.zip", _zips.ZipPaths["102"]));
        _box.Shown[0].OnClick();
        FrameRunner.Until(_core.Clock, () => !Equals(after, "no callback"));
        Assert.Equal("102", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "version")));
    }

    [Fact]
    public void The_part_package_queries_read_the_list_and_the_installed_versions()
    {
        CGameVersion.parseUpdateText("base=\n-101:a,1,m\nui=\nui-1:x,1,m\nui-2:x,1,m\n", CGameVersion.mDicUpdateFileList);
        Assert.True(CGameVersion.checkPartPackageInUpdateFile("ui"));
        // Being listed is not being installed: ui counts as present once its version file exists.
        Assert.False(CGameVersion.checkPartPackageExist("ui"));
        File.WriteAllText(Path.Combine(GlobalPath.FILE_PATH, "ui_version"), " 2\n");
        Assert.True(CGameVersion.checkPartPackageExist("ui"));
        // The query has left the version of ui in Version_Current, with the blanks around it cut
        // off. The call below brings back the base version.
        Assert.Equal("2", CGameVersion.Version_Current);
        CGameVersion.resfresh();
        Assert.Equal("100", CGameVersion.Version_Current);
        // A package without a version file reads as -1, the value from which getNeedUpdateList
        // asks for every listed zip.
        Assert.Equal("-1", CGameVersion.get_part_version_current("none"));
    }
}
