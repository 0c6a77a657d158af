using System.Diagnostics;
using System.Globalization;
using Client.Core;
using Client.Net;
using Client.Script;
using Client.Tests.Script;
using Servers;
using Tavra;

namespace Client.Tests.Net;

/// <summary>
/// The sample game's scripts as the client runs them: the main work flow reads the two start scripts
/// from the package, brings up the states stage by stage on stepped frames and pumps them, with the
/// network on its own thread (MERGE_THREAD off) or in the main state (on), against the game server on
/// loopback.
/// </summary>
public sealed class ScriptNetworkTests : IDisposable
{
    private readonly ScriptHostFixture _host;
    private readonly GameServer _server = new(0);

    public ScriptNetworkTests() : this(null) { }

    // The services of other subsystems stay out: their singletons would outlive the test.
    private readonly Dictionary<string, Func<IWorkService?>> _registered = MainWorkServices.Save();

    private ScriptNetworkTests(IDictionary<string, string>? scripts)
    {
        MainWorkServices.Reset();
        _host = new ScriptHostFixture(scripts);
        _server.Start();
        // The start scripts take the game server's address from the settings.
        GlobalPath.MergeSettings("test", System.Text.Encoding.UTF8.GetBytes(
            "[sample game]\nNET_SERVER_PORT=" + _server.Port.ToString(CultureInfo.InvariantCulture) + "\n"));
    }

    public void Dispose()
    {
        if (CMainwork.Current is { } work)
        {
            work.release();
            work.Owner.DestroyNow();
        }
        CNetworkMonitor.getInstance().release();
        CNetworkMonitor.heartbeat_rate = 20000;
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        MainWorkServices.Restore(_registered);
        _host.Dispose();
    }

    /// <summary>One frame: the virtual clock moves one fixed step, and loopback I/O gets a moment.</summary>
    private void Step()
    {
        _host.Core.Clock.Advance(Time.FixedStep);
        FrameDriver.Step();
        Thread.Sleep(2);
    }

    private List<string> LuaLines() =>
        _host.Core.EngineLog.Where(l => l.StartsWith("LUA: ", StringComparison.Ordinal)).ToList();

