using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using static Vesko.LuaNative;

namespace Vesko;

/// <summary>
/// One interpreter state. It belongs to one thread: every call is checked against the owner, a
/// call from another thread is refused (post it with <see cref="Post"/>), and the owner can hand
/// the state over to another thread explicitly. Nothing that can raise a Lua error is called
/// from managed code outside a protected call.
/// </summary>
public sealed unsafe class LuaState : IDisposable
{
    /// <summary>The chunk name under which start scripts and the base script run.</summary>
    public const string DefaultChunkName = "LuaState";
    public const string BaseScriptName = "vesko.lua";

    static readonly object s_statesLock = new();
    static LuaState?[] s_states = new LuaState?[8];

    /// <summary>Registry key (a light userdata) under which a state keeps its id.</summary>
    static readonly void* s_stateKey = (void*)0x5653;

    /// <summary>
    /// What a failed managed callback returns in place of raising (a light userdata: pushing it
    /// costs nothing, and no script can forge or replace it).
    /// </summary>
    static readonly void* s_errorMarker = (void*)0x56534B45;

    readonly ConcurrentQueue<Action> _posted = new();
    readonly ConcurrentQueue<int> _pendingUnrefs = new();
    readonly Dictionary<string, LuaFunction> _callCache = new();
    readonly Dictionary<string, int> _globalRefs = new();
    int _ownerThreadId;
    int _coreRef, _handlerRef;
    bool _started;
    // Protected calls in progress: closing the state under a running script would free the
    // frames the interpreter returns into.
    int _callDepth;
    internal Exception? LastCallbackException;

    /// <summary>Hooks that open the engine's script libraries (its module, mathematics and layers) when openTavra is on.</summary>
    public static List<Action<LuaState>> TavraLibraries { get; } = [];

    /// <summary>Hooks that open the engine-side script libraries of the base script when openBaseVesko is on.</summary>
    public static List<Action<LuaState>> BaseLibraries { get; } = [];

    /// <summary>Where log lines of the binding layer go (the client plugs in its logger).</summary>
    public static Action<string>? Log { get; set; }
    public static Action<string>? LogError { get; set; }

