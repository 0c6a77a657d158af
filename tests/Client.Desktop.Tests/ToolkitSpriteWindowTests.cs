/*
 * Builds an atlas bundle in memory, writes it to the UI folder and checks in a window's screenshot
 * that two sprites find their pictures in it. The bundle must be on disk before the sprites become
 * active, as they load it while frames run. The test therefore steps the window until both sprites
 * hold an atlas, then captures a frame and samples its pixels.
 */
using Client.Core;
using Client.Resources;
using Client.UI;
using Tavra.Tests.Content;
using Tavra.Widgets;

namespace Client.Desktop.Tests;

/// <summary>Toolkit sprites given nothing but their names, loading their atlas from a bundle of the data
/// folder through the asset data manager, in a real window.</summary>
[Trait("Category", "Window")]
public sealed class ToolkitSpriteWindowTests() : ToolkitWindow("toolkit-sprite", dataFolder: true)
{
    private const int Width = 640, Height = 360;
    private static readonly Color Background = new(0.08f, 0.10f, 0.16f);

    /// <summary>An uncompressed 32-bit image, rows from the top, that the engine's decoder reads.</summary>
    private static byte[] Tga(int w, int h, Func<int, int, Color32> pixel)
    {
        // An 18-byte header and four bytes per pixel: the 16 by 8 atlas takes 18 + 512 = 530
        // bytes.
        var bytes = new byte[18 + w * h * 4];
        // Type 2 is uncompressed true colour.
        bytes[2] = 2;
        // Sizes are little-endian 16-bit values: a width of 16 is stored as 16, 0.
        bytes[12] = (byte)w; bytes[13] = (byte)(w >> 8);
        bytes[14] = (byte)h; bytes[15] = (byte)(h >> 8);
        bytes[16] = 32;
        bytes[17] = 0x28;
        // 0x20 puts the first row at the top, and the low bits declare 8 alpha bits. Without 0x20
        // the rows would be read from the bottom up.
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var c = pixel(x, y);
            // Pixels are stored as blue, green, red, alpha. Pixel (8, 0), the first green one,
            // starts at 18 + 8 * 4 = 50.
            int i = 18 + (y * w + x) * 4;
            (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (c.B, c.G, c.R, c.A);
        }
        return bytes;
    }

    [Fact]
    public void Sprites_named_after_their_atlas_show_their_pictures_once_the_atlas_arrives()
    {
        // The atlas "win": its left half a red picture, its right half a green one.
        var red = new Color32(220, 40, 40);
        var green = new Color32(40, 200, 60);
        // The "$asset" name must match the texture entry added to the bundle below, and the two
        // rectangles split its 16 pixels at x = 8, where the colour changes.
        var atlas = TestBundle.Template(new
        {
            name = "ui_atlas_win",
            components = new object[]
            {
                new Dictionary<string, object>
                {
                    ["type"] = "WidgetAtlas",
                    ["values"] = new Dictionary<string, object>
                    {
                        ["Texture"] = new Dictionary<string, string> { ["$asset"] = "win", ["kind"] = "texture" },
                        ["Sprites"] = new object[]
                        {
                            new { Name = "win-red", X = 0, Y = 0, Width = 8, Height = 8 },
                            new { Name = "win-green", X = 8, Y = 0, Width = 8, Height = 8 },
                        },
                    },
                },
            },
        });
        var bundle = new TestBundle("ui_atlas_win")
            .Add("win", "texture", Tga(16, 8, (x, _) => x < 8 ? red : green))
            .Add("ui_atlas_win", "template", atlas);
        Directory.CreateDirectory(GlobalPath.PATH_UI);
        File.WriteAllBytes(GlobalPath.PATH_UI + "/ui_atlas_win.ab", bundle.Build());

        using var window = new WindowHost(Width, Height, "toolkit sprites");
        var (screen, panelObj) = RootedPanel(Height, Background);

        // The object is created inactive so that the names and size are set before the sprite
        // first becomes active.
        CUISprite Sprite(string name, float x)
        {
            var obj = new SceneObject(name, active: false) { Layer = screen.Owner.Layer };
            obj.Transform.SetParent(panelObj.Transform, false);
            obj.Transform.LocalPosition = new Vector3(x, 0, 0);
            var sprite = obj.Add<CUISprite>();
            // Only the common prefix is given; the "win" of "ui_atlas_win" comes from the sprite
            // name's part before the dash.
            sprite.m_atlasName = "ui_atlas";
            sprite.Width = 160;
            sprite.Height = 120;
            sprite.SpriteName = name;
            obj.Active = true;
            return sprite;
        }
        var left = Sprite("win-red", -120);
        var right = Sprite("win-green", 120);
        // Loading spans frames, so the wait is bounded: after 300 frames the assertions below
        // report a missing atlas.
        for (int i = 0; i < 300 && (left.Atlas is null || right.Atlas is null); i++) window.RunFrame();
        Assert.NotNull(left.Atlas);
        // Both sprites must share one loaded atlas, not hold a copy each.
        Assert.Same(left.Atlas, right.Atlas);

        string path = Path.Combine(folder, "sprites.png");
        window.RunFrame();
        window.RunFrame(path);
        var shot = new Screenshot(path);
        void Expect(string what, int x, int y, Color color) =>
            Assert.True(shot.IsNear(x, y, color, 16), $"{what} at ({x}, {y}): {shot.At(x, y)}, expected {(Color32)color}");
        // Widget units are pixels with (0, 0) at the window's centre.
        Expect("red sprite", Width / 2 - 120, Height / 2, red);
        Expect("green sprite", Width / 2 + 120, Height / 2, green);
        // The sprites are 160 wide and centred at x 200 and 440, so they cover 120 to 280 and 360
        // to 520; x 320 lies in the gap.
        Expect("between the sprites", Width / 2, Height / 2, Background);
        Expect("above the sprites", Width / 2 - 120, Height / 2 - 100, Background);
        // Copies the picture to the path in the variable, replacing an existing file; unset or
        // empty, nothing is copied.
        if (Environment.GetEnvironmentVariable("TAVRA_SPRITE_SCREENSHOT") is { Length: > 0 } keep) File.Copy(path, keep, true);
    }
}