    /// <summary>Steps frames (when <paramref name="stepFrames"/>) until the <paramref name="count"/>th
    /// script line starting so is printed; returns it.</summary>
    private string WaitForLine(string start, int count = 1, bool stepFrames = true, int timeoutMs = 15000)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var hits = LuaLines().Where(l => l.StartsWith(start, StringComparison.Ordinal)).ToList();
            if (hits.Count >= count) return hits[count - 1];
            if (watch.ElapsedMilliseconds > timeoutMs)
                throw new Xunit.Sdk.XunitException("no line \"" + start + "\" within " + timeoutMs + " ms; LUA lines: " +
                    string.Join(" | ", LuaLines()));
            if (stepFrames) Step();
            else Thread.Sleep(2);
        }
    }

    private void StepUntil(Func<bool> condition, string what, int maxFrames = 500)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i > maxFrames) throw new Xunit.Sdk.XunitException(what + " not within " + maxFrames + " frames");
            Step();
        }
    }

    /// <summary>Makes the main work object and runs its first stage, which reads the start scripts.</summary>
    private CMainwork StartWork(bool merged)
    {
        GlobalConfigure.MERGE_THREAD = merged;
        var work = CMainwork.getInstance();
        Step();
        Assert.NotEmpty(work.LuaMainTxt);
        Assert.NotEmpty(work.LuaNetTxt);
        return work;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sample_scripts_log_in_talk_to_the_server_and_release_cleanly(bool merged)
    {
        var server = _server;
        int registered = CLuaGlobalBufferFilter.Count;
        // The engine has run a while (the start-up) before the main work begins.
        _host.Core.Clock.Advance(120);
        var work = StartWork(merged);

        string login = WaitForLine("LUA: login ok");
        Assert.Equal("LUA: login ok\tArin\t", login);
        var monitor = work.m_networkMonitor!;
        var mainState = work.LuaMain!.GetLuaState()!;
        var netState = monitor.LuaNet?.GetLuaState();
        // Merged: no network state, and the main state has the network's tables; else the reverse.
        Assert.Equal(merged, netState == null);
        Assert.Equal(merged, mainState.GetGlobal("CLNetwork") != null);
        if (merged)
        {
            // Packets reach the main state only once the game has started.
            var lines = LuaLines();
            Assert.True(lines.IndexOf("LUA: main\tMAIN_START\t") < lines.IndexOf(login), string.Join(" | ", lines));
        }
        else WaitForLine("LUA: main\tMAIN_START");
        // The event clock's run time counts from the network start, not from the engine's.
        Step();
        Assert.InRange(CTime.GameRunTime, 0, 60000);

        // Events reach the dialogue through the message bus: the network thread's queue, or the main batch.
        var bus = CMessageTranslator.getInstance();
        bus.passToNet("sendFields", null);
        Assert.Equal("LUA: fields\t7|513|70000|4294967296|grid|255|65536\t", WaitForLine("LUA: fields"));

        bus.passToNet("askBlob", 70000.0);
        Assert.Equal("LUA: blob\t70000\tok\t", WaitForLine("LUA: blob"));

        // A size prefix longer than the payload raises in the script; the connection stays.
        bus.passToNet("askBadString", null);
        Assert.Contains("exceed data length", WaitForLine("LUA: bad string\tfalse"));
        bus.passToNet("echo", "still here");
        Assert.Equal("LUA: echo\tstill here\t", WaitForLine("LUA: echo"));
        Assert.Equal(1, monitor.SocketCount);
        Assert.Equal(1, server.SessionCount);
        Assert.DoesNotContain(LuaLines(), line => line.StartsWith("LUA: connection", StringComparison.Ordinal));
        if (merged) Assert.Equal(registered, CLuaGlobalBufferFilter.Count);
        else NetHarness.WaitUntil(() => CLuaGlobalBufferFilter.Count == registered);

        // An event clock timer left behind must not fire into the states of a later start.
        CTime.getInstance().AddTimer(1, 600000, "left behind");

        // Back to the start screen: the 13-step release, then the object and the root go and scene 0 loads.
        int sceneZeroLoads = 0;
        Scenes.Register(0, "start", _ => sceneZeroLoads++);
        work.backToStartView();
        StepUntil(() => sceneZeroLoads == 1, "scene 0", maxFrames: 300);
        Assert.False(work.IsAlive());
        Assert.False(monitor.IsRunning);
        Assert.False(monitor.IsThreadAlive, "the network thread ended");
        Assert.Equal(0, monitor.SocketCount);
        Assert.True(mainState.IsClosed);
        Assert.True(netState?.IsClosed ?? true);
        Assert.Equal(0, CTimer.Count);
        Assert.Equal(0, CTime.getInstance().Count);
        Assert.Null(CMessageTranslator.LuaMsgDispatch);
        Assert.False(CMainwork.m_eanble_flag);
        Assert.False(CMainwork.m_finish_init_mian_lua);
        Assert.False(CMainwork._initFinish);
        Assert.Equal(registered, CLuaGlobalBufferFilter.Count);
        NetHarness.WaitUntil(() => server.SessionCount == 0);
        Assert.DoesNotContain(_host.Core.EngineLog, l => l.Contains("did not end within", StringComparison.Ordinal));
        // What the object installed for other threads went with it.
        Assert.Null(ScriptServices.MainWork);
        Assert.Null(CNetworkMonitor.MainDelegateCall);
        Assert.Null(CHttpHelper.MainThreadCalls);

        // The next main work object (the start-up's hand-over) starts everything anew and logs in again.
        var again = StartWork(merged);
        Assert.NotSame(work, again);
        Assert.NotSame(monitor, again.m_networkMonitor);
        Assert.Equal("LUA: login ok\tArin\t", WaitForLine("LUA: login ok", count: 2));
        Assert.Same(again, ScriptServices.MainWork);
        Assert.Equal(1, server.SessionCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_queued_request_answers_on_the_thread_of_the_network_dialogue(bool merged)
    {
        using var http = new RecordingHttpServer { ReplyBody = "conf" };
        var work = StartWork(merged);
        WaitForLine("LUA: login ok");
        var helper = CHttpHelper.getInstance();
        helper.setSyncType(CHttpHelper.HTTP_TYPE_ASYN);
        try
        {
            string? reply = null;
            int thread = 0;
            Assert.Equal("", helper.doRequest(http.Address + "conf", null, CHttpHelper.HTTP_GET, text =>
            {
                thread = Environment.CurrentManagedThreadId;
                reply = (string?)text;
            }, 5));
            StepUntil(() => reply != null, "the reply");
            Assert.Equal("conf", reply);
            // Merged: the main state's call queue, in a frame; else the network thread's queue.
            int expected = merged ? Environment.CurrentManagedThreadId : work.m_networkMonitor!.LuaNet!.GetLuaState()!.OwnerThreadId;
            Assert.Equal(expected, thread);
        }
        finally
        {
            helper.setSyncType(CHttpHelper.HTTP_TYPE_SYNC);
        }
    }

    [Fact]
    public void Without_a_network_start_script_the_stages_go_on_to_the_start()
    {
        var work = StartWork(merged: false);
        work.LuaNetTxt = "";
        WaitForLine("LUA: main\tMAIN_START");
        Assert.True(work.m_networkMonitor!.IsRunning);
        Assert.Contains(_host.LogLines(), l => l.Contains("the network start script is empty", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_that_came_after_the_last_fixed_step_does_not_reach_the_next_start()
    {
        var work = StartWork(merged: true);
        WaitForLine("LUA: login ok");
        WaitForLine("LUA: main\tMAIN_START");

        // A login reply of the old connection, received between the last step and the quit.
        var ghost = new CBytesBuffer();
        CBufferFilter.writenumber(ghost, 0UL);
        CBufferFilter.writestring(ghost, "Ghost");
        CBytesBufferPool.getInstance().AddReceiveBuffer(SampleProtocol.LOGIN_RESULT, ghost);
        work.release();
        work.Owner.DestroyNow();

        StartWork(merged: true);
        WaitForLine("LUA: login ok", count: 2);
        for (int i = 0; i < 5; i++) Step();
        Assert.DoesNotContain(LuaLines(), l => l.Contains("Ghost", StringComparison.Ordinal));
    }

    private const string TimerScript = """
        function Execute_init()
          local id
          id = CLTimer.addTimer(0.1, function() print("timer fired", id, CLNetwork ~= nil) end, true, 1)
          print("timer id", id)
        end
        function Execute_protocol() end
        function Execute_eventDispatch() end
        """;

    /// <summary>The network state's start script replaced by one that sets a timer.</summary>
    public sealed class WithTimerScript() : IDisposable
    {
        private readonly ScriptNetworkTests _tests = new(new Dictionary<string, string> { [CMainwork.NetStartScript] = TimerScript });

        public void Dispose() => _tests.Dispose();

        [Fact]
        public void A_timer_of_the_network_state_is_kept_by_the_main_thread_and_fires_on_the_network_thread()
        {
            var work = _tests.StartWork(merged: false);
            _tests.StepUntil(() => work.m_networkMonitor?.IsRunning == true, "the network start");

            // The id comes back at once, before the main thread has taken the timer in.
            string idLine = _tests.WaitForLine("LUA: timer id", stepFrames: false);
            int id = int.Parse(idLine.Split('\t')[1], CultureInfo.InvariantCulture);
            Assert.True(id > 0);
            Assert.Equal(0, CTimer.Count);
            _tests.Step();
            Assert.Equal(1, CTimer.Count);

            // Due on the main thread, run in the network state (which alone has "CLNetwork").
            Assert.Equal("LUA: timer fired\t" + id.ToString(CultureInfo.InvariantCulture) + "\ttrue\t",
                _tests.WaitForLine("LUA: timer fired"));
            Assert.Null(work.LuaMain!.GetLuaState()!.GetGlobal("CLNetwork"));
        }
    }
}
