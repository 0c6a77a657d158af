/*
 * Checks label layout, markup, hooks and fonts with numbers that can be worked out by hand. The
 * Label helper sets up a label on a test font with glyphs 10 wide and 20 high, so at size 20 each
 * position is a multiple of those. No test steps a frame: reading Layout, Geometry, PrintedSize or
 * the size after a change already gives the result for the new text. Positions run right and down
 * from the pivot, so the second line of a top-left label is at y -20.
 */
namespace Tavra.Widgets.Tests;

public sealed class LabelTests : WidgetTestBase
{
    private WidgetLabel Label(string text, int width = 100, int height = 100, WidgetPivot pivot = WidgetPivot.TopLeft,
        LabelOverflow overflow = LabelOverflow.ClampContent)
    {
        var label = Make("label", Panel("panel").Transform).Add<WidgetLabel>();
        label.Font = TestFont;   // 20 high, every glyph 10 wide
        label.FontSize = 20;
        label.Pivot = pivot;
        label.Width = width;
        label.Height = height;
        label.Overflow = overflow;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Gives the top left corner of each drawn glyph's cell. Spaces have no picture and drop out,
    /// which leaves a gap in the numbers: in "abc defgh" the x goes from 20 to 40.
    /// </summary>
    private static List<(float X, float Y)> Pens(WidgetLabel label) =>
        label.Layout.Glyphs.Where(g => g.HasPicture).Select(g => (g.Cell.X, g.Cell.YMax)).ToList();

    [Fact]
    public void Lines_break_at_the_last_space_for_words_anywhere_for_cjk_and_at_line_breaks()
    {
        var label = Label("abc defgh ij");       // 12 glyphs of 10 in a 100-wide label
        Assert.Equal(2, label.Layout.LineCount);
        Assert.Equal([(0f, 0f), (10, 0), (20, 0), (40, 0), (50, 0), (60, 0), (70, 0), (80, 0), (0, -20), (10, -20)], Pens(label));

        label.Text = "一二三四五六七八九十十一";
        // Without spaces the line fills to the full 100, ten glyphs, and the last two go below.
        // The words above broke after 90 instead, at the space.
        Assert.Equal([(0f, 0f), (10, 0), (20, 0), (30, 0), (40, 0), (50, 0), (60, 0), (70, 0), (80, 0), (90, 0), (0, -20), (10, -20)], Pens(label));

        label.Text = "a\nb";
        Assert.Equal([(0f, 0f), (0, -20)], Pens(label));
        // The widest line is one glyph, 10, and two lines of 20 make 40.
        Assert.Equal(new Vector2(10, 40), label.PrintedSize);
    }

    [Fact]
    public void Quads_sit_in_the_rectangle_by_alignment_and_pivot_and_overflow_resizes_or_shrinks()
    {
        var label = Label("ab", width: 100, height: 20, pivot: WidgetPivot.Center);
        label.Alignment = LabelAlignment.Right;
        WidgetGeometry g = label.Geometry;
        Assert.Equal(2, g.QuadCount);
        // Centre pivot: the rectangle spans x -50..50, y -10..10; right-aligned glyphs end at x 50.
        Assert.Equal(new Rect(30, -10, 20, 20), g.Extent);

        label.Overflow = LabelOverflow.ResizeFreely;
        label.Text = "abcdefghijkl";
        // Twelve glyphs of 10 stay on one line, and the label's own size is overwritten to match.
        // That is why the next case sets Width again.
        Assert.Equal((120, 20), (label.Width, label.Height));

        label.Overflow = LabelOverflow.ResizeHeight;
        label.Width = 50;
        label.Text = "abcdefghijkl mn";
        Assert.Equal(60, label.Height);     // "abcde", "fghij", "kl mn"

        label.Overflow = LabelOverflow.ShrinkContent;
        label.Width = 60;
        label.Height = 20;
        label.Text = "abcdefgh";
        // At size 20 the text needs 80, but the box is 60 wide and one line high, so a smaller
        // size must be picked. The check sets bounds and leaves the exact size open.
        Assert.True(label.ShownFontSize < 20 && label.PrintedSize.X <= 60, $"shrunk to {label.ShownFontSize}");
    }

    [Fact]
    public void Colour_and_link_markup_are_read_and_a_point_over_linked_words_gives_the_link()
    {
        var label = Label("go [url=quest:7][ff0000]here[-][/url] now", width: 300);
        Assert.Equal("go here now", label.PlainText);
        WidgetGeometry g = label.Geometry;
        // Each quad has four vertices and the space has no quad, so "h" is quad 2 and its colours
        // start at 8.
        Assert.Equal(new Color32(255, 0, 0, 255), g.Colors[4 * 2]);            // "h", the third glyph with a picture
        Assert.Equal(new Color32(255, 255, 255, 255), g.Colors[0]);

        // Top-left pivot at the object's origin: "here" covers x 30..70, y 0..-20.
        Assert.Equal("quest:7", label.LinkAtLocal(new Vector2(45, -10)));
        Assert.Null(label.LinkAtLocal(new Vector2(5, -10)));
        Assert.Equal("quest:7", label.LinkAt(label.Transform.ToWorldPoint(new Vector3(65, -5, 0))));

        label.MarkupEnabled = false;
        Assert.Equal("go [url=quest:7][ff0000]here[-][/url] now", label.PlainText);
    }

    [Fact]
    public void A_layout_hook_sees_the_pen_takes_placeholders_and_moves_glyphs()
    {
        var label = Label("", width: 100);
        var hook = new PlaceholderHook();
        // The hook goes in before the text, so that the text is laid out with it.
        label.LayoutHook = hook;
        label.Text = "ab<fa>cdefg<fa>h";
        // "ab" 20, a 32-wide face at 20, "cdefg" from 52 would pass 100 at "g": break; the second face on line two.
        Assert.Equal(2, label.Layout.LineCount);
        // The first face follows "ab" at x 20. Only "g" moved down, there being no space to break
        // at, so the second face follows it at x 10 on the line at -20.
        Assert.Equal([(20f, 0f), (10f, -20f)], hook.Faces);

        var mover = new PenMover();
        label.LayoutHook = mover;
        label.Text = "xy";
        Assert.Equal([(5f, -40f), (5f, -40f)], Pens(label));
    }

    private sealed class PlaceholderHook : ILabelLayoutHook
    {
        public readonly List<(float, float)> Faces = new();

        /// <summary>
        /// Starts each layout with an empty list, or a repeated layout would add its faces to the
        /// earlier ones.
        /// </summary>
        public void BeginLayout(LabelLayout layout) => Faces.Clear();

        /// <summary>
        /// Returns how many characters the hook has taken: 0 leaves the character to the label, 4
        /// skips the whole "&lt;fa&gt;". The line must be broken before the pen is read, so that
        /// the recorded place is where the face really goes.
        /// </summary>
        public int AtCharacter(LabelLayout layout, string text, int index)
        {
            if (string.CompareOrdinal(text, index, "<fa>", 0, 4) != 0) return 0;
            if (!layout.FitsOnLine(32)) layout.BreakLine();
            Faces.Add((layout.Pen.X, layout.Pen.Y));
            layout.Advance(32);
            return 4;
        }
    }

    /// <summary>
    /// Sends every glyph to the same point whatever pen it is offered, so both letters of "xy" must
    /// report (5, -40).
    /// </summary>
    private sealed class PenMover : ILabelLayoutHook
    {
        public Vector2 PenForGlyph(LabelLayout layout, int index, Vector2 pen) => new(5, -40);
    }

    [Fact]
    public void The_system_font_lays_out_cjk_from_its_glyph_atlas()
    {
        var label = Label("你好 world", width: 400, height: 40);
        label.Font = DynamicFont.System;
        label.FontSize = 24;
        WidgetGeometry g = label.Geometry;
        // Two CJK glyphs and five letters; the space adds no quad. The width check below is loose
        // because the system font's measures are not fixed by the test.
        Assert.Equal(7, g.QuadCount);
        Assert.NotNull(label.Texture);
        Assert.True(label.PrintedSize.X > 60, "printed width " + label.PrintedSize.X);
    }

    [Fact]
    public void A_bitmap_font_draws_its_glyphs_from_a_sheet_in_an_atlas_with_its_kerning()
    {
        var atlas = new SceneObject("fonts").Add<WidgetAtlas>();
        atlas.Texture = new Texture2D(64, 64, "fonts");
        atlas.Sprites.Add(new AtlasSprite { Name = "digits", X = 32, Y = 0, Width = 32, Height = 16 });
        var font = atlas.Owner.Add<BitmapFont>();
        font.Atlas = atlas;
        font.SheetSprite = "digits";
        font.FontSize = 16;
        font.LineHeightPixels = 16;
        font.AddGlyph('1', new Rect(0, 0, 8, 16), advance: 8);
        font.AddGlyph('2', new Rect(8, 0, 8, 16), advance: 8);
        font.AddKerning('1', '2', -2);

        var label = Label("12", width: 100, height: 40);
        label.Font = font;
        label.FontSize = 32;                      // drawn at twice the font's size
        WidgetGeometry g = label.Geometry;
        Assert.Equal(2, g.QuadCount);
        Assert.Equal(new Vector3(12, -32, 0), g.Positions[4]);   // 16 for the first, 4 less for the kerning
        // The sheet starts at x 32 in the texture and "2" at 8 in the sheet, giving 40. Sheet rows
        // count from the top and texture coordinates from the bottom, so the glyph's lower edge,
        // 16 down, is at 1 - 16 / 64 = 0.75.
        Assert.Equal(new Vector2(40 / 64f, 1 - 16 / 64f), g.Uvs[4]);
        Assert.Same(atlas.Texture, label.Texture);
    }
}
