/*
 * Builds small scenes of sprites, clipped quads, text and render textures, and checks chosen
 * pixels of a screenshot against colours worked out from the geometry. PixelCamera makes a world
 * unit a pixel with the origin at the lower left, so scene coordinates can be used directly once
 * Row has flipped y. Each test opens its window first, places its objects and calls Shoot once.
 * The check points are picked so that a missing rotation, slice or clip would change their colour.
 */
namespace Tavra.Raylib.Tests;

/// <summary>The rendering core in the window: pixels at named points of screenshots.</summary>
[Trait("Category", "Window")]
public sealed class RenderingWindowTests() : EngineWindow("render")
{
    private static readonly Color Background = new(0, 0, 0.5f);
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color White = new(1, 1, 1);

    /// <summary>Engine y (from the bottom) as a screenshot row (from the top).</summary>
    private static int Row(int y, int height = 200) => height - 1 - y;

    /// <summary>
    /// One flat colour over the whole texture, so filtering cannot alter what the checks read.
    /// </summary>
    private static Texture2D Solid(Color32 c, int w = 4, int h = 4) => Texture2D.Solid(w, h, c);

    /// <summary>
    /// With ppu at 1 a texture pixel is a world unit, and so a screen pixel under PixelCamera.
    /// </summary>
    private static SpriteRenderer Sprite(Texture texture, Vector3 at, float ppu = 1)
    {
        var s = new SceneObject("sprite").Add<SpriteRenderer>();
        s.Sprite = Tavra.Sprite.Whole(texture, ppu);
        s.Transform.Position = at;
        return s;
    }

    [Fact]
    public void A_rotated_scaled_sprite_covers_its_turned_box_and_a_nine_slice_panel_keeps_its_corners()
    {
        using var window = new WindowHost(320, 200, "sprites");
        WindowTests.PixelCamera(320, 200).ClearColor = Background;

        // 10x2 pixels scaled 8 times and turned a quarter: 16 wide, 80 tall around (80, 100).
        var bar = Sprite(Solid(new Color32(255, 0, 0), 10, 2), new Vector3(80, 100, 0));
        bar.Transform.LocalScale = new Vector3(8, 8, 1);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        // A 12x12 panel texture: a 4-pixel green border around a white centre, sliced to 120x80.
        var pixels = new byte[12 * 12 * 4];
        for (int y = 0; y < 12; y++)
        for (int x = 0; x < 12; x++)
        {
            // Green stays at 255 for all pixels; red and blue drop to 0 in the border, which makes
            // it green and the centre white.
            bool border = x < 4 || x >= 8 || y < 4 || y >= 8;
            int i = (y * 12 + x) * 4;
            pixels[i] = (byte)(border ? 0 : 255);
            pixels[i + 1] = 255;
            pixels[i + 2] = (byte)(border ? 0 : 255);
            pixels[i + 3] = 255;
        }
        // Point filtering keeps the border's edge sharp; smoothing would mix green and white near
        // it.
        var panelTexture = new Texture2D(12, 12, pixels) { Filter = TextureFilter.Point };
        var panel = new SceneObject("panel").Add<SpriteRenderer>();
        // At 1 pixel per unit the 4-pixel borders are 4 units wide, whatever size the panel is
        // given.
        panel.Sprite = new Tavra.Sprite(panelTexture, new Rect(0, 0, 12, 12), new Vector2(0.5f, 0.5f), 1, new Vector4(4, 4, 4, 4));
        panel.DrawMode = SpriteDrawMode.Sliced;
        panel.Size = new Vector2(120, 80);
        panel.Transform.Position = new Vector3(230, 100, 0);

        var shot = Shoot(window);

        // The turned bar spans x 72..88 and y 60..140. Unturned it would be 80 wide and 16 tall,
        // so y 135 and 65 would miss it and x 95 would hit it.
        Assert.True(shot.IsNear(80, Row(135), Red), "the turned bar reaches up: " + shot.At(80, Row(135)));
        Assert.True(shot.IsNear(80, Row(65), Red), "and down: " + shot.At(80, Row(65)));
        Assert.True(shot.IsNear(95, Row(100), Background), "but is narrow: " + shot.At(95, Row(100)));
        // Panel spans x 170..290, y 60..140; the border stays 4 pixels wide at every edge.
        Assert.True(shot.IsNear(172, Row(100), Green), "left border: " + shot.At(172, Row(100)));
        Assert.True(shot.IsNear(288, Row(138), Green), "upper-right corner: " + shot.At(288, Row(138)));
        // 8 pixels in from the left edge. If the texture were simply stretched ten times across,
        // the border would be 40 pixels wide and this would be green.
        Assert.True(shot.IsNear(178, Row(100), White), "centre right after the border: " + shot.At(178, Row(100)));
        Assert.True(shot.IsNear(230, Row(100), White), "centre: " + shot.At(230, Row(100)));
        Assert.True(shot.IsNear(230, Row(58), Background), "below the panel: " + shot.At(230, Row(58)));
    }

