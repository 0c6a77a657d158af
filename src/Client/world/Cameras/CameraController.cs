/*
 * Drives the transform of its own object in one of two modes held in motionType. SetTargetLookAt
 * starts following, where the position is rebuilt each late frame from the target plus the offsets
 * _left, _heigth and _length; SetToTramsform and SetViewBetween start the free mode, which holds a
 * pose or glides to it. In both modes _isReach tells whether a glide is still running toward the
 * _pre_ values. OnLateFrame does the movement first and the shake last, because the shake writes
 * over the position.
 */
using Tavra;

namespace Client.World;

/// <summary>
/// A simpler camera driver that moves the object it sits on: it follows a target at a height and back-offset
/// from a distance and a pitch (the wheel zooms), or glides to a given pose; it can bob the camera for a short
/// shake. Scenes place it; nothing else calls it.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>How the follow camera takes a new pose: at once or by a damped approach.</summary>
    public enum MoveType
    {
        QUICK = 0,
        SMOOTH = 1,
    }

    public MotionType motionType = MotionType.FREE;
    public SceneObject? targetLookAt;
    public float Distance = 3f, minDistance = 2f, maxDistance = 10f;
    public float angle_row = 45f;
    public float smooth_Position = 0.2f, smooth_Angle = 0.3f;
    /// <summary>
    /// Present offsets from the target along the world's Y, Z and X axes. The _pre_ fields of the
    /// same names are the values a glide is heading for.
    /// </summary>
    public float _heigth, _length, _left;
    public float _pre_height, _pre_length, _pre_left;
    public Vector3 _pre_position, _pre_eular;
    public Vector3 _vel_vector, _vel_eular;
    public bool _isReach = true;
    public float shake_rate = 0.05f, time_shake = 0.2f;
    public bool IsShake;
    public float _shake_time_buffer;
    public Vector3 _sourceShakePos;

    public static CameraController? _instance;

    /// <summary>
    /// Falls back to the main camera's object, or to a new object when there is no main camera, and
    /// adds the component only if that object has none yet.
    /// </summary>
    public static CameraController getInstance()
    {
        if (_instance.IsAlive()) return _instance!;
        var owner = Camera.Main?.Owner ?? new SceneObject("CameraController");
        return owner.Get<CameraController>() ?? owner.Add<CameraController>();
    }

    public static CameraController Instance => getInstance();

    public bool IsSmoothReach => _isReach;

    public float Angle_ROW
    {
        get => angle_row;
        set
        {
            angle_row = value;
            Offsets();
        }
    }

    /// <summary>
    /// Splits Distance into a height and a way back along world Z: 3 at 45 degrees gives a height
    /// of 2.12 and a length of -2.12. The target's own heading plays no part, so the camera does
    /// not turn with it.
    /// </summary>
    private void Offsets()
    {
        float rad = angle_row * MathUtil.DegToRad;
        _length = -Distance * MathF.Cos(rad);
        _heigth = Distance * MathF.Sin(rad);
    }

    protected override void Awake()
    {
        // The first live instance keeps the place; a later one does not take it over.
        if (!_instance.IsAlive()) _instance = this;
    }

    protected override void Start()
    {
        // This sets the frame rate of the whole program, not just of this camera.
        FrameDriver.TargetFrameRate = 45;
        _pre_position = Transform.Position;
        _pre_eular = Transform.EulerAngles;
        ReSet();
    }

    public void ReSet()
    {
        if (motionType == MotionType.TARGETLOOKAT) Transform.EulerAngles = new Vector3(angle_row, 0f, 0f);
        Offsets();
    }

    /// <summary>
    /// MoveType here is the enum nested in this class, which hides the one of the same name in the
    /// namespace; callers outside must write CameraController.MoveType.
    /// </summary>
    public void SetToTramsform(Vector3 position, Vector3 euler, float smoothPos, float smoothEular, MoveType type)
    {
        smooth_Position = smoothPos;
        smooth_Angle = smoothEular;
        SetToTramsform(position, euler, type);
    }

    public void SetToTramsform(Vector3 position, Vector3 euler, MoveType type)
    {
        motionType = MotionType.FREE;
        _pre_position = position;
        _pre_eular = euler;
        if (type == MoveType.SMOOTH)
        {
            // Speed left over from an earlier glide would carry into this one, so both velocities
            // start at zero.
            _vel_vector = Vector3.Zero;
            _vel_eular = Vector3.Zero;
            _isReach = false;
        }
        else if (type == MoveType.QUICK)
        {
            Transform.Position = position;
            Transform.EulerAngles = euler;
            _isReach = true;
        }
    }

    /// <summary>Frames two points from the side; the height is over their midpoint.</summary>
    public void SetViewBetween(Vector3 posA, Vector3 posB, Vector3 forward, float height, float distance, MoveType type)
    {
        motionType = MotionType.FREE;
        if (type != MoveType.SMOOTH && type != MoveType.QUICK) return;
        var middle = (posA + posB) / 2f;
        var u = Client.Core.CMathX.Direction(posA, posB);
        // The line between the points is turned to run against forward, so the cross product picks
        // the side by forward and not by the order of the two points.
        if (Vector3.Dot(u, forward) > 0f) u = Client.Core.CMathX.Direction(posB, posA);
        var place = Vector3.Cross(u, Vector3.Up) * distance + middle + new Vector3(0f, height, 0f);
        var angles = Client.Core.CMathX.EularAngle(place, middle);
        if (type == MoveType.SMOOTH)
        {
            SetToTramsform(place, angles, MoveType.SMOOTH);
            return;
        }
        Transform.Position = place;
        Transform.EulerAngles = angles;
        _isReach = true;
    }

    /// <summary>
    /// Starts following; a dead or null target changes nothing. The goal offsets come from Distance
    /// and angle_row, as in Offsets.
    /// </summary>
    public void SetTargetLookAt(SceneObject? target, MoveType type)
    {
        if (!target.IsAlive()) return;
        motionType = MotionType.TARGETLOOKAT;
        targetLookAt = target;
        float rad = angle_row * MathUtil.DegToRad;
        _pre_height = Distance * MathF.Sin(rad);
        _pre_left = 0f;
        _pre_length = -Distance * MathF.Cos(rad);
        _pre_eular = new Vector3(angle_row, 0f, 0f);
        var at = target!.Transform.Position;
        if (type == MoveType.SMOOTH)
        {
            // The present place is rewritten as offsets from the target, so the glide happens
            // relative to it and a moving target does not upset it. A camera at (1, 6, -4) and a
            // target at (0, 1, 0) give height 5, length -4 and left 1.
            var gap = Transform.Position - at;
            _heigth = gap.Y;
            _length = gap.Z;
            _left = gap.X;
            _vel_vector = Vector3.Zero;
            _vel_eular = Vector3.Zero;
            _isReach = false;
        }
        else if (type == MoveType.QUICK)
        {
            _heigth = _pre_height;
            _length = _pre_length;
            Transform.EulerAngles = new Vector3(angle_row, 0f, 0f);
            Transform.Position = new Vector3(at.X, at.Y + _heigth, at.Z + _length);
            _isReach = true;
        }
    }

    public void SetEffectShake()
    {
        IsShake = true;
        _shake_time_buffer = 0f;
        // In free mode the shake swings around this stored point, so the random offsets do not add
        // up from frame to frame.
        _sourceShakePos = Transform.Position;
    }

    protected override void OnLateFrame()
    {
        float delta = Time.Delta;
        if (motionType == MotionType.TARGETLOOKAT)
        {
            // A lost target turns the camera to free mode where it stands; the rest of this frame,
            // the shake included, is skipped.
            if (!targetLookAt.IsAlive())
            {
                motionType = MotionType.FREE;
                targetLookAt = null;
                return;
            }
            Follow(delta);
        }
        else if (!_isReach)
        {
            // Damping only creeps toward its goal, so within 0.1 units (0.01 squared) and a small
            // angle the pose is set exactly and the glide ends.
            if (Client.Core.CMathX.DistanceSquare(Transform.Position, _pre_position) < 0.01f
                && Client.Core.CMathX.GapValueBetweenEuler(Transform.EulerAngles, _pre_eular) < 0.3f)
            {
                Transform.EulerAngles = _pre_eular;
                Transform.Position = _pre_position;
                _isReach = true;
            }
            else
            {
                Transform.Position = CameraDamping.Step(Transform.Position, _pre_position, ref _vel_vector, smooth_Position, delta);
                Transform.EulerAngles = CameraDamping.StepAngles(Transform.EulerAngles, _pre_eular, ref _vel_eular, smooth_Angle, delta);
            }
        }
        Shake(delta);
    }

    private void Follow(float delta)
    {
        float wheel = Input.Wheel * 0.1f;
        if (wheel != 0f)
        {
            // A wheel value of 1 becomes 0.1, and in a frame of 0.02 s it moves Distance by 0.02 *
            // 0.1 * -100 = -0.2, say from 3 to 2.8. The limits are applied before the offsets are
            // rebuilt.
            Distance = MathUtil.Clamp(Distance + delta * wheel * -100f, minDistance, maxDistance);
            Offsets();
        }
        if (!_isReach)
        {
            // Arrival compares the offsets axis by axis: opposite gaps must not cancel out.
            float gap = MathF.Abs(_heigth - _pre_height) + MathF.Abs(_left - _pre_left) + MathF.Abs(_length - _pre_length);
            if (gap < 0.01f && Client.Core.CMathX.GapValueBetweenEuler(Transform.EulerAngles, _pre_eular) < 0.3f)
            {
                _heigth = _pre_height;
                _left = _pre_left;
                _length = _pre_length;
                Transform.EulerAngles = _pre_eular;
                _isReach = true;
            }
            else
            {
                // In this mode the velocity parts stand for height, left and length, not for X, Y
                // and Z. That works because a smooth start in either mode zeroes the vector before
                // it is used in the other sense.
                float vx = _vel_vector.X, vy = _vel_vector.Y, vz = _vel_vector.Z;
                _heigth = MathUtil.SmoothDamp(_heigth, _pre_height, ref vx, smooth_Position, delta);
                _left = MathUtil.SmoothDamp(_left, _pre_left, ref vy, smooth_Position, delta);
                _length = MathUtil.SmoothDamp(_length, _pre_length, ref vz, smooth_Position, delta);
                _vel_vector = new Vector3(vx, vy, vz);
                Transform.EulerAngles = CameraDamping.StepAngles(Transform.EulerAngles, _pre_eular, ref _vel_eular, smooth_Angle, delta);
            }
        }
        Transform.Position = targetLookAt!.Transform.Position + new Vector3(_left, _heigth, _length);
    }

    private void Shake(float delta)
    {
        if (!IsShake) return;
        _shake_time_buffer += delta;
        // Zero is only a filler for the free mode, which does not read it; when following,
        // OnLateFrame has already returned if the target is gone.
        var at = targetLookAt.IsAlive() ? targetLookAt!.Transform.Position : Vector3.Zero;
        if (_shake_time_buffer > time_shake)
        {
            _shake_time_buffer = 0f;
            IsShake = false;
            // Takes the last random offset away again. A free camera that is still gliding is left
            // alone, as the glide goes on from where it is.
            if (motionType == MotionType.FREE && _isReach) Transform.Position = _pre_position;
            else if (motionType == MotionType.TARGETLOOKAT) Transform.Position = new Vector3(at.X, at.Y + _heigth, at.Z + _length);
            return;
        }
        float r = EngineRandom.Range(-shake_rate, shake_rate);
        Transform.Position = motionType == MotionType.FREE
            ? _sourceShakePos + new Vector3(0f, r, 0f)
            : new Vector3(at.X, at.Y + _heigth + r, at.Z + _length);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
