using Client.Core;

namespace Client.Script;

/// <summary>What the script host needs of the network monitor.</summary>
public interface INetworkMonitor
{
    /// <summary>Queues a call of the network state's "Execute_eventDispatch" on the network thread.</summary>
    void callLuaFunc(string strEvent, object? param, int eventType);

    /// <summary>Calls the network state's global function named by the id, at once, on the calling thread.</summary>
    void callEvnetDispatch(string strEvent, object? param);

    /// <summary>Runs the callback at the network thread's next pass; any thread.</summary>
    void AddDelegateCall(EVENT_VOID? call);

    /// <summary>The network state's holder, or null when there is none (MERGE_THREAD on).</summary>
    CLuaBase? LuaNet { get; }
}
