using System.Globalization;
using Client.Core;
using Client.Script;
using Tavra;

namespace Client.Resources;

/// <summary>
/// Hands out copies of template sources and takes them back for reuse: a copy given back is parked
/// under its name, and the next request for the name gets a parked copy instead of a new one. A pass
/// every 40 s destroys parked copies beyond a per-name minimum. Copies asked for with a create queue
/// are made two at a time, every third frame. Parking counts nothing: a copy's use stays counted in
/// <see cref="CBundleSourceManager"/> until the copy is destroyed.
/// </summary>
public sealed class CSourcePool
{
    public static int UNUSE_LAYER = 30;

    private readonly Dictionary<string, Queue<SourcePoolData>> _dicPoolSource = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _dicMinSaveCount = new(StringComparer.Ordinal);
    private float _flReleaseSpaceTime = 40f;
    private readonly Dictionary<int, AssetLoadData> _dicLoadingData = new();
    private readonly Dictionary<int, SceneObject> _dicInstancePool = new();
    private readonly CObjectPool<AssetLoadData> _freeLoadData;
    private readonly CObjectPool<SourcePoolData> _sourcePoolData;
    private int _uuid;
    private float _flNextCheckTime;
    private readonly Queue<string> _queTmpRemove = new();
    private readonly CBundleSourceManager _bundleSourceManager;
    private Transform? _traPoolParent;
    private readonly Queue<AssetLoadData> _queInstanceAsset = new();
    private int _intCountFrame;

    public int InstanceAssetOneTimes = 2;
    public int InstanceAssetSpaceFrame = 3;

    public CSourcePool()
    {
        var now = Now;
        _freeLoadData = new CObjectPool<AssetLoadData>(now);
        _sourcePoolData = new CObjectPool<SourcePoolData>(now);
        _flNextCheckTime = now + _flReleaseSpaceTime;
        _bundleSourceManager = CBundleSourceManager.getInstance();
    }

    private static float Now => (float)Time.RealSinceStart;

    public float flReleaseSpaceTime
    {
        get => _flReleaseSpaceTime;
        set => _flReleaseSpaceTime = value;
    }

    /// <summary>Stored only; parking uses the legacy pool's "NewGarbagebag".</summary>
    public Transform? traPoolParent
    {
        get => _traPoolParent;
        set => _traPoolParent = value;
    }

    public IReadOnlyDictionary<string, Queue<SourcePoolData>> dicPoolSource => _dicPoolSource;

    /// <summary>Copies parked in all.</summary>
    public int ParkedCount => _dicInstancePool.Count;

    /// <summary>Copies parked under the name.</summary>
    public int GetParkedCount(string strSourceName) => _dicPoolSource.TryGetValue(strSourceName, out var queue) ? queue.Count : 0;

    /// <summary>Requests waiting for a load or for their turn in the create queue.</summary>
    public int PendingCount => _dicLoadingData.Count + _queInstanceAsset.Count;

    // ---- giving back ---------------------------------------------------------------------------

    /// <summary>Parks the copy out of sight under the hidden bag.</summary>
    public void Add(SceneObject obj) => addPool(obj, ParkMode.Bag);

    /// <summary>Parks the copy in place on the unused layer (its children keep theirs).</summary>
    public void AddChangeLayer(SceneObject obj) => addPool(obj, ParkMode.Layer);

    /// <summary>Parks the copy in place at zero scale.</summary>
    public void AddChangeScale(SceneObject obj) => addPool(obj, ParkMode.Scale);

    private enum ParkMode { Bag, Layer, Scale }

    private void addPool(SceneObject? obj, ParkMode mode)
    {
        if (!obj.IsAlive() || _dicInstancePool.ContainsKey(obj!.InstanceId)) return;
        // A copy destroyed with its parent (a list and its items) cannot be parked: its use goes back now.
        if (obj.IsBeingDestroyed)
        {
            _bundleSourceManager.DelInstanceObjectCounter(obj.Name, obj);
            return;
        }
        _dicInstancePool[obj.InstanceId] = obj;
        if (!_dicPoolSource.TryGetValue(obj.Name, out var queue))
        {
            queue = new Queue<SourcePoolData>();
            _dicPoolSource[obj.Name] = queue;
        }
        switch (mode)
        {
            case ParkMode.Bag:
                var bag = CResourcePool.NewGarbagebag.IsAlive() ? CResourcePool.NewGarbagebag : _traPoolParent;
                if (bag.IsAlive()) obj.Transform.SetParent(bag, false);
                break;
            case ParkMode.Layer:
                obj.Layer = UNUSE_LAYER;
                break;
            case ParkMode.Scale:
                obj.Transform.LocalScale = Vector3.Zero;
                break;
        }
        var record = _sourcePoolData.Get();
        record.FlReleaseTime = Now + _flReleaseSpaceTime;
        record.IntInstanceID = obj.InstanceId;
        queue.Enqueue(record);
    }

    // ---- getting -------------------------------------------------------------------------------

