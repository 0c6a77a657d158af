namespace Tavra.Canvas;

/// <summary>
/// One glyph of a font at one size: how far it moves the pen, the box it covers relative to the pen on
/// the baseline (y up), and where it lies in its atlas texture.
/// </summary>
public readonly record struct CanvasGlyph(float Advance, Rect Bounds, Rect Uv, Texture2D? Texture);
