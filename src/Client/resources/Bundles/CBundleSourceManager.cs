using System.Collections;
using System.Globalization;
using Client.Core;
using Tavra;

namespace Client.Resources;

/// <summary>
/// The bottom of layer A: loads single named assets ("sources") out of bundles, keeps one record
/// per source with a use counter, hands out the source or a tracked copy, and schedules a source
/// for release 20 s after its counter returns to zero. Asynchronous requests wait in six queues by
/// load level; one load starts per fixed step, from the highest level that has work, while at most
/// six run at once.
/// </summary>
public sealed class CBundleSourceManager : Component
{
    public const string FallbackAtlas = "ui_atlas_back";

    private static CBundleSourceManager? _instance;
    private static Scene? _instanceWorld;

    private readonly Dictionary<string, SourceCounterData> _dicSource = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _dicReleaseSource = new(StringComparer.Ordinal);
    private readonly Dictionary<int, EngineObject> _dicInstanceObject = new();
    // The loaded sources, as a member the engine's sweep of unused assets reads: a source stays
    // loaded here even after its bundle was unloaded, so the sweep must see it in use.
    [TemplateField] private List<object> _assetsInUse = new();
    // The source each tracked copy was made of, so its use goes back there even when it was renamed.
    private readonly Dictionary<int, string> _copySource = new();
    private readonly List<Queue<SouceLoadData?>> _lstPrepareLoad = new();
    private readonly HashSet<string> _dicNotReleaseSource = new(StringComparer.Ordinal);
    private readonly Queue<string> _tmpReleaseSource = new();
    private int _loadingCount;
    private int _maxLoadCount = 5;
    private readonly int _maxLoadLevel = 5;
    private float _flSourceReleaseSpaceTime = 20f;
    private CAssetBundleDataManager? _assetBundleDataManager;
    private CDatatPoolManager _datatPoolManager = CDatatPoolManager.getInstance();

    public CBundleSourceManager()
    {
        for (int i = 0; i <= _maxLoadLevel; i++) _lstPrepareLoad.Add(new Queue<SouceLoadData?>());
    }

