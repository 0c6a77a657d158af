using Client.Script;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The game's button on the canvas UI. It sends its configured events through its refresh root
/// when pressed, released, clicked or held, plays its click sound, and asks the scripts for press
/// and hover effects. A click counts only when the debounce shared by all buttons allows it: a click
/// event sent by any button within <see cref="IntClickDownInterval"/> ms before swallows this one.
/// It swaps the sprite of its target image between the looks of its selected or unselected state
/// (normal, entered, pressed, disabled); an empty look name leaves the image as it is.
/// </summary>
public class CButton : CanvasButton, Client.Script.IUpdateControl, IUIEvent, IScale
{
    public string m_strRefreshEvent = "";
    public string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public static int IntClickDownInterval = 300;
    public static int IntLastClickDownTime;

    public string StrClickEventName = "";
    public string StrClickDownEventName = "";
    public string StrClickUpEventName = "";
    public string StrLongClickEventName = "";
    public string StrEnterEventName = "";
    public float FltLongClickInterval = 0.6f;
    public string StrParam = "";
    public string StrPlaySound = "wav_Button_H";
    public bool BlSendPreClickEvent = true;
    public bool BlUseDownEffect;
    public bool BlUseEnterEffect;
    public bool BlUseExitEffect;

    public string SpUnselectedNormalSpriteName = "";
    public string SpUnselectedEnterSpriteName = "";
    public string SpUnselectedClickDownSpriteName = "";
    public string SpUnselectedDisabledSpriteName = "";
    public string SpSelectedNormalSpriteName = "";
    public string SpSelectedEnterSpriteName = "";
    public string SpSelectedClickDownSpriteName = "";
    public string SpSelectedDisabledSpriteName = "";

    [NotInTemplate] public PointerInfo? PELastClickDownPEData;

    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    [TemplateField] private bool _blIsSelected;
    [TemplateField] private string _strNormalSprite = "";
    private CImage? _targetImage;

    private readonly List<Action> listeners = new();
    private IWidgetEventRoot? _baseRefresh;
    private bool _blIsPress;
    private float _fltLongClickTimer;

    public CButton() => Clicked += RunListeners;

    public bool BlIsPress => _blIsPress;

    /// <summary>Whether the button takes input; turning it off shows the disabled look of the current selection.</summary>
    [NotInTemplate]
    public bool BlCanPress
    {
        get => Interactable;
        set
        {
            Interactable = value;
            if (!Interactable) ShowLook(_blIsSelected ? SpSelectedDisabledSpriteName : SpUnselectedDisabledSpriteName);
        }
    }

    /// <summary>The selected or unselected state; setting it shows that state's normal look.</summary>
    [NotInTemplate]
    public bool BlIsSelected
    {
        get => _blIsSelected;
        set
        {
            _blIsSelected = value;
            ShowLook(value ? SpSelectedNormalSpriteName : SpUnselectedNormalSpriteName);
        }
    }

    /// <summary>A sprite name kept for the scripts; setting it also shows it on the target image.</summary>
    [NotInTemplate]
    public string StrNormalSprite
    {
        get => _strNormalSprite;
        set
        {
            _strNormalSprite = value ?? "";
            TargetImage?.SetSpriteName(_strNormalSprite);
        }
    }

    /// <summary>The image the button swaps sprites on: its target graphic when that is a <see cref="CImage"/>,
    /// else, without a target graphic, the image on its own object. Looked up again while there is none.</summary>
    public CImage? TargetImage
    {
        get
        {
            if (_targetImage.IsAlive()) return _targetImage;
            _targetImage = TargetGraphic.IsAlive() ? TargetGraphic as CImage : Get<CImage>();
            return _targetImage;
        }
    }

    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    /// <summary>Shows the sprite and makes it every unselected look.</summary>
    public void ChangeDefaultIcon(string strSpriteName)
    {
        TargetImage?.SetSpriteName(strSpriteName);
        SpUnselectedNormalSpriteName = SpUnselectedEnterSpriteName = SpUnselectedClickDownSpriteName = SpUnselectedDisabledSpriteName = strSpriteName ?? "";
    }

