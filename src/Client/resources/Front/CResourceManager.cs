using Client.Core;
using Revurar;
using Tavra;

namespace Client.Resources;

/// <summary>
/// The entry through which scripts and the framework ask for assets by name: it turns a resource
/// name into bundle paths, answers whether an asset is present in the data folder or the installed
/// package, and forwards each kind of load to the layer that serves it (single copies to the source
/// pool, object, bundle and scene loads to the older bundle manager). Its only state is one zip
/// handle on the installed package, closed by <see cref="release"/> and opened again by the next
/// <see cref="getInstance"/>.
/// </summary>
public sealed class CResourceManager : IWorkService
{
    public static CResourceManager? g_instance;
    public IntPtr _checkFilePtr;
    private bool _loggedClosedHandle;

    private bool _closed;

    /// <summary>The instance; one whose package handle <see cref="release"/> closed (a restart) opens it
    /// again, or every asset missing from the data folder would count as present from then on.</summary>
    public static CResourceManager getInstance()
    {
        if (g_instance == null)
        {
            g_instance = new CResourceManager();
            g_instance.OpenPackage();
        }
        else if (g_instance._closed) g_instance.OpenPackage();
        return g_instance;
    }

    private void OpenPackage()
    {
        _closed = false;
        _loggedClosedHandle = false;
        _checkFilePtr = ZEDuzovOZI.qn_unzip_init(GlobalPath.PATH_DATA, GlobalPath.FILE_CACHE_PATH, "", 1024, 0);
    }

    /// <summary>The data-folder path when that file exists, else the package path (no file-name map).</summary>
    public static string get_asset_path(string? strName, string? tag)
    {
        var name = CheckName(strName);
        var useTag = string.IsNullOrEmpty(tag) ? TagOf(name) : tag;
        var dataPath = get_file_path(useTag, name);
        return File.Exists(dataPath) ? dataPath : get_apk_file_path(useTag, name);
    }

    public static string get_file_path(string tag, string strName) => BundlePath(GlobalPath.PATH_ASSETBUNDLE, tag, strName);

    public static string get_apk_file_path(string tag, string strName) => BundlePath(GlobalPath.PATH_ASSETBUNDLE_APK, tag, strName);

    private static string BundlePath(string folder, string tag, string name)
    {
        tag ??= "";
        name ??= "";
        return tag switch
        {
            GlobalPath.TAG_EFFECT => folder + "/efx/efx" + GlobalPath.Extension,
            GlobalPath.TAG_WAV or GlobalPath.TAG_CONFIGURE or GlobalPath.TAG_AVATAR or GlobalPath.TAG_UI or GlobalPath.TAG_TEX
                or GlobalPath.TAG_ANIM or GlobalPath.TAG_OBJECT or GlobalPath.TAG_SKY or GlobalPath.TAG_SCENE
                => folder + "/" + tag + "/" + name + GlobalPath.Extension,
            _ => folder + "/" + name + GlobalPath.Extension,
        };
    }

    private static string CheckName(string? strName)
    {
        if (!string.IsNullOrEmpty(strName)) return strName;
        DebugConsole.LogWarn("CResourceManager.parseName(); param is Invalid");
        return "";
    }

    private static string TagOf(string name)
    {
        int underscore = name.IndexOf('_');
        return underscore >= 0 ? name.Substring(0, underscore) : name;
    }

    /// <summary>The zip entry of a name inside the package, for every tag alike.</summary>
    public static string EntryName(string tag, string name) => string.Format("assets/AssetBundles/{0}/{1}{2}", tag, name, GlobalPath.Extension);

    /// <summary>Whether the asset is in the data folder or an entry of the package; true when the
    /// package handle is closed.</summary>
    public bool checkAssetExist(string? strName)
    {
        var name = CheckName(strName);
        var tag = TagOf(name);
        if (File.Exists(get_file_path(tag, name))) return true;
        if (_checkFilePtr == IntPtr.Zero)
        {
            if (!_loggedClosedHandle) DebugConsole.LogWarn("CResourceManager.checkAssetExist: the package is not open; every asset counts as present");
            _loggedClosedHandle = true;
            return true;
        }
        return ZEDuzovOZI.qn_unzip_find(_checkFilePtr, EntryName(tag, name), 1) == 0;
    }

    /// <summary>Whether the data-folder file or the package entry of a tag and name exists; logs when neither does.</summary>
    public static bool checkAssetExist(string tType, string fileName)
    {
        if (File.Exists(get_file_path(tType, fileName))) return true;
        var packagePath = get_apk_file_path(tType, fileName);
        // The package is a zip: its "!assets" paths are entries, looked up through the file checker.
        bool exists = CoreServices.FileChecker.CheckFileExists(packagePath, false);
        if (!exists) DebugConsole.LogError(string.Format("checkAssetExist not find path = {0}", packagePath));
        return exists;
    }

    public static bool checkfile(string path) => File.Exists(path);

    private static CSourcePool? SourcePool => CModuleManager.getInstance()?.SourcePool;

    /// <summary>One copy from the source pool; <paramref name="isClone"/> has no effect.</summary>
    public object? load(string strName, bool isClone = true)
    {
        var pool = SourcePool;
        if (pool == null)
        {
            DebugConsole.LogError("CResourceManager.load: no source pool for " + strName);
            return null;
        }
        return pool.GetSync(strName, strName, "");
    }

    public SceneObject? loadAvatar(string strName) => load(strName) as SceneObject;

    /// <summary>Gives a copy back to the source pool; the flag and the priority have no effect.</summary>
    public void recoverObject(SceneObject? Obj, bool uninstall = false, int priorityLevel = 1)
    {
        if (Obj == null || !Obj.IsAlive()) return;
        CResourcePool.getInstance().recoverObject(Obj, uninstall, priorityLevel);
    }

