/*
 * Checks the updater CGameUpdate end to end against a local test server that holds the revisions
 * 10 to 12 of a package named start. InitializeAsync brings up the server, puts the package in
 * place and installs revision 10, so a test begins with 11 and 12 pending. Tests usually pass an
 * updater coroutine to Run, which drives it frame by frame and hands back what its callback
 * received, and then look at the installed tree, the recorded check points, the Lua events or the
 * server log. Paths and services are static, so DisposeAsync and some finally blocks put them
 * back. UpdateStepTests needs none of this and checks the choice of pending entries alone.
 */
using System.Collections.Concurrent;
using Client.Core;
using Client.Platform;
using Client.Script;
using Client.Tests.Core;
using Client.Update;
using Packer;
using Revurar;
using Tavra;

namespace Client.Tests.Update;

public sealed class CGameUpdateTests : IAsyncLifetime
{
    private readonly CoreFixture _core = new();
    private readonly TempFolder _folder = new();
    private UpdateServer _server = null!;
    private StartRevisions _revisions = null!;
    private readonly CheckPointRecorder _activity = new();
    private readonly RecordingLua _lua = new();
    private CGameUpdate _update = null!;

    /// <summary>
    /// Keeps the dispatched events in arrival order, as event name and parameter. Synchronous Lua
    /// calls are swallowed, so a test that looks at Events sees the asynchronous road only.
    /// </summary>
    private sealed class RecordingLua : IBaseLua
    {
        public readonly ConcurrentQueue<(string Event, object? Param)> Events = new();
        public void SyncCallLua(string f, string e, object? p, int t, bool add) { }
        public void AsyncCallEvnetDispatch(string strEvent, object? objParam, int intEventType) => Events.Enqueue((strEvent, objParam));
    }

    public async Task InitializeAsync()
    {
        // The order matters: the server must run before its Root and AssetUrl are used, and the
        // package must be in place before CSecure reloads, because the key AssertTreeIs reads
        // later has to fit these revisions.
        _server = await UpdateServer.StartAsync();
        _revisions = new StartRevisions(_folder["revisions"]);
        foreach (var file in Directory.GetFiles(_revisions.AssetsFolder)) File.Copy(file, Path.Combine(_server.Root, Path.GetFileName(file)));
        File.Copy(_revisions.PackageFile, _core.PackageFile, overwrite: true);
        CSecure.Reload();
        GlobalPath.REQ_ASSET_UPGRADE_PATH = _server.AssetUrl;
        _activity.Connect();
        _update = CGameUpdate.getInstance();
        _update.luaMgr = _lua;
        InstallRevision10();
        FrameDriver.Step();
        // Installing and the first frame may already have reported check points. Tests compare the
        // whole list, so it has to start empty.
        _activity.CheckPoints.Clear();
    }

    public async Task DisposeAsync()
    {
        // The component goes first, while the services and folders it may use still exist. The
        // server stops before the temporary folders are removed.
        CRootGoSingleton<CGameUpdate>.freeInstance(true);
        ScriptServices.Reset();
        UpdateServices.Reset();
        GlobalPath.REQ_ASSET_UPGRADE_PATH = "";
        SDKEnter.Activity = new DesktopActivity();
        await _server.DisposeAsync();
        _folder.Dispose();
        _core.Dispose();
    }

    /// <summary>
    /// Brings the data folder to revision 10 by the product's own road: unpack into the cache,
    /// install from there, then empty the cache so that no leftover zip or file is mistaken for a
    /// download.
    /// </summary>
    private void InstallRevision10()
    {
        var worker = new CGameFile();
        worker.unzipFile(_revisions.InitialZip, GlobalPath.FILE_CACHE_PATH, 2, null, null);
        var routine = worker.installPackage(GlobalPath.FILE_CACHE_PATH, GlobalPath.FILE_PATH + "/", null);
        // An iterator does its work only while it is enumerated, so this empty loop is what
        // performs the install. Without it nothing would be copied.
        while (routine.MoveNext()) { }
        CGameFile.DeletePathFolder(GlobalPath.FILE_CACHE_PATH);
        // With the version file gone the updater has to learn its starting revision from the
        // package, which is the state after a fresh install.
        File.Delete(Path.Combine(GlobalPath.FILE_PATH, "start_version"));
    }

