namespace Tavra.Widgets;

/// <summary>Along which axes a scroll view moves; the numbering is the one scripts use.</summary>
public enum ScrollMovement
{
    Horizontal = 0,
    Vertical = 1,
    Unrestricted = 2,
    Custom = 3,
}
