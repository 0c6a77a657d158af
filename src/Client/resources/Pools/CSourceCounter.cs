using Client.Core;
using Tavra;

namespace Client.Resources;

/// <summary>
/// Shares sources that are used in place (textures, atlases, fonts, animation packages): one entry
/// per name with its own use counter. While an entry exists it holds exactly one use of its source
/// in <see cref="CBundleSourceManager"/>, given back when the entry goes: at once when its counter
/// returns to zero, or by the pass every 30 s for an entry that was loaded and never counted in.
/// </summary>
public sealed class CSourceCounter
{
    private readonly Dictionary<string, SourceCounterData> _dicPoolSource = new(StringComparer.Ordinal);
    private float _flReleaseSpaceTime = 30f;
    private readonly Dictionary<int, AssetLoadData> _dicLoadingData = new();
    private readonly HashSet<string> _dicLoadingName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _dicSourceCompont = new(StringComparer.Ordinal);
    private int _uuid;
    private float _flNextCheckTime;
    private readonly CBundleSourceManager _bundleSourceManager;
    private readonly CDatatPoolManager _datatPoolManager;
    private readonly Queue<string> _queDelSourceCounterData = new();
    private readonly CObjectPool<AssetLoadData> _freeLoadData;

    public CSourceCounter()
    {
        var now = Now;
        _flNextCheckTime = now + _flReleaseSpaceTime;
        _bundleSourceManager = CBundleSourceManager.getInstance();
        _datatPoolManager = CDatatPoolManager.getInstance();
        _freeLoadData = new CObjectPool<AssetLoadData>(now);
    }

    private static float Now => (float)Time.RealSinceStart;

    public float flReleaseSpaceTime
    {
        get => _flReleaseSpaceTime;
        set => _flReleaseSpaceTime = value;
    }

    public IReadOnlyDictionary<string, SourceCounterData> dicPoolSource => _dicPoolSource;
    public IReadOnlyDictionary<string, object?> dicSourceCompont => _dicSourceCompont;

    /// <summary>Entries held.</summary>
    public int Count => _dicPoolSource.Count;

    /// <summary>Loads under way for the counter.</summary>
    public int LoadingCount => _dicLoadingData.Count;

    // ---- gets ----------------------------------------------------------------------------------

    /// <summary>A counted get answered through the callback; without a callback a preload that makes
    /// the entry with no use counted.</summary>
    public void GetAsync(string strBundleName, string strSourceName, string strTag, Type? type, EVENT_ASSET_LOAD_CALL_BACK? callBack,
        int param1, object? param2, int loadLevel)
    {
        if (_dicPoolSource.TryGetValue(strSourceName, out var entry))
        {
            if (callBack == null) return;
            entry.Counter += 1;
            Call(callBack, entry.ObjData, param1, param2);
            return;
        }
        if (_bundleSourceManager.CheckSource(strSourceName))
        {
            setSource(strSourceName, callBack, param1, param2);
            return;
        }
        if (callBack == null && _dicLoadingName.Contains(strSourceName)) return;
        var data = _freeLoadData.Get();
        data.CallBack = callBack;
        data.Param1 = param1;
        data.Param2 = param2;
        data.StrBundleName = strBundleName;
        data.StrSourceName = strSourceName;
        int id = ++_uuid;
        _dicLoadingData[id] = data;
        _dicLoadingName.Add(strSourceName);
        _bundleSourceManager.GetAssetSourceAsync(strBundleName, strSourceName, strTag, type, sourceLoadCallBack, id, loadLevel);
    }

    private void sourceLoadCallBack(object? asset, int id)
    {
        if (!_dicLoadingData.Remove(id, out var data)) return;
        setSource(data.StrSourceName, data.CallBack, data.Param1, data.Param2);
        data.Release();
        _freeLoadData.Back(data);
    }

    private void setSource(string name, EVENT_ASSET_LOAD_CALL_BACK? callBack, int param1, object? param2)
    {
        _dicLoadingName.Remove(name);
        if (!_bundleSourceManager.CheckSource(name))
        {
            Call(callBack, null, param1, param2);
            return;
        }
        if (!_dicPoolSource.TryGetValue(name, out var entry))
        {
            entry = _datatPoolManager.sourceCounterData.Get();
            entry.Reset();
            // The entry's one use of the source.
            entry.ObjData = _bundleSourceManager.GetSource(name, false);
            _dicPoolSource[name] = entry;
        }
        if (callBack == null) return;
        entry.Counter += 1;
        Call(callBack, entry.ObjData, param1, param2);
    }