    public void loadAsyn(string strName, EVENT_ELEMENT? eCall) => loadAsyn(strName, eCall, 0, null, true, false, 0, "", "");

    public void loadAsyn(string strName, EVENT_ELEMENT? eCall, bool top) => loadAsyn(strName, eCall, 0, null, true, top, 0, "", "");

    public void loadAsyn(string strName, EVENT_ELEMENT? eCall, int nid) => loadAsyn(strName, eCall, nid, null, true, false, 0, "", "");

    public void loadAsyn(string strName, EVENT_ELEMENT? eCall, int nid, object? param) =>
        loadAsyn(strName, eCall, nid, param, true, false, 0, "", "");

    public void loadAsyn(string strName, EVENT_ELEMENT? eCall, object? param, bool top, int count) =>
        loadAsyn(strName, eCall, 0, param, false, top, count, "", "");

    public void loadAsyn(string strName, EVENT_ELEMENT? eCall, int nid, object? param, bool isClone, bool top, int count,
        string tag, string assetName)
    {
        if (string.IsNullOrEmpty(strName))
        {
            DebugConsole.LogWarn("ResourceManager.loadAsys()>asset name is null");
            return;
        }
        try
        {
            var ai = new AssetInfo
            {
                path = get_asset_path(strName, tag), name = strName, id = nid, param = param, callback = eCall, count = count,
                isClone = isClone, assetName = assetName ?? "",
            };
            if (count > 0)
            {
                CAssetBundleManager.getInstance().loadObjectAsyn(ai, top);
                return;
            }
            var pooled = findInPool(strName);
            ai.data = pooled;
            if (pooled != null)
            {
                if (!pooled.Active) pooled.Active = true;
                eCall?.Invoke(ai);
            }
            else CAssetBundleManager.getInstance().loadObjectAsyn(ai, top);
        }
        catch (Exception e)
        {
            DebugConsole.LogError("loadAsyn ERROR:" + e.Message);
        }
    }

    public SceneObject? findInPool(string strName) => CResourcePool.getInstance().findObject(strName);

    public object? findInBundle(string strName, bool isClone) =>
        CAssetBundleManager.getInstance().loadObject(get_asset_path(strName, ""), strName, isClone);

    /// <summary>An object of the engine's built-in resources at "type/name"; a copy under the root with <paramref name="isClone"/>.</summary>
    public SceneObject? loadPrefabObject(string strName, string strType, bool isClone)
    {
        var pooled = findInPool(strName);
        if (pooled != null)
        {
            pooled.Active = true;
            return pooled;
        }
        if (BuiltinResources.Load(strType + "/" + strName) is not SceneObject loaded) return null;
        if (!isClone) return loaded;
        var copy = ObjectCopier.Copy(loaded);
        copy.Name = loaded.Name;
        CRoot.AddChild(copy);
        return copy;
    }

    public object? loadAssetBundle(string strName, bool isStatic = true) =>
        CAssetBundleManager.getInstance().loadAssetBundle(strName, get_asset_path(strName, ""), isStatic);

    public void loadAssetBundleAsyn(string strName, EVENT_ELEMENT? callback, bool isStatic = true) =>
        CAssetBundleManager.getInstance().loadAssetBundleAsyn(get_asset_path(strName, ""), callback, isStatic);

    public object? loadAssetBundleAtPath(string strPath, bool isStatic = true) =>
        CAssetBundleManager.getInstance().loadAssetBundle(strPath, isStatic);

    public void removeStaticBundle(string strName, bool unLoadUseAsset) =>
        CAssetBundleManager.getInstance().removeStaticBundle(strName, unLoadUseAsset);

    public void setAsynEndPoint(EVENT_ELEMENT? eCall) => CAssetBundleManager.getInstance().setEndPoint(eCall);

    public void loadLevelAsyn(string strScene, EVENT_ELEMENT? callback) => CAssetBundleManager.getInstance().loadLevelAsyn(strScene, callback);

    public float getLevelProgress() => CAssetBundleManager.LoadLevelProgress;

    public void checkBundleGCTick(int p, bool isMove) => CAssetBundleManager.getInstance().checkForGCTick(p, isMove);

    public void setBundleGCTickRate(float value) => CAssetBundleManager.timerGCRate = value;

    public void setPoolGCTickRate(float value) => CResourcePool.timerGCRate = value;

    /// <summary>The component of a texture-package bundle named like its object.</summary>
    public T? getPackage<T>(string packName) where T : Component
    {
        var manager = CAssetBundleManager.getInstance();
        var bundle = manager.LoadHandle(packName, get_asset_path(packName, ""), false);
        var asset = bundle?.LoadAsset(packName, null);
        return asset == null ? null : CAssetBundleDataManager.Bundles?.FindComponent<T>(asset);
    }

    public Texture2D? getPackageTexture(string packName, string texName) => getPackage<TexturePackage>(packName)?.getTexture(texName);

    public Material? getPackageMaterial(string packName, string strMaterialName) =>
        getPackage<TexturePackage>(packName)?.getMaterial(strMaterialName);

    /// <summary>Collects garbage, refreshes the console's memory figure and frees unused assets.</summary>
    public static void cleanCache()
    {
        GC.Collect();
        DebugConsole.update_gc_use();
        CAssetBundleDataManager.Bundles?.UnloadUnusedAssets();
    }

    /// <summary>Closes the package handle; the instance stays, and the next <see cref="getInstance"/> opens it again.</summary>
    public void release()
    {
        _closed = true;
        if (_checkFilePtr == IntPtr.Zero) return;
        ZEDuzovOZI.qn_unzip_cleanup(_checkFilePtr);
        _checkFilePtr = IntPtr.Zero;
    }
}
