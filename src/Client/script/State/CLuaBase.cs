using Client.Core;
using Vesko;

namespace Client.Script;

/// <summary>
/// Holder of the start-up state or the network state: creates and frees the state, runs a start
/// script, calls global functions by name (caching their references), queues calls for its own
/// thread and registers wrappers on request. <see cref="SyncCallLua"/> runs on the caller's
/// thread, which must own the state; the queued forms may be called from any thread.
/// </summary>
public class CLuaBase : IBaseLua
{
    public const string StateChunkName = "LuaState";

    protected string _strExecuteInit = "Execute_init";
    protected string _strEventDispatch = "Execute_eventDispatch";
    protected string _strStartScript = "";
    protected string _strChunkName = "CLuaStart";
    private LuaCallQueue? _calls;
    private LuaState? _luaState;

    static CLuaBase() => ScriptHost.ConnectBindingLog();

    public string ChunkName => _strChunkName;

    /// <summary>Creates and starts the state when there is none (registering the global functions
    /// and the "TableData" and "CLTimer" tables), then gives it a new cache, pool and queue.</summary>
    public void Init(bool openBaseVesko, bool openTavra)
    {
        if (_luaState == null)
        {
            var state = ScriptHost.CreateState(openBaseVesko, openTavra, "LuaBase");
            try
            {
                state.Start();
                CLuaGlobalFunction.RegisterLog(state.L);
                RegisterInto(state, null, TableData.Register);
                RegisterInto(state, null, CLTimer.Register);
            }
            catch
            {
                state.Dispose();
                throw;
            }
            _luaState = state;
        }
        _calls?.Release();
        _calls = new LuaCallQueue(SyncCallLua);
    }

    /// <summary>Runs a start script under the chunk name "LuaState"; a non-empty
    /// <paramref name="strChunkName"/> is kept as the holder's name. Script errors reach the caller.</summary>
    public void Start(string strLuaString, string? strChunkName)
    {
        if (!string.IsNullOrEmpty(strChunkName)) _strChunkName = strChunkName;
        _strStartScript = strLuaString;
        _luaState?.DoString(strLuaString, StateChunkName);
    }

    public void CallExecuteInit()
    {
        if (_luaState != null) SyncCallLua(_strExecuteInit, "", null, 0, false);
    }

    public void SyncCallLua(string strFunctionName, string? strEvent, object? objParam, int intEventType, bool blAdd)
    {
        if (_luaState == null || _calls == null) return;
        _calls.SyncCall(_luaState, strFunctionName, strEvent, objParam, intEventType, blAdd);
    }

    /// <summary>Like <see cref="SyncCallLua"/> with an unsigned protocol id as the first argument.</summary>
    public void SyncCallLuaProtocol(string strFunctionName, uint intProtocol, object? objParam, int intEventType, bool blAdd)
    {
        if (_luaState == null || _calls == null) return;
        _calls.SyncCall(_luaState, strFunctionName, null, objParam, intEventType, blAdd, intProtocol);
    }

    public void CallEvnetDispatch(string strEvent, object? objParam, int intEventType) =>
        SyncCallLua(_strEventDispatch, strEvent, objParam, intEventType, false);

    public void AsyncCallEvnetDispatch(string strEvent, object? objParam, int intEventType) =>
        DelayCallLua(_strEventDispatch, strEvent, objParam, intEventType, false);

    /// <summary>Queues the call for the owner's next <see cref="Update"/>; any thread. The call
    /// caches its function whatever <paramref name="blAdd"/> says. After <see cref="Release"/> the
    /// call is dropped.</summary>
    public void DelayCallLua(string strFunctionName, string? strEvent, object? objParam, int intEventType, bool blAdd) =>
        _calls?.Delay(strFunctionName, strEvent, objParam, intEventType);

    public void AddCallFunc(string strFunctionName)
    {
        if (_luaState != null) _calls?.AddCallFunc(_luaState, strFunctionName);
    }

    public void DelCallFunc(string strFunctionName) => _calls?.DelCallFunc(strFunctionName);

    public bool IsCached(string strFunctionName) => _calls?.IsCached(strFunctionName) ?? false;

    /// <summary>Calls waiting in the queue.</summary>
    public int QueuedCount => _calls?.Count ?? 0;

    /// <summary>Runs the queued calls, and the work other threads posted to the state. Owner thread, once a frame.</summary>
    public void Update()
    {
        _luaState?.RunPosted();
        _calls?.RunQueue();
    }

    /// <summary>Trims the record pool. Owner thread, once a fixed step.</summary>
    public void FixedUpdate() => _calls?.TrimPool();

    public static void RegisterGlobalFunction(LuaState state, ManagedFunction function, string name) =>
        CLuaGlobalFunction.RegisterGlobalFunction(state.L, function, name);

    public LuaState? GetLuaState() => _luaState;

    /// <summary>Registers the wrapper named <paramref name="strName"/> ("Wrap" added when missing)
    /// into the module (null: global). A name that is no wrapper throws.</summary>
    public void RegisterWrapModule(string? strModuleName, string strName)
    {
        if (!strName.EndsWith("Wrap", StringComparison.Ordinal)) strName += "Wrap";
        if (_luaState == null) return;
        var register = WrapperRegistry.Resolve(strName) ?? throw new LuaArgumentException("RegisterWrapModule: no wrapper named '" + strName + "'");
        RegisterInto(_luaState, strModuleName, register);
    }

    /// <summary>Runs a registration inside the module (null: global) of the state.</summary>
    public static void RegisterInto(LuaState state, string? moduleName, ScriptTableRegistration register) =>
        RegisterInto(state, moduleName, s => register(s.L));

    /// <summary>Runs a generated wrapper's registration inside the module (null: global) of the state.</summary>
    public static void RegisterInto(LuaState state, string? moduleName, Action<LuaState> register)
    {
        VeskoApi.vesko_beginmodule(state.L, moduleName);
        try
        {
            register(state);
        }
        finally
        {
            VeskoApi.vesko_endmodule(state.L);
        }
    }

    /// <summary>Frees the cache, pool, queue and state; the holder then does nothing.</summary>
    public void Release()
    {
        _calls?.Release();
        _calls = null;
        _luaState?.Dispose();
        _luaState = null;
    }
}
