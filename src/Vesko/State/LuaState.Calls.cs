using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using static Vesko.LuaNative;

namespace Vesko;

/// <summary>The state: loading chunks and calling into them, protected, with their errors and results.</summary>
public sealed unsafe partial class LuaState
{
    // ---- loading and running ----

    /// <summary>Loads a chunk (vesko_loadbuffer) and returns it as a function; syntax errors throw.</summary>
    public LuaFunction Load(ReadOnlySpan<byte> chunk, string chunkName)
    {
        CheckOwner();
        DrainReleases();
        int top = lua_gettop(L);
        LoadOrThrow(chunk, chunkName);
        var f = new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
        lua_settop(L, top);
        return f;
    }

    public LuaFunction Load(string chunk, string chunkName) => Load(Encoding.UTF8.GetBytes(chunk), chunkName);

    /// <summary>Runs a chunk with no results.</summary>
    public void DoString(string chunk, string chunkName = DefaultChunkName) => DoBuffer(Encoding.UTF8.GetBytes(chunk), chunkName, 0);

    /// <summary>Runs a chunk and returns nresults results (LUA_MULTRET: all).</summary>
    public object?[] DoString(string chunk, string chunkName, int nresults) => DoBuffer(Encoding.UTF8.GetBytes(chunk), chunkName, nresults);

