/*
 * Checks that atlases, materials, render textures and fonts packed in a bundle load as engine
 * objects, and that bad ones load as null with a logged reason. Rendering assembles one bundle
 * whose assets refer to each other by name, and the first test loads them and compares instances
 * to show that a reference yields the same object as a direct load. The theory puts one bad asset
 * at a time beside a good texture and looks for its reason in Hooked, the captured log. Both build
 * their bundles in memory through TestBundle.
 */
using System.Text.Json;
using Tavra.Tests.Engine;
using Tavra.Tests.Web;

namespace Tavra.Tests.Content;

public sealed class RenderKindTests : EngineTestBase
{
    /// <summary>
    /// Pixel i has red i * 4, so the 64 pixels all differ and the last, 63 * 4 = 252, still fits a
    /// byte. The 8x8 size is the bound that the atlas and glyph rectangles below are measured
    /// against.
    /// </summary>
    private static readonly byte[] Sheet = TestPng.Encode(8, 8, Enumerable.Range(0, 64).SelectMany(i => new byte[] { (byte)(i * 4), 0, 0, 255 }).ToArray());

    private static string Json(object value) => JsonSerializer.Serialize(value);

    /// <summary>
    /// Returns the builder rather than bytes, so a test can add assets before Build. The entries
    /// depend on each other's names: "common" and "grey" use "sheet", "digits" draws from the
    /// sprite "common-digits", and the template takes its sprite from "common".
    /// </summary>
    private static TestBundle Rendering() => new TestBundle("ui_atlas_common")
        .Add("sheet", "texture", Sheet)
        .Add("common", "atlas", Json(new
        {
            texture = "sheet",
            pixelsPerUnit = 50,
            sprites = new object[]
            {
                new { name = "common-frame", rect = new[] { 0, 0, 8, 4 }, pivot = new[] { 0, 1 }, border = new[] { 2, 1, 2, 1 } },
                new { name = "common-digits", rect = new[] { 0, 4, 8, 4 } },
            },
        }))
        .Add("grey", "material", Json(new
        {
            shader = "UI/Grey",
            renderQueue = 3100,
            blend = "Additive",
            properties = new Dictionary<string, object>
            {
                ["Color"] = new { color = new[] { 0.5, 0.5, 0.5 } },
                ["Threshold"] = 0.25,
                ["MainTexture"] = new { texture = "sheet", scale = new[] { 2, 2 }, offset = new[] { 0.5, 0 } },
            },
        }))
        .Add("screen", "render-texture", Json(new { width = 64, height = 32, format = "Rgba8", depth = false }))
        .Add("digits", "font", Json(new
        {
            atlas = "common",
            sprite = "common-digits",
            size = 4,
            ascent = 3,
            descent = 1,
            lineHeight = 4,
            glyphs = new object[] { new { @char = "1", rect = new[] { 0, 0, 2, 4 }, advance = 3 }, new { code = 50, rect = new[] { 2, 0, 2, 4 }, offset = new[] { 0, -1 }, advance = 3 } },
            kerning = new[] { new[] { 49, 50, -1 } },
        }))
        .Add("ui_atlas_common", "template", TestBundle.Template(new
        {
            name = "ui_atlas_common",
            components = new object[]
            {
                new
                {
                    // The sprite is found by its name within the named atlas, while "$builtin" is
                    // answered by BuiltinResources instead of this bundle.
                    type = "SpriteRenderer",
                    values = new Dictionary<string, object>
                    {
                        ["Sprite"] = new Dictionary<string, string> { ["$sprite"] = "common-frame", ["atlas"] = "common" },
                        ["SharedMaterial"] = new Dictionary<string, string> { ["$builtin"] = "mat/UI-Default-Grey" },
                    },
                },
            },
        }));

