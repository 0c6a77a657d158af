using Tavra;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>
/// The engine's layer library for scripts, opened in every state made with openTavra: the global
/// table "Layers" with "IndexOf" (name → layer, -1 for no layer), "NameOf" (layer → name, "" for a
/// layer without one) and "MaskOf" (names → the mask of their layers, for a camera's culling mask or
/// a ray cast), and the masks "Nothing", "Everything" and "DefaultRaycast".
/// </summary>
public static unsafe class ScriptLayers
{
    public const string TableName = "Layers";

    public static void Open(LuaState state)
    {
        var L = state.L;
        CLuaCLRCommon.Register(L, new object[,]
        {
            { new ManagedFunction(&IndexOf), "IndexOf" },
            { new ManagedFunction(&NameOf), "NameOf" },
            { new ManagedFunction(&MaskOf), "MaskOf" },
        }, TableName);
        int top = lua_gettop(L);
        LuaStrings.Push(L, TableName);
        lua_rawget(L, LUA_GLOBALSINDEX);
        SetNumber(L, "Count", Layers.Count);
        SetNumber(L, "Nothing", Layers.Nothing);
        SetNumber(L, "Everything", Layers.Everything);
        SetNumber(L, "DefaultRaycast", Layers.DefaultRaycastMask);
        lua_settop(L, top);
    }

    static void SetNumber(IntPtr L, string name, int value)
    {
        LuaStrings.Push(L, name);
        lua_pushnumber(L, value);
        lua_rawset(L, -3);
    }

    static int IndexOf(IntPtr L)
    {
        lua_pushnumber(L, Layers.IndexOf(NameArgument(L, 1, "IndexOf")));
        return 1;
    }

    static int NameOf(IntPtr L)
    {
        if (lua_type(L, 1) != LUA_TNUMBER) throw new LuaArgumentException("Layers.NameOf: argument 1 must be a layer number");
        double layer = lua_tonumber(L, 1);
        CLuaCLRCommon.push_lua_string(L, layer == Math.Floor(layer) && layer is >= 0 and < Layers.Count ? Layers.NameOf((int)layer) : "");
        return 1;
    }

    static int MaskOf(IntPtr L)
    {
        int count = lua_gettop(L);
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = NameArgument(L, i + 1, "MaskOf");
        lua_pushnumber(L, Layers.MaskOf(names));
        return 1;
    }

    /// <summary>A layer name argument; anything but a string is a script error (a layer number where a
    /// name belongs would otherwise silently count as no layer).</summary>
    static string NameArgument(IntPtr L, int index, string function) =>
        lua_type(L, index) == LUA_TSTRING
            ? LuaStrings.ReadString(L, index)
            : throw new LuaArgumentException($"Layers.{function}: argument {index} must be a layer name");
}
