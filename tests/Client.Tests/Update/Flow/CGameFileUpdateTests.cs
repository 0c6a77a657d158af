/*
 * Drives CGameFileUpdate through whole updates: zips 101 to 103 are fetched from a primary or
 * backup server and installed over a base tree of revision 100. The updater, its paths, settings
 * and pinger are static, so InitializeAsync sets them up before each test and DisposeAsync puts
 * back what later tests could trip over. Tests start a loop with a callback, step frames until the
 * callback fires, then compare the installed tree, the two servers' logs and the recorded check
 * points. A second class checks how the patch list inside a zip is parsed.
 */
using System.Collections.Concurrent;
using Client.Core;
using Client.Net;
using Client.Platform;
using Client.Tests.Core;
using Client.Update;
using Revurar;
using Tavra;

namespace Client.Tests.Update;

public sealed class CGameFileUpdateTests : IAsyncLifetime
{
    private readonly CoreFixture _core = new();
    private readonly TempFolder _folder = new();
    private UpdateServer _primary = null!;
    private UpdateServer _backup = null!;
    private BaseZips _zips = null!;
    /// <summary>
    /// Check points are recorded as text, with the step number before the first colon; the tests
    /// match on that form.
    /// </summary>
    private readonly CheckPointRecorder _activity = new();
    private IPingService _previousPinger = null!;
    private CGameFileUpdate _update = null!;

    /// <summary>The backup host resolves to loopback; its server listens on another port.</summary>
    private sealed class LoopbackPings : IPingService
    {
        /// <summary>
        /// Other names resolve to no address, so the tests depend on no real name lookup through
        /// this service.
        /// </summary>
        public System.Net.IPAddress[] Resolve(string hostName) => hostName == "backup.test" ? [System.Net.IPAddress.Loopback] : [];
        public IPingProbe Send(string ip, int timeoutMs) => new Probe();

        private sealed class Probe : IPingProbe
        {
            public bool IsDone => true;
            public int Time => 1;
        }
    }

    public async Task InitializeAsync()
    {
        _primary = await UpdateServer.StartAsync();
        _backup = await UpdateServer.StartAsync();
        _zips = new BaseZips(_folder["zips"]);
        _zips.InstallBase(GlobalPath.FILE_PATH, _primary.Root, _backup.Root);
        CGameVersion.mDicUpdateFileList.Clear();
        // Entries follow the order of the zips, and tests rely on it: index 0 is 101 and index 1
        // is 102.
        CGameVersion.mDicUpdateFileList["base"] =
            [.. _zips.ZipPaths.Keys.Select(v => new Update_File_Info { version = v, file_size = 0, file_md5 = _zips.Md5(v) })];
        GlobalPath.REQ_ASSET_UPGRADE_PATH = _primary.AssetUrl;
        // The .test domain is reserved and has no public addresses, so this host is reachable only
        // through the address the pinger gives.
        GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH = "http://backup.test:" + _backup.Http.Port + "/assets/";
        // Delays of 1 to 4 ms keep a run of twenty tries short.
        GlobalPath.Settings.setInt("app settings", "UPDATE_RETRY_DELAY_MS", 1);
        GlobalPath.Settings.setInt("app settings", "UPDATE_RETRY_MAX_DELAY_MS", 4);
        // The pinger is saved before it is replaced so that DisposeAsync can restore it; clearing
        // the profiles keeps earlier ping results from being reused.
        _previousPinger = CHttpHelper.Pinger;
        CHttpHelper.Pinger = new LoopbackPings();
        CHttpHelper.ClearPingProfiles();
        _activity.Connect();
        _update = CGameFileUpdate.getInstance();
        // These fields are static and would otherwise carry an earlier test's downloader, progress
        // and speed cap into this one.
        CGameFileUpdate.downloader = null;
        CGameFileUpdate.ResetProgress();
        CGameFileUpdate._maxSpeed = -1;
        // A frame is stepped before clearing, so check points still pending from the setup do not
        // end up in the test's list.
        FrameDriver.Step();
        _activity.CheckPoints.Clear();
    }

    public async Task DisposeAsync()
    {
        // The updater is reset while the servers and folders still exist, before anything it may
        // use is taken away.
        UpdaterState.Reset();
        CHttpHelper.Pinger = _previousPinger;
        CHttpHelper.ClearPingProfiles();
        await _primary.DisposeAsync();
        await _backup.DisposeAsync();
        _folder.Dispose();
        _core.Dispose();
    }

