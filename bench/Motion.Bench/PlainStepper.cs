using Tavra;

namespace Motion.Bench;

/// <summary>
/// The peer of one avatar's motion part: the same step-point run written plainly. Each point is run at
/// distance / step time for as long as the motion runs one (until 0.1 s have summed in single precision), the
/// model's yaw smoothed toward the way with the same damping; the moves go into the same kind of transforms.
/// </summary>
internal sealed class PlainStepper
{
    private const float StepTime = 0.1f, TurnTime = 0.15f;
    private Vector3 direction;
    private float speed, clock = StepTime, desired, velocity;

    /// <summary>True when the point being run is done and the next one is wanted.</summary>
    public bool NeedsPoint => clock >= StepTime;

    public void Take(Transform root, Vector3 point)
    {
        Vector3 way = point - root.Position;
        float distance = way.Length;
        direction = distance > 0 ? way / distance : Vector3.Zero;
        speed = distance / StepTime;
        clock = 0;
        if (direction.X != 0 || direction.Z != 0)
        {
            float h = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
            desired = h < 0 ? h + 360 : h;
        }
    }

    public void Step(Transform root, Transform model, float dt)
    {
        clock += dt;
        root.Position += direction * (dt * speed);
        Vector3 e = model.EulerAngles;
        if (MathF.Abs(MathUtil.DeltaAngle(e.Y, desired)) > 0.001f)
            model.EulerAngles = new Vector3(e.X, MathUtil.SmoothDampAngle(e.Y, desired, ref velocity, TurnTime, dt), e.Z);
    }
}
