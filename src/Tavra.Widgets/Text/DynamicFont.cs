namespace Tavra.Widgets;

/// <summary>
/// A label font over one of the engine's fonts (a TrueType or collection face, the system font with CJK):
/// glyphs come from the engine's glyph atlas of the size class a label asks for
/// (<see cref="ForSize"/>), and a label lays out again when that atlas grows.
/// </summary>
public sealed class DynamicFont : IGlyphFont
{
    private readonly Dictionary<int, DynamicFont> bySize;
    private readonly GlyphAtlas atlas;
    private readonly FontLineMetrics metrics;

    public DynamicFont(Font font, int size = 20)
        : this(font, font.GetAtlas(Math.Max(1, size)), new Dictionary<int, DynamicFont>())
    {
    }

    private DynamicFont(Font font, GlyphAtlas atlas, Dictionary<int, DynamicFont> shared)
    {
        EngineFont = font;
        this.atlas = atlas;
        metrics = font.GetLineMetrics(atlas.RasterSize);
        bySize = shared;
        bySize[atlas.RasterSize] = this;
    }

    /// <summary>The system font (CJK included) as a label font.</summary>
    public static DynamicFont System => system ??= new DynamicFont(Font.System);
    private static DynamicFont? system;

    public Font EngineFont { get; }
    public string Name => EngineFont.Name;
    public int Size => atlas.RasterSize;
    public float LineHeight => metrics.LineHeight;
    public Texture2D? Texture => atlas.Texture;
    public int Version => atlas.Generation;

    public IGlyphFont ForSize(int fontSize)
    {
        GlyphAtlas sized = EngineFont.GetAtlas(Math.Max(1, fontSize));
        return bySize.TryGetValue(sized.RasterSize, out DynamicFont? f) ? f : new DynamicFont(EngineFont, sized, bySize);
    }

    public void Prepare(string text) => atlas.Prepare(text);

    public bool TryGetGlyph(int codePoint, out WidgetGlyph glyph)
    {
        if (!atlas.TryGetGlyph(codePoint, out AtlasGlyph g))
        {
            glyph = default;
            return false;
        }
        // The atlas places glyphs from the pen on the baseline, y up; labels from the line's top, y down.
        float top = g.Plane.Y + g.Plane.Height;
        glyph = new WidgetGlyph(g.Advance, g.Plane.X, metrics.Ascent - top, g.Plane.Width, g.Plane.Height, g.Uv);
        return true;
    }

    public float Kerning(int left, int right) => EngineFont.GetKerning(left, right, Size);
}
