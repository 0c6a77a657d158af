using System.Collections;
using System.Globalization;
using Client.Core;
using Client.Net;
using Revurar;
using Tavra;

namespace Client.Update;

/// <summary>
/// The hot-update installer of the update scene and of the scripts: installs update zips into the
/// data folder (unzip into the cache folder, apply the zip's patch list whole or not at all, clear the
/// cache), takes packaged zips out of the installed package, runs the download loop over a list of
/// zips on a worker thread, and publishes the progress values and status text the views read each
/// frame. The published values are class-wide single words, written by the worker and read unlocked.
/// </summary>
public sealed class CGameFileUpdate : Component
{
    /// <summary>A zip the version list gives no MD5 for is never installed.</summary>
    public const int UPDATE_NO_MD5 = -74;
    /// <summary>The loop gave up on a zip after <see cref="MaxFailures"/> failed tries.</summary>
    public const int UPDATE_GAVE_UP = -60;
    /// <summary>A second install while one runs.</summary>
    public const int UPDATE_BUSY = -50;
    public const int MaxFailures = 20;
    /// <summary>From this failure of a zip on, the backup host is tried.</summary>
    public const int BackupFromFailure = 11;

    private const int UnzipBufferSize = 409600;

    public static CGameFileUpdate? g_instance;
    public static volatile WebDownloader? downloader;
    public static volatile float progress_single;
    public static volatile float zip_progress_total;
    public static volatile float zip_progress_single;
    public static volatile float zip_progress_handle;
    public static volatile int _maxSpeed = -1;
    public static int m_start_mark_time;

    private static volatile string s_statusText = "";
    private static int s_loopRunning;
    private static int s_installRunning;
    private static volatile bool s_stopRequested;
    private static readonly ManualResetEventSlim s_stopSignal = new(false);

    /// <summary>Where the loop finds a zip's expected MD5 (the version logic's list); settable for tests.</summary>
    public static Func<string, string> ExpectedMd5Of { get; set; } = CGameVersion.GetMd5BaseFileName;

    public OrderedDictionary<string, HANDLE_TYPE> m_dic_files = new(StringComparer.Ordinal);
    public List<string> m_lst_folders = [];
    private UpdateZipPatchList? _patchList;

    /// <summary>The status text of the views; scripts may read and replace it.</summary>
    public static string info_updtefile_tag
    {
        get => s_statusText;
        set
        {
            s_statusText = value ?? "";
            UpdateServices.StatusText?.info_updtefile_tag = s_statusText;
        }
    }

    public static CGameFileUpdate getInstance()
    {
        if (g_instance != null) return g_instance;
        var created = new SceneObject("CGameFileUpdate").Add<CGameFileUpdate>();
        g_instance = created;
        return created;
    }

