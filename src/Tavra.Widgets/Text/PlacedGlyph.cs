namespace Tavra.Widgets;

/// <summary>
/// A glyph as a layout placed it, in the layout's space (x right from the line start, y up, the first
/// line's top at 0): the character it shows, its line, its cell (pen to pen, the line's height) and its
/// picture's rectangle. <see cref="HasPicture"/> is false for blanks.
/// </summary>
public readonly record struct PlacedGlyph(int CharIndex, int Line, Rect Cell, Rect Quad, Rect Uv, bool HasPicture);
