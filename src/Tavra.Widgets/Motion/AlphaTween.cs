namespace Tavra.Widgets;

/// <summary>
/// Fades the target: the first <see cref="IAlphaTarget"/> on it when there is one (client fades),
/// otherwise its widget or panel.
/// </summary>
public class AlphaTween : Tween
{
    public float From { get; set; } = 1;
    public float To { get; set; } = 1;

    /// <summary>The faded alpha; kinds of the game override it to fade other things first.</summary>
    public virtual float Value
    {
        get => TargetObject.Get<IAlphaTarget>()?.Alpha ?? TargetObject.Get<WidgetRect>()?.Alpha ?? 1;
        set
        {
            if (TargetObject.Get<IAlphaTarget>() is { } custom) custom.Alpha = value;
            else if (TargetObject.Get<WidgetRect>() is { } rect) rect.Alpha = value;
        }
    }

    protected override void Apply(float progress, bool isFinished) => Value = From + (To - From) * progress;

    public static AlphaTween Begin(SceneObject obj, float duration, float to)
    {
        var t = obj.Get<AlphaTween>() ?? obj.Add<AlphaTween>();
        t.From = t.Value;
        t.To = to;
        return Begin<AlphaTween>(obj, duration);
    }
}