    protected override void Awake()
    {
        GC.Collect();
        g_instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    // ---- progress readers ----

    public static float Download_Progress_ZIP => downloader?.Progress ?? 0;
    public static float Download_Speed => downloader?.Speed ?? -1;
    public static float Single_Progress => downloader?.Progress ?? progress_single;
    public static float Total_Progress => (Download_Progress_ZIP + zip_progress_total + zip_progress_handle) / 3;
    public static float Install_Progress => (zip_progress_total + zip_progress_handle) * 0.5f;

    public static void ResetProgress()
    {
        progress_single = 0;
        zip_progress_total = 0;
        zip_progress_single = 0;
        zip_progress_handle = 0;
    }

    public static void on_unzip_progress(int p1, int p2, string filename)
    {
        zip_progress_total = p1 / 10000f;
        zip_progress_single = p2 / 10000f;
        progress_single = zip_progress_single;
    }

    public static void on_unzip_base_prgoress(int p1, int p2, string filename) => zip_progress_total = -1;

    public static void set_duration_start(string info)
    {
        DebugConsole.Log(info);
        m_start_mark_time = Environment.TickCount;
    }

    public static int get_duration_over(string info)
    {
        var elapsed = Math.Abs(Environment.TickCount - m_start_mark_time);
        DebugConsole.Log(info + "  >>>  " + elapsed.ToString(CultureInfo.InvariantCulture));
        return elapsed;
    }

    // ---- installing one zip ----

    /// <summary>Reads an update zip's patch list: 0 with its files and folders, 1 when missing, unreadable or empty.</summary>
    public int create_update_file_dic(string path)
    {
        var text = CGameFile.ReadPatchListText(path, "create_update_file_dic");
        if (text == null) return 1;
        _patchList = UpdateZipPatchList.Parse(text);
        m_dic_files = _patchList.Files;
        m_lst_folders = _patchList.Folders;
        return 0;
    }

    /// <summary>
    /// Installs one update zip into the data folder: 0 done, -3 no zip, -4 no readable patch list or a
    /// file that could not be put in place, -5 a listed path outside the data folder, -50 another
    /// install runs, or the unzip's code. Every new file is prepared first and all are put in place in
    /// one pass, version files last, so an interruption leaves each file old or new.
    /// </summary>
    public int install_zip(string ZipFilePath)
    {
        if (Interlocked.CompareExchange(ref s_installRunning, 1, 0) != 0) return UPDATE_BUSY;
        try
        {
            return InstallZip(ZipFilePath);
        }
        finally
        {
            Volatile.Write(ref s_installRunning, 0);
        }
    }

    private int InstallZip(string zipPath)
    {
        DebugConsole.Log("install_zip -- begin install zipfile : " + zipPath);
        var cacheFolder = GlobalPath.FILE_CACHE_PATH;
        var targetHead = GlobalPath.FILE_PATH + "/";
        if (!File.Exists(zipPath))
        {
            DebugConsole.LogWarn(string.Format(CultureInfo.InvariantCulture, "install_unzip -- zip file{0} not exist! ", zipPath));
            return -3;
        }
        info_updtefile_tag = GlobalLanguage.LAN_Install_Game;
        DebugConsole.LogError("ZipFilePath = " + zipPath + "   cachefolderPath = " + cacheFolder, 2);
        ClearCacheBeside(cacheFolder, zipPath);
        var unzipped = unzip_file(zipPath, cacheFolder, false, "");
        if (unzipped != 0) return unzipped;

        DebugConsole.Log("install_zip -- loading version");
        if (create_update_file_dic(cacheFolder + "version") != 0)
        {
            CGameFile.DelFolderPath(cacheFolder.TrimEnd('/'));
            return CGameFile.ERRCODE_INSTALLFAIL;
        }

        DebugConsole.Log("install_zip -- handling zipfile");
        var install = new PackageInstall(cacheFolder, targetHead, (code, total, _, _, _) =>
        {
            if (code != CGameFile.ERRCODE_PROCESSING) return;
            progress_single = total / 10000f;
            zip_progress_handle = progress_single;
        }, -1, _patchList);
        var run = install.Run();
        while (run.MoveNext())
        {
        }
        if (install.Result != 0)
        {
            // The cache stays as it is: the data folder was not touched, so the zip can be installed again.
            DebugConsole.LogError("install_zip -- install failed " + install.Result.ToString(CultureInfo.InvariantCulture), 2);
            return install.Result;
        }
        progress_single = 1;
        zip_progress_handle = 1;

        DebugConsole.Log("install_zip -- delete cache folder");
        CGameFile.DelFolderPath(cacheFolder.TrimEnd('/'));
        DebugConsole.Log("install_zip -- install game thread end");
        return 0;
    }

    /// <summary>
    /// Empties the cache folder but for the zip about to be installed, so files a failed install left
    /// there (a "checksums", cache files) are never taken for this zip's.
    /// </summary>
    private static void ClearCacheBeside(string cacheFolder, string zipPath)
    {
        if (!Directory.Exists(cacheFolder)) return;
        var keep = Path.GetFullPath(zipPath);
        foreach (var file in Directory.GetFiles(cacheFolder))
            if (Path.GetFullPath(file) != keep) CGameFile.DelFile(file);
        foreach (var folder in Directory.GetDirectories(cacheFolder)) CGameFile.DelFolderPath(folder);
    }

    /// <summary>
    /// Unzips a zip into a folder (or, with <paramref name="unzip_apk_file"/>, takes the one entry
    /// <paramref name="fileName"/> out of the installed package): 0 done, -10 not openable, else the native code.
    /// </summary>
    public int unzip_file(string zipfilePath, string unzipfolderPath, bool unzip_apk_file, string fileName)
    {
        DebugConsole.Log("unzip_file in cocourent mode");
        try
        {
            Directory.CreateDirectory(unzipfolderPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugConsole.LogWarn("unzip_file: " + unzipfolderPath + " " + e.Message);
        }
        var handle = ZEDuzovOZI.qn_unzip_init(zipfilePath, unzipfolderPath, "", UnzipBufferSize, 0);
        if (handle == IntPtr.Zero)
        {
            DebugConsole.Log(string.Format(CultureInfo.InvariantCulture, "unzip_file error1 : {0}", ZEDuzovOZI.qn_unzip_get_errmsg_wrap()));
            return -10;
        }
        ZEDuzovOZI.EVENT_PROGRESS_FUNC callback = on_unzip_progress;
        int result;
        try
        {
            if (unzip_apk_file)
            {
                set_duration_start("qn_unzip_find start");
                callback = on_unzip_base_prgoress;
                info_updtefile_tag = GlobalLanguage.LAN_Start_Install_Game;
                var found = ZEDuzovOZI.qn_unzip_find(handle, fileName, 1);
                if (found != 0)
                {
                    DebugConsole.Log(string.Format(CultureInfo.InvariantCulture, "unzip error2 : {0} {1}", found, fileName));
                    CHttpHelper.SendInformationPoint(4.12f, "0", found.ToString(CultureInfo.InvariantCulture));
                    return found;
                }
                CHttpHelper.SendInformationPoint(4.11f, "0", get_duration_over("qn_unzip_find over").ToString(CultureInfo.InvariantCulture));
            }
            set_duration_start("qn_unzip_next_wrap start");
            while ((result = ZEDuzovOZI.qn_unzip_next_wrap(handle, callback)) > 0)
            {
            }
            var elapsed = get_duration_over("qn_unzip_next_wrap over");
            if (result < 0)
            {
                DebugConsole.Log(string.Format(CultureInfo.InvariantCulture, "unzip error 3: {0}", ZEDuzovOZI.qn_unzip_get_errmsg_wrap()));
                if (unzip_apk_file) CHttpHelper.SendInformationPoint(4.22f, "0", result.ToString(CultureInfo.InvariantCulture));
            }
            else if (unzip_apk_file)
            {
                CHttpHelper.SendInformationPoint(4.21f, "0", elapsed.ToString(CultureInfo.InvariantCulture));
            }
        }
        finally
        {
            ZEDuzovOZI.qn_unzip_cleanup(handle);
        }
        progress_single = 1;
        zip_progress_single = 1;
        if (!unzip_apk_file) zip_progress_total = 1;
        return result;
    }

    // ---- first install of a packaged zip ----

    /// <summary>Installs the zip <paramref name="pkgName"/> shipped in the installed package, on a worker; the callback gets whether it was installed.</summary>
    public void start_install_game(string pkgName, EVENT_ELEMENT? callback)
    {
        CHttpHelper.SendInformationPoint(3.5f);
        StartRoutine(InstallGameRoutine(pkgName, callback));
    }

    private IEnumerator InstallGameRoutine(string pkgName, EVENT_ELEMENT? callback)
    {
        CHttpHelper.SendInformationPoint(3.6f);
        DebugConsole.Log("start_install_game begin");
        var thread = new CMyThread();
        thread.start(thread_intall_game, pkgName);
        yield return thread.check_run_end();
        CHttpHelper.SendInformationPoint(6f);
        // A failed install is reported as a failure (the code was lost before).
        callback?.Invoke(thread.retcode == 0);
        DebugConsole.Log("start_install_game end");
    }

    private int thread_intall_game(object? param)
    {
        var pkgName = (string)param!;
        CHttpHelper.SendInformationPoint(3.7f);
        DebugConsole.Log("running in thread");
        info_updtefile_tag = GlobalLanguage.LAN_Init_Asset;
        CHttpHelper.SendInformationPoint(4f);
        unzip_file(GlobalPath.PATH_DATA, GlobalPath.FILE_CACHE_PATH, true, "assets/" + pkgName);
        var zipPath = GlobalPath.FILE_CACHE_PATH + pkgName;
        DebugConsole.LogError("zipfilePath  = " + zipPath, 2);
        CHttpHelper.SendInformationPoint(5f);
        set_duration_start("intall_game_unzip_base start");
        var r = install_zip(zipPath);
        if (r != 0) CHttpHelper.SendInformationPoint(5.2f, "0", r.ToString(CultureInfo.InvariantCulture));
        else CHttpHelper.SendInformationPoint(5.1f, "0", get_duration_over("intall_game_unzip_base over").ToString(CultureInfo.InvariantCulture));
        return r;
    }

    // ---- the download loop ----

    public static void SetMaxSpeed(int maxSpeed)
    {
        _maxSpeed = maxSpeed;
        downloader?.setMaxSpeed(maxSpeed);
    }

    /// <summary>Stops the loop: the current download ends with -100 and no further try or back-off wait goes on.</summary>
    public static void StopFileUpdate()
    {
        s_stopRequested = true;
        s_stopSignal.Set();
        downloader?.setMaxSpeed(0);
    }

    public static void ResetDownProgress() => downloader?.resetLength();

    /// <summary>The text before the last "/", or "" when there is none.</summary>
    public static string getPKGName(string text)
    {
        var slash = text.LastIndexOf('/');
        return slash < 0 ? "" : text[..slash];
    }

    /// <summary>
    /// Downloads, checks and installs the listed zips in order on a worker thread; the callback gets
    /// whether all went in. A second start while a loop runs is refused: its callback gets false at once.
    /// </summary>
    public void start_update_file(IList<string> zipList, EVENT_ELEMENT? callback)
    {
        if (Interlocked.CompareExchange(ref s_loopRunning, 1, 0) != 0)
        {
            // Refused at once, so whoever waits on the callback is not left waiting.
            DebugConsole.LogWarn("start_update_file: an update is running; refused");
            callback?.Invoke(false);
            return;
        }
        s_stopRequested = false;
        s_stopSignal.Reset();
        CHttpHelper.SendInformationPoint(9f);
        StartRoutine(UpdateFileRoutine([.. zipList], callback));
    }

    private IEnumerator UpdateFileRoutine(List<string> zipList, EVENT_ELEMENT? callback)
    {
        DebugConsole.Log("start_update_file");
        CHttpHelper.SendInformationPoint(9.1f);
        var thread = new CMyThread();
        thread.start(thread_update_file, zipList);
        yield return thread.check_run_end();
        var r = thread.retcode;
        if (r == 0) CHttpHelper.SendInformationPoint(12f);
        else if (r != WebDownloader.RET_STOPPED) CHttpHelper.SendInformationPoint(13f, "0", r.ToString(CultureInfo.InvariantCulture));
        callback?.Invoke(r == 0);
        DebugConsole.Log("start_update_file end");
    }

    /// <summary>The loop on the worker: 0 all installed, -100 stopped, -60 gave up on a zip, -74 a zip without MD5, -5 a zip name reaching outside the cache, or the install's code.</summary>
    public int thread_update_file(object? param)
    {
        try
        {
            return UpdateFiles((IList<string>)param!);
        }
        finally
        {
            // Released by the worker, whose end always runs (a stopped routine never ends).
            Volatile.Write(ref s_loopRunning, 0);
        }
    }

    private int UpdateFiles(IList<string> zipList)
    {
        CHttpHelper.SendInformationPoint(9.2f);
        var baseAddress = GlobalPath.ASSET_UPGRADE_PATH;
        var failures = 0;
        var index = 0;
        var delay = RetryDelayMs;
        while (index < zipList.Count)
        {
            if (s_stopRequested) return WebDownloader.RET_STOPPED;
            var name = zipList[index];
            zip_progress_total = 0;
            progress_single = 0;
            zip_progress_handle = 0;
            getPKGName(name);

            if (!VersionFiles.IsSafeName(name))
            {
                DebugConsole.LogError("Upgrade file name names a path outside the cache, refused: " + name, 2);
                return CGameFile.ERRCODE_UNSAFEPATH;
            }
            var expected = ExpectedMd5Of(name);
            if (string.IsNullOrEmpty(expected))
            {
                // Nothing to check it against: an unchecked zip is never installed.
                DebugConsole.LogError("Upgrade file has no listed md5, refused: " + name, 2);
                return UPDATE_NO_MD5;
            }
            var cacheFolder = GlobalPath.FILE_CACHE_PATH;
            var address = baseAddress + name + ".zip";
            var localFile = cacheFolder + name + ".zip";
            info_updtefile_tag = GlobalLanguage.LAN_Start_Download +
                string.Format(CultureInfo.InvariantCulture, "  [{0}/{1}]  ", index + 1, zipList.Count);
            CGameFile.createDir(cacheFolder, true);

            var r = download_zip(address, cacheFolder);
            if (r == WebDownloader.RET_STOPPED || s_stopRequested) return WebDownloader.RET_STOPPED;
            var mismatch = false;
            if (r == 0)
            {
                var local = Helper.GetMD5HashFromFile(localFile);
                if (!string.Equals(local, expected, StringComparison.OrdinalIgnoreCase))
                {
                    mismatch = true;
                    DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture,
                        "Upgrade file md5 Not Different , Use Backup ULR for Download>> file:{0}  currentFileMD5:{1}  webFileMdD5:{2} ", name, local, expected), 2);
                    CHttpHelper.SendInformationPoint(10.2f, "0", string.Format(CultureInfo.InvariantCulture, "{0} | {1} | {2} | {3}", r, name, local, expected));
                    CGameFile.DelFile(localFile);
                }
            }
            else
            {
                CHttpHelper.SendInformationPoint(10.1f, "0", string.Format(CultureInfo.InvariantCulture, "{0} | {1}", name, r));
                DebugConsole.Log(string.Format(CultureInfo.InvariantCulture, "download zip file[{0}] fail at path:{1}", name, address));
            }

            if (r != 0 || mismatch)
            {
                failures++;
                if (failures >= MaxFailures)
                {
                    DebugConsole.LogError("download zip file[" + name + "] gave up after " + failures.ToString(CultureInfo.InvariantCulture) + " tries", 2);
                    return UPDATE_GAVE_UP;
                }
                if (mismatch || failures >= BackupFromFailure)
                {
                    if (!mismatch)
                    {
                        CGameFile.DelFile(localFile);
                        CGameFile.DelFile(localFile + WebDownloader.PartSuffix);
                        CGameFile.DelFile(localFile + WebDownloader.TagSuffix);
                        DebugConsole.LogError("Delete Fail of download zip at:" + localFile, 2);
                    }
                    baseAddress = BackupAddress(baseAddress, address, mismatch);
                }
                else
                {
                    DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "TryTime({0}) Try to DownLoad file<{1}.zip> at: {2}", failures, name, address), 2);
                }
                // A pause before each try, doubling, so a failing server is not hammered.
                if (s_stopSignal.Wait(delay)) return WebDownloader.RET_STOPPED;
                delay = Math.Min(delay * 2, Math.Max(RetryDelayMs, RetryMaxDelayMs));
                continue;
            }

