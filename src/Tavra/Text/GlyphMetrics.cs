namespace Tavra;

/// <summary>
/// A glyph's measures at one font size, in pixels: the pen moves by <see cref="Advance"/>; the glyph's ink
/// box is <see cref="Bounds"/> relative to the pen on the baseline (y up).
/// </summary>
public readonly record struct GlyphMetrics(int Codepoint, float Advance, Rect Bounds, bool Present);
