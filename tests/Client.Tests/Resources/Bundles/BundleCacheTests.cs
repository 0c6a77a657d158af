/*
 * Tests the bundle cache against a stub bundle system: when a load opens a bundle, when it shares
 * one, and when bundles and package streams are let go. A test registers templates in f.Stub under
 * a key, which is the asset path for a plain load and the text of the package entry for a streamed
 * one. It then drives f.Cache and moves time with f.Wait or frames with f.Frames. f.Stub.Opens
 * counts opens over the whole test, while f.Stub.Open holds the bundles still open.
 * ZipFileStream.OpenCount is static, so tests compare it with a value read before the load.
 */
using System.IO.Compression;
using Client.Core;
using Client.Resources;
using Client.Tests.Core;
using Tavra;

namespace Client.Tests.Resources;

public sealed class BundleCacheTests : IDisposable
{
    private readonly ResourceFixture f = new();

    public void Dispose() => f.Dispose();

    private string PathOf(string name, string tag = "ui") => GlobalPath.GetAssetPath(name, tag);

    /// <summary>
    /// The stub finds a bundle by the full path the cache asks for, so name and tag must match
    /// those passed to the load. Loading a name that was not added gives null and does not raise
    /// Opens.
    /// </summary>
    private void AddBundle(string name, string tag = "ui") => f.Stub.Add(PathOf(name, tag), new StubTemplate(name + "_obj"));

    // The bytes of a package entry spell the stub's key, so a streamed load finds its bundle.
    private void WritePackage(params (string Entry, string Text)[] entries)
    {
        // ZipArchiveMode.Create refuses a file that already exists, so the old package has to go
        // first.
        File.Delete(f.Core.PackageFile);
        using var zip = ZipFile.Open(f.Core.PackageFile, ZipArchiveMode.Create);
        foreach (var (entry, text) in entries)
        {
            using var writer = new StreamWriter(zip.CreateEntry(entry).Open());
            writer.Write(text);
        }
    }

    /// <summary>
    /// The release time is the time of the latest use plus 20. Loading at 100 makes it 120, and the
    /// second use at 105 moves it to 125 without another open.
    /// </summary>
    [Fact]
    public void A_bundle_loads_once_and_every_use_pushes_its_release_time()
    {
        AddBundle("ui_main");
        f.Wait(100);
        var first = f.Cache.LoadSync("ui_main", "ui");
        Assert.NotNull(first);
        f.Wait(5);
        Assert.Same(first, f.Cache.LoadSync("ui_main", "ui"));
        Assert.Equal(1, f.Stub.Opens);
        Assert.Equal(125f, f.Cache.dicBundleReleaseTime["ui_main"], 3);
    }

    /// <summary>
    /// The limit is inclusive: a bundle loaded at 100 is due at 120, so a pass at 119.9 keeps it
    /// and a pass at 120 unloads it. The count of open stub bundles proves that it was closed and
    /// not just dropped from the cache.
    /// </summary>
    [Theory]
    [InlineData(19.9, true)]
    [InlineData(20.0, false)]
    public void A_release_pass_unloads_a_bundle_at_its_release_time_and_not_before(double later, bool kept)
    {
        AddBundle("ui_main");
        f.Wait(100);
        f.Cache.LoadSync("ui_main", "ui");
        f.Wait(later);
        f.Cache.CheckRelease(false);
        Assert.Equal(kept, f.Cache.IsCached("ui_main"));
        Assert.Equal(kept ? 1 : 0, f.Stub.Open.Count);
    }

    /// <summary>
    /// The bundle is due in both cases, so it is unloaded either way. The argument of CheckRelease
    /// decides only whether the objects loaded from it go too.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_release_pass_takes_the_objects_along_only_when_asked(bool all)
    {
        AddBundle("ui_main");
        var bundle = (StubBundles.StubBundle)f.Cache.LoadSync("ui_main", "ui")!;
        f.Wait(20);
        f.Cache.CheckRelease(all);
        Assert.True(bundle.Unloaded);
        Assert.Equal(all, bundle.UnloadedWithObjects);
    }

