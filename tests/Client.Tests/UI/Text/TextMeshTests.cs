/*
 * Each test builds a text through NewText, reads the mesh as groups of four vertices and compares
 * quad centres, corner colours or the wrapped content. Every UTF-16 unit has its quad, line breaks
 * included, so an emoji takes two quads and later indices shift by one. At font size 20 each glyph
 * is a 20 by 20 square, so expected places follow from the rectangle by plain arithmetic. No
 * frames are run: changes made after a mesh was built are brought in by MarkGeometryChanged or
 * Rebuild.
 */
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI;

/// <summary>The canvas text's own mesh effects (columns, letter spacing, gradient) and the two mesh-effect
/// components, on a fixed-advance font so every place is known.</summary>
public sealed class TextMeshTests : IDisposable
{
    /// <summary>
    /// Engine state is global, so it is cleared before each test as well as after it.
    /// </summary>
    public TextMeshTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private static CText NewText(string content, Vector2 size, TextPlacement placement, Action<CText>? set = null, Vector2? pivot = null)
    {
        var obj = new SceneObject("text");
        var rect = obj.Add<RectTransform>();
        rect.SizeDelta = size;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        var text = obj.Add<CText>();
        text.Font = new SquareFont();
        text.FontSize = 20;
        text.Placement = placement;
        text.Text = content;
        set?.Invoke(text);
        // Marked last, so that a mesh read afterwards includes whatever set changed or added.
        text.MarkGeometryChanged();
        return text;
    }

    /// <summary>
    /// Vertices 0 and 2 of a quad are opposite corners, so their mean is the centre. The index
    /// counts UTF-16 units, not visible characters.
    /// </summary>
    private static Vector3 Centre(CanvasGraphic graphic, int quad)
    {
        var v = graphic.Mesh.Vertices;
        return (v[quad * 4].Position + v[quad * 4 + 2].Position) * 0.5f;
    }

    private static float[] Xs(CanvasGraphic g, int count) => Enumerable.Range(0, count).Select(q => Centre(g, q).X).ToArray();

    /// <summary>
    /// With no effect switched on, CText must give exactly the positions of a plain CanvasText of
    /// the same font, size and placement; the comparison has no tolerance.
    /// </summary>
    [Fact]
    public void A_horizontal_text_without_spacing_or_gradient_keeps_the_plain_mesh()
    {
        var text = NewText("ab\ncd", new Vector2(200, 100), TextPlacement.MiddleCenter);
        var plain = new SceneObject("plain");
        plain.Add<RectTransform>().SizeDelta = new Vector2(200, 100);
        var canvasText = plain.Add<CanvasText>();
        canvasText.Font = text.Font;
        canvasText.FontSize = 20;
        canvasText.Placement = TextPlacement.MiddleCenter;
        canvasText.Text = "ab\ncd";

        Assert.Equal(canvasText.Mesh.Vertices.ToArray().Select(v => v.Position), text.Mesh.Vertices.ToArray().Select(v => v.Position));
    }

    /// <summary>
    /// For character m of n the shift is m times the spacing on a left line, (m - (n - 1)) times it
    /// on a right one and (m - (n - 1) / 2) times it on a centred one. So "abcd" centred with
    /// spacing 2 starts at -1.5 * 2 = -3 and ends at 3.
    /// </summary>
    [Theory]
    // The first character of a left line stays; the last of a right one; a centred line keeps its middle.
    [InlineData(TextPlacement.UpperLeft, 4f, "abc", new float[] { 0, 4, 8 })]
    [InlineData(TextPlacement.MiddleLeft, 3f, "abcd", new float[] { 0, 3, 6, 9 })]
    [InlineData(TextPlacement.UpperRight, 4f, "abc", new float[] { -8, -4, 0 })]
    [InlineData(TextPlacement.LowerRight, 4f, "ab", new float[] { -4, 0 })]
    [InlineData(TextPlacement.MiddleCenter, 2f, "abc", new float[] { -2, 0, 2 })]
    [InlineData(TextPlacement.MiddleCenter, 2f, "abcd", new float[] { -3, -1, 1, 3 })]
    public void Letter_spacing_spreads_each_line_from_the_side_its_placement_names(TextPlacement placement, float spacing, string line, float[] offsets)
    {
        var plain = NewText(line + "\n" + line, new Vector2(300, 100), placement);
        var spaced = NewText(line + "\n" + line, new Vector2(300, 100), placement, t => t.FltCharSpace = spacing);
        // Both lines; the second starts after the first's line break.
        for (int lineStart = 0; lineStart <= line.Length + 1; lineStart += line.Length + 1)
            for (int m = 0; m < line.Length; m++)
                Assert.Equal(Centre(plain, lineStart + m).X + offsets[m], Centre(spaced, lineStart + m).X, 3);
    }