    private static void Prepare(SceneObject copy, bool underRoot = true)
    {
        if (underRoot) CRoot.AddChild(copy);
        if (!copy.Active) copy.Active = true;
        if (copy.Transform.LocalPosition != Vector3.Zero) copy.Transform.LocalPosition = Vector3.Zero;
        if (copy.Transform.LocalScale != Vector3.One) copy.Transform.LocalScale = Vector3.One;
    }

    // The front parked copy of the name that is still alive, out of the pool; null when none is.
    private SceneObject? TakeParked(string name)
    {
        if (!_dicPoolSource.TryGetValue(name, out var queue)) return null;
        while (queue.TryDequeue(out var record))
        {
            int id = record.IntInstanceID;
            _sourcePoolData.Back(record);
            if (_dicInstancePool.Remove(id, out var copy) && copy.IsAlive()) return copy;
            if (copy != null) _bundleSourceManager.DelInstanceObjectCounter(name, copy);
        }
        return null;
    }

    /// <summary>A parked copy of the name, else a new tracked copy loaded at once; null when there is none.</summary>
    public SceneObject? GetSync(string strBundleName, string strSourceName, string strTag)
    {
        var copy = TakeParked(strSourceName)
            ?? _bundleSourceManager.GetAssetSourceSync(strBundleName, strSourceName, strTag, true) as SceneObject;
        if (copy != null) Prepare(copy);
        return copy;
    }

    /// <summary><see cref="GetSync"/> with the tag taken from the name (up to its first "_"); every
    /// effect comes from the one bundle "efx", any other name from the bundle of that name.</summary>
    public SceneObject? GetSyncNoTag(string strSourceName)
    {
        int underscore = strSourceName.IndexOf('_');
        var tag = underscore >= 0 ? strSourceName.Substring(0, underscore) : strSourceName;
        var bundle = tag == GlobalPath.TAG_EFFECT ? GlobalPath.TAG_EFFECT : strSourceName;
        return GetSync(bundle, strSourceName, tag);
    }

