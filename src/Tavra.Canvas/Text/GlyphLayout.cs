namespace Tavra.Canvas;

/// <summary>
/// Lays a text out in a rectangle and builds its glyph quads: one quad of four vertices (upper left,
/// upper right, lower right, lower left) for every UTF-16 character of the text, in order, zero-sized
/// where nothing shows (spaces, line breaks, markup, the second half of a surrogate pair, characters the
/// font lacks, lines cut off), and one more empty quad at the end where the pen stopped. Positions are
/// in the rectangle's local space, the pivot at the origin, y up.
///
/// The lists are kept and refilled by each <see cref="Generate"/>, so a text that changes often does
/// not allocate.
/// </summary>
public sealed class GlyphLayout
{
    private const float Italic = 0.2f;
    private const float Tolerance = 0.001f;

    private readonly List<Vertex> vertices = new();
    private readonly List<TextLineInfo> lines = new();
    private readonly List<TextCharInfo> characters = new();
    private readonly List<CharStyle> styles = new();
    private readonly List<TextLink> links = new();
    private readonly List<float> advances = new();
    private readonly List<int> codePoints = new();
    private readonly List<(int Start, int End)> breaks = new();

    /// <summary>Four vertices a character of the text, plus four for the trailing quad.</summary>
    public IReadOnlyList<Vertex> Vertices => vertices;
    public IReadOnlyList<TextLineInfo> Lines => lines;

    /// <summary>One entry a character, plus one for the pen's place after the last.</summary>
    public IReadOnlyList<TextCharInfo> Characters => characters;
    public IReadOnlyList<CharStyle> Styles => styles;
    public IReadOnlyList<TextLink> Links => links;

    /// <summary>How many characters landed inside the rectangle (markup and line breaks counted): all of them when the text fits.</summary>
    public int VisibleCharacterCount { get; private set; }

    /// <summary>The size the text was laid out at (the best-fit choice when best fit is on).</summary>
    public int FontSizeUsed { get; private set; }

    /// <summary>The width of the widest line and the height of all lines.</summary>
    public Vector2 Size { get; private set; }

    public Texture2D? Texture { get; private set; }

    /// <summary>Lays <paramref name="text"/> out; false (with nothing but the trailing quad) when there is no font.</summary>
    public bool Generate(string text, TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        text ??= "";
        if (settings.Font is null)
        {
            Clear();
            AddZeroQuad(Vector2.Zero, settings.Color);
            characters.Add(new TextCharInfo(Vector2.Zero, 0, 0, false));
            return false;
        }
        if (settings.BestFit && settings.Extents.X > 0 && settings.Extents.Y > 0)
        {
            LayoutBestFit(text, settings);
            return true;
        }
        Layout(text, settings, settings.FontSize);
        return true;
    }

    /// <summary>The width the text needs on one line a paragraph.</summary>
    public float PreferredWidth(string text, TextSettings settings)
    {
        var s = settings.Clone();
        s.Wrap = TextWrap.Overflow;
        s.Cutoff = TextCutoff.Overflow;
        s.BestFit = false;
        s.Extents = Vector2.Zero;
        Generate(text, s);
        return Size.X;
    }

    /// <summary>The height the text needs when wrapped at the settings' width.</summary>
    public float PreferredHeight(string text, TextSettings settings)
    {
        var s = settings.Clone();
        s.Cutoff = TextCutoff.Overflow;
        s.BestFit = false;
        s.Extents = new Vector2(settings.Extents.X, 0);
        Generate(text, s);
        return Size.Y;
    }

    // The largest size between the limits at which every character fits; the smallest when none does.
    private void LayoutBestFit(string text, TextSettings settings)
    {
        int low = Math.Max(1, settings.BestFitMinSize), high = Math.Max(low, settings.BestFitMaxSize);
        int best = low;
        while (low <= high)
        {
            int mid = (low + high) / 2;
            Layout(text, settings, mid);
            if (VisibleCharacterCount == text.Length) { best = mid; low = mid + 1; }
            else high = mid - 1;
        }
        if (FontSizeUsed != best) Layout(text, settings, best);
    }

    private void Clear()
    {
        vertices.Clear();
        lines.Clear();
        characters.Clear();
        styles.Clear();
        links.Clear();
        VisibleCharacterCount = 0;
        Size = Vector2.Zero;
        Texture = null;
    }

