/*
 * Turns script calls into asset, scene and component operations. Register gives the shared helper
 * an array of function pointers and script names, and the interpreter then enters through the
 * private functions, which read arguments from stack slots counted from 1. Loads that need a name
 * go through getResName and MissingName, object results through Push, and component requests
 * through SceneObjectArg and ComponentOf. The integer returned to the interpreter is the number of
 * results pushed, so it must match what was really left on the stack.
 */
using Client.Core;
using Client.Resources;
using Tavra;
using Vesko;

namespace Client.Script;

/// <summary>
/// The script table "ResourceMgr" of the main state: loads and gives back assets, loads bundles and
/// scenes, tunes the release timers and adds components, forwarding to the resource front end, the
/// older bundle manager and the main work object. Functions are called with a dot; each reads its
/// arguments with the typed readers and pushes at most one result.
/// </summary>
public static unsafe class CLuaResourceMgr
{
    /// <summary>The error of a missing required name (the same for every function).</summary>
    public const string MissingNameError = "CLuaResourceMgr.loadAvtar : param 1 is nil";

    /// <summary>
    /// Each row pairs a pointer to a static function taking the state and returning an int with the
    /// name scripts use. A new function needs a row here to be reachable, and changing a string
    /// breaks the scripts that call it.
    /// </summary>
    public static void Register(IntPtr L) => CLuaCLRCommon.Register(L, new object[,]
    {
        { new ManagedFunction(&LoadAvatar), "loadAvatar" },
        { new ManagedFunction(&LoadAsyn), "loadAsyn" },
        { new ManagedFunction(&Load), "load" },
        { new ManagedFunction(&LoadAssetBundle), "loadAssetBundle" },
        { new ManagedFunction(&LoadAssetBundleAsyn), "loadAssetBundleAsyn" },
        { new ManagedFunction(&LoadLevelAsyn), "loadLevelAsyn" },
        { new ManagedFunction(&SetAsynEndPoint), "setAsynEndPoint" },
        { new ManagedFunction(&RemoveStaticBundle), "removeStaticBundle" },
        { new ManagedFunction(&RecoverObject), "recoverObject" },
        { new ManagedFunction(&GetLevelProgress), "getLevelProgress" },
        { new ManagedFunction(&CheckAssetExist), "checkAssetExist" },
        { new ManagedFunction(&CleanCache), "cleanCache" },
        { new ManagedFunction(&CheckBundleGCTick), "checkBundleGCTick" },
        { new ManagedFunction(&SetBundleGCTickRate), "setBundleGCTickRate" },
        { new ManagedFunction(&SetPoolGCTickRate), "setPoolGCTickRate" },
        { new ManagedFunction(&AddComponent), "addComponent" },
        { new ManagedFunction(&GetComponent), "getComponent" },
        { new ManagedFunction(&BackToStartView), "backToStartView" },
        { new ManagedFunction(&AddTavraComponent), "addTavraComponent" },
    }, "ResourceMgr");

    private static CResourceManager Resources => CResourceManager.getInstance();

    // The required name of the loads; null (with the script error raised by the caller) when empty.
    private static string? getResName(IntPtr L)
    {
        // The "" default folds an absent name into the empty one, so a single length test covers
        // both.
        var name = CLuaCLRCommon.get_lua_string(L, 1, "");
        return name.Length == 0 ? null : name;
    }

    /// <summary>
    /// Returns an int so that callers can leave with it directly. The text is shared, so an error
    /// naming loadAvtar can equally come from load or loadLevelAsyn; the appended stack tells them
    /// apart.
    /// </summary>
    private static int MissingName(IntPtr L) => LuaState.RaiseError(L, CLuaCLRCommon.get_throw_stack(L, MissingNameError));

    /// <summary>
    /// Null becomes an explicit nil and still counts as one result, so the script receives a value
    /// either way, unlike the functions that return 0.
    /// </summary>
    private static int Push(IntPtr L, object? value)
    {
        if (value == null) CLuaCLRCommon.push_lua_nil(L);
        else LuaState.FromCallback(L).Translator.PushObject(L, value);
        return 1;
    }

    /// <summary>
    /// The type test alone is not enough, because a managed reference can outlive the engine
    /// object; a destroyed object is treated like a wrong argument and gives null.
    /// </summary>
    private static SceneObject? SceneObjectArg(IntPtr L) =>
        CLuaCLRCommon.get_net_object(L, 1) is SceneObject obj && obj.IsAlive() ? obj : null;

    private static int LoadAvatar(IntPtr L)
    {
        if (getResName(L) is not { } name) return MissingName(L);
        return Push(L, Resources.loadAvatar(name));
    }

    private static int LoadAsyn(IntPtr L)
    {
        if (getResName(L) is not { } name) return MissingName(L);
        var callback = CLuaCLRCommon.get_lua_delegate(L, 2);
        // With only a name and a callback given, isClone is true and top is false. The remaining
        // values passed below are fixed and cannot be set from scripts.
        bool isClone = CLuaCLRCommon.get_lua_boolean(L, 3, true);
        bool top = CLuaCLRCommon.get_lua_boolean(L, 4, false);
        Resources.loadAsyn(name, callback, 0, null, isClone, top, 0, "", "");
        return 0;
    }

    // Only scene objects are handed out; any other asset kind gives nil.
    private static int Load(IntPtr L)
    {
        if (getResName(L) is not { } name) return MissingName(L);
        bool isClone = CLuaCLRCommon.get_lua_boolean(L, 2, true);
        return Push(L, Resources.load(name, isClone) as SceneObject);
    }

