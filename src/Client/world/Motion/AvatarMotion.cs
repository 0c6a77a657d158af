/*
 * Motion is set up by the run, slide, track and turn methods and carried out by onFixedUpdate,
 * which must be called once per physics step with a root bound through setCharacter. Motion_State
 * picks Run, Slide or Track, and within a run Move_Type picks how it goes on. Points wait in
 * m_lstRunDirectionBuffer, whose head is the one being covered; updateSetMotionRun turns a point
 * into a speed and turnToPoint into a direction. Turning is separate: any state may leave a
 * desired heading, which TurnStep follows until m_bReachTurn is set. setStay is the common stop
 * and drops the queue and the callback without calling it.
 */
using Client.Core;
using Client.Script;
using Tavra;

namespace Client.World;

/// <summary>
/// The motion part of an avatar: moves the avatar's root in physics steps and turns its model about the
/// vertical axis. Movement comes as step points, each covered in <see cref="_oneStepTime"/> whatever its
/// distance, so positions a server reports at that rate replay smoothly; it can also run straight on, slow
/// down to a stop, slide with an easing, stick to a tracked object, and turn the model smoothly toward a
/// desired heading. At the end of a run it calls back and tells the main script.
/// </summary>
[TemplateData]
public sealed class AvatarMotion
{
    private const float DefaultTurnTime = 0.15f;

    [NotInTemplate] public MOTION_STATE Motion_State = MOTION_STATE.STAY;
    [NotInTemplate] public DRIVE_TYPE Drive_Type = DRIVE_TYPE.TRANSFORM;
    [NotInTemplate] public SLIDE_TYPE Slide_Type = SLIDE_TYPE.UNIFORM;
    [NotInTemplate] public MOVE_TYPE Move_Type = MOVE_TYPE.DIRECTION;
    [NotInTemplate] public Transform? m_model;
    [NotInTemplate] public Transform? m_go_avatar;
    [NotInTemplate] public CapsuleMover? m_characterController;
    public float deltaSlowDown = 2f;
    public float speedSlowDown = 1f;
    /// <summary>
    /// A smoothing time in seconds for SmoothDampAngle, not a rate: a larger value turns more
    /// slowly.
    /// </summary>
    public float speedTurn = DefaultTurnTime;
    public float speedSlide = 6f;
    public float speedMove = 10f;
    /// <summary>
    /// Share of speedMove used by SLOW_DOWN; it begins at 1 for each step point and the run stops
    /// once it is down to 0.
    /// </summary>
    [NotInTemplate] public float factorRunSlow = 1f;
    /// <summary>
    /// Holds the length of the slide in seconds; Slide divides the elapsed time by it.
    /// </summary>
    [NotInTemplate] public float factorSlideSlow = 1f;
    [TemplateField] private float m_distanceBounds = 0.01f;
    [TemplateField] private bool m_isActive = true;
    [NotInTemplate] public bool m_lockModelTurn;
    [NotInTemplate] public Vector3 m_vDirectionMove = Vector3.Forward;
    [NotInTemplate] public Vector3 m_vDirectionSlide = Vector3.Forward;
    [NotInTemplate] public Vector3 m_vDirectionPos;
    [NotInTemplate] public float m_fAngleDesire_Y;
    /// <summary>
    /// The angular velocity SmoothDampAngle carries from one step to the next, so it has to outlive
    /// a single TurnStep.
    /// </summary>
    [NotInTemplate] public float m_fVelocity_Y;
    [NotInTemplate] public float m_fTimeBuf_runSlow;
    [NotInTemplate] public float m_fTimeBuf_slideSlow;
    [NotInTemplate] public bool m_bIsSlow = true;
    [NotInTemplate] public bool m_bReachTurn;
    /// <summary>
    /// Starts as true because StartRunPoint and StartRunPointCallFunc refuse to begin unless the
    /// avatar is stopped.
    /// </summary>
    [NotInTemplate] public bool m_bIsStop = true;
    [NotInTemplate] public Transform? m_trackTransform;
    [NotInTemplate] public float m_fPreBuf_lastDistance;
    [NotInTemplate] public float m_fBuf_currentDistance;
    [NotInTemplate] public List<Vector3> m_lstRunDirectionBuffer = [];
    [NotInTemplate] public EVENT_ELEMENT? m_rpCallback;
    /// <summary>
    /// Sent by callBack after the callback, while _strRunEndEvent is sent by Run before it and
    /// through passToMainDirect.
    /// </summary>
    [NotInTemplate] public string _callBackEvent = "";
    [NotInTemplate] public object? m_callbackparam;
    [NotInTemplate] public string _strRunEndEvent = "";
    public float _moveDelay = 0.05f;
    [NotInTemplate] public float _moveDelayTime;
    [NotInTemplate] public CAvatar? m_avatar;
    /// <summary>
    /// Seconds since the current step point was taken. Arrival in Run is decided by this clock, not
    /// by the distance left.
    /// </summary>
    [NotInTemplate] public float _stepLastTime;
    public float _oneStepTime = 0.1f;
    public float _limitTurnRotationY = 20f;

