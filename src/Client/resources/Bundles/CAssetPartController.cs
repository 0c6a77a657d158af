using System.Globalization;
using System.Text;
using Client.Core;
using Revurar;

namespace Client.Resources;

/// <summary>
/// A developer aid that records which bundle files the game loads and at which player level it
/// first loads each, and writes the list as the census file. It loads and holds no bundle itself.
/// </summary>
public sealed class CAssetPartController
{
    /// <summary>One recorded bundle.</summary>
    public struct AssetData
    {
        public int Level;
        public string StrAssetName;
        public long Size;
        public string StrPath;
    }

    private readonly Dictionary<string, AssetData> _dicLoadAssetData = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    /// <summary>The recorded bundles, in report order.</summary>
    public IEnumerable<AssetData> Records => _order.Select(name => _dicLoadAssetData[name]);

    public int Count => _dicLoadAssetData.Count;

    /// <summary>Records the bundle at the path once, with the current player level; a path whose
    /// file does not exist records nothing. Never fails the load that reported it.</summary>
    public void AddLoadAsset(string strPath)
    {
        try
        {
            if (string.IsNullOrEmpty(strPath)) return;
            var name = BundleName(strPath);
            if (_dicLoadAssetData.ContainsKey(name)) return;
            if (!CoreServices.FileChecker.CheckFileExists(strPath, false)) return;
            long size = SizeOf(strPath);
            if (size < 0) return;
            _dicLoadAssetData[name] = new AssetData { Level = GlobalConfigure.PlayerLevel, StrAssetName = name, Size = size, StrPath = strPath };
            _order.Add(name);
        }
        catch (Exception e)
        {
            DebugConsole.LogError("CAssetPartController.AddLoadAsset " + strPath + " : " + e.Message);
        }
    }

    /// <summary>The part after the last "/", without a trailing ".ab".</summary>
    public static string BundleName(string path)
    {
        var name = path.Substring(path.LastIndexOf('/') + 1);
        return name.EndsWith(".ab", StringComparison.Ordinal) ? name.Substring(0, name.Length - 3) : name;
    }

    // A bundle inside the package is sized by its zip entry, any other by its file.
    private static long SizeOf(string path)
    {
        var basePath = GlobalPath.PATH_BASE_APK;
        if (basePath.Length == 0 || !path.Contains(basePath, StringComparison.Ordinal)) return new FileInfo(path).Length;
        var zip = CoreServices.FileChecker.GetThreadCheckFilePtr();
        if (zip == IntPtr.Zero) return -1;
        var entry = ZEDuzovOZI.qn_unzipfile_init(zip, path.Replace(basePath, "assets", StringComparison.Ordinal), 1, out var size);
        if (entry == IntPtr.Zero) return -1;
        ZEDuzovOZI.qn_decrypt_freemem(entry);
        return size;
    }

    /// <summary>The census file beside the log file: the log file's name with "msg" replaced by "AssetPart".</summary>
    public static string DefaultPath
    {
        get
        {
            var log = GlobalPath.PATH_LOG_FILE;
            int slash = log.LastIndexOf('/');
            return log.Substring(0, slash + 1) + log.Substring(slash + 1).Replace("msg", "AssetPart", StringComparison.Ordinal);
        }
    }

    /// <summary>Writes the census file whole, by level from 0 up and in report order within a level.
    /// An empty path selects the default; a path outside the data folder is refused.</summary>
    public void SaveFile(string strFilePath)
    {
        if (string.IsNullOrEmpty(strFilePath)) strFilePath = DefaultPath;
        DebugConsole.Log("strFilePath = " + strFilePath, 1);
        var full = Path.GetFullPath(strFilePath);
        var folder = Path.GetFullPath(GlobalPath.FILE_PATH);
        if (folder.Length == 0 || !full.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal))
            throw new ArgumentException("the census file must lie inside the data folder " + folder + ": " + strFilePath, nameof(strFilePath));

        var text = new StringBuilder();
        foreach (var level in Records.Where(r => r.Level >= 0).Select(r => r.Level).Distinct().Order())
            foreach (var record in Records.Where(r => r.Level == level))
                text.Append(string.Create(CultureInfo.InvariantCulture, $"{record.Level} {record.StrAssetName} {record.Size}")).Append(Environment.NewLine);
        File.WriteAllText(full, text.ToString(), new UTF8Encoding(false));
    }

    public void Release()
    {
        _dicLoadAssetData.Clear();
        _order.Clear();
    }
}
