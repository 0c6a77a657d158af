/*
 * Computes the game camera's pose on a rig object and copies it to the main camera. In refresh,
 * touch input changes angle_rot and _Distance, and then motionType and _isReach choose the
 * movement: a resting orbit is recalculated from the target, while an unfinished glide is damped
 * toward _pre_position and _pre_eular. The set methods only prepare that state, unless the
 * smoothing time is zero or less, when they place the rig at once. CCameraMotion uses the same
 * methods to borrow the rig for a clip, and changed settings are held in a map until no finger is
 * down.
 */
using System.Globalization;
using Client.Core;
using Client.Script;
using Client.UI;
using Tavra;

namespace Client.World;

/// <summary>
/// The game camera's driver. Its rig object carries the pose, computed each frame after all frame updates
/// and copied to the main camera with the shake offsets added. It orbits a target (distance and yaw changed
/// by touch, stored in the user settings) or glides freely to a given pose. After its own step it lets the
/// camera clips move it first and the culling pass follow (clip step, orbit step, culling pass).
/// </summary>
public sealed class TCameraController : Component, IWorkService
{
    public const string DistanceKey = "CAMERA_DISTANCE";
    public const string RotationKey = "CAMERA_ROT";
    public const string DistanceEvent = "main_evt_camera_update_distance";
    public const string RotationEvent = "main_camera_update_rotation";

    public MotionType motionType = MotionType.FREE;
    public SceneObject? targetLookAt;
    public CAvatar? _lookAtAvatar;
    public float _Distance = 9f;
    public float mindistance = 2f, maxdistance = 10f;
    /// <summary>
    /// Pitch of the orbit in degrees. Negative values put the rig above its target, since
    /// getCamPosition uses -sin(pitch) as the height.
    /// </summary>
    public float angle_raw = -45f;
    public float angle_rot = 180f;
    public float limtMaxRaw = -25f, limtMinRaw = -45f;
    public bool lockRot;
    public bool saveDistance = true;
    public float mSpeed = 9f;
    public float touch_scale = 0.05f;
    /// <summary>
    /// Added to the pose as it is copied to the camera; CCameraMotion writes its shake into
    /// posOffset.
    /// </summary>
    public Vector3 posOffset, eulerOffet;
    public float smooth = 1f;
    public Vector3 _pre_position, _pre_eular;
    public Vector3 _vel_vector, _vel_eular;
    /// <summary>
    /// True when no glide is running. In follow mode that means the orbit formula places the rig.
    /// </summary>
    public bool _isReach = true;
    public Camera? m_mainCam;
    public EVENT_ELEMENT? callback;
    public bool lockInput;
    public bool control_able = true;
    public bool _enable = true;
    public Vector3 _lookAtPosition;
    public float _lastTouchDist;
    public bool turn_back;
    public bool isTurnBack = true;
    public float turn_back_angle_gap, turn_back_angle_gap_step = 0.05f, turn_back_max_angle_gap = 1.2f;
    public bool moveSmooth;
    public float moveSpeed = 0.85f, maxMoveSmoothDist = 5f;
    public bool m_press;
    /// <summary>
    /// Switches the test for touches over the UI on or off; it does not say whether a finger is
    /// over the UI now.
    /// </summary>
    public static bool m_isOverUI = true;

    // Kept for scripts; no behaviour here reads them.
    public bool lockRaw;
    public float focusRot, focusDistance;
    public float limtMaxRot, limtMinRot = -180f;
    public Vector3 originForward;
    public float turn_back_angle = 180f;

    private bool _settingsDirty;

    public static TCameraController getInstance() => CRootGoSingleton<TCameraController>.getInstance();

    /// <summary>The live instance, without making one.</summary>
    public static TCameraController? Current { get; private set; }

    public float distance
    {
        get => _Distance;
        set => setDistance(value);
    }

    public bool IsReach => _isReach;
    public bool isMotionStatic => _isReach;

