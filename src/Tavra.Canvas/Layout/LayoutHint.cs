namespace Tavra.Canvas;

/// <summary>
/// Fixed layout sizes set by hand that win over what the object's graphics report (priority 1).
/// A value left at -1 leaves that size to the graphics.
/// </summary>
public sealed class LayoutHint : Component, ILayoutSizeSource
{
    public float MinWidth { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; } = 1;
}
