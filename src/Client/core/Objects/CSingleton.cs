namespace Client.Core;

/// <summary>
/// Holder of a plain singleton. Creation is guarded so that two threads asking at once get
/// the same instance and the init callback runs once; reads after that take no lock.
/// </summary>
public static class CSingleton<T> where T : class, new()
{
    private static volatile T? _gInstance;
    private static readonly object _createLock = new();

    public static T getInstance(NEW_INIT? NewCallBack = null)
    {
        var instance = _gInstance;
        if (instance != null) return instance;
        lock (_createLock)
        {
            instance = _gInstance;
            if (instance != null) return instance;
            instance = new T();
            // Stored before the callback, so a callback that asks for the instance gets this one.
            _gInstance = instance;
            NewCallBack?.Invoke(instance);
            return instance;
        }
    }

    /// <summary>Whether an instance exists, without creating one.</summary>
    public static bool HasInstance => _gInstance != null;

    public static void freeInstance()
    {
        lock (_createLock) _gInstance = null;
    }
}
