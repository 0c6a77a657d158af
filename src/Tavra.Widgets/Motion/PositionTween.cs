/*
 * Slides an object along a straight line: Begin takes the current position as the start, then the
 * base tween passes eased progress to Apply.
 */
namespace Tavra.Widgets;

/// <summary>Moves the target's local position (or world position) from <see cref="From"/> to <see cref="To"/>.</summary>
public class PositionTween : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    public bool WorldSpace { get; set; }

    public Vector3 Value
    {
        get => WorldSpace ? TargetObject.Transform.Position : TargetObject.Transform.LocalPosition;
        set { if (WorldSpace) TargetObject.Transform.Position = value; else TargetObject.Transform.LocalPosition = value; }
    }

    protected override void Apply(float progress, bool isFinished) => Value = From + (To - From) * progress;

    public static PositionTween Begin(SceneObject obj, float duration, Vector3 to)
    {
        var t = obj.Get<PositionTween>() ?? obj.Add<PositionTween>();
        // Cleared before Value is read, so From is obj's own position; a reused tween keeps its
        // WorldSpace.
        t.Target = null;
        t.From = t.Value;
        t.To = to;
        // From and To must be set by now: a zero duration applies To inside this call.
        return Begin<PositionTween>(obj, duration);
    }
}
