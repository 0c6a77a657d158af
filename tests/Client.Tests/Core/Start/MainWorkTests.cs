/*
 * Tests the main work's life: staged start, per-frame messages, platform messages, heartbeat
 * setting, release and return to the start screen. Recording services replace most registered ones
 * and write their creation, init and release into one event list, while the two start scripts
 * print what reaches them. Step advances clock and frame together and stamps new script lines with
 * the frame number, so order and timing can both be checked. StartWork brings the work up to
 * MAIN_START; Dispose undoes the static registrations and delegates.
 */
using Client.Core;
using Client.Net;
using Client.Script;
using Client.Tests.Script;
using Tavra;

namespace Client.Tests.Core;

public sealed class MainWorkTests : IDisposable
{
    // Start scripts that say what reaches them, with the frame the test is on.
    private const string MainScript = """
        local handlers = {}
        function handlers.main_work_update(batch)
          print("batch", batch.Length)
          for i = 0, batch.Length - 1 do print("msg", batch[i].id, tostring(batch[i].msg)) end
        end
        function Execute_init() print("main init") end
        function Execute_protocol() end
        function Execute_eventDispatch(event, param)
          local h = handlers[event]
          if h then h(param) else print("event", event, tostring(param)) end
        end
        """;
    /// <summary>
    /// Prints with a "net" prefix, so its lines are not mistaken for the main script's when the log
    /// is searched by prefix.
    /// </summary>
    private const string NetScript = """
        print("net start")
        function Execute_init() end
        function Execute_protocol() end
        function Execute_eventDispatch(event, param) print("net event", event, tostring(param)) end
        """;

    private readonly ScriptHostFixture _host = new(new Dictionary<string, string>
    {
        [CMainwork.MainStartScript] = MainScript,
        [CMainwork.NetStartScript] = NetScript,
    });
    private readonly List<string> _events = new();
    private int _frame;

    /// <summary>
    /// Init and release go into the shared list because their order matters; updates recur over the
    /// frames and are only counted. Init carries the frame number, release does not.
    /// </summary>
    private sealed class RecordingService(string name, List<string> events, Func<int> frame) : IWorkService, IUIEventTranslator
    {
        public int Updates, LateUpdates;
        public void init() => events.Add(name + ".init@" + frame());
        public void onUpdate() => Updates++;
        public void onLateUpdate() => LateUpdates++;
        public void release() => events.Add(name + ".release");
        public void sendEvent(string strEventID, object? oParams, string sendType, int eventType) { }
        public void updateUIInputByUser(string strViewName, IUpdateControl updateTarget, object? objValue) { }
    }

    /// <summary>
    /// CTimer and CTimeScale are left out and keep the factories they were registered with, so they
    /// never appear in the event list.
    /// </summary>
    private static readonly string[] ServiceNames =
    [
        MainWorkServices.UIManager, MainWorkServices.PlayerStep, MainWorkServices.ModuleManager,
        MainWorkServices.ResourceManager, MainWorkServices.AssetDataManager,
        .. MainWorkServices.ModuleOrder.Where(n => n is not ("CTimer" or "CTimeScale")),
    ];

    private readonly Dictionary<string, RecordingService> _services = new();
    /// <summary>
    /// Filled by a field initialiser, which runs before the constructor body replaces the
    /// factories; Dispose restores from it.
    /// </summary>
    private readonly Dictionary<string, Func<IWorkService?>> _registered = MainWorkServices.Save();

    public MainWorkTests()
    {
        // No heartbeat test expects 0, so the value found later must have been set during the
        // start.
        CNetworkMonitor.heartbeat_rate = 0;
        // The factory runs when the work asks for the service, so "name@frame" marks its creation
        // and not its registration. The newest instance is kept for reading its counters.
        foreach (var name in ServiceNames)
            MainWorkServices.Register(name, () =>
            {
                _events.Add(name + "@" + _frame);
                return _services[name] = new RecordingService(name, _events, () => _frame);
            });
    }

    public void Dispose()
    {
        // The work is released while the recording services are still registered, because release
        // asks for some of them. The host goes last, after what runs on it.
        if (CMainwork.Current is { } work)
        {
            work.release();
            work.Owner.DestroyNow();
        }
        CNetworkMonitor.getInstance().release();
        CNetworkMonitor.heartbeat_rate = 20000;
        CNetworkMonitor.MainDelegateCall = null;
        CHttpHelper.MainThreadCalls = null;
        MainWorkServices.Reset();
        MainWorkServices.Restore(_registered);
        _host.Dispose();
    }

    private readonly List<(string Line, int Frame)> _luaLines = new();