    [NotInTemplate] public bool IsActive { get => m_isActive; set => m_isActive = value; }
    [NotInTemplate] public float distanceBounds { get => m_distanceBounds; set => m_distanceBounds = MathF.Abs(value); }
    public bool IsMoveStop => m_bIsStop;
    public bool IsSlowing => m_bIsSlow;
    public bool IsTurnTo => m_bReachTurn;

    public void setActive(bool active) => m_isActive = active;

    // Binding.

    public void setCharacter(SceneObject? root)
    {
        m_go_avatar = root?.Transform;
        m_avatar = root?.Get<CAvatar>();
    }

    /// <summary>
    /// A new model takes the stored heading at once, without a smooth turn, and keeps its own tilt
    /// in X and Z.
    /// </summary>
    public void setModel(SceneObject? model)
    {
        m_model = model?.Transform;
        if (m_model == null) return;
        Vector3 e = m_model.EulerAngles;
        m_model.EulerAngles = new Vector3(e.X, m_fAngleDesire_Y, e.Z);
    }

    public void setCharacterController(CapsuleMover? controller) => m_characterController = controller;

    public void setDriveType(int type) => Drive_Type = (DRIVE_TYPE)type;

    public void setDriveType(string? type)
    {
        // TryParse also accepts digits, so "99" would parse; IsDefined turns away numbers that
        // name no member. A null or unknown name leaves the drive type as it was.
        if (Enum.TryParse(type, out DRIVE_TYPE parsed) && Enum.IsDefined(parsed)) Drive_Type = parsed;
    }

    /// <summary>
    /// With no root bound, onFixedUpdate returns at its first check, so the motion rests until
    /// setCharacter is called again.
    /// </summary>
    public void release()
    {
        m_go_avatar = null;
        m_model = null;
        m_avatar = null;
        m_characterController = null;
    }

    // Speeds and directions.

    public void setRunSpeed(float speed) => speedMove = speed;
    public void setSlideSpeed(float speed) => speedSlide = speed;

    /// <summary>
    /// Stores the heading but does not clear m_bReachTurn, so a turn that is already finished does
    /// not start again from this call alone; setRun clears it.
    /// </summary>
    public void setDirectionOfRun(Vector3 direction)
    {
        m_vDirectionMove = direction;
        m_fAngleDesire_Y = Heading(direction);
    }

    public void setDirectionOfSlide(Vector3 direction) => m_vDirectionSlide = direction;
    public void setStayOfRun() => m_vDirectionMove = Vector3.Zero;
    public void setStayOfSlide() => m_vDirectionSlide = Vector3.Zero;

    // Running.

    public void setRun(Vector3 direction)
    {
        setDirectionOfRun(direction);
        // Moves the root right away by one physics step's worth. The direction is not normalised,
        // so its length scales the speed. Motion_State is not touched, so this call alone does not
        // start a lasting run.
        Move(direction * (StepTime * speedMove));
        m_bIsStop = false;
        m_bIsSlow = false;
        m_bReachTurn = false;
    }

    public void setDestination(Vector3 point) => setDestination(point, null);