    [Fact]
    public void Atlases_materials_render_textures_and_fonts_load_on_the_engine_types()
    {
        // The system font's own file is packed as raw bytes, so this test needs a machine where
        // Font.System has a file path.
        var bundle = AssetBundle.OpenMemory(Rendering().Add("system", "font", File.ReadAllBytes(Font.System.FilePath!), new { face = 0 }).Build())!;
        var sheet = bundle.LoadAsset<Texture2D>("sheet")!;

        var atlas = bundle.LoadAsset<SpriteAtlas>("common")!;
        Assert.Same(sheet, atlas.Texture);
        var frame = atlas.GetSprite("common-frame")!;
        // The 50 pixels per unit is written once on the atlas and must reach the sprite.
        Assert.Equal((new Rect(0, 0, 8, 4), new Vector2(0, 1), new Vector4(2, 1, 2, 1), 50f), (frame.Rect, frame.Pivot, frame.Border, frame.PixelsPerUnit));
        Assert.Same(sheet, frame.Texture);

        var grey = bundle.LoadAsset<Material>("grey")!;
        // The JSON holds no name, so "grey" can only come from the asset's name in the bundle.
        Assert.Equal(("grey", "UI/Grey", 3100, BlendMode.Additive), (grey.Name, grey.ShaderName, grey.RenderQueue, grey.Blend));
        // Three colour numbers are enough; alpha becomes 1.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), grey.Color);
        Assert.Equal(0.25f, grey.GetFloat("Threshold"));
        Assert.Same(sheet, grey.MainTexture);

        var screen = bundle.LoadAsset<RenderTexture>("screen")!;
        Assert.Equal(("screen", 64, 32, false), (screen.Name, screen.Width, screen.Height, screen.HasDepth));

        var digits = bundle.LoadAsset("digits", AssetKind.Font) as Font;
        Assert.True(digits!.IsBitmap);
        Assert.Equal("digits", digits.Name);
        // Metrics scale with the requested size: the font is written at size 4, so at size 8 an
        // advance of 3 becomes 6 and the kerning of -1 becomes -2. The kerning entry 49, 50 is the
        // pair '1', '2' by character code.
        Assert.Equal(6f, digits.GetAdvance('1', 8));
        Assert.Equal(-2f, digits.GetKerning('1', '2', 8));
        Assert.False(digits.HasGlyph('3'));

        var system = bundle.LoadAsset<Font>("system")!;
        Assert.Equal("system", system.Name);
        // Passes only where the system font covers Chinese characters.
        Assert.True(system.HasGlyph('中'));

        // Asking for a component type on a template asset gives that component of the template's
        // root.
        var template = bundle.LoadAsset<SpriteRenderer>("ui_atlas_common")!;
        Assert.Same(frame, template.Sprite);
        Assert.Same(BuiltinResources.Load("mat/UI-Default-Grey"), template.SharedMaterial);
    }

    /// <summary>
    /// Each row is a kind, its content and a part of the expected log text. The numbers just break
    /// a limit: a rect from 4 with size 8 ends at 12 in an 8-pixel sheet, borders of 3 + 3 exceed a
    /// width of 4, and a glyph from 6 with width 4 ends at 10.
    /// </summary>
    public static TheoryData<string, string, string> BadJson => new()
    {
        { "atlas", Json(new { texture = "none", sprites = Array.Empty<object>() }), "has no texture none" },
        { "atlas", Json(new { texture = "sheet", sprites = new[] { new { name = "x", rect = new[] { 4, 4, 8, 8 } } } }), "outside the 8x8 texture" },
        { "atlas", Json(new { texture = "sheet", sprites = new[] { new { name = "x", rect = new[] { 0, 0, 4, 4 }, border = new[] { 3, 0, 3, 0 } } } }), "borders" },
        { "material", Json(new { shader = "UI/Default", blend = "Sideways" }), "no BlendMode" },
        { "material", Json(new { shader = "UI/Default", properties = new { Color = new { colour = 1 } } }), "none of a number" },
        { "render-texture", Json(new { width = 0, height = 10 }), "not within 1..16384" },
        { "font", Json(new { texture = "sheet", size = 4, ascent = 3, descent = 1, lineHeight = 4, glyphs = new[] { new { code = 65, rect = new[] { 6, 0, 4, 4 }, advance = 3 } } }), "outside the texture" },
        { "font", "not a font file at all", "not a font file" },
        { "material", "[1, 2]", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadJson))]
    public void A_bad_rendering_asset_loads_as_nothing_with_a_reason(string kind, string content, string reason)
    {
        // The bundle itself must open, because the content of an asset is judged only when
        // LoadAsset asks for it.
        var bundle = AssetBundle.OpenMemory(new TestBundle("bad").Add("sheet", "texture", Sheet).Add("bad", kind, content).Build())!;
        Assert.Null(bundle.LoadAsset("bad"));
        Assert.Contains(Hooked, h => h.Kind == LogKind.Error && h.Text.Contains(reason));
    }
}
