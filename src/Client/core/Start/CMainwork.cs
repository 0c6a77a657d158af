using System.Collections;
using System.Globalization;
using Client.Net;
using Client.Platform;
using Client.Script;
using Client.Update;
using Client.World;
using Tavra;

namespace Client.Core;

/// <summary>
/// The root of the running game, made when the start-up finishes. It reads the two start scripts
/// and brings up the platform bridge, the UI manager, the message bus, the resource modules, the
/// resource front end, the network monitor and both Lua states, one stage a frame; then it pumps
/// the message bus, the main timer and the UI manager each frame, the movement recorder (and, with
/// MERGE_THREAD on, the received packets) each fixed step. It releases everything on quit and can
/// take the game back to the start screen.
/// </summary>
public class CMainwork : Component, IMainWork, IThreadCallPoster, IGameRestart
{
    public const string ObjectName = "CMainwork";
    public const string NetStartScript = "VeskoNetStart.lua";
    public const string MainStartScript = "VeskoMainStart.lua";
    public const int DefaultHeartbeatRate = 15000;
    public const int TargetFrameRate = 45;

    public string LuaNetTxt = "";
    public string LuaMainTxt = "";
    public CNetworkMonitor? m_networkMonitor;
    public IWorkService? m_uIManager;
    public IWorkService? m_resourceManager;
    public CLuaMain? m_luaMain;
    public CMessageTranslator? m_messageTranslator;
    public CLuaMessageDispatch? m_luaMsgTranslator;
    public CHttpHelper? m_httpHelper;
    public IWorkService? m_playerStep;
    public SDKEnter? m_sdkEnter;
    public CTimer? m_mainTimer;
    private CBytesBufferPool? _bytesBufferPool;
    private CTime? _ctime;
    private int _msgCount = 25;
    private readonly Dictionary<string, IWorkService> _modules = new(StringComparer.Ordinal);

    private static CMainwork? _instance;
    public static volatile bool _initFinish;
    public static volatile bool m_finish_init_mian_lua;
    public static bool m_eanble_flag;
    public static int _TickCount;

    /// <summary>The one main work object: made under the root object when there is none.</summary>
    public static CMainwork getInstance()
    {
        if (_instance.IsAlive()) return _instance!;
        var obj = new SceneObject(ObjectName);
        CRoot.AddChild(obj);
        _instance = obj.Add<CMainwork>();
        return _instance;
    }

    /// <summary>The main work object when there is one (nothing is made).</summary>
    public static CMainwork? Current => _instance.IsAlive() ? _instance : null;

    public CLuaMain? LuaMain => m_luaMain;

    IBaseLua? IMainWork.MainLua => m_luaMain;

    public int msgCount
    {
        get => _msgCount;
        set => _msgCount = value;
    }