    /// <summary>Delivers a copy through the callback: true when it was delivered at once, false when it comes later.</summary>
    public bool GetAsync(string strBundleName, string strSourceName, string strTag, EVENT_ASSET_LOAD_CALL_BACK? callBack,
        int param1, object? param2, int loadLevel, bool blCreateQueue)
    {
        if (!blCreateQueue && _dicPoolSource.TryGetValue(strSourceName, out var queue) && queue.TryDequeue(out var record))
        {
            int id = record.IntInstanceID;
            _sourcePoolData.Back(record);
            _dicInstancePool.Remove(id, out var parked);
            if (parked.IsAlive())
            {
                Prepare(parked!);
                Call(callBack, parked, param1, param2);
                return true;
            }
            // Destroyed behind the pool's back: its use still goes back.
            if (parked != null) _bundleSourceManager.DelInstanceObjectCounter(strSourceName, parked);
            DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "GetAsync|bundle({0}) source({1}) ", strBundleName, strSourceName) + nameof(SceneObject) + " is nil");
        }
        if (!blCreateQueue && _bundleSourceManager.CheckSource(strSourceName))
        {
            if (_bundleSourceManager.GetSource(strSourceName, true) is SceneObject copy)
            {
                Prepare(copy);
                Call(callBack, copy, param1, param2);
            }
            return true;
        }
        QueueLoad(strBundleName, strSourceName, strTag, callBack, param1, param2, "", loadLevel, blCreateQueue);
        return false;
    }

    /// <summary>Like <see cref="GetAsync"/>, but the copy goes to the main script state as the event.</summary>
    public void GetAsyncCallEvent(string strBundleName, string strSourceName, string strTag, string callBackEvent, int loadLevel)
    {
        if (_dicPoolSource.TryGetValue(strSourceName, out var queue) && queue.Count > 0)
        {
            var parked = TakeParked(strSourceName);
            if (parked != null)
            {
                Prepare(parked, underRoot: false);
                PassEvent(callBackEvent, parked);
                return;
            }
        }
        if (_bundleSourceManager.CheckSource(strSourceName))
        {
            if (_bundleSourceManager.GetSource(strSourceName, true) is SceneObject copy)
            {
                Prepare(copy);
                PassEvent(callBackEvent, copy);
            }
            return;
        }
        QueueLoad(strBundleName, strSourceName, strTag, null, 0, null, callBackEvent, loadLevel, false);
    }

    private void QueueLoad(string bundle, string source, string tag, EVENT_ASSET_LOAD_CALL_BACK? callBack, int param1, object? param2,
        string callBackEvent, int loadLevel, bool blCreateQueue)
    {
        var data = _freeLoadData.Get();
        data.StrBundleName = bundle;
        data.StrSourceName = source;
        data.CallBack = callBack;
        data.Param1 = param1;
        data.Param2 = param2;
        data.StrCallBackEvent = callBackEvent ?? "";
        data.BlCreateQueue = blCreateQueue;
        if (_bundleSourceManager.CheckSource(source))
        {
            _queInstanceAsset.Enqueue(data);
            _bundleSourceManager.DelaytSourceReleaseTime(source);
            return;
        }
        int id = ++_uuid;
        _dicLoadingData[id] = data;
        _bundleSourceManager.GetAssetSourceAsync(bundle, source, tag, null, sourceLoadCallBack, id, loadLevel);
    }

    private void sourceLoadCallBack(object? asset, int id)
    {
        if (!_dicLoadingData.Remove(id, out var data)) return;
        if (data.BlCreateQueue)
        {
            _queInstanceAsset.Enqueue(data);
            return;
        }
        Deliver(data);
    }

    // A new tracked copy for the request, prepared and handed to its callback and event; the record goes back.
    private void Deliver(AssetLoadData data)
    {
        if (_bundleSourceManager.GetSource(data.StrSourceName, true) is SceneObject copy)
        {
            Prepare(copy);
            Call(data.CallBack, copy, data.Param1, data.Param2);
            PassEvent(data.StrCallBackEvent, copy);
        }
        data.Release();
        _freeLoadData.Back(data);
    }

    private static void PassEvent(string callBackEvent, SceneObject copy)
    {
        if (!string.IsNullOrEmpty(callBackEvent)) CMessageTranslator.getInstance().passToMainDirect(callBackEvent, copy);
    }

    private static void Call(EVENT_ASSET_LOAD_CALL_BACK? callBack, object? copy, int param1, object? param2) =>
        LoadCallBacks.Call(callBack, copy, param1, param2, "source pool");

    public bool CheckSource(string strSourceName) => GetParkedCount(strSourceName) > 0;

    // ---- per frame and releases -------------------------------------------------------------------

    public void Update()
    {
        MakeQueuedCopies();
        var now = Now;
        if (now >= _flNextCheckTime)
        {
            _flNextCheckTime = now + _flReleaseSpaceTime;
            CheckRelease();
        }
        _freeLoadData.CheckRelease(now);
        _sourcePoolData.CheckRelease(now);
    }

    private void MakeQueuedCopies()
    {
        if (++_intCountFrame < InstanceAssetSpaceFrame) return;
        _intCountFrame = 0;
        for (int i = 0; i < InstanceAssetOneTimes && _queInstanceAsset.TryDequeue(out var data); i++)
        {
            if (!_bundleSourceManager.CheckSource(data.StrSourceName))
            {
                data.Release();
                _freeLoadData.Back(data);
                continue;
            }
            Deliver(data);
        }
    }

    /// <summary>The release pass: destroys parked copies beyond each name's minimum, the oldest first
    /// (always one, more while their park time is over).</summary>
    public void CheckRelease()
    {
        var now = Now;
        foreach (var (name, queue) in _dicPoolSource)
        {
            int surplus = queue.Count - _dicMinSaveCount.GetValueOrDefault(name);
            if (surplus <= 0) continue;
            while (surplus >= 1 && queue.TryDequeue(out var record))
            {
                DestroyParked(name, record, now: false);
                if (record.FlReleaseTime > now) break;
                surplus--;
            }
            if (queue.Count == 0) _queTmpRemove.Enqueue(name);
        }
        while (_queTmpRemove.TryDequeue(out var name)) _dicPoolSource.Remove(name);
    }

    // Gives the copy's use back, destroys it and gives the record back.
    private void DestroyParked(string name, SourcePoolData record, bool now)
    {
        if (_dicInstancePool.Remove(record.IntInstanceID, out var copy))
        {
            _bundleSourceManager.DelInstanceObjectCounter(name, copy);
            if (copy.IsAlive())
            {
                if (now) copy.DestroyNow();
                else copy.Destroy();
            }
        }
        _sourcePoolData.Back(record);
    }

    public void ReleaseOneSource(string strSourceName)
    {
        if (!_dicPoolSource.Remove(strSourceName, out var queue)) return;
        while (queue.TryDequeue(out var record))
        {
            if (_dicInstancePool.TryGetValue(record.IntInstanceID, out var copy)) EngineLog.Error(copy.Name);
            DestroyParked(strSourceName, record, now: false);
        }
    }

    /// <summary>Destroys every parked copy at once and empties the pool, its waiting requests included.</summary>
    public void ReleaseAllSource()
    {
        foreach (var (name, queue) in _dicPoolSource)
            while (queue.TryDequeue(out var record)) DestroyParked(name, record, now: true);
        _dicPoolSource.Clear();
        _dicInstancePool.Clear();
        _dicLoadingData.Clear();
        _queInstanceAsset.Clear();
        _freeLoadData.Release();
        _sourcePoolData.Release();
    }

    /// <summary>Gives back and destroys a copy that is not parked; a parked copy is left alone.</summary>
    public void DestroyObject(SceneObject? obj)
    {
        if (obj == null || _dicInstancePool.ContainsKey(obj.InstanceId)) return;
        _bundleSourceManager.DelInstanceObjectCounter(obj.Name, obj);
        if (obj.IsAlive()) obj.Destroy();
    }

    public void AddMinSaveCount(string strAssetName, int count) => _dicMinSaveCount[strAssetName] = count;

    public void SetFreeSpaceTime(float value)
    {
        _freeLoadData.flReleaseSpaceTime = value;
        _sourcePoolData.flReleaseSpaceTime = value;
    }
}
