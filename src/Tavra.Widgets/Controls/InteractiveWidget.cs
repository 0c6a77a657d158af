namespace Tavra.Widgets;

/// <summary>
/// The base of the controls the player acts on (buttons, bars, sliders, toggles, popup lists): the names
/// a view addresses it by and the event root (<see cref="IWidgetEventRoot"/>, the client's refresh root)
/// it reports to. Touch notifications arrive through <see cref="ITouchReceiver"/>; every one of them is
/// a public virtual method here, so client controls override them and call the base for the stock step.
/// </summary>
public abstract class InteractiveWidget : Component, IRefreshNamed, ITouchReceiver
{
    public virtual string RefreshEvent { get; set; } = "";
    public virtual string ClassName { get; set; } = "";

    /// <summary>The root the control reports to, or none.</summary>
    public IWidgetEventRoot? EventRoot { get; private set; }

    /// <summary>Attaches the control to a refresh root (a view or list item does this when it collects its controls).</summary>
    public virtual void AttachEventRoot(IWidgetEventRoot? root) => EventRoot = root;

    /// <summary>Lets go of the refresh root (the control goes back to a pool).</summary>
    public virtual void DetachEventRoot() => EventRoot = null;

    public virtual void OnHover(bool isOver) { }
    public virtual void OnPress(bool isPressed) { }
    public virtual void OnClick() { }
    public virtual void OnLongPress() { }
    public virtual void OnDragStart() { }
    public virtual void OnDrag(Vector2 delta) { }
    public virtual void OnDragOver(SceneObject dragged) { }
    public virtual void OnDragOut(SceneObject dragged) { }
    public virtual void OnDrop(SceneObject dragged) { }
    public virtual void OnDragEnd() { }
}
