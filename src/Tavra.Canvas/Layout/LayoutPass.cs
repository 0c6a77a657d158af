namespace Tavra.Canvas;

/// <summary>The layout step a canvas runs before it builds its graphics.</summary>
internal static class LayoutPass
{
    public static void Run(CanvasRoot canvas) => SizeToContent.FitAllUnder(canvas.Transform);
}