    /// <summary>
    /// Runs a routine to its end and returns the last value given to its callback. The starting
    /// text stays if the routine ends without calling back, so a comparison with a code or a bool
    /// then fails instead of passing by chance. The extra frame at the end lets work queued for the
    /// next frame finish before the caller asserts.
    /// </summary>
    private object? Run(Func<EVENT_ELEMENT, System.Collections.IEnumerator> routine)
    {
        object? result = "no callback";
        FrameRunner.Run(_core.Clock, routine(value => result = value), _update);
        FrameDriver.Step();
        return result;
    }

    /// <summary>
    /// Compares in both directions: each file of the revision must have the right plain content,
    /// and a path known only from other revisions must be gone. Files that belong to no revision,
    /// such as start_version, are not looked at.
    /// </summary>
    private void AssertTreeIs(int revision)
    {
        var key = CSecure.getUserKey();
        // Installed Lua files are read back with the user key, so the comparison is between plain
        // bytes on both sides.
        foreach (var (path, bytes) in _revisions.Trees[revision])
            Assert.Equal(bytes, UpdateContent.ReadPlain(Path.Combine(GlobalPath.FILE_PATH, path), UpdateContent.IsLuaFile(path), key));
        foreach (var other in _revisions.Trees.Values.SelectMany(t => t.Keys).Except(_revisions.Trees[revision].Keys))
            Assert.False(File.Exists(Path.Combine(GlobalPath.FILE_PATH, other)), other + " should be gone");
    }

    [Fact]
    public void The_package_handle_a_start_gives_closes_with_the_update_component()
    {
        // The handle count is static and may not be zero here, so the test compares with the count
        // before and not with a fixed number.
        int before = ZEDuzovOZI.OpenHandleCount;
        _update.GameFile.SetApkPty(ZEDuzovOZI.qn_unzip_init(GlobalPath.PATH_DATA, GlobalPath.FILE_CACHE_PATH, "", 1024, 0));
        Assert.Equal(before + 1, ZEDuzovOZI.OpenHandleCount);
        // A restart destroys the root and everything under it, the update component too.
        _update.Owner.DestroyNow();
        Assert.Equal(before, ZEDuzovOZI.OpenHandleCount);
    }

