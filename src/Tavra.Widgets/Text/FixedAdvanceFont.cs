namespace Tavra.Widgets;

/// <summary>
/// A font without a texture whose every glyph is a box <see cref="Advance"/> wide and the font's size
/// high (spaces have no box); layouts with it are easy to compute by hand. Tests and placeholders use it.
/// </summary>
public sealed class FixedAdvanceFont : IGlyphFont
{
    public FixedAdvanceFont(int size = 20, float advance = 10, float lineHeight = 0)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "a font size must be positive");
        Size = size;
        Advance = advance;
        LineHeight = lineHeight > 0 ? lineHeight : size;
    }

    public string Name => "fixed";
    public int Size { get; }
    public float Advance { get; }
    public float LineHeight { get; }
    public Texture2D? Texture => null;

    /// <summary>No glyph pictures: the boxes are drawn in the plain colour.</summary>
    public string ShaderName => WidgetMaterials.DefaultShader;

    public bool TryGetGlyph(int codePoint, out WidgetGlyph glyph)
    {
        bool blank = codePoint == ' ' || codePoint == '\t';
        glyph = new WidgetGlyph(Advance, 0, 0, blank ? 0 : Advance, blank ? 0 : Size, new Rect(0, 0, 1, 1));
        return true;
    }
}
