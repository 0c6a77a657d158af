using System.Collections.Concurrent;
using System.Diagnostics;
using Client.Core;
using Client.Net;
using Client.Script;

namespace Client.Tests.Net;

/// <summary>
/// Drives the network monitor as the main work flow does: with MERGE_THREAD off the monitor starts
/// its own state on the network thread; with it on a stand-in main thread runs the posted reports
/// and feeds the received messages every 20 ms (a fixed step).
/// </summary>
internal sealed class NetHarness : IDisposable
{
    public readonly bool Merged;
    public readonly FakeNetHost Host = new();
    public readonly CNetworkMonitor Monitor;
    public readonly BlockingCollection<ConnectState> Reports = new();
    public readonly BlockingCollection<(string protocol, byte[] payload)> Messages = new();
    public int MainThreadId;
    private readonly ConcurrentQueue<EVENT_VOID> _mainCalls = new();
    private readonly Thread? _main;
    private volatile bool _running = true;

    /// <summary>Called inside "Execute_protocol" with the lent payload; its result is what the test sees.</summary>
    public Func<CBytesBuffer, byte[]> Reader = buffer => buffer.getRawData() ?? [];

    private readonly INetScriptHost _host;
    private readonly Action? _mainStart;

    /// <param name="host">The script state; the recording fake unless given.</param>
    /// <param name="mainStart">With MERGE_THREAD on: the main state's start, run first on the stand-in main thread.</param>
    public NetHarness(bool merged, Action? beforeStart = null, INetScriptHost? host = null, Action? mainStart = null, string script = "-- network start script")
    {
        Merged = merged;
        _host = host ?? Host;
        _mainStart = mainStart;
        CNetworkMonitor.heartbeat_rate = 0;
        CNetworkMonitor.heartbeat_protocol = 0x70000001;
        beforeStart?.Invoke();
        Monitor = CNetworkMonitor.getInstance();
        Host.OnCall = (function, protocol, id) =>
        {
            if (function != CNetworkMonitor.Execute_protocol) return;
            var buffer = CLuaGlobalBufferFilter.getBytesBuffer(Convert.ToInt32(id, System.Globalization.CultureInfo.InvariantCulture))!;
            string text = Convert.ToString(protocol, System.Globalization.CultureInfo.InvariantCulture)!;
            Messages.Add((merged ? text : "n" + text, Reader(buffer)));
        };
        if (merged)
        {
            CNetworkMonitor.MainDelegateCall = call => _mainCalls.Enqueue(call);
            Monitor.startMergeThread();
            _main = new Thread(MainLoop) { IsBackground = true, Name = "test main" };
            _main.Start();
        }
        else
        {
            CNetworkMonitor.MainDelegateCall = null;
            CNetworkMonitor.NetStateFactory = () => _host;
            Monitor.start(script, null);
        }
    }

    public EVENT_ELEMENT Callback => report => Reports.Add((ConnectState)report!);

    private void MainLoop()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        _mainStart?.Invoke();
        while (_running)
        {
            while (_mainCalls.TryDequeue(out var call)) call();
            CBytesBufferPool.getInstance().Feed(_host, CNetworkMonitor.Execute_protocol);
            Thread.Sleep(20);
        }
    }

    /// <summary>Runs a call on the stand-in main thread (MERGE_THREAD on).</summary>
    public void PostMain(EVENT_VOID call) => _mainCalls.Enqueue(call);

    /// <summary>Hands an event to the state that handles the network, on its own thread.</summary>
    public void SendEvent(string name, object? param)
    {
        if (Merged) PostMain(() => _host.Call(CNetworkMonitor.Execute_eventDispatch, name, param, 0, true));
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
    public string Protocol(int id) => Merged ? id.ToString(System.Globalization.CultureInfo.InvariantCulture) : "n" + id;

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
        CNetworkMonitor.NetStateFactory = null;
        CNetworkMonitor.MainDelegateCall = null;
        CNetworkMonitor.heartbeat_rate = 20000;
    }
}
