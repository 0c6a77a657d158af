namespace Tavra.Canvas;

/// <summary>
/// A text on a canvas: laid out by a <see cref="GlyphLayout"/> in the rectangle and drawn from the
/// font's glyph atlas. It reports its preferred size to layout. Subclasses may replace the mesh step
/// (<see cref="CanvasGraphic.BuildMesh"/>) and use <see cref="CachedLayout"/>, <see cref="CreateSettings"/>
/// and <see cref="AddLayoutQuads"/> to build their own variant (another best-fit search, columns).
/// </summary>
public class CanvasText : CanvasGraphic, ILayoutSizeSource
{
    private readonly GlyphLayout layout = new();
    private readonly GlyphLayout measuring = new();
    private string text = "";
    private ICanvasFont? font;
    private bool subscribed;
    private int fontSize = 14;
    private float lineSpacing = 1f;
    private TextPlacement placement = TextPlacement.UpperLeft;
    private TextWrap wrap = TextWrap.Wrap;
    private TextCutoff cutoff = TextCutoff.Truncate;
    private bool richText = true;
    private bool bestFit;
    private int bestFitMinSize = 10;
    private int bestFitMaxSize = 40;

    public virtual string Text
    {
        get => text;
        set => Set(ref text, value ?? "");
    }

    public ICanvasFont? Font
    {
        get => font;
        set
        {
            if (ReferenceEquals(font, value)) return;
            Unsubscribe();
            font = value;
            if (Owner is not null && IsActiveAndEnabled) Subscribe();
            MarkGeometryChanged();
        }
    }

    /// <summary>
    /// The engine font to draw with (what templates carry): sets <see cref="Font"/> to it, plain or as a
    /// distance field as the text draws. Null when the font is not an engine font.
    /// </summary>
    public Tavra.Font? FontAsset
    {
        get => (font as EngineFont)?.Source;
        set => Font = value is null ? null : EngineFont.Of(value, DrawsDistanceField);
    }

    /// <summary>Whether the text samples a distance-field atlas (the distance-field label does).</summary>
    protected virtual bool DrawsDistanceField => false;