    protected override void Awake()
    {
        Current = this;
        m_mainCam = Camera.Main;
        if (CameraDamping.ParseStored(DistanceKey, GlobalConfigure.get_value(DistanceKey)) is { } stored)
        {
            _Distance = stored;
            CMessageTranslator.getInstance().passToMainDirect(DistanceEvent, _Distance);
        }
        if (CameraDamping.ParseStored(RotationKey, GlobalConfigure.get_value(RotationKey)) is { } rot)
            angle_rot = rot % 360f;
        // Lets the UI ask for the followed model without knowing this class; OnDestroyed takes the
        // method out again.
        UIServices.FollowedAvatarModel = FollowedModel;
        // The rig is active as it is made: its own pose is the one approached until told otherwise.
        _pre_position = Transform.Position;
        _pre_eular = Transform.EulerAngles;
        originForward = Transform.Forward;
        ReSet();
    }

    /// <summary>The model of the avatar orbited (the target itself while it has no model yet), for the UI.</summary>
    private Transform? FollowedModel()
    {
        if (motionType != MotionType.TARGETLOOKAT || !targetLookAt.IsAlive()) return null;
        return (_lookAtAvatar.IsAlive() ? _lookAtAvatar!.model?.Transform : null) ?? targetLookAt!.Transform;
    }

    protected override void OnLateFrame()
    {
        // Uses Current so that a frame without camera effects does not create the effects
        // component.
        CCameraMotion.Current?.stepClip();
        refresh();
        CViewManager.Current?.updateView();
    }

    /// <summary>The per-frame step, now.</summary>
    public void refresh()
    {
        // While switched off, the rig reads no input and leaves the main camera untouched, so
        // something else, such as a cut-scene, can drive it.
        if (!_enable) return;
        // With time stopped by either scale the whole step is skipped, input and saving included.
        if (CTimeScale.getInstance().getScaleValue() <= 0f || Time.Scale <= 0f) return;
        TakeMainCamera();
        if (!lockInput) handleInput();
        if (_settingsDirty && Input.TouchCount == 0) SaveSettings();
        if (motionType == MotionType.FREE)
        {
            updateSmoothReach();
        }
        else
        {
            if (!targetLookAt.IsAlive())
            {
                // A target that has died leaves the rig free at its last pose; the copy to the
                // camera resumes with the next frame.
                setFree();
                return;
            }
            if (_isReach)
            {
                // The order matters: the turn-back changes angle_rot, getCamPosition reads it, and
                // that call in turn sets the moveSmooth and _lookAtPosition used for the angles.
                // While the position is being eased the angles are held, so the view does not
                // swing as the rig catches up.
                setAngleRot();
                Transform.Position = getCamPosition();
                if (!moveSmooth) Transform.EulerAngles = CMathX.EularAngle(Transform.Position, _lookAtPosition);
            }
            else
            {
                // The goal was fixed when setTargetLookAt was called. If the target walks on
                // meanwhile, the orbit branch makes up the difference after arrival.
                updateSmoothReach();
            }
        }
        CopyToCamera();
    }

    /// <summary>A camera that a scene load destroyed is replaced by the new main camera; a resting free rig
    /// takes that camera's pose, so the new scene's authored view holds.</summary>
    private void TakeMainCamera()
    {
        if (m_mainCam.IsAlive()) return;
        m_mainCam = Camera.Main;
        if (m_mainCam is null || motionType != MotionType.FREE || !_isReach) return;
        Transform.EulerAngles = m_mainCam.Transform.EulerAngles;
        Transform.Position = m_mainCam.Transform.Position;
        // Keeps the goal equal to the pose just taken, so Reset does not jump back to the old
        // scene's view.
        _pre_position = Transform.Position;
        _pre_eular = Transform.EulerAngles;
    }

