using System.Collections.Concurrent;
using System.Diagnostics;
using Client.Core;
using Client.Net;
using Client.Script;
using Client.Tests.Script;
using Tavra;

namespace Client.Tests.Net;

/// <summary>
/// What the main work object will do around the network, and no more: it adds the main state's
/// holder, starts the network monitor (with its own state, or merged into the main thread), runs the
/// posted main-thread calls, the message batches and the frame timers every frame, and feeds received
/// messages to the main state's "Execute_protocol" every fixed step when MERGE_THREAD is on. Frames run
/// on the test's thread with the virtual clock moved one fixed step per frame.
/// </summary>
internal sealed class MainWorkDriver : IMainWork, IDisposable
{
    private readonly ScriptHostFixture _host;
    private readonly SceneObject _work;
    private readonly ConcurrentQueue<EVENT_VOID> _mainCalls = new();

    public readonly CLuaMain Main;
    public readonly CNetworkMonitor Monitor;
    public readonly bool Merged;

    public int msgCount => 25;
    public IBaseLua? MainLua => Main;
    public void backToStartView() { }

    /// <param name="settings">Script text run before the start script that handles the network (its globals).</param>
    /// <param name="netScript">The network start script; "VeskoNetStart.lua" of the package unless given.</param>
    public MainWorkDriver(ScriptHostFixture host, bool merged, string settings, string? netScript = null)
    {
        _host = host;
        Merged = merged;
        GlobalConfigure.MERGE_THREAD = merged;
        ScriptServices.MainWork = this;
        CNetworkMonitor.MainDelegateCall = call => _mainCalls.Enqueue(call);

        _work = new SceneObject("CMainwork");
        _work.KeepAcrossSceneLoads();
        Main = _work.Add<CLuaMain>();
        Main.InitData();
        _work.Add<Steps>().Driver = this;

        Monitor = CNetworkMonitor.getInstance();
        string mainScript = Read("VeskoMainStart.lua");
        if (merged)
        {
            Main.StartLuaMain(settings + mainScript, "");
            Monitor.startMergeThread();
            Main.CallExecuteInit();
        }
        else
        {
            Main.StartLuaMain(mainScript, "");
            // The network state's start tells the main work, on the network thread; "Execute_init" of
            // the main state follows on the main thread.
            Monitor.start(settings + (netScript ?? Read("VeskoNetStart.lua")), () => _mainCalls.Enqueue(Main.CallExecuteInit));
        }
    }

    private static string Read(string name) =>
        LuaFileUtils.Instance.ReadFileString(name) ?? throw new FileNotFoundException("not in the package", name);

    /// <summary>One frame, with one fixed step.</summary>
    public void Step()
    {
        _host.Core.Clock.Advance(Time.FixedStep);
        FrameDriver.Step();
    }

    /// <summary>Steps frames (when <paramref name="stepFrames"/>) until a line starting so is logged; returns it.</summary>
    public string WaitForLine(string start, bool stepFrames = true, int timeoutMs = 15000)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var line = _host.Core.EngineLog.FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal));
            if (line != null) return line;
            if (watch.ElapsedMilliseconds > timeoutMs)
                throw new Xunit.Sdk.XunitException("no line \"" + start + "\" within " + timeoutMs + " ms; LUA lines: " +
                    string.Join(" | ", _host.Core.EngineLog.Where(l => l.StartsWith("LUA: ", StringComparison.Ordinal))));
            if (stepFrames) Step();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Monitor.release();
        Main.Release();
        _work.DestroyNow();
        CTimer.getInstance().release();
        CNetworkMonitor.MainDelegateCall = null;
        CNetworkMonitor.heartbeat_rate = 20000;
        ScriptServices.MainWork = null;
        GlobalConfigure.MERGE_THREAD = false;
    }

    private sealed class Steps : Component
    {
        public MainWorkDriver? Driver;

        protected override void OnFixedStep()
        {
            var driver = Driver;
            if (driver != null && driver.Merged && driver.Main.LoadFinished)
                CBytesBufferPool.getInstance().Feed(driver.Main, CNetworkMonitor.Execute_protocol);
        }

        protected override void OnFrame()
        {
            var driver = Driver;
            if (driver == null) return;
            while (driver._mainCalls.TryDequeue(out var call)) call();
            CLuaMessageDispatch.getInstance().onUpdate();
            CTimer.getInstance().onUpdate();
        }
    }
}