    /// <summary>The UTC time now minus the start of the current local day, in milliseconds.</summary>
    public static double getSystemTimes
    {
        get
        {
            var utc = Time.UtcNow;
            var localMidnight = Time.Now.Date;
            var midnightUtc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(localMidnight, DateTimeKind.Unspecified), Time.TimeZone);
            return (utc - midnightUtc).TotalMilliseconds;
        }
    }

    /// <summary>A service the module stage made, by name (null when its subsystem registered none).</summary>
    public IWorkService? Module(string name) => _modules.GetValueOrDefault(name);

    // ---- creation ---------------------------------------------------------------------

    protected override void Awake()
    {
        GlobalPath.InitLuaSearchPath();
        m_luaMain = Owner.Get<CLuaMain>();
        if (!m_luaMain.IsAlive())
        {
            m_luaMain = Owner.Add<CLuaMain>();
            m_luaMain.InitData();
        }
        FrameDriver.TargetFrameRate = TargetFrameRate;
        if (!_instance.IsAlive()) _instance = this;
        ScriptServices.MainWork = this;
        CNetworkMonitor.MainDelegateCall = AddMainDelegateCall;
        CHttpHelper.MainThreadCalls = this;
        Console.WriteLine("CMainThread Awake");
    }

    protected override void Start() => StartRoutine(onStart());

    /// <summary>The start stages, one a frame (stage 5 again each frame until the network side
    /// has called back).</summary>
    private IEnumerator onStart()
    {
        // Stage 0: the start scripts.
        if (GlobalConfigure.MERGE_THREAD) _bytesBufferPool = CBytesBufferPool.getInstance();
        CHttpHelper.SendInformationPoint("14");
        var loader = LuaFileUtils.Instance;
        LuaNetTxt = loader.ReadFileString(NetStartScript) ?? "";
        LuaMainTxt = loader.ReadFileString(MainStartScript) ?? "";
        CHttpHelper.SendInformationPoint("14.2");
        m_eanble_flag = true;
        DebugConsole.getInstance().active_gc_log(true);
        yield return null;

        // Stage 1: the bridge, the UI manager and the message bus.
        _TickCount = Time.TickCount;
        m_sdkEnter = SDKEnter.getInstance();
        m_uIManager = MainWorkServices.Create(MainWorkServices.UIManager);
        m_uIManager?.init();
        m_luaMsgTranslator = CLuaMessageDispatch.getInstance();
        m_messageTranslator = CMessageTranslator.getInstance();
        m_messageTranslator.createLuaMsgDispatcher(m_luaMsgTranslator);
        m_messageTranslator.createUIEventDispatcher(m_uIManager as IUIEventTranslator);
        m_httpHelper = CHttpHelper.getInstance();
        m_playerStep = MainWorkServices.Create(MainWorkServices.PlayerStep);
        m_mainTimer = CTimer.getInstance();
        yield return null;

        // Stage 2: the resource modules.
        _TickCount = Time.TickCount;
        initModular();
        yield return null;

        // Stage 3: the resource front end.
        CHttpHelper.SendInformationPoint("15");
        _TickCount = Time.TickCount;
        m_resourceManager = MainWorkServices.Create(MainWorkServices.ResourceManager);
        yield return null;

        // Stage 4: the network monitor and both Lua states.
        CHttpHelper.SendInformationPoint("16");
        _TickCount = Time.TickCount;
        m_networkMonitor = CNetworkMonitor.getInstance();
        m_luaMain?.StartLuaMain(LuaMainTxt, "");
        if (!GlobalConfigure.MERGE_THREAD)
        {
            m_networkMonitor.start(LuaNetTxt, init_main_lua);
        }
        else
        {
            m_networkMonitor.startMergeThread();
            init_main_lua();
        }

        // Stage 5: "Execute_init" once the network side has called back.
        while (!m_finish_init_mian_lua) yield return null;
        DebugConsole.Mark_Duration("Start Main Lua Event Start---------->>>>>>>");
        m_luaMain?.CallExecuteInit();
        yield return null;

        // Stage 6: the heartbeat rate.
        CNetworkMonitor.heartbeat_rate = ReadHeartbeatRate();

        // Stage 7: the game has started.
        m_messageTranslator?.passToMainDirect("MAIN_START", "");
        DebugConsole.Mark_Duration("Start Main Lua Event End---------->>>>>>>");
        if (GlobalConfigure.MERGE_THREAD)
        {
            _initFinish = true;
            _ctime = CTime.getInstance();
            // The run time counts from here, as the network thread's clock counts from its start.
            CTime.Start();
        }
    }

    private void initModular()
    {
        var moduleManager = MainWorkServices.Create(MainWorkServices.ModuleManager);
        if (moduleManager != null)
        {
            _modules[MainWorkServices.ModuleManager] = moduleManager;
            moduleManager.init();
        }
        foreach (var name in MainWorkServices.ModuleOrder)
        {
            switch (name)
            {
                case "CTimer": CTimer.getInstance(); break;
                case "CTimeScale": CTimeScale.getInstance(); break;
                default:
                    if (MainWorkServices.Create(name) is { } service) _modules[name] = service;
                    break;
            }
        }
    }

    // The network thread (or, merged, stage 4 itself) tells that the main script may start.
    private void init_main_lua()
    {
        DebugConsole.Mark_Duration("Load Main Lua Start---------->>>>>>>");
        DebugConsole.Mark_Duration("Load Main Lua End---------->>>>>>>");
        CHttpHelper.SendInformationPoint("18");
        m_finish_init_mian_lua = true;
    }

    // A rate that is not a whole number would turn the heartbeat off (0): the default is used
    // instead, with a warning.
    private static int ReadHeartbeatRate()
    {
        var text = GlobalPath.Settings.getString("connect_setttings", "HEART_BEAT_SEND_RATE", "");
        if (text.Length == 0) return DefaultHeartbeatRate;
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var rate)) return rate;
        DebugConsole.LogWarn("HEART_BEAT_SEND_RATE is not a whole number (" + text + "); using " +
            DefaultHeartbeatRate.ToString(CultureInfo.InvariantCulture));
        return DefaultHeartbeatRate;
    }

    // ---- per frame and per fixed step ---------------------------------------------------

    protected override void OnFrame()
    {
        if (!m_eanble_flag) return;
        m_luaMsgTranslator?.onUpdate();
        m_mainTimer?.onUpdate();
        m_uIManager?.onUpdate();
    }

    protected override void OnFixedStep()
    {
        m_playerStep?.onUpdate();
        if (!GlobalConfigure.MERGE_THREAD) return;
        if (_initFinish && m_luaMain != null) (_bytesBufferPool ?? CBytesBufferPool.getInstance()).Feed(m_luaMain, "Execute_protocol");
        _ctime?.update();
    }

    protected override void OnLateFrame() => m_uIManager?.onLateUpdate();

    protected override void OnAppPause(bool paused)
    {
        SystemCollect();
        AssetBundle.FreeUnusedAssets();
    }

    protected override void OnAppQuit() => release();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        // Other threads must not post to a main work object that is gone (the posts would vanish
        // silently, and the object would stay reachable); the next one installs itself again.
        if (ReferenceEquals(ScriptServices.MainWork, this)) ScriptServices.MainWork = null;
        if (CNetworkMonitor.MainDelegateCall is { } post && ReferenceEquals(post.Target, this)) CNetworkMonitor.MainDelegateCall = null;
        if (ReferenceEquals(CHttpHelper.MainThreadCalls, this)) CHttpHelper.MainThreadCalls = null;
        CSingleton<LogService>.getInstance().stop();
        CSingleton<LogService>.freeInstance();
    }

    // ---- calls from elsewhere -----------------------------------------------------------

    /// <summary>Posts a call to the main state's call queue; it runs on the main thread at the
    /// state's next update. Any thread.</summary>
    public void AddMainDelegateCall(EVENT_VOID? event_call)
    {
        if (event_call == null || m_luaMain == null) return;
        m_luaMain.AddFunction(_ => event_call(), null);
    }

    void IThreadCallPoster.Post(EVENT_VOID call) => AddMainDelegateCall(call);

    public void RegistWrapModule(string strModuleName) => m_luaMain?.RegisterWrapModule(strModuleName);

    public static void SystemCollect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>A message of the platform's activity: "id;payload".</summary>
    public virtual void Activity_Msg_Receiver(string? msg)
    {
        if (string.IsNullOrEmpty(msg) || m_messageTranslator == null) return;
        int semicolon = msg.IndexOf(';');
        if (semicolon < 0)
        {
            DebugConsole.LogWarn("Activity_Msg_Receiver: a message without ';' is dropped: " + msg);
            return;
        }
        var id = msg.Substring(0, semicolon);
        var payload = msg.Substring(semicolon + 1);
        if (id == "IOS_NET_SUCCESS") DebugConsole.LogErrorFile("IOS_NET_SUCCESS");
        else m_messageTranslator.passToNet(id, payload);
    }

    // ---- release and restart ------------------------------------------------------------

    /// <summary>Releases every service, in the fixed order.</summary>
    public void release()
    {
        if (CSingleton<CFileChecker>.HasInstance) CFileChecker.getInstance().Release();
        m_networkMonitor?.release();
        Module(MainWorkServices.ModuleManager)?.release();
        CheckPointMgr.getInstance().release();
        if (m_luaMain.IsAlive()) m_luaMain!.Release();
        MainWorkServices.Create(MainWorkServices.AssetDataManager)?.release();
        m_uIManager?.release();
        m_sdkEnter?.relese();
        m_luaMsgTranslator?.release();
        CMessageTranslator.release();
        m_resourceManager?.release();

        m_uIManager = null;
        m_resourceManager = null;
        m_luaMain = null;
        m_messageTranslator = null;
        m_luaMsgTranslator = null;
        m_httpHelper = null;
        m_playerStep = null;

        m_mainTimer?.release();
        Module(MainWorkServices.ResourcePool)?.release();
        Module(MainWorkServices.AssetBundleManager)?.release();

        SystemCollect();
        AssetBundle.FreeUnusedAssets();
        CheckPointMgr.getInstance().release();
        m_finish_init_mian_lua = false;
        m_eanble_flag = false;
        if (GlobalConfigure.MERGE_THREAD)
        {
            _initFinish = false;
            _ctime?.Release();
            _ctime = null;
            // Messages that came after the last fixed step belong to the closed connection.
            _bytesBufferPool?.Clear();
        }
        _modules.Clear();
    }

    /// <summary>Takes the game back to the start screen: fade out, release, destroy the root
    /// objects and load scene 0 again.</summary>
    public void backToStartView() => StartRoutine(BackToStart());

    private IEnumerator BackToStart()
    {
        m_eanble_flag = false;
        MainWorkServices.ScreenMasker?.tweenMaskAlpha(0f, 1f, 1f, null);
        yield return Wait.Seconds(1.5f);
        release();
        yield return Wait.Seconds(0.5f);
        _instance = null;
        var timer = m_mainTimer;
        // Everything after the destroy runs here, not in a routine of this (destroyed) component.
        DestroyNow();
        timer?.release();
        if (CRoot.RootGameObject.IsAlive()) CRoot.RootGameObject!.DestroyNow();
        CSceneManager.getInstance().LoadSceneSingle(0);
    }
}
