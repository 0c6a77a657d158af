using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>The game's toolkit slider: a <see cref="CUIProgressBar"/> the player sets by pressing or
/// dragging on it (its object needs a collider), with the bar's glide and events.</summary>
public class CUISlider : CUIProgressBar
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