    /// <summary>
    /// Starts the loop and steps frames until the callback replaces the marker text, which no real
    /// result equals. One further frame lets the assertions see what arrives just after the
    /// callback.
    /// </summary>
    private object? RunLoop(params string[] zips)
    {
        object? result = "no callback";
        _update.start_update_file(zips, value => result = value);
        FrameRunner.Until(_core.Clock, () => !Equals(result, "no callback"));
        FrameDriver.Step();
        return result;
    }

    /// <summary>
    /// Proves the data folder holds exactly one revision as far as the known paths go: its files
    /// match in plain form, paths found only in other revisions are absent, and the version file
    /// names it.
    /// </summary>
    private void AssertTreeIs(int revision)
    {
        var key = CSecure.getUserKey();
        foreach (var (path, bytes) in _zips.Trees[revision])
            Assert.Equal(bytes, UpdateContent.ReadPlain(Path.Combine(GlobalPath.FILE_PATH, path), UpdateContent.IsLuaFile(path), key));
        foreach (var gone in _zips.Trees.Values.SelectMany(t => t.Keys).Except(_zips.Trees[revision].Keys))
            Assert.False(File.Exists(Path.Combine(GlobalPath.FILE_PATH, gone)), gone + " should be gone");
        Assert.Equal(revision.ToString(), File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "version")));
    }

    /// <summary>
    /// Flips every bit of the middle byte. The length stays the same, so the damage shows in the
    /// MD5 and not in the size.
    /// </summary>
    private static void Corrupt(string path)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[bytes.Length / 2] ^= 0xff;
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void Three_zips_survive_a_dropped_connection_and_a_wrong_md5()
    {
        // Every reply is cut after 16 kB: only the large zip 102 is hit, and each try resumes it.
        _primary.Http.Faults.CutAfterBytes = 16000;
        // Only the primary's copy is damaged, so the backup can still supply a good 103.
        Corrupt(Path.Combine(_primary.Root, "103.zip"));

        Assert.Equal(true, RunLoop("101", "102", "103"));

        AssertTreeIs(103);
        Assert.False(Directory.Exists(GlobalPath.FILE_CACHE_PATH));
        Assert.True(_primary.Logged(l => l.StartsWith("GET /assets/102.zip", StringComparison.Ordinal) && l.Contains("Range: bytes=16000-")));
        Assert.True(_backup.Logged(l => l.StartsWith("GET /assets/103.zip", StringComparison.Ordinal)));
        // A dropped connection is retried on the same host; only the wrong MD5 sends a zip to the
        // backup.
        Assert.DoesNotContain(_backup.Log, l => l.Contains("/assets/101.zip") || l.Contains("/assets/102.zip"));
        var points = _activity.CheckPoints.Select(p => p.Split(':')[0]).ToList();
        // Step 10 marks a good download, 11 an install, 10.1 a failed try and 10.2 a wrong MD5.
        // Zip 102 fails twice and passes on the third try, which fits a size between 32,000 and
        // 48,000 bytes at 16,000 per reply.
        Assert.Equal(["9", "9.1", "9.2", "10", "11", "10.1", "10.1", "10", "11", "10.2", "10", "11", "12"], points);
        Assert.Contains(_activity.CheckPoints, p => p.StartsWith("10.2:0:0 | 103 | ", StringComparison.Ordinal) && p.EndsWith(_zips.Md5("103")));
        Assert.Equal(2f, CGameFileUpdate.zip_progress_total);
        Assert.Equal(GlobalLanguage.LAN_Start_Init, CGameFileUpdate.info_updtefile_tag);
    }

    [Fact]
    public void A_failing_zip_is_retried_with_a_pause_switches_to_the_backup_and_is_given_up_after_twenty_tries()
    {
        // The zip is missing on both hosts, so changing host cannot help and the loop has to run
        // out of tries.
        File.Delete(Path.Combine(_primary.Root, "101.zip"));
        File.Delete(Path.Combine(_backup.Root, "101.zip"));

        Assert.Equal(false, RunLoop("101"));

        // The 11 requests here and the 9 on the backup make up the twenty tries.
        Assert.Equal(11, _primary.Log.Count(l => l.Contains("/assets/101.zip")));
        Assert.Equal(9, _backup.Log.Count(l => l.Contains("/assets/101.zip")));
        Assert.Equal("13:0:" + CGameFileUpdate.UPDATE_GAVE_UP, _activity.CheckPoints.Last());
        AssertTreeIs(100);
    }

    [Fact]
    public void A_zip_the_list_gives_no_md5_is_never_downloaded()
    {
        CGameVersion.mDicUpdateFileList["base"][0] = new Update_File_Info { version = "101", file_md5 = "" };

        Assert.Equal(false, RunLoop("101"));

        Assert.DoesNotContain(_primary.Log, l => l.Contains("101.zip"));
        Assert.Equal("13:0:" + CGameFileUpdate.UPDATE_NO_MD5, _activity.CheckPoints.Last());
        AssertTreeIs(100);
    }

    [Fact]
    public void A_failed_install_ends_the_loop_before_the_next_zip()
    {
        // Zip 102 without its patch list, listed with its own MD5.
        var broken = _folder["broken.zip"];
        // The writer is disposed before the archive, as the entry must be complete before the zip
        // is closed.
        using (var zip = System.IO.Compression.ZipFile.Open(broken, System.IO.Compression.ZipArchiveMode.Create))
            using (var writer = new StreamWriter(zip.CreateEntry("other").Open())) writer.Write("no list");
        File.Copy(broken, Path.Combine(_primary.Root, "102.zip"), overwrite: true);
        // Listing the broken zip's own MD5 lets it pass the download check, so the failure has to
        // come from the install.
        CGameVersion.mDicUpdateFileList["base"][1] = new Update_File_Info { version = "102", file_md5 = Helper.GetMD5HashFromFile(broken) };

        Assert.Equal(false, RunLoop("101", "102", "103"));

        // Step 11.1 carries the install's code, and the closing step 13 repeats it as the reason
        // the loop ended.
        Assert.Contains("11.1:0:-4", _activity.CheckPoints);
        Assert.Equal("13:0:-4", _activity.CheckPoints.Last());
        Assert.DoesNotContain(_primary.Log, l => l.Contains("103.zip"));
        // Zip 101 was installed before the failure and stays; a later failure does not roll it
        // back.
        AssertTreeIs(101);
    }

    [Fact]
    public void A_stop_ends_the_loop_during_a_download_and_during_a_pause()
    {
        // At 4,000 bytes a second the large zip takes several seconds, which leaves time to stop
        // it midway.
        _primary.Http.Faults.ThrottleBytesPerSecond = 4000;
        object? result = "no callback";
        _update.start_update_file(["102"], value => result = value);
        // Progress above zero shows that the transfer has really begun, so the stop hits a
        // download and not the start of the loop.
        FrameRunner.Until(_core.Clock, () => CGameFileUpdate.Download_Progress_ZIP > 0);
        CGameFileUpdate.StopFileUpdate();
        FrameRunner.Until(_core.Clock, () => !Equals(result, "no callback"));
        Assert.Equal(false, result);
        // A stop calls back with false like a failure, but step 13 is not reported for it.
        Assert.DoesNotContain(_activity.CheckPoints, p => p.StartsWith("13:", StringComparison.Ordinal));

        // A long pause after a failure is cut short by the stop.
        _primary.Http.Faults.ThrottleBytesPerSecond = 0;
        File.Delete(Path.Combine(_primary.Root, "101.zip"));
        // The pause is now ten minutes, so finishing within the 30 seconds checked below is
        // possible only if the stop cuts it short.
        GlobalPath.Settings.setInt("app settings", "UPDATE_RETRY_DELAY_MS", 600000);
        result = "no callback";
        _update.start_update_file(["101"], value => result = value);
        // Step 10.1 is reported for the failed try, so waiting for it places the stop after the
        // failure, in the pause.
        FrameRunner.Until(_core.Clock, () => _activity.CheckPoints.Any(p => p.StartsWith("10.1:0:101 | ", StringComparison.Ordinal)));
        var started = DateTime.UtcNow;
        CGameFileUpdate.StopFileUpdate();
        FrameRunner.Until(_core.Clock, () => !Equals(result, "no callback"));
        Assert.Equal(false, result);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(30));
        Assert.DoesNotContain(_activity.CheckPoints, p => p.StartsWith("13:", StringComparison.Ordinal));
        AssertTreeIs(100);
    }

    [Fact]
    public void A_second_start_while_the_loop_runs_is_refused_at_once()
    {
        // Throttling keeps the first loop busy while the second start is made.
        _primary.Http.Faults.ThrottleBytesPerSecond = 20000;
        var results = new List<object?>();
        _update.start_update_file(["101", "102"], results.Add);
        _update.start_update_file(["101"], results.Add);
        // No frame has been stepped yet, so the refusal must come from inside the second call
        // itself; the first loop's result follows later.
        Assert.Equal([false], results);
        FrameRunner.Until(_core.Clock, () => results.Count > 1);
        FrameDriver.Step();
        Assert.Equal([false, true], results);
        // Step 9 opens a loop, so a single one proves the refused call started nothing.
        Assert.Single(_activity.CheckPoints, "9:0: ");
        AssertTreeIs(102);
    }

    [Fact]
    public void An_empty_list_ends_at_once_and_the_readers_show_no_download()
    {
        // With no downloader set, the readers must return fixed values instead of failing: -1 for
        // speed and 0 for progress.
        Assert.Equal(-1f, CGameFileUpdate.Download_Speed);
        Assert.Equal(0f, CGameFileUpdate.Download_Progress_ZIP);
        CGameFileUpdate.progress_single = 0.25f;
        Assert.Equal(0.25f, CGameFileUpdate.Single_Progress);

        Assert.Equal(true, RunLoop());

        // With no zips there is nothing to divide by, and the total still has to read as complete.
        Assert.Equal(1f, CGameFileUpdate.Total_Progress);
        Assert.Equal(GlobalLanguage.LAN_Start_Init, CGameFileUpdate.info_updtefile_tag);
        CGameFileUpdate.on_unzip_base_prgoress(5000, 5000, "x");
        CGameFileUpdate.zip_progress_handle = 0;
        Assert.True(CGameFileUpdate.Install_Progress <= 0);
    }

    [Fact]
    public void Install_zip_reports_a_missing_zip_and_a_missing_or_unreadable_patch_list()
    {
        Directory.CreateDirectory(GlobalPath.FILE_CACHE_PATH);
        // A missing zip returns -3 and leaves the cache folder standing, while a zip without a
        // patch list returns -4 and the folder is removed.
        Assert.Equal(-3, _update.install_zip(_folder["none.zip"]));
        Assert.True(Directory.Exists(GlobalPath.FILE_CACHE_PATH));

        var listless = _folder["listless.zip"];
        using (var zip = System.IO.Compression.ZipFile.Open(listless, System.IO.Compression.ZipArchiveMode.Create))
            using (var writer = new StreamWriter(zip.CreateEntry("a.txt.patch").Open())) writer.Write("x");
        Assert.Equal(-4, _update.install_zip(listless));
        Assert.False(Directory.Exists(GlobalPath.FILE_CACHE_PATH));

        // A read error (this file exists but cannot be read) counts as no list instead of ending the worker.
        Assert.Equal(1, _update.create_update_file_dic("/proc/self/mem"));
        AssertTreeIs(100);
    }

    [Fact]
    public void Files_a_failed_install_left_in_the_cache_are_not_taken_for_the_next_zip()
    {
        var plain = _folder["plain.zip"];
        using (var zip = System.IO.Compression.ZipFile.Open(plain, System.IO.Compression.ZipArchiveMode.Create))
        {
            using (var writer = new StreamWriter(zip.CreateEntry("version").Open())) writer.Write("update base 101\nA f a.txt\n");
            using (var writer = new StreamWriter(zip.CreateEntry("a.txt.patch").Open())) writer.Write("a from the plain zip");
        }
        Directory.CreateDirectory(GlobalPath.FILE_CACHE_PATH);
        // This leftover gives a.txt a hash the new file does not have; if the install believed it,
        // the check on a.txt would fail.
        File.WriteAllText(GlobalPath.FILE_CACHE_PATH + "checksums", "sha256 path before after\na.txt - " + new string('0', 64) + "\n");
        // The zip lies in the cache folder itself, so clearing leftovers must spare it until it
        // has been unpacked.
        File.Copy(plain, GlobalPath.FILE_CACHE_PATH + "plain.zip");

        Assert.Equal(0, _update.install_zip(GlobalPath.FILE_CACHE_PATH + "plain.zip"));
        Assert.Equal("a from the plain zip", File.ReadAllText(Path.Combine(GlobalPath.FILE_PATH, "a.txt")));
    }

    [Fact]
    public void A_zip_listing_a_path_outside_the_data_folder_changes_nothing()
    {
        var evil = _folder["evil.zip"];
        using (var zip = System.IO.Compression.ZipFile.Open(evil, System.IO.Compression.ZipArchiveMode.Create))
        {
            // The harmless a.txt is listed before the escaping path, so the whole list has to be
            // checked before the first file is written.
            using (var writer = new StreamWriter(zip.CreateEntry("version").Open())) writer.Write("update base 101\nA f a.txt\nA f ../escape.txt\n");
            using (var writer = new StreamWriter(zip.CreateEntry("a.txt.patch").Open())) writer.Write("changed");
            // Entry names write a path's slash as #, so this entry is the content for
            // ../escape.txt.
            using (var writer = new StreamWriter(zip.CreateEntry("..#escape.txt.patch").Open())) writer.Write("out");
        }
        Assert.Equal(CGameFile.ERRCODE_UNSAFEPATH, _update.install_zip(evil));
        Assert.False(File.Exists(Path.Combine(GlobalPath.FILE_PATH, "..", "escape.txt")));
        AssertTreeIs(100);
    }

    [Fact]
    public void A_zip_shipped_in_the_installed_package_is_installed_and_a_failure_is_reported()
    {
        _core.WritePackage(new Dictionary<string, string>
        {
            [CSecure.BuildSettingsEntry] = "[build]\nUSER_KEY=" + CoreFixture.SampleUserKey + "\n",
        });
        // Update mode adds the zip to the package just written; the archive has to be closed again
        // before the settings are reloaded from it.
        using (var package = System.IO.Compression.ZipFile.Open(_core.PackageFile, System.IO.Compression.ZipArchiveMode.Update))
            System.IO.Compression.ZipFileExtensions.CreateEntryFromFile(package, _zips.ZipPaths["101"], "assets/101.zip");
        CSecure.Reload();

        object? result = "no callback";
        _update.start_install_game("101.zip", value => result = value);
        FrameRunner.Until(_core.Clock, () => !Equals(result, "no callback"));
        // The callback can come before the last check point, so the test waits for step 6 as well
        // before comparing the sequence.
        FrameRunner.Until(_core.Clock, () => _activity.CheckPoints.Contains("6:0: "));
        Assert.Equal(true, result);
        AssertTreeIs(101);
        Assert.Equal(["3.5", "3.6", "3.7", "4", "4.11", "4.21", "5", "5.1", "6"], _activity.CheckPoints.Select(p => p.Split(':')[0]));

        // Without this clearing, the second wait for step 6 would be met at once by the first
        // run's entry.
        _activity.CheckPoints.Clear();
        result = "no callback";
        _update.start_install_game("999.zip", value => result = value);
        FrameRunner.Until(_core.Clock, () => !Equals(result, "no callback"));
        FrameRunner.Until(_core.Clock, () => _activity.CheckPoints.Contains("6:0: "));
        Assert.Equal(false, result);
        // Step 5.2 carries -3, the code install_zip gives for a missing zip; step 6 is still
        // reported after the failure.
        Assert.Contains("5.2:0:-3", _activity.CheckPoints);
    }
}

