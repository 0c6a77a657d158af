using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The toolkit's button as views use it: a click sends its event through the refresh root and plays
/// its sound. One click throttle is shared by every toolkit button: a click within
/// <see cref="duration_click_time"/> ms of the last counted one, on any button, is ignored. A selected
/// button shows its selected sprites; hover and pressed tints can be switched off; a held button can
/// repeat its press event.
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
    public bool canHoverColor = true;
    public bool canPressedColor = true;
    public Color grayColor = Color.Black;
    public bool isGray;
    public int pos;

    public bool boolSelected;
    public string selectedSprite = "";
    public string selectedHoverSprite = "";
    public string selectedPressedSprite = "";
    public string selectedDisabledSprite = "";

    public bool _isPress;
    public float _sendEventDeltaTime;
    /// <summary>Seconds between repeats of the press event while held; 0 repeats nothing.</summary>
    public float _sendPressEventTimeSpace;
    public bool _isSendPrePressEvent = true;

    /// <summary>Selected buttons show their selected sprites; a change shows at once.</summary>
    public bool isSelected
    {
        get => boolSelected;
        set
        {
            if (value == boolSelected) return;
            boolSelected = value;
            SetState(State, false);
        }
    }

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
        if (isPressed && _isSendPrePressEvent) CUICameraTools.SendPrePressEvent();
        _isPress = isPressed;
        _sendEventDeltaTime = 0;
    }

    protected override void OnFrame()
    {
        if (!_isPress || string.IsNullOrEmpty(mousePressedDownEvent) || _sendPressEventTimeSpace <= 0) return;
        _sendEventDeltaTime += Time.Delta;
        if (_sendEventDeltaTime < _sendPressEventTimeSpace) return;
        sendEvent(mousePressedDownEvent, 0);
        _sendEventDeltaTime = 0;
    }

    public void setEnabled() => SetEnabledState(true);

    public void setDisabled() => SetEnabledState(false);

    private void SetEnabledState(bool enabled)
    {
        IsEnabled = enabled;
        // The enable handling of the control: the look of the state it is now in, at once.
        SetState(enabled ? ControlState.Normal : ControlState.Disabled, true);
    }

    /// <summary>The normal sprite, shown through the sprite's name setter (which loads its atlas).</summary>
    public void changeDefaultIcon(string strIcon)
    {
        NormalSprite = strIcon ?? "";
        SetState(State, true);
    }

    /// <summary>The selected normal sprite, shown through the sprite's name setter.</summary>
    public void changeSelectedDefaultIcon(string strIcon)
    {
        selectedSprite = strIcon ?? "";
        SetState(State, true);
    }

    public void SetBoxColliderEnabled(bool value)
    {
        if (Owner.Get<BoxCollider>() is { } box) box.Enabled = value;
    }

    /// <summary>A selected button shows the selected sprite of the state when it has one.</summary>
    protected override string SpriteOf(ControlState state)
    {
        if (boolSelected)
        {
            string selected = state switch
            {
                ControlState.Hover => selectedHoverSprite,
                ControlState.Pressed => selectedPressedSprite,
                ControlState.Disabled => selectedDisabledSprite,
                _ => selectedSprite,
            };
            if (selected.Length > 0) return selected;
        }
        return base.SpriteOf(state);
    }

    protected override bool Tints(ControlState state) => state switch
    {
        ControlState.Hover => canHoverColor,
        ControlState.Pressed => canPressedColor,
        _ => true,
    };

    public override void OnLongPress() => sendEvent(mouseLongPressEvent, 0);
}
