using System.Runtime.CompilerServices;

namespace Tavra.Canvas;

/// <summary>
/// The engine's <see cref="Font"/> as canvas text sees it: metrics at a size and glyphs from the font's
/// atlas of that size class (plain, or distance field for labels). Rebuilds of any atlas it handed out
/// are passed on, so the texts built from them lay out again.
/// </summary>
public sealed class EngineFont : ICanvasFont
{
    private static readonly ConditionalWeakTable<Font, EngineFont> Plain = new();
    private static readonly ConditionalWeakTable<Font, EngineFont> Field = new();

    private readonly HashSet<GlyphAtlas> watched = new();

    private EngineFont(Font font, bool distanceField)
    {
        Source = font;
        DistanceField = distanceField;
    }

    /// <summary>The one adapter of a font (a plain and a distance-field one each).</summary>
    public static EngineFont Of(Font font, bool distanceField = false)
    {
        ArgumentNullException.ThrowIfNull(font);
        return (distanceField ? Field : Plain).GetValue(font, f => new EngineFont(f, distanceField));
    }

    public Font Source { get; }
    public bool DistanceField { get; }
    public string Name => Source.Name;

    public event Action? AtlasRebuilt;

    public float Ascent(int size) => Source.GetLineMetrics(size).Ascent;
    public float Descent(int size) => Source.GetLineMetrics(size).Descent;
    public float LineHeight(int size) => Source.GetLineMetrics(size).LineHeight;

    public void RequestCharacters(string text, int size) => Atlas(size).Prepare(text);

    public bool TryGetGlyph(int codePoint, int size, out CanvasGlyph glyph)
    {
        GlyphAtlas atlas = Atlas(size);
        if (!atlas.TryGetGlyph(codePoint, out AtlasGlyph g))
        {
            glyph = default;
            return false;
        }
        float scale = size / (float)atlas.RasterSize;
        Rect p = g.Plane;
        glyph = new CanvasGlyph(g.Advance * scale, new Rect(p.X * scale, p.Y * scale, p.Width * scale, p.Height * scale), g.Uv, atlas.Texture);
        return true;
    }

    public float Kerning(int left, int right, int size) => Source.GetKerning(left, right, size);

    public Texture2D? AtlasFor(int size) => Atlas(size).Texture;

    private GlyphAtlas Atlas(int size)
    {
        GlyphAtlas atlas = Source.GetAtlas(size, DistanceField);
        if (watched.Add(atlas)) atlas.Rebuilt += _ => AtlasRebuilt?.Invoke();
        return atlas;
    }
}
