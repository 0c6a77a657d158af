namespace Tavra.Widgets;

/// <summary>
/// What a label needs of a font: metrics and glyphs at the font's own <see cref="Size"/> (a label
/// scales them to its font size), kerning, and the texture holding the glyph pictures. Bitmap fonts in
/// atlases, the engine's dynamic fonts and the fixed-advance test font all answer it.
/// </summary>
public interface IGlyphFont
{
    string Name { get; }

    /// <summary>The pixel size the metrics are given for.</summary>
    int Size { get; }

    /// <summary>Distance from one line's top to the next one's.</summary>
    float LineHeight { get; }

    Texture2D? Texture { get; }

    /// <summary>Makes sure the glyphs of the text exist (a dynamic font adds them to its texture).</summary>
    void Prepare(string text) { }

    bool TryGetGlyph(int codePoint, out WidgetGlyph glyph);

    /// <summary>Extra advance between two code points (usually negative or zero).</summary>
    float Kerning(int left, int right) => 0;

    /// <summary>
    /// Bumped whenever earlier glyphs moved in the texture (the font rebuilt its atlas); labels lay out
    /// again when it changes.
    /// </summary>
    int Version => 0;

    /// <summary>The shader its glyphs are drawn with.</summary>
    string ShaderName => WidgetMaterials.TextShader;

    /// <summary>The font to lay out a text of that size with (a dynamic font picks the glyph size nearest above).</summary>
    IGlyphFont ForSize(int fontSize) => this;
}
