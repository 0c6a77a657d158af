using Tavra.Widgets;

namespace Client.UI;

/// <summary>What the game adds to the toolkit's tweens.</summary>
public static class TweenResetExtension
{
    /// <summary>Rewinds a tween so that the next forward play runs it from its start. Nothing is
    /// applied to its target and it is not enabled.</summary>
    public static void resetTweener(this Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Factor = 0;
        tween.Step = MathF.Abs(tween.Step);
    }
}
