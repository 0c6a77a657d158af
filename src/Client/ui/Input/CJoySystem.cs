/*
 * Each frame OnFrame runs one of two states: TryGrab while idle, Follow while m_isPress is set.
 * TryGrab ray-casts every current touch through the widget camera and stores the id of the finger
 * whose picked object is _goHitTarget. Follow measures that finger against m_sourcePos, moves the
 * knob and sends a step through EventCall_JoyPressMove. When the finger is gone, ReSet restores
 * the idle state and EventCall_JoyRelease is called.
 */
using Client.Core;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The movement joystick of the toolkit's screens: a touch that lands on its hit target grabs it,
/// then that one finger (by id) moves the knob, within a radius, and reports a ground-plane step
/// each frame, until the finger lifts.
/// </summary>
public class CJoySystem : Component
{
    /// <summary>
    /// The first live joystick keeps this place; a later one does not replace it while it lives.
    /// </summary>
    private static CJoySystem? g_instance;

    public SceneObject? UIJoyBack;
    public SceneObject? UIJoyPoint;
    public SceneObject? _goHitTarget;
    public float limtPointDistance = 150;
    public float deadZoom = 1;
    public float gravity = -10;
    public Widget? ActiveRange;

    [NotInTemplate] public EVENT_ELEMENT? EventCall_JoyDown;
    [NotInTemplate] public EVENT_ELEMENT? EventCall_JoyPress;
    [NotInTemplate] public EVENT_ELEMENT? EventCall_JoyPressMove;
    [NotInTemplate] public EVENT_ELEMENT? EventCall_JoyRelease;

    private AlphaTween? alphaTween;
    private PositionTween? positionTween;
    private bool m_isActive = true;
    private bool m_isPress;
    /// <summary>
    /// An id, not a touch index, because indexes can shift when another finger lifts; -1 means no
    /// finger.
    /// </summary>
    private int _fingerId = -1;
    /// <summary>
    /// Screen position of the base, read once in Start; the drag limit, dead zone and heading are
    /// all measured from it.
    /// </summary>
    private Vector3 m_sourcePos;
    private Vector3 m_targetPos;

    public static CJoySystem? getInstance() => g_instance.IsAlive() ? g_instance : null;

    public bool IsPress => m_isPress;
    public int FingerId => _fingerId;
    public Vector3 VectorMove => Vector3.Zero;
    public Vector3 KnobScreenPosition => m_targetPos;
    public Vector3 CentreScreenPosition => m_sourcePos;

    public void set_EventCall_JoyDown(EVENT_ELEMENT? ecall) => EventCall_JoyDown = ecall;
    public void set_EventCall_JoyPress(EVENT_ELEMENT? ecall) => EventCall_JoyPress = ecall;
    public void set_EventCall_JoyPressMove(EVENT_ELEMENT? ecall) => EventCall_JoyPressMove = ecall;
    public void set_EventCall_JoyRelease(EVENT_ELEMENT? ecall) => EventCall_JoyRelease = ecall;

    protected override void Awake()
    {
        base.Awake();
        if (!g_instance.IsAlive()) g_instance = this;
        if (UIJoyBack.IsAlive())
        {
            // Playing this tween forward gives the idle look and backward the held look, so ReSet
            // and TryGrab must keep opposite directions.
            alphaTween = UIJoyBack!.Get<AlphaTween>() ?? UIJoyBack.Add<AlphaTween>();
            alphaTween.PlayForward();
        }
        if (UIJoyPoint.IsAlive()) positionTween = UIJoyPoint!.Get<PositionTween>() ?? UIJoyPoint.Add<PositionTween>();
    }

    protected override void Start()
    {
        base.Start();
        var camera = WidgetCamera.CurrentCamera;
        if (camera is not null && UIJoyBack.IsAlive()) m_sourcePos = camera.WorldToScreen(UIJoyBack!.Transform.Position);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
        base.OnDestroyed();
    }

    public void IsActive(bool value)
    {
        m_isActive = value;
        Owner.Active = value;
        // Dropping the finger here means a joystick switched off in mid-drag does not resume with
        // a stale id. The release callback is not called on this path.
        if (!value) ReSet();
    }

    /// <summary>Back to idle: the idle look, the knob gliding home, no finger. Calls no callback.</summary>
    public void ReSet()
    {
        alphaTween?.PlayForward();
        if (positionTween is not null && UIJoyPoint.IsAlive())
        {
            // The glide starts from wherever the knob was left, so From has to be read again on
            // each reset.
            positionTween.From = UIJoyPoint!.Transform.LocalPosition;
            positionTween.To = Vector3.Zero;
            positionTween.ResetToBeginning();
            positionTween.PlayForward();
        }
        m_isPress = false;
        _fingerId = -1;
    }

