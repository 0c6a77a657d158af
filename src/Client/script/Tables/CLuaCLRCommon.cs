using System.Text;
using Client.Core;
using Tavra;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>The routines with which the hand-written script tables read their arguments, push
/// their results and register themselves. None of them raises a Lua error.</summary>
public static class CLuaCLRCommon
{
    /// <summary>Makes the global table <paramref name="registerName"/> hold the functions of the
    /// rows (column 0 a <see cref="ManagedFunction"/> or a native callback pointer, column 1 its
    /// name); an existing table is extended.</summary>
    public static void Register(IntPtr L, object[,] register_sub, string registerName)
    {
        var state = LuaState.FromPointer(L);
        state.CheckOwner();
        int top = lua_gettop(L);
        LuaStrings.Push(L, registerName);
        lua_rawget(L, LUA_GLOBALSINDEX);
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            lua_pop(L, 1);
            lua_createtable(L, 0, register_sub.GetLength(0));
        }
        int table = lua_gettop(L);
        for (int row = 0; row < register_sub.GetLength(0); row++)
        {
            LuaStrings.Push(L, Convert.ToString(register_sub[row, 1], System.Globalization.CultureInfo.InvariantCulture) ?? "");
            switch (register_sub[row, 0])
            {
                case ManagedFunction managed: state.PushFunction(managed); break;
                case IntPtr native: state.PushFunction(native); break;
                default: throw new ArgumentException("row " + row + " of " + registerName + " holds no function");
            }
            lua_rawset(L, table);
        }
        LuaStrings.Push(L, registerName);
        lua_pushvalue(L, table);
        lua_rawset(L, LUA_GLOBALSINDEX);
        lua_settop(L, top);
    }

    public static double get_lua_number(IntPtr L, int index, double deafult) =>
        lua_type(L, index) == LUA_TNUMBER ? lua_tonumber(L, index) : deafult;

    public static string get_lua_string(IntPtr L, int index, string deafult) =>
        lua_type(L, index) == LUA_TSTRING ? LuaStrings.ReadString(L, index) : deafult;

    public static bool get_lua_boolean(IntPtr L, int index, bool deafult) =>
        lua_type(L, index) == LUA_TBOOLEAN ? lua_toboolean(L, index) != 0 : deafult;

    public static object? get_net_object(IntPtr L, int index) =>
        lua_type(L, index) == LUA_TUSERDATA ? LuaState.FromPointer(L).Translator.GetNetObject(L, index) : null;

    public static LuaFunction? get_lua_function(IntPtr L, int index) =>
        lua_type(L, index) == LUA_TFUNCTION ? LuaState.FromPointer(L).Translator.ToObject(L, index) as LuaFunction : null;

    public static EVENT_ELEMENT? get_lua_delegate(IntPtr L, int index) => get_lua_delegate(get_lua_function(L, index));

    /// <summary>A script function as a callback that calls it with the callback's argument (none
    /// for null); a callback comes back unchanged; anything else gives null.</summary>
    public static EVENT_ELEMENT? get_lua_delegate(object? luafunction) => luafunction switch
    {
        null => null,
        EVENT_ELEMENT callback => callback,
        LuaFunction function => element =>
        {
            if (!function.IsAlive) return;
            if (element == null) function.Invoke();
            else function.Invoke<object>(element);
        },
        _ => null,
    };

    public static void push_lua_boolean(IntPtr L, bool pObj) => lua_pushboolean(L, pObj ? 1 : 0);

    public static void push_lua_number(IntPtr L, double pObj) => lua_pushnumber(L, pObj);

    public static void push_lua_nil(IntPtr L) => lua_pushnil(L);

    public static void push_lua_string(IntPtr L, string? text)
    {
        if (text == null) lua_pushnil(L);
        else LuaStrings.Push(L, text);
    }

    /// <summary>Pushes a new table {x=, y=, z=}; returns the number of results (1).</summary>
    public static int push_vector3(IntPtr L, Vector3 v)
    {
        ScriptMathTables.NewValue(L, 3);
        ScriptMathTables.SetNumber(L, "x"u8, v.X);
        ScriptMathTables.SetNumber(L, "y"u8, v.Y);
        ScriptMathTables.SetNumber(L, "z"u8, v.Z);
        return 1;
    }

    /// <summary>A vector argument: a table with "x", "y", "z" (missing fields 0) or three numbers
    /// from <paramref name="index"/> on (missing ones 0); anything else the zero vector.</summary>
    public static Vector3 get_lua_vector3(IntPtr L, int index)
    {
        int table = ScriptMathTables.TableIndex(L, index);
        if (table != 0)
        {
            // A missing field reads as 0.
            ScriptMathTables.TryGetNumber(L, table, "x"u8, out double x);
            ScriptMathTables.TryGetNumber(L, table, "y"u8, out double y);
            ScriptMathTables.TryGetNumber(L, table, "z"u8, out double z);
            return new Vector3((float)x, (float)y, (float)z);
        }
        if (lua_type(L, index) == LUA_TNUMBER)
            return new Vector3((float)get_lua_number(L, index, 0), (float)get_lua_number(L, index + 1, 0), (float)get_lua_number(L, index + 2, 0));
        return Vector3.Zero;
    }

    /// <summary><paramref name="msg"/>, a line feed and the script traceback.</summary>
    public static string get_throw_stack(IntPtr L, string msg) => msg + "\n" + LuaStatic.getTraceback(L);

    /// <summary>The text of each value through the script's own "tostring", each followed by a tab.</summary>
    internal static string JoinWithToString(IntPtr L, int first, int last)
    {
        var line = new StringBuilder();
        int top = lua_gettop(L);
        LuaStrings.Push(L, "tostring");
        lua_rawget(L, LUA_GLOBALSINDEX);
        int tostring = lua_gettop(L);
        for (int i = first; i <= last; i++)
        {
            if (lua_type(L, tostring) == LUA_TFUNCTION)
            {
                lua_pushvalue(L, tostring);
                lua_pushvalue(L, i);
                if (lua_pcall(L, 1, 1, 0) == 0 && lua_type(L, -1) == LUA_TSTRING) line.Append(LuaStrings.ReadString(L, -1));
                lua_settop(L, tostring);
            }
            line.Append('\t');
        }
        lua_settop(L, top);
        return line.ToString();
    }
}
