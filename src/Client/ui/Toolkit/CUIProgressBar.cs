using Client.Core;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The toolkit's progress bar as the game uses it: it can glide to a value over a time in frame time
/// and call back at the end, take its value from two number texts, and report its value to the view's
/// refresh root on every change (<see cref="strEventID"/>) and whenever a change leaves it nearly full
/// (<see cref="strFinishEvent"/>, from a shown value of 0.93).
/// </summary>
public class CUIProgressBar : WidgetProgressBar, IUpdateControl, IUIEvent
{
    /// <summary>The shown value from which a change counts as reaching the end.</summary>
    public const double FinishThreshold = 0.93;

    /// <summary>The glide time of <see cref="smoothValue"/>.</summary>
    public const float SmoothValueDuration = 0.3f;

    public bool m_isLerp;
    public float m_sourceValue;
    public float m_targetValue;
    public float m_duration;
    public float m_bufDuration;
    public EVENT_ELEMENT? smoothCallBack;

    public string strEventID = "";
    public string strFinishEvent = "";
    public SEND_TYPE sendType = SEND_TYPE.NET;

    public string refreshEvent { get => RefreshEvent; set => RefreshEvent = value ?? ""; }
    public string className { get => ClassName; set => ClassName = value ?? ""; }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => AttachEventRoot(baseRefresh);

    public void recoverObject() => DetachEventRoot();

    /// <summary>
    /// Glides from the raw value to <paramref name="fValue"/> over <paramref name="fDuration"/> seconds
    /// and then calls <paramref name="eCall"/> once with the bar. A glide that has nothing to do (no
    /// time, or the bar is already there) calls back at once, so a caller waiting for the end always
    /// hears of it; with no time the value is set and any running glide ends.
    /// </summary>
    public void smoothToVaule(float fDuration, float fValue, EVENT_ELEMENT? eCall)
    {
        if (fDuration <= 0)
        {
            SetValue(fValue, true);
            EndGlide();
            eCall?.Invoke(this);
            return;
        }
        if (RawValue != fValue)
        {
            StartGlide(fDuration, fValue, eCall);
            return;
        }
        // Already there: a glide in progress goes on, and this caller is done.
        eCall?.Invoke(this);
    }

    /// <summary>Glides to the value over 0.3 s without a callback, replacing any glide and its callback.</summary>
    public float smoothValue
    {
        set
        {
            if (value == RawValue) return;
            StartGlide(SmoothValueDuration, value, null);
        }
    }

    /// <summary>Ends a glide where it is; its callback is dropped uncalled.</summary>
    public void StopSmooth() => EndGlide();

    /// <summary>Sets now ÷ max from two decimal texts, with the listeners told; a text that is no
    /// number, or a maximum of 0, raises an error and leaves the value as it is.</summary>
    public void updateValue(string nowValue, string maxValue) => SetValue(SliderValueText.Fraction(nowValue, maxValue), true);

    /// <summary>True while a glide runs.</summary>
    public bool IsGliding => m_isLerp;

    public override void SetValue(float newValue, bool notify)
    {
        float before = RawValue;
        base.SetValue(newValue, notify);
        if (RawValue != before) Send(strEventID);
    }

    protected override void OnShownValueChanged()
    {
        // Compared in double precision, so a bar at 0.93f counts as there.
        if (ShownValue >= FinishThreshold) Send(strFinishEvent);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!m_isLerp) return;
        m_bufDuration += Time.Delta;
        if (m_bufDuration < m_duration)
        {
            float t = Math.Clamp(m_bufDuration / m_duration, 0, 1);
            SetValue(m_sourceValue + (m_targetValue - m_sourceValue) * t, true);
            return;
        }
        SetValue(m_targetValue, true);
        var callback = smoothCallBack;
        EndGlide();
        callback?.Invoke(this);
    }

    private void StartGlide(float duration, float target, EVENT_ELEMENT? callback)
    {
        m_isLerp = true;
        m_sourceValue = RawValue;
        m_targetValue = target;
        m_duration = duration;
        m_bufDuration = 0;
        smoothCallBack = callback;
    }

    private void EndGlide()
    {
        m_isLerp = false;
        smoothCallBack = null;
    }

    private void Send(string eventName)
    {
        if (EventRoot is null || string.IsNullOrEmpty(eventName)) return;
        EventRoot.SendEvent(eventName, Transform, RawValue, 0, sendType.ToString(), 0);
    }
}
