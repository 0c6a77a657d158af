/*
 * Checks the geometry that WidgetSprite builds for sliced and filled kinds, the stepping of
 * FrameAnimation, and the copying of a bundle atlas into a WidgetAtlas. The geometry tests share
 * one helper that puts a 40 x 40 picture on a 100 x 100 texture. They change a property and read
 * Geometry again without stepping a frame. The animation test moves the virtual clock by whole
 * frames instead.
 */
namespace Tavra.Widgets.Tests;

public sealed class SpriteTests : WidgetTestBase
{
    /// <summary>
    /// Builds a sprite whose bottom-left corner is its origin, so positions in Geometry run from
    /// (0, 0) to (w, h) and can be compared with plain numbers. The 10-pixel borders leave an inner
    /// 20 x 20 area of the 40 x 40 picture.
    /// </summary>
    private WidgetSprite Sprite(SpriteKind kind, int w, int h)
    {
        var atlas = new SceneObject("atlas").Add<WidgetAtlas>();
        atlas.Texture = new Texture2D(100, 100, "atlas");
        atlas.Sprites.Add(new AtlasSprite { Name = "frame", X = 0, Y = 0, Width = 40, Height = 40, BorderLeft = 10, BorderRight = 10, BorderTop = 10, BorderBottom = 10 });
        var sprite = Make("s", Panel("panel").Transform).Add<WidgetSprite>();
        sprite.Atlas = atlas;
        sprite.SpriteName = "frame";
        sprite.Kind = kind;
        sprite.Pivot = WidgetPivot.BottomLeft;
        sprite.Width = w;
        sprite.Height = h;
        return sprite;
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_stretches_its_middle()
    {
        var sprite = Sprite(SpriteKind.Sliced, 200, 60);
        WidgetGeometry g = sprite.Geometry;
        // Four vertices per quad put the middle piece, the fifth quad, at indices 16 to 19; 16 is
        // its lower-left corner and 18 its upper-right.
        Assert.Equal(9, g.QuadCount);
        // The middle piece: 10..190 by 10..50, its texture coordinates the picture's inner 20 x 20 pixels.
        Assert.Equal(new Vector3(10, 10, 0), g.Positions[16]);
        Assert.Equal(new Vector3(190, 50, 0), g.Positions[18]);
        // Atlas pixels count from the top and texture coordinates from the bottom: the inner rows
        // 10..30 of 100 become 0.7..0.9, while columns 10..30 stay 0.1..0.3.
        Assert.Equal(new Vector2(0.1f, 0.7f), g.Uvs[16]);
        Assert.Equal(new Vector2(0.3f, 0.9f), g.Uvs[18]);

        // Smaller than its borders: they shrink together and no middle is left.
        sprite.Width = 10;
        Assert.Equal(new Rect(0, 0, 10, 60), sprite.Geometry.Extent);
    }

    [Theory]
    [InlineData(SpriteFill.Horizontal, false, 0.25f, 0, 0, 50, 100)]
    [InlineData(SpriteFill.Horizontal, true, 0.25f, 150, 0, 200, 100)]
    [InlineData(SpriteFill.Vertical, false, 0.5f, 0, 0, 200, 50)]
    public void A_filled_sprite_shows_its_fill_amount(SpriteFill direction, bool inverted, float amount, float x0, float y0, float x1, float y1)
    {
        var sprite = Sprite(SpriteKind.Filled, 200, 100);
        sprite.FillDirection = direction;
        sprite.FillInverted = inverted;
        sprite.FillAmount = amount;
        // The extent follows from amount times size: 0.25 of 200 gives 0..50 from the left, or
        // 150..200 when inverted, and 0.5 of 100 gives 0..50 from the bottom.
        Assert.Equal(Rect.FromMinMax(x0, y0, x1, y1), sprite.Geometry.Extent);
    }

    [Fact]
    public void A_radial_fill_sweeps_clockwise_from_the_top()
    {
        var sprite = Sprite(SpriteKind.Filled, 100, 100);
        sprite.FillDirection = SpriteFill.Radial360;
        sprite.FillAmount = 0.25f;
        // A quarter: from twelve o'clock to three, the upper-right quarter of the square.
        Assert.Equal((50f, 50f, 100f, 100f), Corners(sprite.Geometry.Extent));
        sprite.FillAmount = 0;
        // An amount of zero must give no quads at all, not quads of zero area.
        Assert.Equal(0, sprite.Geometry.QuadCount);
        sprite.FillAmount = 1;
        Assert.Equal((0f, 0f, 100f, 100f), Corners(sprite.Geometry.Extent));
    }

    /// <summary>
    /// Rounds to three decimals because the tuples are compared exactly and a swept corner may miss
    /// a whole number slightly. Adding 0f turns a negative zero into a plain one.
    /// </summary>
    private static (float, float, float, float) Corners(Rect r) =>
        (MathF.Round(r.XMin, 3) + 0f, MathF.Round(r.YMin, 3) + 0f, MathF.Round(r.XMax, 3) + 0f, MathF.Round(r.YMax, 3) + 0f);

    [Fact]
    public void A_frame_animation_steps_through_the_atlas_by_prefix_and_a_one_shot_stops_when_it_wraps()
    {
        var atlas = new SceneObject("atlas").Add<WidgetAtlas>();
        // The names are out of order and "idle" lacks the prefix, so the expected list proves both
        // the sorting and the filtering.
        foreach (string n in new[] { "run_2", "run_1", "run_3", "idle" }) atlas.Sprites.Add(new AtlasSprite { Name = n, Width = 1, Height = 1 });
        var sprite = Make("s", Panel("panel").Transform).Add<WidgetSprite>();
        sprite.Atlas = atlas;
        var anim = sprite.Owner.Add<FrameAnimation>();
        anim.FramesPerSecond = 10;
        anim.Loop = false;
        anim.NamePrefix = "run_";
        Assert.Equal(["run_1", "run_2", "run_3"], anim.Frames);

        var seen = new List<string>();
        // At 10 frames per second each 0.1 s step moves on one picture. The animation starts on
        // run_1, so the first step already shows run_2; the third wraps to run_1 and the rest stay
        // there.
        for (int i = 0; i < 5; i++) { Frame(seconds: 0.1); seen.Add(sprite.SpriteName); }
        Assert.Equal(["run_2", "run_3", "run_1", "run_1", "run_1"], seen);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void An_atlas_takes_the_pictures_of_a_bundle_atlas_and_templates_can_name_the_toolkit_components()
    {
        var texture = new Texture2D(64, 32, "bundle atlas");
        var asset = new SpriteAtlas("ui_atlas_item", texture, [new Sprite(texture, new Rect(8, 4, 16, 20), new Vector2(0.5f, 0.5f), 100, new Vector4(2, 3, 4, 5), "item-sword")]);
        var atlas = new SceneObject("atlas").Add<WidgetAtlas>();
        atlas.SetFrom(asset);
        AtlasSprite s = atlas.Find("item-sword")!;
        Assert.Equal((8, 8, 16, 20), (s.X, s.Y, s.Width, s.Height));       // from the top: 32 - (4 + 20)
        // The border vector is read as left, bottom, right, top, which is why 3 lands in
        // BorderBottom and 5 in BorderTop.
        Assert.Equal((2, 3, 4, 5), (s.BorderLeft, s.BorderBottom, s.BorderRight, s.BorderTop));
        // Turning the rectangle to count from the top must leave the texture coordinates equal to
        // those of the source sprite.
        Assert.Equal(asset.Sprites[0].Uv, s.UvIn(64, 32));

        // Registration has to come before the lookups; afterwards both the short and the
        // namespace-qualified name resolve.
        WidgetComponents.Register();
        Assert.Equal(typeof(WidgetSprite), ComponentRegistry.Resolve("WidgetSprite"));
        Assert.Equal(typeof(WidgetCamera), ComponentRegistry.Resolve("Tavra.Widgets.WidgetCamera"));
    }
}
