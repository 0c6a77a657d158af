using Client.Core;
using Tavra;
using Vesko;
using SpinLock = Client.Core.SpinLock;

namespace Client.Script;

/// <summary>
/// What both state holders share: the call cache by function name, the pool of queued-call
/// records and the call queue. Records are taken from any thread and given back on the owner's,
/// so the pool has a lock of its own around every take, return and trim.
/// </summary>
internal sealed class LuaCallQueue
{
    private readonly Dictionary<string, LuaFunction> _dicLuaFunction = new(StringComparer.Ordinal);
    private readonly CObjectPool<LuaFunctionData> _luaFunctionDataPool;
    private readonly CFunctionLoop _functionLoop = new();
    private readonly SpinLock _poolLock = new();
    private readonly FUNCTION_CALL _callFunc;
    private readonly Action<string, string?, object?, int, bool> _call;

    public LuaCallQueue(Action<string, string?, object?, int, bool> call)
    {
        float now = (float)Time.RealSinceStart;
        _luaFunctionDataPool = new CObjectPool<LuaFunctionData>(now);
        _functionLoop.Init(now);
        _call = call;
        _callFunc = CallQueued;
    }

    public CFunctionLoop Loop => _functionLoop;

    /// <summary>Queued calls waiting for the owner.</summary>
    public int Count => _functionLoop.Count;

    public bool IsCached(string name) => _dicLuaFunction.ContainsKey(name);

    /// <summary>Calls the global function with (event, parameter, event type); a missing one is
    /// logged and never cached. Owner thread only.</summary>
    public void SyncCall(LuaState state, string name, string? strEvent, object? param, int eventType, bool add, uint? protocol = null)
    {
        bool cached = _dicLuaFunction.TryGetValue(name, out var function);
        if (!cached)
        {
            function = Lookup(state, name);
            if (function == null) return;
            if (add) _dicLuaFunction[name] = function;
            cached = add;
        }
        try
        {
            if (protocol is uint id) function!.Invoke(id, param, eventType);
            else function!.Invoke(strEvent, param, eventType);
        }
        finally
        {
            // Only the reference looked up for this call alone: a nested call may have cached
            // another one under the same name meanwhile.
            if (!cached) function!.Dispose();
        }
    }

    public void AddCallFunc(LuaState state, string name)
    {
        if (_dicLuaFunction.ContainsKey(name)) return;
        var function = state.GetFunction(name);
        if (function != null) _dicLuaFunction[name] = function;
    }

    public void DelCallFunc(string name)
    {
        if (_dicLuaFunction.Remove(name, out var function)) function.Dispose();
    }

    private static LuaFunction? Lookup(LuaState state, string name)
    {
        var function = state.GetFunction(name);
        if (function == null) DebugConsole.LogError("Lua function " + name + " does not exist", 2);
        return function;
    }

    /// <summary>Queues a call for the owner's next queue run; any thread. A queued call always
    /// caches its function. After <see cref="Release"/> the call is dropped.</summary>
    public void Delay(string name, string? strEvent, object? param, int eventType)
    {
        LuaFunctionData data;
        _poolLock.Lock();
        try { data = _luaFunctionDataPool.Get(); }
        finally { _poolLock.unLock(); }
        data.StrFunctionName = name;
        data.StrEvent = strEvent;
        data.ObjParam = param;
        data.IntEventType = eventType;
        Post(_callFunc, data);
    }

    /// <summary>Queues any call for the owner's next queue run; any thread. After
    /// <see cref="Release"/> the call is dropped.</summary>
    public void AddFunction(FUNCTION_CALL call, object? param) => Post(call, param);

    private void Post(FUNCTION_CALL call, object? param)
    {
        try
        {
            _functionLoop.AddFunction(call, param);
        }
        catch (InvalidOperationException)
        {
            // Released while the call was being posted: nothing is left to run it.
        }
    }

    // Queued calls cache their function, so a stream of the same call looks it up once.
    private void CallQueued(object? record)
    {
        var data = (LuaFunctionData)record!;
        try
        {
            _call(data.StrFunctionName ?? "", data.StrEvent, data.ObjParam, data.IntEventType, true);
        }
        finally
        {
            data.Release();
            _poolLock.Lock();
            _luaFunctionDataPool.Back(data);
            _poolLock.unLock();
        }
    }

    public void RunQueue() => _functionLoop.Update((float)Time.RealSinceStart, false);

    public void TrimPool()
    {
        _poolLock.Lock();
        _luaFunctionDataPool.CheckRelease((float)Time.RealSinceStart);
        _poolLock.unLock();
    }

    public void Release()
    {
        foreach (var function in _dicLuaFunction.Values) function.Dispose();
        _dicLuaFunction.Clear();
        _poolLock.Lock();
        _luaFunctionDataPool.Release();
        _poolLock.unLock();
        _functionLoop.Release();
    }
}
