/*
 * Runs the whole start-up against a local update server: configuration request, installation of
 * the packaged start scripts, updates from revision 10 over 11 to 12, the start script, and the
 * hand-over to the main work. InitializeAsync builds server, package and recorders; each test then
 * adds a CGameStart component and drives frames until a condition holds. Results are read from the
 * recorded platform calls, the message box, the engine log and the data folder. Much of the state
 * is static, so DisposeAsync has to put it back.
 */
using System.Collections.Concurrent;
using Client.Core;
using Client.Platform;
using Client.Script;
using Client.Tests.Update;
using Client.Update;
using Tavra;
using Tests.Shared;

namespace Client.Tests.Core;

public sealed class GameStartTests : IAsyncLifetime
{
    private readonly CoreFixture _core = new(withPackage: false);
    private readonly TempFolder _folder = new();
    private UpdateServer _server = null!;
    private StartRevisions _revisions = null!;
    private readonly RecordingActivity _activity = new();
    private readonly RecordingBox _box = new();

    private sealed class RecordingActivity : IPlatformActivity
    {
        public readonly ConcurrentQueue<string> Calls = new();
        /// <summary>
        /// Claims to have each method asked for, so the calls reach Call and are recorded as
        /// "name:arg1,arg2".
        /// </summary>
        public bool HasMethod(string name, int argumentCount) => true;
        public void Call(string name, IReadOnlyList<string> arguments) => Calls.Enqueue(name + ":" + string.Join(",", arguments));
    }

    private sealed class RecordingBox : IUpdateMessageBox
    {
        /// <summary>
        /// Tests wait for Info to become non-null and then press Button. Both show methods
        /// therefore store Button first; the volatile write to Info makes it visible along with the
        /// text.
        /// </summary>
        public volatile string? Info;
        public Action? Button;
        public void show(string info, string btninfo, Action onClick) { Button = onClick; Info = info; }
        /// <summary>
        /// Keeps the left action only, so pressing Button in a test means the left choice.
        /// </summary>
        public void showLR(string info, string leftBtn, string rightBtn, Action onLeft, Action onRight) { Button = onLeft; Info = info; }
    }

    // The start script: tells the log what reached it and hands over at once.
    private const string StartScript = """
        function Execute_eventDispatch(event, param)
          if event == "GAME_START" then
            print("start script", event)
            CGameStart.getInstance():Finish(0)
          end
        end
        """;

    public async Task InitializeAsync()
    {
        // The server has to be up before BuildPackage, which writes its address into the packaged
        // settings.
        _server = await UpdateServer.StartAsync();
        _revisions = new StartRevisions(_folder["revisions"]);
        foreach (var file in Directory.GetFiles(_revisions.AssetsFolder)) File.Copy(file, Path.Combine(_server.Root, Path.GetFileName(file)));
        _server.Http.ClientConf.AssetUrl = _server.AssetUrl;
        _server.Http.ClientConf.CenterUrl = _server.Http.Address;
        _server.Http.ClientConf.BackupAssetUrl = _server.AssetUrl;

        BuildPackage(StartScript);
        CoreServices.ScriptSearchPaths = new LuaFileUtils();
        SDKEnter.Activity = _activity;
        new SceneObject("bridge").Add<SDKEnter>()._updateTime = 1000;
        UpdateServices.MessageBox = _box;
    }

