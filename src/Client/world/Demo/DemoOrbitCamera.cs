using Client.UI;
using Tavra;

namespace Client.World;

/// <summary>The world demo's camera until the orbit camera proper: circles a target at a distance and pitch,
/// turning at a rate; held still while <see cref="Hold"/> is set.</summary>
public sealed class DemoOrbitCamera : Component
{
    public Transform? Target;
    public float Distance = 10f;
    public float Pitch = -45f;
    public float Yaw = 180f;
    public float DegreesPerSecond = 10f;
    public bool Hold;

    // The UI projects onto the followed avatar's model (its transform when it has none yet).
    protected override void Awake() => UIServices.FollowedAvatarModel = () => Target?.Owner.Get<CAvatar>()?.model?.Transform ?? Target;

    protected override void OnLateFrame()
    {
        if (!Hold) Yaw = (Yaw + DegreesPerSecond * Time.Delta) % 360f;
        Place();
    }

    /// <summary>Puts the camera on its orbit now (pitch below the horizon looks down).</summary>
    public void Place()
    {
        var focus = (Target?.Position ?? Vector3.Zero) + new Vector3(0, 1f, 0);
        // The camera looks along its yaw, tilted by the pitch (negative looks down), from the distance.
        float yaw = Yaw * MathF.PI / 180f, pitch = Pitch * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        Transform.Position = focus - forward * Distance;
        Transform.FaceToward(focus);
    }

    protected override void OnDestroyed()
    {
        if (UIServices.FollowedAvatarModel is not null) UIServices.FollowedAvatarModel = null;
    }
}
