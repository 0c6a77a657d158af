/*
 * Answers a request at once when the bundle's record already has the source; otherwise loadSource
 * finds or makes the record and adds the request to its load list. A synchronous request is then
 * loaded inside the call, while an asynchronous one puts the whole record on a priority queue.
 * OnFrame gives queued records to idle loaders, OnLoadFinish takes the loaders back, and
 * OnFixedStep answers the finished requests queued by addLoadCallBack or addLoadFailCallBack.
 * Awake must have built the queues before any request is served, and release ends the service by
 * setting them to null. The record dictionary is keyed by the name getBundleName returns, which
 * callers of the counting and giving-back methods have to pass themselves.
 */
using System.Text;
using System.Text.RegularExpressions;
using Client.Core;
using Tavra;

namespace Client.Resources;

/// <summary>
/// Resource layer B: hands out assets from bundles by bundle and source name, counts who uses them,
/// pools copies, and releases what is unused when its owner runs the release passes. Asynchronous
/// requests go on five priority queues that four loaders work (one new load a frame); their results
/// are handed out in the next fixed step. A root singleton on "CAssetDataManager".
/// </summary>
public sealed partial class CAssetDataManager : Component, IWorkService
{
    /// <summary>
    /// Awake makes this many loaders; later it is the limit on idle loaders that OnLoadFinish
    /// keeps, so createLoader and deleteLoader change it together with the loaders.
    /// </summary>
    public int maxLoadCount = 4;
    /// <summary>
    /// Awake reads this to build the queues. With 5 the valid levels are 0 to 4, and the higher
    /// level is served first.
    /// </summary>
    public int maxLoadLevel = 5;
    public static bool canReleaseSource = true;
    public static bool canReleasePool = true;
    /// <summary>Pool trim: 1 keeps half of the idle copies, any other value keeps none.</summary>
    public static int POOL_RELEASE_TYPE = 1;

    /// <summary>
    /// The pattern is not anchored and needs the underscore: "ui_efx_01" matches, while plain "efx"
    /// does not. A name that was already turned into "efx" therefore passes through getBundleName
    /// unchanged.
    /// </summary>
    [GeneratedRegex("efx_[a-zA-Z_]*")]
    private static partial Regex EfxNameReg();

    /// <summary>
    /// The index is the load level. It is null before Awake and after release, and the request and
    /// frame methods test for that.
    /// </summary>
    private List<Queue<CBundleDataBase>>? _lstReadyLoad;
    private readonly Dictionary<string, CBundleDataBase> _dicBundleData = new(StringComparer.Ordinal);
    /// <summary>
    /// Set when a record is queued and cleared by OnFrame once it finds all queues empty, so idle
    /// frames skip the scan.
    /// </summary>
    private bool _needLoad;
    private List<(SourceInfo Info, bool Failed)> _lstLoadFinishCallBack = new();
    private bool _haveLoadFinish;
    /// <summary>
    /// Bundle names that releaseSource passes over. The bundle and pool passes do not look at this
    /// set.
    /// </summary>
    private readonly HashSet<string> _dicNotReleaseAsset = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds idle loaders only. A busy one is off the stack but still a component of Owner, which
    /// is how release finds it.
    /// </summary>
    private readonly Stack<CAssetLoader> _freeLoaders = new();
    /// <summary>
    /// Scratch list of releaseSource: names found in its first loop are removed in its second, and
    /// it is empty between calls.
    /// </summary>
    private readonly List<string> _lstTmp = new();
    /// <summary>
    /// Once set it stays set for this instance; getInstance reacts by making a new manager.
    /// </summary>
    private bool _released;
    // The assets the source records hold, as a member the engine's sweep of unused assets reads: an
    // asset stays in its record after its bundle was unloaded, so the sweep must see it in use.
    [TemplateField] private List<object> _assetsInUse = new();
    /// <summary>
    /// The manager that HoldAsset and DropAsset write to. Going through this field instead of
    /// getInstance keeps a late drop from creating a new manager.
    /// </summary>
    private static CAssetDataManager? _current;

