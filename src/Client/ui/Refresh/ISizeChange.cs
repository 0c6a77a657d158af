using Tavra;

namespace Client.UI;

/// <summary>A control that reports changes of its size, so lists and scroll views can lay out again.</summary>
public interface ISizeChange
{
    /// <summary>Called with the rectangle whenever its dimensions or its shown scale change.</summary>
    EVENT_SIZE? SizeChange { get; set; }

    /// <summary>The rectangle's size times the local scale.</summary>
    Vector2 Vec2Size { get; }

    /// <summary>False while the control still waits for what decides its size (a sprite, a texture).</summary>
    bool SizeChangeIsFinished();
}
