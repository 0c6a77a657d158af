using System.Collections;
using Tavra;

namespace Client.Core;

/// <summary>
/// The folders, files, bundle tags and addresses the whole framework uses, the merged built-in
/// settings document, the resolution of a resource name to its bundle file, and the script
/// search paths. Fields are open to scripts for reading and writing.
/// </summary>
public static class GlobalPath
{
    // Base folders.
    public static string PATH_PERSISIONTENTDATA = "";
    public static string FILE_PATH = "";
    public static string PATH_STREAMINGASSETS = "";
    public static string APK_FILE_PATH = "";
    public static string PATH_DATA = "";

    // Data-folder files and folders.
    public static string FILE_CACHE_PATH = "";
    public static string PATH_VESKO = "";
    public static string PATH_LUA = "";
    public static string PATH_LUA_SHARE = "";
    public static string PATH_LUA_COMMON = "";
    public static string PATH_LUA_DATA = "";
    public static string PATH_LUA_ASSETBUNDLE = "";
    public static string PATH_LUA_START = "";
    public static string PATH_ASSETBUNDLE = "";
    public static string PATH_VOICE_CACHE = "";
    public static string PATH_LOG_FILE = "";
    public static string SERVANT_LOG_FILE = "";
    public static string PATH_AVATAR = "";
    public static string PATH_OBJECT = "";
    public static string PATH_EFFECT = "";
    public static string PATH_SCENE = "";
    public static string PATH_WAV = "";
    public static string PATH_TEX = "";
    public static string PATH_RES = "";
    public static string PATH_SKY = "";
    public static string PATH_UI = "";
    public static string PATH_CONFIGURE = "";
    public static string PATH_ANIM = "";

    // Folders inside the installed package ("<package file>!assets/...").
    public static string PATH_VESKO_APK = "";
    public static string PATH_LUA_APK = "";
    public static string PATH_LUA_SHARE_APK = "";
    public static string PATH_LUA_COMMON_APK = "";
    public static string PATH_LUA_DATA_APK = "";
    public static string PATH_LUA_ASSETBUNDLE_APK = "";
    public static string PATH_LUA_START_APK = "";
    public static string PATH_ASSETBUNDLE_APK = "";
    public static string PATH_BASE_APK = "";

    public static string[] dirs = Array.Empty<string>();
    public static string[] dirsApk = Array.Empty<string>();

    public static string Extension = ".ab";
    public const string TAG_EFFECT = "efx";
    public const string TAG_AVATAR = "ava";
    public const string TAG_OBJECT = "obj";
    public const string TAG_SCENE = "sce";
    public const string TAG_CONFIGURE = "cfg";
    public const string TAG_TEX = "tex";
    public const string TAG_SKY = "sky";
    public const string TAG_UI = "ui";
    public const string TAG_WAV = "wav";
    public const string TAG_RES = "res";
    public const string TAG_ANIM = "anim";
    public const string PATH_PREFABBUNDLE = "";

    // Set at run time.
    public static string GET_CLIENT_CONF = "";
    public static string REQ_CENTER_URL = "";
    public static string REQ_ASSET_UPGRADE_PATH = "";
    public static string REQ_BACKUP_ASSET_UPGRADE_PATH = "";
    public static string GAME_VERSION = "";
    public static string CHECK_POINT_URL_END = "";
    public static string USER_SERVER_SESSION = "";
    public static string Network_Selection = "";

    private static IniFile ini_setting = new();
    private static OrderedDictionary<string, string> m_dicSelectionSection = new(StringComparer.Ordinal);

    // Tags whose bundles lie in a folder named after the tag.
    private static readonly HashSet<string> FolderTags = new(StringComparer.Ordinal)
    {
        TAG_WAV, TAG_CONFIGURE, TAG_AVATAR, TAG_UI, TAG_TEX, TAG_ANIM, TAG_OBJECT, TAG_SKY, TAG_SCENE,
    };

    static GlobalPath()
    {
        SetBaseFolders(Application.DataFolder, Application.StreamingFolder, Application.PackageFile);
    }

