/*
 * Drives CGameFile through whole updates: Unzipped builds an update from two small file trees and
 * unpacks it into the cache, Install steps the install routine to its end, and the tests compare
 * the reports and the data folder with what they expect. Most tests call Installed first, to give
 * the data folder an old state that the patches fit. Every MoveNext stands for one frame, so the
 * frame numbers in the reports show how the work is spread. Data and Cache lie in folders set
 * through GlobalPath, which is static, so the fixture is made anew for each test and disposed
 * after it.
 */
using System.Collections;
using System.IO.Compression;
using Client.Core;
using Client.Tests.Core;
using Client.Update;
using Packer;
using Revurar;

namespace Client.Tests.Update;

public sealed class CGameFileTests : IDisposable
{
    private readonly CoreFixture _core = new();
    private readonly TempFolder _trees = new();
    /// <summary>
    /// Ends in a slash because the tests append file names to it directly.
    /// </summary>
    private string Data => _core.DataFolder + "/";
    private string Cache => GlobalPath.FILE_CACHE_PATH;

    /// <summary>
    /// A record struct compares by value, so a whole report can be checked in one assertion. Frame
    /// counts the MoveNext calls that had returned true before the report came, so a report from
    /// the first call has frame 0.
    /// </summary>
    private readonly record struct Report(int Frame, int Code, int Total, int File, string Name, string Error);

    public void Dispose()
    {
        _trees.Dispose();
        _core.Dispose();
    }

    /// <summary>Builds the update from the old to the new tree and unzips it into the cache folder.</summary>
    private void Unzipped(Dictionary<string, string> oldTree, Dictionary<string, string> newTree, string prefix = "start", string version = "11")
    {
        // A new name for each call keeps the trees of two updates in one test apart.
        var name = Guid.NewGuid().ToString("N");
        foreach (var (path, text) in oldTree) _trees.Write(name + "/old/" + path, text);
        foreach (var (path, text) in newTree) _trees.Write(name + "/new/" + path, text);
        // An empty tree writes no file and so makes no folder, yet the builder is given both
        // paths; these two lines make sure they exist.
        Directory.CreateDirectory(_trees[name + "/old"]);
        Directory.CreateDirectory(_trees[name + "/new"]);
        var built = UpdateBuilder.Build(_trees[name + "/old"], _trees[name + "/new"], prefix, version, _trees[name + "/out"]);
        // Patches left from an earlier update would otherwise mix with the new ones.
        CGameFile.DeletePathFolder(Cache);
        var codes = new List<int>();
        new CGameFile().unzipFile(built.ZipPath, Cache, 2, (code, _, _, _, _) => codes.Add(code), null);
        Assert.Equal(0, codes[^1]);
    }

    /// <summary>Installs the tree as the old state of the data folder (scripts enciphered as installed ones are).</summary>
    private void Installed(Dictionary<string, string> tree)
    {
        // An update from an empty tree adds every file, so the old state is made by the installer
        // itself, with 10 in start_version. Updates built later default to version 11, which lets
        // a test tell the two apart.
        Unzipped([], tree, version: "10");
        Assert.Equal(0, Install(out _));
    }

    /// <summary>
    /// Runs the install to its end and returns the code of the last report, or int.MinValue if
    /// nothing was reported, so that a silent routine cannot pass for a success.
    /// </summary>
    private int Install(out List<Report> reports, string? dest = null)
    {
        // A lambda cannot capture an out parameter, so the reports are gathered in a local list
        // and handed over after the loop.
        var list = new List<Report>();
        var frame = 0;
        var routine = new CGameFile().installPackage(Cache, dest ?? Data, (c, t, f, n, e) => list.Add(new Report(frame, c, t, f, n, e)));
        while (routine.MoveNext()) frame++;
        reports = list;
        return list.Count > 0 ? list[^1].Code : int.MinValue;
    }