    /// <summary>
    /// Runs one frame. The engine log is longer than the lines already stamped by just the new
    /// ones, which get the current frame; the number is raised afterwards, so the events and lines
    /// of one frame share it.
    /// </summary>
    private void Step()
    {
        _host.Core.Clock.Advance(Time.FixedStep);
        FrameDriver.Step();
        var lua = _host.Core.EngineLog.Where(l => l.StartsWith("LUA: ", StringComparison.Ordinal)).ToList();
        for (int i = _luaLines.Count; i < lua.Count; i++) _luaLines.Add((lua[i], _frame));
        _frame++;
    }

    private int LuaFrame(string line) =>
        _luaLines.FirstOrDefault(l => l.Line.StartsWith("LUA: " + line, StringComparison.Ordinal)) is { Line: not null } hit
            ? hit.Frame : throw new Xunit.Sdk.XunitException("not seen: " + line);

    private int LuaCount(string line) => _luaLines.Count(l => l.Line.StartsWith("LUA: " + line, StringComparison.Ordinal));

    /// <summary>
    /// Looks before it steps, so a line already seen costs no frame. The short sleep gives a
    /// separate network thread real time to answer, which the test clock alone would not.
    /// </summary>
    private void RunUntil(string luaLine, int count = 1, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (LuaCount(luaLine) >= count) return;
            Step();
            Thread.Sleep(1);
        }
        throw new Xunit.Sdk.XunitException("no \"" + luaLine + "\"; LUA lines: " +
            string.Join(" | ", _host.Core.EngineLog.Where(l => l.StartsWith("LUA: ", StringComparison.Ordinal))));
    }

    /// <summary>
    /// The mode is set before the work is created. Script lines pile up over the whole test, so a
    /// second start has to wait for two MAIN_START lines.
    /// </summary>
    private CMainwork StartWork(bool merged, int starts = 1)
    {
        GlobalConfigure.MERGE_THREAD = merged;
        var work = CMainwork.getInstance();
        RunUntil("event\tMAIN_START", starts);
        return work;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStagesRunOneAFrameInTheirOrder(bool merged)
    {
        var work = StartWork(merged);
        // The UI manager's creation must be the very first event.
        int ui = _events.IndexOf(MainWorkServices.UIManager + "@" + Frame(MainWorkServices.UIManager));
        Assert.Equal(0, ui);
        // Cutting each event at '@' drops the frame and leaves the bare order; ".init" tells an
        // init from a creation.
        Assert.Equal(
            new[] { MainWorkServices.UIManager, MainWorkServices.UIManager + ".init", MainWorkServices.PlayerStep,
                    MainWorkServices.ModuleManager, MainWorkServices.ModuleManager + ".init" }
                .Concat(MainWorkServices.ModuleOrder.Where(n => n is not ("CTimer" or "CTimeScale")))
                .Append(MainWorkServices.ResourceManager),
            _events.Select(e => e.Substring(0, e.IndexOf('@'))));

        // With the UI manager made in frame n, the modules come in n + 1, the resource manager in
        // n + 2 and the script's init in n + 3 at the earliest.
        int stage1 = Frame(MainWorkServices.UIManager);
        Assert.Equal(stage1 + 1, Frame(MainWorkServices.ModuleManager));
        Assert.Equal(stage1 + 1, Frame("CBattleGrid"));
        Assert.Equal(stage1 + 2, Frame(MainWorkServices.ResourceManager));
        int init = LuaFrame("main init");
        int start = LuaFrame("event\tMAIN_START");
        // Merged, the main script's "Execute_init" runs in the frame the states start; its own
        // network thread calls back later, so the wait may last some frames.
        if (merged) Assert.Equal(stage1 + 3, init);
        else Assert.True(init >= stage1 + 3);
        Assert.Equal(init + 1, start);
        Assert.Same(work, ScriptServices.MainWork);
        Assert.True(_services[MainWorkServices.UIManager].Updates > 0);
        Assert.True(_services[MainWorkServices.UIManager].LateUpdates > 0);
        Assert.True(_services[MainWorkServices.PlayerStep].Updates > 0, "the recorder steps each fixed step");
        Assert.Equal(merged, CMainwork._initFinish);
    }

    private int Frame(string service) =>
        int.Parse(_events.First(e => e.StartsWith(service + "@", StringComparison.Ordinal)).Split('@')[1]);


    [Fact]
    public void AMessageCountOfOneHandsOverOneMessageAFrame()
    {
        var work = StartWork(merged: true);
        // Limits a batch to one message, so A and B, queued together, need two frames and B
        // arrives in the second.
        work.msgCount = 1;
        var bus = CMessageTranslator.getInstance();
        bus.passToMain("A", "1");
        bus.passToMain("B", "2");
        int before = LuaCount("batch\t1");
        Step();
        Assert.Equal(before + 1, LuaCount("batch\t1"));
        Step();
        Assert.Equal(before + 2, LuaCount("batch\t1"));
        Assert.Equal(1, LuaCount("msg\tB\t2"));
    }

    [Fact]
    public void ActivityMessagesGoToTheNetworkSideByTheirId()
    {
        GlobalConfigure.MERGE_THREAD = true;
        var work = CMainwork.getInstance();
        work.Activity_Msg_Receiver("EARLY;x"); // no message bus yet: dropped
        RunUntil("event\tMAIN_START");
        // The id ends at the first ';': "PAY;a;b" becomes id PAY with the text "a;b".
        // IOS_NET_SUCCESS is logged and not passed on.
        work.Activity_Msg_Receiver("PAY;a;b");
        work.Activity_Msg_Receiver("IOS_NET_SUCCESS;c");
        work.Activity_Msg_Receiver("no separator");
        work.Activity_Msg_Receiver("");
        Step();
        Step();
        // One exact line is expected, which also shows that EARLY and the two texts without a
        // separator never arrived.
        Assert.Equal(new[] { "LUA: msg\tPAY\ta;b\t" }, _luaLines.Select(l => l.Line).Where(l => l.StartsWith("LUA: msg", StringComparison.Ordinal)));
        var file = _host.LogLines();
        Assert.Contains("Error: IOS_NET_SUCCESS", file);
        Assert.Contains(file, l => l.Contains("a message without ';' is dropped: no separator", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", 15000)]
    [InlineData("20000", 20000)]
    [InlineData("fast", 15000)]
    public void TheHeartbeatRateComesFromTheSettingsWithAFallback(string value, int expected)
    {
        // Merged before the start, when the rate is read. The section name is a lookup key, so its
        // spelling has to stay the same here and in the reader. "fast" is no number and falls back
        // to 15000.
        if (value.Length > 0)
            GlobalPath.MergeSettings("test", System.Text.Encoding.UTF8.GetBytes("[connect_setttings]\nHEART_BEAT_SEND_RATE=" + value + "\n"));
        StartWork(merged: true);
        Assert.Equal(expected, CNetworkMonitor.heartbeat_rate);
    }

    [Fact]
    public void ReleaseGoesInItsOrderAndLeavesNothingRunning()
    {
        var work = StartWork(merged: false);
        // Taken before the release, because LuaMain is null afterwards and the closed state could
        // not be reached through it.
        var state = work.LuaMain!.GetLuaState()!;
        // Drops the start-up events so that the list below can be compared whole.
        _events.Clear();
        work.release();
        // The asset data manager was not made during the start. Release asks for it, so its
        // creation in the current frame is listed just before its own release.
        Assert.Equal(new[]
        {
            MainWorkServices.ModuleManager + ".release", MainWorkServices.AssetDataManager + "@" + _frame,
            MainWorkServices.AssetDataManager + ".release", MainWorkServices.UIManager + ".release",
            MainWorkServices.ResourceManager + ".release", MainWorkServices.ResourcePool + ".release",
            MainWorkServices.AssetBundleManager + ".release",
        }, _events);
        Assert.True(state.IsClosed);
        Assert.Null(work.LuaMain);
        Assert.False(CMainwork.m_eanble_flag);
        Assert.False(CMainwork.m_finish_init_mian_lua);
        Assert.Null(CMessageTranslator.LuaMsgDispatch);
    }

    [Fact]
    public void GoingBackToTheStartScreenReleasesAndLoadsSceneZeroAgain()
    {
        int sceneZeroLoads = 0;
        // Each load of scene 0 is counted and builds a fresh root, activated only once its CRoot
        // is attached.
        Scenes.Register(0, "start", _ =>
        {
            sceneZeroLoads++;
            var root = new SceneObject("Root", active: false);
            root.Add<CRoot>();
            root.Active = true;
        });
        Scenes.Load(0);
        Step();
        Assert.Equal(1, sceneZeroLoads);
        var firstRoot = CRoot.RootGameObject;

        var work = StartWork(merged: true);
        // With a root in the scene the work is parented to it, so the root's destruction takes the
        // work along.
        Assert.Same(firstRoot, work.Owner.Transform.Parent?.Owner);
        var oldState = work.LuaMain!.GetLuaState()!;
        work.backToStartView();
        // The flag drops at once, whereas the scene is loaded again some frames later, hence the
        // bounded loop.
        Assert.False(CMainwork.m_eanble_flag);
        for (int i = 0; i < 150 && sceneZeroLoads < 2; i++) Step();
        // The loop stops in the frame of the second load; one more frame passes before the old
        // objects are checked.
        Step();

        Assert.Equal(2, sceneZeroLoads);
        Assert.False(work.IsAlive());
        Assert.False(firstRoot.IsAlive());
        Assert.True(oldState.IsClosed);
        Assert.Null(CMainwork.Current);
        Assert.True(CRoot.RootGameObject.IsAlive());

        // The first run's MAIN_START line is still in the list, so this start waits for the
        // second.
        var again = StartWork(merged: true, starts: 2);
        Assert.NotSame(work, again);
        Assert.Same(CRoot.RootGameObject, again.Owner.Transform.Parent?.Owner);
    }
}
