using System.Collections;
using System.Globalization;
using Client.Core;
using Client.Net;
using Client.Script;
using Tavra;
using SpinLock = Client.Core.SpinLock;

namespace Client.Update;

/// <summary>
/// The start-up updater the start-up flow and the start scripts drive: reads the game version,
/// fetches the version list, brings one package up to date version by version (download, check,
/// unzip, install, empty the cache), hands progress to the scripts as pooled, throttled events,
/// and offers MD5s, message boxes, the restart, the reinstall and the client-configuration reader.
/// A singleton component under the root object; its routines run on it.
/// </summary>
public sealed class CGameUpdate : Component, IUpdateService
{
    /// <summary>The version list has no section for the package.</summary>
    public const int UPDATE_NO_SECTION = -71;
    /// <summary>No installed version file and the packaged revision file cannot be read.</summary>
    public const int UPDATE_NO_REVISION = -72;
    /// <summary>The installed version lies between listed versions without being one of them.</summary>
    public const int UPDATE_VERSION_NOT_LISTED = -73;
    /// <summary>The list gives no MD5 for a step, or a zip in the cache does not have it.</summary>
    public const int UPDATE_BAD_MD5 = -74;
    /// <summary>How often a cut download of one zip is continued before its step fails.</summary>
    public const int CutResumes = 3;

    public CGameFile? _GameFile;
    public bool _SendLateUpdate;
    public bool _SendUpdateProgress;
    public IBaseLua? _luaClient;
    public string _strUpdateList = "";
    public string _strFullUpdateList = "";
    public CObjectPool<ProgressInfo>? _progressPool;
    public float flUpdateDistance = 0.1f;
    private float _flNextUpdateTime;
    public OrderedDictionary<string, List<Update_File_Info>> _disUpdatePacakge = new(StringComparer.Ordinal);
    public string _clientCfg = "";
    public bool needCheckAsset = true;
    private SpinLock _Lock = new();
    private float _flGameTime;

    public static CGameUpdate getInstance() => CRootGoSingleton<CGameUpdate>.getInstance();

    public IBaseLua? luaMgr { set => _luaClient = value; }
    public bool SendLateUpdate { set => _SendLateUpdate = value; }
    public bool SendUpdateProgress { set => _SendUpdateProgress = value; }
    public string StrUpdateList { get => _strUpdateList; set => _strUpdateList = value; }
    public string StrFullUpdateList { get => _strFullUpdateList; set => _strFullUpdateList = value; }
    public CGameFile GameFile => _GameFile ??= new CGameFile();

    protected override void Awake()
    {
        _GameFile ??= new CGameFile();
        _progressPool = new CObjectPool<ProgressInfo>((float)Time.RealSinceStart);
        _Lock = new SpinLock();
        ScriptServices.UpdateService = this;
    }

    protected override void OnLateFrame()
    {
        _flGameTime = (float)Time.RealSinceStart;
        if (_SendLateUpdate) _luaClient?.AsyncCallEvnetDispatch("LateUpdate", "", 0);
    }

    protected override void OnDestroyed()
    {
        _luaClient = null;
        _progressPool?.Release();
        _GameFile?.ReleaseApkPtr();
        if (ReferenceEquals(ScriptServices.UpdateService, this)) ScriptServices.UpdateService = null;
    }

    // ---- progress ----

