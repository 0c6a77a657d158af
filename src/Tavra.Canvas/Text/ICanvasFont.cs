namespace Tavra.Canvas;

/// <summary>
/// What canvas text needs of a font: metrics and glyphs at a size, with their atlas. Sizes are in
/// canvas units (pixels at scale 1). A font that grows or rebuilds its atlas raises
/// <see cref="AtlasRebuilt"/>, after which texts built with it build again.
/// </summary>
public interface ICanvasFont
{
    string Name { get; }

    /// <summary>Distance from the baseline up to the top of the line at <paramref name="size"/>.</summary>
    float Ascent(int size);

    /// <summary>Distance from the baseline down to the bottom of the line (positive).</summary>
    float Descent(int size);

    /// <summary>Distance between the baselines of two lines at single spacing.</summary>
    float LineHeight(int size);

    /// <summary>Makes sure the glyphs of <paramref name="text"/> at <paramref name="size"/> are in the atlas.</summary>
    void RequestCharacters(string text, int size);

    /// <summary>The glyph of a code point; false when the font has none (the text then shows nothing there).</summary>
    bool TryGetGlyph(int codePoint, int size, out CanvasGlyph glyph);

    /// <summary>The extra distance between two neighbouring code points (usually negative or zero).</summary>
    float Kerning(int left, int right, int size);

    /// <summary>The atlas a text at <paramref name="size"/> samples.</summary>
    Texture2D? AtlasFor(int size);

    event Action? AtlasRebuilt;
}
