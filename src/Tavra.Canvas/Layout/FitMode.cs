namespace Tavra.Canvas;

/// <summary>What a content-size fitter sets an axis of its rectangle to.</summary>
public enum FitMode
{
    /// <summary>The axis is left alone.</summary>
    Unconstrained,
    MinSize,
    PreferredSize,
}
