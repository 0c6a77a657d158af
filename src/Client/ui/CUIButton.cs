using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The toolkit's button as views use it: a click sends its event through the refresh root and plays
/// its sound. One click throttle is shared by every toolkit button: a click within
/// <see cref="duration_click_time"/> ms of the last counted one, on any button, is ignored.
/// </summary>
public class CUIButton : WidgetButton, IUpdateControl, IUIEvent
{
    public static int duration_click_time = 300;
    public static int last_click_time;

    public string eventID = "";
    public string param = "";
    public SceneObject? clickTarget;
    public string sound = "";
    public SEND_TYPE sendType = SEND_TYPE.NET;
    public string mouseHoverEvent = "";
    public string mousePressedDownEvent = "";
    public string mousePressedUpEvent = "";
    public string mouseLongPressEvent = "";
    public bool useBtnEffect;
    public bool useHoverBtnEffect;
    public bool useOutBtnEffect;
    public int pos;

    public string refreshEvent { get => RefreshEvent; set => RefreshEvent = value ?? ""; }
    public string className { get => ClassName; set => ClassName = value ?? ""; }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => AttachEventRoot(baseRefresh);

    public void recoverObject() => DetachEventRoot();

    public void sendEvent(string strEvent, int eventType)
    {
        if (EventRoot is null || string.IsNullOrEmpty(strEvent)) return;
        EventRoot.SendEvent(strEvent, getEffectTransform(), param, pos, sendType.ToString(), eventType);
    }

    public Transform getEffectTransform() => clickTarget.IsAlive() ? clickTarget!.Transform : Transform;

    public override void OnClick()
    {
        if (Current is not null || !IsEnabled) return;
        if (WidgetCamera.CurrentTouchId is -2 or -3) return;
        int now = Time.TickCount;
        // The tick count wraps: the elapsed time is the unsigned difference.
        if (unchecked((uint)(now - last_click_time)) <= (uint)duration_click_time) return;
        last_click_time = now;
        RunClickHandlers();
        sendEvent(eventID, 1);
        if (!string.IsNullOrEmpty(sound)) UIServices.Sound?.playSound(sound, 1);
    }

    public void btnClick() => OnClick();

    public override void OnHover(bool isOver)
    {
        base.OnHover(isOver);
        if (isOver && useHoverBtnEffect) CMessageTranslator.getInstance().passToMainDirect("BUTTON_EFFECT_HOVER", getEffectTransform());
        if (!isOver && useOutBtnEffect) CMessageTranslator.getInstance().passToMainDirect("BUTTON_EFFECT_OUT", getEffectTransform());
        sendEvent(mouseHoverEvent, 0);
    }

    public override void OnPress(bool isPressed)
    {
        base.OnPress(isPressed);
        if (useBtnEffect) CMessageTranslator.getInstance().passToMainDirect(isPressed ? "BUTTON_EFFECT_PRESSED" : "BUTTON_EFFECT_UNPRESSED", getEffectTransform());
        sendEvent(isPressed ? mousePressedDownEvent : mousePressedUpEvent, 0);
    }

    public override void OnLongPress() => sendEvent(mouseLongPressEvent, 0);
}