    /// <summary>
    /// Writes the package folder, enciphers the given start script into it and packs it. A test may
    /// call this again with another script as long as no CGameStart exists yet; that is why the
    /// steps overwrite what an earlier call left.
    /// </summary>
    private void BuildPackage(string startScript)
    {
        var package = Directory.CreateDirectory(_folder["package"]).FullName;
        var plain = Directory.CreateDirectory(_folder["plain"]).FullName;
        File.WriteAllText(Path.Combine(plain, CGameStart.StartScript), startScript);
        if (Directory.Exists(Path.Combine(package, "StartScript"))) Directory.Delete(Path.Combine(package, "StartScript"), true);
        // Uses the same user key that build_settings.ini carries below; with two different keys
        // the start-up could not read the script.
        Packer.Encipherer.Encipher(plain, Path.Combine(package, "StartScript"), CoreFixture.SampleUserKey);
        File.Copy(_revisions.InitialZip, Path.Combine(package, "start.zip"), overwrite: true);
        // The package holds revision 10, so the server's 11 and 12 are both still to be installed.
        File.WriteAllText(Path.Combine(package, "start.rev"), "10\n");
        // A blank version file: the first-start test expects it to be reported as "0".
        File.WriteAllText(Path.Combine(package, "game_version"), "\n");
        // The address already has a query, so the start-up must append its own fields with '&'.
        // PLATFORM_ID=7 comes back as platform_id=7 in the logged request.
        File.WriteAllText(Path.Combine(package, "settings.ini"),
            "[app settings]\nGET_CLIENT_CONF_EX=" + _server.Http.Address + "client_conf?client=test\nPLATFORM_ID=7\n[debug_tools]\nSHOW_LOG=1\n");
        File.WriteAllText(Path.Combine(package, "applanguage.ini"), "[EN]\nLAN_NETWORK_ERROR=network error\nLAN_Confirm=OK\nLAN_ERROR_Error=error\n");
        File.WriteAllText(Path.Combine(package, "build_settings.ini"),
            "[build]\nUSER_KEY=" + CoreFixture.SampleUserKey + "\nCONSOLE_CODE=" + CoreFixture.SampleConsoleCode + "\n");
        Packer.PackageBuilder.Build(package, _core.PackageFile);
        // Comes after the build so that the settings just packed are the ones read.
        CSecure.Reload();
    }

    public async Task DisposeAsync()
    {
        // A main work exists only if the test got as far as the hand-over. It is released before
        // the services and paths below are reset, since it may still use them.
        if (CMainwork.Current is { } work)
        {
            work.release();
            work.Owner.DestroyNow();
        }
        CNetworkMonitor().release();
        CRootGoSingleton<CGameUpdate>.freeInstance(true);
        (CoreServices.FileChecker as CFileChecker)?.Release();
        CoreServices.FileChecker = new PackageFileChecker();
        CoreServices.ScriptSearchPaths = new ScriptSearchPathList();
        ScriptServices.Reset();
        UpdateServices.Reset();
        SDKEnter.Activity = new DesktopActivity();
        GlobalPath.GET_CLIENT_CONF = "";
        GlobalPath.REQ_ASSET_UPGRADE_PATH = "";
        GlobalPath.GAME_VERSION = "";
        await _server.DisposeAsync();
        _folder.Dispose();
        _core.Dispose();
    }

    private static Client.Net.CNetworkMonitor CNetworkMonitor() => Client.Net.CNetworkMonitor.getInstance();

    /// <summary>
    /// Takes the number out of a recorded call: "sendCheckPointByOrv:3.6.2:start:12" split at ':'
    /// gives "3.6.2".
    /// </summary>
    private List<string> CheckPoints() =>
        _activity.Calls.Where(c => c.StartsWith("sendCheckPointByOrv:", StringComparison.Ordinal)).Select(c => c.Split(':')[1]).ToList();