    private static int LoadAssetBundle(IntPtr L)
    {
        var name = CLuaCLRCommon.get_lua_string(L, 1, "");
        bool isStatic = CLuaCLRCommon.get_lua_boolean(L, 2, true);
        return Push(L, Resources.loadAssetBundle(name, isStatic));
    }

    private static int LoadAssetBundleAsyn(IntPtr L)
    {
        if (getResName(L) is not { } name) return MissingName(L);
        Resources.loadAssetBundleAsyn(name, CLuaCLRCommon.get_lua_delegate(L, 2), CLuaCLRCommon.get_lua_boolean(L, 3, true));
        return 0;
    }

    private static int LoadLevelAsyn(IntPtr L)
    {
        if (getResName(L) is not { } name) return MissingName(L);
        Resources.loadLevelAsyn(name, CLuaCLRCommon.get_lua_delegate(L, 2));
        return 0;
    }

    private static int SetAsynEndPoint(IntPtr L)
    {
        Resources.setAsynEndPoint(CLuaCLRCommon.get_lua_delegate(L, 1));
        return 0;
    }

    private static int RemoveStaticBundle(IntPtr L)
    {
        Resources.removeStaticBundle(CLuaCLRCommon.get_lua_string(L, 1, ""), CLuaCLRCommon.get_lua_boolean(L, 2, false));
        return 0;
    }

    private static int RecoverObject(IntPtr L)
    {
        if (SceneObjectArg(L) is not { } obj) return 0;
        // The cast drops the fraction, so 2.9 arrives as 2; an absent third argument arrives as 1.
        Resources.recoverObject(obj, CLuaCLRCommon.get_lua_boolean(L, 2, false), (int)CLuaCLRCommon.get_lua_number(L, 3, 1));
        return 0;
    }

    private static int GetLevelProgress(IntPtr L)
    {
        CLuaCLRCommon.push_lua_number(L, Resources.getLevelProgress());
        return 1;
    }

    private static int CheckAssetExist(IntPtr L)
    {
        // An absent argument is looked up as the literal word "null", not as an empty string.
        var tag = CLuaCLRCommon.get_lua_string(L, 1, "null");
        var file = CLuaCLRCommon.get_lua_string(L, 2, "null");
        CLuaCLRCommon.push_lua_boolean(L, CResourceManager.checkAssetExist(tag, file));
        return 1;
    }

    private static int CleanCache(IntPtr L)
    {
        CResourceManager.cleanCache();
        return 0;
    }

    private static int CheckBundleGCTick(IntPtr L)
    {
        CAssetBundleManager.getInstance().checkForGCTick((int)CLuaCLRCommon.get_lua_number(L, 1, 0), CLuaCLRCommon.get_lua_boolean(L, 2, false));
        return 0;
    }

    private static int SetBundleGCTickRate(IntPtr L)
    {
        // -1 marks "not given" and leaves the current rate alone. It is exact in a float, so the
        // comparison is reliable; other negatives, such as -2, are still passed on.
        float rate = (float)CLuaCLRCommon.get_lua_number(L, 1, -1);
        if (rate != -1f) Resources.setBundleGCTickRate(rate);
        return 0;
    }

    private static int SetPoolGCTickRate(IntPtr L)
    {
        float rate = (float)CLuaCLRCommon.get_lua_number(L, 1, -1);
        // Same marker as in SetBundleGCTickRate: an absent argument or an explicit -1 changes
        // nothing.
        if (rate != -1f) Resources.setPoolGCTickRate(rate);
        return 0;
    }

    // Only listed component types are reachable; no assembly a script names is ever loaded.
    private static int AddComponent(IntPtr L) => Component(L, add: true);

    private static int GetComponent(IntPtr L) => Component(L, add: false);

    /// <summary>
    /// Shared body of addComponent and getComponent. Each early exit pushes nil, so scripts can
    /// test the result without knowing whether the object, the type name or the lookup failed.
    /// </summary>
    private static int Component(IntPtr L, bool add)
    {
        if (SceneObjectArg(L) is not { } obj) return Push(L, null);
        var typeName = CLuaCLRCommon.get_lua_string(L, 2, "");
        if (typeName.Length == 0) return Push(L, null);
        return Push(L, ComponentOf(obj, ScriptTypeRegistry.Resolve(typeName), add));
    }

    private static int AddTavraComponent(IntPtr L)
    {
        if (SceneObjectArg(L) is not { } obj) return Push(L, null);
        var assemblyName = CLuaCLRCommon.get_lua_string(L, 2, "");
        var typeName = CLuaCLRCommon.get_lua_string(L, 3, "");
        if (typeName.Length == 0) return Push(L, null);
        // Only the type name is required; an empty assembly name is still handed to the registry,
        // which decides what it resolves to.
        return Push(L, ComponentOf(obj, ScriptTypeRegistry.Resolve(assemblyName, typeName), add: true));
    }

    /// <summary>
    /// The last gate before the engine: unresolved types, non-components and abstract classes give
    /// null. The abstract test also applies to lookups, so asking for an abstract base gives nil
    /// even when the object holds a derived component.
    /// </summary>
    private static Tavra.Component? ComponentOf(SceneObject obj, Type? type, bool add)
    {
        if (type == null || !typeof(Tavra.Component).IsAssignableFrom(type) || type.IsAbstract) return null;
        // Adds without looking for an existing component, so two calls make two Add requests.
        if (add) return obj.Add(type);
        // Matches derived types too and takes the first in the object's own order; null when none
        // fits.
        return obj.AllComponents.FirstOrDefault(type.IsInstanceOfType);
    }

    private static int BackToStartView(IntPtr L)
    {
        // Does nothing while no main work object is set.
        ScriptServices.MainWork?.backToStartView();
        return 0;
    }
}
