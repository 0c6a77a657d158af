using Tavra;

namespace Client.Cutscene;

/// <summary>
/// The frame clock of the cut-scene player. After the record's start delay it executes frame 0, then
/// frame n + 1 at the first engine frame at which more than n intervals of scaled time have passed
/// since frame 0: at most one frame an engine frame, so long engine frames slow the cut-scene down and
/// skip no frame. After frame <see cref="frameCount"/> + 1 it stops and calls the end callbacks.
/// </summary>
public sealed class CgTimeManager : Component
{
    public Action<int>? frameCb;
    public Action? endCb;
    /// <summary>The frame last executed.</summary>
    public int frame;
    /// <summary>Multiplies the engine's frame time; kept from one cut-scene to the next.</summary>
    public float timeScale = 1f;
    public float frameInterval;
    public int frameCount;
    public float startTime;
    /// <summary>Scaled seconds since frame 0.</summary>
    public float m_allPassTime;
    /// <summary>Scaled seconds since the last executed frame (since play during the start delay).</summary>
    public float m_passTime;
    public bool m_stop = true;
    public bool m_startDelay;

    public void Init(CgRecord record)
    {
        frameCount = record.frameCount;
        frameInterval = record.frameInterval;
        startTime = record.startTime;
    }

    public void Play()
    {
        m_passTime = 0;
        m_stop = false;
        m_startDelay = true;
    }

    public void StartPlay()
    {
        m_allPassTime = 0;
        m_passTime = 0;
        frame = 0;
        ExcuteFrame();
    }

    public void ExcuteFrame()
    {
        frameCb?.Invoke(frame);
        m_passTime = 0;
        if (frame > frameCount)
        {
            m_stop = true;
            endCb?.Invoke();
        }
    }

    public void Stop() => m_stop = true;

    public void Skip()
    {
        m_stop = true;
        endCb?.Invoke();
    }

    public void End()
    {
        m_stop = true;
        endCb?.Invoke();
    }

    /// <summary>Goes to the last frame; the cut-scene ends once its whole timeline has passed.</summary>
    public void JumpFrame(int index)
    {
        frame = frameCount;
        ExcuteFrame();
    }

    public void NextFrameKey()
    {
        frame += 1;
        ExcuteFrame();
    }

    protected override void OnFrame() => Tick(Time.Delta);

    /// <summary>One engine frame of <paramref name="delta"/> seconds (the engine's time scale applied).</summary>
    public void Tick(float delta)
    {
        if (m_stop) return;
        m_allPassTime += delta * timeScale;
        m_passTime += delta * timeScale;
        if (m_startDelay)
        {
            if (m_passTime < startTime) return;
            m_startDelay = false;
            m_allPassTime = 0;
            m_passTime = 0;
            frame = 0;
            ExcuteFrame();
            return;
        }
        if (m_allPassTime / frameInterval > frame)
        {
            frame += 1;
            ExcuteFrame();
        }
    }
}