            CHttpHelper.SendInformationPoint(10f);
            baseAddress = GlobalPath.ASSET_UPGRADE_PATH;
            var c = install_zip(localFile);
            if (c != 0)
            {
                CHttpHelper.SendInformationPoint(11.1f, "0", c.ToString(CultureInfo.InvariantCulture));
                return c;
            }
            failures = 0;
            delay = RetryDelayMs;
            CHttpHelper.SendInformationPoint(11f);
            index++;
        }
        if (zipList.Count == 0) info_updtefile_tag = GlobalLanguage.LAN_Ugrade_Finish;
        zip_progress_total = 2;
        progress_single = 1;
        zip_progress_handle = 1;
        info_updtefile_tag = GlobalLanguage.LAN_Start_Init;
        return 0;
    }

    private static string BackupAddress(string baseAddress, string address, bool mismatch)
    {
        var host = GlobalPath.GetBackupUpgradeURLHostName();
        if (host.Length > 0 && CHttpHelper.GetQuickIPInHost(host, out var ip) && !string.IsNullOrEmpty(ip))
        {
            var backup = GlobalPath.ParseBackupUpgradeURL(ip);
            DebugConsole.LogError((mismatch ? "Get Quick IP Adress In MD5 Test Fial:" + ip : "New webassetPath:" + backup), 2);
            return backup;
        }
        DebugConsole.LogError("Not Backup ULR to Download Asset:" + address, 2);
        return baseAddress;
    }

    /// <summary>One download of a zip into the folder, resuming a partial file: 0, -100 stopped, or the downloader's code.</summary>
    public static int download_zip(string web_path, string savefilepath)
    {
        var web = new WebDownloader();
        web.setMaxSpeed(_maxSpeed);
        downloader = web;
        // A stop that came before this downloader was published still stops it.
        if (s_stopRequested) web.setMaxSpeed(0);
        DebugConsole.Log("DownLoad Asset:" + web_path);
        web.download(web_path, savefilepath.TrimEnd('/'), false, null);
        var code = web.SyncDownLoad(null, true);
        if (code != 0) DebugConsole.LogError(web.GetErrMsg(), 2);
        return code;
    }

    /// <summary>The first pause between tries in milliseconds (setting "UPDATE_RETRY_DELAY_MS" of "app settings", 1000).</summary>
    public static int RetryDelayMs => Math.Max(0, GlobalPath.Settings.getInt("app settings", "UPDATE_RETRY_DELAY_MS", 1000));

    /// <summary>The longest pause between tries (setting "UPDATE_RETRY_MAX_DELAY_MS", 30000).</summary>
    public static int RetryMaxDelayMs => Math.Max(0, GlobalPath.Settings.getInt("app settings", "UPDATE_RETRY_MAX_DELAY_MS", 30000));
}