    /// <summary>
    /// A progress receiver that forwards reports as the event <paramref name="strCallEvent"/>; reports
    /// in progress at most once per <see cref="flUpdateDistance"/> seconds of real time, the others always.
    /// It may run on any thread.
    /// </summary>
    public CGameFile.HANDLE_PROGRESS GetDelegate(string strCallEvent) => (code, total, file, name, error) =>
    {
        if (!_SendUpdateProgress || string.IsNullOrEmpty(strCallEvent)) return;
        // The engine clock, not the copy of the late phase: that stops when the object is inactive.
        var now = (float)Time.RealSinceStart;
        if (code == CGameFile.ERRCODE_PROCESSING && now < _flNextUpdateTime) return;
        ProgressInfo info;
        _Lock.Lock();
        try
        {
            info = (_progressPool ??= new CObjectPool<ProgressInfo>(now)).Get();
        }
        finally
        {
            _Lock.unLock();
        }
        _flNextUpdateTime = now + flUpdateDistance;
        info.RetCode = code;
        info.TotalProgress = total;
        info.FileProgress = file;
        info.FileName = name;
        info.Error = error;
        _luaClient?.AsyncCallEvnetDispatch(strCallEvent, info, 0);
    };

    /// <summary>The scripts hand a record back once they have read it.</summary>
    public void UpdateFinish(ProgressInfo? data)
    {
        if (data == null) return;
        _Lock.Lock();
        try
        {
            _progressPool?.Back(data);
        }
        finally
        {
            _Lock.unLock();
        }
    }

    // ---- version texts ----

    /// <summary>Routine: the game version to the callback (data folder's first line, else the package's copy trimmed).</summary>
    public IEnumerator GetGameVersion(EVENT_ELEMENT? callBack)
    {
        var local = GlobalPath.FILE_PATH + "/" + VersionFiles.GameVersionFile;
        if (File.Exists(local))
        {
            string? version;
            try
            {
                version = File.ReadLines(local).FirstOrDefault();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugConsole.LogWarn(string.Format(CultureInfo.InvariantCulture, "createUpdateDict| read patchfile error{0}", e.Message));
                version = "";
            }
            callBack?.Invoke(version);
            yield break;
        }
        var address = GlobalPath.PATH_STREAMINGASSETS + "/" + VersionFiles.GameVersionFile;
        // Where the version comes from is news, not a fault: a plain line.
        EngineLog.Log("game_version: " + address);
        using var fetch = WebFetch.Get(address);
        yield return fetch;
        if (fetch.Error == null)
        {
            callBack?.Invoke(fetch.Text.Trim());
        }
        else
        {
            DebugConsole.LogError("Not find game_version in package" + fetch.Error, 2);
            callBack?.Invoke("");
        }
    }

    /// <summary>Routine: fetches and parses the version list; the callback receives whether that worked.</summary>
    public IEnumerator GetUpdateList(EVENT_ELEMENT? callback)
    {
        CHttpHelper.SendInformationPoint("3.5.1");
        if (UpdateServices.StatusText is { } status) status.info_updtefile_tag = GlobalLanguage.LAN_Check_Version;
        var address = GlobalPath.ASSET_UPGRADE_PATH + "version.txt?param=" + Random.Shared.Next(0, int.MaxValue).ToString(CultureInfo.InvariantCulture);
        DebugConsole.Log("asset version url:" + address);
        using var fetch = WebFetch.Get(address);
        yield return fetch;
        if (fetch.Error == null)
        {
            var text = fetch.Text;
            DebugConsole.Log("Web Asset Version File: " + text);
            CHttpHelper.SendInformationPoint("3.5.3");
            _strUpdateList = text;
            VersionFiles.parseUpdateText(text, _disUpdatePacakge);
            CHttpHelper.SendInformationPoint("3.5.4");
            callback?.Invoke(true);
            DebugConsole.Log("check_for_assets_update_list success ");
        }
        else
        {
            CHttpHelper.SendInformationPoint("3.5.2", "0", fetch.Error);
            DebugConsole.LogError("www_assets_version error:" + fetch.Error + ">>" + GlobalPath.ASSET_UPGRADE_PATH, 2);
            callback?.Invoke(false);
        }
    }

    public static string getPackageName(string strVersion, string strPrePackageName) =>
        string.IsNullOrEmpty(strPrePackageName) ? strVersion : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", strPrePackageName, strVersion);

    // ---- package update ----

