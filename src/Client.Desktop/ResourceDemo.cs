using System.Globalization;
using System.IO.Compression;
using Client.Core;
using Client.Resources;
using Client.UI;
using Tavra;

namespace Client.Desktop;

/// <summary>
/// <c>--headless --resource-demo</c>: runs the resource modules on the installed package on a stepped
/// clock of its own (the headless loop runs on the real one). It loads every template of the sample
/// bundles through the source pool and every other asset through the source counter, half of them over
/// frames (streamed out of the package), parks and gives them back; takes one asset of each bundle
/// through layer B and each bundle into the older manager (printing both reports), lets 60 s pass
/// with the release passes, releases everything, and prints the counters of each layer after every step.
/// </summary>
internal static class ResourceDemo
{
    private const double FrameSeconds = 0.02;

    public static int Run(TextWriter output)
    {
        var clock = new VirtualTimeSource();
        Engine.Reset(clock);
        GlobalPath.SetBaseFolders(Application.DataFolder, Application.StreamingFolder, Application.PackageFile);
        // The screen and its services, without the start-up's road (no servers here).
        StartScreen.Register(Program.Title, startUp: false);
        Step(clock, 1);
        var modules = CModuleManager.getInstance();
        if (modules == null)
        {
            output.WriteLine("error: the start scene has no Root/CModuleManager");
            return 1;
        }
        CResourcePool.getInstance();
        modules.InitModule();
        // The start screen's texts ask for their font once the modules are up (this package has none):
        // those loads end before the demo's own begin, so they do not share its frames.
        var loader = CBundleSourceManager.getInstance();
        var cache = CAssetBundleDataManager.getInstance();
        Step(clock, 1);
        // The bundle work runs on the thread pool: waits are bounded by real time, not by a frame count, so a
        // busy machine only makes them longer.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (patience.Elapsed.TotalSeconds < 60 && (loader.LoadingCount > 0 || loader.QueuedCount > 0 || cache.LoadingCount > 0))
        {
            Step(clock, 1);
            Thread.Sleep(1);
        }
        GlobalConfigure.OPEN_STREAM_ASSET = true;

        var bundles = SampleBundles(Application.PackageFile);
        output.WriteLine("resource demo: package " + Application.PackageFile + ", " + bundles.Count.ToString(CultureInfo.InvariantCulture) + " bundles");
        Print(output, "started", modules);

        var pool = modules.SourcePool!;
        var counter = modules.SourceCounter!;
        var copies = new List<SceneObject>();
        var counted = new List<string>();
        int pending = 0;
        // The asset lists, read from each bundle outside the modules.
        var assets = new List<(string Bundle, string Tag, BundleAssetInfo Asset)>();
        foreach (var (name, tag) in bundles)
        {
            var bundle = AssetBundle.OpenFile(GlobalPath.GetAssetPath(name, tag));
            // Scenes load through the scene manager, not as assets.
            foreach (var asset in bundle?.Assets ?? [])
                if (asset.Kind != AssetKind.Scene) assets.Add((name, tag, asset));
            bundle?.Unload(false);
        }
        // The first asset of each bundle over frames, so the bundle opens streamed from the package;
        // the rest at once, from the cached bundles.
        foreach (var (name, tag, asset) in assets.DistinctBy(a => a.Bundle))
        {
            pending++;
            if (asset.Kind == AssetKind.Template)
                pool.GetAsync(name, asset.Name, tag, (copy, _, _) =>
                {
                    pending--;
                    if (copy is SceneObject obj) copies.Add(obj);
                }, 0, null, 3, false);
            else
                counter.GetAsync(name, asset.Name, tag, null, (source, _, _) =>
                {
                    pending--;
                    if (source != null) counted.Add(asset.Name);
                }, 0, null, 3);
        }
        // The bundle work runs on the thread pool: frames wait for it in real time too.
        patience.Restart();
        while (patience.Elapsed.TotalSeconds < 60 && pending > 0)
        {
            Step(clock, 1);
            if (pending > 0) Thread.Sleep(1);
        }
        foreach (var (name, tag, asset) in assets)
        {
            if (asset.Kind == AssetKind.Template)
            {
                if (pool.GetSync(name, asset.Name, tag) is { } copy) copies.Add(copy);
            }
            else if (counter.GetSync(name, asset.Name, tag) != null) counted.Add(asset.Name);
        }
        Print(output, "loaded", modules);

        foreach (var copy in copies) pool.Add(copy);
        foreach (var name in counted) counter.DelCounter(name);
        Print(output, "given back", modules);

        // Layer B and the older bundle manager on the same bundles: one copy or use of the first
        // asset of each bundle, and each bundle once into the older manager's buffer pool.
        var data = CAssetDataManager.getInstance();
        var older = CAssetBundleManager.getInstance();
        var layerB = new List<(SceneObject? Copy, string Bundle, string Source)>();
        foreach (var (name, tag, asset) in assets.DistinctBy(a => a.Bundle))
        {
            older.loadAssetBundle(CResourceManager.get_asset_path(name, tag), false);
            if (asset.Kind == AssetKind.Template)
                layerB.Add((data.getOneAssetPoolSource(name, asset.Name, null, 2, null, false, true, true, BundleDataType.MULTI) as SceneObject,
                    CAssetDataManager.getBundleName(name), asset.Name));
            else
            {
                object? source = null;
                data.getStaticCounterSource(ref source, name, asset.Name, CounterType.STATIC_COUNTER, null, null, 1, false, true, true, BundleDataType.MULTI);
                if (source != null) layerB.Add((null, CAssetDataManager.getBundleName(name), asset.Name));
            }
        }
        output.WriteLine("getAssetDataInfo:");
        output.Write(data.getAssetDataInfo());
        output.WriteLine("get_ab_list_info:");
        output.Write(CAssetBundleManager.get_ab_list_info());
        foreach (var (copy, bundle, source) in layerB)
        {
            if (copy != null) data.unUseGameObject(copy, bundle, source);
            else data.delSourceCounter(bundle, source);
        }

        // 60 s of frames: the pool's pass and the legacy pool's pass run from the frame tick.
        Step(clock, 60, 1.0);
        CBundleSourceManager.getInstance().CheckReleaseSource();
        CAssetBundleDataManager.getInstance().CheckRelease(false);
        for (int round = 0; round < 2; round++)
        {
            data.releasePool();
            Step(clock, 1);
            data.releaseBundle();
            data.releaseSource();
        }
        Print(output, "60 s later, release passes run", modules);

        modules.Release();
        data.release();
        older.release();
        CResourcePool.getInstance().release();
        Step(clock, 1);
        Print(output, "released", modules);
        return 0;
    }

