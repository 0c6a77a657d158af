using Client.Core;
using Tavra;

namespace Client.Resources;

/// <summary>
/// One asset of a bundle in layer B: it holds the loaded asset, counts the uses callers took and
/// gave back, and says when the asset may be released. Release moments are milliseconds of the
/// engine's real-time clock (64-bit), so the margins hold at any time of the run.
/// </summary>
public class CSourceDataBase
{
    /// <summary>Milliseconds added to the clock when a release is scheduled.</summary>
    public long MIN_RELEASE_RESOURCE_SPACE_TIME = 20;
    /// <summary>Milliseconds after the last hand-out before idle pool copies are trimmed.</summary>
    public long MIN_RELEASE_POOL_SPACE_TIME = 10;

    public string strSourceName;
    protected CounterType _counterType;
    protected int _useCounter;
    /// <summary>The loaded asset; the record is active while it is set.</summary>
    public object? objSource;
    /// <summary>Scheduled release moment; 0 when none is scheduled.</summary>
    public long releaseTime;
    /// <summary>Park a scene-object asset under the legacy pool's "SourceBag" when it is set.</summary>
    public bool addRoot;
    /// <summary>A request waits for this source; the record cannot be released while set.</summary>
    public bool readyLoad;
    protected long _lastAddTime;
    /// <summary>Type of asset to load; a template when null.</summary>
    public Type? type;

    protected CSourceDataBase(string sourceName, CounterType counterType)
    {
        strSourceName = sourceName;
        _counterType = counterType;
    }

    public CounterType counterType => _counterType;

    public int useCounter => _useCounter;

    public bool isActive => objSource != null;

    /// <summary>The release clock: milliseconds of the engine's unscaled real time.</summary>
    public static long NowMs() => (long)(Time.RealSinceStart * 1000.0);

    /// <summary>Wall-clock time since 1970-01-01 UTC, in milliseconds, or whole seconds with <paramref name="bflag"/>.</summary>
    public static long GetTimeStamp(bool bflag)
    {
        var since = DateTimeOffset.UtcNow - DateTimeOffset.UnixEpoch;
        return bflag ? (long)Math.Round(since.TotalSeconds) : (long)since.TotalMilliseconds;
    }

    /// <summary>Does nothing.</summary>
    public static void check_render(object? obj)
    {
    }

    public virtual bool haveSource() => objSource != null;

    public virtual void startReleaseTime() => releaseTime = MIN_RELEASE_RESOURCE_SPACE_TIME + NowMs();

    /// <summary>Hands out the asset, counting a use when asked.</summary>
    public virtual object? addCounter(bool add)
    {
        if (objSource != null && add)
        {
            releaseTime = 0;
            _useCounter++;
        }
        return objSource;
    }

    /// <summary>Gives one use back.</summary>
    public virtual void delCounter(SceneObject? target)
    {
        if (objSource == null) return;
        // A use given back that was never taken would leave the count below zero, and the next
        // user's take would then count 0 and see the asset released under it.
        if (_useCounter <= 0)
        {
            DebugConsole.LogError("CSourceDataBase.delCounter: " + strSourceName + " given back more often than taken");
            return;
        }
        _useCounter--;
        if (_useCounter == 0) startReleaseTime();
    }

    public virtual void destroyGameObject(SceneObject? target)
    {
    }

    /// <summary>Drops the asset (it is not destroyed) and the count.</summary>
    public virtual void release()
    {
        // Only a parking we did is undone: a template object stays in its bundle's holder.
        if (objSource is SceneObject obj && obj.IsAlive() && CResourcePool.SourceBag.IsAlive()
            && obj.Transform.Parent == CResourcePool.SourceBag)
            obj.Transform.SetParent(null, false);
        _useCounter = 0;
        CAssetDataManager.DropAsset(objSource);
        objSource = null;
    }

    public virtual void releasePool(bool clear)
    {
    }

    public virtual bool canRelease(long nowTime)
    {
        if (_useCounter == 0 && releaseTime == 0) startReleaseTime();
        if (objSource == null || _useCounter > 0) return false;
        return releaseTime != 0 && nowTime >= releaseTime && !readyLoad;
    }

    public virtual void setSource(object? source)
    {
        if (objSource != null) CAssetDataManager.DropAsset(objSource);
        objSource = source;
        CAssetDataManager.HoldAsset(source);
        if (source is SceneObject obj && addRoot && CResourcePool.SourceBag.IsAlive())
            obj.Transform.SetParent(CResourcePool.SourceBag, false);
    }

    /// <summary>Counts one use and stamps the hand-out.</summary>
    public virtual bool addCounter()
    {
        releaseTime = 0;
        _useCounter++;
        _lastAddTime = NowMs();
        return true;
    }

    public virtual string getSourceInfo() => "";

    /// <summary>A fresh copy of the asset; null when it is no template.</summary>
    protected static SceneObject? MakeCopy(object asset) =>
        CAssetBundleDataManager.Bundles?.Instantiate(asset) as SceneObject;
}