    /// <summary>
    /// For a cached name the callback runs inside LoadAsync, before the caller's next statement.
    /// The three extra frames show that the answer is not repeated later.
    /// </summary>
    [Fact]
    public void A_callback_load_of_a_cached_bundle_answers_once_before_returning()
    {
        AddBundle("ui_main");
        var bundle = f.Cache.LoadSync("ui_main", "ui");
        var answers = new List<(object?, object?)>();
        f.Cache.LoadAsync("ui_main", "ui", (name, b) => answers.Add((name, b)));
        Assert.Equal([("ui_main", bundle)], answers);
        f.Frames(3);
        Assert.Single(answers);
    }

    /// <summary>
    /// The callback load does not open the bundle again but waits for the routine. With OpenFrames
    /// at 3 nothing has arrived after 2 frames; by frame 6 the callback has run with null although
    /// the bundle is cached, so a caller finds it through GetAssetBundle.
    /// </summary>
    [Fact]
    public void A_callback_load_waits_for_a_routine_load_of_the_same_name_and_answers_once_with_nothing()
    {
        AddBundle("ui_main");
        f.Stub.OpenFrames = 3;
        f.Cache.StartRoutine(f.Cache.CoroutineLoadBundle("ui_main", "ui"));
        var answers = new List<(object?, object?)>();
        f.Cache.LoadAsync("ui_main", "ui", (name, b) => answers.Add((name, b)));
        f.Frames(2);
        Assert.Empty(answers);
        f.Frames(4);
        Assert.Equal([("ui_main", null)], answers);
        Assert.Equal(1, f.Stub.Opens);
        Assert.NotNull(f.Cache.GetAssetBundle("ui_main"));
    }

    [Fact]
    public void A_waiting_load_loads_for_itself_when_the_load_it_waited_for_failed()
    {
        // Nothing is registered when the routine load starts, so that load fails. The bundle is
        // added one frame later, in time for the waiting load's own attempt, which is the single
        // open counted. The callback still gets null, so success shows in IsCached.
        f.Stub.OpenFrames = 2;
        f.Cache.StartRoutine(f.Cache.CoroutineLoadBundle("ui_main", "ui"));
        object? answer = "none";
        f.Cache.LoadAsync("ui_main", "ui", (_, b) => answer = b);
        f.Frames(1);
        AddBundle("ui_main");
        f.Frames(6);
        Assert.Null(answer);
        Assert.True(f.Cache.IsCached("ui_main"));
        Assert.Equal(1, f.Stub.Opens);
    }

    [Fact]
    public void Two_routine_loads_of_one_bundle_load_it_once()
    {
        AddBundle("ui_main");
        var first = f.Cache.StartRoutine(f.Cache.CoroutineLoadBundle("ui_main", "ui"));
        var second = f.Cache.StartRoutine(f.Cache.CoroutineLoadBundle("ui_main", "ui"));
        // Both routines have to end before the counts are read, or a second open could still be on
        // its way.
        f.FramesUntil(() => first.IsDone && second.IsDone);
        Assert.Equal(1, f.Stub.Opens);
        Assert.Equal(1, f.Cache.CachedCount);
    }

    /// <summary>
    /// LoadSync does not wait for the routine under way: it opens the bundle itself and caches it,
    /// hence two opens. The routine then finds the name taken and closes its own copy, so
    /// references to the cached bundle stay valid.
    /// </summary>
    [Fact]
    public void A_load_that_ends_to_find_its_name_cached_gives_its_bundle_up()
    {
        AddBundle("ui_main");
        f.Stub.OpenFrames = 3;
        var routine = f.Cache.StartRoutine(f.Cache.CoroutineLoadBundle("ui_main", "ui"));
        var cached = f.Cache.LoadSync("ui_main", "ui");
        f.FramesUntil(() => routine.IsDone);
        Assert.Equal(2, f.Stub.Opens);
        Assert.Same(cached, f.Cache.GetAssetBundle("ui_main"));
        Assert.Single(f.Stub.Open);
    }

