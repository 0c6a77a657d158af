using Tavra;

namespace Client.Core;

/// <summary>Moves a number from a start to an end value over a duration, once or as a swing,
/// and reports each step to a callback. The owner calls <see cref="onUpdate"/> once a frame.</summary>
public struct InterValueNode
{
    public int m_id;
    public float m_source;
    public float m_target;
    public float m_current;
    public float m_duration;
    public float m_buf_timer;
    public EVENT_ELEMENT? m_callback;
    public bool m_isOver;
    public bool m_ignoreTimeScale;
    public bool m_PongPong;

    public readonly int ID => m_id;
    public readonly bool IsOver => m_isOver;

    public void init(int id, float form, float to, float duration, EVENT_ELEMENT? callback, bool ignoreTS, bool isPPong)
    {
        m_id = id;
        m_source = form;
        m_target = to;
        m_duration = duration;
        m_current = form;
        m_buf_timer = 0f;
        m_callback = callback;
        m_ignoreTimeScale = ignoreTS;
        m_PongPong = isPPong;
        m_isOver = false;
    }

    public void onUpdate()
    {
        if (m_isOver) return;
        m_buf_timer += m_ignoreTimeScale ? Time.UnscaledDelta : Time.Delta;
        // A zero duration is at its end at once (rather than dividing by zero).
        float t = m_duration <= 0f ? 1f
            : m_PongPong ? MathF.Sin(MathF.PI * m_buf_timer / m_duration)
            : m_buf_timer / m_duration;
        m_current = MathUtil.Lerp(m_source, m_target, t);
        m_callback?.Invoke(m_current);
        if (t >= 1f)
        {
            m_callback = null;
            m_isOver = true;
        }
    }
}
