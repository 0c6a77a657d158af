using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>
/// Raw table access for the maths converters: the type tables are kept in the registry under
/// light-userdata keys (a lookup inside the interpreter, no managed map), fields are read and
/// written raw, so nothing here reaches a metamethod or raises.
/// </summary>
internal static unsafe class ScriptMathTables
{
    // Registry keys of the type tables (small fixed addresses, distinct from the binding's own).
    internal static readonly void* Vector2Key = (void*)0x74610002;
    internal static readonly void* Vector3Key = (void*)0x74610003;
    internal static readonly void* Vector4Key = (void*)0x74610004;
    internal static readonly void* QuaternionKey = (void*)0x74610005;
    internal static readonly void* ColorKey = (void*)0x74610006;
    internal static readonly void* Color32Key = (void*)0x74610007;

    /// <summary>Stores the global type tables the library just defined under their registry keys.</summary>
    internal static void Capture(LuaState state)
    {
        IntPtr L = state.L;
        Store(L, "Vector2"u8, Vector2Key);
        Store(L, "Vector3"u8, Vector3Key);
        Store(L, "Vector4"u8, Vector4Key);
        Store(L, "Quaternion"u8, QuaternionKey);
        Store(L, "Color"u8, ColorKey);
        Store(L, "Color32"u8, Color32Key);
    }

    static void Store(IntPtr L, ReadOnlySpan<byte> name, void* key)
    {
        lua_pushlightuserdata(L, key);
        LuaStrings.Push(L, name);
        lua_rawget(L, LUA_GLOBALSINDEX);
        lua_rawset(L, LUA_REGISTRYINDEX);
    }

    /// <summary>A new table with room for the fields; its metatable is set by <see cref="SetType"/> once filled.</summary>
    internal static void NewValue(IntPtr L, int fields) => lua_createtable(L, 0, fields);

    /// <summary>Gives the table on top the type's metatable; a state without the library keeps a plain table.</summary>
    internal static void SetType(IntPtr L, void* key)
    {
        lua_pushlightuserdata(L, key);
        lua_rawget(L, LUA_REGISTRYINDEX);
        if (lua_type(L, -1) == LUA_TTABLE) lua_setmetatable(L, -2);
        else lua_pop(L, 1);
    }

    /// <summary>table_on_top[key] = value, raw.</summary>
    internal static void SetNumber(IntPtr L, ReadOnlySpan<byte> key, double value)
    {
        LuaStrings.Push(L, key);
        lua_pushnumber(L, value);
        lua_rawset(L, -3);
    }

    /// <summary>Reads a number field of the table at an absolute index; false when absent or not a number.</summary>
    internal static bool TryGetNumber(IntPtr L, int table, ReadOnlySpan<byte> key, out double value)
    {
        LuaStrings.Push(L, key);
        lua_rawget(L, table);
        bool ok = lua_type(L, -1) == LUA_TNUMBER;
        value = ok ? lua_tonumber(L, -1) : 0;
        lua_pop(L, 1);
        return ok;
    }

    /// <summary>The absolute index of a table argument, or 0 when the value is not a table.</summary>
    internal static int TableIndex(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TTABLE) return 0;
        return idx < 0 ? lua_gettop(L) + idx + 1 : idx;
    }
}
