/*
 * Checks fonts from reading the data to the quads drawn: shared typefaces, metrics, glyph atlases,
 * distance fields, bitmap fonts and the fallback for an unreadable file. Text asks a font for its
 * atlas at a size, and the atlas gives each glyph's texture coordinates. When an atlas grows those
 * coordinates change, so it raises its generation and notifies, and text already laid out must be
 * built again. Expected figures come from two installed fonts or from a small glyph table written
 * in the test.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Rendering;

public sealed class FontTests : EngineTestBase
{
    /// <summary>
    /// The tests need both fonts installed at these paths, and the figures they expect hold for
    /// these fonts only.
    /// </summary>
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string MicroHei = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    [Fact]
    public void Fonts_read_from_the_same_bytes_share_one_native_typeface()
    {
        var data = File.ReadAllBytes(MicroHei);
        Assert.True(Font.FromBytes(data, "first").HasGlyph('A'));
        // Read after the first font has been asked for a glyph, so its typeface is already
        // counted.
        int made = Font.SharedTypefaceCount;
        // The same font data again, as a bundle opened anew after a restart gives it.
        var again = Font.FromBytes((byte[])data.Clone(), "again");
        Assert.True(again.HasGlyph('A'));
        // The clone is another array with equal contents, so the count stays the same only if
        // sharing goes by content and not by reference.
        Assert.Equal(made, Font.SharedTypefaceCount);
        Assert.Equal(Font.FromBytes(data, "first").GetAdvance('A', 20), again.GetAdvance('A', 20));
    }

    [Fact]
    public void Latin_and_cjk_advances_line_metrics_and_kerning_come_from_the_font()
    {
        var latin = Font.FromFile(DejaVu);
        var cjk = Font.FromBytes(File.ReadAllBytes(MicroHei), "microhei");

        // DejaVu Sans: 2048 units an em, "A" advances 1401 units; CJK ideographs advance one em.
        Assert.Equal(1401f / 2048 * 32, latin.GetAdvance('A', 32), 0.01f);
        Assert.Equal(64f, cjk.GetAdvance('世', 64), 0.5f);
        Assert.True(latin.GetKerning('A', 'V', 32) < 0, "A and V kern together");
        var lines = latin.GetLineMetrics(20);
        Assert.InRange(lines.Ascent, 14, 20);
        Assert.InRange(lines.Descent, 3, 6);
        Assert.True(lines.LineHeight >= lines.Ascent + lines.Descent - 0.01f);
        // A pair's width is both advances plus the kerning between them, which is negative for A
        // and V.
        Assert.Equal(latin.GetAdvance('A', 32) + latin.GetKerning('A', 'V', 32) + latin.GetAdvance('V', 32), latin.MeasureWidth("AV", 32), 0.01f);
    }

    [Fact]
    public void Text_becomes_glyph_quads_with_atlas_coordinates_advancing_by_the_font()
    {
        var font = Font.FromFile(DejaVu);
        var mesh = new Mesh("text") { Dynamic = true };
        var style = new TextStyle(font, 24, new Color32(255, 255, 255));

        float end = TextMesh.AppendLine(mesh, "H i世", style, new Vector2(10, 100));
        mesh.Apply();

        // "H" and "i" draw (the space only advances); DejaVu has no "世", which draws nothing.
        Assert.Equal(8, mesh.VertexCount);
        var atlas = font.GetAtlas(24);
        Assert.Equal(24, atlas.RasterSize);
        // The returned end is the start x of 10 plus the width of "H i" alone, so the missing
        // glyph adds no advance either.
        Assert.Equal(10 + font.MeasureWidth("H i", 24), end, 0.5f);
        Assert.True(atlas.TryGetGlyph('H', out var h));
        Assert.Equal(h.Uv.XMin, mesh.Vertices[0].Uv.X, 0.0001f);
        // The baseline is at y 100 and y runs upward, so letters of size 24 reach some 15 to 20
        // above it.
        Assert.InRange(mesh.Bounds.Max.Y, 100 + 15, 100 + 20);
    }

    [Fact]
    public void An_atlas_grows_when_full_and_tells_its_texts()
    {
        var font = Font.FromFile(MicroHei);
        var atlas = font.GetAtlas(64);
        int notices = 0;
        atlas.Rebuilt += _ => notices++;
        var text = new System.Text.StringBuilder();
        // 200 ideographs at size 64 need about 200 * 64 * 64 = 819,200 texels, far more than 256 x
        // 256 = 65,536, so the atlas has to grow.
        for (int cp = 0x4E00; cp < 0x4E00 + 200; cp++) text.Append((char)cp);

        atlas.Prepare(text.ToString());

        Assert.Equal(200, atlas.GlyphCount);
        Assert.True(atlas.Texture.Width * atlas.Texture.Height > 256 * 256);
        // One notice is due for each generation, and the next check makes sure there was at least
        // one.
        Assert.Equal(atlas.Generation, notices);
        Assert.True(notices >= 1);
        // A glyph's texels are where its coordinates say after the growth.
        Assert.True(atlas.TryGetGlyph('中', out var g));
        // V runs from the bottom but pixel rows are stored from the top, hence 1 - V for the row.
        int x = (int)(g.Uv.Center.X * atlas.Texture.Width), yTop = (int)((1 - g.Uv.Center.Y) * atlas.Texture.Height);
        int covered = 0;
        // The window of 9 x 9 texels lies on the upright stroke through the middle of this
        // character. Coordinates left over from before the growth would point somewhere else.
        for (int dy = -4; dy <= 4; dy++)
        for (int dx = -4; dx <= 4; dx++)
            if (atlas.Texture.Pixels[((yTop + dy) * atlas.Texture.Width + x + dx) * 4 + 3] > 128) covered++;
        Assert.True(covered > 5, $"{covered} covered texels around the glyph's centre");
    }

    [Fact]
    public void A_distance_field_is_half_on_the_outline_high_inside_and_low_outside()
    {
        var font = Font.FromFile(DejaVu);
        var atlas = font.GetAtlas(30, distanceField: true);
        // A field asked for at size 30 is rasterised at 48, unlike the plain atlas above, whose
        // raster size is the size asked for.
        Assert.Equal(48, atlas.RasterSize);

        // This letter is a single upright bar, so the centre of its rectangle lies inside the
        // stroke and the left edge lies outside it.
        Assert.True(atlas.TryGetGlyph('I', out var g));
        var t = atlas.Texture;
        int cx = (int)(g.Uv.Center.X * t.Width), cy = (int)((1 - g.Uv.Center.Y) * t.Height);
        // One texel in from the edge, to stay within this glyph's own rectangle after rounding.
        int left = (int)(g.Uv.XMin * t.Width) + 1;
        byte inside = t.Pixels[(cy * t.Width + cx) * 4 + 3], outside = t.Pixels[(cy * t.Width + left) * 4 + 3];
        Assert.True(inside > 150, "inside " + inside);
        Assert.True(outside < 60, "outside " + outside);
    }

    [Fact]
    public void A_bitmap_font_measures_and_draws_from_its_glyph_table()
    {
        var texture = new Texture2D(64, 32, "bitmap");
        var font = Font.FromGlyphTable("digits", texture, 16, new FontLineMetrics(12, 4, 18),
            [new BitmapGlyph('1', new Rect(0, 16, 8, 16), new Vector2(0, -4), 9), new BitmapGlyph('2', new Rect(8, 16, 8, 16), new Vector2(0, -4), 10)]);
        var mesh = new Mesh();

        TextMesh.AppendLine(mesh, "12", new TextStyle(font, 32, new Color32(255, 255, 255)), Vector2.Zero);
        mesh.Apply();

        // The table is made for size 16, so size 32 doubles it: (9 + 10) * 2 = 38 wide, and 18 * 2
        // = 36 a line.
        Assert.Equal(38f, font.MeasureWidth("12", 32));
        Assert.Equal(36f, font.LineHeight(32));
        Assert.Same(texture, font.GetAtlas(32).Texture);
        // Vertex 4 is the lower left of the second glyph: the first advance, 9 * 2 = 18, and the
        // offset, -4 * 2 = -8.
        Assert.Equal(new Vector3(18, -8, 0), mesh.Vertices[4].Position);
        // The glyph's pixel rectangle starts at (8, 16) in a 64 x 32 texture, which gives 8 / 64
        // and 16 / 32.
        Assert.Equal(new Vector2(8f / 64, 0.5f), mesh.Vertices[4].Uv);
    }

    [Fact]
    public void An_unreadable_font_is_warned_about_once_and_measures_as_the_system_font()
    {
        // The random name makes sure that no such file exists.
        var font = new Font("broken", Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid() + ".ttf"));

        Assert.Equal(Font.System.GetAdvance('A', 20), font.GetAdvance('A', 20));
        Assert.Equal(Font.System.GetAdvance('B', 20), font.GetAdvance('B', 20));
        Assert.False(font.IsReadable);
        // Two different glyphs were measured above, yet the log holds a single line about the
        // font.
        Assert.Single(LogOutput.ToString().Split('\n'), l => l.Contains("could not be read"));
    }

    [Fact]
    public void A_text_lays_itself_out_again_when_its_atlas_grows()
    {
        RenderTestScene.PixelCamera();
        var font = Font.FromFile(MicroHei);
        var text = new SceneObject("text").Add<TextRenderer>();
        text.Font = font;
        text.FontSize = 60;
        text.Size = new Vector2(400, 80);
        text.Text = "中";
        // Taken before the atlas grows; read later, it would already be the new coordinate.
        float before = text.Mesh.Vertices[0].Uv.Y;
        // The same size as the text's, so this is the atlas the text draws from.
        var atlas = font.GetAtlas(60);
        int generation = atlas.Generation;

        var many = new System.Text.StringBuilder();
        for (int cp = 0x4E00; cp < 0x4E00 + 200; cp++) many.Append((char)cp);
        atlas.Prepare(many.ToString());
        Assert.True(atlas.Generation > generation);

        Assert.True(atlas.TryGetGlyph('中', out var g));
        Assert.NotEqual(before, text.Mesh.Vertices[0].Uv.Y);
        // The text itself was not touched, so the new coordinate shows that it rebuilt its mesh
        // because of the atlas.
        Assert.Equal(g.Uv.YMin, text.Mesh.Vertices[0].Uv.Y, 0.0001f);
    }
}