    /// <summary>
    /// The path prefix marks the bundle as part of the package, yet no stream is used unless
    /// OPEN_STREAM_ASSET is on.
    /// </summary>
    [Fact]
    public void Without_streaming_a_package_bundle_loads_from_its_file_path()
    {
        AddBundle("ui_main");
        Assert.StartsWith(GlobalPath.PATH_ASSETBUNDLE_APK, PathOf("ui_main"));
        var routine = f.Cache.StartRoutine(f.Cache.CoroutineLoadBundle("ui_main", "ui"));
        f.FramesUntil(() => routine.IsDone);
        Assert.True(f.Cache.IsCached("ui_main"));
        Assert.Equal(0, f.Cache.StreamCount);
    }

    [Fact]
    public void With_streaming_a_package_bundle_is_read_through_an_entry_stream_kept_open_while_cached()
    {
        GlobalConfigure.OPEN_STREAM_ASSET = true;
        WritePackage(("assets/AssetBundles/ui/ui_main.ab", "streamed ui_main"));
        f.Stub.Add("streamed ui_main", new StubTemplate("ui_main_obj"));
        int open = ZipFileStream.OpenCount;
        var routine = f.Cache.StartRoutine(f.Cache.CoroutineLoadBundle("ui_main", "ui"));
        f.FramesUntil(() => routine.IsDone);
        Assert.True(f.Cache.IsCached("ui_main"));
        Assert.Equal(1, f.Cache.StreamCount);
        Assert.Equal(open + 1, ZipFileStream.OpenCount);
        // The success line carries the same "Error:" prefix as the failure line; the words
        // "finish" and "failed" tell them apart.
        Assert.Contains("Error: Stream load finish  ui_main", CoreFixture.TakeFileLines());
        f.Cache.ReleaseOneBundle("ui_main");
        Assert.Equal(0, f.Cache.StreamCount);
        Assert.Equal(open, ZipFileStream.OpenCount);
    }

    /// <summary>
    /// The entry exists, so its stream can open, but its text matches no stub key and the bundle
    /// load fails. OpenCount must return to its starting value, since no cached bundle is left to
    /// own the stream.
    /// </summary>
    [Fact]
    public void A_streamed_load_that_fails_is_logged_and_closes_its_stream()
    {
        GlobalConfigure.OPEN_STREAM_ASSET = true;
        WritePackage(("assets/AssetBundles/ui/ui_bad.ab", "no such bundle"));
        int open = ZipFileStream.OpenCount;
        var routine = f.Cache.StartRoutine(f.Cache.CoroutineLoadBundle("ui_bad", "ui"));
        f.FramesUntil(() => routine.IsDone);
        Assert.False(f.Cache.IsCached("ui_bad"));
        Assert.Equal(open, ZipFileStream.OpenCount);
        Assert.Contains("Error: Stream load failed  ui_bad", CoreFixture.TakeFileLines());
    }

    [Fact]
    public void A_stream_load_takes_its_entry_from_the_package_base_so_renamed_bundles_are_found()
    {
        // A bundle that the file-name map stores outside "AssetBundles".
        Assert.Equal("assets/mapped/7f3a.bin", CAssetBundleDataManager.EntryName(GlobalPath.PATH_BASE_APK + "/mapped/7f3a.bin"));
        WritePackage(("assets/AssetBundles/ui/ui_main.ab", "mapped bundle"));
        f.Stub.Add("mapped bundle", new StubTemplate("x"));
        object? answer = "none";
        f.Cache.loadStreamAsync("ui_main", "ui", (_, b) => answer = b);
        // This compares references, not text. It works because equal string literals are one
        // interned object, so the loop ends as soon as the callback stores anything else, null
        // included.
        f.FramesUntil(() => answer != (object)"none");
        Assert.True(f.Cache.IsCached("ui_main"));
        Assert.Equal(1, f.Cache.StreamCount);
    }

