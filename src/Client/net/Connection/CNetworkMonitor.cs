using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Client.Core;
using Client.Script;

namespace Client.Net;

/// <summary>
/// Owns every connection to the game servers and the network thread that serves them. Scripts ask
/// for connects, closes and sends; the thread polls every socket with a zero time-out, confirms
/// connects, flushes sends, receives, cuts messages and hands them to the scripts, and keeps each
/// connection alive with heartbeats. With MERGE_THREAD off the thread also runs the network Lua
/// state and its call queue; with it on, messages and reports go to the main thread.
/// </summary>
public sealed partial class CNetworkMonitor : INetworkMonitor
{
    public const uint MAGIC_NUM = CPacketFraming.MAGIC_NUM;
    public const string Execute_init = "Execute_init";
    public const string Execute_protocol = "Execute_protocol";
    public const string Execute_eventDispatch = "Execute_eventDispatch";
    public const int RECEIVE_SIZE = 10240;
    public const int IDLE_SLEEP_MS = 50;
    public const string SETTINGS_SECTION = "connect_setttings";

    private Thread? m_Thread;
    private readonly List<_socket_struct> m_lstSockets = new();
    private readonly List<SendCommandBuffer> m_lstSendCommandBuffer = new();
    private volatile bool m_bRunflag;
    private CFunctionLoop? _Loop;
    private CTime? _timer;
    private string m_LuaScriptName = "";
    private bool m_isInitLua;
    private EVENT_VOID? initLua_callback;
    private readonly CPacketFraming _framing;
    private readonly int _maxPendingSends;
    private bool _merged;
    private readonly List<CSocket> readsocks = new();
    private readonly List<CSocket> writesocks = new();
    private readonly List<CSocket> errsocks = new();
    private readonly List<CSocket> delsocks = new();
    private readonly byte[] tmp_buffer = new byte[RECEIVE_SIZE];
    private CSocket? currentsock;
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();

    /// <summary>The network Lua state's holder (none with MERGE_THREAD on); scripts may replace it.
    /// Made on the starting thread and handed over to the network thread, which alone enters it.</summary>
    public CLuaBase? LuaNet { get; set; }

    private static long s_timeclick;
    private static volatile int s_heartbeat_rate = 20000;
    private static volatile int s_heartbeat_protocol = 0x70000001;

    /// <summary>Passes of the network loop since the last start.</summary>
    public static long timeclick
    {
        get => Interlocked.Read(ref s_timeclick);
        set => Interlocked.Exchange(ref s_timeclick, value);
    }

    /// <summary>Milliseconds without a send before a heartbeat goes out; 0 turns heartbeats off.</summary>
    public static int heartbeat_rate
    {
        get => s_heartbeat_rate;
        set => s_heartbeat_rate = value;
    }

    public static int heartbeat_protocol
    {
        get => s_heartbeat_protocol;
        set => s_heartbeat_protocol = value;
    }

    /// <summary>
    /// Posts a call to the main thread (the main work flow's delegate queue). With MERGE_THREAD on,
    /// reports that arise on the network thread go through it so scripts run on one thread only.
    /// </summary>
    public static Action<EVENT_VOID>? MainDelegateCall { get; set; }

    public CNetworkMonitor()
    {
        var settings = ReadSettings();
        _framing = new CPacketFraming(settings.CheckSeed, settings.MaxMessageSize);
        _framing.Log = line => DebugConsole.Log(line);
        _maxPendingSends = settings.MaxPendingSends;
        CSocket.DefaultConnectTimeoutSecs = settings.ConnectTimeoutSecs;
        CSocket.ErrorLog = line => DebugConsole.LogError(line);
        ScriptServices.NetworkMonitor = this;
    }

    public static CNetworkMonitor getInstance() => CSingleton<CNetworkMonitor>.getInstance();

    /// <summary>The framing of this monitor: serial counter, byte count, cap.</summary>
    public CPacketFraming Framing => _framing;

    public bool IsRunning => m_bRunflag;

    /// <summary>Whether the network thread is still alive (it may outlive the run flag by one pass).</summary>
    public bool IsThreadAlive => m_Thread?.IsAlive == true;

    /// <summary>Connections in the list; a hint for tools and tests.</summary>
    public int SocketCount
    {
        get { lock (m_lstSockets) return m_lstSockets.Count; }
    }

    /// <summary>Sends waiting for their connection.</summary>
    public int PendingSendCount
    {
        get { lock (m_lstSendCommandBuffer) return m_lstSendCommandBuffer.Count; }
    }