    /// <summary>Fixes every folder from the data folder, the package's streaming folder and the
    /// package file. Done once when the table is first used; tests call it with their own folders.</summary>
    public static void SetBaseFolders(string dataFolder, string streamingFolder, string dataPath)
    {
        PATH_PERSISIONTENTDATA = dataFolder;
        FILE_PATH = dataFolder;
        PATH_STREAMINGASSETS = streamingFolder;
        APK_FILE_PATH = streamingFolder + "/";
        PATH_DATA = dataPath;

        FILE_CACHE_PATH = FILE_PATH + "/cache/";
        PATH_VESKO = FILE_PATH + "/script/luaScript/Lua";
        PATH_LUA = FILE_PATH + "/script/luaScript";
        PATH_LUA_SHARE = FILE_PATH + "/script";
        PATH_LUA_COMMON = FILE_PATH + "/script/common";
        PATH_LUA_DATA = FILE_PATH + "/script/data";
        PATH_LUA_ASSETBUNDLE = FILE_PATH + "/AssetBundles";
        PATH_LUA_START = FILE_PATH + "/StartScript";
        PATH_ASSETBUNDLE = FILE_PATH + "/AssetBundles";
        PATH_VOICE_CACHE = FILE_PATH + "/voiceCache/";
        PATH_LOG_FILE = FILE_PATH + "/msg.log";
        SERVANT_LOG_FILE = FILE_PATH + "/servant.log";
        PATH_AVATAR = FILE_PATH + "/AssetBundles/ava";
        PATH_OBJECT = FILE_PATH + "/AssetBundles/obj";
        PATH_EFFECT = FILE_PATH + "/AssetBundles/efx";
        PATH_SCENE = FILE_PATH + "/AssetBundles/sce";
        PATH_WAV = FILE_PATH + "/AssetBundles/wav";
        PATH_TEX = FILE_PATH + "/AssetBundles/tex";
        PATH_RES = FILE_PATH + "/AssetBundles/res";
        PATH_SKY = FILE_PATH + "/AssetBundles/sky";
        PATH_UI = FILE_PATH + "/AssetBundles/ui";
        PATH_CONFIGURE = FILE_PATH + "/AssetBundles/cfg";
        PATH_ANIM = FILE_PATH + "/AssetBundles/anim";

        PATH_VESKO_APK = PATH_DATA + "!assets/script/luaScript/Lua";
        PATH_LUA_APK = PATH_DATA + "!assets/script/luaScript";
        PATH_LUA_SHARE_APK = PATH_DATA + "!assets/script";
        PATH_LUA_COMMON_APK = PATH_DATA + "!assets/script/common";
        PATH_LUA_DATA_APK = PATH_DATA + "!assets/script/data";
        PATH_LUA_ASSETBUNDLE_APK = PATH_DATA + "!assets/AssetBundles";
        PATH_LUA_START_APK = PATH_DATA + "!assets/StartScript";
        PATH_ASSETBUNDLE_APK = PATH_DATA + "!assets/AssetBundles";
        PATH_BASE_APK = PATH_DATA + "!assets";

        dirs = new[] { PATH_VESKO, PATH_LUA, PATH_LUA_COMMON, PATH_LUA_DATA, PATH_ASSETBUNDLE, PATH_LUA_SHARE, PATH_LUA_START };
        dirsApk = new[]
        {
            PATH_VESKO_APK, PATH_LUA_APK, PATH_LUA_COMMON_APK, PATH_LUA_DATA_APK, PATH_ASSETBUNDLE_APK,
            PATH_LUA_SHARE_APK, PATH_LUA_START_APK,
        };
        GlobalConfigure.p_path_setting = FILE_PATH + "/user_setting";
    }

    public static IniFile Settings => ini_setting;

    public static OrderedDictionary<string, string> getSelectionSection() => m_dicSelectionSection;

    public static string ASSET_UPGRADE_PATH => REQ_ASSET_UPGRADE_PATH;

    public static string CHECK_POINT_URL() =>
        REQ_CENTER_URL + (!string.IsNullOrEmpty(CHECK_POINT_URL_END)
            ? CHECK_POINT_URL_END
            : ini_setting.getString("app settings", "check_point_url", ""));

    public static string APK_NAME_VER => ini_setting.getString("app settings", "VEDNOR_VER_FILE_NAME", CAPKName.getName());

    public static string GetBackupUpgradeURL() => REQ_BACKUP_ASSET_UPGRADE_PATH;

    /// <summary>The host of the backup address: without "http://", cut before its first "/"
    /// (the whole rest when it has no "/"), and without a ":port", so a resolver can look it up.</summary>
    public static string GetBackupUpgradeURLHostName() => SplitBackupAuthority().Host;

    /// <summary>The backup address with its host replaced by <paramref name="address"/>; the
    /// port and the path stay.</summary>
    public static string ParseBackupUpgradeURL(string address)
    {
        var (start, host, port) = SplitBackupAuthority();
        if (host.Length == 0) return REQ_BACKUP_ASSET_UPGRADE_PATH;
        var url = REQ_BACKUP_ASSET_UPGRADE_PATH;
        return url.Substring(0, start) + address + url.Substring(start + host.Length);
    }

    // Where the host starts in the backup address, the host and its port text (":8080" or "").
    private static (int Start, string Host, string Port) SplitBackupAuthority()
    {
        var url = REQ_BACKUP_ASSET_UPGRADE_PATH;
        int start = url.StartsWith("http://", StringComparison.Ordinal) ? 7 : 0;
        while (start < url.Length && char.IsWhiteSpace(url[start])) start++;
        int slash = url.IndexOf('/', start);
        var authority = (slash >= 0 ? url.Substring(start, slash - start) : url.Substring(start)).TrimEnd();
        int colon = authority.IndexOf(':');
        // One colon followed by digits is a port; more colons are an IPv6 literal, kept whole.
        if (colon > 0 && colon == authority.LastIndexOf(':') && colon + 1 < authority.Length
            && authority.AsSpan(colon + 1).IndexOfAnyExceptInRange('0', '9') < 0)
            return (start, authority.Substring(0, colon), authority.Substring(colon));
        return (start, authority, "");
    }