    [Fact]
    public void A_first_start_installs_the_start_scripts_updates_them_runs_the_start_script_and_hands_over()
    {
        var start = new SceneObject(CGameStart.ObjectName).Add<CGameStart>();
        try
        {
            FrameRunner.Until(_core.Clock, () => CMainwork.Current != null, maxFrames: 30000);
        }
        catch (TimeoutException)
        {
            // Flushes the log first, so that the 25 lines quoted in the failure include the latest
            // ones.
            CSingleton<LogService>.getInstance().writeToFile();
            throw new Xunit.Sdk.XunitException("no hand-over; check points " + string.Join(" ", CheckPoints()) + "; box " + _box.Info +
                "; log: " + string.Join(" | ", File.ReadAllLines(GlobalPath.PATH_LOG_FILE).TakeLast(25)));
        }

        Assert.Equal(_server.AssetUrl, GlobalPath.REQ_ASSET_UPGRADE_PATH);
        Assert.Equal("0", GlobalPath.GAME_VERSION);
        Assert.Equal(1, _server.Http.ClientConf.Requests);
        // Only the start of the line is compared, because the value of "time" differs from run to
        // run.
        Assert.Contains(_server.Log, l => l.StartsWith("POST /client_conf?client=test&platform_id=7&app_version=&game_version=0&time=", StringComparison.Ordinal));
        Assert.Equal("12", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "start_version")).Trim());
        Assert.Contains(_core.EngineLog, l => l.StartsWith("LUA: start script\tGAME_START", StringComparison.Ordinal));
        // A report may be handed to the platform again while its HTTP answer is awaited: order, not count.
        var points = CheckPoints().Distinct().ToList();
        Assert.Equal(new[] { "3.3", "3.4.1", "3.4.2" }, points.Where(p => p is "3.3" or "3.4.1" or "3.4.2"));
        // A missing 3.7 has index -1 and fails here too, since 3.4.2 is known to be present.
        Assert.True(points.IndexOf("3.7") > points.IndexOf("3.4.2"));
        FrameRunner.Until(_core.Clock, () => CheckPoints().Contains("11"), maxFrames: 20000); // sent from a queue
        // After the hand-over the start component is gone, and no message box was shown on the
        // way.
        Assert.False(start.IsAlive());
        Assert.Null(_box.Info);

        // The console code is never written to the log; only whether the console is unlocked.
        CSingleton<LogService>.getInstance().writeToFile();
        Assert.DoesNotContain(CoreFixture.SampleConsoleCode, File.ReadAllText(GlobalPath.PATH_LOG_FILE));
    }

    [Fact]
    public void A_start_zip_failing_its_MD5_shows_the_box_installs_nothing_of_it_and_the_retry_after_the_mend_completes()
    {
        // start_12.zip on the server no longer matches the MD5 that the version list gives.
        var zip = Path.Combine(_server.Root, "start_12.zip");
        var good = File.ReadAllBytes(zip);
        var bad = (byte[])good.Clone();
        // Flips one byte in the middle and keeps the length, so the file's size cannot give the
        // damage away.
        bad[bad.Length / 2] ^= 0xFF;
        File.WriteAllBytes(zip, bad);
        new SceneObject(CGameStart.ObjectName).Add<CGameStart>();

        // Revision 11 is whole once the step to 12 begins.
        FrameRunner.Until(_core.Clock, () => _activity.Calls.Contains("sendCheckPointByOrv:3.6.2:start:12"), maxFrames: 30000);
        var before = InstalledFiles();
        FrameRunner.Until(_core.Clock, () => _box.Info != null, maxFrames: 30000);

        Assert.Equal("network error", _box.Info);
        Assert.Null(CMainwork.Current);
        // The version file must still name the last revision that was installed whole, for the
        // retry goes on from there.
        Assert.Equal("11", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "start_version")).Trim());
        var after = InstalledFiles();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        // Compares contents as well as names: a patch half applied before the checksum failed
        // would show here.
        Assert.All(before, f => Assert.True(f.Value.AsSpan().SequenceEqual(after[f.Key]), f.Key + " changed"));
        // The folder must hold revision 11's tree and the version file, with no leftover of the
        // damaged zip.
        Assert.Equal(_revisions.Trees[11].Keys.Append("start_version").Order(), after.Keys.Order());

        // The server is mended; the box's button runs the installation again, which finishes the road.
        File.WriteAllBytes(zip, good);
        // Cleared before the button is pressed, so that the null check at the end proves that no
        // second box came up.
        _box.Info = null;
        _box.Button!();
        FrameRunner.Until(_core.Clock, () => CMainwork.Current != null, maxFrames: 30000);
        Assert.Equal("12", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "start_version")).Trim());
        Assert.Null(_box.Info);
    }

    [Fact]
    public void An_install_cut_off_before_its_version_file_is_made_again_and_the_update_completes()
    {
        // A first install interrupted early leaves an empty "StartScript" and no "start_version":
        // revision 11 patches one of its files, so skipping start.zip would fail at every retry.
        Directory.CreateDirectory(Path.Combine(GlobalPath.FILE_PATH, "StartScript"));
        new SceneObject(CGameStart.ObjectName).Add<CGameStart>();
        // Waits for either outcome, so a failure ends the wait at once and the next assert shows
        // the box text.
        FrameRunner.Until(_core.Clock, () => CMainwork.Current != null || _box.Info != null, maxFrames: 30000);

        Assert.Null(_box.Info);
        Assert.Equal("12", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "start_version")).Trim());
        // A plain first start reports this point as well, so the packaged scripts were installed
        // although the folder was already there.
        Assert.Contains("3.4.1", CheckPoints());
    }

    [Fact]
    public void Reinstall_called_by_the_start_script_runs_the_next_frame_after_the_calls_it_queued()
    {
        // Replaces the package made during set-up. On GAME_START the script first queues a call
        // and then asks for a reinstall, which fixes the order checked below.
        BuildPackage("""
            function Execute_eventDispatch(event, param)
              if event == "GAME_START" then
                print("start script", event)
                CGameStart.getInstance():asyncCallLua("AFTER", "queued")
                CGameStart.getInstance():reinstall()
              elseif event == "AFTER" then
                print("after", param)
              end
            end
            """);
        new SceneObject(CGameStart.ObjectName).Add<CGameStart>();
        static bool Started(string line) => line.StartsWith("LUA: start script\tGAME_START", StringComparison.Ordinal);
        // Two start lines mean that the script ran again after the reinstall; a message box ends
        // the wait early.
        FrameRunner.Until(_core.Clock, () => _core.EngineLog.Count(Started) >= 2 || _box.Info != null, maxFrames: 30000);

        // The first state ran what it had queued, then a new one installed and started the scripts again.
        var log = _core.EngineLog.ToList();
        int first = log.FindIndex(Started), second = log.FindIndex(first + 1, Started);
        // Has to hold before the range below is taken, because a missing second line gives -1 and
        // a negative length.
        Assert.True(second > first, "the start script did not run again");
        // The queued call must run between the two starts, that is, in the first script state and
        // not in its successor.
        Assert.Contains(log.GetRange(first, second - first), l => l.StartsWith("LUA: after\tqueued", StringComparison.Ordinal));
        Assert.Null(_box.Info);
        // Stack-trace lines start with "at " and may have "Exception" in a method name, so they
        // are not counted as errors.
        var thrown = log.FindIndex(l => l.Contains("Exception", StringComparison.Ordinal) && !l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        // On failure it quotes up to eight lines before the exception, then the exception line
        // itself.
        Assert.True(thrown < 0, thrown < 0 ? "" : string.Join("\n", log.Skip(Math.Max(0, thrown - 8)).Take(9)));
    }

    // The files the installs put into the data folder, by path with "/": the logs, settings and cache left out.
    private static Dictionary<string, byte[]> InstalledFiles()
    {
        var root = GlobalPath.FILE_PATH;
        var skip = new[] { "msg.log", "msg.log.swp", "user_setting", "process.log", "servant.log" };
        return Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !skip.Contains(f) && !f.StartsWith("cache/", StringComparison.Ordinal))
            .ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(root, f)));
    }

    /// <summary>
    /// Three failures and one success make 4 requests. A bad return code or an empty answer counts
    /// as a failure although the server replied, and after 11 of them the start-up gives up.
    /// </summary>
    [Theory]
    [InlineData(3, "answer", 4)]
    [InlineData(0, "retcode", 11)]
    [InlineData(0, "empty", 11)]
    public void The_configuration_request_is_repeated_until_it_succeeds_or_eleven_failed(int failures, string answer, int requests)
    {
        _server.Http.ClientConf.FailuresLeft = failures;
        _server.Http.ClientConf.AnswerRetcode = answer == "retcode";
        _server.Http.ClientConf.AnswerEmpty = answer == "empty";
        var start = new SceneObject(CGameStart.ObjectName).Add<CGameStart>();
        if (answer != "answer")
        {
            FrameRunner.Until(_core.Clock, () => _box.Info != null, maxFrames: 30000);
            Assert.Equal("error", _box.Info);
            Assert.Equal(requests, _server.Http.ClientConf.Requests);
            Assert.Equal(11, start.TryTimes);
            // The box's only way on is to quit: pressing it must reach the platform as onSDKQuit
            // with "true".
            _box.Button!();
            FrameRunner.Until(_core.Clock, () => _activity.Calls.Contains("onSDKQuit:true"), maxFrames: 5000);
        }
        else
        {
            // The stored configuration turns non-empty only once a usable reply has come in.
            FrameRunner.Until(_core.Clock, () => GlobalPath.GET_CLIENT_CONF.Length > 0, maxFrames: 30000);
            Assert.Equal(requests, _server.Http.ClientConf.Requests);
            // The first request carries "test=1", the repeats an empty body.
            Assert.Equal(failures, start.TryTimes);
        }
    }

    [Fact]
    public void A_configuration_reply_to_a_start_up_gone_since_is_dropped()
    {
        // Created inactive so that it sends no request of its own, then destroyed at once; the
        // replies below arrive at a dead component.
        var start = new SceneObject(CGameStart.ObjectName, active: false).Add<CGameStart>();
        start.Owner.DestroyNow();
        GlobalPath.GET_CLIENT_CONF = "";
        start.getUrlCallBack(200, "{\"stale\":1}");
        // The failed reply matters as well as the good one: it must neither raise TryTimes nor
        // show the box.
        start.getUrlCallBack(500, "");
        Assert.Equal("", GlobalPath.GET_CLIENT_CONF);
        Assert.Equal(0, start.TryTimes);
        Assert.Null(_box.Info);
    }
}