    /// <summary>
    /// Reads a data file back as text. Scripts are deciphered with the user key and other files are
    /// read as they are, so one call serves both kinds.
    /// </summary>
    private string Plain(string path) =>
        System.Text.Encoding.UTF8.GetString(UpdateContent.ReadPlain(Data + path, UpdateContent.IsLuaFile(path), CSecure.getUserKey())!);

    [Fact]
    public void An_update_installs_twelve_files_in_the_first_frame_then_one_a_frame()
    {
        var oldTree = Enumerable.Range(0, 15).ToDictionary(i => $"StartScript/m{i:00}.lua", i => $"return {i}");
        oldTree["data/gone.txt"] = "gone";
        oldTree["old/dir/x.txt"] = "x";
        Installed(oldTree);
        var newTree = Enumerable.Range(0, 15).ToDictionary(i => $"StartScript/m{i:00}.lua", i => $"return {i * 10 + 1}");
        newTree["data/kept.txt"] = "kept";
        for (var i = 0; i < 14; i++) newTree[$"ui/n{i:00}.ab"] = "bundle " + i;

        Unzipped(oldTree, newTree);
        Assert.Equal(0, Install(out var reports));

        // 15 modified scripts, 14 added bundles and one added file, the version file, the deleted file and
        // the file of the deleted folder: 33 entries.
        var progress = reports.Where(r => r.Code == CGameFile.ERRCODE_PROCESSING).ToList();
        // The first progress report comes after twelve entries and each later entry adds one, so
        // 33 entries give 33 - 11 = 22 reports. The first total is 12 * 10000 / 33 = 3636, in
        // ten-thousandths.
        Assert.Equal(33 - 11, progress.Count);
        Assert.Equal(12 * 10000 / 33, progress[0].Total);
        Assert.Equal(Enumerable.Range(1, progress.Count), progress.Select(r => r.Frame));
        // The closing report has a frame of its own: the 22 progress reports fall on frames 1 to
        // 22 and the end on frame 23.
        Assert.Equal(new Report(progress.Count + 1, 0, 10000, 10000, "", ""), reports[^1]);

        Assert.Equal("return 71", Plain("StartScript/m07.lua"));
        // The raw bytes on disk must differ from the script text, since installed scripts are
        // enciphered.
        Assert.NotEqual("return 71", File.ReadAllText(Data + "StartScript/m07.lua"));
        Assert.Equal("bundle 3", File.ReadAllText(Data + "ui/n03.ab"));
        Assert.False(File.Exists(Data + "data/gone.txt"));
        Assert.False(Directory.Exists(Data + "old"));
        Assert.Equal("11", File.ReadAllText(Data + "start_version"));
        Assert.Empty(Directory.GetFiles(_core.DataFolder, "*" + "~new", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_interrupted_install_runs_again_and_a_file_that_fits_neither_side_fails_it()
    {
        var oldTree = new Dictionary<string, string> { ["a.txt"] = "a1", ["b.lua"] = "return 1", ["c.txt"] = "c1" };
        Installed(oldTree);
        var newTree = new Dictionary<string, string> { ["a.txt"] = "a2", ["b.lua"] = "return 2", ["c.txt"] = "c2" };
        Unzipped(oldTree, newTree);
        // The cache files are kept in memory so that each later run can start from the same
        // complete cache, whatever the run before did to it.
        var patches = Directory.GetFiles(Cache).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);
        Assert.Equal(0, Install(out _));

        // As if the install had been cut after renaming some files: one is old again.
        File.WriteAllText(Data + "a.txt", "a1");
        File.Delete(Data + "start_version");
        foreach (var (name, bytes) in patches) File.WriteAllBytes(Cache + name, bytes);
        // The rerun meets both kinds of file: a.txt is old and gets patched, while b.lua and c.txt
        // are already new and must be accepted as they are.
        Assert.Equal(0, Install(out _));
        Assert.Equal(["a2", "return 2", "c2", "11"], new[] { "a.txt", "b.lua", "c.txt", "start_version" }.Select(Plain));

        // This text matches neither the old nor the new content, so the patch has nothing to fit;
        // the install must name the file and leave it untouched.
        File.WriteAllText(Data + "a.txt", "edited by hand");
        File.Delete(Data + "start_version");
        foreach (var (name, bytes) in patches) File.WriteAllBytes(Cache + name, bytes);
        Assert.Equal(CGameFile.ERRCODE_INSTALLFAIL, Install(out var reports));
        Assert.Equal("a.txt", reports[^1].Name);
        Assert.False(File.Exists(Data + "start_version"), "a failed install does not write the version");
        Assert.Equal("edited by hand", File.ReadAllText(Data + "a.txt"));
    }

    /// <summary>Adds lines to the unzipped patch list, after its header.</summary>
    private void ListAlso(params string[] lines)
    {
        // The cache file called version is the patch list. Its first line is the header, so new
        // entries go in at index 1.
        var list = File.ReadAllLines(Cache + "version").ToList();
        list.InsertRange(1, lines);
        File.WriteAllLines(Cache + "version", list);
    }

    [Fact]
    public void A_file_in_a_folder_the_list_does_not_name_and_a_folder_deleted_and_added_into_are_installed()
    {
        var oldTree = new Dictionary<string, string> { ["d/x.txt"] = "x" };
        Installed(oldTree);
        // This file was never part of the old tree, so no line of the list names it and only the
        // deletion of its folder can remove it.
        File.WriteAllText(Data + "d/stray.txt", "stray");
        Unzipped(oldTree, new Dictionary<string, string> { ["d/y.txt"] = "y", ["deep/er/z.txt"] = "z" });
        // The folder lines go: "deep/er" is named by no line; "d" is deleted by one and added into by another.
        var list = File.ReadAllLines(Cache + "version").Where(l => !l.Contains(" d ")).ToList();
        File.WriteAllLines(Cache + "version", list);
        // The line means delete (D), folder (d), path d. The list still adds d/y.txt, so the
        // deletion must take x.txt and stray.txt but spare the new file.
        ListAlso("D d d");

        Assert.Equal(0, Install(out _));
        Assert.Equal("y", File.ReadAllText(Data + "d/y.txt"));
        Assert.Equal("z", File.ReadAllText(Data + "deep/er/z.txt"));
        Assert.False(File.Exists(Data + "d/x.txt"));
        Assert.False(File.Exists(Data + "d/stray.txt"), "the deleted folder's other files go");
        Assert.Empty(Directory.GetFiles(_core.DataFolder, "*~new", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_refused_install_leaves_nothing_staged_and_removes_the_folders_it_made()
    {
        var oldTree = new Dictionary<string, string> { ["a.txt"] = "a1", ["z.txt"] = "z1" };
        Installed(oldTree);
        Unzipped(oldTree, new Dictionary<string, string> { ["a.txt"] = "a2", ["StartScript/sub/n.txt"] = "n", ["z.txt"] = "z2" });
        var patch = File.ReadAllBytes(Cache + "z.txt.patch");
        // Flipping the last byte spoils one patch of three, while those for a.txt and the new
        // script stay good.
        patch[^1] ^= 0xFF;
        File.WriteAllBytes(Cache + "z.txt.patch", patch);

        Assert.Equal(CGameFile.ERRCODE_INSTALLFAIL, Install(out _));
        Assert.Empty(Directory.GetFiles(_core.DataFolder, "*~new", SearchOption.AllDirectories));
        Assert.False(Directory.Exists(Data + "StartScript"), "a folder this install made and left empty");
        // One bad patch holds back the whole update: a.txt keeps its old text although its own
        // patch was good, and the version stays 10.
        Assert.Equal(["a1", "z1", "10"], new[] { "a.txt", "z.txt", "start_version" }.Select(p => File.ReadAllText(Data + p)));
    }

    [Fact]
    public void Unreadable_checksums_fail_the_install_and_missing_ones_are_logged()
    {
        var oldTree = new Dictionary<string, string> { ["a.txt"] = "a1" };
        Installed(oldTree);
        Unzipped(oldTree, new Dictionary<string, string> { ["a.txt"] = "a2" });
        var patches = Directory.GetFiles(Cache).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);
        // The bytes 0xFF and 0xFE cannot occur in UTF-8, so the file is present but unreadable,
        // which must stop the install; an absent file, tried below, only leads to a log line.
        File.WriteAllBytes(Cache + "checksums", [0x73, 0xFF, 0xFE, 0x0A]);
        Assert.Equal(CGameFile.ERRCODE_INSTALLFAIL, Install(out var reports));
        Assert.Equal("checksums", reports[^1].Name);
        Assert.Equal("a1", File.ReadAllText(Data + "a.txt"));

        // Puts the whole cache back, good checksums included, before removing just that one file.
        foreach (var (name, bytes) in patches) File.WriteAllBytes(Cache + name, bytes);
        File.Delete(Cache + "checksums");
        Assert.Equal(0, Install(out _));
        Assert.Equal("a2", File.ReadAllText(Data + "a.txt"));
        Assert.Contains(CoreFixture.TakeFileLines(), l => l.Contains("no checksums; an interrupted install of it cannot be resumed safely"));
    }

    [Fact]
    public void A_missing_cache_file_fails_the_install_and_changes_nothing()
    {
        var oldTree = new Dictionary<string, string> { ["a.txt"] = "a1", ["b.txt"] = "b1" };
        Installed(oldTree);
        Unzipped(oldTree, new Dictionary<string, string> { ["a.txt"] = "a2", ["b.txt"] = "b2" });
        File.Delete(Cache + "b.txt.patch");

        Assert.Equal(CGameFile.ERRCODE_INSTALLFAIL, Install(out _));
        // The patch for a.txt is present, yet a.txt must not change either, because the install
        // has to find a missing cache file before it replaces anything.
        Assert.Equal("a1", File.ReadAllText(Data + "a.txt"));
        Assert.Equal("10", File.ReadAllText(Data + "start_version"));
    }

    /// <summary>
    /// The rows cover a climb out with "..", the same climb written with "#" or a backslash as
    /// separator, an absolute path, and the deletion of the data folder or its parent.
    /// </summary>
    [Theory]
    [InlineData("A f ../evil.txt")]
    [InlineData("A f a#..#x")]
    [InlineData("D d ..")]
    [InlineData("D d .")]
    [InlineData("A f /etc/evil")]
    [InlineData("M f a\\..\\..\\x")]
    public void Paths_that_leave_the_destination_are_refused_before_anything_is_written(string line)
    {
        Directory.CreateDirectory(Cache);
        // The unsafe line comes last, after a valid folder and a valid file. Since neither of
        // those may appear, the whole list has to be checked before the first step is carried out.
        File.WriteAllText(Cache + "version", "update start 11\nA d fresh\nA f fine.txt\n" + line + "\n");
        File.WriteAllText(Cache + "fine.txt.patch", "fine");
        // Cache files exist under names that the unsafe lines could lead to, so a refusal does not
        // come merely from a missing patch.
        foreach (var name in new[] { "..#evil.txt.patch", "a#..#x.patch", "x.patch" }) File.WriteAllText(Cache + name, "evil");
        // Counted after the set-up, so an equal count afterwards shows that no file was added or
        // lost anywhere below the root.
        var outside = Directory.GetFiles(_core.Root, "*", SearchOption.AllDirectories).Length;

        Assert.Equal(CGameFile.ERRCODE_UNSAFEPATH, Install(out _));
        Assert.False(Directory.Exists(Data + "fresh"));
        Assert.False(File.Exists(Data + "fine.txt"));
        Assert.Equal(outside, Directory.GetFiles(_core.Root, "*", SearchOption.AllDirectories).Length);
        // The row "D d ." names the data folder itself, which must survive.
        Assert.True(Directory.Exists(_core.DataFolder));
    }

    [Fact]
    public void Only_the_listed_path_decides_what_is_a_script()
    {
        // The data folder itself lies under a path holding ".lua".
        var data = Path.Combine(_core.Root, "game.lua.d", "data");
        // If the script test looked at the full path, the folder game.lua.d would make notes.txt
        // count as a script, and its raw text would no longer read as plain.
        GlobalPath.SetBaseFolders(data, _core.PackageFile + "!assets", _core.PackageFile);
        Directory.CreateDirectory(data);
        Unzipped([], new Dictionary<string, string> { ["notes.txt"] = "plain text", ["s.lua"] = "return 5" });
        // The destination is passed in, because Data still points at the fixture's own folder.
        Assert.Equal(0, Install(out _, data + "/"));
        Assert.Equal("plain text", File.ReadAllText(Path.Combine(data, "notes.txt")));
        Assert.Equal("return 5", System.Text.Encoding.UTF8.GetString(UpdateContent.ReadPlain(Path.Combine(data, "s.lua"), true, CSecure.getUserKey())!));
    }

    [Fact]
    public void The_file_handlers_patch_add_and_delete_in_place()
    {
        Unzipped(new Dictionary<string, string> { ["m.txt"] = "old" }, new Dictionary<string, string> { ["m.txt"] = "new", ["s.lua"] = "return 1", ["p.txt"] = "plain" });
        File.WriteAllText(Data + "m.txt", "old");
        // The handlers are static and work on one file without a patch list; the calls here return
        // 0 when done, ERRCODE_INSTALLFAIL for a patch that cannot be read, and 1 for a repeated
        // add or delete or a patch that is not there.
        Assert.Equal(0, CGameFile.handle_file_modify(Cache + "m.txt.patch", Data + "m.txt"));
        Assert.Equal("new", File.ReadAllText(Data + "m.txt"));
        File.WriteAllText(Cache + "bad.patch", "not a patch");
        Assert.Equal(CGameFile.ERRCODE_INSTALLFAIL, CGameFile.handle_file_modify(Cache + "bad.patch", Data + "m.txt"));
        // A failed patch must leave the target as the last good one made it.
        Assert.Equal("new", File.ReadAllText(Data + "m.txt"));

        Assert.Equal(0, CGameFile.handle_file_add(Cache + "s.lua.patch", Data + "s.lua"));
        Assert.Equal("return 1", Plain("s.lua"));
        Assert.Equal(0, CGameFile.handle_file_add(Cache + "p.txt.patch", Data + "p.txt"));
        Assert.Equal("plain", File.ReadAllText(Data + "p.txt"));
        Assert.Equal(1, CGameFile.handle_file_add(Cache + "p.txt.patch", Data + "p.txt"));
        Assert.Equal(1, CGameFile.handle_file_modify(Cache + "none.patch", Data + "m.txt"));

        Assert.Equal(0, CGameFile.handle_file_delete(Data + "p.txt"));
        Assert.Equal(1, CGameFile.handle_file_delete(Data + "p.txt"));
    }

    [Fact]
    public void A_second_install_while_one_runs_is_refused()
    {
        // 20 files and the version file exceed the twelve entries of the first batch, so the
        // install is still under way after one MoveNext.
        Unzipped([], Enumerable.Range(0, 20).ToDictionary(i => $"f{i}.txt", i => "x"));
        var first = new CGameFile().installPackage(Cache, Data, null);
        first.MoveNext();
        Assert.Equal(CGameFile.ERRCODE_BUSY, Install(out _));
        // Running the first routine to its end frees the place for the next install.
        while (first.MoveNext()) { }
        Assert.Equal(0, Install(out _));

        // A routine that is stopped never ends: once it has been silent a while, its place is free again.
        var stopped = new CGameFile().installPackage(Cache, Data, null);
        stopped.MoveNext();
        Assert.Equal(CGameFile.ERRCODE_BUSY, Install(out _));
        // Without this step of the clock the abandoned routine would still count as running, as
        // the busy code just above shows.
        _core.Clock.Advance(5);
        Assert.Equal(0, Install(out _));
    }

    [Fact]
    public void A_patch_list_with_only_its_header_installs_nothing_and_a_missing_one_fails()
    {
        Directory.CreateDirectory(Cache);
        Assert.Equal(CGameFile.ERRCODE_NOSUCHFILE, Install(out var missing));
        // Frame 0 shows that a missing list is reported in the very first step, with no totals.
        Assert.Equal(new Report(0, -2, 0, 0, "", ""), missing[0]);
        File.WriteAllText(Cache + "version", "update start 11\n");
        Assert.Equal(0, Install(out var reports));
        // With no entries there is no progress report, just the end at a full 10000.
        Assert.Equal(new Report(1, 0, 10000, 10000, "", ""), Assert.Single(reports));
    }

    [Fact]
    public void The_installed_package_gives_one_entry_through_its_handle_and_bad_zips_report_their_codes()
    {
        _core.WritePackage(new Dictionary<string, string> { ["assets/start.zip"] = "zip bytes" });
        // The test owns this handle: the worker only borrows it through SetApkPty, and the finally
        // block closes it even if an assertion fails.
        var handle = ZEDuzovOZI.qn_unzip_init(GlobalPath.PATH_DATA, Cache, "", 1024, 1);
        try
        {
            var worker = new CGameFile();
            worker.SetApkPty(handle);
            var reports = new List<int>();
            var frames = Frames(worker.unzipPackage(GlobalPath.PATH_DATA, Cache, (c, _, _, _, _) => reports.Add(c), "assets/start.zip", 0));
            Assert.Equal(0, reports[^1]);
            // The entry assets/start.zip lands as start.zip, so the folder part of its name is
            // dropped.
            Assert.Equal("zip bytes", File.ReadAllText(Cache + "start.zip"));
            // The handle still finds the entry, so unpacking through it must not close it.
            Assert.Equal(0, ZEDuzovOZI.qn_unzip_find(handle, "assets/start.zip", 1));

            reports.Clear();
            worker.unzipFile(GlobalPath.PATH_DATA, Cache, 0, (c, _, _, _, _) => reports.Add(c), "assets/none.zip");
            Assert.Equal([CGameFile.ERRCODE_NOSUCHFILE], reports);
            reports.Clear();
            Frames(worker.unzipPackage(_core.Root + "/absent.zip", Cache, (c, _, _, _, _) => reports.Add(c), null, 2));
            // The code for an archive that cannot be opened differs from the one for an entry that
            // is not found, and each comes as the only report.
            Assert.Equal([CGameFile.ERRCODE_INITERROR], reports);

            // A zip that opens but fails inside: the frame path logs the cause too.
            var broken = _core.Root + "/broken.zip";
            using (var zip = ZipFile.Open(broken, ZipArchiveMode.Create))
            using (var entry = zip.CreateEntry("a.txt", CompressionLevel.Optimal).Open())
                entry.Write(new byte[20000].Select((_, i) => (byte)(i * 7 % 251)).ToArray());
            var bytes = File.ReadAllBytes(broken);
            // The first 60 bytes stay, which covers the fixed 30-byte local header and the 5-byte
            // name; the damage starts after them.
            for (var i = 60; i < 400; i++) bytes[i] ^= 0x5A;
            File.WriteAllBytes(broken, bytes);
            // Drops the log lines written so far, so the check below can only match one from this
            // run.
            CoreFixture.TakeFileLines();
            reports.Clear();
            Frames(worker.unzipPackage(broken, Cache, (c, _, _, _, _) => reports.Add(c), null, 2));
            Assert.Equal(CGameFile.ERRCODE_NOSUCHFILE, reports[^1]);
            Assert.Contains(CoreFixture.TakeFileLines(), l => l.Contains("unzipPackageFile error"));
        }
        finally
        {
            ZEDuzovOZI.qn_unzip_cleanup(handle);
        }
    }

    [Fact]
    public void A_whole_zip_is_unzipped_twelve_pieces_a_frame()
    {
        var zip = Path.Combine(_core.Root, "many.zip");
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
            for (var i = 0; i < 100; i++)
                using (var writer = new StreamWriter(archive.CreateEntry($"e{i}.txt").Open()))
                    writer.Write(i);
        var codes = new List<int>();
        var frames = Frames(new CGameFile().unzipPackage(zip, Cache, (c, _, _, _, _) => codes.Add(c), null, 2));
        // Eight full batches make 96 entries, each followed by a yield. The last four are unpacked
        // in the ninth MoveNext, which returns false and is not counted.
        Assert.Equal(8, frames);
        Assert.Equal(100, Directory.GetFiles(Cache).Length);
        Assert.Equal(0, codes[^1]);
    }

    [Fact]
    public async Task The_thread_variants_report_on_their_worker()
    {
        await using var server = await UpdateServer.StartAsync();
        var url = server.Put("start_11.zip", [1, 2, 3, 4]);
        // The callback runs on a worker thread, so the result crosses over in a
        // TaskCompletionSource, and the 20 s limit turns a lost report into a failure instead of a
        // hang.
        var done = new TaskCompletionSource<(int Code, string Md5)>();
        var worker = new CGameFile();
        // Code 1 is progress and is skipped; any other code ends the download. On success the name
        // argument carries the MD5 of the saved file.
        worker.downloadPackageThread(null, url, Cache, (c, _, _, n, _) => { if (c != 1) done.TrySetResult((c, n)); });
        var result = await done.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal((0, Helper.GetMD5HashFromFile(Cache + "start_11.zip")), result);

        var failed = new TaskCompletionSource<(int Code, string Md5)>();
        worker.downloadPackageThread(null, server.AssetUrl + "none.zip", Cache, (c, _, _, n, _) => { if (c != 1) failed.TrySetResult((c, n)); });
        // A failed request reports the HTTP status as its code, with an empty hash.
        Assert.Equal((404, ""), await failed.Task.WaitAsync(TimeSpan.FromSeconds(20)));

        // This empties the cache, so it has to come after the check of the downloaded file.
        Unzipped([], Enumerable.Range(0, 14).ToDictionary(i => $"t{i}.txt", i => "t" + i));
        var reports = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var installed = new TaskCompletionSource();
        // Each report is queued before the end is signalled, so the queue is complete once the
        // await returns. Progress is stored as its total and the end as its code, which gives
        // 8000, 8666, 9333, 10000 and then 0.
        worker.installPackageThread(null, Cache, Data, (c, t, _, _, _) => { reports.Enqueue(c == 1 ? t : c); if (c != 1) installed.TrySetResult(); });
        await installed.Task.WaitAsync(TimeSpan.FromSeconds(20));
        // 15 entries (14 files and the version file): progress from the 12th on, then the end.
        Assert.Equal([12 * 10000 / 15, 13 * 10000 / 15, 14 * 10000 / 15, 10000, 0], reports);
        Assert.Equal("t9", File.ReadAllText(Data + "t9.txt"));
    }

    /// <summary>
    /// Runs a routine to its end and counts its yields; the last MoveNext, which returns false, may
    /// still do work but adds nothing to the count.
    /// </summary>
    private static int Frames(IEnumerator routine)
    {
        var frames = 0;
        while (routine.MoveNext()) frames++;
        return frames;
    }
}