    /// <summary>A counted get, at once; null when the source cannot be loaded.</summary>
    public object? GetSync(string strBundleName, string strSourceName, string strTag)
    {
        if (_dicPoolSource.TryGetValue(strSourceName, out var entry))
        {
            entry.Counter += 1;
            return entry.ObjData;
        }
        var asset = _bundleSourceManager.GetAssetSourceSync(strBundleName, strSourceName, strTag, false);
        if (asset == null) return null;
        // Kept under the source name, where the loader counted the use, so the use goes back there.
        entry = _datatPoolManager.sourceCounterData.Get();
        entry.Reset();
        entry.ObjData = asset;
        entry.Counter = 1;
        _dicPoolSource[strSourceName] = entry;
        return asset;
    }

    /// <summary>Counts one use of an existing entry and returns its asset; nothing when there is no entry.</summary>
    public object? AddCounter(string strSourceName, SceneObject? target)
    {
        if (!_dicPoolSource.TryGetValue(strSourceName, out var entry)) return null;
        entry.Counter += 1;
        return entry.ObjData;
    }

    /// <summary>Counts one use of an existing entry and returns the object <paramref name="returnFunc"/>
    /// made of its asset, made once per name.</summary>
    public object? AddCounter(string strSourceName, EVENT_ELEMENT_RETURN? returnFunc)
    {
        if (!_dicPoolSource.TryGetValue(strSourceName, out var entry)) return null;
        entry.Counter += 1;
        if (!_dicSourceCompont.TryGetValue(strSourceName, out var made))
        {
            made = returnFunc?.Invoke(entry.ObjData);
            _dicSourceCompont[strSourceName] = made;
        }
        return made;
    }

    /// <summary>Gives one use back; at zero the entry goes and gives its source's use back. A surplus
    /// give-back is logged and leaves the entry as it is.</summary>
    public void DelCounter(string strSourceName)
    {
        if (!_dicPoolSource.TryGetValue(strSourceName, out var entry)) return;
        if (entry.Counter <= 0)
        {
            DebugConsole.LogError("DelCounter under zero " + strSourceName);
            return;
        }
        entry.Counter -= 1;
        if (entry.Counter == 0) Drop(strSourceName, entry);
    }

    public void DelCounter(EngineObject? obj)
    {
        if (obj != null) DelCounter(obj.Name);
    }

    private void Drop(string name, SourceCounterData entry)
    {
        entry.Reset();
        _datatPoolManager.sourceCounterData.Back(entry);
        _dicPoolSource.Remove(name);
        _bundleSourceManager.DestroyOneObject(name);
        _dicSourceCompont.Remove(name);
    }

    public bool CheckSource(string strSourceName) => _dicPoolSource.ContainsKey(strSourceName);

    public bool CheckReadyLoad(string strSourceName) => _dicLoadingName.Contains(strSourceName);

    /// <summary>Drops every entry that nobody counted in.</summary>
    public void CheckNoUseCounter()
    {
        foreach (var (name, entry) in _dicPoolSource)
            if (entry.Counter == 0) _queDelSourceCounterData.Enqueue(name);
        while (_queDelSourceCounterData.TryDequeue(out var name)) Drop(name, _dicPoolSource[name]);
    }

    public void ReleaseOneSource(string strSourceName)
    {
        if (_dicPoolSource.TryGetValue(strSourceName, out var entry)) Drop(strSourceName, entry);
    }

    /// <summary>Drops every entry, giving each source's use back, and forgets loads under way.</summary>
    public void ReleaseAllSource()
    {
        foreach (var (name, entry) in _dicPoolSource)
        {
            _bundleSourceManager.DestroyOneObject(name);
            entry.Reset();
            _datatPoolManager.sourceCounterData.Back(entry);
        }
        _freeLoadData.Release();
        _dicPoolSource.Clear();
        _dicSourceCompont.Clear();
        _dicLoadingData.Clear();
        _dicLoadingName.Clear();
    }

    public void Update()
    {
        var now = Now;
        if (now >= _flNextCheckTime)
        {
            _flNextCheckTime = now + _flReleaseSpaceTime;
            CheckNoUseCounter();
        }
        _freeLoadData.CheckRelease(now);
    }

    private static void Call(EVENT_ASSET_LOAD_CALL_BACK? callBack, object? asset, int param1, object? param2) =>
        LoadCallBacks.Call(callBack, asset, param1, param2, "source counter");
}
