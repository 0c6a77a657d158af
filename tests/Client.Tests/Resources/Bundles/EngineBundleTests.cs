/*
 * Runs the cache, loader, pool and texture services on real engine bundles instead of stubs. Each
 * test builds bundle bytes with TestBundle, places them in the data folder or the package, asks
 * for objects through the upper services and then checks that bundles and streams are closed
 * again. AssetBundle.AllOpen and ZipFileStream.OpenCount are static, so they are compared with
 * values read earlier in the test.
 */
using System.IO.Compression;
using Client.Core;
using Client.Resources;
using Client.Tests.Core;
using Tavra;
using Tavra.Tests.Content;

namespace Client.Tests.Resources;

/// <summary>Layer A on the engine's own bundles: from the data folder, streamed out of the package,
/// and a texture package with its size table and package object.</summary>
public sealed class EngineBundleTests : IDisposable
{
    private readonly ResourceFixture f = new(bundles: new EngineBundleSystem());

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Four zero bytes per pixel are enough, since the tests look at the size of a texture and not
    /// at its colours.
    /// </summary>
    private static byte[] Png(int width, int height) => Tavra.Tests.Web.TestPng.Encode(width, height, new byte[width * height * 4]);

    /// <summary>
    /// Gives each template one child named "part". Finding that child in a copy proves that the
    /// template's tree was really read from the bundle.
    /// </summary>
    internal static byte[] ObjectBundle(string bundleName, params string[] templates)
    {
        var bundle = new TestBundle(bundleName);
        foreach (var name in templates)
            bundle.Add(name, "template", TestBundle.Template(new { name, children = new[] { new { name = "part" } } }));
        return bundle.Build();
    }

