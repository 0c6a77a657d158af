using System.Collections;
using Client.Core;
using Tavra;
using Tavra.Widgets;

namespace Client.Update;

/// <summary>
/// The per-file update flow's version check: on a double tap compares the server's version text with
/// the local table's, and when they differ fetches the server's table of asset names and versions,
/// works out the files to fetch and to delete and hands over to <see cref="CAssetUpdateManager"/>.
/// Asset names from the server are normalised and those that would leave the data folder are refused.
/// </summary>
public sealed class CVersionManager : Component
{
    public const string VersionKey = "version";
    public const string LocalTableFile = "version.txt";

    public static CVersionManager? Instance;

    /// <summary>Whether the flow's start gesture (a double tap) happened this frame; settable for tests and other input.</summary>
    public static Func<bool> DoubleTapped { get; set; } = DoubleTapOfFirstFinger;

    public static bool DoubleTapOfFirstFinger() => Client.UI.InputMotion.DeviceInputDoubleDown(0);

    public string sourceVersion = "1.00";
    public WidgetLabel? label;
    public WidgetLabel? label_info;
    public OrderedDictionary<string, string> table_localAssetVer = new(StringComparer.Ordinal);
    public OrderedDictionary<string, string> table_webAssetVer = new(StringComparer.Ordinal);
    public OrderedDictionary<string, string> table_updateAsset = new(StringComparer.Ordinal);
    public OrderedDictionary<string, string> table_deleteAsset = new(StringComparer.Ordinal);
    public string m_current_version = "";
    public string m_web_version = "";
    public bool m_isGettingVersion;
    public bool isStart;

    public static string LocalTablePath => GlobalPath.FILE_PATH + "/" + LocalTableFile;

    public string CurrentVersion => m_current_version;

    protected override void Awake()
    {
        Instance ??= this;
        getCurrentVersion();
    }

    protected override void Start()
    {
        DebugConsole.Log("正在检查更新");
        UpdateServices.DownloadSliders?.setActive(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnFrame()
    {
        if (isStart || !DoubleTapped()) return;
        isStart = true;
        if (label_info != null) label_info.Owner.Active = false;
        checkForWebVersion();
    }

    /// <summary>Reads the local table, or makes it with the source version when there is none.</summary>
    public void getCurrentVersion()
    {
        string version;
        if (File.Exists(LocalTablePath))
        {
            table_localAssetVer = CFileTable.getFileTableAtPath(LocalTablePath);
            version = table_localAssetVer.GetValueOrDefault(VersionKey) ?? "";
        }
        else
        {
            table_localAssetVer = new OrderedDictionary<string, string>(StringComparer.Ordinal) { [VersionKey] = sourceVersion };
            WriteWhole(LocalTablePath, VersionKey + "=" + sourceVersion);
            version = sourceVersion;
        }
        m_current_version = version;
        if (label != null) label.Text = "version_" + version;
    }

    public void checkForWebVersion()
    {
        if (m_isGettingVersion) return;
        m_isGettingVersion = true;
        StartRoutine(CheckWebVersion());
    }

    private IEnumerator CheckWebVersion()
    {
        using var fetch = WebFetch.Get(GlobalPath.ASSET_UPGRADE_PATH + "version/version.php");
        yield return fetch;
        if (fetch.Error != null)
        {
            m_isGettingVersion = false;
            DebugConsole.Log(fetch.Error);
            UpdateServices.MessageBox.show("请求错误：无法获取版本号", "重新获取", checkForWebVersion);
            yield break;
        }
        var answer = fetch.Text;
        if (answer.Length == 0)
        {
            m_isGettingVersion = false;
            UpdateServices.MessageBox.show("版本错误:空的版本号", "重新获取", checkForWebVersion);
            yield break;
        }
        m_web_version = answer;
        DebugConsole.Log("最新版本:" + answer);
        if (answer != m_current_version)
        {
            DebugConsole.Log("正在请求更新....");
            yield return downloadAssetTable(GlobalPath.ASSET_UPGRADE_PATH + "version/version.txt");
            yield break;
        }
        m_isGettingVersion = false;
        yield return Wait.RealSeconds(1);
        StartGame();
    }

    private IEnumerator downloadAssetTable(string address)
    {
        using var fetch = WebFetch.Get(address);
        yield return fetch;
        if (fetch.Error != null)
        {
            m_isGettingVersion = false;
            DebugConsole.Log(fetch.Error);
            UpdateServices.MessageBox.show("更新错误：无法获取更新列表", "重新请求", checkForWebVersion);
            yield break;
        }
        if (fetch.Text.Length == 0)
        {
            m_isGettingVersion = false;
            UpdateServices.MessageBox.show("更新错误：空的更新列表 ", "重新请求", checkForWebVersion);
            yield break;
        }
        updateVersionTable(fetch.Text);
        m_isGettingVersion = false;
        DebugConsole.Log("开始更新资源");
        UpdateServices.DownloadSliders?.setActive(true);
        CAssetUpdateManager.Instance?.startAssetUpdate();
    }

    /// <summary>
    /// Compares the server's table with the local one: changed or new names to fetch, names the server
    /// lacks to delete. Names are normalised; one that would leave the data folder is left out (logged).
    /// </summary>
    public void updateVersionTable(string text)
    {
        using var reader = new StringReader(text.Trim());
        table_webAssetVer = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in CFileTable.getFileTable(reader))
        {
            var name = key == VersionKey ? key : AssetKey.Normalise(key);
            if (name == null)
            {
                DebugConsole.LogError("update table: refused the name " + key, 2);
                continue;
            }
            table_webAssetVer[name] = value;
        }
        table_updateAsset = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        table_deleteAsset = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in table_webAssetVer)
        {
            if (key == VersionKey) continue;
            if (!table_localAssetVer.TryGetValue(key, out var local) || local != value) table_updateAsset[key] = value;
        }
        foreach (var (key, value) in table_localAssetVer)
            if (!table_webAssetVer.ContainsKey(key)) table_deleteAsset[key] = value;
    }

    public static void StartGame() => UpdateServices.SceneLoader.LoadSceneSingle(1);

    /// <summary>Writes a text file whole through a temporary file, so a failed write leaves the old one.</summary>
    internal static void WriteWhole(string path, string text)
    {
        try
        {
            var temp = path + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogError("write " + path + " error " + e.Message, 2);
        }
    }
}
