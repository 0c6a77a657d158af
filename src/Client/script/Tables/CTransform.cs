using System.Globalization;
using Client.Core;
using Tavra;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>
/// The script table "CTransform" of the main state: placement of scene objects, with vectors
/// crossing as plain tables {x, y, z} or three numbers, so per-frame placement from scripts makes
/// no wrapper objects. An argument that gives no placement does nothing and returns nothing.
/// </summary>
public static unsafe class CTransform
{
    public static void Register(IntPtr L) => CLuaCLRCommon.Register(L, new object[,]
    {
        { new ManagedFunction(&GetPos), "getPos" },
        { new ManagedFunction(&SetPos), "setPos" },
        { new ManagedFunction(&GetLocalPos), "getlPos" },
        { new ManagedFunction(&SetLocalPos), "setlPos" },
        { new ManagedFunction(&GetEuler), "getEul" },
        { new ManagedFunction(&SetEuler), "setEul" },
        { new ManagedFunction(&GetLocalEuler), "getlEul" },
        { new ManagedFunction(&SetLocalEuler), "setlEul" },
        { new ManagedFunction(&GetScale), "getScale" },
        { new ManagedFunction(&SetScale), "setScale" },
        { new ManagedFunction(&GetWorldToUIPos), "getWorldToUIPos" },
        { new ManagedFunction(&GetParent), "getParent" },
        { new ManagedFunction(&SetParent), "setParent" },
        { new ManagedFunction(&GetGameObject), "getGameObject" },
        { new ManagedFunction(&GetChild), "getChild" },
        { new ManagedFunction(&SetActive), "setActive" },
        { new ManagedFunction(&SetLayer), "setLayer" },
    }, "CTransform");

    /// <summary>The placement an argument stands for: a scene object's, a plain placement, or
    /// that of a component whose class derives straight from the component base. Null with a
    /// logged error for destroyed or unsuitable objects; null silently for non-objects.</summary>
    public static Transform? getTransform(IntPtr L, int index)
    {
        if (lua_type(L, index) != LUA_TUSERDATA) return null;
        try
        {
            var obj = LuaState.FromCallback(L).Translator.GetNetObject(L, index);
            if (obj is not EngineObject engineObject || !engineObject.IsAlive())
            {
                DebugConsole.LogError("Transform Object is null : ref -> " + ObjectTranslator.GetId(L, index).ToString(CultureInfo.InvariantCulture), 2, "vud", "vud");
                DebugConsole.LogError(LuaStatic.getTraceback(L), 2);
                return null;
            }
            switch (engineObject)
            {
                case SceneObject scene: return scene.Transform;
                case Transform t when t.GetType() == typeof(Transform): return t;
                case Component c when c.GetType().BaseType == typeof(Component): return c.Transform;
            }
            DebugConsole.LogError("CLuaTransform.getTransform():   invalid userdata type !! ", 2);
            return null;
        }
        catch (Exception e)
        {
            DebugConsole.LogError("Exception getTransform : " + e.Message, 2);
            DebugConsole.LogError(e.StackTrace ?? "", 2);
            return null;
        }
    }

    private static int PushVector(IntPtr L, Vector3 v) => CLuaCLRCommon.push_vector3(L, v);

    // The vector getters and setters differ only in the placement they read or write.
    private static int GetVector(IntPtr L, Func<Transform, Vector3> read) =>
        getTransform(L, 1) is { } t ? PushVector(L, read(t)) : 0;

    private static int SetVector(IntPtr L, Action<Transform, Vector3> write)
    {
        if (getTransform(L, 1) is { } t) write(t, CLuaCLRCommon.get_lua_vector3(L, 2));
        return 0;
    }

    private static int GetPos(IntPtr L) => GetVector(L, static t => t.Position);

    private static int SetPos(IntPtr L) => SetVector(L, static (t, v) => t.Position = v);

    private static int GetLocalPos(IntPtr L) => GetVector(L, static t => t.LocalPosition);

    private static int SetLocalPos(IntPtr L) => SetVector(L, static (t, v) => t.LocalPosition = v);

    private static int GetEuler(IntPtr L) => GetVector(L, static t => t.EulerAngles);

    private static int SetEuler(IntPtr L) => SetVector(L, static (t, v) => t.EulerAngles = v);

    private static int GetLocalEuler(IntPtr L) => GetVector(L, static t => t.LocalEulerAngles);

    private static int SetLocalEuler(IntPtr L) => SetVector(L, static (t, v) => t.LocalEulerAngles = v);

    private static int GetScale(IntPtr L) => GetVector(L, static t => t.LocalScale);

    private static int SetScale(IntPtr L) => SetVector(L, static (t, v) => t.LocalScale = v);

    /// <summary>The world point through the main camera to the screen, and back into the world
    /// of the UI toolkit's camera; without either camera the point comes back as it is.</summary>
    private static int GetWorldToUIPos(IntPtr L)
    {
        var world = CLuaCLRCommon.get_lua_vector3(L, 1);
        var main = Camera.Main;
        var ui = ScriptServices.UICamera?.CurrentUICamera;
        var result = main.IsAlive() && ui.IsAlive() ? ui!.ScreenToWorld(main!.WorldToScreen(world)) : world;
        lua_settop(L, 0);
        return PushVector(L, result);
    }

    private static int GetParent(IntPtr L)
    {
        if (getTransform(L, 1) is not { } t) return 0;
        LuaState.FromCallback(L).Translator.PushObject(L, t.Parent);
        return 1;
    }

    private static int SetParent(IntPtr L)
    {
        if (getTransform(L, 1) is not { } t) return 0;
        var parent = lua_type(L, 2) == LUA_TUSERDATA ? getTransform(L, 2) : null;
        t.SetParent(parent, keepWorldPlacement: true);
        return 0;
    }

    private static int GetGameObject(IntPtr L)
    {
        if (getTransform(L, 1) is not { } t) return 0;
        LuaState.FromCallback(L).Translator.PushObject(L, t.Owner);
        return 1;
    }

    private static int GetChild(IntPtr L)
    {
        if (getTransform(L, 1) is not { } t) return 0;
        var path = CLuaCLRCommon.get_lua_string(L, 2, "");
        if (path.Length == 0 || t.FindChild(path) is not { } child) return 0;
        LuaState.FromCallback(L).Translator.PushObject(L, child);
        return 1;
    }

    private static int SetActive(IntPtr L)
    {
        if (getTransform(L, 1) is { } t) t.Owner.Active = CLuaCLRCommon.get_lua_boolean(L, 2, false);
        return 0;
    }

    /// <summary>-1 leaves the layer; any other value sets its absolute value (a layer outside
    /// 0..31 is refused by the engine and raised as a script error).</summary>
    private static int SetLayer(IntPtr L)
    {
        if (getTransform(L, 1) is not { } t) return 0;
        int layer = (int)CLuaCLRCommon.get_lua_number(L, 2, -1);
        if (layer != -1) t.Owner.Layer = Math.Abs(layer);
        return 0;
    }
}
