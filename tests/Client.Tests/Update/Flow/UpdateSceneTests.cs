/*
 * Plays the update scene from its loading to the request for scene 1, with the test supplying each
 * frame, touch and button press. InitializeAsync installs a base package, writes the server's
 * version list and an application package that points at the server, and resets the static state
 * before the scene is registered. Tests call StartScene and then Frame or Until, which move the
 * clock and step the frame driver while downloads run in real time. What the scene does is read
 * from the recorded platform calls, message boxes and loaded scenes, and from the files on disk.
 */
using System.Collections.Concurrent;
using Client.Core;
using Client.Platform;
using Client.Tests.Core;
using Client.UI;
using Client.Update;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.Update;

/// <summary>The update scene run headless, against the local file server on loopback.</summary>
public sealed class UpdateSceneTests : IAsyncLifetime
{
    /// <summary>
    /// Tests recognise the state of the scene by these short texts, so a change here must be
    /// followed in the assertions. LAN_VERSION, for example, is put before the revision and gives
    /// "v103".
    /// </summary>
    private const string Languages =
        "[EN]\nLAN_VERSION=v\nLAN_NETWORK_ERROR=No network\nLAN_APK_OLD_ERROR=Too old\nLAN_ERROR_Error=Error\nLAN_Confirm=OK\n" +
        "LAN_Double_Click_Update=Tap twice\nLAN_TAG_MainWork_Loading=Loading\nLAN_Check_Version=Checking\n" +
        "LAN_Start_Download=Downloading\nLAN_Install_Game=Installing\nLAN_Start_Init=Starting\n";

    private readonly CoreFixture _core = new();
    private readonly TempFolder _folder = new();
    private UpdateServer _server = null!;
    private BaseZips _zips = null!;
    private readonly RecordingActivity _activity = new();
    private readonly RecordingBox _box = new();
    private readonly RecordingLoader _loader = new();
    private readonly InputFrame _input = new();

    /// <summary>
    /// Claims to have every method, so that calls meant for the platform arrive here and are not
    /// dropped as unsupported.
    /// </summary>
    private sealed class RecordingActivity : IPlatformActivity
    {
        public readonly ConcurrentQueue<(string Name, string[] Arguments)> Calls = new();
        public bool HasMethod(string name, int argumentCount) => true;
        public void Call(string name, IReadOnlyList<string> arguments) => Calls.Enqueue((name, [.. arguments]));

        /// <summary>
        /// Keeps only what stands before the first colon, so "3.6.1:start:0" would read as 3.6.1.
        /// An argument without a colon would throw.
        /// </summary>
        public List<string> CheckPoints => Calls.Where(c => c.Name == Client.Net.CHttpHelper.CHECK_POINT_METHOD)
            .Select(c => c.Arguments[0][..c.Arguments[0].IndexOf(':')]).ToList();
    }

    public async Task InitializeAsync()
    {
        _server = await UpdateServer.StartAsync();
        _zips = new BaseZips(_folder["zips"]);
        _zips.InstallBase(GlobalPath.FILE_PATH, _server.Root);
        WriteVersionList(_ => true);
        File.WriteAllText(Path.Combine(_server.Root, "local.apk.rev"), "7\n");
        // Package and server both name application revision 7, so the installed application counts
        // as current until a test changes the server's file.
        WritePackage("7");
        // The scene is the first one started: the upgrade address comes from the settings.
        GlobalPath.REQ_ASSET_UPGRADE_PATH = "";
        GlobalLanguage.ResetTable();
        SDKEnter.Activity = _activity;
        // Check points an earlier test left queued for the bridge are dropped.
        var drain = new SceneObject("drain").Add<SDKEnter>();
        drain.relese();
        drain.Owner.DestroyNow();
        UpdateServices.SceneLoader = _loader;
        CMessageBox.ResetAll();
        WidgetCamera.ResetState();
        CGameVersion.mDicUpdateFileList.Clear();
        // The scene builds its own instances. One left by an earlier test would bring its list,
        // downloader or progress along.
        CGameVersion.g_instance = null;
        CGameFileUpdate.g_instance = null;
        CGameFileUpdate.downloader = null;
        CGameFileUpdate.ResetProgress();
        CGameFileUpdate.info_updtefile_tag = "";
        // A click remembered from an earlier test could count as the first half of a double tap,
        // so the tap state is cleared too.
        InputMotion.time_buffer = 0;
        InputMotion.click_time = 0;
        InputMotion.ifClicked = false;
        UpdateScene.Register();
    }

