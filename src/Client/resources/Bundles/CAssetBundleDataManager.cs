using System.Collections;
using Client.Core;
using Tavra;

namespace Client.Resources;

/// <summary>
/// The bundle cache of layer A. A bundle is loaded once by its bundle name and kept with a release
/// time that every use pushes on; the release pass (run by scripts) unloads the bundles whose time
/// has passed. Bundles are read from their file (data folder or installed package) or streamed out
/// of the package through a <see cref="ZipFileStream"/>, which stays open while the bundle is cached.
/// One load is in flight per name: a load that finds the name cached when it ends gives its bundle
/// up again, so the cache always ends with one bundle under a name.
/// </summary>
public sealed class CAssetBundleDataManager : Component
{
    public static CAssetBundleDataManager? instance;
    private static Scene? instanceWorld;

    private readonly Dictionary<string, IBundleHandle> _dicBundleData = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _dicBundleReleaseTime = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _dicLoadingBundle = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ZipFileStream> _dicZipFileStream = new(StringComparer.Ordinal);
    private readonly List<string> _lstTmp = new();
    private float _flReleaseSpaceTime = 20f;
    // Loads that end after a ReleaseAll belong to an earlier life of the cache and give their bundle up.
    private int _generation;

    /// <summary>Read buffer size of each zip entry stream.</summary>
    public int StreamBufferSize = 102400;

    /// <summary>The engine's bundle loader; tests put their own in.</summary>
    internal static IBundleSystem? Bundles { get; set; } = new EngineBundleSystem();

