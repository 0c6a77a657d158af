namespace Tavra.Widgets;

/// <summary>Scales the target from <see cref="From"/> to <see cref="To"/>.</summary>
public class ScaleTween : Tween
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    protected override void Apply(float progress, bool isFinished) =>
        TargetObject.Transform.LocalScale = From + (To - From) * progress;
}
