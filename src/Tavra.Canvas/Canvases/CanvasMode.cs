namespace Tavra.Canvas;

/// <summary>Where a root canvas lives.</summary>
public enum CanvasMode
{
    /// <summary>Over everything the cameras drew, one canvas unit a screen pixel times the scale factor.</summary>
    ScreenOverlay,

    /// <summary>On a plane in front of <see cref="CanvasRoot.Camera"/>, filling its view, drawn by that camera.</summary>
    ScreenCamera,
}
