using static Vesko.LuaNative;

namespace Vesko.Modules;

/// <summary>Puts a module opener into package.preload, so require finds it before any file.</summary>
public static class ModulePreload
{
    public static void Add(LuaState state, string name, ManagedFunction opener)
    {
        IntPtr L = state.L;
        int top = lua_gettop(L);
        state.PushGlobalPath("package.preload");
        LuaStrings.Push(L, name);
        state.PushFunction(opener);
        lua_rawset(L, top + 1);
        lua_settop(L, top);
    }
}
