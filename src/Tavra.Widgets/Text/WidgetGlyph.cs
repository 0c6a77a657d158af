namespace Tavra.Widgets;

/// <summary>
/// One glyph of a font at the font's own size: how far the pen moves after it, where its picture sits
/// relative to the pen (x right, y down from the top of the line) and the picture's place in the font
/// texture. A glyph without a picture (a space) has zero width or height.
/// </summary>
public readonly record struct WidgetGlyph(float Advance, float OffsetX, float OffsetY, float Width, float Height, Rect Uv);
