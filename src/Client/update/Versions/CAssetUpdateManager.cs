using System.Collections;
using System.Text;
using Client.Core;
using Tavra;

namespace Client.Update;

/// <summary>
/// The per-file asset updater: fetches each file the version manager found changed from the upgrade
/// address into the data folder, records its version in the local table, deletes the files the
/// server no longer lists, then starts the game. Every failure asks through a one-button box whose
/// button tries that step again. Each file is written beside its target and renamed when whole.
/// </summary>
public sealed class CAssetUpdateManager : Component
{
    public const string StagingSuffix = ".~new";

    public static CAssetUpdateManager? Instance;

    public bool m_isDownloadFinsh = true;
    public bool m_isDownloading;
    public int m_index;
    public List<string> m_assetList = [];
    public WebFetch? www;
    public float m_progress_unit;
    public float m_progress_whole;

    public static CAssetUpdateManager? getInstance() => Instance;

    public bool IsDownloadFinsh => m_isDownloadFinsh;
    public float DownloadProgress_Single => m_progress_unit;
    public float DownloadProgress_Whole => m_progress_whole;

    protected override void Awake() => Instance ??= this;

    protected override void Start() => m_isDownloadFinsh = false;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnFrame()
    {
        if (m_isDownloading) m_progress_unit = www?.Progress ?? 0;
    }

    protected override void OnAppQuit()
    {
        // Files already in keep their new versions, so they are not fetched again.
        if (m_isDownloading) updateLocalVersion();
    }

    private static CVersionManager Versions => CVersionManager.Instance ?? throw new InvalidOperationException("no version manager");

    /// <summary>Fetches the changed files, then deletes the obsolete ones (in the same frame).</summary>
    public void startAssetUpdate()
    {
        var versions = Versions;
        if (!m_isDownloadFinsh && versions.table_updateAsset != null)
        {
            m_isDownloading = true;
            m_index = 0;
            m_assetList = [.. versions.table_updateAsset.Keys.Where(k => k != CVersionManager.VersionKey)];
            if (m_assetList.Count > 0)
            {
                m_progress_unit = 0;
                m_progress_whole = 0;
                UpdateServices.DownloadSliders?.setActive(true);
                StartRoutine(DownloadAsset());
            }
            else
            {
                m_progress_unit = 1;
                m_progress_whole = 1;
                Finish();
            }
        }
        foreach (var key in versions.table_deleteAsset.Keys.ToList())
        {
            DebugConsole.Log("delete: " + key);
            var path = AssetKey.Resolve(GlobalPath.FILE_PATH, key);
            if (path == null)
            {
                DebugConsole.LogError("delete refused, the name leaves the data folder: " + key, 2);
                continue;
            }
            if (!File.Exists(path)) continue;
            CGameFile.DelFile(path);
            if (!File.Exists(path)) versions.table_localAssetVer.Remove(key);
        }
    }

    private IEnumerator DownloadAsset()
    {
        var name = m_assetList[m_index];
        DebugConsole.Log("下载:" + name);
        www = WebFetch.Get(GlobalPath.ASSET_UPGRADE_PATH + name);
        yield return www;
        if (www.Error != null)
        {
            DebugConsole.LogError(www.Error + ":" + name, 2);
            UpdateServices.MessageBox.show("更新错误：请求下载更新资源失败", "重新请求", Retry);
            yield break;
        }
        if (!saveByteAsset(name, www.Bytes)) yield break;

        var versions = Versions;
        versions.table_localAssetVer[name] = versions.table_updateAsset[name];
        m_index++;
        m_progress_whole = (float)m_index / m_assetList.Count;
        DropRequest();
        if (m_index < m_assetList.Count) StartRoutine(DownloadAsset());
        else Finish();
    }

    private void Retry()
    {
        DropRequest();
        StartRoutine(DownloadAsset());
    }

    private void DropRequest()
    {
        www?.Dispose();
        www = null;
    }

    private void Finish()
    {
        var versions = Versions;
        if (versions.table_webAssetVer.TryGetValue(CVersionManager.VersionKey, out var version))
            versions.table_localAssetVer[CVersionManager.VersionKey] = version;
        updateLocalVersion();
        m_isDownloadFinsh = true;
        m_isDownloading = false;
        StartRoutine(StartGameAfterASecond());
    }

    private IEnumerator StartGameAfterASecond()
    {
        yield return Wait.RealSeconds(1);
        StartGame();
    }

    /// <summary>Writes the file whole beside its target, then renames it into place; false (with a retry box) on failure.</summary>
    public bool saveByteAsset(string name, byte[]? bytes)
    {
        // An empty file on the server is a file too: it is saved empty, not dropped with the flow stopped.
        bytes ??= [];
        var path = AssetKey.Resolve(GlobalPath.FILE_PATH, name);
        try
        {
            if (path == null) throw new IOException("the name leaves the data folder: " + name);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path + StagingSuffix, bytes);
            File.Move(path + StagingSuffix, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            UpdateServices.MessageBox.show("存储错误:" + e.Message, "OK", Retry);
            return false;
        }
    }

    /// <summary>Rewrites the local table (when there is one), through a temporary file.</summary>
    public void updateLocalVersion()
    {
        var versions = CVersionManager.Instance;
        if (versions == null) return;
        var text = new StringBuilder();
        foreach (var (key, value) in versions.table_localAssetVer) text.Append(key).Append('=').Append(value).Append('\n');
        CVersionManager.WriteWhole(CVersionManager.LocalTablePath, text.ToString());
    }

    public static void StartGame() => UpdateServices.SceneLoader.LoadSceneSingle(1);
}