    private static void Step(VirtualTimeSource clock, int frames, double seconds = FrameSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(seconds);
            FrameDriver.Step();
        }
    }

    // The bundles of the package: "AssetBundles/<tag>/<name>.ab" and, for names without a tag
    // folder, "AssetBundles/<name>.ab".
    private static List<(string Name, string Tag)> SampleBundles(string package)
    {
        var found = new List<(string, string)>();
        if (!File.Exists(package)) return found;
        using var zip = ZipFile.OpenRead(package);
        foreach (var entry in zip.Entries)
        {
            var parts = entry.FullName.Split('/');
            if (parts.Length < 3 || parts[0] != "assets" || parts[1] != "AssetBundles" || !entry.Name.EndsWith(".ab", StringComparison.Ordinal)) continue;
            var name = entry.Name[..^3];
            var tag = parts.Length == 4 ? parts[2] : (name.Contains('_') ? name[..name.IndexOf('_')] : name);
            found.Add((name, tag));
        }
        return found;
    }

    private static void Print(TextWriter output, string step, CModuleManager modules)
    {
        var loader = CBundleSourceManager.getInstance();
        var cache = CAssetBundleDataManager.getInstance();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{step}: loader: loaded sources {loader.dicSource.Count}, tracked copies {loader.dicInstanceObject.Count}; " +
            $"source pool: parked copies {modules.SourcePool?.ParkedCount ?? 0}; source counter: counted entries {modules.SourceCounter?.Count ?? 0}; " +
            $"legacy pool: parked copies {CResourcePool.ParkedCount}; bundle cache: cached bundles {cache.CachedCount}, open streams {cache.StreamCount}; " +
            $"layer B: bundle records {CAssetDataManager.getInstance().BundleCount}; " +
            $"older manager: buffered bundles {CAssetBundleManager.BufferCount}, static bundles {CAssetBundleManager.StaticCount}; " +
            $"engine: open bundles {AssetBundle.AllOpen.Count}"));
    }
}
