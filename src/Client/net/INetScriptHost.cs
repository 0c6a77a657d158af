namespace Client.Net;

/// <summary>
/// What the network side needs of a Lua state holder: run the start script, register the network's
/// script tables, and call global functions by name (with the holder's call cache).
/// </summary>
public interface INetScriptHost
{
    /// <summary>Registers the buffer functions, the voice file table and "CLNetwork" into the state.</summary>
    void RegisterNetworkTables();

    /// <summary>Registers a generated wrapper module into the state.</summary>
    void RegistWrapModule(string strModuleName, string strName);

    /// <summary>Runs a script's text under a chunk name.</summary>
    void Start(string script, string chunkName);

    /// <summary>Calls the global function <paramref name="function"/> with three arguments.</summary>
    void Call(string function, object? arg1, object? arg2, int eventType, bool cache);

    /// <summary>Puts a function into the call cache.</summary>
    void AddCallFunc(string function);
}