    private void Layout(string text, TextSettings settings, int baseSize)
    {
        Clear();
        ICanvasFont font = settings.Font!;
        baseSize = Math.Max(1, baseSize);
        FontSizeUsed = baseSize;
        RichTextMarkup.Parse(text, settings.RichText, settings.LabelTags, settings.Color, baseSize, styles, links);
        font.RequestCharacters(text, baseSize);
        Texture = font.AtlasFor(baseSize);
        Measure(text, font);
        BreakLines(text, settings);

        // Vertical metrics of each line from the largest size on it.
        float spacing = settings.LineSpacing;
        float top = 0, blockHeight = 0, visibleHeight = 0;
        float limit = settings.Cutoff == TextCutoff.Truncate && settings.Extents.Y > 0 ? settings.Extents.Y : float.PositiveInfinity;
        int visibleLines = 0;
        float width = 0;
        for (int l = 0; l < breaks.Count; l++)
        {
            var (start, end) = breaks[l];
            int size = LargestSize(start, end, baseSize);
            float height = font.LineHeight(size);
            float ascent = font.Ascent(size);
            float lineWidth = LineWidth(text, font, start, end);
            lines.Add(new TextLineInfo(start, end, top, top - ascent, height, lineWidth));
            float bottom = -top + height;
            blockHeight = bottom;
            if (bottom <= limit + Tolerance && visibleLines == l)
            {
                visibleLines++;
                visibleHeight = bottom;
                width = MathF.Max(width, lineWidth);
            }
            top -= height * spacing;
        }
        Size = new Vector2(MathF.Max(width, MaxWidth()), blockHeight);
        VisibleCharacterCount = visibleLines == 0 ? 0 : visibleLines == breaks.Count ? text.Length : breaks[visibleLines].Start;

        // Where the block and each line start within the rectangle.
        Vector2 extents = settings.Extents;
        float xMin = -settings.Pivot.X * extents.X, yMin = -settings.Pivot.Y * extents.Y;
        int row = (int)settings.Placement / 3, column = (int)settings.Placement % 3;
        float blockTop = row switch
        {
            0 => yMin + extents.Y,
            1 => yMin + extents.Y / 2 + visibleHeight / 2,
            _ => yMin + visibleHeight,
        };

        Vector2 pen = new(xMin, blockTop);
        for (int l = 0; l < lines.Count; l++)
        {
            TextLineInfo line = lines[l];
            float x = column switch
            {
                0 => xMin,
                1 => xMin + extents.X / 2 - line.Width / 2,
                _ => xMin + extents.X - line.Width,
            };
            float baseline = blockTop + line.Baseline;
            lines[l] = line with { Top = blockTop + line.Top, Baseline = baseline };
            bool visible = l < visibleLines;
            int previous = -1;
            for (int i = line.FirstCharacter; i < line.EndCharacter; i++)
            {
                CharStyle style = styles[i];
                int cp = codePoints[i];
                if (previous >= 0 && cp > 0 && !style.IsTag) x += font.Kerning(previous, cp, style.Size);
                var cursor = new Vector2(x, baseline);
                if (visible && cp > 0 && !style.IsTag && style.Sprite < 0 && !IsBlank(cp)
                    && font.TryGetGlyph(cp, style.Size, out CanvasGlyph glyph))
                    AddGlyphQuad(cursor, glyph, style);
                else AddZeroQuad(cursor, style.Color);
                characters.Add(new TextCharInfo(cursor, advances[i], l, visible));
                x += advances[i];
                if (cp > 0 && !style.IsTag) previous = cp;
                if (visible) pen = new Vector2(x, baseline);
            }
        }
        AddZeroQuad(pen, settings.Color);
        characters.Add(new TextCharInfo(pen, 0, Math.Max(0, Math.Min(visibleLines, lines.Count) - 1), visibleLines > 0));
    }

    private float MaxWidth()
    {
        float w = 0;
        foreach (TextLineInfo line in lines) w = MathF.Max(w, line.Width);
        return w;
    }

