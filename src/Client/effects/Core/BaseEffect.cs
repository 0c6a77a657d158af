using Tavra;

namespace Client.Effects;

/// <summary>
/// The base of every effect component: a start delay, a running time, once or looping, on scaled or
/// unscaled time. It has no frame step of its own: its <see cref="FXController"/> calls <see cref="Run"/>,
/// which turns the frames into the hooks <see cref="onEffectPlay"/>, <see cref="onUpdate"/> and
/// <see cref="onEffectEnd"/> the components fill in.
/// </summary>
public class BaseEffect : Component, IEffect
{
    public enum ModeType { Once = 0, Loop = 1 }

    public string NameEffect = "effect";
    public ModeType modeType = ModeType.Once;
    public float delay;
    public float duration = 2f;
    public bool ingoreTimeScale;

    [NonSerialized] public float m_timedelta;
    [NonSerialized] public float m_fDelayBuf;
    [NonSerialized] public float m_fDurationBuf;
    [NonSerialized] public bool m_bIsPlay;
    [NonSerialized] public bool m_bIsStart;
    [NonSerialized] public bool m_bIsOver;

    public bool IsPlay => m_bIsPlay;

    /// <summary>Progress of the running time, 0 to 1; a running time of 0 or less counts as done (1).</summary>
    public float DurationRate => duration > 0 ? Math.Clamp(m_fDurationBuf / duration, 0f, 1f) : 1f;

    /// <summary>The same quotient unclamped (1 for a running time of 0 or less).</summary>
    public float durationRate => duration > 0 ? m_fDurationBuf / duration : 1f;

    public virtual void play()
    {
        m_bIsOver = false;
        m_bIsPlay = true;
        m_bIsStart = false;
        m_fDelayBuf = 0;
        m_fDurationBuf = 0;
    }

    public virtual void stop()
    {
        m_bIsOver = true;
        m_bIsPlay = false;
        m_bIsStart = false;
    }

    public virtual void resize(float size) { }

    public virtual void onEffectPlay() { }

    public virtual void onEffectEnd() { }

    public virtual void onUpdate() { }

    public virtual void onDestroy() { }

    public virtual void onInit() { }

    public void Init() => onInit();

    /// <summary>One frame step, called by the controller.</summary>
    public void Run()
    {
        if (m_bIsOver) return;
        m_timedelta = ingoreTimeScale ? Time.UnscaledDelta : Time.Delta;
        if (!m_bIsStart)
        {
            m_fDelayBuf += m_timedelta;
            if (m_fDelayBuf > delay)
            {
                m_bIsStart = true;
                if (!Owner.Active) Owner.Active = true;
                onEffectPlay();
            }
            return;
        }
        if (!m_bIsPlay) return;
        m_fDurationBuf += m_timedelta;
        if (m_fDurationBuf > duration)
        {
            if (modeType == ModeType.Loop)
            {
                play();
                return;
            }
            m_bIsPlay = false;
            onEffectEnd();
            m_bIsStart = false;
            m_bIsOver = true;
        }
        else onUpdate();
    }

    protected override void OnDestroyed() => onDestroy();
}
