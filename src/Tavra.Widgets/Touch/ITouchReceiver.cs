namespace Tavra.Widgets;

/// <summary>
/// What the UI camera tells the object a touch is on. Every enabled component of that object that
/// implements this interface is told; each method does nothing unless a component overrides it.
/// <see cref="WidgetCamera.CurrentTouch"/> is the touch being handled while these run.
/// </summary>
public interface ITouchReceiver
{
    /// <summary>The mouse came over the object (true) or left it (false).</summary>
    void OnHover(bool isOver) { }

    /// <summary>A touch went down on the object (true) or lifted after going down on it (false).</summary>
    void OnPress(bool isPressed) { }

    /// <summary>A touch went down and lifted on the object without dragging.</summary>
    void OnClick() { }

    /// <summary>A touch stayed down on the object, without dragging, for the camera's long-press time.</summary>
    void OnLongPress() { }

    /// <summary>A touch that went down on the object moved past the drag threshold.</summary>
    void OnDragStart() { }

    /// <summary>The dragging touch moved by this many screen pixels.</summary>
    void OnDrag(Vector2 delta) { }

    /// <summary>A dragged object came over this object.</summary>
    void OnDragOver(SceneObject dragged) { }

    /// <summary>A dragged object left this object.</summary>
    void OnDragOut(SceneObject dragged) { }

    /// <summary>A dragged object was let go over this object.</summary>
    void OnDrop(SceneObject dragged) { }

    /// <summary>The drag that started on this object ended.</summary>
    void OnDragEnd() { }
}