    /// <summary>Shows the sprite and makes it every selected look.</summary>
    public void ChangeSelectedDefaultIcon(string strSpriteName)
    {
        TargetImage?.SetSpriteName(strSpriteName);
        SpSelectedNormalSpriteName = SpSelectedEnterSpriteName = SpSelectedClickDownSpriteName = SpSelectedDisabledSpriteName = strSpriteName ?? "";
    }

    /// <summary>Passes the call on to the target graphic when it is one of the game's own graphics (text, image, raw image, invisible graphic).</summary>
    public void SetActive(bool active)
    {
        switch (TargetGraphic)
        {
            case CText text: text.SetActive(active); break;
            case CImage image: image.SetActive(active); break;
            case CRawImage rawImage: rawImage.SetActive(active); break;
            case CGraphic graphic: graphic.SetActive(active); break;
        }
    }

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void setBaseRefresh(IWidgetEventRoot? root) => _baseRefresh = root;

    public void recoverObject() => _baseRefresh = null;

    /// <summary>Adds a click listener, run after the ones already added.</summary>
    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveAllClickListeners() => listeners.Clear();

    public override void OnPointerEntered(PointerInfo pointer)
    {
        if (!IsInteractable) return;
        base.OnPointerEntered(pointer);
        ShowLook(_blIsSelected ? SpSelectedEnterSpriteName : SpUnselectedEnterSpriteName);
        if (BlUseEnterEffect) RequestEffect("BUTTON_EFFECT_HOVER");
    }

    public override void OnPointerLeft(PointerInfo pointer)
    {
        if (!IsInteractable) return;
        base.OnPointerLeft(pointer);
        if (BlUseExitEffect) RequestEffect("BUTTON_EFFECT_OUT");
        _blIsPress = false;
    }

    public override void OnPointerPressed(PointerInfo pointer)
    {
        if (!IsInteractable) return;
        base.OnPointerPressed(pointer);
        PELastClickDownPEData = pointer;
        ShowLook(_blIsSelected ? SpSelectedClickDownSpriteName : SpUnselectedClickDownSpriteName);
        if (BlSendPreClickEvent) Send(CUITool.PRE_CLICK_EVENT, 0);
        Send(StrClickDownEventName, 0);
        if (BlUseDownEffect) RequestEffect("BUTTON_EFFECT_PRESSED");
        _fltLongClickTimer = 0;
        _blIsPress = true;
    }

    public override void OnPointerReleased(PointerInfo pointer)
    {
        if (!IsInteractable) return;
        base.OnPointerReleased(pointer);
        Send(StrClickUpEventName, 0);
        if (BlUseDownEffect) RequestEffect("BUTTON_EFFECT_UNPRESSED");
        _blIsPress = false;
    }

    public override void OnPointerClicked(PointerInfo pointer)
    {
        if (!IsInteractable || !DebounceAllows()) return;
        Click();
        BtnClick();
    }

    /// <summary>Sends the click event (starting the shared debounce window) and plays the click sound.</summary>
    public void BtnClick()
    {
        if (!string.IsNullOrEmpty(StrClickEventName))
        {
            IntLastClickDownTime = Time.TickCount;
            Send(StrClickEventName, 1);
        }
        if (!string.IsNullOrEmpty(StrPlaySound)) UIServices.Sound?.playSound(StrPlaySound, 1);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (string.IsNullOrEmpty(StrLongClickEventName) || !IsInteractable || !_blIsPress) return;
        _fltLongClickTimer += Time.Delta;
        if (_fltLongClickTimer < FltLongClickInterval) return;
        Send(StrLongClickEventName, 0);
        _fltLongClickTimer = 0;
    }

    private void ShowLook(string spriteName)
    {
        if (!string.IsNullOrEmpty(spriteName)) TargetImage?.SetSpriteName(spriteName);
    }

    // The tick count wraps: the elapsed time is the unsigned difference.
    private static bool DebounceAllows() => unchecked((uint)(Time.TickCount - IntLastClickDownTime)) > (uint)IntClickDownInterval;

    private void Send(string eventName, int eventType)
    {
        if (string.IsNullOrEmpty(eventName) || _baseRefresh is null) return;
        _baseRefresh.SendEvent(eventName, Transform, StrParam, 0, "NET", eventType);
    }

    private void RequestEffect(string effect) =>
        CMessageTranslator.passToMainEventDirect(effect, (TargetGraphic.IsAlive() ? TargetGraphic!.Transform : Transform));

    private void RunListeners()
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