    /// <summary>
    /// Runs to a single point outside the queue. The given callback replaces a pending one, even
    /// when it is null, unlike in setRunPoint.
    /// </summary>
    public void setDestination(Vector3 point, EVENT_ELEMENT? callback)
    {
        Motion_State = MOTION_STATE.RUN;
        Move_Type = MOVE_TYPE.DIRECTION;
        m_rpCallback = callback;
        updateSetMotionRun(point);
        turnToPoint(point, true);
    }

    public void setMoveTo(Vector3 point) { }

    /// <summary>
    /// Only the speed is worked out from the point. The direction and the heading are not touched
    /// here, so m_vDirectionMove has to be set beforehand.
    /// </summary>
    public void setMoveTo(Vector3 point, EVENT_ELEMENT? callback)
    {
        Motion_State = MOTION_STATE.RUN;
        Move_Type = MOVE_TYPE.DIRECTION;
        m_rpCallback = callback;
        updateSetMotionRun(point);
    }

    public void setRunPoint(Vector3 point) => setRunPoint(point, null, null);
    public void setRunPoint(Vector3 point, EVENT_ELEMENT? callback) => setRunPoint(point, callback, null);

    public void setRunPoint(Vector3 point, EVENT_ELEMENT? callback, object? param)
    {
        Move_Type = MOVE_TYPE.DIRECTION_BUFFER;
        Motion_State = MOTION_STATE.RUN;
        m_lstRunDirectionBuffer.Add(point);
        m_bReachTurn = false;
        m_bIsStop = false;
        // A callback already waiting is kept, and the new one is dropped together with its
        // parameter; the point itself is queued either way.
        if (callback != null && m_rpCallback == null)
        {
            m_rpCallback = callback;
            m_callbackparam = param;
        }
        // Only a point that is alone in the queue is started here. Starting a later one would
        // break off the point being covered; Run takes it when its turn comes.
        if (m_lstRunDirectionBuffer.Count == 1)
        {
            updateSetMotionRun(point);
            turnToPoint(point, true);
        }
    }

    /// <summary>
    /// Queues without starting. The points wait for StartRunPoint or StartRunPointCallFunc, or
    /// lengthen a buffered run that is already under way.
    /// </summary>
    public void AddRunDirection(Vector3 point) => m_lstRunDirectionBuffer.Add(point);

    public void StartRunPoint(string? endEvent, object? param)
    {
        // While a run is on or the queue is empty the call is ignored as a whole, so the event and
        // parameter of the current run are not overwritten.
        if (!m_bIsStop || m_lstRunDirectionBuffer.Count == 0) return;
        m_callbackparam = param;
        _strRunEndEvent = endEvent ?? "";
        Motion_State = MOTION_STATE.RUN;
        Move_Type = MOVE_TYPE.DIRECTION_BUFFER;
        updateSetMotionRun(m_lstRunDirectionBuffer[0]);
        turnToPoint(m_lstRunDirectionBuffer[0], true);
        // Holds back the first step of this run. StartRunPointCallFunc sets no such delay.
        _moveDelayTime = _moveDelay;
    }

    public void StartRunPointCallFunc(EVENT_ELEMENT? callback, object? param)
    {
        if (!m_bIsStop || m_lstRunDirectionBuffer.Count == 0) return;
        if (m_rpCallback == null)
        {
            m_rpCallback = callback;
            m_callbackparam = param;
        }
        Move_Type = MOVE_TYPE.DIRECTION_BUFFER;
        Motion_State = MOTION_STATE.RUN;
        updateSetMotionRun(m_lstRunDirectionBuffer[0]);
        turnToPoint(m_lstRunDirectionBuffer[0], true);
    }

    public void setMotionRun(Vector3 point) => setMotionRun(point, MOVE_TYPE.DIRECTION);

    public void setMotionRun(Vector3 point, MOVE_TYPE kind)
    {
        Motion_State = MOTION_STATE.RUN;
        Move_Type = kind;
        if (kind == MOVE_TYPE.DIRECTION_BUFFER)
        {
            m_lstRunDirectionBuffer.Add(point);
            // Another point is ahead in the queue, so this one only waits.
            if (m_lstRunDirectionBuffer.Count > 1) return;
        }
        updateSetMotionRun(point);
        turnToPoint(point, true);
    }