    /// <summary>The manager; one released already (it serves no requests) is replaced by a new one.</summary>
    public static CAssetDataManager getInstance()
    {
        // A released instance is first taken out of the singleton holder and its object destroyed,
        // so that the last call creates a fresh manager whose Awake builds new queues and loaders.
        var instance = CRootGoSingleton<CAssetDataManager>.getInstance();
        if (!instance._released) return instance;
        CRootGoSingleton<CAssetDataManager>.freeInstance(false);
        instance.Owner.DestroyNow();
        return CRootGoSingleton<CAssetDataManager>.getInstance();
    }

    protected override void Awake()
    {
        _current = this;
        for (int i = 0; i < maxLoadCount; i++) _freeLoaders.Push(Owner.Add<CAssetLoader>());
        _lstReadyLoad = new List<Queue<CBundleDataBase>>();
        for (int i = 0; i < maxLoadLevel; i++) _lstReadyLoad.Add(new Queue<CBundleDataBase>());
    }

    protected override void OnDestroyed()
    {
        // A newer manager may already have put itself here in its Awake; the comparison keeps the
        // end of the old one from clearing it.
        if (ReferenceEquals(_current, this)) _current = null;
    }

    /// <summary>
    /// Adds one entry per call, duplicates included, so an asset held twice stays listed until it
    /// was dropped twice. Null, or no living manager, does nothing.
    /// </summary>
    internal static void HoldAsset(object? asset)
    {
        if (asset != null && _current.IsAlive()) _current!._assetsInUse.Add(asset);
    }

    internal static void DropAsset(object? asset)
    {
        // List.Remove takes out a single entry, which matches one earlier HoldAsset and leaves the
        // entries of other holders in place.
        if (asset != null && _current.IsAlive()) _current!._assetsInUse.Remove(asset);
    }

    /// <summary>Bundle records alive.</summary>
    public int BundleCount => _dicBundleData.Count;

    /// <summary>Idle loaders.</summary>
    public int FreeLoaderCount => _freeLoaders.Count;

    /// <summary>Records waiting in the queues.</summary>
    public int QueuedCount => _lstReadyLoad?.Sum(q => q.Count) ?? 0;

    /// <summary>Finished requests waiting for delivery.</summary>
    public int FinishedCount => _lstLoadFinishCallBack.Count;

    public IReadOnlyDictionary<string, CBundleDataBase> dicBundleData => _dicBundleData;

    /// <summary>"efx" when the effect pattern matches anywhere in the name, else the name.</summary>
    public static string getBundleName(string? name)
    {
        name ??= "";
        return EfxNameReg().IsMatch(name) ? "efx" : name;
    }

    /// <summary>
    /// The result comes back as the return value and through the callback. A source already loaded
    /// is answered inside this call even when async is true, so the callback must be ready to run
    /// before the method returns.
    /// </summary>
    public object? getOneAssetPoolSource(string strBundleName, string strSourceName, EVENT_TWO_ELEMENT? callback, int loadLevel,
        object? param, bool async, bool add, bool bundleRelease, BundleDataType bundleDataType)
    {
        // The fallback takes the bundle name before getBundleName maps it: bundle "efx_fire" with
        // no source name becomes source "efx_fire" in bundle "efx".
        if (string.IsNullOrEmpty(strSourceName)) strSourceName = strBundleName ?? "";
        var bundleName = getBundleName(strBundleName);
        if (_dicBundleData.TryGetValue(bundleName, out var record) && record.haveSource(strSourceName))
        {
            var result = record.getSource(strSourceName, add);
            if (result == null) DebugConsole.LogError($"getOneAssetPoolSource| have source not find source strBundleName = {bundleName}");
            Answer(callback, result, param, strSourceName);
            return result;
        }
        var info = new SourceInfo
        {
            bundleName = bundleName, sourceName = strSourceName, counterType = CounterType.POOL_COUNTER, callback = callback,
            param = param, add = add, bundleRelease = bundleRelease,
        };
        // An asynchronous request for a source not loaded yet returns null here; its result
        // arrives only through the callback.
        return loadSource(info, loadLevel, async, bundleDataType, add);
    }

