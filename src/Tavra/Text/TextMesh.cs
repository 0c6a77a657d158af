namespace Tavra;

/// <summary>
/// Lays text out into glyph quads in a mesh: lines split at '\n', wrapped to a width (at the last space,
/// or between any two characters where a line has none, as CJK text needs), aligned in a box, with
/// kerning. The quads sample the style's atlas; a text keeps the atlas's <see cref="GlyphAtlas.Generation"/>
/// and lays itself out again when it moves on. Nothing is allocated once the mesh has its size.
/// </summary>
public static class TextMesh
{
    /// <summary>
    /// Appends one line with the pen starting on the baseline at <paramref name="origin"/>; returns the
    /// pen's x at the end.
    /// </summary>
    public static float AppendLine(Mesh mesh, ReadOnlySpan<char> text, in TextStyle style, Vector2 origin)
    {
        var atlas = style.Atlas;
        atlas.Prepare(text);
        float scale = style.Size / atlas.RasterSize;
        float x = origin.X;
        int previous = -1;
        int i = 0;
        while (i < text.Length)
        {
            System.Text.Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            int cp = rune.Value;
            if (cp < 32) continue;
            if (previous >= 0) x += style.Font.GetKerning(previous, cp, style.Size);
            previous = cp;
            if (!atlas.TryGetGlyph(cp, out var g)) continue;
            if (g.Plane.Width > 0 && g.Plane.Height > 0)
            {
                var p = g.Plane;
                var rect = new Rect(x + p.X * scale, origin.Y + p.Y * scale, p.Width * scale, p.Height * scale);
                mesh.AddQuad(rect, g.Uv, style.Color);
            }
            x += g.Advance * scale + style.LetterSpacing;
        }
        return x;
    }

    /// <summary>
    /// Appends a block of text laid out in <paramref name="box"/> (local space, y up); with
    /// <paramref name="wrap"/> lines break to the box's width. Returns the size of the laid-out text.
    /// </summary>
    public static Vector2 AppendBlock(Mesh mesh, ReadOnlySpan<char> text, in TextStyle style, Rect box,
        TextAlignment alignment = TextAlignment.Left, TextVerticalAlignment vertical = TextVerticalAlignment.Middle, bool wrap = false)
    {
        var lines = style.Font.GetLineMetrics(style.Size);
        float lineStep = lines.LineHeight * style.LineSpacing;
        float wrapWidth = wrap ? box.Width : float.PositiveInfinity;
        int lineCount = CountLines(text, style, wrapWidth);
        float blockHeight = lines.Ascent + lines.Descent + (lineCount - 1) * lineStep;
        float top = vertical switch
        {
            TextVerticalAlignment.Top => box.YMax,
            TextVerticalAlignment.Bottom => box.YMin + blockHeight,
            _ => box.YMin + (box.Height + blockHeight) / 2,
        };
        float baseline = top - lines.Ascent;
        float widest = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = NextBreak(text, start, style, wrapWidth, out int next);
            var line = text[start..end];
            float width = style.Font.MeasureWidth(line, style.Size) + LetterSpacingOf(line, style);
            widest = Math.Max(widest, width);
            float x = alignment switch
            {
                TextAlignment.Center => box.X + (box.Width - width) / 2,
                TextAlignment.Right => box.XMax - width,
                _ => box.X,
            };
            AppendLine(mesh, line, style, new Vector2(x, baseline));
            baseline -= lineStep;
            if (next > text.Length) break;
            start = next;
        }
        return new Vector2(widest, blockHeight);
    }

    /// <summary>The size a block of text takes (the width of its widest line, and its height).</summary>
    public static Vector2 Measure(ReadOnlySpan<char> text, in TextStyle style, float wrapWidth = float.PositiveInfinity)
    {
        var lines = style.Font.GetLineMetrics(style.Size);
        float widest = 0;
        int count = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = NextBreak(text, start, style, wrapWidth, out int next);
            var line = text[start..end];
            widest = Math.Max(widest, style.Font.MeasureWidth(line, style.Size) + LetterSpacingOf(line, style));
            count++;
            if (next > text.Length) break;
            start = next;
        }
        return new Vector2(widest, lines.Ascent + lines.Descent + (count - 1) * lines.LineHeight * style.LineSpacing);
    }

    private static float LetterSpacingOf(ReadOnlySpan<char> line, in TextStyle style) =>
        style.LetterSpacing == 0 ? 0 : style.LetterSpacing * line.Length;

    private static int CountLines(ReadOnlySpan<char> text, in TextStyle style, float wrapWidth)
    {
        int count = 0, start = 0;
        while (start <= text.Length)
        {
            NextBreak(text, start, style, wrapWidth, out int next);
            count++;
            if (next > text.Length) break;
            start = next;
        }
        return count;
    }

    /// <summary>The end of the line starting at <paramref name="start"/>; <paramref name="next"/> where the next begins (past the end when none does).</summary>
    private static int NextBreak(ReadOnlySpan<char> text, int start, in TextStyle style, float wrapWidth, out int next)
    {
        float width = 0;
        int lastSpace = -1;
        int previous = -1;
        int i = start;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                next = i + 1;
                return i;
            }
            System.Text.Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            float advance = style.Font.GetAdvance(rune.Value, style.Size) + style.LetterSpacing
                + (previous >= 0 ? style.Font.GetKerning(previous, rune.Value, style.Size) : 0);
            if (width + advance > wrapWidth && i > start && c != ' ')
            {
                if (lastSpace > start)
                {
                    next = lastSpace + 1;
                    return lastSpace;
                }
                next = i;
                return i;
            }
            if (c == ' ') lastSpace = i;
            width += advance;
            previous = rune.Value;
            i += used;
        }
        next = text.Length + 1;
        return text.Length;
    }
}
