using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// The mesh work shared by the canvas text's built-in effects and the mesh-effect components: moving the
/// character quads of a laid-out text (vertical columns, letter spacing) and colouring quads top to
/// bottom. They work on the triangle stream, six vertices a quad in the order upper left, upper right,
/// lower right, lower right, lower left, upper left; quad q is character q of the layout (one a UTF-16
/// unit). Characters are code points: the second half of a pair, line breaks and markup take no place.
/// Nothing here allocates.
/// </summary>
public static class TextQuads
{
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

    /// <summary>Moves the six stream vertices of quad <paramref name="q"/> by <paramref name="delta"/>.</summary>
    public static void MoveQuad(List<Vertex> stream, int q, Vector3 delta)
    {
        int v = q * 6;
        if (v + 6 > stream.Count) return;
        for (int k = v; k < v + 6; k++)
        {
            Vertex vertex = stream[k];
            vertex.Position += delta;
            stream[k] = vertex;
        }
    }

    /// <summary>The centre of quad <paramref name="q"/>: between its upper-left and lower-right corners.</summary>
    public static Vector3 Centre(List<Vertex> stream, int q) => (stream[q * 6].Position + stream[q * 6 + 2].Position) * 0.5f;

    /// <summary>Spreads every line's characters by <paramref name="spacing"/> along x, keeping the side the placement's column names.</summary>
    public static void SpreadLines(List<Vertex> stream, GlyphLayout layout, string text, float spacing, TextPlacement placement)
    {
        if (spacing == 0) return;
        int side = (int)placement % 3;
        foreach (TextLineInfo line in layout.Lines)
        {
            int count = Places(layout, text, line), m = 0;
            for (int i = line.FirstCharacter; i < line.EndCharacter; i++)
            {
                if (!TakesPlace(layout, text, i)) continue;
                MoveQuad(stream, i, new Vector3(SpacingOffset(spacing, m, count, side), 0, 0));
                m++;
            }
        }
    }

    /// <summary>Colours every quad: its upper corners <paramref name="top"/>, its lower ones <paramref name="bottom"/>;
    /// each vertex keeps the share of alpha it had (a faded text stays faded).</summary>
    public static void Gradient(List<Vertex> stream, Color top, Color bottom)
    {
        for (int v = 0; v + 6 <= stream.Count; v += 6)
        {
            ChangeColor(stream, v, top);
            ChangeColor(stream, v + 1, top);
            ChangeColor(stream, v + 2, bottom);
            ChangeColor(stream, v + 3, bottom);
            ChangeColor(stream, v + 4, bottom);
            ChangeColor(stream, v + 5, top);
        }
    }

    /// <summary>Sets the colour of the stream vertex at <paramref name="index"/>, its alpha times the vertex's own.</summary>
    public static void ChangeColor(List<Vertex> stream, int index, Color color)
    {
        if ((uint)index >= (uint)stream.Count) return;
        Vertex vertex = stream[index];
        Color32 c = ColorBytes.From(color);
        vertex.Color = new Color32(c.R, c.G, c.B, (byte)((c.A * vertex.Color.A + 127) / 255));
        stream[index] = vertex;
    }
}