    [Fact]
    public void The_start_package_goes_from_its_packaged_revision_to_the_last_listed_one()
    {
        Assert.Equal(true, Run(_update.GetUpdateList));
        Assert.Equal(0, Run(cb => _update.UpdatePackage("start", "start", cb)));

        AssertTreeIs(12);
        Assert.Equal("12", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "start_version")));
        Assert.Empty(Directory.GetFiles(GlobalPath.FILE_CACHE_PATH));
        // Each entry reads point:package:revision. 3.5.x comes from fetching the list, 3.6.1 opens
        // the chain, 3.6.2 to 3.6.4 repeat for each step (first 11, then 12), and 3.6.5 closes it
        // with the revision reached.
        Assert.Equal(
            ["3.5.1:0: ", "3.5.3:0: ", "3.5.4:0: ", "3.6.1:start:0", "3.6.2:start:11", "3.6.3:start:11", "3.6.4:start:11",
             "3.6.2:start:12", "3.6.3:start:12", "3.6.4:start:12", "3.6.5:start:12"],
            _activity.CheckPoints);

        _activity.CheckPoints.Clear();
        // Now 12 is installed and nothing is listed after it, so the chain only opens and closes:
        // it still answers 0, but reports no step points and does not fetch zip 12 again.
        Assert.Equal(0, Run(cb => _update.UpdatePackage("start", "start", cb)));
        Assert.Equal(["3.6.1:start:0", "3.6.5:start:12"], _activity.CheckPoints);
        Assert.Single(_server.Log, line => line.StartsWith("GET /assets/start_12.zip"));
    }

    [Fact]
    public void A_broken_download_stops_the_chain_with_its_code_and_the_next_try_goes_on()
    {
        Assert.Equal(true, Run(_update.GetUpdateList));
        var zip12 = Path.Combine(_server.Root, "start_12.zip");
        // Only zip 12 is moved away, so the chain can finish step 11 before it meets the missing
        // file.
        File.Move(zip12, zip12 + ".away");

        // The HTTP status comes back negated. start_version is written after each finished step,
        // so it says 11 here and the next try has only step 12 left.
        Assert.Equal(-404, Run(cb => _update.UpdatePackage("start", "start", cb)));
        AssertTreeIs(11);
        Assert.Equal("11", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "start_version")));
        Assert.DoesNotContain(_activity.CheckPoints, p => p.StartsWith("3.6.3:start:12") || p.StartsWith("3.6.5"));

        File.Move(zip12 + ".away", zip12);
        // Cut more often than the step continues it: the chain fails, the part is kept for the next try.
        _server.Http.Faults.CutAfterBytes = 3000;
        // One first request plus CutResumes continuations are all cut, so the step uses up its
        // tries. With CutResumes at 2, for example, three requests would be cut.
        _server.Http.Faults.CutTimes = 1 + CGameUpdate.CutResumes;
        Assert.True((int)Run(cb => _update.UpdatePackage("start", "start", cb))! < 0);
        Assert.True(File.Exists(GlobalPath.FILE_CACHE_PATH + "start_12.zip.part"), "the part is kept for the next try");
        // The earlier try against the missing zip also left a GET for start_12.zip in the log,
        // ending in 404, so those lines are not counted.
        Assert.Equal(1 + CGameUpdate.CutResumes, _server.Log.Count(line => line.StartsWith("GET /assets/start_12.zip") && !line.EndsWith("404")));
        Assert.Equal(0, Run(cb => _update.UpdatePackage("start", "start", cb)));
        // The first cut came after 3000 bytes, so a continuation asks for the rest from offset
        // 3000 instead of loading the zip from its beginning.
        Assert.True(_server.Logged(line => line.Contains("start_12.zip Range: bytes=3000-")));
        AssertTreeIs(12);
    }

    [Fact]
    public void A_cut_download_is_continued_within_the_step_and_a_bad_md5_is_passed_at_the_backup()
    {
        Assert.Equal(true, Run(_update.GetUpdateList));
        // The primary's zip 12 is corrupt, the backup holds the right one; zip 11 is cut once on the way.
        var zip12 = Path.Combine(_server.Root, "start_12.zip");
        Directory.CreateDirectory(Path.Combine(_server.Root, "backup"));
        File.Copy(zip12, Path.Combine(_server.Root, "backup", "start_12.zip"));
        var bad = File.ReadAllBytes(zip12);
        // Flipping the bits of one byte in the middle keeps the length, so a size check would
        // still pass and only the MD5 can tell the zip is wrong.
        bad[bad.Length / 2] ^= 0xFF;
        File.WriteAllBytes(zip12, bad);
        GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH = _server.AssetUrl + "backup/";
        _server.Http.Faults.CutAfterBytes = 3000;
        _server.Http.Faults.CutTimes = 1;
        try
        {
            Assert.Equal(0, Run(cb => _update.UpdatePackage("start", "start", cb)));
        }
        finally
        {
            // The backup address is static and DisposeAsync does not clear it, so it must be
            // emptied even when the assertion fails.
            GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH = "";
        }
        AssertTreeIs(12);
        Assert.True(_server.Logged(line => line.Contains(".zip Range: bytes=3000-")));
        Assert.True(_server.Logged(line => line.StartsWith("GET /assets/backup/start_12.zip")));
    }

    [Fact]
    public void Zips_that_do_not_have_the_listed_md5_are_not_installed()
    {
        // The list is parsed straight from the built text, not fetched, so the test can swap
        // single entries. Index 1 is the step to revision 11, the first one pending after 10.
        _update._disUpdatePacakge.Clear();
        VersionFiles.parseUpdateText(_revisions.VersionList, _update._disUpdatePacakge);
        var good = _update._disUpdatePacakge["start"][1];
        // The with expression makes a changed copy, so good keeps the right MD5 and can be put
        // back later.
        _update._disUpdatePacakge["start"][1] = good with { file_md5 = new string('0', 32) };
        Assert.Equal(WebDownloader.RET_MD5_MISMATCH, Run(cb => _update.UpdatePackage("start", "start", cb)));
        AssertTreeIs(10);

        // A zip already in the cache with the wrong content is deleted, so the next try fetches it anew.
        File.WriteAllText(GlobalPath.FILE_CACHE_PATH + "start_11.zip", "not the zip");
        _update._disUpdatePacakge["start"][1] = good;
        // The code tells the two cases apart: a fresh download that does not match gives
        // RET_MD5_MISMATCH, a file already in the cache gives UPDATE_BAD_MD5.
        Assert.Equal(CGameUpdate.UPDATE_BAD_MD5, Run(cb => _update.UpdatePackage("start", "start", cb)));
        Assert.False(File.Exists(GlobalPath.FILE_CACHE_PATH + "start_11.zip"));

        // A listed entry without an MD5 is refused and not installed unchecked.
        _update._disUpdatePacakge["start"][1] = good with { file_md5 = "" };
        Assert.Equal(CGameUpdate.UPDATE_BAD_MD5, Run(cb => _update.UpdatePackage("start", "start", cb)));
        // The same digits in upper case are accepted, so the comparison ignores case.
        _update._disUpdatePacakge["start"][1] = good with { file_md5 = good.file_md5.ToUpperInvariant() };
        Assert.Equal(0, Run(cb => _update.UpdatePackage("start", "start", cb)));
        AssertTreeIs(12);
    }

    /// <summary>
    /// The three lines put the bad part in the step's name, in its file name, and as a NUL
    /// character inside the name. The placeholder takes the MD5. Each must end in
    /// ERRCODE_UNSAFEPATH, whether the MD5 fits or not.
    /// </summary>
    [Theory]
    [InlineData("start-/../../../victim:x,0,{0}")]
    [InlineData("start-11:../../victim,0,{0}")]
    [InlineData("start-a\0b:x,0,{0}")]
    public void A_step_whose_name_leaves_the_cache_fails_and_touches_nothing_outside(string line)
    {
        // Both a wrong and a right MD5: the old road deleted the one and installed the other.
        var victim = Path.GetFullPath(GlobalPath.FILE_CACHE_PATH + "start_/../../../victim.zip");
        // GetFullPath has resolved the dots, so the victim lies where the first line's name would
        // lead. With a cache of /r/a/b/, the path /r/a/b/start_/../../../victim.zip becomes
        // /r/victim.zip, outside the cache.
        Directory.CreateDirectory(Path.GetDirectoryName(victim)!);
        File.Copy(Path.Combine(_server.Root, "start_11.zip"), victim, overwrite: true);
        var bytes = File.ReadAllBytes(victim);
        foreach (var md5 in new[] { new string('0', 32), WebDownloader.Md5Hex(victim) })
        {
            _update._disUpdatePacakge.Clear();
            VersionFiles.parseUpdateText("start=\n" + string.Format(line, md5) + "\n", _update._disUpdatePacakge);
            Assert.Equal(CGameFile.ERRCODE_UNSAFEPATH, Run(cb => _update.UpdatePackage("start", "start", cb)));
            Assert.Equal(bytes, File.ReadAllBytes(victim));
            AssertTreeIs(10);
        }
        // No request names the victim, so the refusal comes before any download starts.
        Assert.DoesNotContain(_server.Log, l => l.Contains("victim"));
    }

    [Fact]
    public void A_package_that_is_not_listed_or_has_no_revision_still_calls_back()
    {
        Assert.Equal(true, Run(_update.GetUpdateList));
        // An unlisted package and a listed one without entries have separate codes, and both
        // arrive through the callback. A caller waiting for an answer would otherwise hang.
        Assert.Equal(CGameUpdate.UPDATE_NO_SECTION, Run(cb => _update.UpdatePackage("main", "main", cb)));
        _update._disUpdatePacakge["main"] = [];
        Assert.Equal(CGameUpdate.UPDATE_NO_REVISION, Run(cb => _update.UpdatePackage("main", "main", cb)));
        Assert.DoesNotContain(_server.Log, line => line.Contains("main_"));

        // The list cannot be fetched from this address: the callback gets false and check point
        // 3.5.2 appears, which a successful fetch does not report.
        GlobalPath.REQ_ASSET_UPGRADE_PATH = _server.Http.Address + "nowhere/";
        Assert.Equal(false, Run(_update.GetUpdateList));
        Assert.Contains(_activity.CheckPoints, p => p.StartsWith("3.5.2:0:"));
    }

    [Fact]
    public void A_part_package_finds_its_md5_in_the_list()
    {
        Directory.CreateDirectory(_folder["a"]);
        _folder.Write("b/part.txt", "part");
        // Folder a is empty and b holds one file, so the built step carries just part.txt. The zip
        // lands in the server root, and VersionLine is the matching list entry.
        var built = UpdateBuilder.Build(_folder["a"], _folder["b"], "part_a", "3", _server.Root);
        VersionFiles.parseUpdateText("part_a=\n" + built.VersionLine + "\n", _update._disUpdatePacakge);
        Assert.Equal(WebDownloader.Md5Hex(built.ZipPath), _update._disUpdatePacakge["part_a"][0].file_md5);
        Assert.Equal("3", _update._disUpdatePacakge["part_a"][0].version);

        // Version 2 lies before the only listed entry, 3, so that one step is pending.
        File.WriteAllText(Path.Combine(GlobalPath.FILE_PATH, "part_a_version"), "2");
        Assert.Equal(0, Run(cb => _update.UpdatePackage("part_a", "part_a", cb)));
        Assert.Equal("part", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "part.txt")));
        Assert.Equal("3", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "part_a_version")));
    }

    /// <summary>
    /// Return code 1 marks a report in flight, 0 the final one and a negative value a failure. Only
    /// reports in flight may be dropped, since a lost final or failed one would leave the receiver
    /// waiting.
    /// </summary>
    [Fact]
    public void Progress_in_flight_is_thinned_while_final_and_failed_reports_always_pass()
    {
        _update.SendUpdateProgress = true;
        var receiver = _update.GetDelegate("PROGRESS");
        for (var i = 0; i < 50; i++)
        {
            receiver(1, i * 200, 0, "f", "");
            _core.Clock.Advance(0.02);
        }
        receiver(-3, 0, 0, "f", "broken");
        receiver(0, 10000, 10000, "", "");
        var events = _lua.Events.Where(e => e.Event == "PROGRESS").Select(e => (ProgressInfo)e.Param!).ToList();
        // Fifty reports 0.02 s apart cover one second of the test clock. About ten getting through
        // means roughly one per 0.1 s, and the range allows for rounding at the edges.
        Assert.InRange(events.Count(e => e.RetCode == 1), 9, 11);
        Assert.Equal([-3, 0], events.Skip(events.Count - 2).Select(e => e.RetCode));

        // UpdateFinish hands the info object back, and the next report fills and sends that same
        // object. A receiver must therefore not read an info after finishing it.
        _update.UpdateFinish(events[0]);
        receiver(0, 1, 2, "again", "");
        Assert.Same(events[0], _lua.Events.Last().Param);
        // A delegate made for an empty event name raises no PROGRESS event, and switching
        // SendUpdateProgress off silences even a receiver obtained earlier and a final report.
        // Only the "again" report adds to the count.
        _update.GetDelegate("")(0, 0, 0, "", "");
        _update.SendUpdateProgress = false;
        receiver(0, 0, 0, "", "");
        Assert.Equal(events.Count + 1, _lua.Events.Count(e => e.Event == "PROGRESS"));
    }

    /// <summary>
    /// Keeps the handlers so that a test can press the buttons itself, and joins the labels to show
    /// which of the two box forms was asked for.
    /// </summary>
    private sealed class Box : IUpdateMessageBox
    {
        public Action? Single, Left, Right;
        public string Labels = "";
        public void show(string info, string btninfo, Action onClick) { Labels = btninfo; Single = onClick; }
        public void showLR(string info, string leftBtn, string rightBtn, Action onLeft, Action onRight) { Labels = leftBtn + "|" + rightBtn; Left = onLeft; Right = onRight; }
    }

    [Fact]
    public void Message_box_answers_come_back_as_events()
    {
        var box = new Box();
        UpdateServices.MessageBox = box;
        _update.ShowMessageBos("update?", "No", "Yes", "ANSWER");
        Assert.Equal("No|Yes", box.Labels);
        box.Left!();
        box.Right!();
        // An empty left label turns the question into a box with one button, whose click counts as
        // the right one and sends true. Left sends false.
        _update.ShowMessageBos("only right", "", "OK", "ANSWER");
        Assert.Equal("OK", box.Labels);
        box.Single!();
        Assert.Equal([false, true, true], _lua.Events.Where(e => e.Event == "ANSWER").Select(e => (bool)e.Param!));
    }

    [Fact]
    public void The_client_configuration_gives_the_three_addresses()
    {
        // Besides the three addresses the text holds an unknown key, an item without an equals
        // sign and a value whose quote is never closed. The parser has to pass over these and
        // still take the addresses.
        _update.AnalyzeClientConf("{center_url=\"http://c/\",asset_url=\"http://a/\",backup_asset_url=\"http://b/\",x=\"1\",bad,short=\"}");
        Assert.Equal(["http://c/", "http://a/", "http://b/"],
            new[] { GlobalPath.REQ_CENTER_URL, GlobalPath.REQ_ASSET_UPGRADE_PATH, GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH });
        GlobalPath.REQ_CENTER_URL = GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH = "";
    }

    /// <summary>
    /// Runs is raised inside the iterator body, so it counts routines that were really stepped, not
    /// ones that were merely created.
    /// </summary>
    private sealed class StartObject : Component, IStartInstaller
    {
        public int Runs;
        public System.Collections.IEnumerator InstallStartLuaFile()
        {
            Runs++;
            yield break;
        }
    }

    [Fact]
    public void A_reinstall_empties_the_data_folder_but_the_log_and_reinstalls_at_once_or_at_the_next_start()
    {
        File.WriteAllText(Path.Combine(GlobalPath.FILE_PATH, "msg.log"), "log");
        File.WriteAllText(Path.Combine(GlobalPath.FILE_PATH, "msg.log.swp"), "swap");
        GlobalConfigure.set_value("APP_LANGUAGE", "en");

        // No start object exists yet, so the reinstall can only be noted for the next start:
        // user_setting is written with REINSTALL_GAME at 1 and HAVE_INSTALL_LUA at 0, while the
        // chosen language survives.
        _update.SetReinstall();
        Assert.Equal(["msg.log", "msg.log.swp", "user_setting"], Directory.GetFileSystemEntries(GlobalPath.FILE_PATH).Select(Path.GetFileName).Order());
        var settings = CFileTable.getFileTableAtPath(Path.Combine(GlobalPath.FILE_PATH, "user_setting"));
        Assert.Equal(("1", "0", "en"), (settings["REINSTALL_GAME"], settings["HAVE_INSTALL_LUA"], settings["APP_LANGUAGE"]));

        var start = new SceneObject("CGameStart").Add<StartObject>();
        // The first half left REINSTALL_GAME in the settings held in memory. It has to go, or the
        // last assertion could not show that an immediate reinstall sets no such mark.
        GlobalConfigure.m_dicSettingDatas.Clear();
        _update.SetReinstall();
        Assert.Equal(1, start.Runs);
        Assert.False(GlobalConfigure.m_dicSettingDatas.ContainsKey("REINSTALL_GAME"));
    }

    private sealed class MainWork : Component, IGameRestart
    {
        public int Restarts;
        public void backToStartView() => Restarts++;
    }

    private sealed class Loader : ISceneLoader
    {
        public readonly List<int> Loaded = [];
        public void LoadSceneSingle(int index) => Loaded.Add(index);
    }

    [Fact]
    public void A_restart_goes_through_the_main_work_or_loads_the_start_scene()
    {
        var loader = new Loader();
        UpdateServices.SceneLoader = loader;
        // There is no CMainwork object yet, so the restart falls back to loading scene 0. Once one
        // exists it is asked instead, and the loader's list stays at one entry.
        _update.RestartGame();
        Assert.Equal([0], loader.Loaded);
        var main = new SceneObject("CMainwork").Add<MainWork>();
        _update.RestartGame();
        Assert.Equal(1, main.Restarts);
        Assert.Single(loader.Loaded);
    }

    /// <summary>
    /// Gives answers that are finished at once: the address ending in 8 takes 20 ms and the other
    /// 30, so the quickest one is known. Any other host name resolves to no address.
    /// </summary>
    private sealed class FixedPings : Client.Net.IPingService
    {
        public System.Net.IPAddress[] Resolve(string hostName) =>
            hostName == "backup.test" ? [System.Net.IPAddress.Parse("10.0.0.7"), System.Net.IPAddress.Parse("10.0.0.8")] : [];

        public Client.Net.IPingProbe Send(string ip, int timeoutMs) => new Probe { IsDone = true, Time = ip.EndsWith('8') ? 20 : 30 };

        private sealed class Probe : Client.Net.IPingProbe
        {
            public bool IsDone { get; set; }
            public int Time { get; set; }
        }
    }

    [Fact]
    public void The_quick_address_is_measured_while_frames_go_on()
    {
        var previous = Client.Net.CHttpHelper.Pinger;
        Client.Net.CHttpHelper.Pinger = new FixedPings();
        // Remembered measurements could answer in place of the fixed pings, so they are cleared
        // here, and again afterwards so that these made-up times reach no other test.
        Client.Net.CHttpHelper.ClearPingProfiles();
        GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH = "http://backup.test/assets/";
        try
        {
            // The pings are driven by the main thread's frames: a routine that blocked it would never end.
            Assert.Equal("10.0.0.8", Run(cb => _update.GetQuickAddress("", cb)));
        }
        finally
        {
            Client.Net.CHttpHelper.Pinger = previous;
            Client.Net.CHttpHelper.ClearPingProfiles();
            GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH = "";
        }
    }

    [Fact]
    public void The_game_version_and_file_md5_reach_their_callbacks()
    {
        // Without a game_version file the callback gets an empty text. With one it gets the first
        // line, blanks included.
        Assert.Equal("", Run(_update.GetGameVersion));
        File.WriteAllText(Path.Combine(GlobalPath.FILE_PATH, "game_version"), " 1.2.3 \nrest");
        Assert.Equal(" 1.2.3 ", Run(_update.GetGameVersion));

        // This routine reports through a Lua event named by its second argument and takes no
        // callback, so it is driven directly and not through Run.
        FrameRunner.Run(_core.Clock, _update.GetMD5HashFromFile(Path.Combine(GlobalPath.FILE_PATH, "game_version"), "MD5"), _update);
        Assert.Equal(Helper.GetMD5HashFromFile(Path.Combine(GlobalPath.FILE_PATH, "game_version")), _lua.Events.Single(e => e.Event == "MD5").Param);
        // Package and revision are joined by an underscore. An empty package name leaves the
        // revision alone, without the underscore.
        Assert.Equal("start_12", CGameUpdate.getPackageName("12", "start"));
        Assert.Equal("12", CGameUpdate.getPackageName("12", ""));
        Assert.Same(_update, ScriptServices.UpdateService);
    }
}