    public object? getOneAssetPoolSingleBundle(string strBundleName, string strSourceName, EVENT_TWO_ELEMENT? callback, int loadLevel,
        object? param, bool async, bool add) =>
        getOneAssetPoolSource(strBundleName, strSourceName, callback, loadLevel, param, async, add, true, BundleDataType.SINGLE);

    public object? getObjectCounterSource(string strBundleName, EVENT_TWO_ELEMENT? callback, int loadLevel, object? param,
        bool async, bool add, bool bundleRelease, BundleDataType bundleDataType) =>
        ObjectCounterSource(strBundleName, callback, loadLevel, param, async, add, bundleRelease, bundleDataType, false);

    /// <summary>
    /// Bundle and source share the mapped name, so "efx_fire" asks for source "efx" in bundle
    /// "efx". The isRetry mark travels with the request and lets OnFixedStep repeat a failed avatar
    /// load once at most.
    /// </summary>
    private object? ObjectCounterSource(string strBundleName, EVENT_TWO_ELEMENT? callback, int loadLevel, object? param,
        bool async, bool add, bool bundleRelease, BundleDataType bundleDataType, bool isRetry)
    {
        var bundleName = getBundleName(strBundleName);
        if (_dicBundleData.TryGetValue(bundleName, out var record) && record.haveSource(bundleName))
        {
            var result = record.getSource(bundleName, add);
            if (result == null) DebugConsole.LogError($"getObjectCounterSource| have source not find source strBundleName = {bundleName}");
            Answer(callback, result, param, bundleName);
            return result;
        }
        var info = new SourceInfo
        {
            bundleName = bundleName, sourceName = bundleName, counterType = CounterType.NEW_OBJECT_COUNTER, callback = callback,
            param = param, add = add, bundleRelease = bundleRelease, isRetry = isRetry,
        };
        return loadSource(info, loadLevel, async, bundleDataType, add);
    }

    /// <summary>A request of any counter kind with explicit types and no callback; the result goes to
    /// <paramref name="obj"/>. Nothing at all once the manager was released.</summary>
    public void getStaticCounterSource(ref object? obj, string strBundleName, string sourceName, CounterType counterType, Type? type,
        Type? componentType, int loadLevel, bool async, bool add, bool bundleRelease, BundleDataType bundleDataType)
    {
        // Leaves obj as the caller passed it, unlike the paths below, which overwrite it.
        if (_lstReadyLoad == null) return;
        var bundleName = getBundleName(strBundleName);
        // The fallback here is the mapped name: "efx_fire" with no source name asks for source
        // "efx", not "efx_fire" as in getOneAssetPoolSource.
        if (string.IsNullOrEmpty(sourceName)) sourceName = bundleName;
        if (_dicBundleData.TryGetValue(bundleName, out var record) && record.haveSource(sourceName))
        {
            obj = record.getSource(sourceName, add);
            return;
        }
        var info = new SourceInfo
        {
            bundleName = bundleName, sourceName = sourceName, counterType = counterType, type = type, componentType = componentType,
            add = add, bundleRelease = bundleRelease,
        };
        // With async true this sets obj to null, and there is no callback to bring the asset
        // later; the caller gets it by asking again once it is loaded.
        obj = loadSource(info, loadLevel, async, bundleDataType, add);
    }

    /// <summary>
    /// Shared path for sources not loaded yet. It returns the asset for a synchronous request and
    /// null for one that was queued, so null alone does not mean failure.
    /// </summary>
    private object? loadSource(SourceInfo sourceInfo, int loadLevel, bool async, BundleDataType bundleDataType, bool add)
    {
        if (_released || _lstReadyLoad == null)
        {
            DebugConsole.LogWarn("CAssetDataManager: released, no request for " + sourceInfo.bundleName);
            return null;
        }
        if (!_dicBundleData.TryGetValue(sourceInfo.bundleName, out var record))
        {
            record = CBundleDataBase.CreateBundleData(sourceInfo.bundleName, sourceInfo.bundleRelease, bundleDataType);
            if (record == null) return null;
            _dicBundleData[sourceInfo.bundleName] = record;
        }
        else if (record.haveSource(sourceInfo.sourceName)) return record.getSource(sourceInfo.sourceName, add);

