namespace Tavra.Widgets;

/// <summary>A progress bar the player sets by pressing or dragging on it (the object with the slider needs a collider).</summary>
public class WidgetSlider : WidgetProgressBar
{
    public override void OnPress(bool isPressed)
    {
        if (isPressed && WidgetCamera.CurrentTouch is { } touch) SetValue(ValueAtScreenPoint(touch.Position), true);
    }

    public override void OnDrag(Vector2 delta)
    {
        if (WidgetCamera.CurrentTouch is { } touch) SetValue(ValueAtScreenPoint(touch.Position), true);
    }
}
