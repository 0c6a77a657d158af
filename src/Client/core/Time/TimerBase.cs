using System.Globalization;
using Tavra;

namespace Client.Core;

/// <summary>
/// One frame-ticked timer on real time. Due times stay on the grid begin + k × duration, so late
/// frames do not make it drift; a timer that fell behind makes one call per tick until it caught up.
/// </summary>
public sealed class TimerBase
{
    private bool _isActive = true;
    private bool _isOver;
    private EVENT_ELEMENT? callback;
    private readonly int nTimes;
    private readonly int nId;
    private readonly float fDuration;
    private int currentTimes;
    private readonly bool ingoreTimeScale;
    private readonly double beginTime;
    private double nextCallTime;

    /// <param name="duration">Seconds; divided by the time scale of this moment unless
    /// <paramref name="bingoreTimeScale"/> (a scale of 0 makes a timer that never fires).</param>
    /// <param name="times">Number of calls; negative: without end; 0 calls once like 1.</param>
    public TimerBase(int id, float duration, EVENT_ELEMENT? eCall, bool bingoreTimeScale, int times)
    {
        nId = id;
        callback = eCall;
        ingoreTimeScale = bingoreTimeScale;
        nTimes = times;
        // At a scale of 0 the timer never fires, whatever its duration (0 / 0 would fire every frame).
        fDuration = bingoreTimeScale ? duration : Time.Scale == 0 ? float.PositiveInfinity : duration / Time.Scale;
        beginTime = Time.RealSinceStart;
        nextCallTime = beginTime + fDuration;
    }

    public bool IsActive { get => _isActive; set => _isActive = value; }
    public bool IsOver { get => _isOver; set => _isOver = value; }
    public int ID => nId;
    public float Duration => fDuration;
    public int Times => nTimes;
    public float Current => 0f;
    public int CurrentTimes => currentTimes;
    public bool IgnoreTimeScale => ingoreTimeScale;

    public void onUpdate()
    {
        if (!_isActive || _isOver) return;
        if (Time.RealSinceStart < nextCallTime) return;
        int n = ++currentTimes;
        nextCallTime = beginTime + (double)fDuration * (n + 1);
        if (nTimes >= 0 && n >= nTimes) _isOver = true;

        var call = callback;
        if (call != null)
        {
            try
            {
                call(this);
            }
            catch (Exception e)
            {
                DebugConsole.LogError(e.Message, 2);
                DebugConsole.LogError(e.StackTrace ?? "", 2);
                DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture,
                    "Timer update exception duration = {0} times = {1} ingoreTimeScale = {2}",
                    fDuration, nTimes, ingoreTimeScale ? "True" : "False"), 2);
            }
        }
        if (_isOver) callback = null;
    }

    public void release() => callback = null;
}
