using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Vesko.LuaNative;

namespace Vesko;

/// <summary>
/// Moves values between managed code and one state. Plain values cross by their natural type
/// (nil, boolean, number, string; 64-bit integers as decimal text), registered value types
/// through their converters, and every other object as a userdata holding a handle into this
/// translator's object table. The same live object always gives the same userdata; the
/// userdata's __gc frees the handle.
/// </summary>
public sealed unsafe class ObjectTranslator
{
    /// <summary>Marks a userdata as one of ours ("VSKO").</summary>
    const uint Magic = 0x4F4B5356;

    /// <summary>Marks one of ours that got no metatable, so no __gc tells when it is freed ("VSKB").</summary>
    const uint BareMagic = 0x424B5356;

    [StructLayout(LayoutKind.Sequential)]
    struct Payload
    {
        public uint Magic;
        public int Id;
    }

    static readonly object s_true = true, s_false = false;

    readonly LuaState _state;
    int _liveCount;
    readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Type, int> _metaByType = new();
    readonly Dictionary<Type, int> _metaResolved = new();
    int _cacheRef;

    /// <summary>
    /// Says whether an object still counts as alive for scripts (the client plugs in the engine's
    /// destroyed-object test). Null: every object is alive.
    /// </summary>
    public static Func<object, bool>? AliveCheck { get; set; }

    internal ObjectTranslator(LuaState state) => _state = state;

    /// <summary>Number of objects that scripts currently hold a handle to.</summary>
    public int LiveObjectCount => _liveCount;

