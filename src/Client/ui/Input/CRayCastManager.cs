using Client.Core;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// Watches the first touch every frame, late: tells the main script when it goes down, moves and
/// goes up, and on release tells a tap (resolved by a ray cast from the main camera into the world)
/// from a drag (reported as a screen vector). A touch that goes down over canvas UI starts neither.
/// One instance, under the root object.
/// </summary>
public sealed class CRayCastManager : Component, IWorkService
{
    public const string RayEventDown = "RAY_EVENt_DOWN";
    public const string RayEventUp = "RAY_EVENt_UP";
    public const string RayEventMove = "RAY_EVENt_MOVE";

    /// <summary>Farther than this (pixels) from the press, a release is a drag.</summary>
    public const float DragDistance = 50;

    public static string PRE_CLICK_EVENT = CUITool.PRE_CLICK_EVENT;
    public static bool m_isOverUI = true;

    public bool IsActive = true;
    public float rayDistance = 100;
    public float ratePressTouch = 0.3f;
    [NotInTemplate] public EVENT_ELEMENT? EventCall_RayHit;
    [NotInTemplate] public EVENT_ELEMENT? _eventCallTouchMove;
    public bool _sendTouchMove;

    private bool m_ispress;
    private Vector3 _sourcePos;
    private Vector3 _endPos;
    private bool _touchIsDown;
    private RayHit? m_hit;

    public static CRayCastManager getInstance() => CRootGoSingleton<CRayCastManager>.getInstance();

    public bool IsTrackingPress => m_ispress;
    public RayHit? LastHit => m_hit;

    public void addEventCall_RayHit(EVENT_ELEMENT? ecall)
    {
        if (ecall is null) EventCall_RayHit = null;
        else EventCall_RayHit += ecall;
    }

    public void addEventCallTouchMove(EVENT_ELEMENT? ecall)
    {
        if (ecall is null) _eventCallTouchMove = null;
        else _eventCallTouchMove += ecall;
    }

    public static void isOverUI(bool need) => m_isOverUI = need;

    /// <summary>The nearest hit of a ray from the main camera through the screen point, or null.</summary>
    public RayHit? getRayHit(Vector3 screenPoint)
    {
        var camera = Camera.Main;
        if (camera is null) return null;
        var ray = camera.RayThroughScreen(new Vector2(screenPoint.X, screenPoint.Y));
        if (!Physics.RayCast(ray, out var hit, rayDistance)) return null;
        m_hit = hit;
        return hit;
    }

    internal static bool OverUI()
    {
        if (!m_isOverUI) return false;
        var p = InputMotion.TouchPosition0;
        return CUITool.IsPointerOverUIObject(new Vector2(p.X, p.Y));
    }

    protected override void OnLateFrame()
    {
        if (!IsActive) return;
        var translator = CMessageTranslator.getInstance();
        if (InputMotion.DeviceInputDown(0, false))
        {
            if (!string.IsNullOrEmpty(PRE_CLICK_EVENT)) translator.passToNet(PRE_CLICK_EVENT, false);
            if (!m_ispress && !OverUI())
            {
                _sourcePos = _endPos = InputMotion.TouchPosition0;
                m_ispress = true;
            }
            translator.passToMainDirect(RayEventDown, InputMotion.TouchPosition0);
            _touchIsDown = true;
        }
        if (InputMotion.DeviceInputUp(0, true))
        {
            translator.passToMainDirect(RayEventUp, InputMotion.TouchPosition0);
            _touchIsDown = false;
        }
        if (InputMotion.DeviceInput(0, true))
        {
            if (m_ispress) _endPos = InputMotion.TouchPosition0;
            if (_touchIsDown && _sendTouchMove) translator.passToMainDirect(RayEventMove, InputMotion.TouchPosition0);
            return;
        }
        if (!m_ispress) return;
        if (Vector3.Distance(_sourcePos, _endPos) > DragDistance) _eventCallTouchMove?.Invoke(_endPos - _sourcePos);
        else if (getRayHit(_sourcePos) is { } hit) EventCall_RayHit?.Invoke(hit);
        _sourcePos = _endPos = Vector3.Zero;
        m_ispress = false;
    }
}