    public static string GetPlatformName() => "android";

    public static void CheckForDecryptAssert()
    {
    }

    /// <summary>Routine: reads "settings.ini" and then "vendor_settings.ini" from the package's
    /// streaming folder into the settings document, then takes the network selection.</summary>
    public static IEnumerator init_global_path()
    {
        foreach (var name in new[] { "settings.ini", "vendor_settings.ini" })
        {
            var path = PATH_STREAMINGASSETS + "/" + name;
            using var fetch = WebFetch.Get(path);
            yield return fetch;
            if (!string.IsNullOrEmpty(fetch.Error)) DebugConsole.LogWarn("www stream error(" + fetch.Error + ")");
            else MergeSettings(path, fetch.Bytes);
        }
        ApplyNetworkSelection();
    }

    /// <summary>Routine: merges a further settings file of the streaming folder, then takes the
    /// network selection (whether or not the file was read).</summary>
    public static IEnumerator init_user_path(string settings_name)
    {
        var path = PATH_STREAMINGASSETS + "/" + settings_name;
        using (var fetch = WebFetch.Get(path))
        {
            yield return fetch;
            if (!string.IsNullOrEmpty(fetch.Error)) DebugConsole.LogWarn("www stream error(" + fetch.Error + ")");
            else MergeSettings(path, fetch.Bytes);
        }
        ApplyNetworkSelection();
    }

    /// <summary>Merges one settings text into the settings document; a failure costs only its values.</summary>
    public static void MergeSettings(string path, byte[] bytes)
    {
        try
        {
            ini_setting.open_bytes(bytes);
        }
        catch (Exception e)
        {
            DebugConsole.LogWarn("www stream ini file(" + path + ") open failed:" + e.Message);
        }
    }

    /// <summary>Takes the network selection from the settings document.</summary>
    public static void ApplyNetworkSelection()
    {
        Network_Selection = ini_setting.checkSection("network_selections")
            ? ini_setting.getString("network_selections", "default_settings", "debug_network_settings")
            : "debug_network_settings";
        m_dicSelectionSection = ini_setting.getSection("network_selections");
    }

    /// <summary>Starts a new, empty settings document (a restart reads the files again).</summary>
    public static void ResetSettings()
    {
        ini_setting = new IniFile();
        m_dicSelectionSection = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        Network_Selection = "";
    }

    /// <summary>The path of the bundle file of a resource: the data folder's copy when it
    /// exists, else the package's (mapped through the file-name map when that is on).</summary>
    public static string GetAssetPath(string? strName, string? tag)
    {
        if (string.IsNullOrEmpty(strName))
        {
            DebugConsole.LogWarn("CResourceManager.parseName(); param is Invalid");
            strName = "";
        }
        if (string.IsNullOrEmpty(tag))
        {
            int underscore = strName.IndexOf('_');
            tag = underscore >= 0 ? strName.Substring(0, underscore) : strName;
        }

        var dataPath = BundlePath(PATH_ASSETBUNDLE, strName, tag, Extension);
        if (File.Exists(dataPath)) return dataPath;

        var packagePath = BundlePath(PATH_ASSETBUNDLE_APK, strName, tag, ".ab");
        if (GameConfig.SOURCE_MAP && !File.Exists(packagePath) && CoreServices.ResourceFileMap != null)
        {
            var mapped = CoreServices.ResourceFileMap.getFileName(packagePath);
            if (!string.IsNullOrEmpty(mapped)) return mapped;
        }
        return packagePath;
    }

    private static string BundlePath(string folder, string name, string tag, string effectExtension)
    {
        if (tag == TAG_EFFECT) return folder + "/efx/efx" + effectExtension;
        if (FolderTags.Contains(tag)) return folder + "/" + tag + "/" + name + Extension;
        return folder + "/" + name + Extension;
    }

    /// <summary>Sets the script folders and moves each "folder/?.lua" pattern, data folders
    /// first, to the end of the script loader's search list (so each stays once, in order).</summary>
    public static void InitLuaSearchPath()
    {
        var paths = CoreServices.ScriptSearchPaths;
        paths.SetScriptFolders(PATH_LUA, EngineDataPath + "/velkar/SystemCode/core/vesko/Vesko/Lua");
        foreach (var dir in dirs) paths.MoveToEnd(dir + "/?.lua");
        foreach (var dir in dirsApk) paths.MoveToEnd(dir + "/?.lua");
    }

    /// <summary>The engine's data path (the package file).</summary>
    private static string EngineDataPath => PATH_DATA;
}