    public async Task DisposeAsync()
    {
        UpdaterState.Reset();
        CMessageBox.ResetAll();
        GlobalLanguage.ResetTable();
        await _server.DisposeAsync();
        _folder.Dispose();
        _core.Dispose();
    }

    /// <summary>The server's version list of the base package 100 to 103; zips <paramref name="withMd5"/> names get their MD5.</summary>
    private void WriteVersionList(Func<string, bool> withMd5) =>
        File.WriteAllText(Path.Combine(_server.Root, "version.txt"), "base=\n" + string.Join("\n", new[] { "100", "101", "102", "103" }.Select(v =>
            "base-" + v + ":" + v + ".zip," + (_zips.ZipPaths.TryGetValue(v, out var p) ? new FileInfo(p).Length : 0) + "," +
            (_zips.ZipPaths.ContainsKey(v) && withMd5(v) ? _zips.Md5(v) : ""))) + "\n");

    /// <summary>
    /// Must run after the server has started, because its address is written into the settings. The
    /// HasInstance check keeps getInstance from creating a checker only to release it, and freeing
    /// the instance makes the next use open the new package.
    /// </summary>
    private void WritePackage(string revision)
    {
        // Zip handles an earlier test left open would still read another package.
        if (CSingleton<CFileChecker>.HasInstance) CFileChecker.getInstance().Release();
        CSingleton<CFileChecker>.freeInstance();
        // default_settings names the section whose asset_url the scene will use. Retry delays of 1
        // to 4 ms keep the failing cases quick.
        _core.WritePackage(new()
        {
            [CSecure.BuildSettingsEntry] = "[build]\nUSER_KEY=" + CoreFixture.SampleUserKey + "\n",
            ["assets/local.apk.rev"] = revision,
            ["assets/applanguage.ini"] = Languages,
            ["assets/settings.ini"] = "[network_selections]\ndefault_settings=test_net\n[test_net]\nasset_url=" + _server.AssetUrl +
                "\n[app settings]\nUPDATE_RETRY_DELAY_MS=1\nUPDATE_RETRY_MAX_DELAY_MS=4\n",
        });
    }

    /// <summary>
    /// Plays one frame of 0.02 s on the test clock. Touches are replaced each time, so a touch
    /// lasts a single frame unless it is given again. The short sleep lends real time to the server
    /// and download threads, which the test clock does not drive.
    /// </summary>
    private void Frame(TouchPhase? touch = null)
    {
        _input.Touches.Clear();
        if (touch is { } phase) _input.Touches.Add(new Touch(0, new Vector2(100, 100), Vector2.Zero, phase));
        Input.BeginFrame(_input);
        _core.Clock.Advance(0.02);
        FrameDriver.Step();
        Thread.Sleep(1);
    }

    /// <summary>
    /// Tests the condition before each frame, so nothing moves if it already holds, while eachFrame
    /// also sees the frame that fulfils it. The limit of 20000 frames is 400 s on the test clock
    /// and turns a hang into an error that lists the boxes shown.
    /// </summary>
    private void Until(Func<bool> done, Action? eachFrame = null)
    {
        for (var frames = 0; !done(); frames++)
        {
            if (frames > 20000) throw new TimeoutException("the update scene did not get there; boxes: " + string.Join(", ", _box.Shown.Select(b => b.Info)));
            Frame();
            eachFrame?.Invoke();
        }
    }

    /// <summary>Loads the update scene; the recording box replaces the real one the scene installs.</summary>
    private CGameUpdateView StartScene()
    {
        Scenes.Load(UpdateScene.BuildIndex);
        Frame();
        UpdateServices.MessageBox = _box;
        return SceneObject.FindComponent<CGameUpdateView>()!;
    }

