using Tavra;

namespace Client.World;

/// <summary>Walks an avatar round a circle, swapping walk and run every few seconds (the demo's stand-in
/// for motion driven by steps).</summary>
public sealed class DemoWalker : Component
{
    public CAvatar? Avatar;
    public Vector3 Centre;
    public float Radius = 6f;
    public float Angle;
    public float WalkSpeed = 1.4f;
    public float RunSpeed = 3.5f;
    public float SwapSeconds = 4f;
    private float _clock;
    private bool _running;

    protected override void Start() => Avatar?.animationMotion.play("walk");

    protected override void OnFrame()
    {
        if (Avatar is null) return;
        _clock += Time.Delta;
        if (_clock >= SwapSeconds)
        {
            _clock -= SwapSeconds;
            _running = !_running;
            Avatar.animationMotion.play(_running ? "run" : "walk");
        }
        float speed = _running ? RunSpeed : WalkSpeed;
        Angle += speed / Radius * Time.Delta;
        var place = Centre + new Vector3(MathF.Cos(Angle), 0, MathF.Sin(Angle)) * Radius;
        Avatar.Transform.Position = place;
        // Facing along the circle (counter-clockwise seen from above).
        var heading = new Vector3(-MathF.Sin(Angle), 0, MathF.Cos(Angle));
        if (Avatar.model is { } model) model.Transform.FaceToward(model.Transform.Position + heading);
    }
}