    [Fact]
    public void A_scroll_region_clips_by_scissor_and_a_rotated_clip_inside_a_clip_by_stencil()
    {
        using var window = new WindowHost(320, 200, "clips");
        WindowTests.PixelCamera(320, 200).ClearColor = Background;

        // A scroll view 100x100 at (10, 50) whose content, 100x300, is scrolled down by 100.
        var view = new ClipRegion(new Rect(10, 50, 100, 100));
        var content = new SceneObject("content").Add<QuadRenderer>();
        content.Pivot = Vector2.Zero;
        content.Size = new Vector2(100, 300);
        content.Color = Green;
        // With the pivot at its lower left, the content spans y -50..250 and reaches past the view
        // at both ends.
        content.Transform.Position = new Vector3(10, -50, 0);
        content.Clip = view;

        // A square turned 45 degrees, clipped to a diamond inside an axis-aligned clip that cuts its top off.
        var outer = new ClipRegion(new Rect(150, 20, 160, 100));
        // The rectangle is in the clip's own space, centred on its origin, and LocalToWorld turns
        // and places it. Passing outer makes the two clips intersect.
        var diamond = new ClipRegion(new Rect(-40, -40, 80, 80), outer)
        {
            LocalToWorld = Matrix4x4.Trs(new Vector3(230, 100, 0), Quaternion.FromEuler(new Vector3(0, 0, 45)), Vector3.One),
        };
        var fill = new SceneObject("fill").Add<QuadRenderer>();
        // Far larger than the diamond and not turned, so the edges seen come from the clips.
        fill.Size = new Vector2(200, 200);
        fill.Color = Red;
        fill.Transform.Position = new Vector3(230, 100, 0);
        fill.Clip = diamond;

        var shot = Shoot(window);

        Assert.True(shot.IsNear(60, Row(100), Green), "inside the scroll view: " + shot.At(60, Row(100)));
        // y 160 and y 40 both lie inside the content but outside the view, so background there
        // means it was cut.
        Assert.True(shot.IsNear(60, Row(160), Background), "content above the view is cut: " + shot.At(60, Row(160)));
        Assert.True(shot.IsNear(60, Row(40), Background), "and below: " + shot.At(60, Row(40)));
        Assert.True(shot.IsNear(230, Row(100), Red), "the diamond's centre: " + shot.At(230, Row(100)));
        // The diamond's half diagonal is 40 * 1.414, about 56.6, so its lower tip is at y 43.4 and
        // y 60 is inside.
        Assert.True(shot.IsNear(230, Row(60), Red), "near its lower tip: " + shot.At(230, Row(60)));
        // 30 left and 30 down adds up to 60, more than 56.6, so the point is outside the diamond,
        // though an unturned 80-pixel square would contain it.
        Assert.True(shot.IsNear(200, Row(70), Background), "the diamond's corner is cut at the square's corner: " + shot.At(200, Row(70)));
        // 30 above the centre is inside the diamond, but the outer clip ends at y 120.
        Assert.True(shot.IsNear(230, Row(130), Background), "the outer clip cuts the upper tip: " + shot.At(230, Row(130)));
    }

