namespace Client.UI;

/// <summary>Pivot numbers, as the toolkit's widget pivot numbers them.</summary>
// The canvas controls keep their own pivot names; the widget toolkit keeps WidgetPivot with the same
// numbers. Each UI system has its own type, as scripts name both, so neither borrows the other's.
public enum Alignment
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
