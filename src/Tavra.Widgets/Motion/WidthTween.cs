namespace Tavra.Widgets;

/// <summary>Changes the target widget's width from <see cref="From"/> to <see cref="To"/>, in whole units.</summary>
public class WidthTween : Tween
{
    public int From { get; set; } = 100;
    public int To { get; set; } = 100;

    protected override void Apply(float progress, bool isFinished)
    {
        if (TargetObject.Get<Widget>() is { } w) w.Width = (int)MathF.Round(From + (To - From) * progress);
    }
}
