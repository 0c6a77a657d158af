namespace Client.UI;

/// <summary>Pivot numbers, as the toolkit's widget pivot numbers them.</summary>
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