    private void CopyToCamera()
    {
        if (!m_mainCam.IsAlive()) return;
        var cam = m_mainCam!.Transform;
        // The offsets go to the camera and not back into the rig, so this copy does not build them
        // up from frame to frame or disturb the arrival test.
        cam.Position = Transform.Position + posOffset;
        cam.EulerAngles = Transform.EulerAngles + eulerOffet;
    }

    // ---- input ----

    public void handleInput() => update_normal_input_control();

    /// <summary>
    /// One finger turns the orbit, two change the distance, and any other count clears the pinch.
    /// m_press remembers that a drag began off the UI, so one that starts on a button and slides
    /// off it does not turn the camera.
    /// </summary>
    private void update_normal_input_control()
    {
        if (!control_able) return;
        int count = Input.TouchCount;
        bool overUI = OverUI();
        if (count == 1)
        {
            if (InputMotion.DeviceInputDown(0, true) && !overUI)
            {
                m_press = true;
                return;
            }
            if (!InputMotion.DeviceInput(0, true))
            {
                // A drag counts only while the rocker is not pressed, so steering does not turn
                // the view as well. If there is no rocker the pattern fails and the drag turns
                // nothing.
                m_press = false;
            }
            else if (!overUI && m_press && CRocker.GetInstance() is { BlIsPressing: false } && !lockRot)
            {
                float delta = InputMotion.TouchDeltaLeftRight(0);
                if (delta != 0f)
                {
                    // Adding 360 before the remainder keeps the yaw from going negative: 10 with a
                    // delta of -2 at speed 9 gives 10 - 18 + 360 = 352.
                    angle_rot = (angle_rot + delta * mSpeed + 360f) % 360f;
                    StageSetting(RotationKey, angle_rot);
                    CMessageTranslator.getInstance().passToNet(RotationEvent, angle_rot);
                }
            }
            _lastTouchDist = 0f;
            if (Input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled) m_press = false;
        }
        else if (count == 2 && !overUI)
        {
            var a = Input.GetTouch(0).Position;
            var b = Input.GetTouch(1).Position;
            float spread = Vector2.Distance(a, b);
            // Zero means there is no earlier spread, so the first frame of a pinch only records
            // one and the distance does not jump. Fingers moving from 200 to 220 apart give 20 *
            // 0.05 = 1, which brings the camera 1 unit closer.
            if (_lastTouchDist != 0f) updateDistance((spread - _lastTouchDist) * touch_scale);
            _lastTouchDist = spread;
        }
        else
        {
            _lastTouchDist = 0f;
            if (count == 0) m_press = false;
        }
    }

    private static bool OverUI()
    {
        // Only the first touch is tested, also during a pinch.
        if (!m_isOverUI || Input.TouchCount == 0) return false;
        return CUITool.IsPointerOverUIObject(Input.GetTouch(0).Position);
    }

    public void updateDistance(float v)
    {
        // Tiny changes from resting fingers are dropped before they reach the settings and the
        // message.
        if (MathF.Abs(v) <= 0.001f) return;
        setDistance(_Distance - v);
    }

    // ---- distance and pitch ----

    public void setDistance(float d, float fsmooth) => setDistance(d);

    /// <summary>
    /// Sets the distance and ties the pitch to it. With the defaults, 2 units give -25 degrees and
    /// 10 give -45; at 9 the share is 0.875 and the pitch -25 - 0.875 * 20 = -42.5. The message
    /// goes out even when the value has not changed.
    /// </summary>
    public void setDistance(float d)
    {
        // Equal limits would divide by zero below, so distance and pitch then stay as they are.
        // The Min and Max calls let the limits be given in either order.
        if (mindistance != maxdistance)
        {
            _Distance = MathUtil.Clamp(d, MathF.Min(mindistance, maxdistance), MathF.Max(mindistance, maxdistance));
            float share = (_Distance - mindistance) / (maxdistance - mindistance);
            angle_raw = MathUtil.Clamp(limtMaxRaw - share * (limtMaxRaw - limtMinRaw),
                MathF.Min(limtMinRaw, limtMaxRaw), MathF.Max(limtMinRaw, limtMaxRaw));
        }
        if (saveDistance) StageSetting(DistanceKey, _Distance);
        CMessageTranslator.getInstance().passToMainDirect(DistanceEvent, _Distance);
    }

