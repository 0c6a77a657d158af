using Client.Core;

namespace Client.Resources;

/// <summary>
/// One bundle of layer B: the loaded bundle while it is needed, the source records of the assets
/// asked for from it, and the wait list of asynchronous requests its next load answers. Times are
/// milliseconds of the engine's real-time clock, like the source records'.
/// </summary>
public abstract class CBundleDataBase
{
    /// <summary>Milliseconds added to the clock when the bundle is used.</summary>
    public long MIN_RELEASE_BUNDLE_SPACE_TIME = 20;
    protected string _strBundleName;
    /// <summary>Requests with a callback that the next load answers.</summary>
    public List<SourceInfo>? lstReadyLoad = new();
    internal IBundleHandle? assetBundle;
    /// <summary>Moment after which the bundle may be unloaded; 0 when it was never used.</summary>
    public long bundleReleaseTime;
    public bool bundleCanRelease = true;
    /// <summary>The priority queue the record was last put on.</summary>
    public int loadLevel = 1;
    protected bool _readyLoad;

    protected CBundleDataBase(string name, bool canRelease)
    {
        _strBundleName = name;
        bundleCanRelease = canRelease;
    }

    public string strBundleName => _strBundleName;

    /// <summary>Queued or loading.</summary>
    public bool readyLoad
    {
        get => _readyLoad;
        set => _readyLoad = value;
    }

    /// <summary>The engine's bundle object, when loaded.</summary>
    public object? bundle => assetBundle?.Bundle;

    public static long GetTimeStamp(bool bflag) => CSourceDataBase.GetTimeStamp(bflag);

    public static CBundleDataBase? CreateBundleData(string name, bool canRelease, BundleDataType type)
    {
        switch (type)
        {
            case BundleDataType.MULTI: return new CBundleDataMulti(name, canRelease);
            case BundleDataType.SINGLE: return new CBundleDataSingle(name, canRelease);
            default:
                DebugConsole.LogError("CreateBundleData| no right type");
                return null;
        }
    }

    public virtual object? getSource(string sourceName, bool add) => null;

    public virtual CSourceDataBase? createSource(SourceInfo sourceInfo, long releaseAddTime) => sourceInfo.counterType switch
    {
        CounterType.STATIC_COUNTER => new CSourceDataComponent(sourceInfo.sourceName, sourceInfo.type, sourceInfo.componentType, releaseAddTime),
        CounterType.POOL_COUNTER => new CSourceDataPoolGameObject(sourceInfo.sourceName, releaseAddTime) { type = sourceInfo.type },
        CounterType.NEW_OBJECT_COUNTER => new CSourceDataCounterObject(sourceInfo.sourceName, releaseAddTime) { type = sourceInfo.type },
        _ => null,
    };

    public virtual bool haveSource(string sourceName) => false;

    public virtual bool haveSoureData(string sourceName) => false;

    public virtual void addLoadList(SourceInfo sourceInfo, bool addList, long releaseAddTime)
    {
    }

    public virtual void releasePool(bool clear)
    {
    }

    public virtual bool releaseSource(bool immediately) => false;

    /// <summary>Unloads the bundle once its moment has passed (at once with <paramref name="now"/>).</summary>
    public virtual void releaseBundle(bool all, bool now)
    {
        if (assetBundle == null) return;
        if (!now && (_readyLoad || bundleReleaseTime == 0 || !bundleCanRelease || CSourceDataBase.NowMs() < bundleReleaseTime)) return;
        assetBundle.Unload(all);
        assetBundle = null;
    }

    public virtual void updateBundleUseTime() => bundleReleaseTime = MIN_RELEASE_BUNDLE_SPACE_TIME + CSourceDataBase.NowMs();

    public virtual void release()
    {
        lstReadyLoad?.Clear();
        lstReadyLoad = null;
        releaseBundle(false, true);
    }

    public virtual void debugRelease()
    {
    }

    public virtual string getBundleDataInfo() => "";

    public virtual void unUseGameObject(string strSourceName, Tavra.SceneObject target)
    {
    }

    public virtual void destroyGameObject(string strSourceName, Tavra.SceneObject target)
    {
    }

    /// <summary>Adds the source records the next load must fill.</summary>
    public virtual void getLoadList(List<CSourceDataBase> lstSourceData)
    {
    }

    public virtual CSourceDataBase? GetSourceData(string sourceName) => null;

    public virtual void removeSourceData(string sourceName)
    {
    }

    public virtual bool CheckSource(string strSourceName) => true;

    protected bool HasWaiting => lstReadyLoad is { Count: > 0 };

    protected string InfoHead() => $"Bundle name = {_strBundleName} have bundle = {assetBundle != null} readyload = {_readyLoad}\n";

    // The far-future moment of the forced release.
    protected const long DebugReleaseAhead = 10_000_000_000;

    protected void UnloadIdleBundle()
    {
        if (assetBundle == null || _readyLoad) return;
        assetBundle.Unload(false);
        assetBundle = null;
    }
}