    public void moveNotTurn(Vector3 point, EVENT_ELEMENT? callback, object? param)
    {
        // Must come first: it puts the root on the last queued point and, through setStay, clears
        // the callback, so a callback stored before it would be lost.
        setRunPointEnd(false);
        m_rpCallback = callback;
        m_callbackparam = param;
        StartWithoutTurn(point);
    }

    public void moveNotTurnCallEvent(Vector3 point, string? callEvent, object? param)
    {
        setRunPointEnd(false);
        _callBackEvent = callEvent ?? "";
        m_callbackparam = param;
        StartWithoutTurn(point);
    }

    /// <summary>
    /// The point is not queued, and both callers have just emptied the queue. After one step time
    /// Run therefore finds no next point and ends the run with its callback.
    /// </summary>
    private void StartWithoutTurn(Vector3 point)
    {
        Motion_State = MOTION_STATE.RUN;
        Move_Type = MOVE_TYPE.DIRECTION_BUFFER;
        updateSetMotionRun(point);
        turnToPoint(point, false);
    }

    public void setRunPointEnd(bool withCallback)
    {
        // Skips the rest of the path by putting the root on the last queued point; with an empty
        // queue it stays where it is.
        if (m_lstRunDirectionBuffer.Count > 0 && m_go_avatar != null) m_go_avatar.Position = m_lstRunDirectionBuffer[^1];
        m_lstRunDirectionBuffer.Clear();
        // Has to run before setStay, which drops the callback uncalled.
        if (withCallback) callBack();
        setStay();
    }

    public void ClearRunPoint() => m_lstRunDirectionBuffer.Clear();

    // Other movement.

    public void setMotionSlide(Vector3 direction, float speed, float duration, SLIDE_TYPE easing)
    {
        Motion_State = MOTION_STATE.SLIDE;
        m_vDirectionSlide = direction;
        m_fTimeBuf_slideSlow = 0;
        m_bIsStop = false;
        m_bIsSlow = false;
        m_bReachTurn = false;
        speedSlide = speed;
        // A duration of 0 gives no slide: Slide sees the time as used up on its first step and
        // leaves before dividing by it.
        factorSlideSlow = duration;
        Slide_Type = easing;
    }

    public void setTrack(SceneObject? target)
    {
        if (target == null) return;
        // Comes before the target is stored because setStay clears m_trackTransform and marks the
        // motion as stopped.
        setStay();
        m_trackTransform = target.Transform;
        Motion_State = MOTION_STATE.TRACK;
        m_bIsStop = false;
    }

    /// <summary>
    /// A jump also ends whatever motion was on: the queue is emptied and a pending callback is
    /// dropped without being called.
    /// </summary>
    public void setPosition(Vector3 point)
    {
        if (m_go_avatar == null) return;
        m_go_avatar.Position = point;
        setStay();
    }

    public void setStay()
    {
        m_bIsSlow = true;
        m_bIsStop = true;
        m_trackTransform = null;
        m_lstRunDirectionBuffer.Clear();
        Motion_State = MOTION_STATE.STAY;
        m_rpCallback = null;
    }

    // Turning.

    public void setTurn(Vector3 from, Vector3 to) => setTurn(from, to, DefaultTurnTime);

    public void setTurn(Vector3 from, Vector3 to, float time)
    {
        if (from == to) return;
        setTurn(to - from, time);
    }

    public void setTurn(Vector3 direction) => setTurn(direction, DefaultTurnTime);

    public void setTurn(Vector3 direction, float time)
    {
        if (direction == Vector3.Zero) return;
        // Both directions follow the turn, so a later run or slide that sets none of its own goes
        // the way the avatar faces.
        m_vDirectionMove = direction;
        m_vDirectionSlide = direction;
        setAngleDesireY(Heading(direction), time);
    }

    public void setAngleDesireY(float angle)
    {
        speedTurn = DefaultTurnTime;
        m_fAngleDesire_Y = angle;
        m_bReachTurn = false;
    }

