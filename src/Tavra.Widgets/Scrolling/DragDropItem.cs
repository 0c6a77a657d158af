namespace Tavra.Widgets;

/// <summary>
/// An item the player drags with a touch and drops somewhere: while dragged it follows the touch (moved
/// under <see cref="DragContainer"/> when one is set, so it draws above the rest) with its collider off,
/// and on release <see cref="OnDragDropRelease"/> puts it into the <see cref="DragDropSurface"/> it was
/// dropped on, or back where it came from.
/// </summary>
public class DragDropItem : Component, ITouchReceiver
{
    private Transform? originalParent;
    private Vector3 originalPosition;
    private int originalSibling;

    /// <summary>Where dragged items are parented while they move; none keeps them in place in the tree.</summary>
    public static Transform? DragContainer { get; set; }

    /// <summary>Whether the item goes back to where it came from when dropped on nothing.</summary>
    public bool ReturnWhenMissed { get; set; } = true;

    public bool IsDragging { get; private set; }

    // The other notifications, for items of the client to take part in (drag over, drops onto an item).
    public virtual void OnHover(bool isOver) { }
    public virtual void OnPress(bool isPressed) { }
    public virtual void OnClick() { }
    public virtual void OnLongPress() { }
    public virtual void OnDragOver(SceneObject dragged) { }
    public virtual void OnDragOut(SceneObject dragged) { }
    public virtual void OnDrop(SceneObject dragged) { }

    public virtual void OnDragStart()
    {
        if (!IsActiveAndEnabled) return;
        IsDragging = true;
        originalParent = Transform.Parent;
        originalPosition = Transform.LocalPosition;
        originalSibling = Transform.SiblingIndex;
        if (DragContainer.IsAlive()) Transform.SetParent(DragContainer, true);
        if (Owner.Get<BoxCollider>() is { } box) box.Enabled = false;
        OnDragDropStart();
    }

    public virtual void OnDrag(Vector2 delta)
    {
        if (!IsDragging) return;
        Camera? camera = WidgetCamera.CameraForLayer(Owner.Layer)?.Camera ?? WidgetCamera.CurrentCamera;
        if (camera is null) return;
        float depth = camera.WorldToScreen(Transform.Position).Z;
        Vector3 w0 = camera.ScreenToWorld(new Vector3(0, 0, depth));
        Vector3 w1 = camera.ScreenToWorld(new Vector3(delta.X, delta.Y, depth));
        Transform.Position += w1 - w0;
        OnDragDropMove(delta);
    }

    public virtual void OnDragEnd()
    {
        if (!IsDragging) return;
        IsDragging = false;
        if (Owner.Get<BoxCollider>() is { } box) box.Enabled = true;
        OnDragDropRelease(WidgetCamera.CurrentTouch?.Current);
        OnDragDropEnd();
    }

    /// <summary>The drag started (the item is in the drag container now).</summary>
    protected virtual void OnDragDropStart() { }

    /// <summary>The item moved with the touch.</summary>
    protected virtual void OnDragDropMove(Vector2 delta) { }

    /// <summary>Dropped on an object (or on nothing): into a surface it accepts, else back home.</summary>
    protected virtual void OnDragDropRelease(SceneObject? surface)
    {
        DragDropSurface? target = surface?.GetInParents<DragDropSurface>();
        if (target is not null && target.Accepts(this))
        {
            Transform.SetParent(target.Container ?? target.Transform, true);
            Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, Transform.LocalPosition.Y, 0);
            target.Owner.Get<WidgetGrid>()?.Reposition();
            target.NotifyDropped(this);
        }
        else if (ReturnWhenMissed) ReturnHome();
        originalParent?.Owner.Get<WidgetGrid>()?.Reposition();
    }

    /// <summary>The drag ended, after the release was handled.</summary>
    protected virtual void OnDragDropEnd() { }

    /// <summary>Puts the item back where its drag started.</summary>
    protected void ReturnHome()
    {
        if (originalParent.IsAlive() || originalParent is null) Transform.SetParent(originalParent, false);
        Transform.LocalPosition = originalPosition;
        Transform.SiblingIndex = originalSibling;
    }
}