    public LuaState(bool openBaseVesko = false, bool openTavra = false, string name = DefaultChunkName)
    {
        LuaLibrary.EnsureLoaded();
        Name = name;
        OpenBaseVesko = openBaseVesko;
        OpenTavra = openTavra;
        _ownerThreadId = Environment.CurrentManagedThreadId;
        Translator = new ObjectTranslator(this);
        L = luaL_newstate();
        if (L == IntPtr.Zero) throw new OutOfMemoryException("The Lua interpreter could not create a state.");
        lua_atpanic(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&LuaCallbacks.Panic);
        lock (s_statesLock)
        {
            int id = Array.IndexOf(s_states, null, 1);
            if (id < 0)
            {
                id = s_states.Length;
                Array.Resize(ref s_states, s_states.Length * 2);
            }
            s_states[id] = this;
            Id = id;
        }
        try { Open(); }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The native state pointer.</summary>
    public IntPtr L { get; private set; }

    /// <summary>Index of this state among the live states (kept as upvalue of every registered function).</summary>
    public int Id { get; }

    public string Name { get; set; }
    public bool OpenBaseVesko { get; set; }
    public bool OpenTavra { get; }
    public ObjectTranslator Translator { get; }
    public bool IsClosed => L == IntPtr.Zero;
    public int OwnerThreadId => _ownerThreadId;
    public bool IsOwnerThread => Environment.CurrentManagedThreadId == _ownerThreadId;

    /// <summary>
    /// Reads a script by name as text (the framework's script reader plugs in here). The default
    /// reads the base script shipped inside this assembly.
    /// </summary>
    public Func<string, string?> ScriptReader { get; set; } = BaseScript.Read;

    /// <summary>Loader of <c>require</c>: the bytes of a module by name, or null when it is not found.</summary>
    public Func<string, byte[]?>? ModuleLoader { get; set; }

    /// <summary>References the base script provides when openBaseVesko is on (null when absent).</summary>
    public LuaFunction? BoundsNew { get; private set; }
    public LuaFunction? BoundsGet { get; private set; }
    public LuaFunction? RayNew { get; private set; }
    public LuaFunction? RayGet { get; private set; }
    public LuaFunction? RaycastHitNew { get; private set; }
    public LuaFunction? TouchNew { get; private set; }

    // ---- set-up ----

    void Open()
    {
        luaL_openlibs(L);
        lua_pushlightuserdata(L, s_stateKey);
        lua_pushnumber(L, Id);
        lua_rawset(L, LUA_REGISTRYINDEX);
        Translator.Init(L);

        var core = BaseScript.ReadEmbedded("vesko_core.lua") ?? throw new InvalidOperationException("vesko_core.lua is missing from the binding layer.");
        int top = lua_gettop(L);
        LoadOrThrow(Encoding.UTF8.GetBytes(core), "=vesko_core");
        lua_pushlightuserdata(L, s_errorMarker);
        if (ProtectedCall(1, 1, 0) != 0) throw new InvalidOperationException("vesko_core.lua failed: " + ReadErrorText(-1));
        lua_pushvalue(L, -1);
        _coreRef = luaL_ref(L, LUA_REGISTRYINDEX);
        LuaStrings.Push(L, "handler");
        lua_rawget(L, -2);
        _handlerRef = luaL_ref(L, LUA_REGISTRYINDEX);
        LuaStrings.Push(L, "finalizer_error");
        PushRawFunction((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&LuaCallbacks.FinalizerError);
        lua_rawset(L, -3);
        lua_settop(L, top);

        ConfigurePackages();
        BaseWrappers.Register(this);
        Modules.StructModule.Preload(this);
        Modules.PbModule.Preload(this);
        if (OpenTavra)
            foreach (var open in TavraLibraries) open(this);
    }

    void ConfigurePackages()
    {
        // Only the system's Lua module folders: scripts come through the module loader, never from
        // the working directory.
        DoString($$"""
            package.path = "{{LuaLibrary.SystemLuaFolder}}/?.lua;{{LuaLibrary.SystemLuaFolder}}/?/init.lua"
            package.cpath = "{{LuaLibrary.SystemCModuleFolder}}/?.so"
            """, "=vesko_packages");
        // The script loader goes right after the preload searcher.
        int top = lua_gettop(L);
        PushGlobalPath("package.loaders");
        PushFunction((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&LuaCallbacks.Searcher);
        int n = (int)lua_objlen_raw(L, top + 1);
        for (int i = n; i >= 2; i--)
        {
            lua_rawgeti(L, top + 1, i);
            lua_rawseti(L, top + 1, i + 1);
        }
        lua_rawseti(L, top + 1, 2);
        lua_settop(L, top);
    }

    /// <summary>
    /// Starts the state: with openBaseVesko, reads the base script through <see cref="ScriptReader"/>,
    /// runs it under the chunk name "LuaState", opens the base libraries and takes the references
    /// of its value-type constructors. Otherwise it only logs the start.
    /// </summary>
    public void Start()
    {
        CheckOwner();
        if (_started) return;
        _started = true;
        if (!OpenBaseVesko)
        {
            Log?.Invoke($"LuaState {Name} started");
            return;
        }
        var text = ScriptReader(BaseScriptName);
        if (text == null)
        {
            LogError?.Invoke($"LuaState {Name}: the base script {BaseScriptName} was not found");
            return;
        }
        DoString(text, DefaultChunkName);
        foreach (var open in BaseLibraries) open(this);
        BoundsNew = GetFunction("Bounds.New");
        BoundsGet = GetFunction("Bounds.Get");
        RayNew = GetFunction("Ray.New");
        RayGet = GetFunction("Ray.Get");
        RaycastHitNew = GetFunction("RaycastHit.New");
        TouchNew = GetFunction("Touch.New");
    }

    /// <summary>
    /// Opens the system's C modules (cjson, lpeg, socket.core, mime.core) into package.loaded, so
    /// a missing one fails here with the name of its Debian package.
    /// </summary>
    public void OpenSystemModules()
    {
        foreach (var (module, package) in new[] { ("cjson", "lua-cjson"), ("lpeg", "lua-lpeg"), ("socket.core", "lua-socket"), ("mime.core", "lua-socket") })
        {
            try { DoString($"require('{module}')", "=vesko_modules"); }
            catch (LuaScriptException e)
            {
                throw new InvalidOperationException($"The Lua module {module} could not be loaded; install the Debian package {package}. {e.LuaMessage}", e);
            }
        }
    }

    // ---- threads ----

    /// <summary>Throws unless called on the owner's thread of an open state.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void CheckOwner()
    {
        if (Environment.CurrentManagedThreadId != _ownerThreadId || L == IntPtr.Zero) ThrowNotOwner();
    }

    void ThrowNotOwner()
    {
        if (L == IntPtr.Zero) throw new ObjectDisposedException(nameof(LuaState), $"The Lua state '{Name}' is closed.");
        throw new LuaWrongThreadException(Name, _ownerThreadId, Environment.CurrentManagedThreadId);
    }

    /// <summary>Gives the state to another thread; only the current owner may do this.</summary>
    public void HandOver(Thread newOwner)
    {
        ArgumentNullException.ThrowIfNull(newOwner);
        CheckOwner();
        _ownerThreadId = newOwner.ManagedThreadId;
    }

    /// <summary>Queues work for the owner's thread; callable from any thread. Runs at the owner's next <see cref="RunPosted"/>.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (L == IntPtr.Zero) return;
        _posted.Enqueue(action);
    }

    public int PostedCount => _posted.Count;

    /// <summary>Runs the posted work and the queued reference releases, on the owner's thread.</summary>
    public void RunPosted()
    {
        CheckOwner();
        DrainReleases();
        int n = _posted.Count;
        while (n-- > 0 && _posted.TryDequeue(out var a)) a();
    }

    /// <summary>Releases a registry reference, at once on the owner, else at the owner's next entry.</summary>
    internal void ReleaseReference(int reference)
    {
        if (L == IntPtr.Zero || reference < 0) return;
        if (IsOwnerThread) luaL_unref(L, LUA_REGISTRYINDEX, reference);
        else
        {
            _pendingUnrefs.Enqueue(reference);
            Volatile.Write(ref _hasPendingUnrefs, true);
        }
    }

    // A plain flag: every call of the owner looks at it, so it must cost next to nothing.
    bool _hasPendingUnrefs;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void DrainReleases()
    {
        if (!Volatile.Read(ref _hasPendingUnrefs)) return;
        Volatile.Write(ref _hasPendingUnrefs, false);
        while (_pendingUnrefs.TryDequeue(out int r)) luaL_unref(L, LUA_REGISTRYINDEX, r);
    }

    public int PendingReleaseCount => _pendingUnrefs.Count;

    // ---- lookup of states from callbacks ----

    /// <summary>The state of a registered function (its first upvalue holds the state id).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState FromCallback(IntPtr L)
    {
        int id = (int)lua_tointeger(L, lua_upvalueindex(1));
        var states = s_states;
        if ((uint)id < (uint)states.Length && states[id] is { } s) return s;
        return FromPointer(L);
    }

    /// <summary>The state that a native state pointer (or one of its coroutines) belongs to.</summary>
    public static LuaState FromPointer(IntPtr L)
    {
        // A main state is found without touching its stack (the caller may not be its owner yet).
        foreach (var known in s_states)
            if (known != null && known.L == L) return known;
        lua_pushlightuserdata(L, s_stateKey);
        lua_rawget(L, LUA_REGISTRYINDEX);
        int id = (int)lua_tointeger(L, -1);
        lua_settop(L, -2);
        var states = s_states;
        if ((uint)id < (uint)states.Length && states[id] is { } s) return s;
        throw new InvalidOperationException("The native Lua state belongs to no open LuaState.");
    }

    /// <summary>
    /// The result of a managed callback that failed: the trampoline of the function raises
    /// <paramref name="e"/>'s message with error(message, 2). Call it from the catch block.
    /// </summary>
    public static int RaiseFromCallback(IntPtr L, Exception e)
    {
        try
        {
            var s = FromCallback(L);
            s.LastCallbackException = e;
            var message = e is LuaScriptException se ? se.LuaMessage : e.Message;
            lua_pushlightuserdata(L, s_errorMarker);
            LuaStrings.Push(L, message);
            return 2;
        }
        catch
        {
            return 0;
        }
    }

    /// <summary>Raises a script error with this message in the calling script (return its value from the callback).</summary>
    public static int RaiseError(IntPtr L, string message) => RaiseFromCallback(L, new LuaArgumentException(message));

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

    // ---- registration helpers ----

    /// <summary>Pushes a managed callback as a Lua function: the C function (with this state as upvalue) inside its trampoline.</summary>
    public void PushFunction(IntPtr callback) => PushWrapped(callback);

    /// <summary>Pushes a plain managed function (through the shared native entry) as a Lua function.</summary>
    public void PushFunction(ManagedFunction function) => PushWrapped(function);

    /// <summary>Pushes a native callback (IntPtr) or a managed function inside its trampoline.</summary>
    internal void PushWrapped(object callback)
    {
        CheckOwner();
        int top = lua_gettop(L);
        CallCore("wrap", callback);
        lua_settop(L, top + 1);
    }

    /// <summary>Pushes the raw C function with this state as its upvalue (no trampoline).</summary>
    internal void PushRawFunction(IntPtr callback)
    {
        lua_pushnumber(L, Id);
        lua_pushcclosure(L, callback, 1);
    }

    /// <summary>
    /// Calls a helper of the runtime. Each argument is a managed callback (IntPtr, pushed as a C
    /// function with this state as upvalue), a stack index (StackIndex), a registry reference
    /// (RegistryRef), or any value by its natural type (null is nil). Leaves the first result on the stack.
    /// </summary>
    internal void CallCore(string helper, params object?[] args)
    {
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _handlerRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _coreRef);
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            lua_settop(L, top);
            throw new InvalidOperationException($"The binding's runtime table of the Lua state '{Name}' was replaced.");
        }
        LuaStrings.Push(L, helper);
        lua_rawget(L, -2);
        lua_remove(L, -2);
        try
        {
            foreach (var arg in args)
            {
                switch (arg)
                {
                    case IntPtr fn: if (fn == IntPtr.Zero) lua_pushnil(L); else PushRawFunction(fn); break;
                    case ManagedFunction mf:
                        lua_pushnumber(L, Id);
                        lua_pushnumber(L, mf.Index);
                        lua_pushcclosure(L, ManagedFunctions.DispatchPtr, 2);
                        break;
                    case StackIndex si: lua_pushvalue(L, si.Index); break;
                    case RegistryRef rr: lua_rawgeti(L, LUA_REGISTRYINDEX, rr.Ref); break;
                    default: Translator.PushObject(L, arg); break;
                }
            }
        }
        catch { lua_settop(L, top); throw; }
        int status = ProtectedCall(args.Length, 1, top + 1);
        if (status != 0) ThrowCallError(top);
        lua_remove(L, top + 1);
    }

    internal readonly record struct StackIndex(int Index);
    internal readonly record struct RegistryRef(int Ref);

    // ---- closing ----

    /// <summary>
    /// Closes the state: every reference and handle is released. Only the owner may close it, and
    /// not from inside a script it is running (a callback, a __gc): that is refused.
    /// </summary>
    public void Dispose()
    {
        if (L == IntPtr.Zero) return;
        CheckOwner();
        if (_callDepth > 0)
            throw new InvalidOperationException($"The Lua state '{Name}' cannot be closed while one of its scripts is running; close it after the call returns.");
        foreach (var f in _callCache.Values) f.Dispose();
        _callCache.Clear();
        foreach (var f in new[] { BoundsNew, BoundsGet, RayNew, RayGet, RaycastHitNew, TouchNew }) f?.Dispose();
        DrainReleases();
        _posted.Clear();
        _callDepth++; // finalizers run scripts: a Dispose from one of them is refused, not re-entered
        lua_close(L); // runs every __gc, which frees the handles
        _callDepth--;
        L = IntPtr.Zero;
        Translator.Clear();
        _pendingUnrefs.Clear();
        lock (s_statesLock) s_states[Id] = null;
    }
}