    /// <summary>
    /// The bundle lies on disk in the data folder while the package holds only settings.ini, so
    /// there is no entry to stream. The load answers null and does not fall back to the file.
    /// </summary>
    [Fact]
    public void A_stream_load_of_a_data_folder_bundle_fails_and_leaves_nothing_open()
    {
        var file = Path.Combine(GlobalPath.PATH_ASSETBUNDLE, "ui", "ui_local.ab");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "local");
        WritePackage(("assets/settings.ini", ""));
        int open = ZipFileStream.OpenCount;
        object? answer = "none";
        f.Cache.loadStreamAsync("ui_local", "ui", (_, b) => answer = b);
        f.FramesUntil(() => answer != (object)"none");
        Assert.Null(answer);
        Assert.False(f.Cache.IsCached("ui_local"));
        Assert.Equal(open, ZipFileStream.OpenCount);
    }

    [Fact]
    public void A_cache_destroyed_during_streamed_loads_closes_their_streams()
    {
        GlobalConfigure.OPEN_STREAM_ASSET = true;
        WritePackage(("assets/AssetBundles/ui/ui_main.ab", "streamed ui_main"), ("assets/AssetBundles/ui/ui_other.ab", "streamed ui_other"));
        f.Stub.Add("streamed ui_main", new StubTemplate("ui_main_obj"));
        f.Stub.Add("streamed ui_other", new StubTemplate("ui_other_obj"));
        f.Stub.OpenFrames = 3;
        int open = ZipFileStream.OpenCount;
        f.Cache.StartRoutine(f.Cache.CoroutineLoadBundle("ui_main", "ui"));
        f.Cache.loadStreamAsync("ui_other", "ui", (_, _) => { });
        // One frame opens both streams, while OpenFrames at 3 keeps both bundles loading, so the
        // destruction hits loads in flight.
        f.Frames(1);
        Assert.Equal(open + 2, ZipFileStream.OpenCount);
        // No frame runs after this call, so the streams have to close during the destruction
        // itself and not in a later routine step.
        f.Cache.Owner.DestroyNow();
        Assert.Equal(open, ZipFileStream.OpenCount);
    }

    /// <summary>
    /// ReleaseAll also ends loads in flight. Six frames later, twice what an open takes here,
    /// nothing has slipped into the cache or stayed open. The callback of the dropped load does not
    /// run, so a caller cannot count on an answer after ReleaseAll.
    /// </summary>
    [Fact]
    public void Releasing_everything_during_a_load_leaves_no_bundle_or_stream_open()
    {
        GlobalConfigure.OPEN_STREAM_ASSET = true;
        WritePackage(("assets/AssetBundles/ui/ui_main.ab", "streamed ui_main"), ("assets/AssetBundles/ui/ui_other.ab", "streamed ui_other"));
        f.Stub.Add("streamed ui_main", new StubTemplate("ui_main_obj"));
        f.Stub.Add("streamed ui_other", new StubTemplate("ui_other_obj"));
        f.Stub.OpenFrames = 3;
        int open = ZipFileStream.OpenCount;
        f.Cache.StartRoutine(f.Cache.CoroutineLoadBundle("ui_main", "ui"));
        bool called = false;
        f.Cache.LoadAsync("ui_other", "ui", (_, _) => called = true);
        f.Frames(1);
        f.Cache.ReleaseAll();
        f.Frames(6);
        Assert.Equal(0, f.Cache.CachedCount);
        Assert.Empty(f.Stub.Open);
        Assert.Equal(open, ZipFileStream.OpenCount);
        Assert.False(called);
    }

    /// <summary>
    /// Names the cache does not know raise no error: releasing one does nothing, and getting or
    /// loading one gives null. checkFileExist answers true for a path that is not on disk, so its
    /// result does not promise that a load will succeed.
    /// </summary>
    [Fact]
    public void Small_cases_of_the_cache()
    {
        f.Cache.ReleaseOneBundle("ui_none");
        Assert.Null(f.Cache.GetAssetBundle("ui_none"));
        Assert.Null(f.Cache.LoadSync("ui_none", "ui"));
        Assert.True(f.Cache.checkFileExist("/no/such/file"));
        Assert.Equal(0, f.Stub.Opens);
    }
}
