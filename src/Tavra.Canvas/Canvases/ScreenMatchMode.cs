namespace Tavra.Canvas;

/// <summary>How a canvas scale fitter picks the scale factor.</summary>
public enum ScreenMatchMode
{
    /// <summary>A fixed number of screen pixels a canvas unit.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution scaled to the screen, matching the width, the height or a blend.</summary>
    ScaleWithScreen,
}