public sealed class UpdateZipPatchListTests
{
    /// <summary>
    /// The first letter for a path wins, except that a later A turns it into ADD. For D,M the first
    /// line stores DELETE and the M changes nothing; for M,A the stored MODIFY becomes ADD.
    /// </summary>
    [Theory]
    [InlineData("A,M", "ADD")]
    [InlineData("M,A", "ADD")]
    [InlineData("A,D", "ADD")]
    [InlineData("M,D", "MODIFY")]
    [InlineData("D,M", "DELETE")]
    [InlineData("X", "UNKNOW")]
    public void A_file_keeps_its_first_operation_unless_a_later_line_adds_it(string letters, string expected)
    {
        // The first line is skipped as a header, so a filler line is needed or the first operation
        // would be lost.
        var text = "header\n" + string.Join("\n", letters.Split(',').Select(l => l + " f x.txt"));
        Assert.Equal(Enum.Parse<HANDLE_TYPE>(expected), UpdateZipPatchList.Parse(text).Files["x.txt"]);
    }

    [Fact]
    public void Folder_lines_only_create_and_short_lines_and_the_header_are_skipped()
    {
        // The first line is dropped as the header although it looks like an entry. Both d lines
        // give a folder whatever their letter, and duplicates stay. Runs of spaces count as one
        // separator and a fourth word is ignored; "A f" has no path and "M q b" has an unknown
        // kind, so neither adds anything.
        var list = UpdateZipPatchList.Parse("A f skipped\r\nD d old\nA d old\nA  f   a.txt  extra\n\nA f\nM q b\n");
        Assert.Equal(["old", "old"], list.Folders);
        Assert.Equal(["a.txt"], list.Files.Keys);
        Assert.Equal(FILE_TYPE.ADD, UpdateZipPatchList.ToFileType("A"));
        // Letters are case-sensitive, so a lower-case a is not an addition.
        Assert.Equal(FILE_TYPE.UNKNOW, UpdateZipPatchList.ToFileType("a"));
    }
}