    public void setAngleDesireY(float angle, float time)
    {
        m_fAngleDesire_Y = angle;
        // No time means the model is set to the heading at once, even while m_lockModelTurn is on;
        // speedTurn keeps its former value for later turns.
        if (time <= 0)
        {
            if (m_model != null)
            {
                Vector3 e = m_model.EulerAngles;
                m_model.EulerAngles = new Vector3(e.X, angle, e.Z);
            }
            return;
        }
        m_bReachTurn = false;
        speedTurn = time;
    }

    public void setEulerAngles(Vector3 angles)
    {
        if (m_model != null) m_model.EulerAngles = angles;
    }

    public void lookAt(Vector3 point) => m_model?.FaceToward(point);

    public void setLockTurn(bool locked) => m_lockModelTurn = locked;

    /// <summary>
    /// Drops the callback and its argument uncalled and clears the directions, timers and queue.
    /// The speeds and the desired heading stay.
    /// </summary>
    public void reset()
    {
        m_vDirectionMove = Vector3.Forward;
        m_vDirectionPos = Vector3.Zero;
        m_fTimeBuf_runSlow = 0;
        m_fTimeBuf_slideSlow = 0;
        m_rpCallback = null;
        m_callbackparam = null;
        m_vDirectionMove = Vector3.Zero;
        m_vDirectionSlide = Vector3.Zero;
        setStay();
    }

    /// <summary>Each frame: the motion runs in physics steps.</summary>
    public void onUpdate() { }

    // The physics step runs at the engine's fixed step.
    private static float StepTime => Time.FixedStep;

    /// <summary>The physics step of the motion.</summary>
    public void onFixedUpdate()
    {
        if (m_go_avatar == null) return;
        float step = StepTime;
        // The delay holds back turning as well as moving, and _stepLastTime does not count
        // meanwhile, so the first point keeps its full step time. With a step of 0.02 a delay of
        // 0.05 skips three steps (0.03, 0.01, -0.01 left).
        if (_moveDelayTime > 0)
        {
            _moveDelayTime -= step;
            return;
        }
        if (!m_isActive) return;
        _stepLastTime += step;
        switch (Motion_State)
        {
            case MOTION_STATE.TRACK: Track(); break;
            case MOTION_STATE.SLIDE: Slide(step); break;
            case MOTION_STATE.RUN: Run(step); break;
        }
        // Runs after the motion and in every state, so a turn begun during a run is finished while
        // the avatar stays.
        if (m_model != null && !m_lockModelTurn) TurnStep(step);
    }

    private void Run(float step)
    {
        switch (Move_Type)
        {
            case MOVE_TYPE.DIRECTION or MOVE_TYPE.DIRECTION_BUFFER:
                if (_stepLastTime >= _oneStepTime)
                {
                    // The head is the point whose time has just run out. A run to a single
                    // unqueued point has nothing to remove.
                    if (m_lstRunDirectionBuffer.Count > 0) m_lstRunDirectionBuffer.RemoveAt(0);
                    if (m_lstRunDirectionBuffer.Count > 0)
                    {
                        Vector3 next = m_lstRunDirectionBuffer[0];
                        // Speed and direction are measured from where the root stands now, so any
                        // distance left from the last point goes into this one instead of adding
                        // up.
                        updateSetMotionRun(next);
                        turnToPoint(next, true);
                        Move(m_vDirectionMove * (step * speedMove));
                        return;
                    }
                    // The state is set to stopped before the message and the callback go out, so
                    // either can start a new run that the stop does not undo.
                    m_bIsSlow = true;
                    Motion_State = MOTION_STATE.STAY;
                    m_bIsStop = true;
                    if (_strRunEndEvent.Length > 0)
                    {
                        string message = _strRunEndEvent;
                        // Cleared before sending, so an event name set by whoever receives the
                        // message is not wiped.
                        _strRunEndEvent = "";
                        CMessageTranslator.getInstance().passToMainDirect(message, m_callbackparam);
                    }
                    callBack();
                    m_callbackparam = null;
                    return;
                }
                Move(m_vDirectionMove * (step * speedMove));
                m_bIsSlow = false;
                break;
            case MOVE_TYPE.SLOW_DOWN:
                // This end calls neither callBack nor the run-end message; whatever is pending
                // stays pending.
                if (factorRunSlow <= 0)
                {
                    factorRunSlow = 0;
                    Motion_State = MOTION_STATE.STAY;
                    m_bIsStop = true;
                    return;
                }
                // Full speed for deltaSlowDown seconds, then the factor falls by speedSlowDown per
                // second. With the defaults that is 2 seconds at full speed and 1 second fading
                // from 1 to 0.
                if (m_fTimeBuf_runSlow < deltaSlowDown)
                {
                    m_fTimeBuf_runSlow += step;
                    m_bIsSlow = false;
                }
                else
                {
                    factorRunSlow -= step * speedSlowDown;
                    m_bIsSlow = true;
                }
                Move(m_vDirectionMove * (step * factorRunSlow * speedMove));
                break;
            // Has no arrival check: it goes straight on until another call, or a side hit in Move,
            // changes the state or the move type.
            case MOVE_TYPE.THROUGH:
                Move(m_vDirectionMove * (step * speedMove));
                m_bIsStop = false;
                m_bIsSlow = false;
                break;
        }
    }