    public static CBundleSourceManager getInstance()
    {
        // A fresh engine forgets its objects without destroying them: a manager of an earlier engine would
        // still answer "alive" but never run its loads again, so it is made anew.
        if (_instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept)) return _instance!;
        _instanceWorld = Scenes.Kept;
        var owner = new SceneObject(nameof(CBundleSourceManager));
        CRoot.AddChild(owner);
        _instance = owner.Add<CBundleSourceManager>();
        _instance._datatPoolManager = CDatatPoolManager.getInstance();
        return _instance;
    }

    /// <summary>Whether a live manager exists (asking does not make one).</summary>
    public static bool HasInstance => _instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public float flSourceReleaseSpaceTime
    {
        get => _flSourceReleaseSpaceTime;
        set => _flSourceReleaseSpaceTime = value;
    }

    public int maxLoadCount
    {
        get => _maxLoadCount;
        set => _maxLoadCount = value;
    }

    public IReadOnlyDictionary<string, SourceCounterData> dicSource => _dicSource;
    public IReadOnlyDictionary<string, float> dicReleaseSource => _dicReleaseSource;
    public IReadOnlyDictionary<int, EngineObject> dicInstanceObject => _dicInstanceObject;

    public CAssetBundleDataManager? assetBundleDataManager
    {
        get => _assetBundleDataManager;
        set => _assetBundleDataManager = value;
    }

    /// <summary>Loads in progress.</summary>
    public int LoadingCount => _loadingCount;

    /// <summary>Requests waiting in the queues.</summary>
    public int QueuedCount => _lstPrepareLoad.Sum(q => q.Count);

    private CAssetBundleDataManager BundleCache => _assetBundleDataManager.IsAlive() ? _assetBundleDataManager! : (_assetBundleDataManager = CAssetBundleDataManager.getInstance());

    private static float Now => (float)Time.RealSinceStart;

    // ---- asynchronous loads ------------------------------------------------------------------

    /// <summary>Queues a load of the source at <paramref name="loadLevel"/> (0 to 5); a loaded source
    /// calls back at once, counting no use. A request that cannot be queued calls back with nothing.</summary>
    public void GetAssetSourceAsync(string strBundleName, string strSourceName, string strTag, Type? type,
        EVENT_CALL_BACK_INT? callBack, int param, int loadLevel)
    {
        if (string.IsNullOrEmpty(strBundleName) || string.IsNullOrEmpty(strSourceName) || loadLevel < 0 || loadLevel > _maxLoadLevel)
        {
            DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture,
                "GetAssetSourceAsync refused bundle = {0} source = {1} level = {2}", strBundleName, strSourceName, loadLevel));
            Call(callBack, null, param);
            return;
        }
        if (_dicSource.TryGetValue(strSourceName, out var record))
        {
            Call(callBack, record.ObjData, param);
            return;
        }
        var data = _datatPoolManager.freeLoadData.Get();
        data.StrBundleName = strBundleName;
        data.StrSourceName = strSourceName;
        data.CallBack = callBack;
        data.Param = param;
        data.type = type;
        data.strTag = strTag ?? "";
        _lstPrepareLoad[loadLevel].Enqueue(data);
    }

    /// <summary>The same with the asset type given by name: empty is a template; other names are
    /// looked up in the engine's asset kinds and the listed component types, never loaded by name.</summary>
    public void GetAssetSourceAsyncTypeString(string strBundleName, string strSourceName, string strTag, string strType,
        EVENT_CALL_BACK_INT? callBack, int param, int loadLevel) =>
        GetAssetSourceAsync(strBundleName, strSourceName, strTag, AssetTypes.Resolve(strType), callBack, param, loadLevel);

    protected override void OnFixedStep()
    {
        if (_loadingCount > _maxLoadCount) return;
        for (int level = _maxLoadLevel; level >= 0; level--)
        {
            var queue = _lstPrepareLoad[level];
            if (queue.Count == 0) continue;
            var data = queue.Dequeue();
            if (data != null) StartRoutine(LoadSource(data));
            return;
        }
    }

    private IEnumerator LoadSource(SouceLoadData data)
    {
        if (_dicSource.TryGetValue(data.StrSourceName, out var loaded))
        {
            Call(data.CallBack, loaded.ObjData, data.Param);
            GiveBack(data);
            yield break;
        }
        _loadingCount++;
        var cache = BundleCache;
        if (!cache.IsCached(data.StrBundleName))
            yield return cache.StartRoutine(cache.CoroutineLoadBundle(data.StrBundleName, data.strTag));
        var bundle = cache.GetHandle(data.StrBundleName);
        if (bundle == null)
        {
            Call(data.CallBack, null, data.Param);
            Finish(data);
            yield break;
        }
        var request = bundle.LoadAssetAsync(data.StrSourceName, data.type);
        if (request == null)
        {
            Call(data.CallBack, GetDefaultSource(data.StrSourceName), data.Param);
            Finish(data);
            yield break;
        }
        yield return request;
        var asset = request.Asset;
        if (asset == null)
        {
            DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "asset null bundle = {0} source = {1}", data.StrBundleName, data.StrSourceName));
            Call(data.CallBack, null, data.Param);
        }
        else
        {
            if (!_dicSource.TryGetValue(data.StrSourceName, out var record))
            {
                record = _datatPoolManager.sourceCounterData.Get();
                record.Reset();
                _dicSource[data.StrSourceName] = record;
            }
            if (record.ObjData != null) _assetsInUse.Remove(record.ObjData);
            record.ObjData = asset;
            _assetsInUse.Add(asset);
            Call(data.CallBack, record.ObjData, data.Param);
        }
        Finish(data);
    }

    private void Finish(SouceLoadData data)
    {
        GiveBack(data);
        _loadingCount--;
    }

    private void GiveBack(SouceLoadData data)
    {
        data.Release();
        _datatPoolManager.freeLoadData.Back(data);
    }

    // A completion that throws is logged, so the load's bookkeeping still runs.
    private static void Call(EVENT_CALL_BACK_INT? callBack, object? asset, int param)
    {
        if (callBack == null) return;
        try
        {
            callBack(asset, param);
        }
        catch (Exception e)
        {
            DebugConsole.LogError("source load callback failed: " + e);
        }
    }

    // ---- synchronous loads and uses ------------------------------------------------------------

    /// <summary>Loads the source at once when it is not loaded, then counts one use (a copy with <paramref name="blInstance"/>).</summary>
    public object? GetAssetSourceSync(string strBundleName, string strSourceName, string strTag, bool blInstance)
    {
        if (string.IsNullOrEmpty(strBundleName) || string.IsNullOrEmpty(strSourceName)) return null;
        if (!_dicSource.ContainsKey(strSourceName))
        {
            var bundle = BundleCache.LoadHandleSync(strBundleName, strTag);
            if (bundle == null) return null;
            var asset = bundle.LoadAsset(strSourceName, null);
            if (asset == null) return null;
            var record = _datatPoolManager.sourceCounterData.Get();
            record.Reset();
            record.ObjData = asset;
            _assetsInUse.Add(asset);
            _dicSource[strSourceName] = record;
        }
        return GetSource(strSourceName, blInstance);
    }

    /// <summary>Counts one use and returns the source, or with <paramref name="blInstance"/> a new
    /// copy named after the source and tracked until its use is given back.</summary>
    public object? GetSource(string strSourceName, bool blInstance)
    {
        if (!_dicSource.TryGetValue(strSourceName, out var record)) return null;
        if (record.ObjData == null)
        {
            DebugConsole.LogError("GetSource null strSourceName = " + strSourceName);
            return null;
        }
        if (!blInstance)
        {
            record.Counter += 1;
            _dicReleaseSource.Remove(strSourceName);
            return record.ObjData;
        }
        // Only a copy that was made is counted: a source that cannot be copied gives nothing.
        if (InstanceObject(record.ObjData) is not { } copy) return null;
        record.Counter += 1;
        copy.Name = strSourceName;
        _dicInstanceObject[copy.InstanceId] = copy;
        _copySource[copy.InstanceId] = strSourceName;
        _dicReleaseSource.Remove(strSourceName);
        return copy;
    }

    public bool CheckSource(string strSourceName) => _dicSource.ContainsKey(strSourceName);

    /// <summary>The loaded source without counting; null when it is not loaded.</summary>
    public object? GetSourceByName(string strSourceName) => _dicSource.TryGetValue(strSourceName, out var r) ? r.ObjData : null;

    /// <summary>A fresh copy of a loaded asset, neither tracked nor counted.</summary>
    public EngineObject? InstanceObject(object? objSource) =>
        objSource == null ? null : CAssetBundleDataManager.Bundles?.Instantiate(objSource) as EngineObject;

    /// <summary>Gives one use back; at zero the source is scheduled for release (unless it is kept).
    /// A surplus give-back is logged and changes nothing.</summary>
    public void DestroyOneObject(string strSourceName)
    {
        if (!_dicSource.TryGetValue(strSourceName, out var record)) return;
        if (record.Counter <= 0)
        {
            DebugConsole.LogError("DestroyOneObject under zero " + strSourceName);
            return;
        }
        record.Counter -= 1;
        if (record.Counter == 0 && !_dicNotReleaseSource.Contains(strSourceName)) SetSourceCanRelease(strSourceName);
    }

    /// <summary>Gives back the use of a tracked copy and forgets the copy (it is not destroyed). A copy
    /// that is not tracked gives nothing back, so a copy is never given back twice.</summary>
    public void DelInstanceObjectCounter(string strSourceName, EngineObject? target)
    {
        if (target == null || !_dicInstanceObject.Remove(target.InstanceId)) return;
        _copySource.Remove(target.InstanceId, out var source);
        DestroyOneObject(source ?? strSourceName);
    }

    public void SetSourceCanRelease(string strSourceName) => _dicReleaseSource[strSourceName] = Now + _flSourceReleaseSpaceTime;

    public void DelaytSourceReleaseTime(string strSourceName)
    {
        if (_dicReleaseSource.ContainsKey(strSourceName)) SetSourceCanRelease(strSourceName);
    }

    /// <summary>The release pass: forgets every scheduled source whose time has come. Run by scripts.</summary>
    public void CheckReleaseSource()
    {
        var now = Now;
        foreach (var (name, due) in _dicReleaseSource)
            if (due <= now) _tmpReleaseSource.Enqueue(name);
        bool released = _tmpReleaseSource.Count > 0;
        while (_tmpReleaseSource.TryDequeue(out var name))
        {
            _dicReleaseSource.Remove(name);
            if (_dicSource.Remove(name, out var record)) GiveBack(record);
        }
        if (released) CAssetBundleDataManager.Bundles?.UnloadUnusedAssets();
    }

    private void GiveBack(SourceCounterData record)
    {
        if (record.ObjData != null) _assetsInUse.Remove(record.ObjData);
        record.Reset();
        _datatPoolManager.sourceCounterData.Back(record);
    }

    public void ReleaseOneSource(string strName)
    {
        _dicReleaseSource.Remove(strName);
        if (_dicSource.Remove(strName, out var record)) GiveBack(record);
    }

    public void AddNotReleaseSource(string strSourceName) => _dicNotReleaseSource.Add(strSourceName);

    public void RemoveNotReleaseSource(string strSourceName) => _dicNotReleaseSource.Remove(strSourceName);

    /// <summary>The fallback atlas for a name that holds "ui_atlas"; nothing for any other.</summary>
    public object? GetDefaultSource(string strSourceName) =>
        strSourceName.Contains("ui_atlas", StringComparison.Ordinal) ? GetAssetSourceSync(FallbackAtlas, FallbackAtlas, "ui", false) : null;

    public void CallGC() => GC.Collect();

    /// <summary>Drops everything: loads under way, waiting requests, records, tracked copies.</summary>
    public void Release()
    {
        StopAllRoutines();
        foreach (var record in _dicSource.Values) GiveBack(record);
        _dicSource.Clear();
        _assetsInUse.Clear();
        _dicReleaseSource.Clear();
        foreach (var copy in _dicInstanceObject.Values)
        {
            if (copy is SceneObject sceneObject && sceneObject.IsAlive()) sceneObject.Destroy();
        }
        _dicInstanceObject.Clear();
        _copySource.Clear();
        // Requests of the released game would otherwise start loads into it later.
        foreach (var queue in _lstPrepareLoad)
            while (queue.TryDequeue(out var data))
                if (data != null) GiveBack(data);
        _loadingCount = 0;
        CAssetBundleDataManager.Bundles?.UnloadUnusedAssets();
    }

    /// <summary>Sources scheduled for release.</summary>
    public int ScheduledCount => _dicReleaseSource.Count;
}
