/*
 * Stands in for a script state by recording what the network code asks of it, without running any
 * script. Call first queues the call with its thread id and then runs OnCall on that same thread,
 * so a test's answer finds its call already recorded.
 */
using System.Collections.Concurrent;
using Client.Net;

namespace Client.Tests.Net;

/// <summary>A script state stand-in: records calls and lets a test answer them in C#.</summary>
internal sealed class FakeNetHost : INetScriptHost
{
    /// <summary>
    /// Concurrent, because calls may arrive on another thread than the one that reads them.
    /// </summary>
    public readonly ConcurrentQueue<(string function, object? arg1, object? arg2, int thread)> Calls = new();
    public Action<string, object?, object?>? OnCall;
    public readonly List<string> Started = [];
    public bool TablesRegistered;

    public void RegisterNetworkTables() => TablesRegistered = true;

    public void RegistWrapModule(string strModuleName, string strName) { }

    public void Start(string script, string chunkName) => Started.Add(chunkName + ":" + script);

    public void Call(string function, object? arg1, object? arg2, int eventType, bool cache)
    {
        Calls.Enqueue((function, arg1, arg2, Environment.CurrentManagedThreadId));
        OnCall?.Invoke(function, arg1, arg2);
    }

    public void AddCallFunc(string function) { }
}
