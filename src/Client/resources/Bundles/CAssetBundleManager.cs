/*
 * Loads asset bundles, single assets and scenes, and decides how long each bundle stays in memory.
 * Bundle requests look in the two static pools first and go to the loader on a miss, then store
 * the result under a key cut from the path. Object requests wait in two lists; OnFrame starts
 * them, and each routine pins its bundle, fetches the asset, calls back and frees its slot. A
 * countdown routine begun in Start ages the buffered bundles and unloads those that have run out.
 * The pools belong to the class and outlive an instance, while the request lists and counters
 * belong to the instance.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Client.Core;
using Client.Script;
using Tavra;

namespace Client.Resources;

/// <summary>
/// The older bundle manager: bundle loads by path into a static pool (kept until removed by name)
/// or a buffer pool whose bundles count down on a tick of unscaled real time and are unloaded at
/// zero unless pinned; queued object loads (a priority list first, at most three at once, one
/// start a frame) with an end-point callback; and scene loads from scene bundles.
/// </summary>
public sealed partial class CAssetBundleManager : Component, IWorkService
{
    /// <summary>Paths ending in ".ab" are logical and not looked up in the file-name map.</summary>
    [GeneratedRegex(@"\.ab$")]
    private static partial Regex AssetNameReg();

    private readonly List<AssetInfo> m_LstLoaderList = new();
    private readonly List<AssetInfo> _lstFirstList = new();
    /// <summary>
    /// Requests added since the lists last ran out; getGlobalProgress divides by it, so it is
    /// zeroed when a batch ends.
    /// </summary>
    private int m_loaderListMaxCount;
    private int _maxLoadCount = 3;
    /// <summary>
    /// Slots in use: OnFrame takes one for each load it starts, and ObjectLoadRoutine gives it back
    /// at its end.
    /// </summary>
    private int _nowLoadCount;
    /// <summary>
    /// One-shot: FireEndPoint clears it, so every batch that wants an end point has to set it
    /// again.
    /// </summary>
    private EVENT_ELEMENT? EP_callBack;
    /// <summary>
    /// CountdownTick runs while this is true; release ends the routine by clearing it.
    /// </summary>
    public bool m_tickflag = true;

    public static CAssetBundleManager? g_instance;
    /// <summary>
    /// Shares its keys with m_dicGCTick: whatever adds or removes a name here must do the same
    /// there, or the bundle would never age. A name sits in this pool or in the static one, not in
    /// both.
    /// </summary>
    internal static Dictionary<string, IBundleHandle> m_dicBundleBufferPool = new(StringComparer.Ordinal);
    public static Dictionary<string, GCPriority> m_dicGCTick = new(StringComparer.Ordinal);
    /// <summary>
    /// Bundles here have no entry in m_dicGCTick, so the countdown cannot reach them.
    /// </summary>
    internal static Dictionary<string, IBundleHandle> m_dicBundleStaticPool = new(StringComparer.Ordinal);
    /// <summary>Seconds between countdown passes.</summary>
    public static float timerGCRate = 5f;
    /// <summary>
    /// Set while a scene loads and null otherwise, which LoadLevelProgress reports as 0.
    /// </summary>
    public static SceneOperation? m_loadLevelAsyncOpera;

    /// <summary>
    /// Scratch list of checkForGCTick, kept between passes to avoid a new allocation each time.
    /// </summary>
    private static readonly List<string> _lstNoted = new();

    /// <summary>
    /// A destroyed instance is replaced by a fresh one with empty request lists; bundles already
    /// pooled are still found, because the pools are static.
    /// </summary>
    public static CAssetBundleManager getInstance()
    {
        if (g_instance.IsAlive()) return g_instance!;
        var owner = new SceneObject(nameof(CAssetBundleManager));
        CRoot.AddChild(owner);
        g_instance = owner.Add<CAssetBundleManager>();
        return g_instance;
    }

    protected override void OnDestroyed()
    {
        // The check keeps a late destruction of an old manager from clearing a newer one.
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    /// <summary>Buffered bundles.</summary>
    public static int BufferCount => m_dicBundleBufferPool.Count;

    /// <summary>Static bundles.</summary>
    public static int StaticCount => m_dicBundleStaticPool.Count;

    /// <summary>Object loads running.</summary>
    public int RunningCount => _nowLoadCount;

    /// <summary>Requests still waiting in both lists.</summary>
    public int loadCount => m_LstLoaderList.Count + _lstFirstList.Count;

    public static float LoadLevelProgress => m_loadLevelAsyncOpera?.Progress ?? 0f;

    /// <summary>
    /// May be null when no loader is installed; callers use "?." so that this reads as a failed
    /// load.
    /// </summary>
    private static IBundleSystem? Loader => CAssetBundleDataManager.Bundles;

    /// <summary>The pool key of a path: its last segment up to its last "."; a stored path is first
    /// turned back into its logical path when the file-name map is on.</summary>
    public static string get_bundle_name(string strPath)
    {
        strPath ??= "";
        var path = strPath;
        if (GameConfig.SOURCE_MAP && !AssetNameReg().IsMatch(strPath))
        {
            var real = CResourceMap.getInstance().getRealFileName(strPath);
            // Without a loaded map the key is cut from the path as it stands.
            if (!string.IsNullOrEmpty(real)) path = real;
        }
        // Without a "/" LastIndexOf gives -1, so the cut starts at 0 and takes the whole path.
        // "ui/login.ab" gives "login" and "ui/a.b.ab" gives "a.b". Folders are dropped, so paths
        // ending in the same file name share one key.
        var segment = path.Substring(path.LastIndexOf('/') + 1);
        int dot = segment.LastIndexOf('.');
        return dot >= 0 ? segment.Substring(0, dot) : segment;
    }

    public object? loadAssetBundleFormBuffer(string bundle_name, bool isStatic) => FromPools(bundle_name, isStatic)?.Bundle;

    /// <summary>
    /// A hit on a buffered bundle resets its countdown, so bundles in use stay loaded. Asking with
    /// isStatic moves the bundle to the static pool for good; asking later without it does not move
    /// it back.
    /// </summary>
    private static IBundleHandle? FromPools(string bundle_name, bool isStatic)
    {
        if (m_dicBundleStaticPool.TryGetValue(bundle_name, out var kept)) return kept;
        if (!m_dicBundleBufferPool.TryGetValue(bundle_name, out var buffered)) return null;
        if (isStatic)
        {
            m_dicBundleBufferPool.Remove(bundle_name);
            m_dicGCTick.Remove(bundle_name);
            m_dicBundleStaticPool[bundle_name] = buffered;
        }
        else if (m_dicGCTick.TryGetValue(bundle_name, out var priority)) priority.reset();
        return buffered;
    }

    public object? loadAssetBundle(string strPath, bool isStatic) => loadAssetBundle(get_bundle_name(strPath), strPath, isStatic);

    public object? loadAssetBundle(string bundle_name, string strPath, bool isStatic) => LoadHandle(bundle_name, strPath, isStatic)?.Bundle;

    /// <summary>
    /// The path is read only on a pool miss. A failure is not remembered, so the next call tries
    /// the file again.
    /// </summary>
    internal IBundleHandle? LoadHandle(string bundle_name, string strPath, bool isStatic)
    {
        var found = FromPools(bundle_name, isStatic);
        if (found != null) return found;
        var bundle = Loader?.LoadFromFile(strPath);
        if (bundle == null)
        {
            DebugConsole.LogWarn($"AssetBundle not exist :{strPath} ");
            return null;
        }
        Keep(bundle_name, bundle, isStatic, 2);
        DebugConsole.update_msg_abbag();
        return bundle;
    }

    /// <summary>
    /// The level is where the countdown starts: 2 for bundles read through LoadFromFile, 1 for
    /// those fetched by LoadBundleRoutine. Static bundles ignore it.
    /// </summary>
    private static void Keep(string name, IBundleHandle bundle, bool isStatic, int level)
    {
        if (isStatic) m_dicBundleStaticPool[name] = bundle;
        else
        {
            m_dicBundleBufferPool[name] = bundle;
            m_dicGCTick[name] = new GCPriority(level);
        }
    }

    public void loadAssetBundleAsyn(object? path, object? callBack, bool isStatic) =>
        loadAssetBundleAsyn(path as string ?? "", Helper.get_delegate(callBack), isStatic);

    /// <summary>
    /// On a pool hit the callback runs before this method returns; otherwise it runs from the
    /// routine, so callers must cope with both orders.
    /// </summary>
    public void loadAssetBundleAsyn(string path, EVENT_ELEMENT? callBack, bool isStatic)
    {
        var found = FromPools(get_bundle_name(path), isStatic);
        if (found != null)
        {
            callBack?.Invoke(found.Bundle);
            return;
        }
        StartRoutine(LoadBundleRoutine(path, callBack, isStatic));
    }

    private IEnumerator LoadBundleRoutine(string path, EVENT_ELEMENT? callBack, bool isStatic)
    {
        using var fetch = WebFetch.Get("file://" + path);
        yield return fetch;
        if (!string.IsNullOrEmpty(fetch.Error))
        {
            DebugConsole.LogWarn($"WWW error :{fetch.Error} ");
            callBack?.Invoke(null);
            yield break;
        }
        // Without a callback the routine stops here, and the fetched bytes are neither opened nor
        // pooled.
        if (callBack == null) yield break;
        var name = get_bundle_name(path);
        // A load of the same path that ended first (or a synchronous load meanwhile) wins; this one's
        // bundle is not opened twice.
        var already = FromPools(name, isStatic);
        if (already != null)
        {
            callBack(already.Bundle);
            yield break;
        }
        var bundle = Loader?.LoadFromMemory(fetch.Bytes);
        if (bundle == null)
        {
            DebugConsole.LogWarn($"Streaming AssetBundle not exist :{path} ");
            callBack(null);
            yield break;
        }
        // Pooled before the callback runs, so a callback that asks for the same bundle finds it.
        Keep(name, bundle, isStatic, 1);
        callBack(bundle.Bundle);
        DebugConsole.update_msg_abbag();
    }

    public object? loadObject(string strPath, string assetName, bool isClone)
    {
        var bundle = LoadHandle(get_bundle_name(strPath), strPath, false);
        if (bundle == null) return null;
        var asset = bundle.LoadAsset(assetName, null);
        if (asset == null)
        {
            DebugConsole.LogWarn($"Object {assetName} not exist in AssetBundle ");
            return null;
        }
        if (!isClone) return asset;
        return MakeCopy(asset, assetName);
    }

    /// <summary>
    /// Gives null when the asset does not instantiate to a SceneObject. The copy takes the
    /// requested name, which is also the name Deliverable counts parked copies by.
    /// </summary>
    private static SceneObject? MakeCopy(object asset, string name)
    {
        if (Loader?.Instantiate(asset) is not SceneObject copy) return null;
        CRoot.AddChild(copy);
        copy.Name = name;
        return copy;
    }

    /// <summary>
    /// Only queues the request; OnFrame starts it later. Each list is served in the order of
    /// adding, and the normal one waits until the priority one is empty.
    /// </summary>
    public void loadObjectAsyn(AssetInfo ai, bool first)
    {
        (first ? _lstFirstList : m_LstLoaderList).Add(ai);
        m_loaderListMaxCount++;
    }

    public void setEndPoint(object? ecall) => setEndPoint(Helper.get_delegate(ecall));

    public void setEndPoint(EVENT_ELEMENT? ecall)
    {
        // Replaces an earlier end point without calling it. With nothing waiting the new one fires
        // at once, even if started loads are still running, because loadCount leaves those out.
        EP_callBack = ecall;
        if (loadCount == 0) FireEndPoint();
    }

    private void FireEndPoint()
    {
        // Cleared before the call, so an end point set from inside the callback is not wiped
        // afterwards.
        var call = EP_callBack;
        EP_callBack = null;
        Guarded("end point", () => call?.Invoke(null));
    }

    // A script callback that throws is logged; the manager's own bookkeeping goes on after it.
    private static void Guarded(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            DebugConsole.LogError("CAssetBundleManager: the " + what + " callback failed: " + e.Message);
            DebugConsole.LogFile(e.ToString());
        }
    }

    public float getUnitProgress() => 1f;

    public float getGlobalProgress()
    {
        if (loadCount == 0 || m_loaderListMaxCount == 0) return 1f;
        // Counts started requests, not finished ones: with 4 queued and 1 started, loadCount is 3
        // and the result is 1 - 3/4 = 0.25.
        return 1f - loadCount / (float)m_loaderListMaxCount;
    }

    protected override void Start() => StartRoutine(CountdownTick());

    protected override void OnFrame()
    {
        if (loadCount == 0 || _nowLoadCount >= _maxLoadCount) return;
        // One of the lists has an entry here, since loadCount was checked above, so index 0
        // exists.
        var list = _lstFirstList.Count > 0 ? _lstFirstList : m_LstLoaderList;
        var ai = list[0];
        list.RemoveAt(0);
        _nowLoadCount++;
        StartRoutine(ObjectLoadRoutine(ai));
    }

    /// <summary>
    /// Serves one request: the outcome goes into ai.data and the callback gets the record whether
    /// or not the load worked.
    /// </summary>
    private IEnumerator ObjectLoadRoutine(AssetInfo ai)
    {
        var name = get_bundle_name(ai.path);
        var bundle = FromPools(name, false);
        if (bundle == null)
        {
            bundle = Loader?.LoadFromFile(ai.path);
            if (bundle != null)
            {
                Keep(name, bundle, false, 2);
                DebugConsole.update_msg_abbag();
            }
            else DebugConsole.LogWarn($"AssetBundle not exist :{ai.path} ");
        }
        if (bundle != null)
        {
            var priority = m_dicGCTick.GetValueOrDefault(name);
            // Keeps the countdown from unloading the bundle while its asset loads. A static bundle
            // has no entry, hence the null checks. The object is held locally, so unpin reaches
            // the same one even if the entry is removed meanwhile.
            priority?.pin();
            var request = string.IsNullOrEmpty(ai.assetName)
                ? bundle.LoadAssetAsync(ai.name, null)
                : bundle.LoadAssetAsync(ai.assetName, typeof(object));
            // A bundle removed from the pools while its asset loads (a static one removed by name) is
            // unloaded: its load is not waited for.
            try
            {
                while (request != null && !request.IsDone && IsPooled(name, bundle)) yield return null;
            }
            finally
            {
                // In a finally block so that the pin is also lifted when the routine is disposed
                // while waiting.
                priority?.unpin();
            }
            // When the wait ended because the bundle left the pools, the request may not be done;
            // it then counts as a failed load.
            var asset = request is { IsDone: true } ? request.Asset : null;
            if (asset != null) ai.data = Deliverable(ai, asset);
            else DebugConsole.LogWarn($"AssetBundleRequest :{ai.name} fail to loadAsync at path({ai.path}) not exist");
        }
        // Covers a missing bundle, a missing asset and a copy that could not be made.
        ai.data ??= CResourceDefault.getInstance().createDefault(ai.name);
        // Guarded because a throw here would skip the decrement below; three slots lost that way
        // would stop OnFrame from starting anything.
        Guarded("object load of " + ai.name, () => ai.callback?.Invoke(ai));
        _nowLoadCount--;
        // Up to two other loads may still be running here. When they end they come through this
        // branch too, but the end point has been cleared and is not called again.
        if (loadCount == 0)
        {
            m_LstLoaderList.Clear();
            _lstFirstList.Clear();
            FireEndPoint();
            m_loaderListMaxCount = 0;
        }
    }

    /// <summary>
    /// Compares the bundle itself, not just its name, because the name may have been removed and
    /// loaded anew. A move to the static pool still counts as pooled.
    /// </summary>
    private static bool IsPooled(string name, IBundleHandle bundle) =>
        (m_dicBundleBufferPool.TryGetValue(name, out var buffered) && ReferenceEquals(buffered, bundle))
        || (m_dicBundleStaticPool.TryGetValue(name, out var kept) && ReferenceEquals(kept, bundle));

    // A copy when asked; else the asset, with idle copies parked in the source pool up to the count.
    private static object? Deliverable(AssetInfo ai, object asset)
    {
        if (ai.isClone) return MakeCopy(asset, ai.name);
        if (ai.count > 0)
        {
            // Only the shortfall is made: with a count of 5 and 2 parked, i runs from 2 to 4 and
            // three copies are handed over. A copy that cannot be made is skipped.
            int parked = CModuleManager.getInstance()?.SourcePool?.GetParkedCount(ai.name) ?? 0;
            for (int i = parked; i < ai.count; i++)
                if (MakeCopy(asset, ai.name) is { } copy) CResourceManager.getInstance().recoverObject(copy);
        }
        return asset;
    }

    private IEnumerator CountdownTick()
    {
        m_tickflag = true;
        float timer = 0;
        while (m_tickflag)
        {
            // Unscaled time keeps the countdown going when game time is slowed or stopped. The
            // rate is read every frame, so setGCTickRate takes effect during a running wait.
            timer += Time.UnscaledDelta;
            if (timer > timerGCRate)
            {
                timer = 0;
                DebugConsole.Mark_Duration("");
                int before = m_dicBundleBufferPool.Count;
                checkForGCTick(0, true);
                DebugConsole.update_msg_abbag();
                float elapsed = DebugConsole.Mark_Duration("");
                if (DebugConsole.IsActive)
                    DebugConsole.add_track("RP Release", elapsed.ToString(CultureInfo.InvariantCulture) + " | "
                        + (before - m_dicBundleBufferPool.Count).ToString(CultureInfo.InvariantCulture));
            }
            yield return null;
        }
    }

    /// <summary>Unloads the buffered bundles at or below level <paramref name="p"/> that are not
    /// pinned; with <paramref name="isMove"/> the others count down one level.</summary>
    public void checkForGCTick(int p, bool isMove)
    {
        if (m_dicBundleBufferPool.Count == 0) return;
        _lstNoted.Clear();
        // Names are gathered first and unloaded in a second loop, so the dictionary is not changed
        // while it is walked. With p at 0, an unpinned entry at level 2 drops to 1, then to 0, and
        // the third pass unloads it.
        foreach (var (name, priority) in m_dicGCTick)
        {
            if (priority.curLevel <= p && !priority.isPinned) _lstNoted.Add(name);
            else if (isMove) priority.update();
        }
        foreach (var name in _lstNoted)
        {
            if (!m_dicBundleBufferPool.Remove(name, out var bundle)) continue;
            bundle.Unload(false);
            m_dicGCTick.Remove(name);
        }
        // Unload(false) leaves the objects taken from the bundles, so a sweep for unused ones
        // follows, but only when there was something to unload.
        if (_lstNoted.Count > 0) callUnloadUnusedAssets();
        _lstNoted.Clear();
    }

    /// <summary>
    /// Has an effect on buffered bundles only; other names are ignored.
    /// </summary>
    public void setBundlePinnedState(string bundle_name, bool pinned)
    {
        if (m_dicGCTick.TryGetValue(bundle_name, out var priority)) priority.isPinned = pinned;
    }

    /// <summary>
    /// Takes buffered bundles only and does not look at pins. An object load waiting on the bundle
    /// notices through IsPooled and stops waiting.
    /// </summary>
    public void removeBundle(string bundleName)
    {
        if (!m_dicGCTick.Remove(bundleName)) return;
        if (m_dicBundleBufferPool.Remove(bundleName, out var bundle)) bundle.Unload(false);
    }

    /// <summary>
    /// With unLoadUseAsset the objects taken from the bundle go with it.
    /// </summary>
    public void removeStaticBundle(string strName, bool unLoadUseAsset)
    {
        if (m_dicBundleStaticPool.Remove(strName ?? "", out var bundle)) bundle.Unload(unLoadUseAsset);
    }

    public void unLoadStaticBundle(string strName, bool unLoadUseAsset) => removeStaticBundle(strName, unLoadUseAsset);

    /// <summary>
    /// Unloads pinned bundles too; the static pool is left alone.
    /// </summary>
    public void unloadBuffer()
    {
        foreach (var bundle in m_dicBundleBufferPool.Values) bundle.Unload(false);
        m_dicBundleBufferPool.Clear();
        m_dicGCTick.Clear();
    }

    public static void setGCTickRate(float value) => timerGCRate = value;

    public void loadLevelAsyn(object? strScene, object? callback) => loadLevelAsyn(strScene as string ?? "", Helper.get_delegate(callback));

    public void loadLevelAsyn(string strScene, EVENT_ELEMENT? callback)
    {
        var path = GlobalPath.GetAssetPath(strScene, GlobalPath.TAG_SCENE);
        if (string.IsNullOrEmpty(path))
        {
            Broken(strScene, callback);
            return;
        }
        if (GlobalConfigure.CensusAsset) CModuleManager.getInstance()?.CAssetPartController?.AddLoadAsset(path);
        DebugConsole.LogError($"loadLevelAsyn path = {path} strScene = {strScene}");
        StartRoutine(SceneRoutine(path, strScene, callback));
    }

    /// <summary>
    /// The callback gets -1 for a scene that cannot be loaded, against null after a successful
    /// load.
    /// </summary>
    private static void Broken(string strScene, EVENT_ELEMENT? callback)
    {
        CMessageTranslator.getInstance().passToNet("MAIN_EVENT_RESOURCE_BROKEN", strScene);
        callback?.Invoke(-1);
    }

    /// <summary>
    /// The scene bundle stays out of both pools, so neither the countdown nor release touches it;
    /// this routine holds it until the scene has loaded and then unloads it, keeping the scene's
    /// objects.
    /// </summary>
    private static IEnumerator SceneRoutine(string path, string strScene, EVENT_ELEMENT? callback)
    {
        var bundle = Loader?.LoadFromFile(path);
        if (bundle == null)
        {
            // A scene bundle that cannot be read is reported like a missing one.
            DebugConsole.LogWarn($"AssetBundle not exist :{path} ");
            Broken(strScene, callback);
            yield break;
        }
        yield return null;
        var operation = Scenes.Load(strScene, SceneLoadMode.Single);
        m_loadLevelAsyncOpera = operation;
        yield return operation;
        // Clearing the screen to black is the window's business; headless there is nothing to clear.
        callback?.Invoke(null);
        // Cleared after the callback, which can therefore still read LoadLevelProgress for this
        // load.
        m_loadLevelAsyncOpera = null;
        bundle.Unload(false);
    }

    /// <summary>The text of both pools for the console's bundle board.</summary>
    public static string get_ab_list_info()
    {
        var text = new StringBuilder("gc_rate: ").Append(timerGCRate.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("\tstatic:\n");
        foreach (var name in m_dicBundleStaticPool.Keys) text.Append("\t\t").Append(name).Append('\n');
        text.Append("\tbuffer:\n");
        foreach (var name in m_dicBundleBufferPool.Keys)
            text.Append("\t\t").Append(name).Append(" > ")
                .Append((m_dicGCTick.GetValueOrDefault(name)?.curLevel ?? 0).ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    public void callGC() => GC.Collect();

    /// <summary>The engine keeps no download cache here; nothing to clear.</summary>
    public void callCachingClear()
    {
    }

    public void callUnloadUnusedAssets() => Loader?.UnloadUnusedAssets();

    /// <summary>
    /// Waiting requests are dropped without their callbacks being called. Unlike the countdown,
    /// this unloads with true, so objects still in use go as well; callers must be finished with
    /// them first. The next getInstance builds a new manager.
    /// </summary>
    public void release()
    {
        m_tickflag = false;
        foreach (var ai in m_LstLoaderList) ai.release();
        foreach (var ai in _lstFirstList) ai.release();
        m_LstLoaderList.Clear();
        _lstFirstList.Clear();
        m_loaderListMaxCount = 0;
        EP_callBack = null;
        foreach (var bundle in m_dicBundleBufferPool.Values) bundle.Unload(true);
        foreach (var bundle in m_dicBundleStaticPool.Values) bundle.Unload(true);
        m_dicBundleBufferPool.Clear();
        m_dicBundleStaticPool.Clear();
        m_dicGCTick.Clear();
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }
}