    private void Slide(float step)
    {
        if (m_fTimeBuf_slideSlow >= factorSlideSlow)
        {
            // Hands over to Run with the Move_Type left from before. _stepLastTime kept counting
            // during the slide, so a DIRECTION run whose step time is over ends on the next step
            // and calls its callback.
            Motion_State = MOTION_STATE.RUN;
            return;
        }
        m_fTimeBuf_slideSlow += step;
        float u = m_fTimeBuf_slideSlow / factorSlideSlow;
        // The easing scales the speed, not the position. At half time (u = 0.5) a slide speed of 6
        // becomes 3 with LINER, 1.5 with SQUARE and 0.75 with CUBIC. The plain forms speed up from
        // rest, the _OP forms start at full speed and fade.
        float factor = Slide_Type switch
        {
            SLIDE_TYPE.LINER => u,
            SLIDE_TYPE.LINER_OP => 1 - u,
            SLIDE_TYPE.SQUARE => u * u,
            SLIDE_TYPE.SQUARE_OP => (1 - u) * (1 - u),
            SLIDE_TYPE.CUBIC => u * u * u,
            SLIDE_TYPE.CUBIC_OP => (1 - u) * (1 - u) * (1 - u),
            _ => 1f,
        };
        Move(m_vDirectionSlide * (step * speedSlide * factor));
    }

    private void Track()
    {
        // The tracked object may be destroyed at any time; the avatar then stays where it last
        // was.
        if (!m_trackTransform.IsAlive() || m_go_avatar == null)
        {
            setStay();
            return;
        }
        m_go_avatar.Position = m_trackTransform!.Position;
        if (m_model != null) m_model.EulerAngles = m_trackTransform.EulerAngles;
        // Keeps the desired heading equal to the copied one, so the TurnStep that follows, and the
        // first one after tracking, do not pull the model back to an older heading.
        m_fAngleDesire_Y = m_trackTransform.EulerAngles.Y;
    }

    private void TurnStep(float step)
    {
        if (m_bReachTurn || m_model == null) return;
        Vector3 e = m_model.EulerAngles;
        // The short way round: a desired heading of 360 or below 0 is the same heading as its twin in 0..360.
        if (MathF.Abs(MathUtil.DeltaAngle(e.Y, m_fAngleDesire_Y)) > 0.001f)
        {
            float yaw = MathUtil.SmoothDampAngle(e.Y, m_fAngleDesire_Y, ref m_fVelocity_Y, speedTurn, step);
            m_model.EulerAngles = new Vector3(e.X, yaw, e.Z);
        }
        else m_bReachTurn = true;
    }

