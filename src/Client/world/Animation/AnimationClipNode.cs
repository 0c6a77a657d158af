using Client.Core;
using Tavra;

namespace Client.World;

/// <summary>
/// One playable action of an avatar: the clip to play and how (speed, wrap mode, cross-fade), its own
/// play clock and its timed events. The animation player ticks the current node once a physics step.
/// A node whose clip name is "none" runs its clock without any clip.
/// </summary>
[TemplateData]
public sealed class AnimationClipNode
{
    public const string NoClip = "none";

    [TemplateField] private string m_strNames = "";
    public WrapMode wrapMode = WrapMode.Default;
    public CrossMode crossMode = CrossMode.DIRECT;
    public float m_AnimSpeed = 0.5f;
    public float m_FadeFactor = 0.2f;
    public string m_animParam = "0";
    public bool activeEvent = true;
    public float m_fLength;
    public float m_fTimePlay;
    [NotInTemplate] public float m_fPlayRate;
    public List<AnimationClipEventNode> m_lstClipEvent = new();
    public bool m_ingoreTimeScale;
    [TemplateField] private string m_clipName = "";
    [NotInTemplate] public bool m_bIsOver;
    [NotInTemplate] public float m_curLength;

    // Real time of the last tick of a node that ignores the time scale: each tick adds the real time
    // since then, so several physics steps in one frame do not each add the frame's whole real time.
    private double _lastRealTick = double.NaN;

    public AnimationClipNode() { }

    public AnimationClipNode(string name, float clipLength)
    {
        m_strNames = name ?? "";
        m_fLength = clipLength;
    }

    [NotInTemplate] public string name { get => m_strNames; set => m_strNames = value ?? ""; }
    [NotInTemplate] public string clipName { get => m_clipName; set => m_clipName = value ?? ""; }

    public float animationRatio => Math.Clamp(m_fPlayRate, 0f, 1f);
    public bool IsPlaying => !m_bIsOver;
    public bool IsOver => m_bIsOver;

    /// <summary>The effective duration: the length at speed 1 over the speed (infinite at speed 0).</summary>
    public void init() => m_curLength = (1f / m_AnimSpeed) * m_fLength;

    public void setAnimationLength(float len)
    {
        m_fLength = len;
        init();
    }

    public void setAnimationSpeed(float speed)
    {
        m_AnimSpeed = speed;
        init();
    }

    public float getClipLength() => m_curLength;

    /// <summary>Sets the cross mode by its exact member name; an unknown name throws and keeps the mode.</summary>
    public void setCrossMode(string mode) => crossMode = ParseMember<CrossMode>(mode);

    /// <summary>Sets the wrap mode by its exact member name; an unknown name throws and keeps the mode.</summary>
    public void setWrapMode(string mode) => wrapMode = ParseMember<WrapMode>(mode);

    private static T ParseMember<T>(string text) where T : struct, Enum =>
        text is not null && Enum.IsDefined(typeof(T), text) && Enum.TryParse<T>(text, ignoreCase: false, out var value)
            ? value
            : throw new ArgumentException("\"" + text + "\" is no " + typeof(T).Name);

    public void addClipEvent(AnimationClipEventNode? clipEvent)
    {
        if (clipEvent is null) return;
        (m_lstClipEvent ??= new()).Add(clipEvent);
    }

    public void addClipEvent(string name, string eventType, float rateTrigger, string paramSet) =>
        (m_lstClipEvent ??= new()).Add(new AnimationClipEventNode(name, eventType, rateTrigger) { m_strParamSet = paramSet ?? "" });

    public AnimationClipEventNode? getClipEvent(string name)
    {
        if (m_lstClipEvent is null) return null;
        foreach (var e in m_lstClipEvent)
            if (e.m_strName == name) return e;
        return null;
    }

    public AnimationClipEventNode[] getClipEvents(string type) =>
        m_lstClipEvent is null ? [] : m_lstClipEvent.Where(e => e.m_strEventID == type).ToArray();

    public int getTypeEventCount(string? type)
    {
        if (string.IsNullOrEmpty(type) || m_lstClipEvent is null) return 0;
        int n = 0;
        foreach (var e in m_lstClipEvent)
            if (e.m_strEventID == type) n++;
        return n;
    }

    public void removeClipEvent(string name) => m_lstClipEvent?.RemoveAll(e => e.m_strName == name);

    public void clearClipEvent() => m_lstClipEvent?.Clear();

    /// <summary>The node's clock, one physics step: a step that finds the end reached loops a looping node
    /// and ends any other; otherwise the clock advances and every event due fires, in list order.</summary>
    public void update(object? entity)
    {
        if (m_bIsOver) return;
        if (m_fPlayRate >= 1f)
        {
            if (wrapMode == WrapMode.Loop) reset();
            else m_bIsOver = true;
            return;
        }
        m_fTimePlay += StepTime();
        m_fPlayRate = m_fTimePlay / m_curLength;
        if (!activeEvent || m_lstClipEvent is null) return;
        for (int i = 0; i < m_lstClipEvent.Count; i++)
        {
            var e = m_lstClipEvent[i];
            if (e.m_fRateTrigger <= m_fPlayRate) e.CallEvent(entity);
        }
    }

    private float StepTime()
    {
        if (!m_ingoreTimeScale) return Time.Delta;
        double now = Time.RealSinceStart;
        double since = double.IsNaN(_lastRealTick) ? CTimer.RealDelta : now - _lastRealTick;
        _lastRealTick = now;
        return (float)Math.Clamp(since, 0.0, 1.0);
    }

    public void reset()
    {
        m_bIsOver = false;
        m_fTimePlay = 0f;
        m_fPlayRate = 0f;
        _lastRealTick = m_ingoreTimeScale ? Time.RealSinceStart : double.NaN;
        if (m_lstClipEvent is null) return;
        foreach (var e in m_lstClipEvent) e.reset();
    }

    public void stop()
    {
        reset();
        m_bIsOver = true;
    }

    /// <summary>Fires every event of fraction 1 or less that has not fired yet (an action cut short).</summary>
    public void callAllEvent(object? entity)
    {
        if (!activeEvent || m_lstClipEvent is null) return;
        for (int i = 0; i < m_lstClipEvent.Count; i++)
        {
            var e = m_lstClipEvent[i];
            if (e.m_fRateTrigger <= 1f) e.CallEvent(entity);
        }
    }

    /// <summary>A copy built from the name and effective duration, then given the source's settings, clock
    /// and cloned events; the time-scale flag, the over flag and the effective duration keep their defaults.</summary>
    public AnimationClipNode clone()
    {
        var copy = new AnimationClipNode(m_strNames, m_curLength)
        {
            wrapMode = wrapMode,
            crossMode = crossMode,
            m_animParam = m_animParam,
            m_FadeFactor = m_FadeFactor,
            activeEvent = activeEvent,
            m_fLength = m_fLength,
            m_fTimePlay = m_fTimePlay,
            m_fPlayRate = m_fPlayRate,
            m_AnimSpeed = m_AnimSpeed,
            m_clipName = m_clipName,
        };
        if (m_lstClipEvent is not null)
            foreach (var e in m_lstClipEvent) copy.m_lstClipEvent.Add(e.clone());
        return copy;
    }
}
