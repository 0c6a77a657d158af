namespace Tavra.Canvas.Tests;

/// <summary>A fresh engine on a virtual clock with an 800x600 screen, an overlay canvas and an event system.</summary>
public abstract class CanvasTestBase : IDisposable
{
    protected readonly VirtualTimeSource Clock = new();
    protected readonly StringWriter Log = new();
    protected readonly FixedAdvanceFont Font = new();
    private readonly InputFrame input = new();

    protected CanvasTestBase()
    {
        Tavra.Engine.Reset(Clock, new SeededRandomSource(1));
        EngineLog.Output = Log;
        Application.SetScreenSize(800, 600);
        Canvas = new SceneObject("Canvas").Add<CanvasRoot>();
        Canvas.Owner.Add<CanvasHitTester>();
        Events = new SceneObject("EventSystem").Add<CanvasEventSystem>();
    }

    protected CanvasRoot Canvas { get; }
    protected CanvasEventSystem Events { get; }

    /// <summary>A child object with a rect transform, placed by anchors, pivot, size and position.</summary>
    protected static RectTransform Place(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 sizeDelta, Vector2 anchored = default)
    {
        var obj = new SceneObject(name);
        var rect = obj.Add<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchored;
        return rect;
    }

    /// <summary>A child with a component added, centred, of the given size at a position from the parent's centre.</summary>
    protected static T Add<T>(Transform parent, string name, Vector2 size, Vector2 at = default) where T : Component, new()
    {
        var rect = Place(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, at);
        return rect.Owner.Add<T>();
    }

    /// <summary>Runs one frame of 0.02 s with the given touches (none by default).</summary>
    protected void Frame(params Touch[] touches)
    {
        input.Touches.Clear();
        input.Touches.AddRange(touches);
        Input.BeginFrame(input);
        Clock.Advance(0.02);
        FrameDriver.Step();
    }

    protected static Touch Down(float x, float y, int finger = 0) => new(finger, new Vector2(x, y), Vector2.Zero, TouchPhase.Began);
    protected static Touch Hold(float x, float y, int finger = 0) => new(finger, new Vector2(x, y), Vector2.Zero, TouchPhase.Moved);
    protected static Touch Up(float x, float y, int finger = 0) => new(finger, new Vector2(x, y), Vector2.Zero, TouchPhase.Ended);

    public void Dispose()
    {
        Tavra.Engine.Reset();
        GC.SuppressFinalize(this);
    }
}