    /// <summary>
    /// A slider counts as shown only if its parents are active as well. A missing one counts as
    /// hidden.
    /// </summary>
    private static bool Shown(WidgetSlider? slider) => slider != null && slider.Owner.ActiveInTree;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scene_checks_fetches_installs_and_asks_for_scene_1(bool withLabels)
    {
        // Throttled, so the download of zip 102 lasts some frames and its speed is shown.
        _server.Http.Faults.ThrottleBytesPerSecond = 200_000;
        var view = StartScene();
        // The second case takes the labels away after the start: the update has to run through
        // without a place for its texts.
        if (!withLabels) view.label_version = view.label_info = null;
        var texts = new List<string>();
        var bothSlidersShown = false;
        Until(() => _loader.Loaded.Count > 0, () =>
        {
            var text = view.label_info?.Text;
            // Only changes are kept, so a text that stands for many frames is noted once.
            if (text != null && (texts.Count == 0 || texts[^1] != text)) texts.Add(text);
            // Both sliders need to be visible together in just one frame, so the result is held
            // once it has been true.
            bothSlidersShown |= Shown(view.slider_progress) && Shown(view.slider_progress_whole);
        });
        Frame();

        Assert.Equal([1], _loader.Loaded);
        Assert.Empty(_box.Shown);
        Assert.Equal("103", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "version")));
        Assert.Equal(_server.AssetUrl, GlobalPath.ASSET_UPGRADE_PATH);
        // Other points are filtered out first, so the test fixes the order and number of these and
        // leaves the rest free. 11 stands three times, matching the three zips 101 to 103.
        var expected = new[] { "3.1", "7.21", "7.1", "8", "3.2", "3.3", "7", "9", "11", "11", "11", "12" };
        var points = _activity.CheckPoints.Where(expected.Contains).ToList();
        Assert.Equal(expected, points);
        Assert.True(bothSlidersShown);
        Assert.True(Application.NeverSleep);
        if (!withLabels) return;
        Assert.Equal("v103", view.label_version!.Text);
        Assert.Equal("Loading", view.label_info!.Text);
        Assert.Contains("Checking", texts);
        // The text counts the zips and adds the speed. At 200000 bytes a second that is about 195
        // kb/s, so no megabyte form is expected.
        Assert.Contains(texts, t => System.Text.RegularExpressions.Regex.IsMatch(t, @"^Downloading  \[[123]/3\]   \([0-9.]+ (b|kb)/s\)$"));
    }

    [Fact]
    public void The_scene_started_first_opens_the_log_file()
    {
        var log = CSingleton<LogService>.getInstance();
        var wasRunning = log.IsRunning;
        // The log service is shared by the whole run. It is stopped first, so that IsRunning can
        // only come from the scene, and its earlier state is put back at the end.
        log.stop();
        try
        {
            StartScene();
            Until(() => log.IsRunning);
            Assert.Equal(GlobalPath.PATH_LOG_FILE, log.LogFile.SaveFileName);
            DebugConsole.LogError("update scene line", 2);
            // Writes the waiting lines out now, so that the file can be read without waiting for
            // the service.
            log.writeToFile();
            Assert.Contains("update scene line", File.ReadAllText(GlobalPath.PATH_LOG_FILE));
        }
        finally
        {
            log.stop();
            if (wasRunning) log.start();
        }
    }

    [Fact]
    public void A_network_error_retries_the_check_and_an_old_application_quits_through_the_platform()
    {
        // Without this file the check gets no answer about the application revision, which the
        // scene reports as a network error.
        File.Delete(Path.Combine(_server.Root, "local.apk.rev"));
        StartScene();
        Until(() => _box.Shown.Count == 1);
        Assert.Equal(("No network", "OK"), (_box.Shown[0].Info, _box.Shown[0].Button));

        // The server now names a newer application than the installed one.
        File.WriteAllText(Path.Combine(_server.Root, "local.apk.rev"), "8\n");
        // The button runs the check again inside the same scene. It now reads 8 against the
        // installed 7, and so ends in the second box.
        _box.Shown[0].OnClick();
        Until(() => _box.Shown.Count == 2);
        Assert.Equal(("Too old", "OK"), (_box.Shown[1].Info, _box.Shown[1].Button));
        Frame();
        Assert.DoesNotContain("7.1", _activity.CheckPoints);
        Assert.Contains("8.1", _activity.CheckPoints);

        Assert.DoesNotContain(_activity.Calls, c => c.Name == "onSDKQuit");
        // Quitting waits for the button: the platform call is absent while the box is only showing
        // and appears on the click.
        _box.Shown[1].OnClick();
        Assert.Contains(_activity.Calls, c => c.Name == "onSDKQuit" && c.Arguments.SequenceEqual(["true"]));
    }

    [Fact]
    public void A_failed_update_waits_for_a_double_tap_and_taps_during_the_first_delay_start_nothing()
    {
        // Zip 101 has no MD5 listed: the loop refuses it and the update fails.
        WriteVersionList(v => v != "101");
        var view = StartScene();
        // From here the scene waits before its first update. The three touches take 0.06 s on the
        // test clock, well inside that wait.
        Until(() => view.isCheckInstall);
        // A double tap inside the 0.3 s before the first update.
        Frame(TouchPhase.Began);
        Frame(TouchPhase.Ended);
        Frame(TouchPhase.Began);
        Until(() => view.label_info!.Text == "Tap twice");
        Frame();
        // One 7 and one 9 mean that a single update ran, so the early double tap was neither
        // obeyed nor saved for later.
        Assert.Single(_activity.CheckPoints, "7");
        Assert.Single(_activity.CheckPoints, "9");
        Assert.False(Shown(view.slider_progress) || Shown(view.slider_progress_whole));
        Assert.Empty(_loader.Loaded);

        // Frames without taps start nothing; a double tap runs the update again, now with the MD5.
        for (var i = 0; i < 30; i++) Frame();
        Assert.Single(_activity.CheckPoints, "7");
        // The entry is mended in the list held in memory, while the server's version.txt still
        // lacks the MD5. The update can succeed only because the retry uses the loaded list and
        // does not fetch it again.
        CGameVersion.mDicUpdateFileList["base"] = [.. CGameVersion.mDicUpdateFileList["base"].Select(e =>
            e.version == "101" ? e with { file_md5 = _zips.Md5("101") } : e)];
        Frame(TouchPhase.Began);
        Frame(TouchPhase.Ended);
        Frame(TouchPhase.Began);
        Until(() => _loader.Loaded.Count > 0);
        Frame();
        Assert.Equal(2, _activity.CheckPoints.Count(p => p == "7"));
        Assert.Equal("103", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "version")));
    }

    [Fact]
    public void An_update_that_fails_at_once_shows_the_retry_text_and_waits_for_a_double_tap()
    {
        // Installed 101 lies between the listed 100 and 102: no zip list, and the chain answers false at once.
        File.WriteAllText(Path.Combine(GlobalPath.FILE_PATH, "version"), "101");
        File.WriteAllText(Path.Combine(_server.Root, "version.txt"),
            "base=\nbase-100:100.zip,0,\nbase-102:102.zip," + new FileInfo(_zips.ZipPaths["102"]).Length + "," + _zips.Md5("102") + "\n");
        var view = StartScene();
        Until(() => view.label_info!.Text == "Tap twice");
        // Further frames show that the failed state lasts: the retry text is not overwritten and
        // isStart does not come back by itself.
        for (var i = 0; i < 10; i++) Frame();

        Assert.False(view.isStart);
        Assert.Equal("Tap twice", view.label_info!.Text);
        Assert.Empty(_loader.Loaded);
    }

    [Fact]
    public void A_start_view_given_to_the_view_is_kept_across_loads_as_the_start_screen()
    {
        new SceneObject("bridge").Add<SDKEnter>()._updateTime = 1000;
        // The holder is created inactive so that StartView can be set before the view starts up.
        // Switching it on then runs that start, which moves the start view to the kept scene and
        // gives it its component before any frame has passed.
        var holder = new SceneObject("update view", active: false);
        var start = new SceneObject("start view");
        var view = holder.Add<CGameUpdateView>();
        view.StartView = start;
        holder.Active = true;

        Assert.Equal(Scenes.Kept, start.Scene);
        Assert.NotNull(start.Get<CGameUIStartView>());
        Frame();
        Assert.Equal(["3.1"], _activity.CheckPoints);
    }

    /// <summary>
    /// The unit is chosen before rounding, at 1024 and 1048576. So 1023.999 stays in bytes and
    /// reads "1024 b/s", and 1048575 reads "1024 kb/s". Two decimals are kept at most, and an exact
    /// half goes to the even digit: 1152 / 1024 = 1.125 gives 1.12.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 b/s")]
    [InlineData(512f, "512 b/s")]
    [InlineData(100.5f, "100.5 b/s")]
    [InlineData(1000.125f, "1000.12 b/s")]
    [InlineData(1023.999f, "1024 b/s")]
    [InlineData(1024f, "1 kb/s")]
    [InlineData(1152f, "1.12 kb/s")]
    [InlineData(1536f, "1.5 kb/s")]
    [InlineData(1048575f, "1024 kb/s")]
    [InlineData(1048576f, "1mb/s")]
    [InlineData(2621440f, "2.5mb/s")]
    [InlineData(3145728f, "3mb/s")]
    public void The_speed_text_names_its_unit_and_writes_megabytes_without_a_blank(float bytesPerSecond, string expected)
    {
        Assert.Equal(expected, CGameUpdateView.get_web_speed(bytesPerSecond));
    }
}
