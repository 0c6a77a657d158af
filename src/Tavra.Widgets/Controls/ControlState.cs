namespace Tavra.Widgets;

/// <summary>The look states of a tinted control.</summary>
public enum ControlState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
