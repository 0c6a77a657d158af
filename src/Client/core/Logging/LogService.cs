namespace Client.Core;

/// <summary>
/// Takes log lines from any thread and appends them in batches to the log file from a writer
/// thread that wakes every 100 ms. A batch the file could not take is kept for the next pass
/// (the newest <see cref="MaxKeptLines"/> lines), and <see cref="stop"/> writes what is queued.
/// </summary>
public sealed class LogService
{
    public const int FlushIntervalMs = 100;
    public const int MaxKeptLines = 100_000;
    public static readonly TimeSpan StopJoinTimeout = TimeSpan.FromSeconds(2);

    public struct LogStruct
    {
        /// <summary>The moment the line was queued (UTC instant; written in local time).</summary>
        public DateTime time;
        public string message;
        public int loglevel;
    }

    private readonly CLogFile _LogFile = new();
    private readonly SpinLock _Lock = new();
    private List<LogStruct> _Logs = new();
    // Lines taken from the queue and not yet in the file; only the writer (under _writeGate) uses it.
    private List<LogStruct> _kept = new();
    private readonly object _writeGate = new();
    private readonly object _threadGate = new();
    private bool _overflowWarned;
    private bool _queueOverflowWarned;
    private volatile bool _isRunning;
    private Thread? _Thread;
    private readonly ManualResetEventSlim _wake = new(false);

    public CLogFile LogFile => _LogFile;

    public bool IsRunning => _isRunning;

    public bool init(string LogFile, int MaxFileSize) => _LogFile.init(LogFile, MaxFileSize);

    public void setLogLevel(int LogLevel)
    {
        lock (_writeGate) _LogFile.setLogLevel(LogLevel);
    }

    public void start()
    {
        lock (_threadGate)
        {
            if (_isRunning) return;
            _wake.Reset();
            _isRunning = true;
            _Thread = new Thread(FlushLoop) { IsBackground = true, Name = "LogService" };
            _Thread.Start();
        }
    }

    /// <summary>Stops the writer; it writes the lines queued so far before it ends.
    /// Waits for it at most <see cref="StopJoinTimeout"/>.</summary>
    public void stop()
    {
        Thread? thread;
        lock (_threadGate)
        {
            thread = _Thread;
            _Thread = null;
            _isRunning = false;
            _wake.Set();
        }
        if (thread != null && thread != Thread.CurrentThread) thread.Join(StopJoinTimeout);
    }

    public void log(int LogLevel, string Message)
    {
        var entry = new LogStruct { time = DateTime.UtcNow, message = Message, loglevel = LogLevel };
        bool dropped = false;
        _Lock.Lock();
        _Logs.Add(entry);
        // Nobody writes while no writer runs (before the start-up opens the log): the queue keeps the
        // newest lines, not every line for good. Trimmed in halves, so a line costs no copy of the rest.
        if (_Logs.Count > 2 * MaxKeptLines)
        {
            _Logs.RemoveRange(0, _Logs.Count - MaxKeptLines);
            dropped = !_queueOverflowWarned;
            _queueOverflowWarned = true;
        }
        _Lock.unLock();
        if (dropped)
            DebugConsole.WriteEngineWarning("LogService: no writer has taken the queued lines; dropping the oldest, keeping the newest "
                + MaxKeptLines.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Lines queued and not yet taken by the writer (a hint).</summary>
    public int QueuedCount => _Logs.Count;

    /// <summary>Lines taken but not yet written because the file could not be opened.</summary>
    public int KeptCount
    {
        get { lock (_writeGate) return _kept.Count; }
    }

    public void clear()
    {
        _Lock.Lock();
        _Logs = new List<LogStruct>();
        _Lock.unLock();
    }

    /// <summary>One flush: writes the kept lines, then those queued since, in queue order.</summary>
    public void writeToFile()
    {
        lock (_writeGate)
        {
            List<LogStruct>? taken = null;
            _Lock.Lock();
            if (_Logs.Count > 0)
            {
                taken = _Logs;
                _Logs = new List<LogStruct>();
            }
            _Lock.unLock();

            if (taken != null)
            {
                if (_kept.Count == 0) _kept = taken;
                else _kept.AddRange(taken);
            }
            if (_kept.Count == 0) return;

            int done = 0;
            _LogFile.beginWrite();
            try
            {
                for (; done < _kept.Count; done++)
                {
                    var line = _kept[done];
                    _LogFile.log(line.loglevel, line.message, LocalTime(line.time));
                }
                _kept = new List<LogStruct>();
                _overflowWarned = false;
            }
            catch (Exception e)
            {
                // The file could not be opened: keep the rest for the next pass.
                _kept.RemoveRange(0, done);
                TrimKept();
                Console.Out.WriteLine(e.ToString());
            }
            finally
            {
                _LogFile.commitWrite();
            }
        }
    }

    // The local offset of the last minute a line fell in: offsets change only on whole minutes, and
    // asking the time zone for every line would cost more than the rest of its writing.
    private long _offsetMinute = long.MinValue;
    private TimeSpan _offset;

    /// <summary>The local time of a queued instant, as <see cref="DateTime.ToLocalTime"/> gives it. Writer only.</summary>
    private DateTime LocalTime(DateTime utc)
    {
        long minute = utc.Ticks / TimeSpan.TicksPerMinute;
        if (minute != _offsetMinute)
        {
            _offset = TimeZoneInfo.Local.GetUtcOffset(utc);
            _offsetMinute = minute;
        }
        long local = utc.Ticks + _offset.Ticks;
        return local < DateTime.MinValue.Ticks || local > DateTime.MaxValue.Ticks ? utc.ToLocalTime() : new DateTime(local, DateTimeKind.Local);
    }

    private void TrimKept()
    {
        int excess = _kept.Count - MaxKeptLines;
        if (excess <= 0) return;
        _kept.RemoveRange(0, excess);
        if (_overflowWarned) return;
        _overflowWarned = true;
        DebugConsole.WriteEngineWarning("LogService: the log file cannot be opened; dropping the oldest lines, keeping the newest "
            + MaxKeptLines.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void FlushLoop()
    {
        while (_isRunning)
        {
            RunPass();
            _wake.Wait(FlushIntervalMs);
        }
        // Flush on stop: lines queued after the last pass are written too.
        RunPass();
    }

    private void RunPass()
    {
        try
        {
            writeToFile();
        }
        catch (Exception e)
        {
            Console.Out.WriteLine(e.ToString());
        }
    }
}
