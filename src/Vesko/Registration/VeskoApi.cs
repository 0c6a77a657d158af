using static Vesko.LuaNative;

namespace Vesko;

/// <summary>
/// The binding functions that wrappers and hand-written script tables register with: modules,
/// classes with inheritance, functions, properties, constants, enumerations, and the pushing and
/// reading of object handles. Registration runs as protected calls; nothing here raises a Lua error.
/// Begin/end calls nest: a class or enumeration goes into the module (or class) around it.
/// </summary>
public static unsafe class VeskoApi
{
    enum FrameKind { Module, Class, Enum }

    sealed record Frame(FrameKind Kind, int StackIndex, string Name);

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<LuaState, Stack<Frame>> s_frames = new();

    static Stack<Frame> Frames(LuaState s) => s_frames.GetOrCreateValue(s);

    static (LuaState, Frame) Current(IntPtr L)
    {
        var s = LuaState.FromPointer(L);
        s.CheckOwner();
        var frames = Frames(s);
        if (frames.Count == 0) throw new InvalidOperationException("No module is open: call vesko_beginmodule first.");
        return (s, frames.Peek());
    }

    /// <summary>Loads a chunk; strips a UTF-8 byte order mark. Returns the status; the function or the message is left on the stack.</summary>
    public static int vesko_loadbuffer(IntPtr L, ReadOnlySpan<byte> buffer, string chunkName)
    {
        if (buffer.Length >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF) buffer = buffer[3..];
        var name = LuaStrings.ToCString(chunkName);
        fixed (byte* b = buffer)
        fixed (byte* n = name)
        {
            byte empty = 0;
            return luaL_loadbuffer(L, b == null ? &empty : b, (nuint)buffer.Length, n);
        }
    }

    /// <summary>Opens a module: null or "" is the global table; a dotted name nests tables (existing ones are kept).</summary>
    public static void vesko_beginmodule(IntPtr L, string? name)
    {
        var s = LuaState.FromPointer(L);
        s.CheckOwner();
        var frames = Frames(s);
        if (string.IsNullOrEmpty(name))
        {
            lua_pushvalue(L, LUA_GLOBALSINDEX);
            frames.Push(new Frame(FrameKind.Module, lua_gettop(L), ""));
            return;
        }
        if (frames.Count > 0) lua_pushvalue(L, frames.Peek().StackIndex);
        else lua_pushvalue(L, LUA_GLOBALSINDEX);
        foreach (var part in name.Split('.'))
        {
            int parent = lua_gettop(L);
            s.CallCore("module", new LuaState.StackIndex(parent), part);
            lua_remove(L, parent);
        }
        frames.Push(new Frame(FrameKind.Module, lua_gettop(L), name));
    }

    public static void vesko_endmodule(IntPtr L) => End(L, FrameKind.Module);

