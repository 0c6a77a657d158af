using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>What scripts do with the toolkit's tweens beyond playing them.</summary>
public static class CUITweens
{
    /// <summary>Points a tween at another object: position, rotation and scale tweens move it, the alpha
    /// tween fades it (its canvas graphic or group first), the width tween changes its widget.</summary>
    public static void changeTransform(Tween tween, Transform? target)
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Target = target?.Owner;
    }
}