    // Code points and advances of every UTF-16 unit: the second half of a pair and markup move nothing.
    private void Measure(string text, ICanvasFont font)
    {
        codePoints.Clear();
        advances.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            CharStyle style = styles[i];
            char c = text[i];
            int cp;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[i + 1]);
            else if (char.IsSurrogate(c)) cp = 0;
            else cp = c;
            if (i > 0 && char.IsLowSurrogate(c) && char.IsHighSurrogate(text[i - 1])) cp = 0;
            codePoints.Add(style.IsTag ? 0 : cp);
            advances.Add(style.IsTag ? 0 : AdvanceOf(cp, style, font));
        }
    }

    private static float AdvanceOf(int cp, CharStyle style, ICanvasFont font)
    {
        if (style.Sprite >= 0) return style.Size;
        if (cp == '\t') return 4 * (font.TryGetGlyph(' ', style.Size, out var space) ? space.Advance : style.Size * 0.25f);
        if (cp < 32 || cp == 0x7F) return 0;
        return font.TryGetGlyph(cp, style.Size, out CanvasGlyph glyph) ? glyph.Advance : 0;
    }

    // Cuts the text into lines at line breaks and, when wrapping, where a line would pass the width.
    private void BreakLines(string text, TextSettings settings)
    {
        breaks.Clear();
        bool wrap = settings.Wrap == TextWrap.Wrap && settings.Extents.X > 0;
        float width = settings.Extents.X;
        int lineStart = 0, lastBreak = -1;
        float x = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (styles[i].IsTag) continue;
            if (c == '\n')
            {
                breaks.Add((lineStart, i + 1));
                lineStart = i + 1;
                lastBreak = -1;
                x = 0;
                continue;
            }
            int cp = codePoints[i];
            bool space = cp == ' ' || cp == '\t' || cp == 0x3000;
            if (IsIdeographic(cp) && i > lineStart) lastBreak = i;
            if (wrap && !space && x + advances[i] > width + Tolerance && HasDrawnBefore(lineStart, i))
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                breaks.Add((lineStart, cut));
                lineStart = cut;
                lastBreak = -1;
                x = 0;
                for (int k = cut; k < i; k++) x += advances[k];
            }
            x += advances[i];
            if (space || IsIdeographic(cp)) lastBreak = i + 1;
        }
        breaks.Add((lineStart, text.Length));
    }

    private bool HasDrawnBefore(int start, int end)
    {
        for (int k = start; k < end; k++)
            if (advances[k] > 0) return true;
        return false;
    }

    // A line's width leaves out the spaces it ends with: they hang past the edge.
    private float LineWidth(string text, ICanvasFont font, int start, int end)
    {
        int last = end - 1;
        while (last >= start && (styles[last].IsTag || text[last] is ' ' or '\t' or '\n' or '\r' or '\u3000')) last--;
        float w = 0;
        int previous = -1;
        for (int k = start; k <= last; k++)
        {
            int cp = codePoints[k];
            if (previous >= 0 && cp > 0 && !styles[k].IsTag) w += font.Kerning(previous, cp, styles[k].Size);
            w += advances[k];
            if (cp > 0 && !styles[k].IsTag) previous = cp;
        }
        return w;
    }

    private int LargestSize(int start, int end, int baseSize)
    {
        int size = 0;
        for (int k = start; k < end; k++)
            if (!styles[k].IsTag) size = Math.Max(size, styles[k].Size);
        return size > 0 ? size : baseSize;
    }

    private void AddGlyphQuad(Vector2 pen, CanvasGlyph glyph, CharStyle style)
    {
        Rect b = glyph.Bounds;
        float x0 = pen.X + b.XMin, x1 = pen.X + b.XMax, y0 = pen.Y + b.YMin, y1 = pen.Y + b.YMax;
        float shearTop = style.Italic ? Italic * b.YMax : 0, shearBottom = style.Italic ? Italic * b.YMin : 0;
        Color32 color = ColorBytes.From(style.Color);
        Rect uv = glyph.Uv;
        var uv2 = new Vector2(style.Bold ? 1 : 0, 0);
        vertices.Add(new Vertex(new Vector3(x0 + shearTop, y1, 0), new Vector2(uv.XMin, uv.YMax), color) { Uv2 = uv2 });
        vertices.Add(new Vertex(new Vector3(x1 + shearTop, y1, 0), new Vector2(uv.XMax, uv.YMax), color) { Uv2 = uv2 });
        vertices.Add(new Vertex(new Vector3(x1 + shearBottom, y0, 0), new Vector2(uv.XMax, uv.YMin), color) { Uv2 = uv2 });
        vertices.Add(new Vertex(new Vector3(x0 + shearBottom, y0, 0), new Vector2(uv.XMin, uv.YMin), color) { Uv2 = uv2 });
    }

    private void AddZeroQuad(Vector2 at, Color color)
    {
        var v = new Vertex(new Vector3(at.X, at.Y, 0), Vector2.Zero, ColorBytes.From(color));
        vertices.Add(v);
        vertices.Add(v);
        vertices.Add(v);
        vertices.Add(v);
    }

    private static bool IsBlank(int cp) => cp <= ' ' || cp == 0x7F || cp == 0x3000 || cp == 0xA0;

    // Characters between which a line may break without a space: CJK ideographs, kana, hangul, full-width forms.
    private static bool IsIdeographic(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
}
