namespace Client.Script;

/// <summary>A holder of a Lua state that framework code calls back by function name.</summary>
public interface IBaseLua
{
    /// <summary>Calls the global function with (event, parameter, event type) on the caller's
    /// thread, which must own the state; <paramref name="blAdd"/> caches the function.</summary>
    void SyncCallLua(string strFunctionName, string strEvent, object? objParam, int intEventType, bool blAdd);

    /// <summary>Queues a call of "Execute_eventDispatch" for the owner's next update; any thread.</summary>
    void AsyncCallEvnetDispatch(string strEvent, object? objParam, int intEventType);
}
