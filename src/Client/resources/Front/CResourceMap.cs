using System.Collections;
using Client.Core;
using Revurar;
using Tavra;

namespace Client.Resources;

/// <summary>
/// Translates between the logical paths the client builds from resource names and the stored
/// paths under which files lie in the installed package: the main map (read once at start-up from
/// an enciphered package entry, or a plain file without a key) and the vendor map
/// ("vendor_asset.map" of the streaming folder). Keys are full package paths.
/// </summary>
public sealed class CResourceMap : IResourceFileMap
{
    public const string VendorMapFile = "vendor_asset.map";

    private Dictionary<string, string>? _dicRealToConfusion;
    private Dictionary<string, string>? _dicConfusionToReal;
    private Dictionary<string, string>? _dicVendorRealToConfusion;
    private Dictionary<string, string>? _dicVendorConfusionToReal;
    private string _strBasePath = "";

    public static CResourceMap getInstance() => CSingleton<CResourceMap>.getInstance();

    /// <summary>The prefix of every key ("&lt;package&gt;!assets" once the map was read).</summary>
    public string BasePath => _strBasePath;

    /// <summary>Routine: reads the main map from the package entry "assets/" + name, then the vendor map.</summary>
    public IEnumerator init(string strMapFile)
    {
        CoreServices.ResourceFileMap = this;
        _strBasePath = GlobalPath.PATH_BASE_APK;
        DebugConsole.LogError("_strBasePath = " + _strBasePath, 2);
        _dicRealToConfusion = new Dictionary<string, string>(StringComparer.Ordinal);
        _dicConfusionToReal = new Dictionary<string, string>(StringComparer.Ordinal);

        var key = CSecure.getUserKey();
        if (!string.IsNullOrEmpty(key))
        {
            DebugConsole.LogError("getFileMapKey not null", 2);
            var text = ZEDuzovOZI.qn_decrypt_fileEx(key, CoreServices.FileChecker.GetThreadCheckFilePtr(),
                "assets/" + strMapFile, out var code);
            if (code == 0 && !string.IsNullOrEmpty(text))
                FillTables(text, _dicRealToConfusion, _dicConfusionToReal, strMapFile);
        }
        else
        {
            DebugConsole.Log("getFileMapKey   null", 1);
            yield return createFileDictionary(GlobalPath.PATH_STREAMINGASSETS + "/" + strMapFile,
                _dicRealToConfusion, _dicConfusionToReal);
        }

        _dicVendorRealToConfusion = new Dictionary<string, string>(StringComparer.Ordinal);
        _dicVendorConfusionToReal = new Dictionary<string, string>(StringComparer.Ordinal);
        yield return createFileDictionary(GlobalPath.PATH_STREAMINGASSETS + "/" + VendorMapFile,
            _dicVendorRealToConfusion, _dicVendorConfusionToReal);
    }

    /// <summary>Routine: reads a plain map file at <paramref name="path"/> into the two tables,
    /// replacing what they held.</summary>
    public IEnumerator createFileDictionary(string path, Dictionary<string, string>? realToConfusion,
        Dictionary<string, string>? confusionToReal)
    {
        DebugConsole.LogError("createFileDictionary path = " + path, 2);
        if (realToConfusion == null || confusionToReal == null) yield break;
        realToConfusion.Clear();
        confusionToReal.Clear();
        using var fetch = WebFetch.Get(path);
        yield return fetch;
        if (!string.IsNullOrEmpty(fetch.Error))
        {
            DebugConsole.LogWarn("www stream error(" + fetch.Error + ")", 3);
            yield break;
        }
        try
        {
            FillTables(fetch.Text, realToConfusion, confusionToReal, path);
        }
        catch (Exception e)
        {
            DebugConsole.LogWarn("www stream ini file(" + path + ") open failed:" + e.Message, 3);
        }
    }

    /// <summary>The stored path of a logical path; the path itself without an entry; empty
    /// before the main map was read.</summary>
    public string getFileName(string strName) => Lookup(_dicRealToConfusion, strName);

    /// <summary>The logical path of a stored path; the path itself without an entry; empty
    /// before the main map was read.</summary>
    public string getRealFileName(string strName) => Lookup(_dicConfusionToReal, strName);

    public string GetRealVendorAssetName(string strName) =>
        _dicVendorRealToConfusion != null && _dicVendorRealToConfusion.TryGetValue(strName, out var stored)
            ? stored : strName;

    public bool CheckRealVendorAssetName(string strName) =>
        _dicVendorRealToConfusion != null && _dicVendorRealToConfusion.ContainsKey(strName);

    public string changePath(string strPath) => strPath;

    /// <summary>A map name the loader may not join to the package path: rooted, or holding "..", "\\" or NUL.</summary>
    public static bool LeavesAssets(string name) =>
        name.StartsWith('/') || name.Contains("..", StringComparison.Ordinal) || name.Contains('\\') || name.Contains('\0');

    private static string Lookup(Dictionary<string, string>? table, string name)
    {
        if (table == null) return "";
        return table.TryGetValue(name, out var value) ? value : name;
    }

    // Lines end at LF, CR or CRLF (a CR never becomes part of a stored name). A line is a logical
    // name, one or more tabs and a stored name. A logical name seen before is logged and its first
    // entry kept, and reading goes on, so one bad line does not cost the rest of the map. A name that
    // could lead out of the assets folder (rooted, or holding "..", "\\" or NUL) fails the whole map,
    // with its line named: the tables stay empty.
    private void FillTables(string text, Dictionary<string, string> realToConfusion,
        Dictionary<string, string> confusionToReal, string source)
    {
        var number = 0;
        foreach (var line in text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None))
        {
            number++;
            if (line.Length == 0) continue;
            var parts = line.Split('\t', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) continue;
            if (LeavesAssets(parts[0]) || LeavesAssets(parts[1]))
            {
                realToConfusion.Clear();
                confusionToReal.Clear();
                DebugConsole.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "file map {0} line {1}: the name \"{2}\" leads out of the assets folder; the map is not loaded",
                    source, number, (LeavesAssets(parts[0]) ? parts[0] : parts[1]).Replace("\0", "\\0")), 2);
                return;
            }
            var real = _strBasePath + "/" + parts[0];
            var stored = _strBasePath + "/" + parts[1];
            if (!realToConfusion.TryAdd(real, stored))
            {
                DebugConsole.LogWarn("file map " + source + ": logical name " + real + " listed twice; the first entry is kept", 3);
                continue;
            }
            if (!confusionToReal.TryAdd(stored, real))
                EngineLog.Error("file map: stored name listed twice: " + stored);
        }
    }
}
