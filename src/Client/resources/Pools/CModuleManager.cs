using Client.Core;
using Tavra;

namespace Client.Resources;

/// <summary>
/// Creates, ticks and releases the modules of resource layer A: the source pool, the source
/// counter, the texture size table and the census; it also wires the prioritised loader to the
/// bundle cache. It sits on the scene object "Root/CModuleManager" of the start scene.
/// </summary>
public sealed class CModuleManager : Component, IWorkService
{
    public const string ObjectPath = "Root/CModuleManager";

    private static CModuleManager? _instance;
    private static Scene? _instanceWorld;

    public CSourcePool? SourcePool { get; set; }
    public CSourceCounter? SourceCounter { get; set; }
    public CTextureSizeManager? TextureSizeManager { get; set; }
    public CAssetPartController? CAssetPartController { get; set; }

    /// <summary>The component at "Root/CModuleManager"; null when the scene has none.</summary>
    public static CModuleManager? getInstance()
    {
        // A fresh engine (a new kept scene) forgets its objects without destroying them: look again.
        if (_instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept)) return _instance;
        _instance = SceneObject.FindByPath(ObjectPath, includeInactive: true)?.Get<CModuleManager>();
        _instanceWorld = Scenes.Kept;
        return _instance;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void InitModule()
    {
        CoreServices.ResourceWatch ??= new ResourceWatchSource();
        var bundleCache = CAssetBundleDataManager.getInstance();
        CBundleSourceManager.getInstance().assetBundleDataManager = bundleCache;
        SourcePool = new CSourcePool();
        SourceCounter = new CSourceCounter();
        SourcePool.traPoolParent = CResourcePool.NewGarbagebag;
        TextureSizeManager = new CTextureSizeManager();
        CAssetPartController = new CAssetPartController();
    }

    /// <summary>Releases the modules in order; the fields keep their emptied modules until the next
    /// <see cref="InitModule"/>.</summary>
    public void Release()
    {
        SourcePool?.ReleaseAllSource();
        SourceCounter?.ReleaseAllSource();
        TextureSizeManager?.Release();
        CBundleSourceManager.getInstance().Release();
        CAssetBundleDataManager.getInstance().ReleaseAll();
        CAssetPartController?.Release();
    }

    protected override void OnFrame()
    {
        SourcePool?.Update();
        SourceCounter?.Update();
    }

    void IWorkService.init() => InitModule();

    void IWorkService.release() => Release();

    /// <summary>A creation callback with no work.</summary>
    public void initNew(object Obj)
    {
    }
}
