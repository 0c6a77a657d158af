using Client.Core;
using Client.Script;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The game's scroll bar on the canvas UI: a canvas scroll bar bound to its view by refresh-event name,
/// telling the scripts of every value change and of reaching 1, gliding to a value over a time on the
/// fixed step (with a callback at the end), and set from two number texts.
/// </summary>
public class CScrollbar : CanvasScrollBar, IUpdateControl, IUIEvent, IScale
{
    [TemplateField] private string m_strRefreshEvent = "";
    [TemplateField] private string m_className = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    public string StrValueChangedEvent = "";
    public string StrFinishEvent = "";
    public float FltSmoothDuration;

    private bool _smoothing;
    private float _targetValue;
    private float _smoothTimer;
    private EVENT_ELEMENT? _smoothCallBack;
    private float _startValue;
    private IWidgetEventRoot? _baseRefresh;
    private bool _listening;

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => m_className; set => m_className = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public bool IsSmoothing => _smoothing;

    protected override void Start()
    {
        base.Start();
        if (_listening) return;
        _listening = true;
        ValueChanged += OnValueChanged;
    }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => _baseRefresh = baseRefresh;

    public void recoverObject() => _baseRefresh = null;

    private void OnValueChanged(float value)
    {
        Send(StrValueChangedEvent);
        if (value == 1) Send(StrFinishEvent);
    }

    private void Send(string name)
    {
        if (string.IsNullOrEmpty(name) || _baseRefresh is null) return;
        _baseRefresh.SendEvent(name, Transform, Value, 0, "NET", 0);
    }

    public void SmoothToVaule(float duration, float target, EVENT_ELEMENT? callBack)
    {
        FltSmoothDuration = duration;
        SmoothToVaule(target, callBack);
    }

    /// <summary>Glides to the value over <see cref="FltSmoothDuration"/>. Without time to glide the value is set
    /// and the callback called at once (a running glide stops without its own callback); a glide to the
    /// value already shown does nothing and drops the callback.</summary>
    public void SmoothToVaule(float target, EVENT_ELEMENT? callBack)
    {
        if (FltSmoothDuration <= 0)
        {
            _smoothing = false;
            _smoothCallBack = null;
            Value = target;
            callBack?.Invoke(this);
            return;
        }
        if (Value == target) return;
        _targetValue = target;
        _startValue = Value;
        _smoothTimer = 0;
        _smoothCallBack = callBack;
        _smoothing = true;
    }

    public float FltSmoothValue
    {
        set
        {
            FltSmoothDuration = 0.3f;
            SmoothToVaule(value, null);
        }
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (!_smoothing) return;
        _smoothTimer += Time.FixedStep;
        if (_smoothTimer < FltSmoothDuration)
        {
            Value = _startValue + (_targetValue - _startValue) * (_smoothTimer / FltSmoothDuration);
            return;
        }
        Value = _targetValue;
        var callBack = _smoothCallBack;
        _smoothCallBack = null;
        _smoothTimer = 0;
        _smoothing = false;
        callBack?.Invoke(this);
    }

    /// <summary>Sets now ÷ max from two number texts; a text that is no number, or a maximum of 0, is an
    /// error to the caller and the value stays.</summary>
    public void UpdateValue(string current, string maximum) => Value = SliderValueText.Fraction(current, maximum);

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;
}
