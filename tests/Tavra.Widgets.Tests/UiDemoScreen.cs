using Tavra.Canvas;

namespace Tavra.Widgets.Tests;

/// <summary>
/// The demo screen of both UI systems side by side on a 960 x 480 screen: the canvas controls on the
/// left half (their 480 x 320 area raised 80 pixels to sit in the middle), the widget toolkit's on the
/// right half, over one background.
/// </summary>
public sealed record UiDemoScreen(CanvasDemo.Screen Canvas, WidgetDemo Widgets)
{
    public const int Width = 960, Height = 480;
    public static readonly Vector2 CanvasOffset = new(0, 80);
    public static readonly Color Background = new(0.08f, 0.08f, 0.12f);

    public static UiDemoScreen Build()
    {
        // Clears the whole screen and draws nothing itself.
        var background = new SceneObject("background").Add<Camera>();
        background.ClearColor = Background;
        background.CullingMask = Layers.Nothing;
        background.Depth = -10;
        CanvasDemo.Screen canvas = CanvasDemo.Build(null, CanvasOffset);
        WidgetDemo widgets = WidgetDemo.Build(new Rect(0.5f, 0, 0.5f, 1), Height, Background);
        return new UiDemoScreen(canvas, widgets);
    }
}
