namespace Tavra.Widgets;

/// <summary>
/// Lays out one text for a label: a pen moving along lines of <see cref="LineHeight"/>, breaking a line
/// before a character that would pass <see cref="MaxWidth"/> (at the last space for words of alphabetic
/// scripts, anywhere for CJK), then aligning the lines. A hook (<see cref="ILabelLayoutHook"/>) sees the
/// pen at every character.
/// </summary>
public sealed class LabelLayout
{
    private readonly List<PlacedGlyph> glyphs = new();
    private readonly List<float> lineWidths = new();
    private readonly List<bool> lineEndsHard = new();
    private int line;

    public LabelLayout(WidgetLabel label) => Label = label;

    public WidgetLabel Label { get; }

    /// <summary>Font size over the font's own size.</summary>
    public float Scale { get; private set; } = 1;
    public float LineHeight { get; private set; }
    public float SpacingX { get; private set; }
    public float SpacingY { get; private set; }

    /// <summary>Where lines break; infinite when only line breaks end lines.</summary>
    public float MaxWidth { get; private set; }

    /// <summary>At most this many lines (0: no limit).</summary>
    public int MaxLines { get; private set; }

    /// <summary>The pen: x from the line's start, y the top of the current line (0 for the first, lower for later ones).</summary>
    public Vector2 Pen { get; set; }

    public int LineCount => line + 1;

    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;

    /// <summary>The size of the laid-out text: its widest line and the height of its lines.</summary>
    public Vector2 PrintedSize { get; private set; }

    /// <summary>True when an advance of that width still fits on the current line (always at a line's start).</summary>
    public bool FitsOnLine(float advance) => Pen.X <= 0 || Pen.X + advance <= MaxWidth + 0.01f;

    /// <summary>Moves the pen to the start of the next line; false when the line limit is reached.</summary>
    public bool BreakLine(bool hard = false)
    {
        if (MaxLines > 0 && line + 1 >= MaxLines) return false;
        lineEndsHard.Add(hard);
        line++;
        Pen = new Vector2(0, -line * (LineHeight + SpacingY));
        return true;
    }

    /// <summary>Moves the pen right.</summary>
    public void Advance(float width) => Pen = new Vector2(Pen.X + width, Pen.Y);

    /// <summary>Places a blank cell of <paramref name="width"/> for the character at <paramref name="index"/> at the
    /// pen and moves the pen past it: room a hook keeps (a picture standing in the text), aligned with its line.</summary>
    public void PlaceBlank(int index, float width)
    {
        var cell = new Rect(Pen.X, Pen.Y - LineHeight, width, LineHeight);
        glyphs.Add(new PlacedGlyph(index, line, cell, new Rect(Pen.X, Pen.Y, 0, 0), default, false));
        Advance(width);
    }

    internal void Run(string text, IGlyphFont font, float fontSize, float maxWidth, float spacingX, float spacingY,
        int maxLines, LabelAlignment alignment, float alignWidth, ILabelLayoutHook? hook)
    {
        glyphs.Clear();
        lineEndsHard.Clear();
        line = 0;
        Scale = fontSize / font.Size;
        LineHeight = font.LineHeight * Scale;
        SpacingX = spacingX;
        SpacingY = spacingY;
        MaxWidth = maxWidth;
        MaxLines = maxLines;
        Pen = Vector2.Zero;
        font.Prepare(text);
        hook?.BeginLayout(this);

        int previous = -1;
        int lastSpace = -1; // index in glyphs of the last space on this line
        bool full = false;
        for (int i = 0; i < text.Length && !full;)
        {
            int taken = hook?.AtCharacter(this, text, i) ?? 0;
            if (taken > 0)
            {
                i += taken;
                previous = -1;
                continue;
            }
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            int width16 = cp > 0xFFFF ? 2 : 1;
            int index = i;
            i += width16;
            if (cp == '\n')
            {
                full = !BreakLine(hard: true);
                lastSpace = -1;
                previous = -1;
                continue;
            }
            if (cp == '\r') continue;
            if (!font.TryGetGlyph(cp, out WidgetGlyph g) && !font.TryGetGlyph('?', out g)) continue;
            // Kerning moves this glyph toward (or away from) the one before it.
            float kern = previous >= 0 && Pen.X > 0 ? font.Kerning(previous, cp) * Scale : 0;
            float advance = g.Advance * Scale;
            if (!FitsOnLine(advance + kern) && cp != ' ')
            {
                bool wordWrap = lastSpace >= 0 && !IsBreakAnywhere(cp);
                float shift = wordWrap && lastSpace + 1 < glyphs.Count ? glyphs[lastSpace + 1].Cell.X : Pen.X;
                if (!BreakLine()) break;
                if (wordWrap) MoveWordDown(lastSpace + 1, shift);
                lastSpace = -1;
            }
            else if (kern != 0) Advance(kern);
            Vector2 pen = hook?.PenForGlyph(this, index, Pen) ?? Pen;
            Place(index, pen, g, advance);
            if (cp == ' ') lastSpace = glyphs.Count - 1;
            Advance(advance + spacingX);
            previous = cp;
        }
        hook?.EndLayout(this);
        Finish(alignment, alignWidth);
    }

