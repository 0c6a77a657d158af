namespace Tavra;

/// <summary>
/// How a text's glyph quads are made: font and size in pixels (world units of the text's space), colour,
/// whether from the distance-field atlas, line spacing (times the font's line height) and extra letter spacing.
/// </summary>
public readonly record struct TextStyle(Font Font, float Size, Color32 Color, bool DistanceField = false, float LineSpacing = 1, float LetterSpacing = 0)
{
    public GlyphAtlas Atlas => Font.GetAtlas(Size, DistanceField);
}
