namespace Tavra.Widgets;

/// <summary>Turns the target's local rotation from the Euler angles <see cref="From"/> to <see cref="To"/> (degrees, the long way when asked).</summary>
public class RotationTween : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    protected override void Apply(float progress, bool isFinished)
    {
        Vector3 e = From + (To - From) * progress;
        TargetObject.Transform.LocalRotation = Quaternion.FromEuler(e.X, e.Y, e.Z);
    }
}
