/*
 * Runs the per-file updater against a local HTTP server, with a recording message box and a
 * recording scene loader in place of the real ones. A test fills the server's folder and the local
 * data folder, builds the scene, simulates a double tap and steps frames until a box or a scene
 * load shows up. The updater reaches its collaborators through static hooks, so InitializeAsync
 * sets them and DisposeAsync puts them back. Files meant to be present at start-up must be written
 * before StartScene, because its single step already reads or creates version.txt.
 */
using Client.Core;
using Client.Tests.Core;
using Client.Update;
using Tavra;

namespace Client.Tests.Update;

public sealed class PerFileUpdateTests : IAsyncLifetime
{
    private readonly CoreFixture _core = new();
    private UpdateServer _server = null!;
    private readonly RecordingBox _box = new();
    private readonly RecordingLoader _loader = new();
    /// <summary>
    /// Read by the DoubleTapped hook at call time, so changing the field is enough to start or end
    /// a tap.
    /// </summary>
    private bool _tap;

    private sealed class Sliders : IDownloadSliders
    {
        /// <summary>
        /// Keeps the order of calls, so a test can check the whole show and hide sequence and not
        /// just the last state.
        /// </summary>
        public readonly List<bool> Shown = [];
        public void setActive(bool active) => Shown.Add(active);
    }

    public async Task InitializeAsync()
    {
        // Has to come first: the folders and the asset address below are taken from the running
        // server.
        _server = await UpdateServer.StartAsync();
        Directory.CreateDirectory(Path.Combine(_server.Root, "version"));
        Directory.CreateDirectory(Path.Combine(_server.Root, "dir"));
        GlobalPath.REQ_ASSET_UPGRADE_PATH = _server.AssetUrl;
        UpdateServices.MessageBox = _box;
        UpdateServices.SceneLoader = _loader;
        CVersionManager.DoubleTapped = () => _tap;
    }

    public async Task DisposeAsync()
    {
        // These members are static and would carry their values into the next test, so the
        // instances, tap hook, address and services are cleared before the server and fixture go.
        CVersionManager.Instance = null;
        CAssetUpdateManager.Instance = null;
        CVersionManager.DoubleTapped = CVersionManager.DoubleTapOfFirstFinger;
        GlobalPath.REQ_ASSET_UPGRADE_PATH = "";
        UpdateServices.Reset();
        await _server.DisposeAsync();
        _core.Dispose();
    }

    private static string Data(string name) => Path.Combine(GlobalPath.FILE_PATH, name);

    private (CVersionManager Versions, CAssetUpdateManager Assets) StartScene()
    {
        var scene = new SceneObject("updater");
        var assets = scene.Add<CAssetUpdateManager>();
        var versions = scene.Add<CVersionManager>();
        // One step lets both components start up; afterwards CurrentVersion is set and version.txt
        // exists, but nothing has been tapped yet.
        FrameDriver.Step();
        return (versions, assets);
    }

    /// <summary>
    /// Holds the tap for exactly one frame, so the frames run while waiting for the condition don't
    /// see a second tap.
    /// </summary>
    private void TapAndWait(Func<bool> done)
    {
        _tap = true;
        FrameDriver.Step();
        _tap = false;
        FrameRunner.Until(_core.Clock, done);
    }

