namespace Tavra.Widgets;

/// <summary>
/// One pointer the UI camera follows: a mouse button (ids -1 left, -2 right, -3 middle) or a finger
/// (its finger id), with the objects it pressed, is over and drags.
/// </summary>
// The toolkit keeps its own pointer record; the canvas event system keeps PointerInfo. The two UI
// systems stay independent of each other, so each toolkit keeps its own.
public sealed class WidgetPointer
{
    public WidgetPointer(int id) => Id = id;

    public int Id { get; }

    /// <summary>Screen position in pixels (lower-left origin).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement of the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Movement since the press, in pixels.</summary>
    public Vector2 TotalDelta { get; internal set; }

    /// <summary>The object under the pointer.</summary>
    public SceneObject? Current { get; internal set; }

    /// <summary>The object the press went down on (the fall-through object when nothing took it).</summary>
    public SceneObject? Pressed { get; internal set; }

    /// <summary>The object being dragged (the pressed one) once the drag started.</summary>
    public SceneObject? Dragged { get; internal set; }

    public bool IsDown { get; internal set; }
    public bool DragStarted { get; internal set; }

    /// <summary>Real time of the press, in seconds.</summary>
    public double PressTime { get; internal set; }

    internal bool LongPressSent;
    internal SceneObject? DragOverTarget;

    /// <summary>The pressed object, read and written by the client (a drag proxy replaces what is dragged).</summary>
    public void SetDragged(SceneObject? dragged) => Dragged = dragged;

    internal void Forget()
    {
        Current = Pressed = Dragged = DragOverTarget = null;
        IsDown = DragStarted = LongPressSent = false;
        Delta = TotalDelta = Vector2.Zero;
    }
}