    public void set_init_position(Vector3 viewport)
    {
        var camera = WidgetCamera.CurrentCamera;
        if (camera is null) return;
        // The viewport values are fractions of the screen: (0.5, 0.5) on a 1920 by 1080 screen
        // becomes pixel (960, 540).
        Transform.Position = camera.ScreenToWorld(new Vector3(viewport.X * Application.ScreenWidth, viewport.Y * Application.ScreenHeight, 0));
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!m_isActive) return;
        if (!m_isPress)
        {
            TryGrab();
            return;
        }
        Follow();
    }

    private void TryGrab()
    {
        var camera = WidgetCamera.CurrentCamera;
        if (camera is null || !_goHitTarget.IsAlive()) return;
        // Touches are tested in whatever phase they are, so a finger that slides onto the target
        // grabs it too.
        for (int i = 0; i < InputMotion.GetInputCount(); i++)
        {
            var position = InputMotion.GetInputPosition(i);
            var hits = Physics.RayCastAll(camera.RayThroughScreen(new Vector2(position.X, position.Y)));
            // The target must be the picked object itself; when something else wins the pick, this
            // touch is passed over.
            if (PickTouched(hits) != _goHitTarget) continue;
            EventCall_JoyDown?.Invoke(InputMotion.GetInputPosition(0));
            alphaTween?.PlayBackward();
            _fingerId = InputMotion.GetInputFingerId(i);
            m_isPress = true;
            return;
        }
    }

    // One hit: its object. Several: the deepest by toolkit depth (above 0, strictly deeper wins; an
    // object with a widget counts only while the widget is visible).
    private static SceneObject? PickTouched(RayHit[] hits)
    {
        if (hits.Length == 0) return null;
        if (hits.Length == 1) return hits[0].Object;
        SceneObject? best = null;
        int bestDepth = 0;
        foreach (var hit in hits)
        {
            var widget = hit.Object.Get<Widget>();
            if (widget is not null && !widget.IsVisible) continue;
            int depth = WidgetCamera.RaycastDepth(hit.Object);
            if (depth > 0 && depth > bestDepth)
            {
                best = hit.Object;
                bestDepth = depth;
            }
        }
        return best;
    }

    private void Follow()
    {
        if (!InputMotion.FindTouchFingerId(_fingerId))
        {
            // The state is cleared before the callback, so a listener already finds IsPress false
            // and FingerId -1.
            ReSet();
            EventCall_JoyRelease?.Invoke(null);
            return;
        }
        var p = InputMotion.GetFingerPosition(_fingerId);
        var c = m_sourcePos;
        float d = Vector3.Distance(p, c);
        // Shortens the offset but keeps its direction: with a limit of 150, a finger 300 pixels to
        // the right puts the knob 150 to the right.
        if (d > limtPointDistance) p = c + (p - c) * (limtPointDistance / d);
        m_targetPos = p;
        var camera = WidgetCamera.CurrentCamera;
        if (camera is not null && UIJoyPoint.IsAlive()) UIJoyPoint!.Transform.Position = camera.ScreenToWorld(p);
        // The knob has already moved at this point; inside the dead zone only the step is
        // withheld.
        if (d <= deadZoom) return;
        var toCentre = c - p;
        float length = toCentre.Length;
        float dx = length > 0 ? toCentre.X / length : 0, dy = length > 0 ? toCentre.Y / length : 0;
        float heading;
        // Within about 6 degrees of vertical the heading snaps to 0 (up) or 180 (down), which also
        // keeps dx away from zero in the division below.
        if (dx > -0.1f && dx < 0.1f) heading = dy < 0 ? 0 : 180;
        else
        {
            // Degrees clockwise from up, though dx and dy point from the knob back to the centre.
            // Finger right: dx = -1, dy = 0, giving 90. Finger left: dx = 1, giving 90 - 180 =
            // -90. Finger up and right: dy / dx = 1, giving -45 + 90 = 45.
            heading = -MathF.Atan(dy / dx) * (180 / MathF.PI) + 90;
            if (dx > 0) heading -= 180;
        }
        var main = Camera.Main;
        float h = heading + (main is null ? 0 : main.Transform.EulerAngles.Y);
        float radians = h * (MathF.PI / 180);
        // X and Z form a ground step of length 3 however far the knob is pulled; Y carries the
        // heading in degrees, not a height. Finger right with a camera yaw of 90 gives h = 180 and
        // a step of about (0, 180, -3).
        EventCall_JoyPressMove?.Invoke(new Vector3(3 * MathF.Sin(radians), h, 3 * MathF.Cos(radians)));
    }
}