        // The request waits on the record, not in the queue: one queued record carries all the
        // requests made for its bundle.
        record.addLoadList(sourceInfo, async, 30);
        if (!async) return syncLoad(record, sourceInfo);
        // The record is already queued or being loaded, so the request only joins its list.
        // Queuing it again could give one record to two loaders. The first level stands: a request
        // at level 4 does not move a record waiting at level 1.
        if (record.readyLoad) return null;
        record.readyLoad = true;
        // With five queues, a level such as -1 or 7 becomes 1.
        if (loadLevel >= _lstReadyLoad.Count || loadLevel < 0) loadLevel = 1;
        record.loadLevel = loadLevel;
        _lstReadyLoad[loadLevel].Enqueue(record);
        _needLoad = true;
        return null;
    }

    /// <summary>The bundle of a name by the front end's path rule; null when it cannot be read.</summary>
    internal static IBundleHandle? LoadBundleFile(string bundleName, out string path)
    {
        // The path is set even when the bundle cannot be read, so callers can name it in their
        // error message.
        path = CResourceManager.get_asset_path(bundleName, "");
        return CAssetBundleDataManager.Bundles?.LoadFromFile(path);
    }

    /// <summary>
    /// Does the whole load inside the call, using the record's open bundle or opening it first.
    /// Opening the bundle is the step that can end the method early, with null and an error logged.
    /// </summary>
    public object? syncLoad(CBundleDataBase bundleData, SourceInfo sourceInfo)
    {
        var bundle = bundleData.assetBundle;
        if (bundle == null)
        {
            bundle = LoadBundleFile(bundleData.strBundleName, out var path);
            if (bundle == null)
            {
                DebugConsole.LogError($"No asset find {bundleData.strBundleName} path = {path}");
                return null;
            }
        }
        var asset = bundle.LoadAsset(sourceInfo.sourceName, sourceInfo.type);
        // From here the record owns the bundle, so later loads reuse it and the method does not
        // unload it.
        bundleData.assetBundle = bundle;
        bundleData.updateBundleUseTime();
        bundleData.addLoadList(sourceInfo, false, 30);
        // The asset must be in the source record before getSource runs, because that is where
        // getSource finds what it hands out and counts.
        bundleData.GetSourceData(sourceInfo.sourceName)?.setSource(asset);
        var result = bundleData.getSource(sourceInfo.sourceName, sourceInfo.add);
        CallCallBack(sourceInfo, result, sourceInfo.param);
        return result;
    }

    /// <summary>A one-off load outside the records.</summary>
    public object? syncLoad(string strFileName, string strAssetName, Type? type)
    {
        var bundle = _dicBundleData.GetValueOrDefault(strFileName)?.assetBundle;
        // Remembers who opened the bundle: one borrowed from a record must stay open for that
        // record, and only one opened here is unloaded below.
        bool loadedHere = false;
        if (bundle == null)
        {
            bundle = LoadBundleFile(strFileName, out var path);
            if (bundle == null)
            {
                DebugConsole.LogError($"syncLoad faild name = {strAssetName} path = {path}");
                return null;
            }
            loadedHere = true;
        }
        var asset = bundle.LoadAsset(strAssetName, type);
        // The false argument keeps the loaded asset usable after its bundle is closed, which the
        // return value depends on. No use is counted for it here.
        if (loadedHere) bundle.Unload(false);
        return asset;
    }

    /// <summary>
    /// The bundle name is used as the key unmapped, so pass "efx", not "efx_fire". False means that
    /// the bundle or the source has no record, or that the source record refused the use.
    /// </summary>
    public bool addCounter(string strBundleName, string strSourceName)
    {
        if (!_dicBundleData.TryGetValue(strBundleName, out var record)) return false;
        var data = record.GetSourceData(SourceName(strBundleName, strSourceName));
        return data != null && data.addCounter();
    }

