using Client.Core;
using Client.Update;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The game's slider on the canvas UI: a progress bar that can glide to a value over a time and
/// call back at the end, tells its refresh root of value changes and of reaching the maximum, and
/// sizes an optional mask over the empty part of the bar.
/// </summary>
public class CSlider : CanvasSlider, IProgressSlider, Client.Script.IUpdateControl, IUIEvent, IUIParent, IScale
{
    public string m_strRefreshEvent = "";
    public string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public const float SmallestValue = 0.0001f;

    public string StrValueChangedEvent = "";
    public string StrFinishEvent = "";
    public float FltSmoothDuration;
    public CanvasGraphic? MaskGraphic;
    public int IntMaskSortingOrder;

    private bool _blIsSmooth;
    private float _fltOldValue;
    private float _fltSmoothTargetValue;
    private float _fltSmoothTimer;
    private EVENT_ELEMENT? _eeSmoothCallBack;
    private IWidgetEventRoot? _baseRefresh;
    private bool listening;
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    public bool IsGliding => _blIsSmooth;

    /// <summary>The bar's value as the updater sets it: the engine slider's own value, unclamped.</summary>
    public float value
    {
        get => Value;
        set => Value = value;
    }

    protected override void Start()
    {
        base.Start();
        if (listening) return;
        listening = true;
        ValueChanged += OnValueChanged;
    }

    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    /// <summary>Showing activates an inactive object first; hiding scales to zero and leaves it active.</summary>
    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void setBaseRefresh(IWidgetEventRoot? root) => _baseRefresh = root;

    public void recoverObject() => _baseRefresh = null;

    /// <summary>Sets the value, never below <see cref="SmallestValue"/>, and sizes the mask over the rest.</summary>
    public void SetValue(float val)
    {
        Value = MathF.Max(val, SmallestValue);
        ResizeMask();
    }

    public void SmoothToVaule(float fltSDuration, float fltSValue, EVENT_ELEMENT? eeSCallBack)
    {
        FltSmoothDuration = fltSDuration;
        SmoothToVaule(fltSValue, eeSCallBack);
    }

    /// <summary>Glides to the value over <see cref="FltSmoothDuration"/>. With no time to glide the value
    /// is set and the callback called at once; a value already there changes nothing.</summary>
    public void SmoothToVaule(float fltSValue, EVENT_ELEMENT? eeSCallBack)
    {
        if (FltSmoothDuration <= 0)
        {
            StopSmoothToVaule();
            SetValue(fltSValue);
            eeSCallBack?.Invoke(this);
            return;
        }
        if (Value == fltSValue) return;
        _blIsSmooth = true;
        _fltOldValue = Value;
        _fltSmoothTargetValue = fltSValue;
        _fltSmoothTimer = 0;
        _eeSmoothCallBack = eeSCallBack;
    }

    public float FltSmoothValue
    {
        set
        {
            FltSmoothDuration = 0.3f;
            SmoothToVaule(value, null);
        }
    }

    public void StopSmoothToVaule()
    {
        _blIsSmooth = false;
        _fltSmoothTimer = 0;
        _eeSmoothCallBack = null;
    }

    /// <summary>Sets now ÷ max from two decimal texts; a text that is no number, or a maximum of 0,
    /// raises an error and leaves the value as it is.</summary>
    public void UpdateValue(string strNowValue, string strMaxValue) => SetValue(SliderValueText.Fraction(strNowValue, strMaxValue));

    public void Show() { }

    public void Release(bool realRease) { }

    /// <summary>Gives the mask its own canvas sorted above the view, when a sorting offset is set.</summary>
    public void InitViewBase(CRynViewBase? parentViewBase)
    {
        if (!Application.IsPlaying || IntMaskSortingOrder == 0 || !MaskGraphic.IsAlive() || parentViewBase is null) return;
        var canvas = MaskGraphic!.Get<CanvasRoot>() ?? MaskGraphic.Owner.Add<CanvasRoot>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = parentViewBase.IntSortingOrder + IntMaskSortingOrder;
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (!_blIsSmooth) return;
        _fltSmoothTimer += Time.FixedStep;
        if (_fltSmoothTimer < FltSmoothDuration)
        {
            SetValue(_fltOldValue + (_fltSmoothTargetValue - _fltOldValue) * (_fltSmoothTimer / FltSmoothDuration));
            return;
        }
        SetValue(_fltSmoothTargetValue);
        var callback = _eeSmoothCallBack;
        StopSmoothToVaule();
        callback?.Invoke(this);
    }

    private void ResizeMask()
    {
        var fill = FillRect;
        if (!MaskGraphic.IsAlive() || fill is null) return;
        float current = Value;
        if (current <= 0) return;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var axis = horizontal ? RectAxis.Horizontal : RectAxis.Vertical;
        float filled = horizontal ? fill.Rect.Width : fill.Rect.Height;
        float empty = MathF.Max(1 - current, 0);
        MaskGraphic!.RectTransform.SetSizeKeepingAnchors(axis, empty * (filled / current));
    }

    private void OnValueChanged(float newValue)
    {
        var root = _baseRefresh;
        if (root is null) return;
        if (!string.IsNullOrEmpty(StrValueChangedEvent)) root.SendEvent(StrValueChangedEvent, Transform, newValue, 0, "NET", 0);
        if (!string.IsNullOrEmpty(StrFinishEvent) && newValue == MaxValue) root.SendEvent(StrFinishEvent, Transform, newValue, 0, "NET", 0);
    }
}