    public object?[] DoBuffer(ReadOnlySpan<byte> chunk, string chunkName, int nresults = LUA_MULTRET)
    {
        CheckOwner();
        DrainReleases();
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _handlerRef);
        try { LoadOrThrow(chunk, chunkName); }
        catch { lua_settop(L, top); throw; }
        Execute(top, 0, nresults);
        return EndCallMulti(top);
    }

    void LoadOrThrow(ReadOnlySpan<byte> chunk, string chunkName)
    {
        int status = VeskoApi.vesko_loadbuffer(L, chunk, chunkName);
        if (status == 0) return;
        var message = ReadErrorText(-1);
        lua_pop(L, 1);
        throw new LuaScriptException(message, "");
    }

    // ---- calling ----

    /// <summary>Pushes the message handler and the function; returns the top before them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int BeginCall(int functionRef)
    {
        CheckOwner();
        return BeginOwnedCall(functionRef);
    }

    /// <summary>BeginCall for a caller that has checked the owner already (and the state open, through the reference).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int BeginOwnedCall(int functionRef)
    {
        DrainReleases();
        IntPtr l = L;
        int top = lua_gettop(l);
        lua_rawgeti(l, LUA_REGISTRYINDEX, _handlerRef);
        lua_rawgeti(l, LUA_REGISTRYINDEX, functionRef);
        return top;
    }

    // The short form of a call whose arguments cannot fail to push and whose result cannot fail
    // to read: no stack top is taken (the message handler is found below the arguments), and the
    // stack is restored by popping. Each interpreter call left out is worth a few nanoseconds.

    /// <summary>Pushes the message handler and the function, for ExecuteRelative.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PushCallee(int functionRef)
    {
        DrainReleases();
        IntPtr l = L;
        lua_rawgeti(l, LUA_REGISTRYINDEX, _handlerRef);
        lua_rawgeti(l, LUA_REGISTRYINDEX, functionRef);
    }

    /// <summary>Protected call of what PushCallee and nargs arguments left; on success the handler and nresults results stay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void ExecuteRelative(int nargs, int nresults)
    {
        int status = ProtectedCall(nargs, nresults, -(nargs + 2));
        if (status != 0) ThrowRelativeCallError();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void ThrowRelativeCallError() => ThrowCallError(lua_gettop(L) - 2);

    /// <summary>Reads the one result of ExecuteRelative and pops it with the handler.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T EndRelative<T>()
    {
        IntPtr l = L;
        var r = Translator.Read<T>(l, -1);
        lua_settop(l, -3);
        return r;
    }

    /// <summary>Result types whose typed read cannot fail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool CannotFailRead<T>() =>
        typeof(T) == typeof(double) || typeof(T) == typeof(int) || typeof(T) == typeof(float) || typeof(T) == typeof(bool);

    /// <summary>Protected call of what BeginCall and the arguments left on the stack; throws on error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Execute(int top, int nargs, int nresults)
    {
        int status = ProtectedCall(nargs, nresults, top + 1);
        if (status != 0) ThrowCallError(top);
    }

    /// <summary>
    /// How deep calls from managed code into Lua may nest (scripts calling C# calling scripts ...).
    /// Each level takes machine stack that the interpreter does not count; without a limit, a
    /// script recursing through C# would overflow the thread's stack and end the process.
    /// </summary>
    public const int MaxNestedCalls = 200;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int ProtectedCall(int nargs, int nresults, int handler)
    {
        if (_callDepth >= MaxNestedCalls) return RefuseNestedCall(nargs);
        _callDepth++;
        int status = lua_pcall(L, nargs, nresults, handler);
        _callDepth--;
        return status;
    }

    // Leaves the stack as a failed protected call would: the function and its arguments replaced by the message.
    [MethodImpl(MethodImplOptions.NoInlining)]
    int RefuseNestedCall(int nargs)
    {
        lua_settop(L, -(nargs + 1) - 1);
        LuaStrings.Push(L, $"C stack overflow: more than {MaxNestedCalls} calls from C# into Lua are nested");
        return LUA_ERRRUN;
    }

    /// <summary>Reads the one result and restores the stack. Numbers and booleans cannot fail to read, so they take no exception frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T EndCall<T>(int top)
    {
        if (CannotFailRead<T>())
        {
            IntPtr l = L;
            var r = Translator.Read<T>(l, top + 2);
            lua_settop(l, top);
            return r;
        }
        return EndCallGuarded<T>(top);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    T EndCallGuarded<T>(int top)
    {
        try { return Translator.Read<T>(L, top + 2); }
        finally { lua_settop(L, top); }
    }

    internal object?[] EndCallMulti(int top)
    {
        int n = lua_gettop(L) - (top + 1);
        if (n <= 0) { lua_settop(L, top); return []; }
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = Translator.ToObject(L, top + 2 + i);
        lua_settop(L, top);
        return results;
    }

    void ThrowCallError(int top)
    {
        string message, traceback = "";
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            lua_rawgeti(L, -1, 1);
            message = ReadErrorText(-1);
            lua_rawgeti(L, -2, 2);
            if (lua_type(L, -1) == LUA_TSTRING) traceback = LuaStrings.ReadString(L, -1).TrimStart('\n');
        }
        else message = ReadErrorText(-1);
        lua_settop(L, top);
        var inner = LastCallbackException;
        LastCallbackException = null;
        if (inner != null && !message.Contains(inner is LuaScriptException se ? se.LuaMessage : inner.Message, StringComparison.Ordinal)) inner = null;
        throw new LuaScriptException(message, traceback, inner);
    }

    string ReadErrorText(int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING) return LuaStrings.ReadString(L, idx);
        if (t == LUA_TNUMBER) return ObjectTranslator.NumberText(lua_tonumber(L, idx));
        return $"(error object is a {ObjectTranslator.TypeName(L, idx)} value)";
    }

    /// <summary>
    /// Looks a function up by a global name (dotted names walk tables), with raw access only.
    /// Null when there is no such function.
    /// </summary>
    public LuaFunction? GetFunction(string name)
    {
        CheckOwner();
        int top = lua_gettop(L);
        try
        {
            if (!PushGlobalPath(name) || lua_type(L, -1) != LUA_TFUNCTION) return null;
            return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>Reads a global value by (dotted) name, raw.</summary>
    public object? GetGlobal(string name)
    {
        CheckOwner();
        ArgumentNullException.ThrowIfNull(name);
        IntPtr l = L;
        int top = lua_gettop(l);
        if (PushName(name))
        {
            lua_settop(l, top);
            PushGlobalPath(name);
        }
        else lua_rawget(l, LUA_GLOBALSINDEX);
        var value = Translator.ToObject(l, -1);
        lua_settop(l, top);
        return value;
    }

    /// <summary>Sets a global value, raw.</summary>
    public void SetGlobal(string name, object? value)
    {
        CheckOwner();
        ArgumentNullException.ThrowIfNull(name);
        IntPtr l = L;
        int top = lua_gettop(l);
        PushName(name);
        PushGuarded(top, value);
        lua_rawset(l, LUA_GLOBALSINDEX);
    }

    // Kept apart: an interpreter call inside a try region would not be inlined.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void PushGuarded(int top, object? value)
    {
        try { Translator.PushObject(L, value); }
        catch { lua_settop(L, top); throw; }
    }

    // Names that managed code reads and sets again and again (each frame, say) keep their Lua
    // string in the registry, in slots chosen by the name's identity: pushing one again is a
    // registry read, with no encoding and no interning.
    const int NameSlots = 32;
    readonly (string? Name, int Ref, bool Dotted)[] _names = new (string?, int, bool)[NameSlots];

    /// <summary>Pushes a name as a Lua string; true when it holds a dot (a path).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool PushName(string name)
    {
        ref var slot = ref _names[RuntimeHelpers.GetHashCode(name) & (NameSlots - 1)];
        if (ReferenceEquals(slot.Name, name))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, slot.Ref);
            return slot.Dotted;
        }
        return PushNewName(ref slot, name);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    bool PushNewName(ref (string? Name, int Ref, bool Dotted) slot, string name)
    {
        LuaStrings.Push(L, name);
        lua_pushvalue(L, -1);
        int r = luaL_ref(L, LUA_REGISTRYINDEX);
        if (slot.Name != null) luaL_unref(L, LUA_REGISTRYINDEX, slot.Ref);
        slot = (name, r, name.Contains('.'));
        return slot.Dotted;
    }

    /// <summary>Pushes the value at a dotted global path; false (and nil pushed) when a step is missing.</summary>
    internal bool PushGlobalPath(string name)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        int start = 0;
        while (true)
        {
            int dot = name.IndexOf('.', start);
            var part = dot < 0 ? name.AsSpan(start) : name.AsSpan(start, dot - start);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_pop(L, 1);
                lua_pushnil(L);
                return false;
            }
            PushKey(part);
            lua_rawget(L, -2);
            lua_remove(L, -2);
            if (dot < 0) break;
            start = dot + 1;
        }
        return lua_type(L, -1) != LUA_TNIL;
    }

    void PushKey(ReadOnlySpan<char> key)
    {
        Span<byte> buf = stackalloc byte[256];
        if (Encoding.UTF8.GetMaxByteCount(key.Length) <= buf.Length)
        {
            int n = Encoding.UTF8.GetBytes(key, buf);
            LuaStrings.Push(L, buf[..n]);
        }
        else LuaStrings.Push(L, key.ToString());
    }

    /// <summary>
    /// Calls a global function by name with three arguments, dropping its results. With
    /// <paramref name="cache"/> the function reference is kept for later calls. A missing function
    /// is logged, not cached, and gives false.
    /// </summary>
    public bool CallByName<T1, T2, T3>(string name, bool cache, T1 a, T2 b, T3 c)
    {
        var f = FindCached(name, cache, out bool oneOff);
        if (f == null) return false;
        try { f.Invoke(a, b, c); }
        finally { if (oneOff) f.Dispose(); }
        return true;
    }

    /// <summary>Calls a global function by name with any arguments and returns nresults results (LUA_MULTRET: all); null when missing.</summary>
    public object?[]? CallByName(string name, bool cache, int nresults, params object?[] args)
    {
        var f = FindCached(name, cache, out bool oneOff);
        if (f == null) return null;
        try
        {
            int top = BeginCall(f.CheckedReference());
            try
            {
                lua_checkstack(L, args.Length + LUA_MINSTACK);
                foreach (var a in args) Translator.PushObject(L, a);
            }
            catch { lua_settop(L, top); throw; }
            Execute(top, args.Length, nresults);
            return EndCallMulti(top);
        }
        finally { if (oneOff) f.Dispose(); }
    }

    /// <summary>
    /// The cached function, or a fresh one; <paramref name="oneOff"/> says the caller owns it. Decided
    /// here, not after the call: the call may cache the same name itself.
    /// </summary>
    LuaFunction? FindCached(string name, bool cache, out bool oneOff)
    {
        CheckOwner();
        oneOff = false;
        if (_callCache.TryGetValue(name, out var f)) return f;
        f = GetFunction(name);
        if (f == null)
        {
            LogError?.Invoke($"Lua function {name} does not exist");
            return null;
        }
        if (cache) _callCache[name] = f;
        else oneOff = true;
        return f;
    }

    /// <summary>Puts a function into the call cache if it exists and is not cached yet.</summary>
    public bool CacheFunction(string name) => FindCached(name, true, out _) != null;

    /// <summary>Drops a function from the call cache.</summary>
    public void UncacheFunction(string name)
    {
        CheckOwner();
        if (_callCache.Remove(name, out var f)) f.Dispose();
    }

    public bool IsCached(string name) => _callCache.ContainsKey(name);

    /// <summary>A registry reference to a global value by dotted name, kept for the life of the state (for converters).</summary>
    public int GetGlobalRef(string name)
    {
        CheckOwner();
        if (_globalRefs.TryGetValue(name, out int r)) return r;
        int top = lua_gettop(L);
        PushGlobalPath(name);
        r = lua_type(L, -1) == LUA_TNIL ? LUA_NOREF : luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);
        if (r != LUA_NOREF) _globalRefs[name] = r;
        return r;
    }
}
