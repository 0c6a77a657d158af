using System.IO.Compression;
using Client.Core;
using Client.Resources;
using Client.Tests.Resources;
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Tests.Content;

namespace Client.Tests.UI;

/// <summary>
/// The resource layer on the engine's own bundles with a main canvas "CanvasMain" (an 800x600
/// overlay): the canvas atlases "ui_atl_item_icon" (holding the default icon and "item_icon-5") and
/// "ui_atl_hero" ("hero-1", "hero-2"), each in its bundle under the data folder, and the texture
/// package "tex_photos" ("sea" 256x128, "hill" 64x64, with its size table).
/// </summary>
internal sealed class ImageFixture : IDisposable
{
    public readonly ResourceFixture Resources = new(bundles: new EngineBundleSystem());
    public readonly CanvasRoot Canvas;

    public ImageFixture()
    {
        Application.SetScreenSize(800, 600);
        Canvas = new SceneObject("CanvasMain").Add<CanvasRoot>();
        InDataFolder("ui_item_icon", "ui", AtlasBundle("ui_item_icon", "item_icon", CImage.DefaultIcon, "item_icon-5"));
        InDataFolder("ui_hero", "ui", AtlasBundle("ui_hero", "hero", "hero-1", "hero-2"));
        InDataFolder("tex_photos", "tex", new TestBundle("tex_photos")
            .Add("sea", "texture", Png(256, 128))
            .Add("hill", "texture", Png(64, 64))
            .Add("tex_photos_size", "template", TestBundle.Template(new
            {
                name = "tex_photos_size",
                components = new[]
                {
                    new { type = "CTextureSize", values = new Dictionary<string, object> { ["_lstNames"] = new[] { "sea", "hill" }, ["_lstSizes"] = new[] { new[] { 256, 128 }, new[] { 64, 64 } } } },
                },
            }))
            .Build());
    }

    public CSourceCounter Counter => Resources.Counter;

    /// <summary>Uses counted on a source counter entry; 0 when there is no entry.</summary>
    public int Counted(string name) => Counter.dicPoolSource.TryGetValue(name, out var entry) ? (int)entry.Counter : 0;

    public static byte[] Png(int width, int height) => Tavra.Tests.Web.TestPng.Encode(width, height, new byte[width * height * 4]);

    /// <summary>A bundle with an atlas texture of 32x32 sprites, the engine atlas, and the canvas atlas
    /// template "ui_atl_KEY" whose sprite table lists them.</summary>
    public static byte[] AtlasBundle(string bundleName, string key, params string[] sprites)
    {
        var atlas = new
        {
            texture = key + "_sheet",
            pixelsPerUnit = 100,
            sprites = sprites.Select((s, i) => new { name = s, rect = new[] { i * 32, 0, 32, 32 }, pivot = new[] { 0.5, 0.5 } }),
        };
        return new TestBundle(bundleName)
            .Add(key + "_sheet", "texture", Png(32 * sprites.Length, 32))
            .Add(key, "atlas", System.Text.Json.JsonSerializer.Serialize(atlas))
            .Add("ui_atl_" + key, "template", SpriteTable("ui_atl_" + key, key, sprites.Select(s => (object?)new Dictionary<string, string> { ["$sprite"] = s, ["atlas"] = key })))
            .Build();
    }

    public static string SpriteTable(string name, string key, IEnumerable<object?> sprites) => TestBundle.Template(new
    {
        name,
        components = new[] { new { type = "CSpriteData", values = new Dictionary<string, object> { ["atlasName"] = key, ["arrSprites"] = sprites.ToArray() } } },
    });

    public string InDataFolder(string name, string tag, byte[] bytes)
    {
        var path = GlobalPath.GetAssetPath(name, tag).Replace(GlobalPath.PATH_ASSETBUNDLE_APK, GlobalPath.PATH_ASSETBUNDLE, StringComparison.Ordinal);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Puts files into the package's streaming folder ("assets/...").</summary>
    public void InPackage(params (string Entry, byte[] Bytes)[] entries)
    {
        File.Delete(Resources.Core.PackageFile);
        using var zip = ZipFile.Open(Resources.Core.PackageFile, ZipArchiveMode.Create);
        foreach (var (entry, bytes) in entries)
        {
            using var stream = zip.CreateEntry(entry, CompressionLevel.NoCompression).Open();
            stream.Write(bytes);
        }
    }

    /// <summary>A graphic of type <typeparamref name="T"/> on a 100x100 object under the main canvas, built inactive and set up before it wakes.</summary>
    public T Make<T>(string name, Action<T>? setUp = null, bool active = true) where T : Component, new()
    {
        var obj = new SceneObject(name, active: false);
        var rect = obj.Add<RectTransform>();
        rect.SetParent(Canvas.Transform, false);
        rect.SizeDelta = new Vector2(100, 100);
        var graphic = obj.Add<T>();
        setUp?.Invoke(graphic);
        obj.Active = active;
        return graphic;
    }

    public void Frames(int count) => Resources.Frames(count);

    public void FramesUntil(Func<bool> done) => Resources.FramesUntil(done);

    public void Dispose() => Resources.Dispose();
}