    public static CAssetBundleDataManager getInstance()
    {
        // A fresh engine (a new kept scene) forgets its objects without destroying them: a manager of the
        // earlier one would hand out its bundles, which that engine unloaded.
        if (instance.IsAlive() && ReferenceEquals(instanceWorld, Scenes.Kept)) return instance!;
        instanceWorld = Scenes.Kept;
        var owner = new SceneObject(nameof(CAssetBundleDataManager));
        CRoot.AddChild(owner);
        instance = owner.Add<CAssetBundleDataManager>();
        return instance;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public float flReleaseSpaceTime
    {
        get => _flReleaseSpaceTime;
        set => _flReleaseSpaceTime = value;
    }

    /// <summary>The cached bundles by name (the engine's bundle objects).</summary>
    public IReadOnlyDictionary<string, object> dicBundleData => _dicBundleData.ToDictionary(p => p.Key, p => p.Value.Bundle, StringComparer.Ordinal);

    public IReadOnlyDictionary<string, float> dicBundleReleaseTime => _dicBundleReleaseTime;

    /// <summary>Bundles in the cache.</summary>
    public int CachedCount => _dicBundleData.Count;

    /// <summary>Entry streams under cached bundles.</summary>
    public int StreamCount => _dicZipFileStream.Count;

    /// <summary>Names being loaded.</summary>
    public int LoadingCount => _dicLoadingBundle.Count;

    public bool IsCached(string strBundleName) => _dicBundleData.ContainsKey(strBundleName);

    private void Touch(string name) => _dicBundleReleaseTime[name] = (float)Time.RealSinceStart + _flReleaseSpaceTime;

    private static void ReportToCensus(string path)
    {
        if (!GlobalConfigure.CensusAsset) return;
        CModuleManager.getInstance()?.CAssetPartController?.AddLoadAsset(path);
    }

    private static IBundleSystem? Loader()
    {
        if (Bundles == null) DebugConsole.LogError("CAssetBundleDataManager: no bundle loader is installed");
        return Bundles;
    }

    /// <summary>The bundle, loaded from its file at once when it is not cached; null when it cannot be read.</summary>
    public object? LoadSync(string strBundleName, string strTag) => LoadHandleSync(strBundleName, strTag)?.Bundle;

    internal IBundleHandle? LoadHandleSync(string strBundleName, string strTag)
    {
        var path = GlobalPath.GetAssetPath(strBundleName, strTag);
        ReportToCensus(path);
        if (_dicBundleData.TryGetValue(strBundleName, out var cached))
        {
            Touch(strBundleName);
            return cached;
        }
        var bundle = Loader()?.LoadFromFile(path);
        if (bundle == null) return null;
        _dicBundleData[strBundleName] = bundle;
        Touch(strBundleName);
        return bundle;
    }

    /// <summary>A routine that loads the bundle (streamed from the package when the setting says so);
    /// the caller waits for it and then takes the bundle with <see cref="GetAssetBundle"/>.</summary>
    public IEnumerator CoroutineLoadBundle(string strBundleName, string strTag)
    {
        int generation = _generation;
        var path = GlobalPath.GetAssetPath(strBundleName, strTag);
        ReportToCensus(path);
        while (_dicLoadingBundle.ContainsKey(strBundleName) && !_dicBundleData.ContainsKey(strBundleName))
        {
            yield return null;
            if (generation != _generation) yield break;
        }
        if (_dicBundleData.ContainsKey(strBundleName)) yield break;

        bool streamed = GlobalConfigure.OPEN_STREAM_ASSET && GlobalPath.PATH_ASSETBUNDLE_APK.Length > 0
            && path.Contains(GlobalPath.PATH_ASSETBUNDLE_APK, StringComparison.Ordinal);
        var loader = Loader();
        _dicLoadingBundle[strBundleName] = true;
        ZipFileStream? stream = null;
        BundleRequest? request = null;
        if (loader != null && streamed)
        {
            var entry = EntryName(path);
            if (strBundleName == "efx") DebugConsole.LogError("Path     ======" + entry);
            stream = OpenStream(strBundleName, entry);
            if (stream != null) request = loader.LoadFromStreamAsync(stream);
        }
        else if (loader != null) request = loader.LoadFromFileAsync(path);
        bool handedOver = false;
        try
        {
            if (request != null) yield return request;
            if (generation == _generation) _dicLoadingBundle.Remove(strBundleName);
            var bundle = request?.Bundle;
            if (bundle != null)
            {
                if (streamed) DebugConsole.LogError("Stream load finish  " + strBundleName);
                Keep(strBundleName, bundle, stream, generation);
                handedOver = true;
            }
            else if (streamed) DebugConsole.LogError("Stream load failed  " + strBundleName);
        }
        finally
        {
            // Also when the routine stops with its manager mid-load: the stream is not left open.
            if (!handedOver) stream?.Dispose();
        }
    }

    /// <summary>Loads the bundle and calls back with the name and the bundle when it was cached, else
    /// with the name and nothing once the load has ended (the bundle is then in <see cref="GetAssetBundle"/>).</summary>
    public void LoadAsync(string strBundleName, string strTag, EVENT_TWO_ELEMENT? callBack)
    {
        var path = GlobalPath.GetAssetPath(strBundleName, strTag);
        ReportToCensus(path);
        if (_dicBundleData.TryGetValue(strBundleName, out var cached))
        {
            Touch(strBundleName);
            callBack?.Invoke(strBundleName, cached.Bundle);
            return;
        }
        bool inPackage = GlobalPath.APK_FILE_PATH.Length > 0 && path.Contains(GlobalPath.APK_FILE_PATH, StringComparison.Ordinal);
        StartRoutine(CallbackLoad(strBundleName, path, inPackage, callBack));
    }

    /// <summary>Like <see cref="LoadAsync"/>, always streamed out of the installed package.</summary>
    public void loadStreamAsync(string strBundleName, string strTag, EVENT_TWO_ELEMENT? callBack)
    {
        if (_dicBundleData.TryGetValue(strBundleName, out var cached))
        {
            Touch(strBundleName);
            callBack?.Invoke(strBundleName, cached.Bundle);
            return;
        }
        StartRoutine(CallbackLoad(strBundleName, GlobalPath.GetAssetPath(strBundleName, strTag), true, callBack));
    }

    private IEnumerator CallbackLoad(string name, string path, bool streamed, EVENT_TWO_ELEMENT? callBack)
    {
        int generation = _generation;
        while (true)
        {
            if (generation != _generation) yield break;
            if (_dicBundleData.ContainsKey(name))
            {
                Touch(name);
                callBack?.Invoke(name, null);
                yield break;
            }
            if (!_dicLoadingBundle.ContainsKey(name)) break;
            yield return null;
        }
        var loader = Loader();
        _dicLoadingBundle[name] = true;
        ZipFileStream? stream = null;
        BundleRequest? request = null;
        if (loader != null && streamed)
        {
            stream = OpenStream(name, EntryName(path));
            if (stream != null) request = loader.LoadFromStreamAsync(stream);
        }
        else if (loader != null) request = loader.LoadFromFileAsync(path);
        bool handedOver = false;
        try
        {
            if (request != null) yield return request;
            if (generation == _generation) _dicLoadingBundle.Remove(name);
            var bundle = request?.Bundle;
            if (bundle != null)
            {
                Keep(name, bundle, stream, generation);
                handedOver = true;
            }
        }
        finally
        {
            // Also when the routine stops with its manager mid-load: the stream is not left open.
            if (!handedOver) stream?.Dispose();
        }
        if (generation == _generation) callBack?.Invoke(name, null);
    }

    // A load that ends to find the name cached (or the cache released since) gives its bundle up.
    private void Keep(string name, IBundleHandle bundle, ZipFileStream? stream, int generation)
    {
        if (generation != _generation || _dicBundleData.ContainsKey(name))
        {
            bundle.Unload(false);
            stream?.Dispose();
            if (generation == _generation) Touch(name);
            return;
        }
        _dicBundleData[name] = bundle;
        if (stream != null) _dicZipFileStream[name] = stream;
        Touch(name);
    }

    /// <summary>The zip entry of a package path: the package's base replaced by "assets", as the
    /// file checker names it (bundles the file-name map renamed lie outside "assets/AssetBundles").</summary>
    internal static string EntryName(string path) =>
        GlobalPath.PATH_BASE_APK.Length > 0 ? path.Replace(GlobalPath.PATH_BASE_APK, "assets", StringComparison.Ordinal) : path;

    private ZipFileStream? OpenStream(string name, string entry)
    {
        var stream = new ZipFileStream { StrBundleName = name };
        if (stream.Open(CoreServices.FileChecker.GetThreadCheckFilePtr(), entry, StreamBufferSize)) return stream;
        stream.Dispose();
        return null;
    }

    /// <summary>The cached bundle, its release time pushed on; nothing when it is not cached.</summary>
    public object? GetAssetBundle(string strBundleName) => GetHandle(strBundleName)?.Bundle;

    internal IBundleHandle? GetHandle(string strBundleName)
    {
        if (!_dicBundleData.TryGetValue(strBundleName, out var bundle)) return null;
        Touch(strBundleName);
        return bundle;
    }

    /// <summary>Unloads the bundles whose release time has come (with <paramref name="all"/> the
    /// objects taken from them go too).</summary>
    public void CheckRelease(bool all)
    {
        var now = (float)Time.RealSinceStart;
        foreach (var (name, time) in _dicBundleReleaseTime)
            if (time <= now) _lstTmp.Add(name);
        foreach (var name in _lstTmp) Unload(name, all);
        _lstTmp.Clear();
    }

    private void Unload(string name, bool all)
    {
        if (_dicBundleData.Remove(name, out var bundle)) bundle.Unload(all);
        _dicBundleReleaseTime.Remove(name);
        if (_dicZipFileStream.Remove(name, out var stream)) stream.Dispose();
    }

    /// <summary>Unloads one bundle at once, keeping the objects taken from it.</summary>
    public void ReleaseOneBundle(string strName)
    {
        if (_dicBundleData.ContainsKey(strName)) Unload(strName, false);
    }

    /// <summary>Unloads every bundle (keeping the objects taken from them) and closes every stream;
    /// loads still under way give their bundle up when they end.</summary>
    public void ReleaseAll()
    {
        // The routines are not stopped: each ends on its own, and one whose load is under way
        // gives that bundle and its stream up when the load ends, so nothing stays open.
        _generation++;
        foreach (var bundle in _dicBundleData.Values) bundle.Unload(false);
        foreach (var stream in _dicZipFileStream.Values) stream.Dispose();
        _dicBundleData.Clear();
        _dicBundleReleaseTime.Clear();
        _dicZipFileStream.Clear();
        _dicLoadingBundle.Clear();
    }

    /// <summary>Answers true for every path.</summary>
    public bool checkFileExist(string strPath) => true;
}
