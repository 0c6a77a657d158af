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
    private readonly ResourceFixture f = new(bundles: new EngineBundleSystem());

    private static readonly (string Bundle, string Tag, string Source)[] Templates =
    [
        ("obj_props", "obj", "prop_a"), ("obj_props", "obj", "prop_b"), ("obj_props", "obj", "prop_c"),
        ("ui_main", "ui", "ui_main"), ("ui_main", "ui", "ui_panel"), ("efx", "efx", "efx_fire"), ("efx", "efx", "efx_smoke"),
    ];

    private static readonly (string Bundle, string Tag, string Source)[] Shared =
    [
        ("ui_main", "ui", "ui_icon"), ("efx", "efx", "efx_glow"), ("obj_props", "obj", "prop_a"),
    ];

    public SoakTests()
    {
        static string Tree(string name) => TestBundle.Template(new { name, children = new[] { new { name = "part", children = new[] { new { name = "tip" } } } } });
        var red = TestPng.Encode(2, 2, Enumerable.Repeat(new byte[] { 255, 0, 0, 255 }, 4).SelectMany(p => p).ToArray());
        var props = new TestBundle("obj_props").Add("prop_a", "template", Tree("prop_a")).Add("prop_b", "template", Tree("prop_b")).Add("prop_c", "template", Tree("prop_c"));
        var path = GlobalPath.PATH_ASSETBUNDLE + "/obj/obj_props.ab";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, props.Build());
        var ui = new TestBundle("ui_main").Add("ui_main", "template", Tree("ui_main")).Add("ui_panel", "template", Tree("ui_panel")).Add("ui_icon", "texture", red);
        var efx = new TestBundle("efx").Add("efx_fire", "template", Tree("efx_fire")).Add("efx_smoke", "template", Tree("efx_smoke")).Add("efx_glow", "texture", red);
        File.Delete(f.Core.PackageFile);
        using var zip = ZipFile.Open(f.Core.PackageFile, ZipArchiveMode.Create);
        foreach (var (entry, bytes) in new[] { ("assets/AssetBundles/ui/ui_main.ab", ui.Build()), ("assets/AssetBundles/efx/efx.ab", efx.Build()) })
        {
            using var stream = zip.CreateEntry(entry, CompressionLevel.NoCompression).Open();
            stream.Write(bytes);
        }
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void Ten_thousand_random_operations_end_with_every_counter_at_zero_and_nothing_open()
    {
        GlobalConfigure.OPEN_STREAM_ASSET = true;
        int bundlesBefore = AssetBundle.AllOpen.Count, streamsBefore = ZipFileStream.OpenCount;
        var random = new Random(20261230);
        var copies = new List<SceneObject>();
        var uses = new List<string>();
        var pool = f.Pool;
        var counter = f.Counter;
        var loader = f.Loader;
        T Pick<T>(IReadOnlyList<T> list) => list[random.Next(list.Count)];

        for (int op = 0; op < 10_000; op++)
        {
            switch (random.Next(12))
            {
                case 0:
                {
                    var (bundle, tag, source) = Pick(Templates);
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
                    loader.GetAssetSourceAsync(bundle, source, tag, null, null, 0, random.Next(6));
                    break;
                }
                case 10:
                    f.Frames(1, random.Next(10) == 0 ? random.Next(5, 50) : 0.02);
                    break;
                default:
                    if (random.Next(4) == 0)
                    {
                        loader.CheckReleaseSource();
                        f.Cache.CheckRelease(false);
                    }
                    f.Frames(1);
                    break;
            }
        }

        f.FramesUntil(() => loader.LoadingCount == 0 && loader.QueuedCount == 0 && pool.PendingCount == 0 && counter.LoadingCount == 0, 5000);
        foreach (var copy in copies) pool.Add(copy);
        foreach (var source in uses) counter.DelCounter(source);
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

        f.Modules.Release();
        Assert.Equal(bundlesBefore, AssetBundle.AllOpen.Count);
        Assert.Equal(streamsBefore, ZipFileStream.OpenCount);
    }
}
