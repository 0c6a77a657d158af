/*
 * Packs an atlas, a template and a font into two bundle files, opens them in a real window, and
 * judges the result by the pixels of a screenshot. The template places a sprite and a text by
 * bundle references, so the picture is only right if the sheet, the sprite's rectangle and the
 * font are all found. World units match pixels here with y upwards, while the screenshot counts
 * rows from the top; with 200 rows, height y is read at row 199 - y.
 */
using System.Text.Json;
using Tavra.Tests.Content;
using Tavra.Tests.Web;

namespace Tavra.Raylib.Tests;

/// <summary>What bundles hold, drawn by the rendering core in the window: pixels at named points.</summary>
[Trait("Category", "Window")]
public sealed class ContentWindowTests() : EngineWindow("content")
{
    private static readonly Color Background = new(0, 0, 0.5f);

    [Fact]
    public void A_sprite_of_an_atlas_and_a_cjk_text_from_a_bundle_show_on_screen()
    {
        // An 8x8 sheet: red left half, green right half; the sprite takes the red half.
        var pixels = new byte[8 * 8 * 4];
        for (int i = 0; i < 64; i++)
        {
            bool red = i % 8 < 4;
            // The blue byte keeps its zero, and alpha is set because a new array would leave the
            // sheet fully transparent.
            pixels[i * 4] = (byte)(red ? 255 : 0);
            pixels[i * 4 + 1] = (byte)(red ? 0 : 255);
            pixels[i * 4 + 3] = 255;
        }
        var panel = new
        {
            name = "panel",
            children = new object[]
            {
                new
                {
                    name = "icon",
                    transform = new { position = new[] { 80, 100, 0 }, scale = new[] { 10, 10, 1 } },
                    components = new object[] { new { type = "SpriteRenderer", values = new Dictionary<string, object> { ["Sprite"] = new Dictionary<string, string> { ["$sprite"] = "sheet-red", ["atlas"] = "sheet" } } } },
                },
                new
                {
                    name = "label",
                    transform = new { position = new[] { 230, 100, 0 } },
                    components = new object[] { new { type = "TextRenderer", values = new Dictionary<string, object> { ["Text"] = "物品你好", ["FontSize"] = 36, ["Size"] = new[] { 170, 50 }, ["Font"] = new Dictionary<string, string> { ["$asset"] = "ui_font_system", ["bundle"] = "ui_font" } } } },
                },
            },
        };
        var path = Path.Combine(folder, "ui_window.ab");
        // Texture and atlas share the name sheet and differ only by kind. One pixel a unit makes
        // the 4 by 8 sprite as many units in size, before the template scales it by 10.
        File.WriteAllBytes(path, new TestBundle("ui_window")
            .Add("sheet", "texture", TestPng.Encode(8, 8, pixels))
            .Add("sheet", "atlas", JsonSerializer.Serialize(new { texture = "sheet", pixelsPerUnit = 1, sprites = new[] { new { name = "sheet-red", rect = new[] { 0, 0, 4, 8 } } } }))
            .Add("panel", "template", TestBundle.Template(panel))
            .Build());
        var fonts = Path.Combine(folder, "ui_font.ab");
        File.WriteAllBytes(fonts, new TestBundle("ui_font").Add("ui_font_system", "font", File.ReadAllBytes(Font.System.FilePath!)).Build());

        using var window = new WindowHost(320, 200, "content");
        WindowTests.PixelCamera(320, 200).ClearColor = Background;
        // The label names the font's bundle, so that bundle is opened before the panel is loaded.
        Assert.NotNull(AssetBundle.OpenFile(fonts));
        var bundle = AssetBundle.OpenFile(path)!;
        var shown = ObjectCopier.Copy(bundle.LoadAsset<SceneObject>("panel")!);
        // Point filtering keeps the enlarged red from blending with the green beside it in the
        // sheet.
        bundle.LoadAsset<Texture2D>("sheet")!.Filter = TextureFilter.Point;

        string shot = Path.Combine(folder, "shot.png");
        window.RunFrame();
        window.RunFrame(shot);
        var screen = new Screenshot(shot);

        // The red half (4x8 pixels) scaled 10 times: 40x80 around (80, 100); rows count from the top.
        Assert.True(screen.IsNear(80, 199 - 100, new Color(1, 0, 0)), "sprite centre: " + screen.At(80, 99));
        // The sprite spans 60 to 100 across and 60 to 140 up, so this point lies just inside its
        // upper left corner.
        Assert.True(screen.IsNear(62, 199 - 135, new Color(1, 0, 0)), "sprite corner: " + screen.At(62, 64));
        // Drawn whole, the sheet would reach x = 120 and show green here; the background proves
        // that only the red half was taken.
        Assert.True(screen.IsNear(105, 199 - 100, Background), "past the sprite (no green half): " + screen.At(105, 99));
        // The label's box is 170 by 50 around (230, 100), so it starts at x = 145 and its top edge
        // is at height 125.
        int ink = screen.CountNear(145, 199 - 125, 170, 50, new Color(1, 1, 1), 80);
        Assert.True(ink > 150, $"the CJK label left {ink} white pixels");
        Assert.True(screen.CountNear(0, 0, 320, 40, new Color(1, 1, 1), 80) == 0, "nothing white far above the label");
        Assert.True(shown.IsAlive());
    }
}
