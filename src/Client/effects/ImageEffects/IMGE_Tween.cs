using Client.Core;
using Tavra;

namespace Client.Effects;

/// <summary>
/// A full-screen effect whose one value runs from a source to a target over a duration, straight (mode 0)
/// or there and back (mode 1, at the target half way), while the effect is on; a callback at the end.
/// </summary>
public abstract class IMGE_Tween : IMGE_Base
{
    public bool m_isPlay;
    public float sourceValue;
    public float targetValue;
    public float duration = 0.5f;
    public float current_time;
    public EVENT_ELEMENT? callback;
    public int m_showMode;

    /// <summary>The value the tween drives.</summary>
    protected abstract float TweenValue { get; set; }

    public void tween(float fFrom, float fTo, float fDuration) => tween(fFrom, fTo, fDuration, 0, null);

    public void tween(float fFrom, float fTo, float fDuration, int tMode, EVENT_ELEMENT? cb)
    {
        setActive(true);
        TweenValue = fFrom;
        sourceValue = fFrom;
        targetValue = fTo;
        duration = fDuration;
        current_time = 0f;
        callback = cb;
        m_showMode = tMode;
        m_isPlay = true;
    }

    /// <summary>Creation: the tween rests at the current value, the effect is off.</summary>
    protected void Rest()
    {
        sourceValue = TweenValue;
        targetValue = TweenValue;
        setActive(false);
    }

    protected override void OnFrame()
    {
        if (!m_isActive || !m_isPlay) return;
        current_time += Time.Delta;
        float t;
        if (duration <= 0f)
        {
            // No length: straight at the end value (sin of an infinite progress would be NaN).
            t = 1f;
            TweenValue = m_showMode == 1 ? sourceValue : targetValue;
        }
        else
        {
            t = current_time / duration;
            float a = m_showMode == 1 ? MathF.Sin(t * MathF.PI) : t;
            if (t >= 1f) a = m_showMode == 1 ? 0f : 1f;
            TweenValue = sourceValue + (targetValue - sourceValue) * MathUtil.Clamp01(a);
        }
        if (t < 1f) return;
        // Ended before the callback, so a tween the callback starts is not ended with this one.
        var cb = callback;
        callback = null;
        m_isPlay = false;
        OnTweenEnd();
        cb?.Invoke(null);
    }

    /// <summary>What the effect does when its tween ends (it stays on unless it says otherwise).</summary>
    protected virtual void OnTweenEnd() { }
}
