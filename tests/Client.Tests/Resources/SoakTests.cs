/*
 * Runs long random sequences against the resource managers with real bundle files and keeps its
 * own ledger of what it was handed. Each operation either takes something, gives back an entry of
 * the ledger, runs a release pass or moves the clock; callbacks add to the same ledgers when a
 * load completes. After the loop the order matters: wait until no load is pending, give back
 * everything still listed, then alternate frames and release passes until the records can go. The
 * final counts are compared with zero, or with a baseline where the list of open handles is shared
 * by the whole process.
 */
using System.IO.Compression;
using Client.Core;
using Client.Resources;
using Tavra;
using Tavra.Tests.Content;
using Tavra.Tests.Web;

namespace Client.Tests.Resources;

/// <summary>Ten thousand random loads, parks and give-backs on real bundles (one in the data folder,
/// two streamed out of the package), then the release passes: every counter ends at zero and no
/// bundle or stream stays open.</summary>
public sealed class SoakTests : IDisposable
{
    /// <summary>
    /// The engine's bundle system replaces the fixture's stub, so loads open real bundles that
    /// AssetBundle.AllOpen can count.
    /// </summary>
    private readonly ResourceFixture f = new(bundles: new EngineBundleSystem());

    /// <summary>
    /// Sources handed out as separate scene objects. The tag is the folder of the bundle file, as
    /// in obj/obj_props.ab, and must match the paths written by the constructor.
    /// </summary>
    private static readonly (string Bundle, string Tag, string Source)[] Templates =
    [
        ("obj_props", "obj", "prop_a"), ("obj_props", "obj", "prop_b"), ("obj_props", "obj", "prop_c"),
        ("ui_main", "ui", "ui_main"), ("ui_main", "ui", "ui_panel"), ("efx", "efx", "efx_fire"), ("efx", "efx", "efx_smoke"),
    ];

    /// <summary>
    /// Sources counted as one shared asset. prop_a is in both lists, so the same template is also
    /// in use through the pool and the counter at once.
    /// </summary>
    private static readonly (string Bundle, string Tag, string Source)[] Shared =
    [
        ("ui_main", "ui", "ui_icon"), ("efx", "efx", "efx_glow"), ("obj_props", "obj", "prop_a"),
    ];

