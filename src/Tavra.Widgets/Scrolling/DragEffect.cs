namespace Tavra.Widgets;

/// <summary>What a scroll view does after the player lets go.</summary>
public enum DragEffect
{
    /// <summary>Stops where it is (and springs back inside its bounds).</summary>
    None,
    /// <summary>Glides on and slows down, then springs back inside its bounds.</summary>
    MomentumAndSpring,
}