    [Fact]
    public void The_component_spreads_the_same_way_and_an_emoji_takes_one_place()
    {
        var plain = NewText("a😀b", new Vector2(300, 100), TextPlacement.UpperLeft);
        var spaced = NewText("a😀b", new Vector2(300, 100), TextPlacement.UpperLeft);
        spaced.Owner.Add<CTextSpacing>().FltSpacing = 5;
        // The component was added after NewText had marked the geometry, so it is marked again for
        // the spacing to reach the mesh.
        spaced.MarkGeometryChanged();
        Assert.Equal(Centre(plain, 1).X + 5, Centre(spaced, 1).X, 3);
        // "b" is the third character, its quad the fourth (the pair has two).
        Assert.Equal(Centre(plain, 3).X + 10, Centre(spaced, 3).X, 3);
    }

    /// <summary>
    /// The centred rectangle runs from -50 to 50 across and from -100 to 100 up. The first cell is
    /// therefore centred half a glyph in, at x -40 and y 90, the next one down at 70 and the next
    /// column at x -20. With direction -1 the columns start at the right edge and go left, at 40
    /// and then 20.
    /// </summary>
    [Theory]
    [InlineData(1, -40f, -20f)]
    [InlineData(-1, 40f, 20f)]
    public void Vertical_text_stands_in_columns_from_the_rectangles_upper_left(int direction, float firstX, float secondX)
    {
        var text = NewText("ab\ncd", new Vector2(100, 200), TextPlacement.UpperLeft, t =>
        {
            t.BlIsVertical = true;
            t.IntVerticalIsPositive = direction;
        });
        Assert.Equal(new Vector2(firstX, 90), new Vector2(Centre(text, 0).X, Centre(text, 0).Y));
        Assert.Equal(new Vector2(firstX, 70), new Vector2(Centre(text, 1).X, Centre(text, 1).Y));
        // Quad 3 is "c", because the line break after "ab" holds quad 2.
        Assert.Equal(new Vector2(secondX, 90), new Vector2(Centre(text, 3).X, Centre(text, 3).Y));
    }

    /// <summary>
    /// A height of 100 holds five glyphs of 20, so twelve letters break as 5, 5 and 2. The breaks
    /// count code points: "a😀bcde" has six, so only "e" moves to the second column.
    /// </summary>
    [Fact]
    public void A_column_holds_what_the_height_holds_and_an_emoji_is_one_character_of_it()
    {
        var text = NewText("abcdefghijkl", new Vector2(100, 100), TextPlacement.UpperLeft, t => t.BlIsVertical = true);
        Assert.Equal("abcde\nfghij\nkl", text.GetFinalContent());

        var emoji = NewText("a😀bcde", new Vector2(100, 100), TextPlacement.UpperLeft, t => t.BlIsVertical = true);
        Assert.Equal("a😀bcd\ne", emoji.GetFinalContent());
        // The emoji is the column's second place; "b" (quad 3) the third.
        Assert.Equal(20f, Centre(emoji, 1).Y, 3);
        Assert.Equal(0f, Centre(emoji, 3).Y, 3);
        // The second column starts at the top again.
        Assert.Equal(new Vector2(-20, 40), new Vector2(Centre(emoji, 7).X, Centre(emoji, 7).Y));
    }

    /// <summary>
    /// While the height is fitted to the content it depends on the text, so it can't serve as the
    /// limit for cutting that text; the content stays one run even though 100 would hold only five
    /// characters.
    /// </summary>
    [Fact]
    public void A_height_fitted_to_the_content_is_not_cut_into_columns()
    {
        var text = NewText("abcdefghijkl", new Vector2(100, 100), TextPlacement.UpperLeft, t =>
        {
            t.BlIsVertical = true;
            t.Owner.Add<SizeToContent>().Vertical = FitMode.PreferredSize;
        });
        Assert.Equal("abcdefghijkl", text.GetFinalContent());
    }

    /// <summary>
    /// Without spacing the centres are 90, 70 and 50; the character at place m drops by m * 5,
    /// giving 90, 65 and 40.
    /// </summary>
    [Fact]
    public void Vertical_spacing_moves_each_character_down_by_its_place()
    {
        var text = NewText("abc", new Vector2(100, 200), TextPlacement.UpperLeft, t =>
        {
            t.BlIsVertical = true;
            t.FltCharSpace = 5;
        });
        Assert.Equal(new float[] { 90, 65, 40 }, Enumerable.Range(0, 3).Select(q => Centre(text, q).Y).ToArray());
    }