    /// <summary>Settings go into the map at once; the file is written when no finger is down (and at quit),
    /// not on every frame of a drag.</summary>
    private void StageSetting(string key, float value)
    {
        var map = GlobalConfigure.m_dicSettingDatas;
        // Invariant text is what ParseStored reads back, whatever the machine's language.
        string text = value.ToString(CultureInfo.InvariantCulture);
        lock (map)
        {
            // An unchanged text does not set the dirty flag, so repeating a value causes no file
            // write.
            if (map.TryGetValue(key, out var old) && old == text) return;
            map[key] = text;
        }
        _settingsDirty = true;
    }

    private void SaveSettings()
    {
        // Cleared before the attempt, so a write that fails is not tried again every frame; the
        // next changed setting brings a new try.
        _settingsDirty = false;
        try
        {
            GlobalConfigure.save_setting();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogWarn("camera settings not written: " + e.Message);
        }
    }

    protected override void OnAppQuit()
    {
        if (_settingsDirty) SaveSettings();
    }

    // ---- orbit ----

    /// <summary>Where the rig stands this frame on the orbit (eased over middling gaps).</summary>
    public Vector3 getCamPosition()
    {
        float pitch = angle_raw * MathUtil.DegToRad, yaw = angle_rot * MathUtil.DegToRad;
        // Unit vector from the look point to the rig. Pitch -45 and yaw 180 give (0, 0.71, -0.71),
        // so at a distance of 9 the rig stands 6.36 up and 6.36 back along Z.
        var dir = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)).Normalized();
        // When the target is gone the last look point is kept.
        _lookAtPosition = targetLookAt.IsAlive() ? targetLookAt!.Transform.Position : _lookAtPosition;
        if (targetLookAt.IsAlive() && targetLookAt!.Get<CAvatar>() is { } avatar)
        {
            float h = avatar.avatarCapsule.height;
            // Shifts the look point along the ground so that the line of sight passes over the
            // avatar's position at half its capsule height. With a height of 2 and a pitch of -45,
            // tan(135) = -1 gives k = -1: the point moves 1 unit away from the camera, and a line
            // rising at 45 degrees is 1 unit high when it reaches the avatar.
            float k = 0.5f * h * MathF.Tan((90f - angle_raw) * MathUtil.DegToRad);
            _lookAtPosition = new Vector3(_lookAtPosition.X + k * MathF.Sin(yaw), _lookAtPosition.Y, _lookAtPosition.Z + k * MathF.Cos(yaw));
        }
        var end = _lookAtPosition + dir * _Distance;
        var current = Transform.Position;
        float gap = Vector3.Distance(current, end);
        float t;
        // Only gaps between moveSpeed and maxMoveSmoothDist are eased. A gap of 3.4 gives t = 0.85
        // / 3.4 = 0.25, and t grows as the gap closes. Smaller gaps are closed at once, and larger
        // ones, such as a teleport, are jumped.
        if (gap < maxMoveSmoothDist && gap > moveSpeed)
        {
            t = moveSpeed / gap;
            moveSmooth = true;
        }
        else
        {
            t = 1f;
            moveSmooth = false;
        }
        return Vec3EasingCurve.easeInOutCubic(current, end, t);
    }

    /// <summary>
    /// Swings the orbit behind the avatar while turn_back is on. The step grows by 0.05 per frame
    /// up to about 1.2 degrees, so the turn starts gently, in roughly 24 frames.
    /// </summary>
    private void setAngleRot()
    {
        if (!isTurnBack || lockRot || !turn_back || !_lookAtAvatar.IsAlive() || _lookAtAvatar!.model is not { } model) return;
        if (turn_back_angle_gap < turn_back_max_angle_gap) turn_back_angle_gap += turn_back_angle_gap_step;
        float behind = getPositiveAngle(model.Transform.EulerAngles.Y - 180f);
        float gap = turn_back_angle_gap;
        // Once the rest is no larger than a step the yaw stays put; stepping on would make it
        // swing to and fro around the goal.
        if (gap < MathF.Abs(behind - angle_rot))
        {
            // Takes the short way round: from 10 to 350 the goal lies beyond 190, so the yaw falls
            // through 0 instead of climbing 340 degrees. The wrap below then turns -0.7 into
            // 359.3.
            if (angle_rot < behind) angle_rot += behind > angle_rot + 180f ? -gap : gap;
            else angle_rot += angle_rot > behind + 180f ? gap : -gap;
        }
        angle_rot = (angle_rot + 360f) % 360f;
    }

    // ---- damped approach ----

    private void updateSmoothReach()
    {
        if (_isReach) return;
        // The squared limit stands for 0.1 units. Damping alone would only creep closer, so the
        // goal pose is set exactly here and the callback gets its turn.
        if (CMathX.DistanceSquare(Transform.Position, _pre_position) < 0.01f && CMathX.GapValueBetweenEuler(Transform.EulerAngles, _pre_eular) < 0.1f)
        {
            Transform.EulerAngles = _pre_eular;
            Transform.Position = _pre_position;
            // Set before the callback runs, because the callback may start a new glide that sets
            // it to false again.
            _isReach = true;
            RunCallback();
            return;
        }
        float delta = Time.Delta;
        Transform.Position = CameraDamping.Step(Transform.Position, _pre_position, ref _vel_vector, smooth, delta);
        Transform.EulerAngles = CameraDamping.StepAngles(Transform.EulerAngles, _pre_eular, ref _vel_eular, smooth, delta);
    }

    /// <summary>The arrival call, cleared before it runs so a glide it starts keeps its own callback.</summary>
    private void RunCallback()
    {
        var call = callback;
        callback = null;
        call?.Invoke(null);
    }

    // ---- operations ----

    public void setTargetLookAt(SceneObject? target, float smoothSpeed)
    {
        smooth = smoothSpeed;
        setTargetLookAt(target);
    }

    /// <summary>
    /// Starts orbiting a target; a dead or null one leaves the present mode as it is. The target
    /// field must be set before getCamPosition, which reads it to find the goal.
    /// </summary>
    public void setTargetLookAt(SceneObject? target)
    {
        if (!target.IsAlive()) return;
        motionType = MotionType.TARGETLOOKAT;
        targetLookAt = target;
        _pre_position = getCamPosition();
        _pre_eular = CMathX.EularAngle(_pre_position, target!.Transform.Position);
        if (smooth <= 0f)
        {
            Transform.EulerAngles = _pre_eular;
            Transform.Position = _pre_position;
            _isReach = true;
        }
        else
        {
            _vel_vector = Vector3.Zero;
            _vel_eular = Vector3.Zero;
            _isReach = false;
        }
        _lookAtAvatar = target.Get<CAvatar>();
    }

    /// <summary>
    /// Stops following and ends any glide where the rig stands, without running its callback.
    /// CCameraMotion relies on this: a free rig at rest is not moved by refresh, so the pose set by
    /// stepClip lasts.
    /// </summary>
    public void setFree()
    {
        motionType = MotionType.FREE;
        targetLookAt = null;
        _isReach = true;
    }

    public void setToTramsform(Vector3 position, Vector3 euler, float smoothSpeed) => setToTramsform(position, euler, smoothSpeed, null);

    /// <summary>
    /// Glides to a pose and then calls cBack once. A new call replaces the goal and the callback of
    /// a glide still under way.
    /// </summary>
    public void setToTramsform(Vector3 position, Vector3 euler, float smoothSpeed, EVENT_ELEMENT? cBack)
    {
        motionType = MotionType.FREE;
        callback = cBack;
        smooth = smoothSpeed;
        _pre_position = position;
        _pre_eular = euler;
        if (smoothSpeed <= 0f)
        {
            Transform.Position = position;
            Transform.EulerAngles = euler;
            _isReach = true;
            // Here the callback runs before this method returns, so a caller must have its own
            // state ready before calling.
            RunCallback();
        }
        else
        {
            _vel_vector = Vector3.Zero;
            _vel_eular = Vector3.Zero;
            _isReach = false;
        }
    }

    public void setViewBetween(Vector3 posA, Vector3 posB, Vector3 forward, float distance, float height) =>
        setViewBetween(posA, posB, forward, distance, height, 0.2f);

    public void setViewBetween(Vector3 posA, Vector3 posB, Vector3 forward, float distance, float height, float smoothSpeed)
    {
        motionType = MotionType.FREE;
        var middle = (posA + posB) / 2f;
        var u = CMathX.Direction(posA, posB);
        // Makes the line run against forward, so forward decides the side and the order of the
        // points does not.
        if (Vector3.Dot(u, forward) > 0f) u = CMathX.Direction(posB, posA);
        smooth = smoothSpeed;
        var side = Vector3.Cross(u, Vector3.Up) * distance + middle;
        // The height is a world Y value, not one above the midpoint as in CameraController. With u
        // = (-1, 0, 0), a distance of 5 and a midpoint of (2, 0, 0) the rig goes to (2, height,
        // -5).
        var place = new Vector3(side.X, height, side.Z);
        setToTramsform(place, CMathX.EularAngle(place, middle), smoothSpeed, null);
    }

    public void setPosition(Vector3 pos) => Transform.Position = pos + posOffset;

    public void setEuler(Vector3 eul) => Transform.EulerAngles = eul + eulerOffet;

    /// <summary>
    /// Jumps to the current goal pose. ReSet below differs in name only by case, and sets just the
    /// angles from the pitch, in follow mode only.
    /// </summary>
    public void Reset()
    {
        Transform.EulerAngles = _pre_eular;
        Transform.Position = _pre_position;
    }

    public void ReSet()
    {
        if (motionType == MotionType.TARGETLOOKAT) Transform.EulerAngles = new Vector3(angle_raw, 0f, 0f);
    }

    public void StartTurnBack()
    {
        if (!isTurnBack || motionType != MotionType.TARGETLOOKAT || !targetLookAt.IsAlive()) return;
        // Starting from zero lets each turn-back speed up from rest.
        turn_back_angle_gap = 0f;
        turn_back = true;
    }

    public void StopTurnBack()
    {
        turn_back_angle_gap = 0f;
        turn_back = false;
    }

    /// <summary>
    /// A switch apart from lockInput: this one is tested inside the input method itself, while
    /// lockInput is tested by refresh. A clip can therefore lock and unlock input without changing
    /// what was set here.
    /// </summary>
    public void controlAble(bool able) => control_able = able;

    public void setLockInput(bool locked) => lockInput = locked;

    /// <summary>
    /// Stops refresh only; the clip step and the culling pass in OnLateFrame still run.
    /// </summary>
    public void Able(bool enable) => _enable = enable;

    public void setSmooth(float f) => smooth = f;

    public void setFOV(float v)
    {
        if (Camera.Main is { } cam) cam.FieldOfView = v;
    }

    public void SetCameraClipPanel(float v)
    {
        if (Camera.Main is { } cam) cam.FarClip = v;
    }

    public static void isOverUI(bool over) => m_isOverUI = over;

    /// <summary>Any angle brought into [0, 360) in one step (a loop adding 360 would never end for huge values).</summary>
    public static float getPositiveAngle(float a) => CameraDamping.PositiveAngle(a);

    void IWorkService.release() { }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        // Delegates are equal when object and method match, so this removes the instance's own
        // hook and leaves one set by a newer controller.
        if (UIServices.FollowedAvatarModel == FollowedModel) UIServices.FollowedAvatarModel = null;
    }
}