    /// <summary>The settings of section "connect_setttings", with their defaults.</summary>
    public static CNetSettings ReadSettings()
    {
        var defaults = CNetSettings.Default;
        try
        {
            var ini = GlobalPath.Settings;
            int cap = ini.getInt(SETTINGS_SECTION, "MAX_MESSAGE_SIZE", defaults.MaxMessageSize);
            int timeout = ini.getInt(SETTINGS_SECTION, "CONNECT_TIMEOUT", defaults.ConnectTimeoutSecs);
            string seed = ini.getString(SETTINGS_SECTION, "PACKET_CHECK_SEED", CNetSettings.DEFAULT_CHECK_SEED);
            return new CNetSettings
            {
                MaxMessageSize = cap > 0 ? Math.Min(cap, Array.MaxLength / 2) : defaults.MaxMessageSize,
                ConnectTimeoutSecs = timeout > 0 ? timeout : defaults.ConnectTimeoutSecs,
                CheckSeed = CNetSettings.ParseSeed(seed),
            };
        }
        catch (FormatException e)
        {
            DebugConsole.LogError("network settings: " + e.Message + "; the defaults hold");
            return defaults;
        }
    }

    // ---- life of the monitor ---------------------------------------------------------------

    /// <summary>
    /// MERGE_THREAD off: the call queue, then the network state (made here, with its wrappers), which
    /// is handed over to the network thread; the thread starts it with <paramref name="LuaFileName"/>
    /// (the script's text) before its first pass.
    /// </summary>
    public void start(string LuaFileName, EVENT_VOID? callback)
    {
        if (!ReadyToStart()) return;
        _merged = false;
        m_isInitLua = false;
        _Loop = new CFunctionLoop();
        _Loop.Init(NowSeconds());
        var lua = new CLuaBase();
        lua.Init(false, false);
        LuaNet = lua;
        RegistWrapModule(null, "CNetworkMonitorWrap");
        RegistWrapModule(null, "CApkVersionWrap");
        m_LuaScriptName = LuaFileName ?? "";
        initLua_callback = callback;
        var thread = MakeThread();
        lua.GetLuaState()!.HandOver(thread);
        StartThread(thread);
        // The event clock of the network state, ticked by the thread in every pass.
        _timer = CTime.getInstance();
        CTime.Start();
    }

    /// <summary>MERGE_THREAD on: the thread alone, no network state, no call queue.</summary>
    public void startMergeThread()
    {
        if (!ReadyToStart()) return;
        _merged = true;
        StartThread(MakeThread());
    }

    /// <summary>
    /// A start while the thread runs is refused; after a stop the old thread is given a short while
    /// to end its pass, so two threads never serve one monitor.
    /// </summary>
    private bool ReadyToStart()
    {
        if (m_bRunflag)
        {
            DebugConsole.LogError("network monitor: start refused, the network thread is already running");
            return false;
        }
        var old = m_Thread;
        if (old == null || !old.IsAlive) return true;
        if (old != Thread.CurrentThread && old.Join(TimeSpan.FromSeconds(2))) return true;
        DebugConsole.LogError("network monitor: start refused, the stopped network thread has not ended yet");
        return false;
    }

    private Thread MakeThread() => new(_thread_run_receivedata) { IsBackground = true, Name = "network" };

    private void StartThread(Thread thread)
    {
        ScriptServices.NetworkMonitor = this;
        m_bRunflag = true;
        timeclick = 0;
        m_Thread = thread;
        thread.Start();
    }

    /// <summary>Registers a generated wrapper module into the network state (null module: global).
    /// A wrapper that is not there is logged; the state goes on without it.</summary>
    public void RegistWrapModule(string? strModuleName, string strName)
    {
        try
        {
            LuaNet?.RegisterWrapModule(strModuleName, strName);
        }
        catch (Exception e)
        {
            DebugConsole.LogError("RegistWrapModule " + strName + ": " + e.Message);
        }
    }

    /// <summary>The thread ends at the end of its pass, closing every connection.</summary>
    public void stop() => m_bRunflag = false;

    /// <summary>
    /// Stops the thread by its flag, closes every connection without reports, frees the singleton and
    /// waits for the thread a short while (not when called from the thread itself).
    /// </summary>
    public void release()
    {
        m_bRunflag = false;
        if (!_merged) _Loop?.Clear();
        clearSocketConnect(false);
        CSingleton<CNetworkMonitor>.freeInstance();
        if (ReferenceEquals(ScriptServices.NetworkMonitor, this)) ScriptServices.NetworkMonitor = null;
        var thread = m_Thread;
        if (thread != null && thread != Thread.CurrentThread && !thread.Join(TimeSpan.FromSeconds(2)))
            DebugConsole.LogWarn("network thread did not end within 2 s");
        // The event clock that start took goes too: its timers belong to the network state just
        // freed and would otherwise fire into the state of the next start.
        _timer?.Release();
        _timer = null;
    }

    public void TimerCallBack(object? State) => DebugConsole.Log("call back in thread");
}
