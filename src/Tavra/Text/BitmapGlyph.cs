namespace Tavra;

/// <summary>
/// One glyph of a bitmap font: <see cref="PixelRect"/> in the atlas texture's pixels from its lower left,
/// <see cref="Offset"/> the rect's lower-left corner relative to the pen on the baseline, and the pen's advance,
/// all in pixels at the font's own size.
/// </summary>
public readonly record struct BitmapGlyph(int Codepoint, Rect PixelRect, Vector2 Offset, float Advance);