    /// <summary>Hands the source out again, always counting a use.</summary>
    public object? addSourceCounter(string strBundleName, string strSourceName, bool add) =>
        _dicBundleData.TryGetValue(strBundleName, out var record) ? record.getSource(SourceName(strBundleName, strSourceName), true) : null;

    /// <summary>Gives back one use of a static-counter source; other kinds have no copy to take and are left alone.</summary>
    public void delSourceCounter(string strBundleName, string strSourceName)
    {
        if (!_dicBundleData.TryGetValue(strBundleName, out var record)) return;
        var data = record.GetSourceData(SourceName(strBundleName, strSourceName));
        if (data?.counterType == CounterType.STATIC_COUNTER) data.delCounter(null);
    }

    /// <summary>
    /// No source name means the source named like its bundle.
    /// </summary>
    private static string SourceName(string bundleName, string? sourceName) => string.IsNullOrEmpty(sourceName) ? bundleName : sourceName;

    public void unUseGameObject(SceneObject? target, string strBundleName, string strSourceName)
    {
        if (target == null) return;
        if (string.IsNullOrEmpty(strSourceName)) strSourceName = target.Name;
        // An unknown bundle ends the method before the copy is touched, so it stays active under
        // its parent.
        if (!_dicBundleData.TryGetValue(strBundleName, out var record)) return;
        // A copy destroyed behind the record's back can only be forgotten, not parked.
        if (!target.IsAlive())
        {
            record.destroyGameObject(strSourceName, target);
            return;
        }
        // The copy is switched off and moved to the hidden bag before the record takes it. Without
        // a living bag it is still parked, inactive, under its present parent.
        target.Active = false;
        if (CResourcePool.NewGarbagebag.IsAlive()) target.Transform.SetParent(CResourcePool.NewGarbagebag, false);
        record.unUseGameObject(strSourceName, target);
    }

    /// <summary>
    /// Finds the record from the copy's own name, so the copy must still be named like its source:
    /// "efx_fire" goes back to source "efx_fire" in bundle "efx". A copy already destroyed is
    /// ignored here, while the longer overload has the record forget it.
    /// </summary>
    public void unUseGameObject(SceneObject? target)
    {
        if (target == null || !target.IsAlive()) return;
        unUseGameObject(target, getBundleName(target.Name), target.Name);
    }

    public void destroyGameObject(SceneObject? target, string strBundleName, string strSourceName)
    {
        if (target == null) return;
        if (string.IsNullOrEmpty(strSourceName)) strSourceName = target.Name;
        // Destroying is left to the record, so with an unknown bundle nothing happens and the copy
        // lives on.
        if (_dicBundleData.TryGetValue(strBundleName, out var record)) record.destroyGameObject(strSourceName, target);
    }

    public void releaseSource()
    {
        // The name test comes first, so a protected record is not even asked to release its
        // sources. A true result from releaseSource marks the record as ready to go.
        foreach (var (name, record) in _dicBundleData)
            if (!_dicNotReleaseAsset.Contains(name) && record.releaseSource(false)) _lstTmp.Add(name);
        foreach (var name in _lstTmp)
        {
            // The record is released while still listed, then removed; the next request for that
            // bundle makes a new record.
            _dicBundleData[name].release();
            _dicBundleData.Remove(name);
        }
        _lstTmp.Clear();
    }

    public void releaseBundle()
    {
        // Passes over every record, those named in setNotReleaseAsset too, and leaves the records
        // themselves in the dictionary.
        foreach (var record in _dicBundleData.Values) record.releaseBundle(false, false);
    }

    public void releasePool()
    {
        foreach (var record in _dicBundleData.Values) record.releasePool(false);
    }

    public void debugRelease()
    {
        // The order matters: the records let go first, then the sweep and the collection run,
        // because these can free only what nothing holds any more.
        foreach (var record in _dicBundleData.Values) record.debugRelease();
        releaseSource();
        unloadAsset();
        callGC();
    }