    [Fact]
    public void Changed_files_are_fetched_obsolete_ones_deleted_and_the_table_rewritten()
    {
        // Against the server's table below, a.ab has a newer number, old.txt is no longer listed
        // and kept.txt is equal, which gives one case each of replace, delete and leave alone.
        File.WriteAllText(Data("version.txt"), "version=1.00\na.ab=1\nold.txt=1\nkept.txt=1\n");
        File.WriteAllText(Data("a.ab"), "old a");
        File.WriteAllText(Data("old.txt"), "obsolete");
        File.WriteAllText(Data("kept.txt"), "kept");
        File.WriteAllText(Path.Combine(_server.Root, "version", "version.php"), "1.01");
        // Adds two new files, one in a subfolder and one with spaces around its equals sign, and a
        // key that climbs out of the data folder.
        File.WriteAllText(Path.Combine(_server.Root, "version", "version.txt"),
            "version=1.01\na.ab=2\ndir/b.txt=1\nc.txt = 1\nkept.txt=1\n../escape.txt=1\n");
        File.WriteAllText(Path.Combine(_server.Root, "a.ab"), "new a");
        File.WriteAllText(Path.Combine(_server.Root, "dir", "b.txt"), "b");
        File.WriteAllText(Path.Combine(_server.Root, "c.txt"), "c");
        var sliders = new Sliders();
        UpdateServices.DownloadSliders = sliders;
        // The first answer is a server error: the box's button asks again.
        _server.Http.Faults.AnswerStatus = 500;

        var (versions, assets) = StartScene();
        Assert.Equal("1.00", versions.CurrentVersion);
        TapAndWait(() => _box.Shown.Count == 1);
        Assert.Equal(("请求错误：无法获取版本号", "重新获取"), (_box.Shown[0].Info, _box.Shown[0].Button));
        // The fault must be lifted before the click, or the repeated request would get the 500
        // again.
        _server.Http.Faults.AnswerStatus = 0;
        _box.Shown[0].OnClick();
        FrameRunner.Until(_core.Clock, () => _loader.Loaded.Count > 0);

        Assert.Equal([1], _loader.Loaded);
        Assert.Equal("new a", File.ReadAllText(Data("a.ab")));
        Assert.Equal("b", File.ReadAllText(Data("dir/b.txt")));
        Assert.Equal("c", File.ReadAllText(Data("c.txt")));
        Assert.False(File.Exists(Data("old.txt")));
        Assert.False(File.Exists(Path.Combine(GlobalPath.FILE_PATH, "..", "escape.txt")));
        // The refused key isn't even requested, so the check covers the server's log as well as
        // the disk.
        Assert.DoesNotContain(_server.Log, l => l.Contains("escape"));
        // Surviving local entries keep their place and new ones follow in server order: a.ab,
        // kept.txt, then dir/b.txt and c.txt. The refused key is left out and "c.txt = 1" is
        // written without its spaces.
        Assert.Equal("version=1.01\na.ab=2\nkept.txt=1\ndir/b.txt=1\nc.txt=1\n", File.ReadAllText(Data("version.txt")));
        Assert.Equal([false, true, true], sliders.Shown);
        Assert.True(assets.IsDownloadFinsh);
        Assert.Equal(1f, assets.DownloadProgress_Whole);
        // No temporary file may be left anywhere under the data folder, subfolders included.
        Assert.Empty(Directory.GetFiles(GlobalPath.FILE_PATH, "*.~new", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_empty_file_from_the_server_is_saved_empty()
    {
        var (_, assets) = StartScene();
        File.WriteAllText(Data("empty.txt"), "old");
        // Zero bytes count as a successful save: the old content is replaced, the result is true
        // and no error box appears.
        Assert.True(assets.saveByteAsset("empty.txt", []));
        Assert.Equal(0, new FileInfo(Data("empty.txt")).Length);
        Assert.Empty(_box.Shown);
    }

    [Fact]
    public void A_first_start_writes_the_source_version_and_equal_versions_start_the_game()
    {
        File.WriteAllText(Path.Combine(_server.Root, "version", "version.php"), "1.00");
        var (versions, _) = StartScene();
        // With no local table the start writes one holding only the source version, here without a
        // closing line break.
        Assert.Equal("version=1.00", File.ReadAllText(Data("version.txt")));

        TapAndWait(() => _loader.Loaded.Count > 0);
        Assert.Equal([1], _loader.Loaded);
        // Equal version numbers end the check after version.php, so the file table is never
        // requested.
        Assert.DoesNotContain(_server.Log, l => l.Contains("version/version.txt"));
        Assert.True(versions.isStart);
    }

    [Fact]
    public void A_table_with_only_its_version_finishes_at_once()
    {
        File.WriteAllText(Path.Combine(_server.Root, "version", "version.php"), "2");
        File.WriteAllText(Path.Combine(_server.Root, "version", "version.txt"), "version=2\n");
        var (_, assets) = StartScene();
        TapAndWait(() => _loader.Loaded.Count > 0);
        Assert.Equal("version=2\n", File.ReadAllText(Data("version.txt")));
        // With no files to fetch, both progress values must still end at 1 and not stay at 0.
        Assert.Equal((1f, 1f), (assets.DownloadProgress_Single, assets.DownloadProgress_Whole));
    }

    [Fact]
    public void A_failed_file_is_fetched_again_from_the_box()
    {
        // The table lists late.txt while the server doesn't have it yet, so the version check
        // passes and the file download fails.
        File.WriteAllText(Path.Combine(_server.Root, "version", "version.php"), "2");
        File.WriteAllText(Path.Combine(_server.Root, "version", "version.txt"), "version=2\nlate.txt=1\n");
        StartScene();
        TapAndWait(() => _box.Shown.Count == 1);
        Assert.Equal("更新错误：请求下载更新资源失败", _box.Shown[0].Info);
        // Once the file exists, the box's button resumes the update and the game scene loads
        // without a second tap.
        File.WriteAllText(Path.Combine(_server.Root, "late.txt"), "late");
        _box.Shown[0].OnClick();
        FrameRunner.Until(_core.Clock, () => _loader.Loaded.Count > 0);
        Assert.Equal("late", File.ReadAllText(Data("late.txt")));
    }

    /// <summary>
    /// Empty and "." parts are dropped, so "./a//b.txt/" becomes "a/b.txt". Keys that climb with
    /// "..", are rooted, or hold a backslash, colon or NUL give null, as does a key with nothing
    /// left, such as "./".
    /// </summary>
    [Theory]
    [InlineData("a/b.txt", "a/b.txt")]
    [InlineData("./a//b.txt/", "a/b.txt")]
    [InlineData("../x", null)]
    [InlineData("a/../../x", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("a\\..\\x", null)]
    [InlineData("c:x", null)]
    [InlineData("a\0b", null)]
    [InlineData("./", null)]
    [InlineData("", null)]
    public void Asset_names_are_normalised_and_escapes_refused(string key, string? expected)
    {
        Assert.Equal(expected, AssetKey.Normalise(key));
        // Resolve must agree with Normalise: null for a refused key, otherwise the full data
        // folder path joined with the normalised name.
        Assert.Equal(expected == null ? null : Path.Combine(Path.GetFullPath(GlobalPath.FILE_PATH), expected), AssetKey.Resolve(GlobalPath.FILE_PATH, key));
    }
}
