/*
 * Keeps one bundle's source records in a dictionary by name, beside a pending list of those the
 * next load must fill. addLoadList creates a record on the first request for a name and puts it on
 * both; CAssetLoader then drains the pending list through getLoadList and sets the assets that
 * getSource draws on. releaseSource drops records that can go and unloads the bundle once none
 * stays and no load is due. After release, lookups find nothing.
 */
using Tavra;

namespace Client.Resources;

/// <summary>A bundle record with source records by name.</summary>
public sealed class CBundleDataMulti : CBundleDataBase
{
    private Dictionary<string, CSourceDataBase>? _disAssetData = new(StringComparer.Ordinal);
    // Source records made since the last load started, in order of creation.
    private List<CSourceDataBase>? _lstLoadSource = new();
    /// <summary>
    /// Scratch list shared by releaseSource and debugRelease, which clear it before and after use.
    /// </summary>
    private readonly List<string> _lstNames = new();

    public CBundleDataMulti(string name, bool canRelease) : base(name, canRelease)
    {
    }

    private CSourceDataBase? Find(string sourceName) =>
        _disAssetData != null && _disAssetData.TryGetValue(sourceName, out var data) ? data : null;

    public override object? getSource(string sourceName, bool add) => Find(sourceName)?.addCounter(add);

    public override bool haveSource(string sourceName) => Find(sourceName)?.haveSource() == true;

    public override bool CheckSource(string strSourceName) => _disAssetData?.ContainsKey(strSourceName) == true;

    public override bool haveSoureData(string sourceName) => CheckSource(sourceName);

    public override CSourceDataBase? GetSourceData(string sourceName) => Find(sourceName);

    public override void removeSourceData(string sourceName)
    {
        // Dropped from the pending list too, or the next load would fill a record that lookups no
        // longer reach.
        if (_disAssetData?.Remove(sourceName, out var data) == true) _lstLoadSource?.Remove(data);
    }

    public override void unUseGameObject(string strSourceName, SceneObject target) => Find(strSourceName)?.delCounter(target);

    public override void destroyGameObject(string strSourceName, SceneObject target) => Find(strSourceName)?.destroyGameObject(target);

    public override void addLoadList(SourceInfo sourceInfo, bool addList, long releaseAddTime)
    {
        if (_disAssetData == null) return;
        var data = Find(sourceInfo.sourceName);
        if (data == null)
        {
            data = createSource(sourceInfo, releaseAddTime);
            if (data == null) return;
            _disAssetData[sourceInfo.sourceName] = data;
            _lstLoadSource?.Add(data);
        }
        // Without a callback, or with addList false, a new record is still pending for the next
        // load, but no request waits for an answer.
        if (sourceInfo.callback != null && addList)
        {
            lstReadyLoad?.Add(sourceInfo);
            data.readyLoad = true;
        }
    }

    /// <summary>
    /// Hands a pending record out once. CAssetLoader removes a record whose asset failed, so a new
    /// request creates and queues another.
    /// </summary>
    public override void getLoadList(List<CSourceDataBase> lstSourceData)
    {
        if (_lstLoadSource == null) return;
        lstSourceData.AddRange(_lstLoadSource);
        _lstLoadSource.Clear();
    }

    public override void releasePool(bool clear)
    {
        if (_disAssetData == null) return;
        foreach (var data in _disAssetData.Values) data.releasePool(clear);
    }

    public override bool releaseSource(bool immediately)
    {
        long now = CSourceDataBase.NowMs();
        bool stayed = false;
        if (_disAssetData != null)
        {
            _lstNames.Clear();
            foreach (var (name, data) in _disAssetData)
            {
                if (data.canRelease(now) || immediately)
                {
                    data.release();
                    _lstNames.Add(name);
                }
                else stayed = true;
            }
            // Removed after the loop, so the dictionary does not change while it is enumerated.
            foreach (var name in _lstNames) _disAssetData.Remove(name);
            _lstNames.Clear();
        }
        // One record that must stay keeps the bundle: of two records with one releasable, that one
        // goes, yet the result is false. With no records and no load due, the bundle is unloaded
        // whatever its bundleReleaseTime.
        if (HasWaiting || stayed || _readyLoad) return false;
        releaseBundle(false, true);
        return true;
    }

    public override void release()
    {
        // Goes first because it nulls the wait list, so waiting requests cannot make releaseSource
        // stop early.
        base.release();
        releasePool(true);
        releaseSource(true);
        releaseBundle(false, true);
        _disAssetData?.Clear();
        _disAssetData = null;
        _lstLoadSource?.Clear();
        _lstLoadSource = null;
    }

    public override void debugRelease()
    {
        if (_disAssetData != null)
        {
            _lstNames.Clear();
            // Asks canRelease as if about 115 days (10,000,000,000 ms) had gone by.
            long ahead = CSourceDataBase.NowMs() + DebugReleaseAhead;
            foreach (var (name, data) in _disAssetData)
            {
                data.releasePool(true);
                if (data.canRelease(ahead)) _lstNames.Add(name);
            }
            foreach (var name in _lstNames)
            {
                _disAssetData[name].release();
                _disAssetData.Remove(name);
            }
            _lstNames.Clear();
        }
        // Unlike in releaseSource, records that stay do not hold the bundle; a queued or running
        // load does.
        UnloadIdleBundle();
    }

    public override string getBundleDataInfo()
    {
        var text = new System.Text.StringBuilder(InfoHead());
        if (_disAssetData != null)
            foreach (var data in _disAssetData.Values) text.Append(data.getSourceInfo());
        return text.ToString();
    }
}
