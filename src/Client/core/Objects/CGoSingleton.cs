using Tavra;

namespace Client.Core;

/// <summary>
/// Holder of a singleton component on an engine object of its own, named after the type and
/// kept across scene loads. A component of the type already in the scene is taken instead
/// (and not made persistent). Found or made on the main thread only.
/// </summary>
public static class CGoSingleton<T> where T : Component, new()
{
    private static T? _gInstance;

    public static T getInstance(NEW_INIT? NewCallBack = null)
    {
        if (_gInstance.IsAlive()) return _gInstance!;
        EngineThread.Require("CGoSingleton<" + typeof(T).Name + ">.getInstance");
        var found = SceneObject.FindComponent<T>();
        if (found.IsAlive())
        {
            _gInstance = found;
            return found!;
        }
        var owner = new SceneObject(typeof(T).Name);
        var made = owner.Add<T>();
        _gInstance = made;
        NewCallBack?.Invoke(made);
        owner.KeepAcrossSceneLoads();
        return made;
    }

    public static void freeInstance(bool isDestroy)
    {
        if (_gInstance == null) return;
        if (isDestroy && _gInstance.IsAlive()) _gInstance.Owner.Destroy();
        _gInstance = null;
    }
}
