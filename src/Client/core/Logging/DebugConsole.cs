using System.Globalization;
using System.Text;
using Tavra;

namespace Client.Core;

/// <summary>
/// The logger of the whole game. Messages go, by level and switch, to the engine's log output,
/// the log file, the UDP network log, the error text and, for errors that name a message
/// function while the console is on, the error box. Nearly all state is static so logging
/// works before the console object exists. One log call writes one line: the logger's own
/// output to the engine log does not come back through the engine log hook.
/// </summary>
public sealed partial class DebugConsole : Component
{
    public enum LogLevel { ALL = 1, WARNING = 2, ERROR = 3 }

    public enum ErrorLevel { ALL_ERROR = 1, ERROR_NO_TAVRA_ERROR_MSG = 2, EXCEPTION = 3 }

    /// <summary>The board the console shows (drawn by the on-screen console).</summary>
    public enum BoardState { NORMAL = 0, RESOURCE = 1, MONITOR = 2, SETTINGFILEBOARD = 3 }

    private const string BagHead = "------------------------------------\n";

    public static volatile bool IsActive;
    public static volatile bool IsLogNet;
    public static volatile LogLevel _logLevel = LogLevel.ALL;
    public static volatile ErrorLevel _errorLevel = ErrorLevel.ERROR_NO_TAVRA_ERROR_MSG;
    public static volatile BoardState boardState = BoardState.NORMAL;

    public static readonly UDPMsgSender udpSender = new();

    private static readonly object _errorLock = new();
    public static string msg_error = "";
    public static int count_msg_error;
    public static int max_log_msg_lenght = 10000;

    private static readonly object _ioLogLock = new();
    public static readonly Dictionary<string, string> dic_ioLog = new();
    private static readonly Dictionary<string, string> ioLogFolders = new();

    private static readonly object _trackLock = new();
    public static readonly OrderedDictionary<string, string> m_dicMsgTrackInfo = new();
    public static string m_msg_track_info = "";

    public static string msg_abbag = "";
    public static string msg_gcbag = "";
    public static string msg_res_debug_track = "";
    public static string msg_res_unrelease_efx = "";
    public static string msg_res_unrelease_wav = "";
    public static string msg_lua_main_mem_used = "";
    public static string msg_lua_net_mem_used = "";
    public static string m_cs_gc_count = "";

    private static long _threadTicker;
    public static long ThreadTicker => Interlocked.Read(ref _threadTicker);
    public static int FPS;
    /// <summary>The tick count of the last duration mark. Double, not float: a float holds whole
    /// milliseconds only up to 2^24 (4.7 hours after boot) and is 64 ms coarse after 12 days.</summary>
    public static double m_start_mark_time;

    private static readonly object _debugParamLock = new();
    public static readonly Dictionary<string, string> mDEBUG_PARAM = new();

    /// <summary>The console hands the screen to the developer map while this is on.</summary>
    public static bool SOURCE_MAP;

    private static DebugConsole? _instance;
    private bool m_enable_gc_log;

    // ---- the console object ------------------------------------------------------------

    /// <summary>The console component; an object "DebugConsole" carrying it is made when there is none.</summary>
    public static DebugConsole getInstance()
    {
        if (_instance.IsAlive()) return _instance!;
        _instance = SceneObject.FindComponent<DebugConsole>();
        if (_instance.IsAlive()) return _instance!;
        _instance = new SceneObject(nameof(DebugConsole)).Add<DebugConsole>();
        return _instance;
    }

    protected override void Awake()
    {
        if (!_instance.IsAlive()) _instance = this;
    }

    /// <summary>Forgets the console component (the engine was started afresh).</summary>
    internal static void ForgetInstance() => _instance = null;

    /// <summary>On the first frame: hook the engine log, start the unlock watcher, delete the servant log.</summary>
    protected override void Start()
    {
        SOURCE_MAP = false;
        EngineLog.Hook = HandleLog;
        CoreServices.ConsoleGestureWatcher?.Start(this);
        try
        {
            if (File.Exists(GlobalPath.SERVANT_LOG_FILE)) File.Delete(GlobalPath.SERVANT_LOG_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError("servant log not deleted: " + e.Message);
        }
    }

    protected override void OnFrame()
    {
        int frame = Time.FrameCount;
        if (frame % 30 == 0 && Time.UnscaledDelta > 0) FPS = (int)Math.Min(int.MaxValue, 1f / Time.UnscaledDelta);
        if (IsActive && m_enable_gc_log && frame % 120 == 0) updateGCBag();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) saveIOLog();
    }

