using Client.Core;
using Tavra;
using Vesko;

namespace Client.Script;

/// <summary>
/// Holder of the main state, a component of the main work object. It loads when added (base
/// script, "Main.lua", "Main"), then gets the global functions and tables; the main start script
/// given to <see cref="StartLuaMain"/> runs once loading has finished. Main thread only, except
/// the queued forms, which any thread may call.
/// </summary>
public sealed class CLuaMain : LuaClient, IBaseLua
{
    private string _strExecuteInit = "Execute_init";
    private string _strEventDispatch = "Execute_eventDispatch";
    private string _strStartScript = "";
    private string _strChunkName = "CLuaMain";
    private LuaCallQueue? _calls;
    private bool _blLoadFinish;

    /// <summary>Text globals set in the main state just before its start script runs (the executable's
    /// options for the scripts, such as the demo view to open). Main thread only.</summary>
    public static readonly Dictionary<string, string> StartGlobals = new(StringComparer.Ordinal);

    public bool LoadFinished => _blLoadFinish;
    public string ChunkName => _strChunkName;

    protected override void StartMain()
    {
        DebugConsole.Log("StartMain");
        base.StartMain();
        _blLoadFinish = true;
        if (_strStartScript.Length > 0) startLuaMainScript();
        else DebugConsole.LogError("CLuaMain not set StartScript", 2, "", "", DebugConsole.ErrorLevel.ERROR_NO_TAVRA_ERROR_MSG);
    }

    protected override void OnLoadFinished()
    {
        base.OnLoadFinished();
        var state = luaState!;
        state.OpenBaseVesko = true;
        CLuaGlobalFunction.RegisterLog(state.L);
        CLuaBase.RegisterInto(state, null, TableData.Register);
        CLuaBase.RegisterInto(state, null, CTransform.Register);
        CLuaBase.RegisterInto(state, null, CLTimer.Register);
        if (ScriptServices.ResourceMgrTable is { } resources) CLuaBase.RegisterInto(state, null, resources);
        CLuaGlobalFunction.RegisterAddComponentByName(state.L);
    }

    /// <summary>Creates the call cache, the record pool and the call queue.</summary>
    public void InitData()
    {
        _calls?.Release();
        _calls = new LuaCallQueue(SyncCallLua);
    }

    /// <summary>Keeps the main start script; it runs now if loading has finished, else when it does.</summary>
    public void StartLuaMain(string? strLuaString, string? strChunkName)
    {
        DebugConsole.Log("Start");
        if (!string.IsNullOrEmpty(strChunkName)) _strChunkName = strChunkName;
        _strStartScript = strLuaString ?? "";
        DebugConsole.Log("Stack Info:" + Environment.StackTrace);
        if (_blLoadFinish) startLuaMainScript();
    }

    /// <summary>Runs the stored main start script once (with MERGE_THREAD on, after the network
    /// tables are in), clears it and makes this holder the update service's script reference.</summary>
    public bool startLuaMainScript()
    {
        DebugConsole.Log("startLuaMainScript");
        var state = luaState;
        var script = _strStartScript;
        _strStartScript = "";
        if (script.Length > 0 && state != null)
        {
            if (GlobalConfigure.MERGE_THREAD) CLuaNetwork.RegisterProtocolTables(state);
            DebugConsole.Log("startLuaMainScript\t1");
            foreach (var (name, value) in StartGlobals) state.SetGlobal(name, value);
            state.DoString(script, _strChunkName);
            if (GlobalConfigure.MERGE_THREAD) AddCallFunc("Execute_protocol");
        }
        if (ScriptServices.UpdateService is { } update) update.luaMgr = this;
        return true;
    }

    public void CallExecuteInit()
    {
        if (luaState != null) SyncCallLua(_strExecuteInit, "", null, 0, false);
    }

    public void SyncCallLua(string strFunctionName, string? strEvent, object? objParam, int intEventType, bool blAdd)
    {
        if (luaState is not { IsClosed: false } state || _calls == null) return;
        _calls.SyncCall(state, strFunctionName, strEvent, objParam, intEventType, blAdd);
    }

    public void SyncCallLuaProtocol(string strFunctionName, uint intProtocol, object? objParam, int intEventType, bool blAdd)
    {
        if (luaState is not { IsClosed: false } state || _calls == null) return;
        _calls.SyncCall(state, strFunctionName, null, objParam, intEventType, blAdd, intProtocol);
    }

    public void CallEvnetDispatch(string strEvent, object? objParam, int intEventType) =>
        SyncCallLua(_strEventDispatch, strEvent, objParam, intEventType, false);

    public void AsyncCallEvnetDispatch(string strEvent, object? objParam, int intEventType) =>
        DelayCallLua(_strEventDispatch, strEvent, objParam, intEventType, false);

    public void DelayCallLua(string strFunctionName, string? strEvent, object? objParam, int intEventType, bool blAdd)
    {
        if (luaState != null) _calls?.Delay(strFunctionName, strEvent, objParam, intEventType);
    }

    /// <summary>Queues any call on the main call queue; nothing without a queue. Any thread.</summary>
    public void AddFunction(FUNCTION_CALL call, object? objParam) => _calls?.AddFunction(call, objParam);

    public void AddCallFunc(string strFunctionName)
    {
        if (luaState != null) _calls?.AddCallFunc(luaState, strFunctionName);
    }

    public void DelCallFunc(string strFunctionName) => _calls?.DelCallFunc(strFunctionName);

    public bool IsCached(string strFunctionName) => _calls?.IsCached(strFunctionName) ?? false;

    public int QueuedCount => _calls?.Count ?? 0;

    public LuaState? GetLuaState() => luaState;

    /// <summary>Registers the wrapper named exactly <paramref name="strName"/> into the global module.</summary>
    public void RegisterWrapModule(string strName)
    {
        if (luaState == null) return;
        var register = WrapperRegistry.Resolve(strName) ?? throw new LuaArgumentException("RegisterWrapModule: no wrapper named '" + strName + "'");
        CLuaBase.RegisterInto(luaState, null, register);
    }

    protected override void OnFrame()
    {
        _calls?.TrimPool();
        _calls?.RunQueue();
    }

    protected override void DestroyState()
    {
        base.DestroyState();
        _calls?.Release();
        _calls = null;
    }

    /// <summary>Destroys the component, which frees the state.</summary>
    public void Release()
    {
        if (this.IsAlive()) DestroyNow();
    }
}