    public string getAssetDataInfo()
    {
        var text = new StringBuilder();
        foreach (var record in _dicBundleData.Values) text.Append(record.getBundleDataInfo());
        return text.ToString();
    }

    public void removeSourceData(string bundleName, string sourceName)
    {
        if (_dicBundleData.TryGetValue(bundleName, out var record)) record.removeSourceData(sourceName);
    }

    public void setBundleCanRelease(string bundleName, bool canRelease)
    {
        // Applies only to a record that exists now. A name without one is ignored and not
        // remembered for a record made later.
        if (_dicBundleData.TryGetValue(bundleName, out var record)) record.bundleCanRelease = canRelease;
    }

    /// <summary>
    /// The name is remembered whether or not its record exists yet, so it can be set before the
    /// first load.
    /// </summary>
    public void setNotReleaseAsset(string strBundleName) => _dicNotReleaseAsset.Add(strBundleName);

    public void createLoader()
    {
        _freeLoaders.Push(Owner.Add<CAssetLoader>());
        // The limit grows with the new loader; otherwise OnLoadFinish could find the idle stack
        // full and destroy a returning one.
        maxLoadCount++;
    }

    /// <summary>One loader less; the last one stays, or no request would be answered again.</summary>
    public void deleteLoader()
    {
        if (maxLoadCount <= 1)
        {
            DebugConsole.LogWarn("CAssetDataManager.deleteLoader: the last loader stays");
            return;
        }
        // With all loaders busy only the limit drops. Going from 4 to 3, the first three to return
        // and stay idle are kept, and the fourth finds 3 on the stack and is destroyed.
        if (_freeLoaders.Count > 0) _freeLoaders.Pop().Destroy();
        maxLoadCount--;
    }

    /// <summary>Answers a request; a callback that throws is logged and the caller's work goes on.</summary>
    public static void CallCallBack(SourceInfo sourceInfo, object? data, object? param) =>
        Answer(sourceInfo.callback, data, param, sourceInfo.sourceName);

    /// <summary>
    /// Catching here also protects OnFixedStep, which has already taken its list out of the field:
    /// an exception leaving its loop would lose the requests still to be answered.
    /// </summary>
    private static void Answer(EVENT_TWO_ELEMENT? callback, object? data, object? param, string sourceName)
    {
        if (callback == null) return;
        try
        {
            callback(data, param);
        }
        catch (Exception e)
        {
            DebugConsole.LogError("CAssetDataManager: the callback of " + sourceName + " failed: " + e.Message);
            DebugConsole.LogFile(e.ToString());
        }
    }

    /// <summary>Queues a finished request for delivery in the next fixed step.</summary>
    public void addLoadCallBack(SourceInfo sourceInfo) => QueueDelivery(sourceInfo, false);

    /// <summary>Queues a request whose bundle could not be read: it is answered with nothing.</summary>
    internal void addLoadFailCallBack(SourceInfo sourceInfo) => QueueDelivery(sourceInfo, true);

    private void QueueDelivery(SourceInfo sourceInfo, bool failed)
    {
        _lstLoadFinishCallBack.Add((sourceInfo, failed));
        _haveLoadFinish = true;
    }

    public void callGC()
    {
        DebugConsole.Log("callGC");
        GC.Collect();
    }

    public void unloadAsset()
    {
        DebugConsole.Log("unloadAsset");
        CAssetBundleDataManager.Bundles?.UnloadUnusedAssets();
    }

    protected override void OnFrame()
    {
        // With all loaders busy the records stay queued and _needLoad stays set, so the next frame
        // tries again.
        if (!_needLoad || _freeLoaders.Count == 0 || _lstReadyLoad == null) return;
        // Goes from the highest level down and returns after one start, so a lower level waits as
        // long as a higher one has records.
        for (int level = _lstReadyLoad.Count - 1; level >= 0; level--)
        {
            if (_lstReadyLoad[level].Count == 0) continue;
            var record = _lstReadyLoad[level].Dequeue();
            _freeLoaders.Pop().startLoad(record, OnLoadFinish);
            return;
        }
        // Reached only when no queue held a record; the next enqueue sets the flag again.
        _needLoad = false;
    }