    [Fact]
    public void The_gradient_colours_the_upper_corners_top_and_the_lower_ones_bottom()
    {
        var top = new Color(1, 0, 0);
        var bottom = new Color(0, 0, 1);
        var text = NewText("ab", new Vector2(200, 40), TextPlacement.UpperLeft, t =>
        {
            t.BlIsGradient = true;
            t.ColTopColor = top;
            t.ColBottomColor = bottom;
        });
        AssertGradient(text, 2, top, bottom);

        // The component on an image: the same on its one quad.
        var image = new SceneObject("image");
        image.Add<RectTransform>().SizeDelta = new Vector2(50, 50);
        var graphic = image.Add<CanvasImage>();
        image.Add<CGradient>().SetColors(top, bottom);
        AssertGradient(graphic, 1, top, bottom);
    }

    /// <summary>
    /// Relies on the vertex order of a quad: 0 and 1 are its upper corners, 2 and 3 its lower ones.
    /// Each quad carries the full gradient by itself, so it doesn't stretch over the whole text.
    /// </summary>
    private static void AssertGradient(CanvasGraphic graphic, int quads, Color top, Color bottom)
    {
        var v = graphic.Mesh.Vertices;
        for (int q = 0; q < quads; q++)
        {
            Assert.Equal(ColorBytes.From(top), v[q * 4].Color);
            Assert.Equal(ColorBytes.From(top), v[q * 4 + 1].Color);
            Assert.Equal(ColorBytes.From(bottom), v[q * 4 + 2].Color);
            Assert.Equal(ColorBytes.From(bottom), v[q * 4 + 3].Color);
        }
    }

    /// <summary>
    /// The gradient may replace the text's colour but must keep its alpha: 0.5 of 255 is 127.5,
    /// expected as 128.
    /// </summary>
    [Fact]
    public void A_gradient_on_a_faded_text_stays_faded()
    {
        var text = NewText("a", new Vector2(200, 40), TextPlacement.UpperLeft, t =>
        {
            t.BlIsGradient = true;
            t.Color = new Color(1, 1, 1, 0.5f);
        });
        Assert.Equal(128, text.Mesh.Vertices[0].Color.A);
    }

    /// <summary>
    /// The preferred width of the text leaves the spacing out, so a fitted width needs a LayoutHint
    /// with the gaps added: five letters have four gaps, 4 * 2 = 8. AddedHint is set only when the
    /// component had to create that hint, and this decides whether the hint is removed once fitting
    /// stops.
    /// </summary>
    [Fact]
    public void The_spacing_component_keeps_the_layout_width_while_fitted_and_leaves_an_authored_hint()
    {
        var text = NewText("abcde", new Vector2(300, 40), TextPlacement.MiddleLeft);
        var fitter = text.Owner.Add<SizeToContent>();
        fitter.Horizontal = FitMode.PreferredSize;
        var spacing = text.Owner.Add<CTextSpacing>();
        spacing.FltSpacing = 2;
        // The hint is brought up to date during a rebuild, so each change of the fitter is
        // followed by one before the checks.
        text.Rebuild();
        var hint = Assert.IsType<LayoutHint>(spacing.AddedHint);
        Assert.Equal(text.PreferredWidth + 8, hint.PreferredWidth, 3);

        fitter.Enabled = false;
        text.Rebuild();
        Assert.Null(text.Owner.Get<LayoutHint>());

        // An authored hint is the text's own: it stays when fitting stops.
        var authored = text.Owner.Add<LayoutHint>();
        // An existing hint is reused: the component writes the width into it but doesn't take it
        // over, so AddedHint stays null.
        fitter.Enabled = true;
        text.Rebuild();
        Assert.Null(spacing.AddedHint);
        Assert.Equal(text.PreferredWidth + 8, authored.PreferredWidth, 3);
        fitter.Enabled = false;
        text.Rebuild();
        Assert.Same(authored, text.Owner.Get<LayoutHint>());
    }

    [Fact]
    public void The_spacing_component_leaves_a_graphic_without_a_text_alone()
    {
        var image = new SceneObject("image");
        image.Add<RectTransform>().SizeDelta = new Vector2(50, 50);
        var graphic = image.Add<CanvasImage>();
        // Copied before the component is added, so the later rebuild can't alter the positions
        // compared against.
        var before = graphic.Mesh.Vertices.ToArray().Select(v => v.Position).ToArray();
        image.Add<CTextSpacing>().FltSpacing = 7;
        graphic.Rebuild();
        Assert.Equal(before, graphic.Mesh.Vertices.ToArray().Select(v => v.Position));
    }
}