/// <summary>
/// Checks how StepsAfter picks the pending entries, with plain lists and no server or files.
/// </summary>
public sealed class UpdateStepTests
{
    /// <summary>
    /// A listed version gives what follows it, one before the first gives the whole list, and the
    /// last or a later one gives an empty list. Version 11 between the listed 10 and 12 gives null:
    /// no step starts from it, which differs from having nothing to do.
    /// </summary>
    [Theory]
    [InlineData("10,11,12", "11", "12")]
    [InlineData("10,11,12", "9", "10,11,12")]
    [InlineData("10,11,12", "12", "")]
    [InlineData("10,11,12", "13", "")]
    [InlineData("10,12,14", "11", null)]
    [InlineData("a,b", "5", "a,b")]
    [InlineData("10,11,12", "x", "10,11,12")]
    public void The_steps_are_the_entries_after_the_installed_version(string listed, string installed, string? steps)
    {
        var entries = listed.Split(',').Select(v => new Update_File_Info { version = v }).ToList();
        // Text that is no number becomes the fallback 0, so "x" lies before 10 and all three
        // entries are pending.
        var result = CGameUpdate.StepsAfter(entries, VersionFiles.parseString(installed, 0));
        // Null is passed through because joining an empty list gives an empty text, and the two
        // results must stay distinct.
        Assert.Equal(steps, result == null ? null : string.Join(",", result.Select(e => e.version)));
    }
}
