namespace Client.Core;

/// <summary>
/// The services of other subsystems that the main work flow creates by name, in its fixed order,
/// and pumps and releases. A subsystem registers the factory of its service here; until one does,
/// the name creates nothing and its steps are skipped.
/// </summary>
public static class MainWorkServices
{
    public const string UIManager = "CRynUIManager";
    public const string PlayerStep = "CPlayerStep";
    public const string ModuleManager = "CModuleManager";
    public const string ResourceManager = "CResourceManager";
    public const string AssetDataManager = "CAssetDataManager";
    public const string AssetBundleManager = "CAssetBundleManager";
    public const string ResourcePool = "CResourcePool";

    /// <summary>The module stage, after the module manager, in creation order. "CTimer" and
    /// "CTimeScale" are the core's own and always created.</summary>
    public static readonly IReadOnlyList<string> ModuleOrder =
    [
        "CEfxManager", AssetBundleManager, ResourcePool, "CNavigationPath", "CTimer", "CTimeScale",
        "CMotion", "CCameraMotion", "CRayCastManager", "CSoundsManager", "TCameraController", "CBattleGrid",
    ];

    private static readonly Dictionary<string, Func<IWorkService?>> _factories = new(StringComparer.Ordinal);

    /// <summary>The screen mask of the restart's fade; none until the effects subsystem sets it.</summary>
    public static IScreenMasker? ScreenMasker { get; set; }

    /// <summary>Registers (or, with null, removes) the factory of a named service; its
    /// <c>getInstance</c>, usually.</summary>
    public static void Register(string name, Func<IWorkService?>? factory)
    {
        lock (_factories)
        {
            if (factory == null) _factories.Remove(name);
            else _factories[name] = factory;
        }
    }

    /// <summary>The named service, created through its factory; null when none is registered.</summary>
    public static IWorkService? Create(string name)
    {
        Func<IWorkService?>? factory;
        lock (_factories) _factories.TryGetValue(name, out factory);
        return factory?.Invoke();
    }

    /// <summary>The registrations as they stand (a test keeps them to put them back).</summary>
    internal static Dictionary<string, Func<IWorkService?>> Save()
    {
        lock (_factories) return new Dictionary<string, Func<IWorkService?>>(_factories, StringComparer.Ordinal);
    }

    /// <summary>Puts back registrations kept by <see cref="Save"/>.</summary>
    internal static void Restore(Dictionary<string, Func<IWorkService?>> saved)
    {
        lock (_factories)
        {
            _factories.Clear();
            foreach (var (name, factory) in saved) _factories[name] = factory;
        }
    }

    /// <summary>Forgets every registration (tests, and a fresh engine).</summary>
    public static void Reset()
    {
        lock (_factories) _factories.Clear();
        ScreenMasker = null;
    }
}
