using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Client.Core;
using Client.Net;
using Client.Script;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Tests.Net;

/// <summary>
/// Drives the network monitor as the main work flow does, with a real state holder running a small
/// recording script: with MERGE_THREAD off the monitor makes and starts the network state on its
/// thread; with it on a stand-in main thread holds the state, runs the posted reports and feeds the
/// received messages every 20 ms (a fixed step). The script hands each message to <see cref="Reader"/>.
/// </summary>
internal sealed unsafe class NetHarness : IDisposable
{
    private const string RecordingScript = """
        function Execute_init(event, param, eventType)
          record_event("init", CLNetwork ~= nil and CLuaGlobalBufferFilter ~= nil)
        end
        function Execute_protocol(protocol, id, eventType) record(protocol, id) end
        function Execute_eventDispatch(event, param, eventType) record_event(event, param) end
        """;

    private static NetHarness? s_current;

    public readonly bool Merged;
    public readonly CNetworkMonitor Monitor;
    public readonly BlockingCollection<ConnectState> Reports = new();
    public readonly BlockingCollection<(string protocol, byte[] payload)> Messages = new();
    public readonly ConcurrentQueue<(string name, object? param)> Events = new();
    /// <summary>Threads on which the script's entry functions ran.</summary>
    public readonly ConcurrentBag<int> ScriptThreads = new();
    public int MainThreadId;
    private readonly ConcurrentQueue<EVENT_VOID> _mainCalls = new();
    private readonly Thread? _main;
    private CLuaBase? _mainHolder;
    private volatile bool _running = true;

    /// <summary>Called inside "Execute_protocol" with the lent payload; its result is what the test sees.</summary>
    public Func<CBytesBuffer, byte[]> Reader = buffer => buffer.getRawData() ?? [];

    public NetHarness(bool merged, Action? beforeStart = null)
    {
        Merged = merged;
        s_current = this;
        CNetworkMonitor.heartbeat_rate = 0;
        CNetworkMonitor.heartbeat_protocol = 0x70000001;
        beforeStart?.Invoke();
        Monitor = CNetworkMonitor.getInstance();
        if (merged)
        {
            CNetworkMonitor.MainDelegateCall = call => _mainCalls.Enqueue(call);
            Monitor.startMergeThread();
            var started = new ManualResetEventSlim();
            _main = new Thread(() => MainLoop(started)) { IsBackground = true, Name = "test main" };
            _main.Start();
            Assert.True(started.Wait(10000), "the stand-in main state did not start");
        }
        else
        {
            CNetworkMonitor.MainDelegateCall = null;
            Restart();
        }
    }

    /// <summary>Starts the monitor with the recording script (MERGE_THREAD off), again after a stop.</summary>
    public void Restart() =>
        // The start callback runs on the network thread, which owns the network state by then.
        Monitor.start(RecordingScript, () => RegisterRecorders(Monitor.LuaNet!.GetLuaState()!));

    private static void RegisterRecorders(LuaState state)
    {
        CLuaBase.RegisterGlobalFunction(state, new ManagedFunction(&Record), "record");
        CLuaBase.RegisterGlobalFunction(state, new ManagedFunction(&RecordEvent), "record_event");
    }

    /// <summary>record(protocol, id): a number is shown as "n" + its value, a text as it is.</summary>
    private static int Record(IntPtr L)
    {
        var harness = s_current!;
        harness.ScriptThreads.Add(Environment.CurrentManagedThreadId);
        string protocol = lua_type(L, 1) == LUA_TNUMBER
            ? "n" + ((long)lua_tonumber(L, 1)).ToString(CultureInfo.InvariantCulture)
            : LuaStrings.ReadString(L, 1);
        var buffer = CLuaGlobalBufferFilter.getBytesBuffer((int)lua_tonumber(L, 2))!;
        harness.Messages.Add((protocol, harness.Reader(buffer)));
        return 0;
    }

    private static int RecordEvent(IntPtr L)
    {
        var harness = s_current!;
        harness.ScriptThreads.Add(Environment.CurrentManagedThreadId);
        object? param = lua_type(L, 2) switch
        {
            LUA_TNUMBER => lua_tonumber(L, 2),
            LUA_TBOOLEAN => lua_toboolean(L, 2) != 0,
            LUA_TSTRING => LuaStrings.ReadString(L, 2),
            _ => null,
        };
        harness.Events.Enqueue((LuaStrings.ReadString(L, 1), param));
        return 0;
    }

    public EVENT_ELEMENT Callback => report => Reports.Add((ConnectState)report!);

    private void MainLoop(ManualResetEventSlim started)
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        var holder = new CLuaBase();
        holder.Init(false, false);
        var state = holder.GetLuaState()!;
        CLuaNetwork.RegisterProtocolTables(state);
        RegisterRecorders(state);
        holder.Start(RecordingScript, "CLuaMain");
        holder.CallExecuteInit();
        holder.AddCallFunc(CNetworkMonitor.Execute_protocol);
        _mainHolder = holder;
        started.Set();
        while (_running)
        {
            while (_mainCalls.TryDequeue(out var call)) call();
            holder.Update();
            CBytesBufferPool.getInstance().Feed(holder, CNetworkMonitor.Execute_protocol);
            Thread.Sleep(20);
        }
        holder.Release();
    }

    /// <summary>Runs a call on the stand-in main thread (MERGE_THREAD on).</summary>
    public void PostMain(EVENT_VOID call) => _mainCalls.Enqueue(call);

    /// <summary>Hands an event to the state that handles the network, on its own thread.</summary>
    public void SendEvent(string name, object? param)
    {
        if (Merged) PostMain(() => _mainHolder!.SyncCallLua(CNetworkMonitor.Execute_eventDispatch, name, param, 0, true));
        else Monitor.callLuaFunc(name, param, 0);
    }

    public ConnectState NextReport(int timeoutMs = 10000)
    {
        Assert.True(Reports.TryTake(out var report, timeoutMs), "no connection report within " + timeoutMs + " ms");
        return report;
    }

    public (string protocol, byte[] payload) NextMessage(int timeoutMs = 10000)
    {
        Assert.True(Messages.TryTake(out var message, timeoutMs), "no message within " + timeoutMs + " ms");
        return message;
    }

    /// <summary>The protocol id as the script receives it: a number on the network state, text on the main state.</summary>
    public string Protocol(int id) => Merged ? id.ToString(CultureInfo.InvariantCulture) : "n" + id;

    public static void WaitUntil(Func<bool> condition, int timeoutMs = 10000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, "condition not met within " + timeoutMs + " ms");
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        Monitor.release();
        _running = false;
        _main?.Join(2000);
        CNetworkMonitor.MainDelegateCall = null;
        CNetworkMonitor.heartbeat_rate = 20000;
        if (ReferenceEquals(s_current, this)) s_current = null;
    }
}
