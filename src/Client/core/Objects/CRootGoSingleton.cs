using System.Globalization;
using Tavra;

namespace Client.Core;

/// <summary>
/// Holder of a singleton component on an engine object under the root object, so it lives as
/// long as the root. A component of the type already in the scene is taken and moved under the
/// root. Found or made on the main thread only.
/// </summary>
public static class CRootGoSingleton<T> where T : Component, new()
{
    private static T? _gInstance;
    private static Scene? _gWorld;

    public static T getInstance(NEW_INIT? NewCallBack = null)
    {
        // A fresh engine (a new kept scene) forgets its objects without destroying them: look again.
        if (_gInstance.IsAlive() && ReferenceEquals(_gWorld, Scenes.Kept)) return _gInstance!;
        EngineThread.Require("CRootGoSingleton<" + typeof(T).Name + ">.getInstance");
        var instance = SceneObject.FindComponent<T>();
        if (!instance.IsAlive())
        {
            instance = new SceneObject(typeof(T).Name).Add<T>();
            _gInstance = instance;
            NewCallBack?.Invoke(instance);
        }
        _gInstance = instance!;
        _gWorld = Scenes.Kept;
        if (typeof(T).Name == "CSceneJumpPointManager")
            DebugConsole.LogError("create CSceneJumpPointManager" + _gInstance.InstanceId.ToString(CultureInfo.InvariantCulture), 2);
        CRoot.AddChild(_gInstance.Owner);
        return _gInstance;
    }

    public static void freeInstance(bool isDestroy)
    {
        if (_gInstance == null) return;
        if (isDestroy)
        {
            DebugConsole.LogError("free Instance" + _gInstance.InstanceId.ToString(CultureInfo.InvariantCulture), 2);
            if (_gInstance.IsAlive()) _gInstance.Owner.Destroy();
        }
        _gInstance = null;
    }
}
