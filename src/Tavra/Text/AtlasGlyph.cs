namespace Tavra;

/// <summary>
/// A glyph placed in an atlas: <see cref="Uv"/> its texture coordinates (lower-left origin) and
/// <see cref="Plane"/> the quad to draw relative to the pen on the baseline, in pixels at the atlas's raster
/// size (scale by size / <see cref="GlyphAtlas.RasterSize"/>). An empty plane (a space) draws nothing.
/// </summary>
public readonly record struct AtlasGlyph(int Codepoint, Rect Uv, Rect Plane, float Advance);
