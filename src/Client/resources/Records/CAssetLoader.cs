using System.Collections;
using Client.Core;
using Tavra;

namespace Client.Resources;

/// <summary>
/// A worker of layer B on the asset data manager's object: it loads one bundle record's bundle and
/// its missing assets one after another over frames, fills the source records, hands the waiting
/// requests to the manager for delivery and reports back.
/// </summary>
public sealed class CAssetLoader : Component
{
    private CBundleDataBase? _loadingBundleData;
    /// <summary>The record's wait list, copied when the load started.</summary>
    public List<SourceInfo> arrReadyLoadCall = new();
    private readonly List<CSourceDataBase> _lstLoadName = new();
    private EVENT_TWO_ELEMENT? _loadFinishCallBack;
    private readonly Queue<CSourceDataBase> _queLoadFinish = new();

    public bool IsLoading => _loadingBundleData != null;

    public void startLoad(CBundleDataBase bundleData, EVENT_TWO_ELEMENT? callBack)
    {
        _loadingBundleData = bundleData;
        _queLoadFinish.Clear();
        arrReadyLoadCall.Clear();
        if (bundleData.lstReadyLoad != null) arrReadyLoadCall.AddRange(bundleData.lstReadyLoad);
        _lstLoadName.Clear();
        bundleData.getLoadList(_lstLoadName);
        bundleData.lstReadyLoad?.Clear();
        _loadFinishCallBack = callBack;
        StartRoutine(LoadRoutine(bundleData));
    }

    private IEnumerator LoadRoutine(CBundleDataBase record)
    {
        var bundle = record.assetBundle;
        string path = "";
        if (bundle == null) bundle = CAssetDataManager.LoadBundleFile(record.strBundleName, out path);
        if (bundle == null)
        {
            DebugConsole.LogError($"No asset find {record.strBundleName} path = {path}");
            // The waiting requests are answered with nothing, and their sources wait no longer.
            var manager = Owner.Get<CAssetDataManager>();
            foreach (var info in arrReadyLoadCall)
            {
                if (record.GetSourceData(info.sourceName) is { } data) data.readyLoad = false;
                if (info.callback != null) manager?.addLoadFailCallBack(info);
            }
            foreach (var data in _lstLoadName)
            {
                data.readyLoad = false;
                // As after a failed asset: a multi record forgets the load's asset-less sources, so a
                // later request, the bundle there by then, loads them again.
                if (!data.haveSource() && record is CBundleDataMulti) record.removeSourceData(data.strSourceName);
            }
            Finish(record);
            yield break;
        }
        record.assetBundle = bundle;
        record.updateBundleUseTime();

        foreach (var data in _lstLoadName)
        {
            if (record.haveSource(data.strSourceName)) continue;
            if (record.assetBundle == null) record.assetBundle = CAssetDataManager.LoadBundleFile(record.strBundleName, out _);
            var request = record.assetBundle?.LoadAssetAsync(data.strSourceName, data.type);
            if (request != null) yield return request;
            if (_loadingBundleData != record) yield break;
            var asset = request?.Asset;
            if (asset == null) DebugConsole.LogError("CAssetLoader not load asset " + record.strBundleName + "   " + data.strSourceName);
            data.setSource(asset);
            _queLoadFinish.Enqueue(data);
        }

        var owner = Owner.Get<CAssetDataManager>();
        foreach (var info in arrReadyLoadCall)
        {
            if (info.callback != null) owner?.addLoadCallBack(info);
            // A request for a source loaded earlier (not in this load's list) waits no longer either.
            if (record.GetSourceData(info.sourceName) is { } waited) waited.readyLoad = false;
        }
        foreach (var data in _queLoadFinish)
        {
            data.releaseTime = 0;
            data.readyLoad = false;
            // A source of a multi record whose asset failed is dropped, so a later request tries again
            // and the record can still be released.
            if (!data.haveSource() && record is CBundleDataMulti) record.removeSourceData(data.strSourceName);
        }
        Finish(record);
    }

    private void Finish(CBundleDataBase record)
    {
        record.readyLoad = false;
        arrReadyLoadCall.Clear();
        _lstLoadName.Clear();
        _loadingBundleData = null;
        var callBack = _loadFinishCallBack;
        _loadFinishCallBack = null;
        callBack?.Invoke(this, record);
    }

    public void release()
    {
        _loadingBundleData = null;
        arrReadyLoadCall.Clear();
        _loadFinishCallBack = null;
    }
}
