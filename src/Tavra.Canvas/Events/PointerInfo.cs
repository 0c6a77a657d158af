namespace Tavra.Canvas;

/// <summary>
/// What the event system knows of one pointer (a finger, or the mouse as finger 0), handed to every
/// receiver it calls: where it is and was pressed, what it is over, pressing and dragging.
/// </summary>
// The canvas event system keeps its own pointer record; the widget toolkit keeps WidgetPointer. The two
// UI systems stay independent of each other, so each toolkit keeps its own.
public sealed class PointerInfo
{
    internal PointerInfo(int pointerId) => PointerId = pointerId;

    /// <summary>The finger id of the touch (0 for the mouse's left button).</summary>
    public int PointerId { get; }

    /// <summary>Screen position in pixels, origin at the lower left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The top hit under the pointer this frame.</summary>
    public CanvasHit? Hit { get; internal set; }

    /// <summary>The hit where the press went down.</summary>
    public CanvasHit? PressHit { get; internal set; }

    /// <summary>The camera of the canvas the press went down on (null for an overlay): the one to convert positions with.</summary>
    public Camera? PressCamera => PressHit?.Camera ?? Hit?.Camera;

    public SceneObject? Hovered { get; internal set; }
    public SceneObject? Pressed { get; internal set; }
    public SceneObject? ClickTarget { get; internal set; }
    public SceneObject? DragTarget { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>Whether a release here still counts as a click (a drag of another object ends that).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Clicks in quick succession on one object: 2 for a double click.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last click.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; internal set; }

    public override string ToString() => $"pointer {PointerId} at {Position}";
}
