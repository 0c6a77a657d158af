/*
 * Holds at most one source record, created by addLoadList and reused for later requests even under
 * other names. getSource, haveSource and GetSourceData ignore the name they are given, while
 * removeSourceData, unUseGameObject and destroyGameObject act only when it matches. CAssetLoader
 * fills the record it gets from getLoadList; releaseSource drops the record and then, if no load
 * is due, the bundle.
 */
using Tavra;
using Client.Core;

namespace Client.Resources;

/// <summary>A bundle record with one source record, whatever source name a caller gives.</summary>
public sealed class CBundleDataSingle : CBundleDataBase
{
    private CSourceDataBase? _sourceData;

    public CBundleDataSingle(string name, bool canRelease) : base(name, canRelease)
    {
    }

    public override object? getSource(string sourceName, bool add)
    {
        if (_sourceData == null) return null;
        var result = _sourceData.addCounter(add);
        if (result == null) DebugConsole.LogError($"getSource|bundleName = {_strBundleName} nil");
        return result;
    }

    public override bool haveSource(string sourceName) => _sourceData != null && _sourceData.haveSource();

    public override CSourceDataBase? GetSourceData(string sourceName) => _sourceData;

    /// <summary>
    /// Compares the name, unlike haveSource, and is true even before the asset is loaded.
    /// </summary>
    public override bool haveSoureData(string sourceName) => _sourceData != null && _sourceData.strSourceName == sourceName;

    public override void removeSourceData(string sourceName)
    {
        if (_sourceData != null && _sourceData.strSourceName == sourceName) _sourceData = null;
    }

    public override void unUseGameObject(string strSourceName, SceneObject target)
    {
        if (_sourceData != null && _sourceData.strSourceName == strSourceName) _sourceData.delCounter(target);
    }

    public override void destroyGameObject(string strSourceName, SceneObject target)
    {
        if (_sourceData != null && _sourceData.strSourceName == strSourceName) _sourceData.destroyGameObject(target);
    }

    public override void addLoadList(SourceInfo sourceInfo, bool addList, long releaseAddTime)
    {
        // After a first request for "a", one for "b" keeps the "a" record with the counter kind
        // and release time it was created with.
        _sourceData ??= createSource(sourceInfo, releaseAddTime);
        if (sourceInfo.callback != null && addList && _sourceData != null)
        {
            lstReadyLoad?.Add(sourceInfo);
            _sourceData.readyLoad = true;
        }
    }

    public override void getLoadList(List<CSourceDataBase> lstSourceData)
    {
        // Offered to each load until its asset is set, so a record whose asset failed is tried
        // again without being recreated.
        if (_sourceData != null && !_sourceData.haveSource()) lstSourceData.Add(_sourceData);
    }

    public override void releasePool(bool clear) => _sourceData?.releasePool(clear);

    public override bool releaseSource(bool immediately)
    {
        long now = CSourceDataBase.NowMs();
        // With no record the result is false and the bundle is left as it is.
        if (_sourceData == null) return false;
        bool released = false;
        if (_sourceData.canRelease(now) || immediately)
        {
            _sourceData.release();
            _sourceData = null;
            released = true;
        }
        // The record may be gone by now while the bundle stays, because requests wait or a load is
        // queued or running.
        if (HasWaiting || !released || _readyLoad) return false;
        releaseBundle(false, true);
        return true;
    }

    public override void release()
    {
        // Nulls the wait list first, so HasWaiting is false when releaseSource runs.
        base.release();
        releaseSource(true);
        releaseBundle(false, true);
        _sourceData = null;
    }

    public override void debugRelease()
    {
        // Without a record the bundle is not unloaded here either.
        if (_sourceData == null) return;
        _sourceData.releasePool(true);
        if (_sourceData.canRelease(CSourceDataBase.NowMs() + DebugReleaseAhead))
        {
            _sourceData.release();
            _sourceData = null;
        }
        UnloadIdleBundle();
    }

    public override string getBundleDataInfo() => _sourceData == null ? "" : InfoHead() + _sourceData.getSourceInfo();
}
