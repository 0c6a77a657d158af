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
public sealed unsafe partial class LuaState : IDisposable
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

    /// <summary>How many states are open (made and not yet disposed), across all threads.</summary>
    public static int LiveCount
    {
        get
        {
            lock (s_statesLock)
            {
                int count = 0;
                foreach (var state in s_states)
                    if (state != null) count++;
                return count;
            }
        }
    }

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
}
