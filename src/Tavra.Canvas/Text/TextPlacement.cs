namespace Tavra.Canvas;

/// <summary>Where a text sits in its rectangle: a row (upper, middle, lower) and a column (left, center, right).</summary>
public enum TextPlacement
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