    public int FontSize { get => fontSize; set => Set(ref fontSize, Math.Clamp(value, 1, 1000)); }
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, value); }
    public TextPlacement Placement { get => placement; set => Set(ref placement, value); }
    public TextWrap Wrap { get => wrap; set => Set(ref wrap, value); }
    public TextCutoff Cutoff { get => cutoff; set => Set(ref cutoff, value); }
    public bool RichText { get => richText; set => Set(ref richText, value); }
    public bool BestFit { get => bestFit; set => Set(ref bestFit, value); }
    public int BestFitMinSize { get => bestFitMinSize; set => Set(ref bestFitMinSize, Math.Clamp(value, 1, 1000)); }
    public int BestFitMaxSize { get => bestFitMaxSize; set => Set(ref bestFitMaxSize, Math.Clamp(value, 1, 1000)); }

    /// <summary>The layout of the last mesh build (the generator subclasses run their own tries on).</summary>
    public GlyphLayout CachedLayout => layout;

    /// <summary>While set, atlas rebuilds of the font do not ask this text to build again (set while it builds).</summary>
    protected bool IgnoreAtlasRebuilds { get; set; }

    public override Texture? MainTexture => layout.Texture ?? font?.AtlasFor(fontSize);

    /// <summary>Text draws with the atlas text material: white glyphs whose coverage is the atlas's alpha.</summary>
    protected override Material DefaultMaterial => BuiltinShaders.TextMaterial;

    /// <summary>The settings the text is laid out with in a rectangle of <paramref name="extents"/>.</summary>
    public virtual TextSettings CreateSettings(Vector2 extents) => FillSettings(new TextSettings(), extents);

    private readonly TextSettings buildSettings = new();

    /// <summary>The text's own settings record for its mesh builds, filled again each time (a rebuild allocates none).</summary>
    protected TextSettings BuildSettings(Vector2 extents) => FillSettings(buildSettings, extents);

    private TextSettings FillSettings(TextSettings s, Vector2 extents)
    {
        s.Font = font;
        s.FontSize = fontSize;
        s.LineSpacing = lineSpacing;
        s.Placement = placement;
        s.Wrap = wrap;
        s.Cutoff = cutoff;
        s.RichText = richText;
        s.LabelTags = UsesLabelTags;
        s.BestFit = bestFit;
        s.BestFitMinSize = bestFitMinSize;
        s.BestFitMaxSize = bestFitMaxSize;
        s.Color = ColorOfVertices;
        s.Extents = extents;
        s.Pivot = RectTransform.Pivot;
        return s;
    }

    /// <summary>Whether the markup's sprite and link tags are read (the distance-field label reads them).</summary>
    protected virtual bool UsesLabelTags => false;

    private Color ColorOfVertices => VertexColor;

    /// <summary>How far a character moves the pen at a size: what measuring code adds up.</summary>
    public float AdvanceOf(int codePoint, int size)
    {
        if (font is null) return 0;
        font.RequestCharacters(char.ConvertFromUtf32(codePoint), size);
        return font.TryGetGlyph(codePoint, size, out CanvasGlyph glyph) ? glyph.Advance : 0;
    }

    public virtual float MinWidth => 0;
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;

    /// <summary>The width of the text's longest line, unwrapped.</summary>
    public virtual float PreferredWidth =>
        font is null ? 0 : measuring.PreferredWidth(text, CreateSettings(Vector2.Zero));

    /// <summary>The height of the text wrapped at the rectangle's width.</summary>
    public virtual float PreferredHeight =>
        font is null ? 0 : measuring.PreferredHeight(text, CreateSettings(new Vector2(RectTransform.Size.X, 0)));

    protected override void BuildMesh(VertexBuilder builder)
    {
        if (font is null) return;
        bool ignoring = IgnoreAtlasRebuilds;
        IgnoreAtlasRebuilds = true;
        try
        {
            layout.Generate(text, BuildSettings(RectTransform.Size));
            AddLayoutQuads(builder, layout);
        }
        finally
        {
            IgnoreAtlasRebuilds = ignoring;
        }
    }

    /// <summary>Adds every character quad of <paramref name="from"/> to the builder, leaving out the trailing one.</summary>
    protected static void AddLayoutQuads(VertexBuilder builder, GlyphLayout from)
    {
        IReadOnlyList<Vertex> v = from.Vertices;
        for (int i = 0; i + 4 <= v.Count - 4; i += 4) builder.AddQuad(v[i], v[i + 1], v[i + 2], v[i + 3]);
    }

    /// <summary>The character under a local point: the index of the nearest caret place (0 to the text's length).</summary>
    public int CaretIndexAt(Vector2 local)
    {
        EnsureBuilt();
        var chars = layout.Characters;
        var lineList = layout.Lines;
        if (lineList.Count == 0) return 0;
        int line = 0;
        for (int l = 0; l < lineList.Count; l++)
            if (local.Y <= lineList[l].Top) line = l;
        TextLineInfo info = lineList[line];
        int best = info.FirstCharacter;
        float bestDistance = float.MaxValue;
        int end = line == lineList.Count - 1 ? text.Length : Math.Max(info.FirstCharacter, info.EndCharacter - 1);
        for (int i = info.FirstCharacter; i <= end && i < chars.Count; i++)
        {
            if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) continue;
            float d = MathF.Abs(chars[i].Cursor.X - local.X);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    private void OnAtlasRebuilt()
    {
        if (!IgnoreAtlasRebuilds) MarkGeometryChanged();
    }

    private void Subscribe()
    {
        if (subscribed || font is null) return;
        font.AtlasRebuilt += OnAtlasRebuilt;
        subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!subscribed || font is null) return;
        font.AtlasRebuilt -= OnAtlasRebuilt;
        subscribed = false;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Subscribe();
    }

    protected override void OnDisabled()
    {
        Unsubscribe();
        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }

    /// <summary>Stores a setting and asks for a rebuild when it changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkGeometryChanged();
    }
}