    protected override void OnDestroyed()
    {
        if (EngineLog.Hook == HandleLog) EngineLog.Hook = null;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The engine log hook: engine errors and exceptions become logger errors, plain
    /// engine messages logger messages; asserts and warnings are ignored.</summary>
    public void HandleLog(string logString, string stackTrace, LogKind kind)
    {
        switch (kind)
        {
            case LogKind.Error:
                LogError(logString, 2, "", "", ErrorLevel.ALL_ERROR);
                LogStack(stackTrace, ErrorLevel.ALL_ERROR);
                break;
            case LogKind.Exception:
                LogError(logString, 2, "CMainwork", "backToStartView", ErrorLevel.EXCEPTION);
                LogStack(stackTrace, ErrorLevel.EXCEPTION);
                break;
            case LogKind.Log:
                // The engine already wrote it to its output: only the file and network copies are due.
                LogBeyondEngine(logString, 1);
                break;
        }
    }

    // ---- engine log output -------------------------------------------------------------

    /// <summary>Writes one line to the engine's log output; the engine log hook does not see it.</summary>
    internal static void WriteEngineLog(string msg) => EngineLog.WriteOutputOnly(LogKind.Log, msg);

    internal static void WriteEngineWarning(string msg) => EngineLog.WriteOutputOnly(LogKind.Warning, msg);

    // ---- logging entries ---------------------------------------------------------------

    public static void Log(string msg, int channel = 1)
    {
        WriteEngineLog(msg);
        LogBeyondEngine(msg, channel);
    }

    private static void LogBeyondEngine(string msg, int channel)
    {
        if (!IsActive || _logLevel != LogLevel.ALL) return;
        LogMsgFile(msg);
        if (IsLogNet) udpSender.sendTo(msg, channel);
    }

    public static void LogWarn(string msg, int channel = 3)
    {
        if (!IsActive || _logLevel >= LogLevel.ERROR) return;
        LogMsgFile("Warn: " + msg);
        if (IsLogNet) udpSender.sendTo(msg, channel);
    }

    public static void LogError(string msg, int channel = 2, string msg_go = "", string msg_func = "",
        ErrorLevel errorlevel = ErrorLevel.ERROR_NO_TAVRA_ERROR_MSG)
    {
        if (errorlevel < _errorLevel) return;
        LogErrorFile(msg);
        if (!string.IsNullOrEmpty(msg_func) && IsActive)
            CoreServices.MessageBox?.show_error_box("OK", msg_go, msg_func);
        var line = "Error: " + msg + "\n";
        lock (_errorLock)
        {
            if (msg_error.Length > max_log_msg_lenght)
                msg_error = msg_error.Substring(max_log_msg_lenght / 2);
            msg_error += line;
            count_msg_error++;
        }
        if (IsLogNet) udpSender.sendTo(line, channel);
    }

    /// <summary>The stack of an error or exception that passes the error level: to "msg.log" only,
    /// not to the console, its error text or the network.</summary>
    private static void LogStack(string stackTrace, ErrorLevel errorlevel)
    {
        if (errorlevel < _errorLevel || string.IsNullOrWhiteSpace(stackTrace)) return;
        LogFile(stackTrace.TrimEnd());
    }

    public static void LogMsg(string msg, int channel) => Log(msg, 1);

    public static void LogOjbect(object? obj)
    {
        if (IsActive) Log(Convert.ToString(obj, CultureInfo.InvariantCulture) ?? "", 1);
    }

    public static void LogOjbectError(object? obj) =>
        LogError(Convert.ToString(obj, CultureInfo.InvariantCulture) ?? "", 2);

    /// <summary>Messages from the platform bridge.</summary>
    public void LogJava(string msg)
    {
        if (IsActive) LogError("<Call form Jav> :" + msg, 2);
    }

    public static void LogNet(string msg, int channal)
    {
        if (IsLogNet) udpSender.sendTo(msg + "\n", channal);
    }

    public static void LogMsgFile(string msg)
    {
        if (IsActive && _logLevel == LogLevel.ALL) LogFile(msg);
    }

    public static void LogErrorFile(string msg) => LogFile("Error: " + msg);

    public static void LogFile(string msg) => CSingleton<LogService>.getInstance().log(1, msg);

    /// <summary>Accepted and not written: no servant log is kept.</summary>
    public static void LogServantFile(string msg)
    {
    }

    // ---- switches ----------------------------------------------------------------------

    public static bool getActive() => IsActive;

    public static void setActive(bool bol)
    {
        IsActive = bol;
        if (bol)
        {
            _logLevel = LogLevel.ALL;
            _errorLevel = ErrorLevel.ERROR_NO_TAVRA_ERROR_MSG;
        }
        else
        {
            _logLevel = LogLevel.ERROR;
            _errorLevel = ErrorLevel.EXCEPTION;
        }
    }

    /// <summary>The text "0" switches the console on, any other text off.</summary>
    public static void setActive(string bol) => setActive(bol == "0");

    // ---- duration marks, ticks, debug parameters ----------------------------------------

    /// <summary>Milliseconds since the last mark (the first from tick 0); logs them with
    /// <paramref name="info"/> when it is not empty.</summary>
    public static float Mark_Duration(string info)
    {
        double now = TickMilliseconds();
        float elapsed = (float)Math.Abs(now - m_start_mark_time);
        m_start_mark_time = TickMilliseconds();
        if (!string.IsNullOrEmpty(info))
            Log(info + "  >>>  " + elapsed.ToString(CultureInfo.InvariantCulture), 1);
        return elapsed;
    }

    /// <summary>The system's millisecond tick count, from the engine's clock.</summary>
    private static double TickMilliseconds() => Time.TickCount;

    public static void setThreadTick(long tick) => Interlocked.Exchange(ref _threadTicker, tick);

    public static string getDebugParam(string key)
    {
        lock (_debugParamLock) return mDEBUG_PARAM.TryGetValue(key, out var v) ? v : "";
    }

    public static void setDebugParam(string key, string value)
    {
        lock (_debugParamLock) mDEBUG_PARAM[key] = value;
    }

    public static string DEBUG_IP { get => getDebugParam("DEBUG_IP"); set => setDebugParam("DEBUG_IP", value); }
    public static string DEBUG_PORT { get => getDebugParam("DEBUG_PORT"); set => setDebugParam("DEBUG_PORT", value); }
    public static string DEBUG_SESSION { get => getDebugParam("DEBUG_SESSION"); set => setDebugParam("DEBUG_SESSION", value); }

    // ---- tracks and watch texts ----------------------------------------------------------

    public static void add_track(string key, string msg)
    {
        lock (_trackLock)
        {
            m_dicMsgTrackInfo[key] = msg;
            var text = new StringBuilder();
            foreach (var pair in m_dicMsgTrackInfo) text.Append(pair.Key).Append(": ").Append(pair.Value).Append('\n');
            m_msg_track_info = text.ToString();
        }
    }

    public void AddInfoTrack(string key, string msg) => add_track(key, msg);

    public static void set_res_debug_track(string str) => msg_res_debug_track = str;

    public static void update_msg_abbag()
    {
        if (IsActive) msg_abbag = CoreServices.ResourceWatch?.BundleListText() ?? "";
    }

    public static void update_msg_gcbag()
    {
        if (!IsActive) return;
        msg_gcbag = boardState == BoardState.MONITOR ? CoreServices.ResourceWatch?.PoolMemberListText() ?? "" : "";
    }

    public static void update_res_unrelease_efx()
    {
        if (IsActive) msg_res_unrelease_efx = CoreServices.EffectList?.get_lst_str() ?? "";
    }

    public static void update_res_unrelease_wav()
    {
    }

    public static void update_gc_use()
    {
        if (!IsActive) return;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        m_cs_gc_count = GC.GetTotalMemory(false).ToString(CultureInfo.InvariantCulture);
    }

    public static void set_lua_memery_msg(string main_msg, string net_msg)
    {
        if (!IsActive) return;
        if (!string.IsNullOrEmpty(main_msg)) msg_lua_main_mem_used = main_msg;
        if (!string.IsNullOrEmpty(net_msg)) msg_lua_net_mem_used = net_msg;
    }

    public string get_buffer_bag() =>
        "[AssetBundle]" + BagHead + msg_abbag + "\n" + "[ResourcePool]" + BagHead + msg_gcbag + "\n";

    public string get_res_unrelease_msg() =>
        "[Effect]" + BagHead + msg_res_unrelease_efx + "\n" + "[Audio]" + BagHead + msg_res_unrelease_wav + "\n";

    public void updateGCBag()
    {
        if (IsActive && IsLogNet) udpSender.sendTo(get_buffer_bag(), 5);
    }

    public void active_gc_log(bool b) => m_enable_gc_log = b;

    internal bool GcLogEnabled => m_enable_gc_log;

    // ---- IO logs -------------------------------------------------------------------------

    public static void logIO(string txt, string ioName)
    {
        if (!IsActive) return;
        lock (_ioLogLock)
        {
            if (dic_ioLog.TryGetValue(ioName, out var text)) dic_ioLog[ioName] = text + txt + "\n";
            else
            {
                // The folder is taken once, as the log opens: scripts may change the data path later.
                dic_ioLog[ioName] = txt + "\n";
                ioLogFolders[ioName] = GlobalPath.PATH_PERSISIONTENTDATA;
            }
        }
    }

    /// <summary>Writes every IO log to "&lt;data folder&gt;/&lt;name&gt;.txt", the data folder as it was when
    /// the log opened. A name that could leave the folder is refused with an error and nothing is
    /// written for it.</summary>
    public void saveIOLog()
    {
        (string Name, string Text, string Folder)[] logs;
        lock (_ioLogLock) logs = dic_ioLog.Select(log => (log.Key, log.Value, ioLogFolders.GetValueOrDefault(log.Key, ""))).ToArray();
        foreach (var (name, text, folder) in logs)
        {
            if (text == null) continue;
            if (!IsSafeFileName(name))
            {
                LogError("LogIO Error: refused file name \"" + name + "\"", 2);
                continue;
            }
            try
            {
                var path = folder + "/" + name + ".txt";
                var content = new StringBuilder();
                using (var reader = new StringReader(text))
                {
                    for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
                        content.Append(line).Append('\n');
                }
                File.WriteAllText(path, content.ToString(), new UTF8Encoding(false));
            }
            catch (Exception e)
            {
                LogError("LogIO Error:" + e.Message, 2);
            }
        }
    }

    /// <summary>A plain file name: not empty, no separators, no "..", no ":" and no control character.</summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in name)
        {
            if (c == '/' || c == '\\' || c == ':' || char.IsControl(c)) return false;
        }
        return true;
    }
}
