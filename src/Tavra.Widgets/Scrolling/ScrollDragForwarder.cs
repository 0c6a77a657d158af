namespace Tavra.Widgets;

/// <summary>Put on an item inside a scroll view: presses and drags on the item move the scroll view.</summary>
public sealed class ScrollDragForwarder : Component, ITouchReceiver
{
    private WidgetScrollView? scrollView;

    /// <summary>The scroll view moved; the nearest one above the item when none is set.</summary>
    public WidgetScrollView? ScrollView
    {
        get => scrollView.IsAlive() ? scrollView : scrollView = Transform.Parent?.Owner.GetInParents<WidgetScrollView>();
        set => scrollView = value;
    }

    public void OnPress(bool isPressed) => ScrollView?.Press(isPressed);

    public void OnDrag(Vector2 delta) => ScrollView?.Drag(delta);
}