    /// <summary>
    /// Opens a class for <paramref name="type"/> under <paramref name="name"/> in the current module.
    /// Its instances inherit from the class registered for <paramref name="baseType"/> (default: the
    /// nearest registered base type of <paramref name="type"/>).
    /// </summary>
    public static void vesko_beginclass(IntPtr L, string name, Type type, Type? baseType = null)
    {
        var (s, parent) = Current(L);
        int baseImt = LUA_NOREF;
        if (baseType != null) baseImt = s.Translator.ResolveMetatable(baseType);
        else if (type != typeof(object))
        {
            var t = type.BaseType ?? (type.IsInterface ? typeof(object) : null);
            if (t != null) baseImt = s.Translator.ResolveMetatable(t);
        }
        if (baseImt != LUA_NOREF)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, baseImt);
            LuaStrings.Push(L, ".class");
            lua_rawget(L, -2);
            lua_remove(L, -2);
        }
        else lua_pushnil(L);
        int baseIndex = lua_gettop(L);
        s.CallCore("newclass", name, new LuaState.StackIndex(baseIndex));
        lua_remove(L, baseIndex);
        // the instance metatable, known to the translator by type; the class table is its ".class"
        int imt = lua_gettop(L);
        LuaStrings.Push(L, ".class");
        lua_rawget(L, imt);
        int cls = lua_gettop(L);
        lua_pushvalue(L, imt);
        int imtRef = luaL_ref(L, LUA_REGISTRYINDEX);
        s.Translator.SetMetatable(type, imtRef);
        lua_remove(L, imt);
        cls--;
        // into the module around it
        LuaStrings.Push(L, name);
        lua_pushvalue(L, cls);
        lua_rawset(L, parent.StackIndex);
        Frames(s).Push(new Frame(FrameKind.Class, cls, name));
        s.CallCore("meta", new LuaState.StackIndex(cls), "__gc", LuaCallbacks.CollectPtr);
        s.CallCore("meta", new LuaState.StackIndex(cls), "__tostring", LuaCallbacks.ToStringPtr);
        if (type.IsValueType) s.CallCore("meta", new LuaState.StackIndex(cls), "__eq", LuaCallbacks.EqualsPtr);
        lua_settop(L, cls);
    }

    public static void vesko_endclass(IntPtr L) => End(L, FrameKind.Class);

    /// <summary>
    /// A function: in a class an instance method (also reachable as Class.Name(obj, ...)), in a
    /// module a plain function. <paramref name="results"/> (0 or 1) lets the trampoline skip the
    /// count-keeping step when every call returns that many values; -1: any number. With a known
    /// result count, <paramref name="nargs"/> (0 to 6, self included) gives a trampoline of fixed
    /// arity: the function then always sees exactly nargs values (missing ones as nil).
    /// </summary>
    public static void vesko_function(IntPtr L, string name, IntPtr callback, int results = -1, int nargs = -1)
    {
        var (s, f) = Current(L);
        s.CallCore(f.Kind == FrameKind.Class ? "method" : "func", new LuaState.StackIndex(f.StackIndex), name, callback, ResultsArg(results), ArgsArg(nargs));
        lua_settop(L, f.StackIndex);
    }

    /// <summary>A static function or constructor of the current class (or a module function).</summary>
    public static void vesko_static(IntPtr L, string name, IntPtr callback, int results = -1, int nargs = -1)
    {
        var (s, f) = Current(L);
        s.CallCore(f.Kind == FrameKind.Class ? "static" : "func", new LuaState.StackIndex(f.StackIndex), name, callback, ResultsArg(results), ArgsArg(nargs));
        lua_settop(L, f.StackIndex);
    }

    static object? ResultsArg(int results) => results is 0 or 1 ? (double)results : null;
    static object? ArgsArg(int nargs) => nargs is >= 0 and <= 6 ? (double)nargs : null;

    /// <summary>An instance property or field (getter and setter may be zero).</summary>
    public static void vesko_variable(IntPtr L, string name, IntPtr getter, IntPtr setter) =>
        InClass(L, "vesko_variable", "var", name, getter, setter);

    /// <summary>Numeric indexing of the instances (obj[i]); getter gets (obj, i), setter (obj, i, value).</summary>
    public static void vesko_indexer(IntPtr L, IntPtr getter, IntPtr setter) =>
        InClass(L, "vesko_indexer", "indexer", getter, setter);

    /// <summary>A static property or field of the current class.</summary>
    public static void vesko_staticvariable(IntPtr L, string name, IntPtr getter, IntPtr setter) =>
        InClass(L, "vesko_staticvariable", "svar", name, getter, setter);

    /// <summary>A metamethod of the instances (__eq, __len, __tostring, __add ...).</summary>
    public static void vesko_metamethod(IntPtr L, string name, IntPtr callback) =>
        InClass(L, "vesko_metamethod", "meta", name, callback);

    /// <summary>A constant in the current table (raw).</summary>
    public static void vesko_constant(IntPtr L, string name, object? value)
    {
        var (s, f) = Current(L);
        LuaStrings.Push(L, name);
        s.Translator.PushObject(L, value);
        lua_rawset(L, f.StackIndex);
    }

    /// <summary>Opens an enumeration table: names to numbers and numbers back to names.</summary>
    public static void vesko_beginenum(IntPtr L, string name)
    {
        var (s, parent) = Current(L);
        s.CallCore("module", new LuaState.StackIndex(parent.StackIndex), name);
        Frames(s).Push(new Frame(FrameKind.Enum, lua_gettop(L), name));
    }

    public static void vesko_enumvalue(IntPtr L, string name, double value)
    {
        var (s, f) = Current(L);
        if (f.Kind != FrameKind.Enum) throw new InvalidOperationException("vesko_enumvalue outside an enumeration");
        s.CallCore("enumvalue", new LuaState.StackIndex(f.StackIndex), name, value);
        lua_settop(L, f.StackIndex);
    }

    public static void vesko_endenum(IntPtr L) => End(L, FrameKind.Enum);

    /// <summary>Registers every value of an enumeration type under its name in the current module.</summary>
    public static void vesko_enum<T>(IntPtr L, string name) where T : struct, Enum
    {
        vesko_beginenum(L, name);
        foreach (var v in Enum.GetValues<T>()) vesko_enumvalue(L, v.ToString(), ObjectTranslator.EnumValue<T>.ToDouble(v));
        vesko_endenum(L);
    }

    /// <summary>Pushes an object as its userdata handle (the same userdata while it lives).</summary>
    public static void vesko_pushudata(IntPtr L, object o) => Owned(L).Translator.PushUserdata(L, o);

    /// <summary>Pushes any value by its natural type.</summary>
    public static void vesko_pushobject(IntPtr L, object? o) => Owned(L).Translator.PushObject(L, o);

    /// <summary>The object behind a userdata of ours, or null.</summary>
    public static object? vesko_rawnetobj(IntPtr L, int idx) => Owned(L).Translator.GetNetObject(L, idx);

    /// <summary>Pushes a managed callback as a Lua function (with the error trampoline).</summary>
    public static void vesko_pushfunction(IntPtr L, IntPtr callback) => Owned(L).PushFunction(callback);

    static LuaState Owned(IntPtr L)
    {
        var s = LuaState.FromPointer(L);
        s.CheckOwner();
        return s;
    }

    /// <summary>Stores a managed callback under a global name (RegisterGlobalFunction).</summary>
    public static void vesko_register(IntPtr L, string name, IntPtr callback) => Register(L, name, callback);

    // Plain managed functions (no native entry of their own; exceptions become script errors).
    public static void vesko_function(IntPtr L, string name, ManagedFunction f) => Add(L, "method", "func", name, f);
    public static void vesko_static(IntPtr L, string name, ManagedFunction f) => Add(L, "static", "func", name, f);
    public static void vesko_metamethod(IntPtr L, string name, ManagedFunction f) => Add(L, "meta", null, name, f);

    public static void vesko_variable(IntPtr L, string name, ManagedFunction? getter, ManagedFunction? setter) =>
        InClass(L, "vesko_variable", "var", name, getter, setter);

    public static void vesko_staticvariable(IntPtr L, string name, ManagedFunction? getter, ManagedFunction? setter) =>
        InClass(L, "vesko_staticvariable", "svar", name, getter, setter);

    public static void vesko_indexer(IntPtr L, ManagedFunction? getter, ManagedFunction? setter) =>
        InClass(L, "vesko_indexer", "indexer", getter, setter);

    public static void vesko_register(IntPtr L, string name, ManagedFunction function) => Register(L, name, function);

    // The global's name stays off the stack when wrapping the callback fails.
    static void Register(IntPtr L, string name, object callback)
    {
        var s = Owned(L);
        int top = lua_gettop(L);
        try
        {
            LuaStrings.Push(L, name);
            s.PushWrapped(callback);
            lua_rawset(L, LUA_GLOBALSINDEX);
        }
        finally { lua_settop(L, top); }
    }

    static void Add(IntPtr L, string inClass, string? inModule, string name, ManagedFunction fn)
    {
        var (s, f) = Current(L);
        var helper = f.Kind == FrameKind.Class ? inClass : inModule ?? throw new InvalidOperationException($"{inClass} outside a class");
        s.CallCore(helper, new LuaState.StackIndex(f.StackIndex), name, fn);
        lua_settop(L, f.StackIndex);
    }

    // Runs a class-registration helper of the core script on the class being registered.
    static void InClass(IntPtr L, string api, string helper, params object?[] args)
    {
        var (s, f) = Current(L);
        if (f.Kind != FrameKind.Class) throw new InvalidOperationException(api + " outside a class");
        var all = new object?[args.Length + 1];
        all[0] = new LuaState.StackIndex(f.StackIndex);
        args.CopyTo(all, 1);
        s.CallCore(helper, all);
        lua_settop(L, f.StackIndex);
    }

    static void End(IntPtr L, FrameKind kind)
    {
        var s = LuaState.FromPointer(L);
        s.CheckOwner();
        var frames = Frames(s);
        if (frames.Count == 0 || frames.Peek().Kind != kind)
            throw new InvalidOperationException($"Unbalanced end of {kind.ToString().ToLowerInvariant()} registration.");
        var f = frames.Pop();
        lua_settop(L, f.StackIndex - 1);
    }
}
