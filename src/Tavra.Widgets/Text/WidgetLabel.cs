namespace Tavra.Widgets;

/// <summary>
/// A widget showing a text in a font: lines broken to its width, aligned, with colour and link markup
/// (<see cref="LabelMarkup"/>), and an overflow rule for text that does not fit. The client's labels
/// override <see cref="Text"/> (its setter is the one way text gets in) and may hook the layout
/// (<see cref="LayoutHook"/>).
/// </summary>
public class WidgetLabel : Widget
{
    private string text = "";
    private IGlyphFont? font;
    private int fontSize = 20;
    private LabelAlignment alignment;
    private LabelOverflow overflow = LabelOverflow.ShrinkContent;
    private float spacingX, spacingY;
    private int maxLines;
    private bool markup = true;
    private bool layoutStale = true;
    private int fontVersion;
    private LabelMarkup.Parsed parsed = LabelMarkup.Parse("");
    private float shownFontSize;
    private IGlyphFont? sizedFont;

    private readonly LabelLayout layout;

    public WidgetLabel() => layout = new LabelLayout(this);

    /// <summary>The text as given (markup included).</summary>
    public virtual string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            MarkLayoutChanged();
            // A label sized by its text takes its new size at once, so readers and its collider see it.
            if (overflow is LabelOverflow.ResizeFreely or LabelOverflow.ResizeHeight) Process();
            if (AutoResizeCollider) ResizeCollider();
        }
    }

    public IGlyphFont? Font
    {
        get => font;
        set { if (!ReferenceEquals(value, font)) { font = value; sizedFont = null; MarkLayoutChanged(); } }
    }

    /// <summary>The size the text is drawn at, in widget units.</summary>
    public int FontSize
    {
        get => fontSize;
        set { int v = Math.Max(1, value); if (v != fontSize) { fontSize = v; MarkLayoutChanged(); } }
    }

    public LabelAlignment Alignment
    {
        get => alignment;
        set { if (value != alignment) { alignment = value; MarkLayoutChanged(); } }
    }

    public LabelOverflow Overflow
    {
        get => overflow;
        set { if (value != overflow) { overflow = value; MarkLayoutChanged(); } }
    }

    public float SpacingX
    {
        get => spacingX;
        set { if (value != spacingX) { spacingX = value; MarkLayoutChanged(); } }
    }

    /// <summary>Extra space between lines.</summary>
    public float SpacingY
    {
        get => spacingY;
        set { if (value != spacingY) { spacingY = value; MarkLayoutChanged(); } }
    }

    /// <summary>At most this many lines (0: no limit).</summary>
    public int MaxLines
    {
        get => maxLines;
        set { if (value != maxLines) { maxLines = Math.Max(0, value); MarkLayoutChanged(); } }
    }

    /// <summary>Whether square-bracket tags are read as markup.</summary>
    public bool MarkupEnabled
    {
        get => markup;
        set { if (value != markup) { markup = value; MarkLayoutChanged(); } }
    }

    public ILabelLayoutHook? LayoutHook
    {
        get => layoutHook;
        set { if (!ReferenceEquals(value, layoutHook)) { layoutHook = value; MarkLayoutChanged(); } }
    }
    private ILabelLayoutHook? layoutHook;

    /// <summary>The layout of the text as it stands (glyphs, lines, pen).</summary>
    public LabelLayout Layout { get { Process(); return layout; } }

    /// <summary>The text without markup, as laid out.</summary>
    public string PlainText { get { Process(); return parsed.Plain; } }

    /// <summary>The size the text takes at the size it is drawn.</summary>
    public Vector2 PrintedSize { get { Process(); return layout.PrintedSize; } }

    /// <summary>The font size used by the last layout (smaller than <see cref="FontSize"/> when shrunk to fit).</summary>
    public float ShownFontSize { get { Process(); return shownFontSize; } }

    public override Texture2D? Texture { get { Process(); return sizedFont?.Texture ?? font?.Texture; } }

    public override string ShaderName => font?.ShaderName ?? WidgetMaterials.DefaultShader;

    protected override bool HasPendingChange => sizedFont is not null && sizedFont.Version != fontVersion;

    /// <summary>Asks for the text to be laid out again.</summary>
    public void MarkLayoutChanged()
    {
        layoutStale = true;
        MarkChanged();
    }

    /// <summary>Lays the text out now when something changed since the last time.</summary>
    public void Process()
    {
        if (sizedFont is not null && sizedFont.Version != fontVersion) layoutStale = true;
        if (!layoutStale) return;
        layoutStale = false;
        // Without markup a text is all plain: the parse reuses its lists whenever it can.
        parsed = LabelMarkup.Parse(text, parsed, markup);
        if (font is null)
        {
            layout.Run("", new FixedAdvanceFont(), fontSize, float.PositiveInfinity, 0, 0, 0, LabelAlignment.Left, 0, null);
            return;
        }
        LabelAlignment align = EffectiveAlignment;
        switch (overflow)
        {
            case LabelOverflow.ResizeFreely:
                RunAt(fontSize, float.PositiveInfinity, align);
                Width = (int)MathF.Ceiling(layout.PrintedSize.X);
                Height = (int)MathF.Ceiling(layout.PrintedSize.Y);
                RunAt(fontSize, float.PositiveInfinity, align);
                break;
            case LabelOverflow.ResizeHeight:
                RunAt(fontSize, Width, align);
                Height = (int)MathF.Ceiling(layout.PrintedSize.Y);
                break;
            case LabelOverflow.ShrinkContent:
                for (float size = fontSize; ; size--)
                {
                    RunAt(size, Width, align);
                    if (size <= 1 || layout.PrintedSize.Y <= Height + 0.01f && layout.PrintedSize.X <= Width + 0.01f) break;
                }
                break;
            default:
                RunAt(fontSize, Width, align);
                break;
        }
        fontVersion = sizedFont?.Version ?? 0;
        MarkChanged();
    }

    private void RunAt(float size, float maxWidth, LabelAlignment align)
    {
        shownFontSize = size;
        sizedFont = font!.ForSize((int)MathF.Ceiling(size));
        layout.Run(parsed.Plain, sizedFont, size, maxWidth, spacingX, spacingY, maxLines, align,
            float.IsFinite(maxWidth) ? maxWidth : float.PositiveInfinity, LayoutHook);
    }

    private LabelAlignment EffectiveAlignment => alignment != LabelAlignment.Automatic ? alignment
        : ((int)Pivot % 3) switch { 0 => LabelAlignment.Left, 1 => LabelAlignment.Center, _ => LabelAlignment.Right };

    /// <summary>Where the layout's origin (the first line's top left) lies in the widget's own space.</summary>
    public Vector2 LayoutOrigin
    {
        get
        {
            Process();
            Rect r = LocalRect;
            float h = layout.PrintedSize.Y;
            float y = ((int)Pivot / 3) switch { 0 => r.YMax, 1 => r.Center.Y + h / 2, _ => r.YMin + h };
            if (overflow == LabelOverflow.ClampContent && h > r.Height) y = r.YMax;
            return new Vector2(r.XMin, y);
        }
    }

    /// <summary>The link id of the linked words at a point in the widget's own space, or null.</summary>
    public string? LinkAtLocal(Vector2 local)
    {
        Process();
        Vector2 o = LayoutOrigin;
        var p = new Vector2(local.X - o.X, local.Y - o.Y);
        foreach (PlacedGlyph g in layout.Glyphs)
            if (g.Cell.Contains(p) && g.CharIndex < parsed.Links.Length && parsed.Links[g.CharIndex] is { } id) return id;
        return null;
    }

    /// <summary>The link id at a world point (where the UI camera's ray hit the label), or null.</summary>
    public string? LinkAt(Vector3 worldPoint)
    {
        Vector3 local = Transform.ToLocalPoint(worldPoint);
        return LinkAtLocal(new Vector2(local.X, local.Y));
    }

    public override void FitToContent()
    {
        Process();
        Width = (int)MathF.Ceiling(layout.PrintedSize.X);
        Height = (int)MathF.Ceiling(layout.PrintedSize.Y);
    }

    protected override void OnDimensionsChanged()
    {
        // A label sized by its own text does not lay out again for the size it just set.
        if (overflow != LabelOverflow.ResizeFreely) layoutStale = true;
    }

    protected override void Fill(WidgetGeometry geometry)
    {
        Process();
        Vector2 o = LayoutOrigin;
        Rect r = LocalRect;
        Color own = Color;
        float alpha = FinalAlpha;
        IReadOnlyList<PlacedGlyph> glyphs = layout.Glyphs;
        for (int k = 0; k < glyphs.Count; k++)
        {
            PlacedGlyph g = glyphs[k];
            if (!g.HasPicture) continue;
            float y0 = o.Y + g.Quad.YMin, y1 = o.Y + g.Quad.YMax;
            if (overflow == LabelOverflow.ClampContent && y0 < r.YMin - 0.01f) continue;
            Color c = g.CharIndex < parsed.Colors.Length && parsed.Colors[g.CharIndex] is { } tag
                ? tag.WithAlpha(tag.A * alpha) : own.WithAlpha(alpha);
            geometry.AddQuad(o.X + g.Quad.XMin, y0, o.X + g.Quad.XMax, y1, g.Uv.XMin, g.Uv.YMin, g.Uv.XMax, g.Uv.YMax, c);
        }
    }
}