    private static string InDataFolder(string name, string tag, byte[] bytes)
    {
        // GetAssetPath gives the package path while the data folder has no such file, so the
        // prefix is swapped to get the matching place on disk. Once the file exists there, the
        // same lookup leads to it.
        var path = GlobalPath.GetAssetPath(name, tag).Replace(GlobalPath.PATH_ASSETBUNDLE_APK, GlobalPath.PATH_ASSETBUNDLE, StringComparison.Ordinal);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private void InPackage(params (string Entry, byte[] Bytes)[] entries)
    {
        File.Delete(f.Core.PackageFile);
        using var zip = ZipFile.Open(f.Core.PackageFile, ZipArchiveMode.Create);
        foreach (var (entry, bytes) in entries)
        {
            using var stream = zip.CreateEntry(entry, CompressionLevel.NoCompression).Open();
            stream.Write(bytes);
        }
    }

    /// <summary>
    /// The pool hands back the very copy it was given, and both requests share one open bundle.
    /// Release then goes from the top down: the idle copy dies first, then the loader drops its
    /// source, and last the cache closes the bundle.
    /// </summary>
    [Fact]
    public void Copies_of_a_data_folder_template_come_back_from_the_pool_and_everything_goes_after_the_passes()
    {
        InDataFolder("obj_tree", "obj", ObjectBundle("obj_tree", "obj_tree"));
        int open = AssetBundle.AllOpen.Count;
        var copy = f.Pool.GetSync("obj_tree", "obj_tree", "obj")!;
        Assert.NotNull(copy.Transform.FindChild("part"));
        Assert.True(copy.ActiveInTree);
        f.Pool.Add(copy);
        Assert.Same(copy, f.Pool.GetSync("obj_tree", "obj_tree", "obj"));
        f.Pool.Add(copy);
        Assert.Equal(open + 1, AssetBundle.AllOpen.Count);

        f.Frames(1, 41);
        Assert.False(copy.IsAlive());
        // The cache keeps a bundle for 20 after its last use, so the pass below would otherwise
        // find it not yet due.
        f.Wait(20);
        f.Loader.CheckReleaseSource();
        f.Cache.CheckRelease(false);
        Assert.Empty(f.Loader.dicSource);
        Assert.Equal(0, f.Cache.CachedCount);
        Assert.Equal(open, AssetBundle.AllOpen.Count);
    }

    /// <summary>
    /// The bundle reads assets from the stream on demand, so the stream has to stay open after the
    /// first asset has arrived. Closing it early would break the later request for ui_panel.
    /// Modules.Release ends both the cached bundle and its stream.
    /// </summary>
    [Fact]
    public void A_streamed_bundle_reads_its_assets_through_the_entry_stream_while_cached()
    {
        GlobalConfigure.OPEN_STREAM_ASSET = true;
        InPackage(("assets/AssetBundles/ui/ui_main.ab", ObjectBundle("ui_main", "ui_main", "ui_panel")));
        int streams = ZipFileStream.OpenCount;
        SceneObject? first = null;
        f.Pool.GetAsync("ui_main", "ui_main", "ui", (o, _, _) => first = (SceneObject?)o, 0, null, 3, false);
        f.FramesUntil(() => first != null);
        Assert.Equal(1, f.Cache.StreamCount);
        Assert.Equal(streams + 1, ZipFileStream.OpenCount);
        // A second asset of the same bundle, read later through the same stream.
        var panel = f.Pool.GetSync("ui_main", "ui_panel", "ui");
        Assert.NotNull(panel!.Transform.FindChild("part"));
        f.Modules.Release();
        Assert.Equal(streams, ZipFileStream.OpenCount);
        Assert.Equal(0, f.Cache.CachedCount);
    }

    /// <summary>
    /// Four bytes are no valid bundle, so both the direct and the callback request must end in
    /// null.
    /// </summary>
    [Fact]
    public void A_bad_bundle_loads_as_nothing_and_leaves_nothing_open()
    {
        InDataFolder("obj_bad", "obj", [1, 2, 3, 4]);
        int open = AssetBundle.AllOpen.Count;
        Assert.Null(f.Pool.GetSync("obj_bad", "obj_bad", "obj"));
        // The start value differs from null, so the wait below ends only when the callback has
        // really answered.
        object? answer = "none";
        f.Loader.GetAssetSourceAsync("obj_bad", "obj_bad", "obj", null, (a, _) => answer = a, 0, 2);
        f.FramesUntil(() => answer == null);
        Assert.Equal(open, AssetBundle.AllOpen.Count);
        Assert.Equal(0, f.Cache.CachedCount);
    }

    /// <summary>
    /// Two sources must agree. CTextureSize pairs _lstNames with _lstSizes by index, so sword is
    /// 128 by 64 and shield 32 by 32, while TexturePackage refers to the textures themselves
    /// through "$asset". An unknown name gives a zero size from the table and null from the package
    /// object.
    /// </summary>
    [Fact]
    public void A_texture_package_gives_sizes_from_its_table_and_textures_from_its_package_object()
    {
        var package = new TestBundle("tex_icons")
            .Add("sword", "texture", Png(128, 64))
            .Add("shield", "texture", Png(32, 32))
            .Add("tex_icons_size", "template", TestBundle.Template(new
            {
                name = "tex_icons_size",
                components = new[]
                {
                    new { type = "CTextureSize", values = new Dictionary<string, object> { ["_lstNames"] = new[] { "sword", "shield" }, ["_lstSizes"] = new[] { new[] { 128, 64 }, new[] { 32, 32 } } } },
                },
            }))
            .Add("tex_icons", "template", TestBundle.Template(new
            {
                name = "tex_icons",
                components = new[]
                {
                    new { type = "TexturePackage", values = new Dictionary<string, object> { ["lstTexture"] = new object[] { new Dictionary<string, string> { ["$asset"] = "sword" }, new Dictionary<string, string> { ["$asset"] = "shield" } } } },
                },
            }));
        InDataFolder("tex_icons", "tex", package.Build());

        var sizes = f.Modules.TextureSizeManager!;
        Assert.Equal(new Vector2(128, 64), sizes.GetTextureSize("tex_icons", "sword"));
        Assert.Equal(new Vector2(32, 32), sizes.GetTextureSize("tex_icons", "shield"));
        Assert.Equal(Vector2.Zero, sizes.GetTextureSize("tex_icons", "axe"));

        var holder = Assert.IsType<SceneObject>(f.Counter.GetSync("tex_icons", "tex_icons", "tex"));
        var textures = holder.Get<TexturePackage>()!;
        Assert.Equal((128, 64), (textures.getTexture("sword")!.Width, textures.getTexture("sword")!.Height));
        Assert.Null(textures.getTexture("axe"));
        Assert.Null(textures.getMaterial("any"));
        // Gives back the use that GetSync took above.
        f.Counter.DelCounter("tex_icons");
    }
}