    /// <summary>
    /// Routine: brings the package up to date, one listed version after another. The callback always
    /// comes: 0 when nothing newer is listed or every step worked, else the failing step's code
    /// (negative; an HTTP status of a failed download is passed as its negative).
    /// </summary>
    public IEnumerator UpdatePackage(string strPackageName, string strPrePackageName, EVENT_ELEMENT? callback)
    {
        var result = 0;
        var run = UpdateSteps(strPackageName, strPrePackageName, code => result = code);
        while (run.MoveNext()) yield return run.Current;
        callback?.Invoke(result);
    }

    private IEnumerator UpdateSteps(string name, string prefix, Action<int> finish)
    {
        if (!_disUpdatePacakge.TryGetValue(name, out var entries))
        {
            DebugConsole.LogError("UpdatePackage: the version list has no section " + name, 2);
            finish(UPDATE_NO_SECTION);
            yield break;
        }

        var text = VersionFiles.ReadInstalledVersion(name, false);
        int installed;
        if (text.Length > 0)
        {
            installed = VersionFiles.parseString(text, 0);
        }
        else
        {
            using var fetch = WebFetch.Get(GlobalPath.APK_FILE_PATH + name + VersionFiles.RevisionSuffix);
            yield return fetch;
            if (fetch.Error != null)
            {
                DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "PKG REV File {0} May Not Exist", name), 2);
                finish(UPDATE_NO_REVISION);
                yield break;
            }
            installed = VersionFiles.parseString(fetch.Text.Trim(), 0);
        }
        CHttpHelper.SendInformationPoint("3.6.1", "start", "0");

        var steps = StepsAfter(entries, installed);
        if (steps == null)
        {
            DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "UpdatePackage: installed {0} version {1} is not in the list", name, installed), 2);
            finish(UPDATE_VERSION_NOT_LISTED);
            yield break;
        }

        var cache = GlobalPath.FILE_CACHE_PATH;
        foreach (var step in steps)
        {
            var zipName = getPackageName(step.version, prefix) + ".zip";
            if (step.unsafe_path || !VersionFiles.IsSafeName(zipName))
            {
                // A name with "/", "..", ":" ... would put the zip (and its deletion) outside the cache.
                DebugConsole.LogError("UpdatePackage: the list's step " + step.version + " of " + name + " names a path outside the cache, refused", 2);
                finish(CGameFile.ERRCODE_UNSAFEPATH);
                yield break;
            }
            CHttpHelper.SendInformationPoint("3.6.2", name, step.version);
            var code = 0;
            void Record(int c, int total, int file, string fileName, string error)
            {
                if (c < 0 || (c > 1)) code = c;
            }
            var forward = GetDelegate("");
            CGameFile.HANDLE_PROGRESS receiver = (c, t, f, n, e) =>
            {
                Record(c, t, f, n, e);
                forward(c, t, f, n, e);
            };

            if (string.IsNullOrEmpty(step.file_md5))
            {
                DebugConsole.LogError("UpdatePackage: the list gives no MD5 for " + zipName, 2);
                finish(UPDATE_BAD_MD5);
                yield break;
            }
            var zipPath = cache + zipName;
            if (File.Exists(zipPath))
            {
                // A whole zip left by an earlier try: used when it is right, else dropped so the next try starts from 0.
                if (!string.Equals(WebDownloader.Md5Hex(zipPath), step.file_md5, StringComparison.OrdinalIgnoreCase))
                {
                    DebugConsole.LogError("UpdatePackage: " + zipName + " in the cache does not have the listed MD5", 2);
                    CGameFile.DelFile(zipPath);
                    finish(UPDATE_BAD_MD5);
                    yield break;
                }
            }
            else
            {
                // A cut part is continued with a range a few times, and a zip without the listed MD5 is
                // fetched once more from the backup address, before the step fails (and a box shows).
                var address = GlobalPath.ASSET_UPGRADE_PATH;
                var backupTried = false;
                var resumes = 0;
                while (true)
                {
                    code = 0;
                    yield return GameFile.downloadPackage(address + zipName, cache, receiver, step.file_md5);
                    if (code == 0) break;
                    var backup = GlobalPath.GetBackupUpgradeURL();
                    if (code == WebDownloader.RET_MD5_MISMATCH && !backupTried && backup.Length > 0 && backup != address)
                    {
                        backupTried = true;
                        DebugConsole.LogError("UpdatePackage: " + zipName + " from " + address + " does not have the listed MD5, trying " + backup, 2);
                        address = backup;
                        continue;
                    }
                    if (IsCut(code) && resumes < CutResumes && HasPart(zipPath))
                    {
                        resumes++;
                        DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "UpdatePackage: the download of {0} was cut ({1}), continuing it ({2} of {3})",
                            zipName, code, resumes, CutResumes), 2);
                        continue;
                    }
                    finish(code < 0 ? code : -code);
                    yield break;
                }
            }

            CHttpHelper.SendInformationPoint("3.6.3", name, step.version);
            ClearCacheBeside(cache, zipName);
            yield return GameFile.unzipPackage(zipPath, cache, receiver, null, 2);
            if (code != 0)
            {
                finish(code);
                yield break;
            }

            CHttpHelper.SendInformationPoint("3.6.4", name, step.version);
            yield return GameFile.installPackage(cache, GlobalPath.FILE_PATH + "/", receiver);
            if (code != 0)
            {
                finish(code);
                yield break;
            }
            CGameFile.DeletePathFolder(cache);
        }
        CHttpHelper.SendInformationPoint("3.6.5", name, entries.Count > 0 ? entries[^1].version : "0");
        finish(0);
    }

    // A transfer that ended early (its status, or a failed read) with bytes kept to continue from.
    private static bool IsCut(int code) => code is 200 or 206 or WebDownloader.RET_READ_ERROR;

    private static bool HasPart(string zipPath)
    {
        var part = new FileInfo(zipPath + WebDownloader.PartSuffix);
        return part.Exists && part.Length > 0;
    }

    /// <summary>
    /// The entries to apply from the installed version: those after the entry equal to it. When none is
    /// equal and every listed version is a whole number: all below the first, none above the last,
    /// null (a failure) between them; with versions that are no whole numbers, every entry.
    /// </summary>
    internal static List<Update_File_Info>? StepsAfter(List<Update_File_Info> entries, int installed)
    {
        var versions = entries.Select(e => VersionFiles.parseString(e.version, 0)).ToList();
        var equal = versions.IndexOf(installed);
        if (equal >= 0) return entries.Skip(equal + 1).ToList();
        var whole = entries.All(e => int.TryParse(e.version, NumberStyles.Integer, CultureInfo.InvariantCulture, out _));
        if (!whole || entries.Count == 0) return entries.ToList();
        if (versions.All(v => installed < v)) return entries.ToList();
        if (versions.All(v => installed > v)) return [];
        return null;
    }

    /// <summary>Removes what earlier tries left in the cache, all but the zip about to be unzipped.</summary>
    private static void ClearCacheBeside(string cache, string zipName)
    {
        if (!Directory.Exists(cache)) return;
        foreach (var file in Directory.GetFiles(cache))
            if (Path.GetFileName(file) != zipName) CGameFile.DelFile(file);
        foreach (var folder in Directory.GetDirectories(cache)) CGameFile.DelFolderPath(folder);
    }

    // ---- quick address, MD5, message box ----

    /// <summary>Routine: the fastest address of the backup asset host, measured off the main thread.</summary>
    public IEnumerator GetQuickAddress(string strPath, EVENT_ELEMENT? callback)
    {
        var host = GlobalPath.GetBackupUpgradeURLHostName();
        var address = "";
        var worker = new CWorkThread();
        worker.start(() =>
        {
            CHttpHelper.GetQuickIPInHost(host, out var found);
            address = found ?? "";
            return 0;
        });
        while (worker.isRunning()) yield return null;
        callback?.Invoke(address);
    }

    /// <summary>Routine: sends the file's MD5 (lower-case hex, empty when missing) as the event.</summary>
    public IEnumerator GetMD5HashFromFile(string fileName, string callBackEvent)
    {
        var md5 = Helper.GetMD5HashFromFile(fileName);
        if (!string.IsNullOrEmpty(callBackEvent)) _luaClient?.AsyncCallEvnetDispatch(callBackEvent, md5, 0);
        yield break;
    }

    /// <summary>Shows a box; its answer comes back as the event: one button or the right one true, the left one false.</summary>
    public void ShowMessageBos(string msg, string strLeftBtn, string strRightBtn, string strEvent)
    {
        void Answer(bool value) => _luaClient?.AsyncCallEvnetDispatch(strEvent, value, 0);
        if (!string.IsNullOrEmpty(strLeftBtn) && !string.IsNullOrEmpty(strRightBtn))
            UpdateServices.MessageBox.showLR(msg, strLeftBtn, strRightBtn, () => Answer(false), () => Answer(true));
        else
            UpdateServices.MessageBox.show(msg, string.IsNullOrEmpty(strLeftBtn) ? strRightBtn : strLeftBtn, () => Answer(true));
    }

    // ---- restart, reinstall, client configuration ----

    public void RestartGame()
    {
        if (SceneObject.FindByName("CMainwork", includeInactive: true)?.Get<IGameRestart>() is { } main)
            main.backToStartView();
        else
            UpdateServices.SceneLoader.LoadSceneSingle(0);
    }

    /// <summary>
    /// Empties the data folder (sparing the open log and its swap file) and installs the start package
    /// again at once through the start-up object, or marks the reinstall for the next start.
    /// </summary>
    public void SetReinstall()
    {
        if (_GameFile == null) return;
        CGameFile.ClearForReinstall(GlobalPath.FILE_PATH);
        if (SceneObject.FindByName("CGameStart")?.Get<IStartInstaller>() is { } start && start is Component component)
        {
            GlobalConfigure.save_setting();
            component.StartRoutine(start.InstallStartLuaFile());
            return;
        }
        GlobalConfigure.set_value("REINSTALL_GAME", "1");
        GlobalConfigure.set_value("HAVE_INSTALL_LUA", "0");
        GlobalConfigure.save_setting();
    }

    /// <summary>Takes the centre, asset and backup asset addresses out of the client-configuration reply.</summary>
    public void AnalyzeClientConf(string data)
    {
        foreach (var (key, value) in ClientConfEntries(data))
        {
            switch (key)
            {
                case "center_url": GlobalPath.REQ_CENTER_URL = value; break;
                case "asset_url": GlobalPath.REQ_ASSET_UPGRADE_PATH = value; break;
                case "backup_asset_url": GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH = value; break;
            }
        }
        // The addresses the configuration gave, as plain lines (nothing failed).
        EngineLog.Log("center_url: " + GlobalPath.REQ_CENTER_URL);
        EngineLog.Log("asset_url: " + GlobalPath.REQ_ASSET_UPGRADE_PATH);
        EngineLog.Log("backup_asset_url: " + GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH);
    }

    /// <summary>Whether a client-configuration reply gives an asset address (the start-up cannot go on without one).</summary>
    public static bool NamesAssetAddress(string? data) => ClientConfEntries(data).Any(e => e.Key == "asset_url" && e.Value.Length > 0);

    // The reply's "key=\"value\"" pieces, split at "," (values hold neither "," nor "=").
    private static IEnumerable<(string Key, string Value)> ClientConfEntries(string? data)
    {
        foreach (var piece in (data ?? "").Replace("{", "").Replace("}", "").Split(','))
        {
            var parts = piece.Split('=');
            if (parts.Length < 2 || parts[1].Length < 2) continue;
            yield return (parts[0], parts[1][1..^1]);
        }
    }
}
