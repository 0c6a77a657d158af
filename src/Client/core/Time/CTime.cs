using Client.Script;
using Tavra;

namespace Client.Core;

/// <summary>
/// The event clock of the network side: millisecond timers that post a named event with the
/// game's run time to the network state when due. Due times and the run time count the engine's
/// real time since start, so a wall-clock change or a daylight-saving jump neither fires a timer
/// in a burst nor stalls it; scripts still read the local clock through
/// <see cref="getSystemMilliSeconds"/>. The table is locked: scripts add and delete timers from
/// another thread than the ticking one.
/// </summary>
public sealed class CTime
{
    private static readonly object _lock = new();
    private static CTime? _instance;

    private static OrderedDictionary<int, TTime>? _dicTime = new();
    private static double _gameRunTime;
    private static double _lastCountTime;

    // Shared like the table: every instance (scripts may make more with New) hands out ids unique in it.
    private static int _maxID;
    private List<int>? _lstDelID = new();

    public static CTime getInstance()
    {
        lock (_lock)
        {
            if (_instance == null)
            {
                _instance = new CTime();
                _dicTime ??= new OrderedDictionary<int, TTime>();
            }
            return _instance;
        }
    }

    /// <summary>The run time since <see cref="Start"/> in milliseconds.</summary>
    public static double GameRunTime
    {
        get { lock (_lock) return _gameRunTime; }
    }

    public static void Start()
    {
        lock (_lock)
        {
            _gameRunTime = 0;
            _lastCountTime = RunClockMilliseconds;
        }
    }

    public int AddTimer(int times, int duration, string? strCallEvent)
    {
        lock (_lock)
        {
            var table = _dicTime ?? throw new InvalidOperationException("CTime was released");
            int id = ++_maxID;
            table[id] = new TTime
            {
                id = id, times = times, duration = duration,
                nextTime = RunClockMilliseconds + duration, strCallEvent = strCallEvent,
            };
            return id;
        }
    }

    public void delTimer(int id)
    {
        lock (_lock) _dicTime?.Remove(id);
    }

    /// <summary>Timers in the table.</summary>
    public int Count
    {
        get { lock (_lock) return _dicTime?.Count ?? 0; }
    }

    /// <summary>One tick: advances the run time and posts the events of the due entries, in table
    /// order, after all of them have been updated and the lock released.</summary>
    public void update()
    {
        List<string>? events = null;
        double runTime;
        lock (_lock)
        {
            var table = _dicTime;
            var due = _lstDelID;
            if (table == null || due == null) return;
            double now = RunClockMilliseconds;
            _gameRunTime += now - _lastCountTime;
            _lastCountTime = now;
            runTime = _gameRunTime;

            foreach (var (id, entry) in table)
                if (now >= entry.nextTime) due.Add(id);

            foreach (int id in due)
            {
                if (!table.TryGetValue(id, out var entry)) continue;
                if (entry.times == 1) table.Remove(id);
                else
                {
                    if (entry.times > 1) entry.times--;
                    entry.nextTime += entry.duration;
                    table[id] = entry;
                }
                if (!string.IsNullOrEmpty(entry.strCallEvent)) (events ??= new()).Add(entry.strCallEvent);
            }
            due.Clear();
        }
        if (events == null) return;
        foreach (var name in events) CMessageTranslator.getInstance().passToNet(name, runTime);
    }

    public void Release()
    {
        lock (_lock)
        {
            _dicTime?.Clear();
            _dicTime = null;
            _lstDelID?.Clear();
            _lstDelID = null;
            if (ReferenceEquals(_instance, this)) _instance = null;
        }
    }

    /// <summary>The local clock as milliseconds since 0001-01-01 00:00.</summary>
    public static double getSystemMilliSeconds => Time.Now.Ticks / 10000.0;

    /// <summary>Milliseconds since the device started, 32 bits, wrapping.</summary>
    public static int GetTickCount() => Time.TickCount;

    /// <summary>Unix time of the UTC clock in seconds (true) or milliseconds, rounded half to even.</summary>
    public static long GetTimeStamp(bool bflag)
    {
        var since = Time.UtcNow - DateTime.UnixEpoch;
        double value = bflag ? since.TotalSeconds : since.TotalMilliseconds;
        return (long)Math.Round(value, MidpointRounding.ToEven);
    }

    // The clock the due times run on: monotonic, immune to wall-clock changes.
    private static double RunClockMilliseconds => Time.RealSinceStart * 1000.0;
}
