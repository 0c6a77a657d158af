using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>Script call stacks for error texts.</summary>
public static class LuaStatic
{
    /// <summary>The text of debug.traceback(), or "nil" when it gives no text; the stack is
    /// left as it was.</summary>
    public static string getTraceback(IntPtr L)
    {
        int top = lua_gettop(L);
        try
        {
            LuaStrings.Push(L, "debug");
            lua_rawget(L, LUA_GLOBALSINDEX);
            if (lua_type(L, -1) != LUA_TTABLE) return "nil";
            LuaStrings.Push(L, "traceback");
            lua_rawget(L, -2);
            if (lua_type(L, -1) != LUA_TFUNCTION) return "nil";
            if (lua_pcall(L, 0, 1, 0) != 0 || lua_type(L, -1) != LUA_TSTRING) return "nil";
            return LuaStrings.ReadString(L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
