namespace Tavra.Widgets;

/// <summary>Which of nine points of a widget its object's position marks; the numbering is the one scripts use.</summary>
// The toolkit keeps its own pivot type; the client's canvas controls keep theirs (Alignment) with the
// same numbers, since each UI system has its own and the toolkit knows nothing of the client.
public enum WidgetPivot
{
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}

public static class WidgetPivots
{
    /// <summary>The pivot as a fraction of the widget's size: (0, 0) bottom left, (1, 1) top right.</summary>
    public static Vector2 Fraction(this WidgetPivot pivot)
    {
        int i = (int)pivot;
        if ((uint)i > 8) throw new ArgumentOutOfRangeException(nameof(pivot), pivot, "not a widget pivot");
        return new Vector2((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
    }
}
