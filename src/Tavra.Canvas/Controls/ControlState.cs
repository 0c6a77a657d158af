namespace Tavra.Canvas;

/// <summary>The look a control shows.</summary>
public enum ControlState
{
    Normal,
    Hovered,
    Pressed,
    Selected,
    Disabled,
}
