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
public sealed class CNetworkMonitor : INetworkMonitor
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

    // ---- connections and sends -------------------------------------------------------------

    public bool addSocketConnect(string strIP, int nPort, EVENT_ELEMENT? callback) =>
        addSocketConnect(strIP, nPort, callback, 0);

    /// <summary>
    /// Opens a connection without blocking: the socket is listed at once and the network thread
    /// reports "success" or the failure later. <paramref name="timeout"/> is in seconds; 0 or less
    /// takes the default from the settings.
    /// </summary>
    public bool addSocketConnect(string strIP, int nPort, EVENT_ELEMENT? callback, int timeout)
    {
        strIP ??= "";
        ParseIPType(strIP, nPort.ToString(CultureInfo.InvariantCulture), out string host, out AddressFamily family);
        CSocket socket;
        try
        {
            socket = new CSocket(family, SocketType.Stream, ProtocolType.Tcp);
        }
        catch (SocketException e)
        {
            DebugConsole.LogError("Connect Exception:" + e.Message);
            Report(callback, new ConnectState("fail", strIP, nPort, SOCKET_ERRORCODE.CONNECT_FAILED));
            return false;
        }
        DebugConsole.Log("connectIP: " + host);
        DebugConsole.Log("connectPort: " + nPort.ToString(CultureInfo.InvariantCulture));
        var entry = new _socket_struct { socket = socket, address = strIP, port = nPort, servertype = 1, callback = callback };
        try
        {
            if (!socket.ConnectOnNonBlock(host, nPort, timeout))
            {
                DebugConsole.LogError("socket error:" + socket.ErrMessage);
                // An empty host leaves the socket unused; close it so the thread drops the entry.
                if (socket.state == SOCKET_STATE.INVALID) socket.CloseAll();
                Report(callback, new ConnectState("fail", strIP, nPort, SOCKET_ERRORCODE.CONNECT_FAILED));
            }
        }
        catch (Exception e)
        {
            DebugConsole.LogError("Connect Exception:" + e.Message);
            DebugConsole.LogError("socket error:" + socket.ErrMessage);
            socket.CloseAll();
            Report(callback, new ConnectState("fail", strIP, nPort, SOCKET_ERRORCODE.CONNECT_FAILED));
            return false;
        }
        DebugConsole.Log("connect to " + host + ":" + nPort.ToString(CultureInfo.InvariantCulture) + " waiting");
        lock (m_lstSockets) m_lstSockets.Add(entry);
        return true;
    }

    public void closeSocketConnect(string strIP, int nPort) => closeSocketConnect(strIP, nPort, false);

    /// <summary>Closes the first connection of this address text and port; the report, if any, comes
    /// after the socket list's lock is released, so the callback may connect or close again.</summary>
    public void closeSocketConnect(string strIP, int nPort, bool needCallback)
    {
        EVENT_ELEMENT? callback = null;
        lock (m_lstSockets)
        {
            foreach (var entry in m_lstSockets)
            {
                if (entry.port != nPort || entry.address != strIP) continue;
                entry.socket?.CloseAll();
                if (needCallback) callback = entry.callback;
                break;
            }
        }
        Report(callback, new ConnectState("fail", strIP, nPort, SOCKET_ERRORCODE.CONNECT_FAILED));
    }

    /// <summary>Closes and forgets every connection; reports, if asked, come after the lock is released.</summary>
    public void clearSocketConnect(bool needCallback)
    {
        List<(EVENT_ELEMENT callback, ConnectState report)>? reports = null;
        lock (m_lstSockets)
        {
            foreach (var entry in m_lstSockets)
            {
                entry.socket?.CloseAll();
                if (needCallback && entry.callback != null)
                    (reports ??= []).Add((entry.callback,
                        new ConnectState("fail", entry.address, entry.port, SOCKET_ERRORCODE.CONNECT_RESET)));
            }
            m_lstSockets.Clear();
        }
        if (reports == null) return;
        foreach (var (callback, report) in reports) Report(callback, report);
    }

    /// <summary>
    /// Frames and queues a message on the open connection of this address text and port, or keeps it
    /// for when that connection opens (at most the setting's count, the oldest dropped first).
    /// </summary>
    public void sendTo(string strIP, int nPort, int Protocol, byte[] bData)
    {
        var socket = getSocketByAddr(strIP, nPort);
        if (socket != null)
        {
            sendTo(socket, Protocol, bData);
            return;
        }
        lock (m_lstSendCommandBuffer)
        {
            if (m_lstSendCommandBuffer.Count >= _maxPendingSends)
            {
                var oldest = m_lstSendCommandBuffer[0];
                m_lstSendCommandBuffer.RemoveAt(0);
                DebugConsole.LogWarn("pending sends full: dropped the oldest, protocol " +
                    oldest.protocol.ToString(CultureInfo.InvariantCulture) + " to " + oldest.ip + ":" +
                    oldest.port.ToString(CultureInfo.InvariantCulture));
            }
            m_lstSendCommandBuffer.Add(new SendCommandBuffer(strIP, nPort, Protocol, bData ?? []));
        }
        DebugConsole.WriteEngineLog("Send Buffer : " + strIP + " | " + nPort.ToString(CultureInfo.InvariantCulture) + " | " +
            Protocol.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Frames one message onto a socket's send buffer; all its packets under one hold of the socket's lock.</summary>
    public void sendTo(CSocket? serversock, int Protocol, byte[]? bData)
    {
        if (serversock == null || bData == null) return;
        lock (serversock) _framing.Frame(serversock.writebuffer, Protocol, bData);
    }

    public void clear_sendCommandBuffer()
    {
        lock (m_lstSendCommandBuffer) m_lstSendCommandBuffer.Clear();
    }

    public byte[] _get_checksum(byte[]? Data) => _framing.GetChecksum(Data);

    public bool next(CBytesBuffer buff, CDataPackage dPackage) => _framing.Next(buff, dPackage);

    public CSocket? getSocketByAddr(string strIP, int nPort)
    {
        lock (m_lstSockets)
        {
            foreach (var entry in m_lstSockets)
                if (entry.port == nPort && entry.address == strIP && entry.socket?.state == SOCKET_STATE.OPENED)
                    return entry.socket;
        }
        return null;
    }

    public _socket_struct? getStructBySocket(CSocket socket)
    {
        lock (m_lstSockets)
        {
            foreach (var entry in m_lstSockets)
                if (entry.socket == socket) return entry;
        }
        return null;
    }

    /// <summary>Drops the socket's entry, closes it and reports <paramref name="Message"/> with its code.</summary>
    public void CloseSocket(CSocket socket, string? Message)
    {
        _socket_struct? found = null;
        lock (m_lstSockets)
        {
            int index = m_lstSockets.FindIndex(e => e.socket == socket);
            if (index >= 0)
            {
                found = m_lstSockets[index];
                m_lstSockets.RemoveAt(index);
            }
        }
        if (found == null) return;
        socket.CloseAll();
        if (found.callback != null)
            Report(found.callback, new ConnectState(Message, found.address, found.port, socket.errcode));
    }

    /// <summary>"host&amp;&amp;ipv6" selects IPv6 to the host alone; any other text is used as it is over IPv4.</summary>
    public void ParseIPType(string serverIp, string serverPorts, out string newServerIp, out AddressFamily mIPType)
    {
        newServerIp = serverIp;
        mIPType = AddressFamily.InterNetwork;
        try
        {
            var pieces = getIPAddress(serverIp, serverPorts).Split("&&");
            if (pieces.Length > 1 && pieces[1] == "ipv6")
            {
                mIPType = AddressFamily.InterNetworkV6;
                newServerIp = pieces[0];
            }
        }
        catch (Exception e)
        {
            DebugConsole.LogError("ParseIPType error:" + e.Message);
            newServerIp = serverIp;
            mIPType = AddressFamily.InterNetwork;
        }
    }

    public static string getIPAddress(string mHost, string mPort)
    {
        string text = mHost + "&&ipv4";
        DebugConsole.Log("getIpAdress network ip -> " + text);
        return text;
    }

    // ---- dispatch to the scripts -------------------------------------------------------------

    /// <summary>Starts the network state once, on the network thread.</summary>
    public void initLuaScript(string strScript)
    {
        if (m_isInitLua) return;
        try
        {
            var callback = initLua_callback;
            initLua_callback = null;
            callback?.Invoke();
            var lua = LuaNet;
            var state = lua?.GetLuaState();
            if (lua != null && state != null)
            {
                CLuaNetwork.RegisterProtocolTables(state);
                DebugConsole.Mark_Duration("Load Net Lua Start---------->>>>>>>" + strScript);
                lua.Start(strScript, "CNetWorkMonitor");
                DebugConsole.LogError("Load Net Lua End---------------------------------------------------------->>>>>>>");
                CHttpHelper.SendInformationPoint("17");
                lua.SyncCallLua(Execute_init, "", null, 0, false);
                CHttpHelper.SendInformationPoint("17.1");
                lua.AddCallFunc(Execute_protocol);
                lua.AddCallFunc(Execute_eventDispatch);
            }
        }
        catch (Exception e)
        {
            CHttpHelper.SendInformationPoint("17.2", "0", e.Message);
            DebugConsole.LogError(e.Message + "\n" + e.StackTrace);
        }
        m_isInitLua = true;
    }

    /// <summary>
    /// Hands one received message on: to the main thread's queue with MERGE_THREAD on, else to
    /// "Execute_protocol" of the network state, with the payload lent for the call.
    /// </summary>
    public void execute(CDataPackage? dPackage)
    {
        if (dPackage == null) return;
        uint protocol = dPackage.servantname & 0x7FFFFFFF;
        if (_merged)
        {
            CBytesBufferPool.getInstance().AddReceiveBuffer(protocol, dPackage.buffer);
            return;
        }
        var lua = LuaNet;
        if (lua == null) return;
        CLuaGlobalBufferFilter.push(dPackage.buffer);
        try
        {
            lua.SyncCallLuaProtocol(Execute_protocol, protocol, CLuaGlobalBufferFilter.getTopValue(), 0, true);
        }
        finally
        {
            // Taken back even when the script fails, so the next message gets a clean stack.
            CLuaGlobalBufferFilter.pop();
        }
    }

    public void callLuaFunc(string strEventID, object? oParams, int eventType)
    {
        var loop = _Loop;
        if (!m_bRunflag || loop == null)
        {
            DebugConsole.LogWarn("Thread not run");
            return;
        }
        loop.AddFunction(executeLuaCall, new LuaCall(strEventID, oParams, eventType));
    }

    public void executeLuaCall(object? Param)
    {
        if (Param is not LuaCall call) return;
        LuaNet?.SyncCallLua(Execute_eventDispatch, call.strEventID, call.oParams, call.eventType, true);
    }

    public void callEvnetDispatch(string strFuncID, object? tParam)
    {
        var lua = LuaNet;
        if (lua == null)
        {
            DebugConsole.Log("you must start the LuaMian first");
            return;
        }
        lua.SyncCallLua(strFuncID, strFuncID, tParam, 0, true);
    }

    /// <summary>Runs <paramref name="event_call"/> on the network thread at its next pass.</summary>
    public void AddDelegateCall(EVENT_VOID? event_call)
    {
        if (event_call == null) return;
        var loop = _Loop;
        if (loop == null)
        {
            DebugConsole.LogWarn("Thread not run");
            return;
        }
        loop.AddFunction(_ => event_call(), null);
    }

    public void clearLuaCall()
    {
        if (!_merged) _Loop?.Clear();
    }

    /// <summary>
    /// Calls a connection callback. With MERGE_THREAD on the callbacks belong to the main state, so a
    /// report that arises on the network thread is posted to the main thread.
    /// </summary>
    private void Report(EVENT_ELEMENT? callback, ConnectState report)
    {
        if (callback == null) return;
        var post = MainDelegateCall;
        if (_merged && post != null && Thread.CurrentThread == m_Thread)
        {
            post(() => InvokeReport(callback, report));
            return;
        }
        InvokeReport(callback, report);
    }

    private static void InvokeReport(EVENT_ELEMENT callback, ConnectState report)
    {
        try
        {
            callback(report);
        }
        catch (Exception e)
        {
            DebugConsole.LogError("connection report failed: " + e.Message + "\n" + e.StackTrace);
        }
    }

    // ---- the network thread ------------------------------------------------------------------

    private static float NowSeconds() => (float)s_clock.Elapsed.TotalSeconds;

    private void _thread_run_receivedata()
    {
        if (!_merged && m_LuaScriptName.Length > 0) initLuaScript(m_LuaScriptName);
        else if (!_merged) TellStartWithoutScript();
        bool busy = false;
        while (m_bRunflag)
        {
            try
            {
                busy = Pass(busy);
            }
            catch (SocketException e)
            {
                DebugConsole.LogError("SocketException : " + e.ErrorCode.ToString(CultureInfo.InvariantCulture) + " : " + e.Message);
                DebugConsole.LogError(e.StackTrace ?? "");
                var socket = currentsock;
                if (socket != null) CloseSocket(socket, e.Message);
                busy = false;
            }
            catch (Exception e)
            {
                DebugConsole.LogError("NetThread Exception:" + e.Message);
                DebugConsole.LogError(e.StackTrace ?? "");
                busy = false;
            }
            currentsock = null;
        }
        clearSocketConnect(false);
        ReleaseNetworkState();
    }

    /// <summary>No network start script (the loader has reported it): the state runs nothing, but the
    /// start callback is still called once, since the main work's start stages wait for it.</summary>
    private void TellStartWithoutScript()
    {
        DebugConsole.LogWarn("network monitor: the network start script is empty; the network state runs none");
        var callback = initLua_callback;
        initLua_callback = null;
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            DebugConsole.LogError(e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>Frees the network state on the thread that owns it, as the thread ends.</summary>
    private void ReleaseNetworkState()
    {
        var lua = LuaNet;
        if (lua?.GetLuaState() is not { } state || !state.IsOwnerThread) return;
        try
        {
            lua.Release();
        }
        catch (Exception e)
        {
            DebugConsole.LogError("releasing the network state: " + e.Message);
        }
    }

    /// <summary>One pass of the loop; returns whether the next pass should skip its sleep. The pass's
    /// socket lists are emptied as it ends, so a socket closed in it is held by nothing.</summary>
    private bool Pass(bool busy)
    {
        try
        {
            return PassOnce(busy);
        }
        finally
        {
            readsocks.Clear();
            writesocks.Clear();
            errsocks.Clear();
            currentsock = null;
        }
    }

    private bool PassOnce(bool busy)
    {
        if (!busy) Thread.Sleep(IDLE_SLEEP_MS);
        long ticks = Interlocked.Increment(ref s_timeclick);
        DebugConsole.setThreadTick(ticks);
        if (!_merged)
        {
            _timer?.update();
            _Loop?.Update(NowSeconds(), false);
            // The network state's own queue and the work other threads posted to it (reports, releases).
            var lua = LuaNet;
            lua?.Update();
            lua?.FixedUpdate();
        }

        foreach (var socket in delsocks) CloseSocket(socket, socket.ErrMessage);
        delsocks.Clear();

        lock (m_lstSockets)
        {
            if (m_lstSockets.Count == 0) return false;
            readsocks.Clear();
            writesocks.Clear();
            errsocks.Clear();
            foreach (var entry in m_lstSockets)
            {
                var socket = entry.socket;
                if (socket == null) continue;
                switch (socket.state)
                {
                    case SOCKET_STATE.CLOSED:
                        delsocks.Add(socket);
                        break;
                    case SOCKET_STATE.WAITING:
                        if (socket.isTimeOut()) delsocks.Add(socket);
                        else if (socket.AdvanceResolve()) { }
                        else if (socket.state == SOCKET_STATE.CLOSED) delsocks.Add(socket);
                        else { writesocks.Add(socket); errsocks.Add(socket); }
                        break;
                    case SOCKET_STATE.OPENED:
                        readsocks.Add(socket);
                        lock (socket)
                            if (socket.writebuffer.DataSize > 0) writesocks.Add(socket);
                        FlushPending();
                        break;
                }
            }
        }
        if (readsocks.Count == 0 && writesocks.Count == 0) return false;

        Socket.Select(readsocks.Count > 0 ? readsocks : null, writesocks.Count > 0 ? writesocks : null,
            errsocks.Count > 0 ? errsocks : null, 0);

        foreach (var socket in errsocks)
        {
            DebugConsole.LogError("getErrorSocket: " + socket.IP + " | " + socket.Port.ToString(CultureInfo.InvariantCulture));
            socket.isConnected();
            CloseSocket(socket, socket.ErrMessage);
        }

        busy = false;
        foreach (var socket in readsocks)
        {
            if (socket.state != SOCKET_STATE.OPENED) continue;
            currentsock = socket;
            int count = socket.Receive(tmp_buffer, 0, RECEIVE_SIZE, SocketFlags.None, out SocketError error);
            if (error == SocketError.WouldBlock) continue;
            if (error != SocketError.Success) throw new SocketException((int)error);
            if (count < 1)
            {
                CloseSocket(socket, "close connection");
                continue;
            }
            socket.buffer.write(tmp_buffer, count, 0);
            if (!CutMessages(socket)) continue;
            busy = true;
        }

        foreach (var socket in writesocks)
        {
            currentsock = socket;
            if (socket.state == SOCKET_STATE.WAITING)
            {
                if (socket.isConnected() != SOCKET_STATE.OPENED) continue;
                // What waited for this connection goes out before anything its report's callback sends.
                lock (m_lstSockets) FlushPending();
                var entry = getStructBySocket(socket);
                if (entry?.callback != null)
                    Report(entry.callback, new ConnectState("success", entry.address, entry.port, SOCKET_ERRORCODE.OK));
            }
            if (socket.state != SOCKET_STATE.OPENED) continue;
            lock (socket)
            {
                if (socket.writebuffer.DataSize == 0) continue;
                socket.SendPending();
                if (socket.writebuffer.DataSize > 0) busy = true;
                socket.resetHeartbeat();
            }
        }

        int rate = heartbeat_rate;
        lock (m_lstSockets)
        {
            foreach (var entry in m_lstSockets)
            {
                var socket = entry.socket;
                if (socket == null || socket.state != SOCKET_STATE.OPENED || !socket.checkHeartbeat(rate)) continue;
                currentsock = socket;
                lock (socket)
                {
                    _framing.Frame(socket.writebuffer, heartbeat_protocol, ReadOnlySpan<byte>.Empty);
                    socket.SendPending();
                }
            }
        }
        currentsock = null;
        return busy;
    }

    /// <summary>
    /// Cuts and hands on every whole message of a socket. A script error is logged and the next
    /// message goes on; a message past the cap closes the connection. False when the socket closed.
    /// </summary>
    private bool CutMessages(CSocket socket)
    {
        while (true)
        {
            bool cut;
            try
            {
                cut = _framing.Next(socket.buffer, socket.dataPackage);
            }
            catch (InvalidDataException e)
            {
                DebugConsole.LogError("closing " + socket.IP + ":" + socket.Port.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
                CloseSocket(socket, e.Message);
                return false;
            }
            if (!cut) return true;
            try
            {
                execute(socket.dataPackage);
            }
            catch (Exception e) when (e is not SocketException)
            {
                DebugConsole.LogError("NetThread Exception:" + e.Message);
                DebugConsole.LogError(e.StackTrace ?? "");
            }
        }
    }

    /// <summary>Frames the waiting sends whose connection is now open, in order. Socket list lock held.</summary>
    private void FlushPending()
    {
        lock (m_lstSendCommandBuffer)
        {
            for (int i = 0; i < m_lstSendCommandBuffer.Count;)
            {
                var pending = m_lstSendCommandBuffer[i];
                var socket = getSocketByAddr(pending.ip, pending.port);
                if (socket == null)
                {
                    i++;
                    continue;
                }
                sendTo(socket, pending.protocol, pending.buffer);
                m_lstSendCommandBuffer.RemoveAt(i);
            }
        }
    }
}
