namespace Tavra.Widgets;

/// <summary>Which way a progress bar fills.</summary>
public enum BarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
