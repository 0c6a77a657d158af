namespace Tavra.Canvas;

/// <summary>Where one character of a laid-out text sits: the pen before it (local x, line baseline), how far it moves the pen, and its line.</summary>
public readonly record struct TextCharInfo(Vector2 Cursor, float Advance, int Line, bool Visible);