    internal void Init(IntPtr L)
    {
        // Weak-valued cache id -> userdata, so identity never keeps an object alive.
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        LuaStrings.Push(L, "__mode");
        LuaStrings.Push(L, "v");
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        _cacheRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    internal void Clear()
    {
        ObjectTable.RemoveAll(this);
        _ids.Clear();
        _liveCount = 0;
    }

    // ---- object table ----

    int Alloc(object o)
    {
        int id = ObjectTable.Add(o, this);
        _liveCount++;
        return id;
    }

    internal void Free(int id)
    {
        var o = ObjectTable.Remove(id, this);
        if (o == null) return;
        _liveCount--;
        if (_ids.TryGetValue(o, out int current) && current == id) _ids.Remove(o);
    }

    /// <summary>The handle id of our userdata at idx, 0 for anything else (never raises).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetId(IntPtr L, int idx)
    {
        var p = (Payload*)lua_touserdata(L, idx);
        if (p == null) return 0;
        if (KnownPayloads.Find(p) != null) return p->Id;
        return CheckedId(L, idx, p);
    }

    // A light userdata gives any address and a smaller userdata has less memory behind it: the
    // payload is read only once the length says it is a full userdata of our size.
    static int CheckedId(IntPtr L, int idx, Payload* p)
    {
        if (lua_objlen_raw(L, idx) != (nuint)sizeof(Payload)) return 0;
        if (p->Magic == Magic) return p->Id;
        return p->Magic == BareMagic ? p->Id : 0;
    }

    /// <summary>The object behind our userdata at idx, or null (get_net_object).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? GetNetObject(IntPtr L, int idx) => NetObject(L, idx);

    /// <summary>GetNetObject without the translator: the object table is the process's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? NetObject(IntPtr L, int idx)
    {
        var p = (Payload*)lua_touserdata(L, idx);
        if (p == null) return null;
        return KnownPayloads.Find(p) ?? CheckedNetObject(L, idx, p);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static object? CheckedNetObject(IntPtr L, int idx, Payload* p)
    {
        int id = CheckedId(L, idx, p);
        var o = id > 0 ? ObjectTable.Get(id) : null;
        // pushed out of its slot by another; its __gc is still to come
        if (o != null && p->Magic == Magic) KnownPayloads.Add(p, o);
        return o;
    }

    /// <summary>The __gc of every userdata of ours: the payload's address is forgotten before anything can fail.</summary>
    internal static void Collect(IntPtr L)
    {
        var p = (Payload*)lua_touserdata(L, 1);
        if (p == null) return;
        KnownPayloads.Remove(p);
        if (lua_objlen_raw(L, 1) != (nuint)sizeof(Payload) || p->Magic != Magic) return;
        int id = p->Id;
        p->Id = 0;
        LuaState.FromCallback(L).Translator.Free(id);
    }

    // ---- metatables ----

    internal void SetMetatable(Type type, int imtRef)
    {
        _metaByType[type] = imtRef;
        _metaResolved.Clear();
    }

    internal bool TryGetRegisteredMetatable(Type type, out int imtRef) => _metaByType.TryGetValue(type, out imtRef);

    /// <summary>The instance metatable for a runtime type: the nearest registered class, else a base wrapper.</summary>
    internal int ResolveMetatable(Type type)
    {
        if (_metaResolved.TryGetValue(type, out int r)) return r;
        r = FindMetatable(type);
        _metaResolved[type] = r;
        return r;
    }

    int FindMetatable(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (_metaByType.TryGetValue(t, out int r)) return r;
            if (t.IsGenericType && _metaByType.TryGetValue(t.GetGenericTypeDefinition(), out r)) return r;
        }
        if (type.IsArray && _metaByType.TryGetValue(typeof(Array), out int a)) return a;
        foreach (var iface in BaseWrappers.InterfaceFallbacks)
            if (iface.IsAssignableFrom(type) && _metaByType.TryGetValue(iface, out int r)) return r;
        return _metaByType.TryGetValue(typeof(object), out int o) ? o : LUA_NOREF;
    }

    // ---- pushing ----

    /// <summary>Pushes an object as a userdata handle (never by its natural type).</summary>
    public void PushUserdata(IntPtr L, object o)
    {
        // The cache and the metatables are registry values that no script reaches; their types are
        // still checked before each raw access, as a raw access to a value of another type would
        // corrupt the interpreter.
        bool byIdentity = !o.GetType().IsValueType;
        if (byIdentity && _ids.TryGetValue(o, out int known))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
            if (lua_type(L, -1) == LUA_TTABLE)
            {
                lua_rawgeti(L, -1, known);
                if (lua_type(L, -1) == LUA_TUSERDATA)
                {
                    lua_remove(L, -2);
                    return;
                }
                lua_settop(L, -2);
            }
            lua_settop(L, -2);
        }
        var p = (Payload*)lua_newuserdata(L, (nuint)sizeof(Payload));
        int id = Alloc(o);
        p->Magic = BareMagic;
        p->Id = id;
        int meta = ResolveMetatable(o.GetType());
        if (meta != LUA_NOREF)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, meta);
            if (lua_type(L, -1) == LUA_TTABLE)
            {
                // every class metatable has the binding's __gc, which forgets the address again
                lua_setmetatable(L, -2);
                p->Magic = Magic;
                KnownPayloads.Add(p, o);
            }
            else lua_settop(L, -2);
        }
        if (byIdentity)
        {
            _ids[o] = id;
            lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
            if (lua_type(L, -1) == LUA_TTABLE)
            {
                lua_pushvalue(L, -2);
                lua_rawseti(L, -2, id);
            }
            lua_settop(L, -2);
        }
    }

    /// <summary>Pushes any value by its natural type.</summary>
    public void PushObject(IntPtr L, object? o)
    {
        switch (o)
        {
            case null: lua_pushnil(L); return;
            case string s: LuaStrings.Push(L, s); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case double d: lua_pushnumber(L, d); return;
            case int i: lua_pushnumber(L, i); return;
            case float f: lua_pushnumber(L, f); return;
            case uint u: lua_pushnumber(L, u); return;
            case short sh: lua_pushnumber(L, sh); return;
            case ushort us: lua_pushnumber(L, us); return;
            case byte by: lua_pushnumber(L, by); return;
            case sbyte sb: lua_pushnumber(L, sb); return;
            case char ch: lua_pushnumber(L, ch); return;
            case long l: LuaStrings.Push(L, l.ToString(CultureInfo.InvariantCulture)); return;
            case ulong ul: LuaStrings.Push(L, ul.ToString(CultureInfo.InvariantCulture)); return;
            case decimal m: lua_pushnumber(L, (double)m); return;
            case Enum e: lua_pushnumber(L, Convert.ToDouble(e, CultureInfo.InvariantCulture)); return;
            case LuaReference r when r.State == _state: r.Push(L); return;
            case Delegate dlg when dlg.Target is LuaFunction f && f.State == _state && f.IsAlive: f.Push(L); return;
        }
        if (o.GetType().IsValueType && ValueConverters.TryPushBoxed(_state, L, o)) return;
        PushUserdata(L, o);
    }

    /// <summary>Pushes a value with a typed fast path (no boxing for numbers, booleans, enums, registered value types).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push<T>(IntPtr L, T value)
    {
        if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(int)) lua_pushnumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(uint)) lua_pushnumber(L, Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(short)) lua_pushnumber(L, Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(ushort)) lua_pushnumber(L, Unsafe.As<T, ushort>(ref value));
        else if (typeof(T) == typeof(byte)) lua_pushnumber(L, Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(sbyte)) lua_pushnumber(L, Unsafe.As<T, sbyte>(ref value));
        else if (typeof(T) == typeof(long)) LuaStrings.Push(L, Unsafe.As<T, long>(ref value).ToString(CultureInfo.InvariantCulture));
        else if (typeof(T) == typeof(ulong)) LuaStrings.Push(L, Unsafe.As<T, ulong>(ref value).ToString(CultureInfo.InvariantCulture));
        else if (typeof(T) == typeof(string))
        {
            var s = Unsafe.As<T, string?>(ref value);
            if (s == null) lua_pushnil(L); else LuaStrings.Push(L, s);
        }
        else if (typeof(T).IsEnum) lua_pushnumber(L, EnumValue<T>.ToDouble(value));
        else if (typeof(T).IsValueType) PushValue(L, value);
        else PushObject(L, value);
    }

    void PushValue<T>(IntPtr L, T value)
    {
        var c = ValueConverter<T>.Instance;
        if (c != null) c.Push(_state, L, value);
        else if (Nullable.GetUnderlyingType(typeof(T)) != null && value == null) lua_pushnil(L);
        else PushObject(L, value);
    }

    // ---- reading ----

    /// <summary>Reads any value by its natural type (tables and functions as references).</summary>
    public object? ToObject(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNUMBER: return lua_tonumber(L, idx);
            case LUA_TSTRING: return LuaStrings.ReadString(L, idx);
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0 ? s_true : s_false;
            case LUA_TUSERDATA: return GetNetObject(L, idx);
            case LUA_TTABLE: return new LuaTable(_state, NewRef(L, idx));
            case LUA_TFUNCTION: return new LuaFunction(_state, NewRef(L, idx));
            case LUA_TLIGHTUSERDATA: return (IntPtr)lua_touserdata(L, idx);
            default: return null;
        }
    }

    /// <summary>Reads a value for a managed target type; false when it does not fit.</summary>
    public bool TryToType(IntPtr L, int idx, Type type, out object? value)
    {
        value = null;
        int lt = lua_type(L, idx);
        var under = Nullable.GetUnderlyingType(type);
        if (lt <= LUA_TNIL) return !type.IsValueType || under != null;
        if (under != null) type = under;
        if (type == typeof(object)) { value = ToObject(L, idx); return true; }
        if (type == typeof(string))
        {
            if (lt != LUA_TSTRING && lt != LUA_TNUMBER) return false;
            value = lt == LUA_TSTRING ? LuaStrings.ReadString(L, idx) : NumberText(lua_tonumber(L, idx));
            return true;
        }
        if (type == typeof(bool)) { if (lt != LUA_TBOOLEAN) return false; value = lua_toboolean(L, idx) != 0; return true; }
        if (type == typeof(long) || type == typeof(ulong))
        {
            if (lt == LUA_TNUMBER) { value = Convert.ChangeType(lua_tonumber(L, idx), type, CultureInfo.InvariantCulture); return true; }
            if (lt == LUA_TSTRING && long.TryParse(LuaStrings.ReadString(L, idx), NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
            { value = type == typeof(long) ? l : (object)unchecked((ulong)l); return true; }
            return false;
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (lt != LUA_TNUMBER) return false;
            value = Convert.ChangeType(lua_tonumber(L, idx), type, CultureInfo.InvariantCulture);
            return true;
        }
        if (type.IsEnum)
        {
            if (lt != LUA_TNUMBER) return false;
            value = Enum.ToObject(type, (long)lua_tonumber(L, idx));
            return true;
        }
        if (type.IsValueType && ValueConverters.TryReadBoxed(_state, L, idx, type, out value)) return true;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            if (lt == LUA_TFUNCTION)
            {
                value = DelegateFactory.Create(type, new LuaFunction(_state, NewRef(L, idx)));
                return value != null;
            }
        }
        if (type == typeof(LuaFunction) && lt == LUA_TFUNCTION) { value = new LuaFunction(_state, NewRef(L, idx)); return true; }
        if (type == typeof(LuaTable) && lt == LUA_TTABLE) { value = new LuaTable(_state, NewRef(L, idx)); return true; }
        var o = GetNetObject(L, idx);
        if (o != null && type.IsInstanceOfType(o)) { value = o; return true; }
        return false;
    }

    /// <summary>Reads a result with a typed fast path; lenient (numbers from numeric text and back).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Read<T>(IntPtr L, int idx)
    {
        if (typeof(T) == typeof(double)) { double d = lua_tonumber(L, idx); return Unsafe.As<double, T>(ref d); }
        if (typeof(T) == typeof(int)) { int i = (int)lua_tonumber(L, idx); return Unsafe.As<int, T>(ref i); }
        if (typeof(T) == typeof(float)) { float f = (float)lua_tonumber(L, idx); return Unsafe.As<float, T>(ref f); }
        if (typeof(T) == typeof(bool)) { bool b = lua_toboolean(L, idx) != 0; return Unsafe.As<bool, T>(ref b); }
        return ReadSlow<T>(L, idx);
    }

    T ReadSlow<T>(IntPtr L, int idx)
    {
        if (typeof(T).IsValueType && !typeof(T).IsEnum)
        {
            var c = ValueConverter<T>.Instance;
            if (c != null && c.TryRead(_state, L, idx, out var v)) return v;
        }
        if (TryToType(L, idx, typeof(T), out object? o) && o is T t) return t;
        if (typeof(T) == typeof(string) && lua_type(L, idx) == LUA_TNUMBER) return (T)(object)NumberText(lua_tonumber(L, idx));
        if (lua_type(L, idx) <= LUA_TNIL || o == null) return default!;
        throw new InvalidCastException($"A Lua {TypeName(L, idx)} cannot be read as {typeof(T).Name}.");
    }

    // ---- typed argument checks for wrappers (they raise LuaArgumentException, turned into script errors) ----

    /// <summary>
    /// A number argument; as in the Lua API, text that reads as a number counts. Read first: only
    /// a 0 can stand for a value that is not a number, so only then is the type looked at.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double CheckNumber(IntPtr L, int idx)
    {
        double d = lua_tonumber(L, idx);
        if (d == 0 && lua_isnumber(L, idx) == 0) ThrowBadArgument(L, idx, "number");
        return d;
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static void ThrowBadArgument(IntPtr L, int idx, string expected) => throw BadArgument(L, idx, expected);

    /// <summary>CheckNumber without raising: false where CheckNumber raises.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryNumber(IntPtr L, int idx, out double d)
    {
        d = lua_tonumber(L, idx);
        return d != 0 || lua_isnumber(L, idx) != 0;
    }

    /// <summary>The script error CheckNumber-style reads raise, from a wrapper that reads outside its exception frame.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int RaiseBadArgument(IntPtr L, int idx, string expected) => LuaState.RaiseFromCallback(L, BadArgument(L, idx, expected));

    /// <summary>The script error CheckSelf raises, from a wrapper that reads outside its exception frame.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int RaiseBadSelf<T>(IntPtr L, int idx) where T : class
    {
        try { CheckObjectSlow<T>(L, idx); }
        catch (Exception e) { return LuaState.RaiseFromCallback(L, e); }
        return 0;
    }

    public static long CheckInt64(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNUMBER) return (long)lua_tonumber(L, idx);
        if (t == LUA_TSTRING && long.TryParse(LuaStrings.ReadString(L, idx), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v)) return v;
        throw BadArgument(L, idx, "64-bit integer (number or decimal text)");
    }

    public static ulong CheckUInt64(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNUMBER) return (ulong)lua_tonumber(L, idx);
        if (t == LUA_TSTRING && ulong.TryParse(LuaStrings.ReadString(L, idx), NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong v)) return v;
        throw BadArgument(L, idx, "64-bit integer (number or decimal text)");
    }

    public static bool CheckBoolean(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TBOOLEAN) throw BadArgument(L, idx, "boolean");
        return lua_toboolean(L, idx) != 0;
    }

    /// <summary>A string argument; nil gives null.</summary>
    public static string? CheckString(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING) return LuaStrings.ReadString(L, idx);
        if (t <= LUA_TNIL) return null;
        throw BadArgument(L, idx, "string");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T CheckObject<T>(IntPtr L, int idx) where T : class
    {
        if (GetNetObject(L, idx) is T o) return o;
        return CheckObjectSlow<T>(L, idx);
    }

    /// <summary>CheckObject without the translator, for the object a wrapped member is called on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T CheckSelf<T>(IntPtr L, int idx) where T : class
    {
        if (NetObject(L, idx) is T o) return o;
        return CheckObjectSlow<T>(L, idx);
    }

    /// <summary>CheckBoxed without the translator.</summary>
    public static ref T CheckSelfBoxed<T>(IntPtr L, int idx) where T : struct
    {
        if (NetObject(L, idx) is T) return ref Unsafe.Unbox<T>(NetObject(L, idx)!);
        throw BadArgument(L, idx, typeof(T).Name);
    }

    static T CheckObjectSlow<T>(IntPtr L, int idx) where T : class
    {
        if (lua_type(L, idx) == LUA_TUSERDATA && GetId(L, idx) > 0 && NetObject(L, idx) == null)
            throw new LuaArgumentException($"bad argument #{idx}: the {typeof(T).Name} object was already collected");
        throw BadArgument(L, idx, typeof(T).Name);
    }

    /// <summary>An object argument that may be nil.</summary>
    public T? CheckObjectOrNil<T>(IntPtr L, int idx) where T : class =>
        lua_type(L, idx) <= LUA_TNIL ? null : CheckObject<T>(L, idx);

    /// <summary>A value-type argument read by its converter, or a boxed value of that type.</summary>
    public T CheckValue<T>(IntPtr L, int idx) where T : struct
    {
        var c = ValueConverter<T>.Instance;
        if (c != null && c.TryRead(_state, L, idx, out var v)) return v;
        if (GetNetObject(L, idx) is T boxed) return boxed;
        throw BadArgument(L, idx, typeof(T).Name);
    }

    /// <summary>A reference to the boxed value record behind a userdata, for field writes in place.</summary>
    public ref T CheckBoxed<T>(IntPtr L, int idx) where T : struct
    {
        if (GetNetObject(L, idx) is T) return ref Unsafe.Unbox<T>(GetNetObject(L, idx)!);
        throw BadArgument(L, idx, typeof(T).Name);
    }

    public T CheckEnum<T>(IntPtr L, int idx) where T : struct, Enum
    {
        if (lua_type(L, idx) != LUA_TNUMBER) throw BadArgument(L, idx, typeof(T).Name + " (number)");
        return EnumValue<T>.FromDouble(lua_tonumber(L, idx));
    }

    /// <summary>A delegate argument: a Lua function through the generated maker, nil, or a delegate object.</summary>
    public T? CheckDelegate<T>(IntPtr L, int idx) where T : Delegate
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return null;
        if (t == LUA_TFUNCTION)
        {
            var make = DelegateFactory<T>.Create ?? throw new LuaArgumentException($"bad argument #{idx}: no conversion of functions to {typeof(T).Name} is registered");
            return make(new LuaFunction(_state, NewRef(L, idx)));
        }
        if (GetNetObject(L, idx) is T d) return d;
        throw BadArgument(L, idx, typeof(T).Name);
    }

    /// <summary>A function argument as a reference (nil gives null).</summary>
    public LuaFunction? CheckFunction(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return null;
        if (t != LUA_TFUNCTION) throw BadArgument(L, idx, "function");
        return new LuaFunction(_state, NewRef(L, idx));
    }

    /// <summary>A table argument as a reference (nil gives null).</summary>
    public LuaTable? CheckTable(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) return null;
        if (t != LUA_TTABLE) throw BadArgument(L, idx, "table");
        return new LuaTable(_state, NewRef(L, idx));
    }

    /// <summary>Any argument of type object, by its natural type.</summary>
    public object? CheckAny(IntPtr L, int idx) => ToObject(L, idx);

    // ---- type tests for overload choice ----

    public static bool IsNumber(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNUMBER;
    public static bool IsBoolean(IntPtr L, int idx) => lua_type(L, idx) == LUA_TBOOLEAN;
    public static bool IsStringOrNil(IntPtr L, int idx) { int t = lua_type(L, idx); return t == LUA_TSTRING || t <= LUA_TNIL; }
    public static bool IsInt64(IntPtr L, int idx) { int t = lua_type(L, idx); return t == LUA_TNUMBER || t == LUA_TSTRING; }
    public static bool IsTableOrNil(IntPtr L, int idx) { int t = lua_type(L, idx); return t == LUA_TTABLE || t <= LUA_TNIL; }
    public static bool IsFunctionOrNil(IntPtr L, int idx) { int t = lua_type(L, idx); return t == LUA_TFUNCTION || t <= LUA_TNIL; }
    public bool IsObject<T>(IntPtr L, int idx) where T : class => GetNetObject(L, idx) is T;
    public bool IsObjectOrNil<T>(IntPtr L, int idx) where T : class => lua_type(L, idx) <= LUA_TNIL || GetNetObject(L, idx) is T;
    public bool IsDelegate<T>(IntPtr L, int idx) where T : Delegate => IsFunctionOrNil(L, idx) || GetNetObject(L, idx) is T;

    public bool IsValue<T>(IntPtr L, int idx) where T : struct
    {
        var c = ValueConverter<T>.Instance;
        if (c != null && c.TryRead(_state, L, idx, out _)) return true;
        return GetNetObject(L, idx) is T;
    }

    // ---- helpers ----

    internal int NewRef(IntPtr L, int idx)
    {
        lua_pushvalue(L, idx);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    public static string TypeName(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        return t switch
        {
            LUA_TNONE => "no value",
            LUA_TNIL => "nil",
            LUA_TBOOLEAN => "boolean",
            LUA_TLIGHTUSERDATA => "light userdata",
            LUA_TNUMBER => "number",
            LUA_TSTRING => "string",
            LUA_TTABLE => "table",
            LUA_TFUNCTION => "function",
            LUA_TUSERDATA => "userdata",
            LUA_TTHREAD => "thread",
            LUA_TCDATA => "cdata",
            _ => "value",
        };
    }

    public static LuaArgumentException BadArgument(IntPtr L, int idx, string expected) =>
        new($"bad argument #{idx} ({expected} expected, got {TypeName(L, idx)})");

    /// <summary>Lua's own text form of a number ("%.14g"), culture-free.</summary>
    public static string NumberText(double d)
    {
        if (double.IsNaN(d)) return "nan";
        if (double.IsInfinity(d)) return d > 0 ? "inf" : "-inf";
        if (d == Math.Floor(d) && Math.Abs(d) < 1e15) return ((long)d).ToString(CultureInfo.InvariantCulture);
        return d.ToString("G14", CultureInfo.InvariantCulture);
    }

    internal static class EnumValue<T>
    {
        static readonly bool s_signed = typeof(T).IsEnum &&
            Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64;

        public static double ToDouble(T value)
        {
            switch (Unsafe.SizeOf<T>())
            {
                case 1: return s_signed ? Unsafe.As<T, sbyte>(ref value) : Unsafe.As<T, byte>(ref value);
                case 2: return s_signed ? Unsafe.As<T, short>(ref value) : Unsafe.As<T, ushort>(ref value);
                case 4: return s_signed ? Unsafe.As<T, int>(ref value) : Unsafe.As<T, uint>(ref value);
                default: return s_signed ? Unsafe.As<T, long>(ref value) : Unsafe.As<T, ulong>(ref value);
            }
        }

        public static T FromDouble(double d)
        {
            long l = (long)d;
            switch (Unsafe.SizeOf<T>())
            {
                case 1: { byte b = (byte)l; return Unsafe.As<byte, T>(ref b); }
                case 2: { short s = (short)l; return Unsafe.As<short, T>(ref s); }
                case 4: { int i = (int)l; return Unsafe.As<int, T>(ref i); }
                default: return Unsafe.As<long, T>(ref l);
            }
        }
    }
}
