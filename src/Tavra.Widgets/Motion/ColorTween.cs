namespace Tavra.Widgets;

/// <summary>Tints the target widget from <see cref="From"/> to <see cref="To"/>.</summary>
public class ColorTween : Tween
{
    public Color From { get; set; } = Color.White;
    public Color To { get; set; } = Color.White;

    protected override void Apply(float progress, bool isFinished)
    {
        if (TargetObject.Get<Widget>() is { } w) w.Color = Color.LerpUnclamped(From, To, progress);
    }

    /// <summary>Tints the object's widget from its colour now to a colour over some seconds.</summary>
    public static ColorTween Begin(SceneObject obj, float duration, Color to)
    {
        var t = obj.Get<ColorTween>() ?? obj.Add<ColorTween>();
        t.Target = null;
        t.From = obj.Get<Widget>()?.Color ?? Color.White;
        t.To = to;
        return Begin<ColorTween>(obj, duration);
    }
}