    /// <summary>
    /// Called by a loader when it is done, with the loader first and its record second. The loader
    /// goes back on the stack, or is destroyed when the stack is at its limit or the manager was
    /// released.
    /// </summary>
    private void OnLoadFinish(object? first, object? second)
    {
        if (first is CAssetLoader loader)
        {
            if (_freeLoaders.Count < maxLoadCount && !_released) _freeLoaders.Push(loader);
            else loader.Destroy();
        }
        // Requests can join the record while it is being loaded, and those still on its list need
        // another round. The reference check drops a record that was released meanwhile, even if a
        // new one now has the same bundle name.
        if (second is CBundleDataBase record && !_released && record.lstReadyLoad is { Count: > 0 } && _lstReadyLoad != null
            && _dicBundleData.TryGetValue(record.strBundleName, out var alive) && ReferenceEquals(alive, record))
        {
            // Marks the record as queued again, so that loadSource adds further requests to its
            // list without a second enqueue.
            record.readyLoad = true;
            _lstReadyLoad[Math.Clamp(record.loadLevel, 0, _lstReadyLoad.Count - 1)].Enqueue(record);
            _needLoad = true;
        }
    }

    protected override void OnFixedStep()
    {
        if (!_haveLoadFinish) return;
        // Flag and list are both reset before any callback runs. A callback may finish further
        // requests; these go into the new list, leave the loop undisturbed and are answered in the
        // next step.
        _haveLoadFinish = false;
        var finished = _lstLoadFinishCallBack;
        _lstLoadFinishCallBack = new List<(SourceInfo, bool)>();
        foreach (var (info, failed) in finished)
        {
            // The record may have gone since the request finished, for example when an earlier
            // callback in this loop called release. Such a request is passed over without an
            // answer.
            if (!_dicBundleData.TryGetValue(info.bundleName, out var record)) continue;
            if (failed)
            {
                CallCallBack(info, null, info.param);
                continue;
            }
            // Runs once per request, so several requests for one source each get their own result
            // and, with add set, their own counted use.
            var result = record.getSource(info.sourceName, info.add);
            if (result != null)
            {
                CallCallBack(info, result, info.param);
                continue;
            }
            DebugConsole.LogErrorFile($"nf s = {info.sourceName} b = {info.bundleName} c = {record.haveSoureData(info.sourceName)} h={record.haveSource(info.sourceName)}");
            // An avatar model missing from its bundle is tried once more from the bundle named like it.
            if (info.bundleName.Contains("ava_model", StringComparison.Ordinal) && !info.isRetry)
                ObjectCounterSource(info.sourceName, info.callback, 5, info.param, true, info.add, true, BundleDataType.SINGLE, true);
            else CallCallBack(info, null, info.param);
        }
    }

    /// <summary>Tears everything down; afterwards the manager serves no requests.</summary>
    public void release()
    {
        // Set first, so that a request or a finishing loader that comes in during the teardown is
        // turned away.
        _released = true;
        _dicNotReleaseAsset.Clear();
        _lstReadyLoad?.ForEach(q => q.Clear());
        // Null, not just empty: OnFrame and getStaticCounterSource stop on it.
        _lstReadyLoad = null;
        foreach (var record in _dicBundleData.Values) record.release();
        _dicBundleData.Clear();
        _assetsInUse.Clear();
        _lstLoadFinishCallBack.Clear();
        _haveLoadFinish = false;
        _freeLoaders.Clear();
        // Taken from Owner because the stack lacks the busy loaders. Each one is released before
        // its component is destroyed.
        foreach (var loader in Owner.GetAll<CAssetLoader>())
        {
            loader.release();
            loader.Destroy();
        }
        DebugConsole.Log("CAssetDataManager release!!!");
    }

    void IWorkService.release() => release();
}
