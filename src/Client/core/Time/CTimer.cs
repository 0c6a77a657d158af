using System.Globalization;
using Tavra;

namespace Client.Core;

/// <summary>
/// The registry of the main thread's timers, ticked once a frame, with ids from 1 that are never
/// reused; also the real-time frame delta, the frame-rate setter and the date and time helpers.
/// State is static; the instance is only a handle. Main thread only.
/// </summary>
public sealed class CTimer
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly List<TimerBase> lstTimer = new();
    private static readonly Dictionary<int, TimerBase> m_dicTimer = new();
    private static int g_timerIndex = 1;
    private static float mRealTime;
    private static float mRealDelta;
    private static CTimer? _instance;
    // Changes when the list is emptied, so a walk in progress knows to stop.
    private static int _listGeneration;

    public static CTimer getInstance() => _instance ??= new CTimer();

    public int addTimer(float duration, EVENT_ELEMENT? eCall) => addTimer(duration, eCall, true, 1);

    public int addTimer(float duration, EVENT_ELEMENT? eCall, bool ingoreTimeScale) => addTimer(duration, eCall, ingoreTimeScale, 1);

    public int addTimer(float duration, EVENT_ELEMENT? eCall, bool ingoreTimeScale, int times) =>
        addTimerWithId(ReserveId(), duration, eCall, ingoreTimeScale, times);

    /// <summary>Takes the next timer id; any thread (the network state gets its timer's id at once
    /// and the timer itself is added on the main thread).</summary>
    public static int ReserveId() => Interlocked.Increment(ref g_timerIndex) - 1;

    /// <summary>Adds a timer under an id taken with <see cref="ReserveId"/>. Main thread only.</summary>
    public int addTimerWithId(int id, float duration, EVENT_ELEMENT? eCall, bool ingoreTimeScale, int times)
    {
        var timer = new TimerBase(id, duration, eCall, ingoreTimeScale, times);
        m_dicTimer[id] = timer;
        lstTimer.Add(timer);
        return id;
    }

    public TimerBase? getTimer(int index) => m_dicTimer.GetValueOrDefault(index);

    /// <summary>Ends the timer; it leaves the list at the next tick.</summary>
    public void removeTimer(int index)
    {
        if (!m_dicTimer.Remove(index, out var timer)) return;
        timer.IsOver = true;
        timer.release();
    }

    public void stopTimer(int index)
    {
        if (m_dicTimer.TryGetValue(index, out var timer)) timer.IsActive = false;
    }

    public void startTimer(int index)
    {
        if (m_dicTimer.TryGetValue(index, out var timer)) timer.IsActive = true;
    }

    public void clearAllTimer()
    {
        foreach (var timer in lstTimer.ToArray()) removeTimer(timer.ID);
    }

    /// <summary>Drops every timer and forgets the handle; ids keep counting.</summary>
    public void release()
    {
        m_dicTimer.Clear();
        foreach (var timer in lstTimer) timer.release();
        lstTimer.Clear();
        _listGeneration++;
        _instance = null;
    }

    public void onUpdate() => updateTimer();

    /// <summary>Timers currently listed (finished ones leave at the next tick).</summary>
    public static int Count => lstTimer.Count;

    public static float RealDelta => mRealDelta;

    public static float ReadTime => mRealTime;

    public static void setFrameRate(int frame) => FrameDriver.TargetFrameRate = frame;

    private static void updateTimer()
    {
        float now = (float)Time.RealSinceStart;
        mRealDelta = Math.Clamp(now - mRealTime, 0f, 1f);
        mRealTime = now;

        // Finished timers are dropped by compacting the list in the same walk; timers that
        // callbacks add are appended and visited in this walk too.
        int generation = _listGeneration;
        int kept = 0;
        for (int i = 0; i < lstTimer.Count; i++)
        {
            var timer = lstTimer[i];
            if (timer.IsOver)
            {
                if (m_dicTimer.TryGetValue(timer.ID, out var listed) && ReferenceEquals(listed, timer)) m_dicTimer.Remove(timer.ID);
                continue;
            }
            lstTimer[kept++] = timer;
            timer.onUpdate();
            if (generation != _listGeneration) return;
        }
        lstTimer.RemoveRange(kept, lstTimer.Count - kept);
    }

    // ---- date and time -------------------------------------------------------------------

    /// <summary>Unix time in seconds (with fractions).</summary>
    public static double getSystemSeconds => (Time.UtcNow - UnixEpoch).TotalSeconds;

    /// <summary>The UTC reading minus today's local midnight, both read as one zone.</summary>
    public static double getSystemTimes => (Unspecified(Time.UtcNow) - Unspecified(Time.Now).Date).TotalSeconds;

    public static double getTodayTotalMilliseconds => (Unspecified(Time.UtcNow) - Unspecified(Time.Now).Date).TotalMilliseconds;

    /// <summary>Seconds since local midnight by the local clock.</summary>
    public static double getDateTimeSeconds => Time.Now.TimeOfDay.TotalSeconds;

    public static DateTime getDateTimeNow() => Time.Now;

    /// <summary>Local year, month, day, hour, minute, second and day of the week (0 = Sunday)
    /// of a Unix time in whole seconds. A text that is no such number raises the parse error.</summary>
    public static int[] getOneTimeArray(string timeStamp)
    {
        long ticks = long.Parse(timeStamp + "0000000", NumberStyles.Integer, CultureInfo.InvariantCulture);
        var local = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(UnixEpoch.Ticks + ticks, DateTimeKind.Utc), Time.TimeZone);
        return new[] { local.Year, local.Month, local.Day, local.Hour, local.Minute, local.Second, (int)local.DayOfWeek };
    }

    /// <summary>Unix seconds as local time, formatted with the pattern (e.g. "yyyy-MM-dd HH:mm:ss.fff").</summary>
    public static string formatTime(double timeSpam, string format)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(UnixEpoch.AddSeconds(timeSpam), Time.TimeZone);
        return local.ToString(format, CultureInfo.InvariantCulture);
    }

    public static DateTime createDateTime(int years, int months, int days, int hours, int minutes, int seconds, int milliseconds) =>
        new(years, months, days, hours, minutes, seconds, milliseconds, DateTimeKind.Unspecified);

    private static DateTime Unspecified(DateTime time) => DateTime.SpecifyKind(time, DateTimeKind.Unspecified);
}
