using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// The mesh work shared by the canvas text's built-in effects and the mesh-effect components: moving the
/// character quads of a laid-out text (vertical columns, letter spacing) and colouring quads top to
/// bottom. Quad q is character q of the layout (one a UTF-16 unit); characters are code points: the
/// second half of a pair, line breaks and markup take no place. The vertices come either as a triangle
/// stream (six a quad: upper left, upper right, lower right, lower right, lower left, upper left) or, in
/// place in the builder, as quads (four a quad: upper left, upper right, lower right, lower left).
/// Nothing here allocates.
/// </summary>
public static class TextQuads
{
    public const int StreamStride = 6;
    public const int QuadStride = 4;

    /// <summary>Whether the layout's character <paramref name="i"/> of <paramref name="text"/> takes a place of its line.</summary>
    public static bool TakesPlace(GlyphLayout layout, string text, int i)
    {
        if (i >= text.Length) return false;
        char c = text[i];
        if (c is '\n' or '\r') return false;
        if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])) return false;
        return i >= layout.Styles.Count || !layout.Styles[i].IsTag;
    }

    /// <summary>The characters of a line that take a place.</summary>
    public static int Places(GlyphLayout layout, string text, TextLineInfo line)
    {
        int count = 0;
        for (int i = line.FirstCharacter; i < line.EndCharacter; i++)
            if (TakesPlace(layout, text, i)) count++;
        return count;
    }

    /// <summary>
    /// The spacing offset of the character at place <paramref name="m"/> of <paramref name="count"/> places:
    /// from the start (0) the first stays, from the middle (1) the middle stays, from the end (2) the last stays.
    /// </summary>
    public static float SpacingOffset(float spacing, int m, int count, int side) => side switch
    {
        0 => spacing * m,
        1 => spacing * (m - (count - 1) / 2f),
        2 => spacing * (m - (count - 1)),
        _ => 0,
    };

    /// <summary>Moves the vertices of quad <paramref name="q"/> by <paramref name="delta"/>.</summary>
    public static void MoveQuad(Span<Vertex> vertices, int stride, int q, Vector3 delta)
    {
        int v = q * stride;
        if (v + stride > vertices.Length) return;
        for (int k = v; k < v + stride; k++) vertices[k].Position += delta;
    }

    /// <summary>The centre of quad <paramref name="q"/>: between its upper-left and lower-right corners.</summary>
    public static Vector3 Centre(Span<Vertex> vertices, int stride, int q) =>
        (vertices[q * stride].Position + vertices[q * stride + 2].Position) * 0.5f;

    /// <summary>Spreads every line's characters by <paramref name="spacing"/> along x, keeping the side the placement's column names.</summary>
    public static void SpreadLines(Span<Vertex> vertices, int stride, GlyphLayout layout, string text, float spacing, TextPlacement placement)
    {
        if (spacing == 0) return;
        int side = (int)placement % 3;
        var lines = layout.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            TextLineInfo line = lines[l];
            int count = Places(layout, text, line), m = 0;
            for (int i = line.FirstCharacter; i < line.EndCharacter; i++)
            {
                if (!TakesPlace(layout, text, i)) continue;
                MoveQuad(vertices, stride, i, new Vector3(SpacingOffset(spacing, m, count, side), 0, 0));
                m++;
            }
        }
    }

    /// <summary>Colours every quad: its upper corners <paramref name="top"/>, its lower ones <paramref name="bottom"/>;
    /// each vertex keeps the share of alpha it had (a faded text stays faded).</summary>
    public static void Gradient(Span<Vertex> vertices, int stride, Color top, Color bottom)
    {
        Color32 upper = ColorBytes.From(top), lower = ColorBytes.From(bottom);
        for (int v = 0; v + stride <= vertices.Length; v += stride)
            for (int k = 0; k < stride; k++)
            {
                // Stream corners 0, 1 and 5 and quad corners 0 and 1 are the upper ones.
                bool isTop = k < 2 || k == 5;
                Tint(ref vertices[v + k], isTop ? upper : lower);
            }
    }

    /// <summary>Sets the colour of the vertex at <paramref name="index"/>, its alpha times the vertex's own.</summary>
    public static void ChangeColor(Span<Vertex> vertices, int index, Color color)
    {
        if ((uint)index >= (uint)vertices.Length) return;
        Tint(ref vertices[index], ColorBytes.From(color));
    }

    private static void Tint(ref Vertex vertex, Color32 c) =>
        vertex.Color = new Color32(c.R, c.G, c.B, (byte)((c.A * vertex.Color.A + 127) / 255));
}
