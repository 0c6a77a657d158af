/*
 * Checks how text becomes quads: line breaking, placement, markup, surrogate pairs, best fit,
 * spacing and rebuilding. Most tests make a label through MakeText, call EnsureBuilt and read
 * CachedLayout, which has to be built again after a property changes. The layout keeps one quad
 * for each UTF-16 unit of the text, markup included, plus one at the end, so a string index times
 * four finds a character's vertices. The last test calls the markup parser directly. At font size
 * 10, a drawn character is a 10 by 10 square.
 */
namespace Tavra.Canvas.Tests;

public sealed class TextTests : CanvasTestBase
{
    /// <summary>
    /// With the default pivot the origin is the rectangle's upper left, so x grows from 0 and y
    /// runs downwards into negative numbers. The expected positions in these tests rely on that.
    /// </summary>
    private CanvasText MakeText(string text, Vector2 size, TextPlacement placement = TextPlacement.UpperLeft, Vector2? pivot = null)
    {
        var label = Add<CanvasText>(Canvas.Transform, "label", size);
        label.RectTransform.Pivot = pivot ?? new Vector2(0, 1);
        label.Font = Font;
        label.FontSize = 10;
        label.Placement = placement;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Needs just two opposite corners: vertex 0 is the upper left and vertex 2 the lower right.
    /// Equal XMin and XMax mean that nothing is drawn.
    /// </summary>
    private static (float XMin, float YMin, float XMax, float YMax) Box(IReadOnlyList<Vertex> v, int quad)
    {
        var ul = v[quad * 4].Position;
        var lr = v[quad * 4 + 2].Position;
        return (ul.X, lr.Y, lr.X, ul.Y);
    }

    [Fact]
    public void A_text_makes_one_quad_a_character_blank_ones_zero_sized_plus_an_empty_trailing_quad()
    {
        var label = MakeText("AB C\nD", new Vector2(100, 50));
        label.EnsureBuilt();
        GlyphLayout layout = label.CachedLayout;

        Assert.Equal((6 + 1) * 4, layout.Vertices.Count);
        Assert.Equal(6, layout.VisibleCharacterCount);
        // The rectangle's upper left is the origin (pivot 0, 1); the first baseline is 8 below it.
        Assert.Equal((0f, -10f, 10f, 0f), Box(layout.Vertices, 0));
        Assert.Equal((10f, -10f, 20f, 0f), Box(layout.Vertices, 1));
        // The space has no area but still sits at its cursor, x = 20 on the baseline, and the next
        // letter starts at 30.
        Assert.Equal((20f, -8f, 20f, -8f), Box(layout.Vertices, 2));
        Assert.Equal((30f, -10f, 40f, 0f), Box(layout.Vertices, 3));
        // The line break is character 4 and has a quad of its own, so D is quad 5.
        Assert.Equal((0f, -20f, 10f, -10f), Box(layout.Vertices, 5));
        Assert.Equal((10f, -18f, 10f, -18f), Box(layout.Vertices, 6));
        // The quad's corners go upper left, upper right, lower right, lower left; uv tells the character.
        Assert.Equal('A' / 65536f, layout.Vertices[0].Uv.X, 6);
        Assert.Equal(new Vector3(10, -10, 0), layout.Vertices[2].Position);
        Assert.Equal(new Vector3(0, -10, 0), layout.Vertices[3].Position);

        // The mesh leaves the trailing quad out and reads as a triangle stream of six a character.
        Assert.Equal(6 * 4, label.Mesh.VertexCount);
        var stream = new List<Vertex>();
        label.Mesh.GetTriangleStream(stream);
        Assert.Equal(36, stream.Count);
        Assert.Equal(stream[2], stream[3]);
        Assert.Equal(stream[0], stream[5]);
        Assert.Equal(layout.Vertices[3], stream[4]);
    }

    /// <summary>
    /// The block is 30 by 10 in a rectangle of 100 by 50. That leaves 70 across and 40 down, so
    /// centred text starts at 35 and -20, and text at the lower right at 70 and -40.
    /// </summary>
    [Theory]
    [InlineData(TextPlacement.UpperLeft, 0f, 0f)]
    [InlineData(TextPlacement.UpperCenter, 35f, 0f)]
    [InlineData(TextPlacement.UpperRight, 70f, 0f)]
    [InlineData(TextPlacement.MiddleLeft, 0f, -20f)]
    [InlineData(TextPlacement.MiddleCenter, 35f, -20f)]
    [InlineData(TextPlacement.LowerRight, 70f, -40f)]
    [InlineData(TextPlacement.LowerLeft, 0f, -40f)]
    public void Placement_moves_the_block_within_the_rectangle(TextPlacement placement, float x, float top)
    {
        var label = MakeText("ABC", new Vector2(100, 50), placement);
        label.EnsureBuilt();
        var (xMin, _, _, yMax) = Box(label.CachedLayout.Vertices, 0);
        Assert.Equal(x, xMin, 4);
        Assert.Equal(top, yMax, 4);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_between_ideographs_and_truncation_hides_lines_that_do_not_fit()
    {
        var label = MakeText("AA BB CC", new Vector2(45, 20));
        label.EnsureBuilt();
        var lines = label.CachedLayout.Lines;
        // The first two letters and the space take 30 of the 45 units, and the next word would
        // reach 50, so it moves down. Line starts are string indices with the spaces counted.
        Assert.Equal(new[] { 0, 3, 6 }, lines.Select(l => l.FirstCharacter));
        // Two lines fit in 20 units; the third is cut off and its characters are not visible.
        Assert.Equal(6, label.CachedLayout.VisibleCharacterCount);
        Assert.Equal(Box(label.CachedLayout.Vertices, 6).XMin, Box(label.CachedLayout.Vertices, 6).XMax);

        label.Text = "中文字体很好";
        label.EnsureBuilt();
        // Four ideographs take 40 units and a fifth would need 50, so the break falls after the
        // fourth without any space.
        Assert.Equal(new[] { 0, 4 }, label.CachedLayout.Lines.Select(l => l.FirstCharacter));

        label.Wrap = TextWrap.Overflow;
        label.Cutoff = TextCutoff.Overflow;
        label.Text = "AA BB CC";
        label.EnsureBuilt();
        Assert.Single(label.CachedLayout.Lines);
        // With both limits off, the text stays on one line of 80 units, past the 45 of the
        // rectangle, and nothing is hidden.
        Assert.Equal(8, label.CachedLayout.VisibleCharacterCount);
    }

    [Fact]
    public void Markup_takes_no_room_but_keeps_one_zero_quad_a_character_and_bad_markup_stays_text()
    {
        var label = MakeText("<color=#ff0000>R</color>G<size=20>B</size>", new Vector2(200, 50));
        label.EnsureBuilt();
        GlyphLayout layout = label.CachedLayout;
        Assert.Equal((label.Text.Length + 1) * 4, layout.Vertices.Count);
        int r = label.Text.IndexOf('R'), g = label.Text.IndexOf('G'), b = label.Text.IndexOf('B');
        Assert.Equal(new Color32(255, 0, 0, 255), layout.Vertices[r * 4].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), layout.Vertices[g * 4].Color);
        Assert.Equal((0f, 10f), (Box(layout.Vertices, r).XMin, Box(layout.Vertices, g).XMin));
        Assert.Equal(20f, Box(layout.Vertices, b).XMax - Box(layout.Vertices, b).XMin);
        // Tag characters count as visible although they have no area; the count tells what
        // truncation cut off, not what is drawn.
        Assert.Equal(label.Text.Length, layout.VisibleCharacterCount);

        label.Text = "<colour=red>x</color><b>";
        label.EnsureBuilt();
        // An unknown tag and an unmatched closing tag stay text; a lone opening tag still counts as markup.
        Assert.Equal(0f, Box(label.CachedLayout.Vertices, 0).XMin);
        Assert.True(Box(label.CachedLayout.Vertices, 0).XMax > 0);
        Assert.True(label.CachedLayout.Styles[^1].IsTag);
        // The unknown opening tag has 12 characters and x is at 12, so 13 is the start of the
        // unmatched closing tag.
        Assert.False(label.CachedLayout.Styles[13].IsTag);
    }

    [Fact]
    public void A_surrogate_pair_draws_on_its_first_half_and_a_missing_glyph_is_an_empty_quad()
    {
        Font.Missing.Add('X');
        var label = MakeText("a😀X", new Vector2(200, 50));
        label.EnsureBuilt();
        var v = label.CachedLayout.Vertices;
        Assert.Equal(5 * 4, v.Count);
        Assert.Equal((10f, 20f), (Box(v, 1).XMin, Box(v, 1).XMax));
        // The pair takes indices 1 and 2: the first half draws from 10 to 20 and the second is
        // empty, which keeps quads and string indices in step. X, at 3, is empty for want of a
        // glyph but still counts as visible.
        Assert.Equal(Box(v, 2).XMin, Box(v, 2).XMax);
        Assert.Equal(Box(v, 3).XMin, Box(v, 3).XMax);
        Assert.Equal(4, label.CachedLayout.VisibleCharacterCount);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_at_which_every_character_shows_and_the_smallest_when_none_does()
    {
        var label = MakeText("ABCDEFGH", new Vector2(80, 30));
        label.BestFit = true;
        label.BestFitMinSize = 4;
        label.BestFitMaxSize = 40;
        label.EnsureBuilt();
        // 8 squares of size s: one line holds 80 / s of them; at 15 two lines of 5 and 3 fit in 30.
        Assert.Equal(15, label.CachedLayout.FontSizeUsed);
        Assert.Equal(8, label.CachedLayout.VisibleCharacterCount);

        label.BestFitMaxSize = 12;
        label.EnsureBuilt();
        Assert.Equal(12, label.CachedLayout.FontSizeUsed);

        label.RectTransform.SizeDelta = new Vector2(2, 2);
        label.EnsureBuilt();
        // Not even one character of size 4 fits into 2 by 2, so the minimum is used instead of
        // something smaller.
        Assert.Equal(4, label.CachedLayout.FontSizeUsed);
    }

    [Fact]
    public void Line_spacing_and_preferred_sizes_follow_the_font()
    {
        var label = MakeText("AB\nCDE", new Vector2(100, 100));
        label.LineSpacing = 1.5f;
        label.EnsureBuilt();
        Assert.Equal(-15f, label.CachedLayout.Lines[1].Top);
        Assert.Equal(30f, label.PreferredWidth);
        // Spacing stretches the step between lines, not the last line: 10 * 1.5 for the first plus
        // 10 for the second gives 25. The width is that of the longer line.
        Assert.Equal(25f, label.PreferredHeight);
        Assert.Equal(10f, label.AdvanceOf('A', 10));

        var fitter = label.Owner.Add<SizeToContent>();
        fitter.Horizontal = FitMode.PreferredSize;
        fitter.Vertical = FitMode.PreferredSize;
        Frame();
        Assert.Equal(new Vector2(30, 25), label.RectTransform.Size);
    }

    [Fact]
    public void A_font_atlas_rebuild_asks_the_text_to_build_again()
    {
        var label = MakeText("A", new Vector2(100, 100));
        label.EnsureBuilt();
        int version = label.MeshVersion;
        Font.RaiseRebuilt();
        // The rebuild event only marks the text; the mesh version moves when the text is next
        // built.
        Assert.True(label.IsGeometryDirty);
        label.EnsureBuilt();
        Assert.Equal(version + 1, label.MeshVersion);
        label.Owner.Active = false;
        // Building before the event is raised again means that the final check depends on that
        // event alone, which must not mark a text on an inactive object.
        label.EnsureBuilt();
        Font.RaiseRebuilt();
        Assert.False(label.IsGeometryDirty);
    }

    [Fact]
    public void Tags_nest_only_to_the_cap_and_deeper_ones_stay_text()
    {
        // Chat lines come from other players: unclosed links past the cap must not each span the rest of the text.
        string text = string.Concat(Enumerable.Repeat("<link=a><b", RichTextMarkup.MaxOpenTags + 10)) + "x</link>";
        var styles = new List<CharStyle>();
        var links = new List<TextLink>();
        RichTextMarkup.Parse(text, markup: true, labelTags: true, Color.White, 10, styles, links);

        Assert.Equal(text.Length, styles.Count);
        Assert.Equal(RichTextMarkup.MaxOpenTags, links.Count);
        // Each repeat is ten characters, so this is the index of the first link past the cap, and
        // ten before it starts the last one recognised.
        int deeper = RichTextMarkup.MaxOpenTags * "<link=a><b".Length;
        Assert.False(styles[deeper].IsTag);
        Assert.True(styles[deeper - 10].IsTag);
        // The closing tag closes the innermost recognised link; the ones outside it reach the end.
        Assert.All(links, l => Assert.Equal(text.Length - 1 - (l.FirstCharacter == links[^1].FirstCharacter ? "</link>".Length : 0), l.LastCharacter));
        // An opening tag has eight characters. The one closing tag adds seven more, which the
        // integer division drops, so the quotient is the number of opening tags accepted.
        Assert.Equal(RichTextMarkup.MaxOpenTags, styles.Count(s => s.IsTag && s.Size == 10) / "<link=a>".Length);
    }
}
