namespace Tavra.Canvas;

/// <summary>
/// A component that tells layout how big its object wants to be. Where several on one object answer,
/// the one with the highest <see cref="LayoutPriority"/> wins, axis value by axis value; a negative
/// value means "no opinion" and leaves the value to the next source.
/// </summary>
public interface ILayoutSizeSource
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
