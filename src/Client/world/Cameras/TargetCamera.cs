/*
 * Keeps its object on a sphere around TargetLookAt, described by two stored angles and a distance.
 * Start resets those values; after that each late frame feeds the mouse into them, works out the
 * wanted position, damps toward it axis by axis and turns to the target. The angles and the
 * damping velocities carry over between frames, so each frame continues from the last.
 */
using Tavra;

namespace Client.World;

/// <summary>A mouse-driven orbit camera for desktop and editor use: button 0 turns it, the wheel zooms, and
/// each axis is damped toward the wanted place. It acts only when a scene gives it a target.</summary>
public sealed class TargetCamera : Component
{
    public SceneObject? TargetLookAt;
    public float Distance_FormTarget = 4f;
    public float Distance_Max = 10f;
    public float Distance_Min = 3f;
    public float Distance_Smooth = 0.05f;
    public float distanceSmooth;
    public float preOccludedDistance;
    public float desiredDistance;
    public Vector3 desiredPositon;
    public float X_MouseSensitivity = 5f, Y_MouseSensitivity = 5f, MouseWheelSensitivity = 5f;
    public float Y_Limit_Max = 80f, Y_Limit_Min = -40f;
    public float mouse_X, mouse_Y;
    public float Smooth_X_Axis = 0.05f, Smooth_Y_Axis = 0.1f;
    public float vel_X, vel_Y, vel_Z;

    // Kept for scene data; no behaviour reads them.
    public float Distance_Smooth_Resume = 1f;
    public float OcclusionDistanceStep = 0.5f;
    public float velDistance;
    public float Dead_Camera_Distance = 5f, Dead_Camera_SpinRate = 10f, Dead_Camera_Height = 60f;
    public object? hitInfo;

    protected override void Start() => initReset();

    public void initReset()
    {
        mouse_X = 0f;
        mouse_Y = 10f;
        // Start runs this, so a distance set beforehand is overwritten: with Distance_Max at 10
        // the orbit begins at 5, not at the field's 4.
        Distance_FormTarget = preOccludedDistance = desiredDistance = Distance_Max / 2f;
    }

    protected override void OnLateFrame()
    {
        if (!TargetLookAt.IsAlive()) return;
        if (Input.IsMouseHeld(0))
        {
            mouse_X += Input.MouseDeltaX * 0.1f * X_MouseSensitivity;
            mouse_Y -= Input.MouseDeltaY * 0.1f * Y_MouseSensitivity;
        }
        // Clamping the stored angle itself keeps a drag past the limit from building up travel
        // that must be undone first.
        mouse_Y = MathUtil.Clamp(mouse_Y, Y_Limit_Min, Y_Limit_Max);
        float wheel = Input.Wheel * 0.1f;
        if (wheel < -0.01f || wheel > 0.01f)
        {
            // A wheel reading of 1 becomes 0.1 and, times 5, shortens the distance by 0.5, so 5
            // goes to 4.5.
            Distance_FormTarget = MathUtil.Clamp(Distance_FormTarget - wheel * MouseWheelSensitivity, Distance_Min, Distance_Max);
            preOccludedDistance = desiredDistance;
            distanceSmooth = Distance_Smooth;
        }
        var target = TargetLookAt!.Transform.Position;
        desiredPositon = target + Quaternion.FromEuler(mouse_Y, mouse_X, 0f) * new Vector3(0f, 0f, -Distance_FormTarget);
        // Damping starts from the main camera's position, or from this object's own when there is
        // no main camera.
        var from = Camera.Main?.Transform.Position ?? Transform.Position;
        float delta = Time.Delta;
        var place = new Vector3(
            MathUtil.SmoothDamp(from.X, desiredPositon.X, ref vel_X, Smooth_X_Axis, delta),
            MathUtil.SmoothDamp(from.Y, desiredPositon.Y, ref vel_Y, Smooth_Y_Axis, delta),
            MathUtil.SmoothDamp(from.Z, desiredPositon.Z, ref vel_Z, Smooth_X_Axis, delta));
        Transform.Position = place;
        Transform.FaceToward(target);
    }
}
