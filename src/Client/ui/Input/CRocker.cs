/*
 * Pointer events only record state: the finger's position, the held flag, and the start of a glide
 * or fade. OnFixedStep does the visible work, placing the knob through PlaceKnob while held,
 * gliding it home after release and fading the base. PlaceKnob clamps the finger to the radius,
 * turns the arrow and sends a step at intervals. Distances and directions are taken in screen
 * pixels from the rest position, so SetRockerPointOriginPos has to run before the first press.
 * MoveKnob alone converts a screen point into the knob parent's local space.
 */
using Client.Core;
using Client.Script;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// The movement joystick of the canvas UI: a base, a knob the finger drags within a radius and an
/// optional direction arrow. While held it reports, every few physics steps, a ground-plane step
/// turned by the main camera's heading; released, the knob glides home and the base fades to half
/// transparency. The camera controller reads <see cref="BlIsPressing"/> so a held joystick does not
/// also turn the camera.
/// </summary>
public sealed class CRocker : Component, IUpdateControl, IScale,
    IPointerPressedReceiver, IPointerReleasedReceiver, IDraggedReceiver
{
    private static CRocker? _instance;

    public Transform? RockerBack;
    public Transform? RockerPoint;
    public Transform? RockerRotation;

    public float FltMaxLimitDragDistance = 200;
    /// <summary>
    /// Tolerance in pixels for showing the arrow: with a radius of 200 it appears from a distance
    /// of 199.5.
    /// </summary>
    public float FltShowRockerRotationOffset = 0.5f;
    public float FltTransparentValue = 0.5f;
    public float FltTransparentDuration = 1;
    public float FltHomingDuration = 0.25f;
    public float FltRockerPressMoveDelta = 3;
    /// <summary>
    /// Counted in fixed steps, so 10 sends one move report on every tenth step while held; 1 or
    /// less reports on each step.
    /// </summary>
    public int IntUpdatePosInterval = 10;
    public float FltDragSpeed = 90;
    public bool BlIsPressing;

    [NotInTemplate] public EVENT_ELEMENT? EventCallRockerDown;
    [NotInTemplate] public EVENT_ELEMENT? EventCallRockerPressMove;
    [NotInTemplate] public EVENT_ELEMENT? EventCallRockerRelease;

    public string m_strRefreshEvent = "";
    public string m_className = "";
    /// <summary>
    /// The scale HandleChangeScale restores and SetActive passes on when showing or hiding.
    /// </summary>
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    /// <summary>
    /// The raw finger position after a pointer event, then the clamped one once PlaceKnob has run;
    /// after release it stays fixed as the start of the glide.
    /// </summary>
    private Vector2 _vec2CurRockerPointPos;
    /// <summary>
    /// Stays at (0, 0) until SetRockerPointOriginPos measures it.
    /// </summary>
    private Vector2 _vec2RockerPointOriginPos;
    private bool _blIsHoming;
    private float _fltHomingTimer;
    private bool _blIsTransparent;
    private float _fltTransparentTimer;
    /// <summary>
    /// X is the alpha the fade starts from and Y the alpha it ends at.
    /// </summary>
    private Vector2 _vec2TransparentOriginToDestination;
    private int _intUpdatePosTimer;
    private Vector3 _vec3TempRockerReleaseDelta;
    private Camera? uiCamera;
    private RectTransform? _rtParentRectTran;
    private Vector3 _rockerRotationScale = Vector3.One;

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }
    public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public static CRocker? GetInstance() => _instance.IsAlive() ? _instance : null;

    /// <summary>Screen position the knob follows (the clamped finger, or the glide's point).</summary>
    public Vector2 KnobScreenPosition => _vec2CurRockerPointPos;
    public Vector2 RestScreenPosition => _vec2RockerPointOriginPos;
    public Vector3 LastStep => _vec3TempRockerReleaseDelta;
    public bool IsHoming => _blIsHoming;
    public bool IsArrowShown => RockerRotation.IsAlive() && RockerRotation!.LocalScale != Vector3.Zero;

    public void SetEventCallRockerDown(EVENT_ELEMENT? ecall) => EventCallRockerDown = ecall;
    public void SetEventCallRockerPressMove(EVENT_ELEMENT? ecall) => EventCallRockerPressMove = ecall;
    public void SetEventCallRockerRelease(EVENT_ELEMENT? ecall) => EventCallRockerRelease = ecall;

    protected override void Awake()
    {
        if (!_instance.IsAlive()) _instance = this;
        uiCamera = CRoot._root.IsAlive() ? CRoot._root!.TavraGUICamera : null;
        // If the knob's parent is not a RectTransform this is null, and MoveKnob then leaves the
        // knob where it is.
        _rtParentRectTran = RockerPoint?.Parent as RectTransform;
        // The scale has to be read before HideArrow first sets it to zero, or ShowArrow would
        // restore a zero scale and the arrow would stay hidden.
        if (RockerRotation.IsAlive()) _rockerRotationScale = RockerRotation!.LocalScale;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void OnEnabled()
    {
        StartFade(1, FltTransparentValue);
        HideArrow();
    }

    /// <summary>The knob to its parent's origin, which becomes the rest position on screen. Scripts call
    /// it once the layout is final.</summary>
    public void SetRockerPointOriginPos()
    {
        if (!RockerPoint.IsAlive()) return;
        RockerPoint!.LocalPosition = Vector3.Zero;
        // Read after the knob is put on its parent's origin, so the result is the rest point and
        // not a dragged position.
        _vec2RockerPointOriginPos = CanvasSpace.WorldToScreen(RockerPoint.Position, uiCamera);
    }

    public void OnPointerPressed(PointerInfo pointer)
    {
        // Stops a glide still running from the last release, which would otherwise pull the knob
        // away from the finger; false leaves the knob where it is.
        ResetHoming(false);
        BlIsPressing = true;
        _vec2CurRockerPointPos = pointer.Position;
        StartFade(FltTransparentValue, 1);
        EventCallRockerDown?.Invoke(pointer.Position);
    }

    public void OnDragged(PointerInfo pointer) => _vec2CurRockerPointPos = pointer.Position;

    public void OnPointerReleased(PointerInfo pointer)
    {
        BlIsPressing = false;
        // The glide starts from the last clamped knob position, so _vec2CurRockerPointPos is left
        // untouched here.
        _blIsHoming = true;
        _fltHomingTimer = 0;
        StartFade(1, FltTransparentValue);
        HideArrow();
        EventCallRockerRelease?.Invoke(null);
    }

    public void Transparent(bool isTransparent)
    {
        if (isTransparent) StartFade(1, FltTransparentValue);
        else StartFade(FltTransparentValue, 1);
    }

    public void ResetTransparent()
    {
        // Stops the fade where it is: the alpha reached so far stays.
        _blIsTransparent = false;
        _fltTransparentTimer = 0;
    }

    public void ResetHoming(bool isResetPos)
    {
        _blIsHoming = false;
        _fltHomingTimer = 0;
        if (isResetPos) MoveKnob(_vec2RockerPointOriginPos);
    }

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void SetActive(bool active)
    {
        if (!active)
        {
            // Hiding goes through the scale only; Owner.Active is not changed on this path.
            SetScale(false);
            return;
        }
        if (!Owner.Active) Owner.Active = true;
        SetScale(true);
        // Ends any glide and puts the knob straight back on the rest position.
        ResetHoming(true);
    }

    protected override void OnFixedStep()
    {
        if (BlIsPressing) PlaceKnob(_vec2CurRockerPointPos);
        if (_blIsHoming)
        {
            _fltHomingTimer += Time.FixedStep;
            if (_fltHomingTimer >= FltHomingDuration)
            {
                _blIsHoming = false;
                _fltHomingTimer = 0;
                // Sets the exact rest position, since the last step usually overshoots the
                // duration and skips the interpolation.
                MoveKnob(_vec2RockerPointOriginPos);
            }
            else MoveKnob(Vector2.Lerp(_vec2CurRockerPointPos, _vec2RockerPointOriginPos, _fltHomingTimer / FltHomingDuration));
        }
        if (_blIsTransparent && _vec2TransparentOriginToDestination.X != _vec2TransparentOriginToDestination.Y)
        {
            _fltTransparentTimer += Time.FixedStep;
            if (_fltTransparentTimer >= FltTransparentDuration)
            {
                SetAlpha(_vec2TransparentOriginToDestination.Y);
                _blIsTransparent = false;
                // Zeroing the timer on completion lets the next fade begin at its own starting
                // alpha.
                _fltTransparentTimer = 0;
            }
            else SetAlpha(MathUtil.Lerp(_vec2TransparentOriginToDestination.X, _vec2TransparentOriginToDestination.Y, _fltTransparentTimer / FltTransparentDuration));
        }
    }

    // A fade started while another runs goes on from the elapsed time of the earlier one.
    private void StartFade(float from, float to)
    {
        _vec2TransparentOriginToDestination = new Vector2(from, to);
        _blIsTransparent = true;
    }

    private void SetAlpha(float alpha)
    {
        // Without a live base or a canvas group on it the alpha is dropped, while the fade's timer
        // still runs to its end.
        var group = RockerBack.IsAlive() ? RockerBack!.Owner.Get<CCanvasGroup>() : null;
        if (group is not null) group.FltAlpha = alpha;
    }

    private void PlaceKnob(Vector2 p)
    {
        var o = _vec2RockerPointOriginPos;
        float radius = FltMaxLimitDragDistance;
        var offset = p - o;
        float d = offset.Length;
        // Pulls the point back onto the circle along the same direction: radius 200 and a finger
        // 300 pixels away scale the offset by 2/3.
        if (d > radius) p = o + offset * (radius / d);
        MoveKnob(p);
        // Storing the clamped point makes a later release glide from where the knob is seen.
        // Without a new drag event, the next step measures a distance of about the radius again.
        _vec2CurRockerPointPos = p;

        // A finger exactly on the rest position has no direction: no arrow, and no step to report.
        bool hasDirection = d > 0;
        float dx = hasDirection ? offset.X / d : 0, dy = hasDirection ? offset.Y / d : 0;
        if (RockerRotation.IsAlive())
        {
            if (hasDirection && d + FltShowRockerRotationOffset >= radius) ShowArrow(ArrowAngle(dx, dy));
            else HideArrow();
        }
        // The count is not cleared on release, so the first report of a new press can come sooner
        // than a full interval.
        if (++_intUpdatePosTimer < IntUpdatePosInterval) return;
        _intUpdatePosTimer = 0;
        // The counter has already restarted, so a skipped report waits a whole interval; LastStep
        // keeps its earlier value.
        if (!hasDirection || EventCallRockerPressMove is null) return;
        float h = Heading(dx, dy) + CameraYaw();
        float radians = h * (MathF.PI / 180);
        // X and Z are a ground step of fixed length, whatever the knob's distance; Y is the
        // heading in degrees.
        _vec3TempRockerReleaseDelta = new Vector3(FltRockerPressMoveDelta * MathF.Sin(radians), h, FltRockerPressMoveDelta * MathF.Cos(radians));
        EventCallRockerPressMove(_vec3TempRockerReleaseDelta);
    }

    private static float ArrowAngle(float dx, float dy)
    {
        if (dx == 0) return dy > 0 ? 90 : 270;
        // Degrees counter-clockwise from right. Up and left: dy / dx = -1, giving -45 + 180 = 135.
        // Up and right: 45 + 180 + 180 = 405, the same rotation as 45.
        float angle = MathF.Atan(dy / dx) * (180 / MathF.PI) + 180;
        return dx > 0 ? angle + 180 : angle;
    }

    // Straight up is the camera's forward direction, right its right.
    private static float Heading(float dx, float dy)
    {
        if (dx == 0) return dy > 0 ? 0 : -180;
        // Degrees clockwise from up, not brought into a fixed range. Right gives 0 - 90 - 180 =
        // -270, which sine and cosine treat as 90; left gives -90. The unwrapped number, plus the
        // camera's yaw, is what listeners get in Y.
        float h = -MathF.Atan(dy / dx) * (180 / MathF.PI) - 90;
        return dx > 0 ? h - 180 : h;
    }

    private static float CameraYaw()
    {
        var main = Camera.Main;
        return main is null ? 0 : main.Transform.EulerAngles.Y;
    }

    private void MoveKnob(Vector2 screen)
    {
        if (!RockerPoint.IsAlive() || _rtParentRectTran is null) return;
        // If the conversion fails, the knob keeps its last position.
        if (CanvasSpace.ScreenToLocal(_rtParentRectTran, screen, uiCamera, out var local)) RockerPoint!.LocalPosition = new Vector3(local.X, local.Y, 0);
    }

    private void ShowArrow(float angle)
    {
        var euler = RockerRotation!.LocalEulerAngles;
        // Only the Z angle changes, so a tilt set on the other two axes is kept.
        RockerRotation.LocalEulerAngles = new Vector3(euler.X, euler.Y, angle);
        RockerRotation.LocalScale = _rockerRotationScale;
    }

    private void HideArrow()
    {
        // Zero scale is the hidden state that IsArrowShown tests for.
        if (RockerRotation.IsAlive()) RockerRotation!.LocalScale = Vector3.Zero;
    }
}
