using Tavra;

namespace Client.Core;

/// <summary>
/// Keeper of the game's time scale with a slow-motion dip: ease down to a lower scale, hold,
/// ease back. The dip counts unscaled time, so it runs at the same pace whatever the scale.
/// Main thread only.
/// </summary>
public sealed class CTimeScale : Component
{
    public bool m_isActive;
    public float m_scaleValue = 1f;
    public float m_scaleMotionValue = 0.2f;
    public float m_duration = 1f;
    public float m_cross;
    public float m_bufCross;
    public float m_bufRecover;
    public float m_bufDuration;

    public static CTimeScale getInstance() => CRootGoSingleton<CTimeScale>.getInstance();

    public float scaleValue
    {
        get => m_scaleValue;
        set => setScaleValue(value);
    }

    public float getScaleValue() => m_scaleValue;

    public void setScaleValue(float fValue)
    {
        m_scaleValue = fValue;
        Time.Scale = fValue;
    }

    /// <summary>Starts a dip to <paramref name="fValue"/> times the base scale (clamped to 0..1),
    /// held <paramref name="fDuration"/> seconds, with ramps of <paramref name="tCross"/> seconds.
    /// A running dip restarts.</summary>
    public void setScaleMotion(float fValue, float fDuration, float tCross)
    {
        if (!Owner.Active) Owner.Active = true;
        m_isActive = true;
        m_scaleMotionValue = MathUtil.Clamp01(m_scaleValue * fValue);
        m_duration = fDuration;
        m_cross = tCross;
        m_bufCross = 0f;
        m_bufRecover = 0f;
        m_bufDuration = 0f;
    }

    /// <summary>"value;duration;cross"; fewer than three parts do nothing, a part that is no
    /// number throws <see cref="FormatException"/>.</summary>
    public void setScaleMotion(string param)
    {
        var parts = CDataTranslator.StringToArray(param, ';');
        if (parts == null || parts.Length < 3) return;
        setScaleMotion(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]));
    }

    private static float ParseFloat(string text) =>
        float.Parse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start() => Time.Scale = m_scaleValue;

    protected override void OnFrame()
    {
        if (!m_isActive) return;
        float dt = Time.UnscaledDelta;
        if (m_bufDuration < m_duration && m_bufCross < m_cross)
        {
            m_bufCross += dt;
            Time.Scale = MathUtil.Lerp(m_scaleValue, m_scaleMotionValue, m_bufCross / m_cross);
        }
        else if (m_bufDuration < m_duration)
        {
            m_bufDuration += dt;
        }
        else
        {
            m_bufRecover += dt;
            if (m_bufRecover >= m_cross)
            {
                Time.Scale = m_scaleValue;
                m_isActive = false;
            }
            else Time.Scale = MathUtil.Lerp(m_scaleMotionValue, m_scaleValue, m_bufRecover / m_cross);
        }
    }
}
