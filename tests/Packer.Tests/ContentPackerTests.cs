/*
 * Runs the packer's bundle and content commands in process and loads the results through the
 * engine, so a test covers both the writing and the reading side. Sources are written to a
 * temporary folder or taken from the repository's content folder, packed by Run, and opened with
 * AssetBundle. Engine errors logged on the way are gathered in a list that the two loading tests
 * expect to be empty at the end. Engine state is static, so it is reset before and after each
 * test.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Tavra;

namespace Packer.Tests;

public sealed class ContentPackerTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Filled by the log hook. xUnit creates a new instance of the class for each test, so messages
    /// from one test don't reach the next one's list.
    /// </summary>
    private readonly List<string> errors = [];

    public ContentPackerTests()
    {
        Engine.Reset();
        EngineLog.Output = TextWriter.Null;
        // An engine error may be logged without an exception reaching the test, so errors and
        // exceptions are collected here. Other log kinds are let through without failing a test.
        EngineLog.Hook = (text, _, kind) => { if (kind is LogKind.Error or LogKind.Exception) errors.Add(text); };
    }

    /// <summary>
    /// Calls the command entry point with string writers in place of the console and returns its
    /// exit code: 0 for success, 1 for a refused source in these tests.
    /// </summary>
    private static int Run(out string output, out string error, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = PackerCommands.Run(args, o, e);
        (output, error) = (o.ToString(), e.ToString());
        return code;
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds content/bundles, so the test does
    /// not depend on the working directory or on the depth of the build output. Reaching the root
    /// without a match throws.
    /// </summary>
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "bundles"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content/bundles above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Builds a small valid PNG with all four channels of each pixel at 200. The pixel bytes go
    /// through three steps: filter bytes are added, the rows are compressed, and the result is
    /// wrapped in chunks.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height);
        Array.Fill(texture.Pixels, (byte)200);
        // A PNG made by the engine's own decoder's counterpart is not at hand: build a stored-deflate PNG.
        using var raw = new MemoryStream();
        // PNG wants a filter byte before each row, and 0 means unfiltered. An 8 by 8 image thus
        // gives 8 rows of 1 + 32 bytes, 264 in all.
        for (int y = 0; y < height; y++) { raw.WriteByte(0); raw.Write(texture.Pixels, y * width * 4, width * 4); }
        using var zlib = new MemoryStream();
        // The stream has to be disposed before zlib is read below, because closing it writes the
        // last block and the checksum.
        using (var z = new ZLibStream(zlib, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // After the size come 8 bits per channel and colour type 6, which is RGBA and matches the
        // four bytes per pixel written above. The zeros select the standard compression and filter
        // methods and no interlacing.
        Chunk(png, "IHDR", [.. BigEndian(width), .. BigEndian(height), 8, 6, 0, 0, 0]);
        Chunk(png, "IDAT", zlib.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// PNG numbers have the highest byte first: 8 becomes 0, 0, 0, 8.
    /// </summary>
    private static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    /// <summary>
    /// The length counts the data alone, while the CRC covers the type and the data. That is why
    /// the two are joined before hashing.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        s.Write(BigEndian(data.Length));
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        s.Write(BigEndian((int)System.IO.Hashing.Crc32.HashToUInt32(typed)));
    }

    /// <summary>
    /// Packs one source of each kind and reads every one back. The twelve assets are ten files
    /// taken by their extension plus the two entries listed in bundle.json; notes.bytes appears
    /// only as the listed "clip" and adds no thirteenth.
    /// </summary>
    [Fact]
    public void Every_kind_of_asset_goes_through_the_packer_and_back()
    {
        // Entries are listed here when the extension cannot tell the kind or the file lies
        // elsewhere: a .bytes file is declared as audio, and the font is read from the system's
        // own path.
        folder.Write("src/bundle.json", JsonSerializer.Serialize(new
        {
            name = "ui_all",
            assets = new object[]
            {
                new { file = "notes.bytes", name = "clip", kind = "audio" },
                new { file = Font.System.FilePath, name = "system", kind = "font", options = new { face = 0 } },
            },
        }));
        folder.Write("src/sheet.png", Png(8, 8));
        folder.Write("src/sheet.atlas.json", """{ "texture": "sheet", "sprites": [ { "name": "all-a", "rect": [0, 0, 4, 4], "border": [1, 1, 1, 1] } ] }""");
        folder.Write("src/digits.font.json", """{ "texture": "sheet", "size": 4, "ascent": 3, "descent": 1, "lineHeight": 4, "glyphs": [ { "char": "1", "rect": [0, 0, 2, 4], "advance": 3 } ] }""");
        folder.Write("src/grey.material.json", """{ "shader": "UI/Grey", "properties": { "MainTexture": { "texture": "sheet" } } }""");
        folder.Write("src/screen.rendertexture.json", """{ "width": 32, "height": 16 }""");
        folder.Write("src/model.glb", AvatarGenerator.Write(AvatarFigures.All[0]));
        folder.Write("src/walk.anim.json", """{ "length": 1, "wrapMode": "Loop", "curves": [ { "path": "hips", "property": "rotation", "times": [0, 1], "values": [0, 0, 0, 1, 0, 0, 0, 1] } ] }""");
        folder.Write("src/notes.bytes", Tavra.Tests.Audio.TestWav.Make(Tavra.Tests.Audio.TestWav.Level(3, 0.5f)));
        folder.Write("src/readme.txt", "说明");
        // CUnknownHere stands beside a known component to show that an unfamiliar type name stops
        // neither the build nor the loading of the panel, and logs no error.
        folder.Write("src/panel.template.json", """{ "version": 1, "roots": [ { "name": "panel", "components": [ { "type": "SpriteRenderer", "values": { "Sprite": { "$sprite": "all-a", "atlas": "sheet" } } }, { "type": "CUnknownHere" } ] } ] }""");
        folder.Write("src/town.scene.json", """{ "version": 1, "roots": [ { "name": "Town" } ] }""");

        Assert.True(Run(out var output, out var error, "bundle", folder["src"], folder["out/ui_all.ab"]) == 0, error);
        Assert.Contains("bundle ui_all: 12 assets", output);
        var bundle = AssetBundle.OpenFile(folder["out/ui_all.ab"])!;
        Assert.Equal(12, bundle.Assets.Count);
        // The texture and the atlas are both called "sheet", so the requested type decides which
        // of them is returned here and on the next line.
        Assert.Equal(8, bundle.LoadAsset<Texture2D>("sheet")!.Width);
        Assert.Equal(new Vector4(1, 1, 1, 1), bundle.LoadAsset<SpriteAtlas>("sheet")!.GetSprite("all-a")!.Border);
        Assert.True(((Font)bundle.LoadAsset("digits", AssetKind.Font)!).IsBitmap);
        Assert.True(bundle.LoadAsset<Font>("system")!.HasGlyph('中'));
        // Checks identity, not equality: the material must refer to the very texture object the
        // bundle hands out, not to a second copy.
        Assert.Same(bundle.LoadAsset("sheet", AssetKind.Texture), bundle.LoadAsset<Material>("grey")!.MainTexture);
        Assert.Equal(32, bundle.LoadAsset<RenderTexture>("screen")!.Width);
        Assert.Equal(3, bundle.LoadAsset<AudioClip>("clip")!.Frames);
        // The female figure: four clips, the preview tool's four sample actions and the two seated ones.
        Assert.Equal(10, bundle.LoadAsset<ClipListPlayer>("model")!.Clips.Length);
        Assert.Equal(WrapMode.Loop, bundle.LoadAsset<PoseClip>("walk")!.WrapMode);
        Assert.Equal("说明", bundle.LoadAsset<TextAsset>("readme")!.Text);
        Assert.Equal("all-a", bundle.LoadAsset<SpriteRenderer>("panel")!.Sprite!.Name);
        Assert.Equal(AssetKind.Scene, bundle.Find("town", null)!.Kind);
        Assert.Empty(errors);

        // The same source gives the same bytes.
        Assert.Equal(0, Run(out _, out _, "bundle", folder["src"], folder["out/again.ab"]));
        Assert.Equal(File.ReadAllBytes(folder["out/ui_all.ab"]), File.ReadAllBytes(folder["out/again.ab"]));
    }

    /// <summary>
    /// Each row is a source that cannot be built, with a piece of the message expected for it:
    /// undecodable image, template without roots, broken JSON, unknown extension. The build must
    /// return 1 and leave no bundle file behind.
    /// </summary>
    [Theory]
    [InlineData("bad.png", "not a png", "not a readable image")]
    [InlineData("bad.template.json", "{\"version\": 1, \"roots\": []}", "no root objects")]
    [InlineData("bad.atlas.json", "{", "bad.atlas.json")]
    [InlineData("bad.xyz", "?", "no kind for bad.xyz")]
    public void A_bad_source_fails_the_build_with_the_file_named(string file, string content, string reason)
    {
        folder.Write("src/bundle.json", "{ \"name\": \"ui_bad\" }");
        folder.Write("src/" + file, content);
        Assert.Equal(1, Run(out _, out var error, "bundle", folder["src"], folder["out.ab"]));
        Assert.Contains(reason, error);
        Assert.False(File.Exists(folder["out.ab"]));
    }

    /// <summary>
    /// The part before the first underscore can choose a subfolder: ui_ and sce_ bundles keep their
    /// own file names inside it, while efx_null goes into the common efx.ab. The res_ prefix and
    /// names without one stay at the top. Case matters, as UI_caps is not placed under ui.
    /// </summary>
    [Theory]
    [InlineData("ui_atlas_back", "AssetBundles/ui/ui_atlas_back.ab")]
    [InlineData("efx_null", "AssetBundles/efx/efx.ab")]
    [InlineData("res_shared", "AssetBundles/res_shared.ab")]
    [InlineData("plain", "AssetBundles/plain.ab")]
    [InlineData("UI_caps", "AssetBundles/UI_caps.ab")]
    [InlineData("sce_town", "AssetBundles/sce/sce_town.ab")]
    public void Bundles_go_where_their_tag_says(string name, string place) => Assert.Equal(place, ContentBuilder.PlaceOf(name));

    [Fact]
    public void The_sample_content_builds_into_the_package_and_loads_from_it()
    {
        Assert.True(Run(out var output, out var error, "content", RepositoryContent(), folder["stage"], folder["package.zip"]) == 0, error);
        Assert.Contains("package " + folder["package.zip"], output);
        // Text before the "!" is the archive on disk and text after it is the entry inside, so
        // bundles are opened from within the package without being extracted.
        string assets = folder["package.zip"] + "!assets/AssetBundles/";
        // Equal lengths mean that the entry is stored uncompressed.
        using (var zip = ZipFile.OpenRead(folder["package.zip"]))
            Assert.All(zip.Entries.Where(e => e.FullName.EndsWith(".ab")), e => Assert.Equal(e.Length, e.CompressedLength));

        var icons = AssetBundle.OpenFile(assets + "ui/ui_item_icon.ab")!;
        Assert.NotNull(icons.LoadAsset<SpriteAtlas>("item_icon")!.GetSprite("item_icon-30001"));
        Assert.Equal("ui_atl_item_icon", icons.LoadAsset<SceneObject>("ui_atl_item_icon")!.Name);
        var common = AssetBundle.OpenFile(assets + "ui/ui_atlas_common.ab")!;
        Assert.NotNull(common.LoadAsset<SceneObject>("ui_atlas_common"));
        Assert.True(((Font)common.LoadAsset("common_digits", AssetKind.Font)!).HasGlyph('7'));
        Assert.NotNull(AssetBundle.OpenFile(assets + "ui/ui_atlas_back.ab")!.LoadAsset<SceneObject>("ui_atlas_back"));
        var fonts = AssetBundle.OpenFile(assets + "ui/ui_font.ab")!;
        Assert.True(fonts.LoadAsset<Font>("ui_font_system")!.HasGlyph('物'));
        Assert.True(fonts.LoadAsset<Font>("ui_font_system_sdf")!.HasGlyph('物'));
        var textures = AssetBundle.OpenFile(assets + "tex/tex_common.ab")!;
        Assert.NotNull(textures.LoadAsset<SceneObject>("tex_common_size"));
        Assert.NotNull(textures.LoadAsset<SceneObject>("tex_common"));
        Assert.Equal("bg_sky", textures.LoadAsset<Material>("mat_bg_sky")!.MainTexture!.Name);
        // The views come after the icon and font bundles, whose contents they use. The checks
        // below follow those references: the tip's icon must find its sprite, and its text must
        // hold the same font object that the font bundle returned.
        var views = AssetBundle.OpenFile(assets + "ui/ui_sample_views.ab")!;
        var tip = views.LoadAsset<SceneObject>("ui_item_tip")!;
        Assert.Equal("item_icon-30001", tip.Transform.FindChild("icon")!.Owner.Get<SpriteRenderer>()!.Sprite!.Name);
        Assert.Same(fonts.LoadAsset("ui_font_system"), tip.Transform.FindChild("name")!.Owner.Get<TextRenderer>()!.Font);
        Assert.NotNull(views.LoadAsset<SceneObject>("ui_MainView"));
        Assert.NotNull(AssetBundle.OpenFile(assets + "efx/efx.ab")!.LoadAsset<SceneObject>("efx_null"));
        Assert.NotNull(AssetBundle.OpenFile(assets + "sce/sce_sample.ab")!.Find("sce_sample", AssetKind.Scene));
        Assert.Empty(errors);
    }

    public void Dispose()
    {
        Engine.Reset();
        folder.Dispose();
    }
}