    [Fact]
    public void Distance_field_and_plain_cjk_text_both_draw_their_glyphs()
    {
        using var window = new WindowHost(320, 200, "text");
        WindowTests.PixelCamera(320, 200).ClearColor = Background;
        var plain = new SceneObject("plain").Add<TextRenderer>();
        plain.Text = "世界你好";
        plain.FontSize = 40;
        plain.Size = new Vector2(320, 60);
        plain.Transform.Position = new Vector3(160, 150, 0);
        var sdf = new SceneObject("sdf").Add<TextRenderer>();
        sdf.Text = "世界你好";
        sdf.FontSize = 40;
        sdf.Size = new Vector2(320, 60);
        sdf.DistanceField = true;
        sdf.Color = new Color(1, 1, 0);
        sdf.Transform.Position = new Vector3(160, 50, 0);

        var shot = Shoot(window);

        // The plain text's box is y 120..180, which is rows 19 to 78. The other box, y 20..80,
        // starts at row 119, so the two counts do not overlap. The tolerance of 60 also takes in
        // glyph edges that are slightly blended.
        int plainWhite = shot.CountNear(0, Row(180), 320, 60, White, 60);
        int sdfYellow = shot.CountNear(0, Row(80), 320, 60, new Color(1, 1, 0), 60);
        Assert.True(plainWhite > 300, $"plain text left {plainWhite} white pixels");
        Assert.True(sdfYellow > 300, $"distance-field text left {sdfYellow} yellow pixels");
        // The two are the same glyphs at the same size: their ink should be close in amount.
        Assert.InRange(sdfYellow / (double)plainWhite, 0.6, 1.6);
    }

    [Fact]
    public void A_camera_draws_into_a_render_texture_that_another_camera_shows()
    {
        using var window = new WindowHost(320, 200, "render texture");
        var target = new RenderTexture(64, 64, name: "mirror");
        // Its view is the texture's 64x64 units, starting at the world origin like the screen
        // camera's.
        var inner = WindowTests.PixelCamera(64, 64, depth: 5);
        inner.TargetTexture = target;
        inner.ClearColor = Green;
        // Mask bit 2 admits layer 2, where the red quad lives; the screen camera's mask of 1
        // admits layer 0. So the red quad reaches the screen by way of the texture and not
        // directly.
        inner.CullingMask = 1 << 2;
        // Red in the lower half of the texture only.
        var lower = new SceneObject("lower") { Layer = 2 }.Add<QuadRenderer>();
        lower.Pivot = Vector2.Zero;
        lower.Size = new Vector2(64, 32);
        lower.Color = Red;

        var screen = WindowTests.PixelCamera(320, 200);
        screen.ClearColor = Background;
        screen.CullingMask = 1;
        var shown = new SceneObject("shown").Add<QuadRenderer>();
        shown.Texture = target;
        shown.Size = new Vector2(128, 128);
        shown.Transform.Position = new Vector3(160, 100, 0);

        // Shoot runs two frames, so the texture already holds the inner picture when the captured
        // frame begins, whichever camera draws first.
        var shot = Shoot(window);

        // The 64-pixel texture is shown at 128, over y 36..164. Its halves meet at y 100, so y 60
        // is in the lower one and y 140 in the upper. An upside-down texture would swap the
        // colours.
        Assert.True(shot.IsNear(160, Row(60), Red), "the texture's lower half is red on screen: " + shot.At(160, Row(60)));
        Assert.True(shot.IsNear(160, Row(140), Green), "its upper half is the inner camera's clear colour: " + shot.At(160, Row(140)));
        Assert.True(shot.IsNear(20, Row(100), Background), "outside the quad: " + shot.At(20, Row(100)));
        var back = target.ReadBack()!;
        // Read-back rows count from the top: row 63 is the bottom one, checked for red, and row 0
        // the top one, checked for green in its second byte.
        Assert.Equal((byte)255, back.Pixels[(63 * 64 + 10) * 4]);
        Assert.Equal((byte)255, back.Pixels[(0 * 64 + 10) * 4 + 1]);
    }
}