    /// <summary>Moves the root by <paramref name="v"/> as the drive type says.</summary>
    public void Move(Vector3 v)
    {
        // This drive adds to the position with no collision test; any other drive type goes
        // through the capsule mover and does not move without one.
        if (Drive_Type == DRIVE_TYPE.TRANSFORM)
        {
            if (m_go_avatar != null) m_go_avatar.Position += v;
            return;
        }
        if (m_characterController == null)
        {
            DebugConsole.Log("AvatarMotion.Move();characterController is null");
            return;
        }
        // A side hit changes the kind of run: queued points are no longer taken, and the avatar
        // pushes on for deltaSlowDown seconds before it fades to a stop.
        if (m_characterController.Move(v) == CollisionFlags.Sides) Move_Type = MOVE_TYPE.SLOW_DOWN;
    }

    /// <summary>Takes a step point: it is reached in one step time whatever its distance.</summary>
    public void updateSetMotionRun(Vector3 point)
    {
        if (m_go_avatar == null)
        {
            DebugConsole.LogError("updateSetMotionRun m_go_avatar is null");
            return;
        }
        float d = Vector3.Distance(m_go_avatar.Position, point);
        m_fPreBuf_lastDistance = d;
        m_fBuf_currentDistance = d;
        m_vDirectionPos = point;
        // Refills the slow-down state for each point, because a side hit in Move can switch to
        // SLOW_DOWN at any step and needs the full factor and an unused timer.
        factorRunSlow = 1;
        m_fTimeBuf_runSlow = 0;
        m_bIsSlow = false;
        m_bIsStop = false;
        _stepLastTime = 0;
        // The speed follows from the distance: a point 2 units away with a step time of 0.1 gives
        // 20 units per second. This overwrites a value from setRunSpeed.
        if (_oneStepTime > 0) speedMove = d / _oneStepTime;
        else
        {
            // No time to cover it: the root is put on the point at once.
            m_go_avatar.Position = point;
            speedMove = 0;
        }
    }

    /// <summary>Aims the run at a point and, when <paramref name="turn"/>, the model's heading with it.</summary>
    public void turnToPoint(Vector3 point, bool turn)
    {
        if (m_go_avatar == null)
        {
            DebugConsole.LogError("turnToPoint m_go_avatar is null");
            return;
        }
        Vector3 direction = point - m_go_avatar.Position;
        // A point equal to the root's position gives a zero direction, which avoids normalising a
        // zero vector; the heading is then 0.
        m_vDirectionMove = direction.LengthSquared > 0 ? direction.Normalized() : Vector3.Zero;
        float h = Heading(m_vDirectionMove);
        if (h <= _limitTurnRotationY && 360 - h <= _limitTurnRotationY)
        {
            m_bReachTurn = true;
            return;
        }
        m_fAngleDesire_Y = h;
        // Without a turn the heading is still stored but marked as reached, so TurnStep leaves the
        // model alone until another call clears the mark.
        m_bReachTurn = !turn;
    }

    /// <summary>The run-end callback and queued message, with the argument, each once.</summary>
    public void callBack()
    {
        // Argument and callback are taken out of the fields before the call, so a callback that
        // starts a new run can store its own without having them wiped here.
        object? argument = m_callbackparam;
        m_callbackparam = null;
        EVENT_ELEMENT? call = m_rpCallback;
        m_rpCallback = null;
        if (call != null)
        {
            try
            {
                call(argument);
            }
            catch (Exception e)
            {
                // A failing callback is logged and goes no further, so the queued message below is
                // still sent and the physics step goes on.
                DebugConsole.LogError("run-end callback failed: " + e.Message + "\n" + e.StackTrace);
            }
        }
        if (_callBackEvent.Length > 0)
        {
            string message = _callBackEvent;
            _callBackEvent = "";
            CMessageTranslator.getInstance().passToMain(message, argument);
        }
    }

    // The yaw of a direction in 0..360 (0 for no direction).
    private static float Heading(Vector3 direction)
    {
        if (direction.X == 0 && direction.Z == 0) return 0;
        // X comes before Z so that the angle counts from +Z toward +X: (0, 0, 1) gives 0, (1, 0,
        // 0) gives 90, and (-1, 0, 0) gives -90, returned as 270. Height plays no part.
        float h = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        return h < 0 ? h + 360 : h;
    }
}