    private void Place(int index, Vector2 pen, WidgetGlyph g, float advance)
    {
        var cell = new Rect(pen.X, pen.Y - LineHeight, advance, LineHeight);
        var quad = new Rect(pen.X + g.OffsetX * Scale, pen.Y - (g.OffsetY + g.Height) * Scale, g.Width * Scale, g.Height * Scale);
        glyphs.Add(new PlacedGlyph(index, line, cell, quad, g.Uv, g.Width > 0 && g.Height > 0));
    }

    private void MoveWordDown(int from, float shift)
    {
        float top = Pen.Y;
        float x = 0;
        for (int k = from; k < glyphs.Count; k++)
        {
            PlacedGlyph p = glyphs[k];
            float dy = top - (p.Cell.Y + LineHeight);
            glyphs[k] = p with
            {
                Line = line,
                Cell = new Rect(p.Cell.X - shift, p.Cell.Y + dy, p.Cell.Width, p.Cell.Height),
                Quad = new Rect(p.Quad.X - shift, p.Quad.Y + dy, p.Quad.Width, p.Quad.Height),
            };
            x = p.Cell.X - shift + p.Cell.Width + SpacingX;
        }
        Pen = new Vector2(x, top);
    }

    private static bool IsBreakAnywhere(int cp) => cp >= 0x2E80 && cp <= 0xFFEF || cp >= 0x20000;

    private void Finish(LabelAlignment alignment, float alignWidth)
    {
        lineWidths.Clear();
        for (int l = 0; l <= line; l++) lineWidths.Add(0);
        foreach (PlacedGlyph p in glyphs)
            lineWidths[p.Line] = MathF.Max(lineWidths[p.Line], p.Cell.XMax);
        float widest = lineWidths.Count > 0 ? lineWidths.Max() : 0;
        PrintedSize = new Vector2(widest, LineCount * LineHeight + (LineCount - 1) * SpacingY);

        float width = float.IsFinite(alignWidth) ? alignWidth : widest;
        if (alignment == LabelAlignment.Left) return;
        for (int k = 0; k < glyphs.Count; k++)
        {
            PlacedGlyph p = glyphs[k];
            float gap = width - lineWidths[p.Line];
            float dx = alignment switch
            {
                LabelAlignment.Center => gap / 2,
                LabelAlignment.Right => gap,
                LabelAlignment.Justified when p.Line < line && !lineEndsHard[p.Line] => gap * Fraction(k, p.Line),
                _ => 0,
            };
            if (dx == 0) continue;
            glyphs[k] = p with
            {
                Cell = new Rect(p.Cell.X + dx, p.Cell.Y, p.Cell.Width, p.Cell.Height),
                Quad = new Rect(p.Quad.X + dx, p.Quad.Y, p.Quad.Width, p.Quad.Height),
            };
        }
    }

    // The share of a justified line's gap that goes before glyph k: evenly between the line's glyphs.
    private float Fraction(int k, int lineIndex)
    {
        int first = k, last = k;
        while (first > 0 && glyphs[first - 1].Line == lineIndex) first--;
        while (last + 1 < glyphs.Count && glyphs[last + 1].Line == lineIndex) last++;
        return last == first ? 0 : (float)(k - first) / (last - first);
    }
}