    /// <summary>
    /// Builds the three bundles before any load: obj_props goes to the data folder, ui_main and efx
    /// into the package, so both ways of finding a bundle are used. The names added here must cover
    /// the tables above.
    /// </summary>
    public SoakTests()
    {
        static string Tree(string name) => TestBundle.Template(new { name, children = new[] { new { name = "part", children = new[] { new { name = "tip" } } } } });
        // Four pixels of four bytes each make the 16 bytes of a 2 by 2 image.
        var red = TestPng.Encode(2, 2, Enumerable.Repeat(new byte[] { 255, 0, 0, 255 }, 4).SelectMany(p => p).ToArray());
        var props = new TestBundle("obj_props").Add("prop_a", "template", Tree("prop_a")).Add("prop_b", "template", Tree("prop_b")).Add("prop_c", "template", Tree("prop_c"));
        var path = GlobalPath.PATH_ASSETBUNDLE + "/obj/obj_props.ab";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, props.Build());
        var ui = new TestBundle("ui_main").Add("ui_main", "template", Tree("ui_main")).Add("ui_panel", "template", Tree("ui_panel")).Add("ui_icon", "texture", red);
        var efx = new TestBundle("efx").Add("efx_fire", "template", Tree("efx_fire")).Add("efx_smoke", "template", Tree("efx_smoke")).Add("efx_glow", "texture", red);
        // Opening a zip in Create mode fails if the file exists, so the fixture's package is
        // removed first.
        File.Delete(f.Core.PackageFile);
        using var zip = ZipFile.Open(f.Core.PackageFile, ZipArchiveMode.Create);
        foreach (var (entry, bytes) in new[] { ("assets/AssetBundles/ui/ui_main.ab", ui.Build()), ("assets/AssetBundles/efx/efx.ab", efx.Build()) })
        {
            // An archive in Create mode lets one entry be written at a time, so each stream has to
            // close before the next entry is created. The archive itself is completed when the
            // constructor ends.
            using var stream = zip.CreateEntry(entry, CompressionLevel.NoCompression).Open();
            stream.Write(bytes);
        }
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void Ten_thousand_random_operations_end_with_every_counter_at_zero_and_nothing_open()
    {
        GlobalConfigure.OPEN_STREAM_ASSET = true;
        // Both counts are process-wide, so the end is compared with the state at the start and not
        // with zero.
        int bundlesBefore = AssetBundle.AllOpen.Count, streamsBefore = ZipFileStream.OpenCount;
        // The fixed seed repeats the same picks for the same course of events. Bundle work runs on
        // the thread pool, so the frame in which a load completes can still differ between runs.
        var random = new Random(20261230);
        // Copies and uses still owed to the managers. One source may be listed several times in
        // uses, once for each use taken.
        var copies = new List<SceneObject>();
        var uses = new List<string>();
        var pool = f.Pool;
        var counter = f.Counter;
        var loader = f.Loader;
        T Pick<T>(IReadOnlyList<T> list) => list[random.Next(list.Count)];

        for (int op = 0; op < 10_000; op++)
        {
            // When a guard fails because its list is empty, the number falls through to the
            // default branch and runs a frame instead.
            switch (random.Next(12))
            {
                case 0:
                {
                    var (bundle, tag, source) = Pick(Templates);
                    // A synchronous request can come back empty; only a real copy becomes a debt.
                    if (pool.GetSync(bundle, source, tag) is { } copy) copies.Add(copy);
                    break;
                }
                case 1:
                {
                    var (bundle, tag, source) = Pick(Templates);
                    pool.GetAsync(bundle, source, tag, (o, _, _) => copies.Add((SceneObject)o!), 0, null, random.Next(6), random.Next(4) == 0);
                    break;
                }
                case 2 or 3 when copies.Count > 0:
                {
                    var copy = copies[random.Next(copies.Count)];
                    // The copy leaves the ledger before it is parked, so it cannot be given back a
                    // second time. The three ways of parking are equally likely.
                    copies.Remove(copy);
                    switch (random.Next(3))
                    {
                        case 0: pool.Add(copy); break;
                        case 1: pool.AddChangeLayer(copy); break;
                        default: pool.AddChangeScale(copy); break;
                    }
                    break;
                }
                case 4 when copies.Count > 0:
                {
                    var copy = copies[random.Next(copies.Count)];
                    copies.Remove(copy);
                    // Destroying is the other way to end a hand-out, and it must settle the books
                    // just as parking does.
                    pool.DestroyObject(copy);
                    break;
                }
                case 5:
                {
                    var (bundle, tag, source) = Pick(Shared);
                    if (counter.GetSync(bundle, source, tag) != null) uses.Add(source);
                    break;
                }
                case 6:
                {
                    var (bundle, tag, source) = Pick(Shared);
                    counter.GetAsync(bundle, source, tag, null, (a, _, _) => { if (a != null) uses.Add(source); }, 0, null, random.Next(6));
                    break;
                }
                case 7:
                {
                    var (bundle, tag, source) = Pick(Shared);
                    // The load without a callback puts nothing in uses, so the zero at the end
                    // also requires that it leaves no use behind. AddCounter is recorded only when
                    // it returns an asset.
                    if (random.Next(2) == 0) counter.GetAsync(bundle, source, tag, null, null, 0, null, random.Next(6));
                    else if (counter.AddCounter(source, (SceneObject?)null) != null) uses.Add(source);
                    break;
                }
                case 8 when uses.Count > 0:
                {
                    var source = uses[random.Next(uses.Count)];
                    uses.Remove(source);
                    counter.DelCounter(source);
                    break;
                }
                case 9:
                {
                    var (bundle, tag, source) = Pick(Templates);
                    // Nobody receives this result, so only the release passes can clear the record
                    // it creates.
                    loader.GetAssetSourceAsync(bundle, source, tag, null, null, 0, random.Next(6));
                    break;
                }
                case 10:
                    // One time in ten the clock jumps 5 to 49 seconds, so that timed releases fall
                    // due while loads and uses are still open.
                    f.Frames(1, random.Next(10) == 0 ? random.Next(5, 50) : 0.02);
                    break;
                default:
                    // About one time in four the passes run in the middle of the traffic, where
                    // they must leave alone whatever is in use or loading.
                    if (random.Next(4) == 0)
                    {
                        loader.CheckReleaseSource();
                        f.Cache.CheckRelease(false);
                    }
                    f.Frames(1);
                    break;
            }
        }

        // All four counts must reach zero before anything is returned. A callback arriving later
        // would add a copy or use that the loops below have already passed by.
        f.FramesUntil(() => loader.LoadingCount == 0 && loader.QueuedCount == 0 && pool.PendingCount == 0 && counter.LoadingCount == 0, 5000);
        foreach (var copy in copies) pool.Add(copy);
        foreach (var source in uses) counter.DelCounter(source);
        // Four rounds of 45 one-second frames give 180 seconds of virtual time. Repeating the
        // passes lets a later round take what an earlier one made releasable.
        for (int round = 0; round < 4; round++)
        {
            f.Frames(45, 1.0);
            loader.CheckReleaseSource();
            f.Cache.CheckRelease(false);
        }

        Assert.Equal(0, pool.ParkedCount);
        Assert.Equal(0, counter.Count);
        Assert.Empty(loader.dicSource);
        Assert.Empty(loader.dicInstanceObject);
        Assert.Equal(0, f.Cache.CachedCount);
        Assert.Equal(0, f.Cache.StreamCount);
        Assert.Equal(streamsBefore, ZipFileStream.OpenCount);
        Assert.Equal(bundlesBefore, AssetBundle.AllOpen.Count);

        // Releasing the modules after everything has gone must not change the open counts. The
        // fixture releases them again in Dispose, so the call has to bear repetition.
        f.Modules.Release();
        Assert.Equal(bundlesBefore, AssetBundle.AllOpen.Count);
        Assert.Equal(streamsBefore, ZipFileStream.OpenCount);
    }
    [Fact]
    public void Random_work_on_layer_b_and_the_older_manager_ends_with_every_count_at_zero_and_nothing_open()
    {
        int bundlesBefore = AssetBundle.AllOpen.Count;
        var random = new Random(20261231);
        var data = CAssetDataManager.getInstance();
        var older = CAssetBundleManager.getInstance();
        // Each source keeps one counter kind: pool copies, fresh copies, or the asset itself.
        (string Bundle, string Source)[] pooled = [("obj_props", "prop_a"), ("obj_props", "prop_b"), ("ui_main", "ui_panel"), ("efx_fire", "efx_fire")];
        (string Bundle, string Source)[] shared = [("ui_main", "ui_icon"), ("efx_glow", "efx_glow")];
        // Returning a copy to this manager takes the bundle and source names as well, so they are
        // kept beside it.
        var copies = new List<(SceneObject Copy, string Bundle, string Source)>();
        var uses = new List<(string Bundle, string Source)>();
        var clones = new List<SceneObject>();
        // A set, because a bundle loaded as static several times is still removed only once.
        var statics = new HashSet<string>();
        T Pick<T>(IReadOnlyList<T> list) => list[random.Next(list.Count)];
        // Records a copy from either a direct result or a callback and ignores anything that is
        // not a scene object. The bundle is stored as getBundleName gives it, since the give-back
        // calls are made with that name.
        void Took(object? copy, string bundle, string source)
        {
            if (copy is SceneObject obj) copies.Add((obj, CAssetDataManager.getBundleName(bundle), source));
        }

        for (int op = 0; op < 5_000; op++)
        {
            switch (random.Next(12))
            {
                case 0:
                {
                    var (bundle, source) = Pick(pooled);
                    Took(data.getOneAssetPoolSource(bundle, source, null, random.Next(6), null, false, random.Next(3) > 0, true, BundleDataType.MULTI), bundle, source);
                    break;
                }
                case 1:
                {
                    var (bundle, source) = Pick(pooled);
                    // The copy is recorded only in the callback; noting the return value too could
                    // list it twice.
                    data.getOneAssetPoolSource(bundle, source, (c, _) => Took(c, bundle, source), random.Next(6), null, true, random.Next(3) > 0, true, BundleDataType.MULTI);
                    break;
                }
                case 2:
                    // No source name is passed here, yet the copy is entered, and later returned,
                    // under the bundle's own name.
                    if (random.Next(2) == 0) Took(data.getObjectCounterSource("ui_main", null, 2, null, false, random.Next(2) == 0, true, BundleDataType.MULTI), "ui_main", "ui_main");
                    else data.getObjectCounterSource("ui_main", (c, _) => Took(c, "ui_main", "ui_main"), 2, null, true, random.Next(2) == 0, true, BundleDataType.MULTI);
                    break;
                case 3:
                {
                    var (bundle, source) = Pick(shared);
                    // The asset comes back through the ref argument and stays null when nothing
                    // was delivered, in which case no use is noted.
                    object? asset = null;
                    data.getStaticCounterSource(ref asset, bundle, source, CounterType.STATIC_COUNTER, typeof(Texture2D), null, 1, false, true, true, BundleDataType.MULTI);
                    if (asset != null) uses.Add((CAssetDataManager.getBundleName(bundle), source));
                    break;
                }
                case 4 or 5 when copies.Count > 0:
                {
                    var pick = copies[random.Next(copies.Count)];
                    copies.Remove(pick);
                    // About a quarter of the pool copies are destroyed instead of returned. Copies
                    // of ui_main are of the fresh kind and go back through unUseGameObject each
                    // time.
                    if (random.Next(4) == 0 && pick.Source != "ui_main")
                    {
                        // The manager is told first, while the copy still exists; the test then
                        // destroys the copy itself.
                        data.destroyGameObject(pick.Copy, pick.Bundle, pick.Source);
                        pick.Copy.Destroy();
                    }
                    else data.unUseGameObject(pick.Copy, pick.Bundle, pick.Source);
                    break;
                }
                case 6 when uses.Count > 0:
                {
                    var pick = uses[random.Next(uses.Count)];
                    uses.Remove(pick);
                    data.delSourceCounter(pick.Bundle, pick.Source);
                    break;
                }
                case 7:
                {
                    var (bundle, tag, source) = Pick(Templates);
                    // Only clones are kept from the callback, because the test has to destroy them
                    // itself. A result that is not a clone leaves nothing to clean up here.
                    older.loadObjectAsyn(new AssetInfo
                    {
                        name = source, path = CResourceManager.get_asset_path(bundle, tag), isClone = random.Next(2) == 0,
                        callback = a => { if (a is AssetInfo { isClone: true, data: SceneObject copy }) clones.Add(copy); },
                    }, random.Next(4) == 0);
                    break;
                }
                case 8:
                {
                    var (bundle, tag, _) = Pick(Templates);
                    bool isStatic = random.Next(3) == 0;
                    // Loading takes the asset path but removal takes the bare bundle name, so the
                    // name is what gets remembered, and only after a successful static load.
                    if (older.loadAssetBundle(CResourceManager.get_asset_path(bundle, tag), isStatic) != null && isStatic) statics.Add(bundle);
                    if (random.Next(3) == 0 && statics.Count > 0)
                    {
                        var name = statics.First();
                        statics.Remove(name);
                        older.removeStaticBundle(name, false);
                    }
                    break;
                }
                case 9:
                    // One pass is picked at random, so the three run in no fixed order between the
                    // loads.
                    switch (random.Next(3))
                    {
                        case 0: data.releaseSource(); break;
                        case 1: data.releasePool(); break;
                        default: data.releaseBundle(); break;
                    }
                    break;
                default:
                    f.Frames(1, random.Next(10) == 0 ? random.Next(1, 8) : 0.02);
                    break;
            }
        }

        // Idle means more than an empty queue: every loader is free again, finished results have
        // been delivered, and the older manager has nothing counted or running.
        f.FramesUntil(() => data.QueuedCount == 0 && data.FreeLoaderCount == data.maxLoadCount && data.FinishedCount == 0
            && older.loadCount == 0 && older.RunningCount == 0, 20000);
        f.Frames(2);
        foreach (var (copy, bundle, source) in copies) data.unUseGameObject(copy, bundle, source);
        foreach (var (bundle, source) in uses) data.delSourceCounter(bundle, source);
        // The clones belong to the test and not to a manager's count, so they are destroyed
        // directly.
        foreach (var copy in clones) copy.Destroy();
        foreach (var name in statics) older.removeStaticBundle(name, false);
        // Eight rounds of six seconds make 48 seconds. The pool pass goes first because idle
        // copies keep a source from being released, and as a trim may keep half of them, one round
        // need not be enough.
        for (int round = 0; round < 8; round++)
        {
            f.Frames(6, 1.0);
            data.releasePool();
            data.releaseBundle();
            data.releaseSource();
        }

        // The report doubles as the failure message, so a failing run names the records that are
        // left.
        Assert.True(data.getAssetDataInfo() == "", data.getAssetDataInfo());
        Assert.Equal(0, data.BundleCount);
        Assert.Equal(0, CAssetBundleManager.BufferCount);
        Assert.Equal(0, CAssetBundleManager.StaticCount);
        // The loader and its cache are cleared as well, with 45 virtual seconds between the two
        // source passes so that time limits can run out.
        f.Loader.CheckReleaseSource();
        f.Frames(45, 1.0);
        f.Loader.CheckReleaseSource();
        f.Cache.CheckRelease(false);
        Assert.Equal(0, f.Pool.ParkedCount);
        Assert.Equal(bundlesBefore, AssetBundle.AllOpen.Count);

        // The managers are singletons that outlive the test, so they are released here, and the
        // instance is freed to keep its state from the next test. The bundle count must still
        // match the baseline.
        data.release();
        older.release();
        CRootGoSingleton<CAssetDataManager>.freeInstance(true);
        Assert.Equal(bundlesBefore, AssetBundle.AllOpen.Count);
    }
}
