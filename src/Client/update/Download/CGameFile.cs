using System.Collections;
using System.Globalization;
using Client.Core;
using Client.Net;
using Revurar;
using Tavra;

namespace Client.Update;

/// <summary>
/// The package worker of the hot update: downloads an update zip into a folder, unzips it there and
/// installs its patch list into a destination folder, each step as a routine across frames or on a
/// one-shot worker thread, reporting through <see cref="HANDLE_PROGRESS"/> (progress in
/// ten-thousandths; code 1 in progress, 0 done, negative failed). Also the small file utilities the
/// start-up and the scripts use.
/// </summary>
public sealed class CGameFile
{
    public delegate void HANDLE_PROGRESS(int RetCode, int TotalProgress, int FileProgress, string FileName, string Error);

    public const int ERRCODE_PROCESSING = 1;
    public const int ERRCODE_SUCCESS = 0;
    public const int ERRCODE_INITERROR = -1;
    public const int ERRCODE_NOSUCHFILE = -2;
    /// <summary>A listed file could not be prepared or put in place (patch, move, missing cache file, wrong content).</summary>
    public const int ERRCODE_INSTALLFAIL = -4;
    /// <summary>The patch list names a path outside the destination folder; nothing was written.</summary>
    public const int ERRCODE_UNSAFEPATH = -5;
    /// <summary>A second install, or a second download of this worker, was asked for while one runs.</summary>
    public const int ERRCODE_BUSY = -50;

    /// <summary>The suffix of a new file prepared beside its target until the install puts it in place.</summary>
    public const string StagingSuffix = PackageInstall.StagingSuffix;

    private static readonly string[] SparedByReinstall = ["msg.log", "msg.log.swp"];

    public CWorkThread? _Thread;
    public WebDownloader _Downloader = new();
    public int _unzipBuffSize = 204800;
    public int _HandleCount = 10;
    public IntPtr _apkPtr;

    public static HANDLE_PROGRESS? _unzipUpdateFunc;

    // One install at a time in the process: two into one folder would tear each other's files.
    private static readonly StepLease s_installing = new();
    private readonly StepLease _downloading = new();

    public int HandleCount { get => _HandleCount; set => _HandleCount = value; }

    public WebDownloader Downloader => _Downloader;

    public void SetApkPty(IntPtr intPtr)
    {
        _apkPtr = intPtr;
        sharedApkPtr = intPtr;
    }

    /// <summary>Closes the package handle the start-up gave (each start gives a new one, so a restart's
    /// would otherwise stay open for good).</summary>
    public void ReleaseApkPtr()
    {
        var handle = _apkPtr;
        if (handle == IntPtr.Zero) return;
        _apkPtr = IntPtr.Zero;
        if (sharedApkPtr == handle) sharedApkPtr = IntPtr.Zero;
        ZEDuzovOZI.qn_unzip_cleanup(handle);
    }

    public void SetMaxSpeed(int maxSpeed) => _Downloader.setMaxSpeed(maxSpeed);

    public float GetDownLoadSpeed() => _Downloader?.Speed ?? 0;

    public static string getUnzipKey(int keyType) => keyType switch
    {
        2 => CSecure.getAssetsKey(),
        1 => CSecure.getBaseKey(),
        _ => "",
    };

    public static void unzipProgress(int p1, int p2, string filename) =>
        _unzipUpdateFunc?.Invoke(ERRCODE_PROCESSING, p1, p2, filename, "");

    // ---- patch list ----

    public static HANDLE_TYPE stringToEnum(string str) => PatchList.stringToEnum(str);

    /// <summary>Reads a patch list: 0 with its two maps, 1 when it is missing, unreadable or empty.</summary>
    public static int createUpdateDict(string PactchFileName, out OrderedDictionary<string, HANDLE_TYPE> UpdateFiles,
        out OrderedDictionary<string, HANDLE_TYPE> UpdateFolders)
    {
        UpdateFiles = new OrderedDictionary<string, HANDLE_TYPE>(StringComparer.Ordinal);
        UpdateFolders = new OrderedDictionary<string, HANDLE_TYPE>(StringComparer.Ordinal);
        var text = ReadPatchListText(PactchFileName, "createUpdateDict");
        if (text == null) return 1;
        PatchList.Parse(text, out UpdateFiles, out UpdateFolders);
        return 0;
    }

    /// <summary>The text of a patch list; null, with a warning naming <paramref name="reader"/>, when it is
    /// missing or unreadable (unreadable counts as missing, so an install fails cleanly), or empty.</summary>
    internal static string? ReadPatchListText(string path, string reader)
    {
        if (!File.Exists(path))
        {
            DebugConsole.LogWarn(string.Format(CultureInfo.InvariantCulture, "unzip :zip file [{0}] not exist! ", path));
            return null;
        }
        try
        {
            var text = File.ReadAllText(path);
            return text.Length == 0 ? null : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogWarn(string.Format(CultureInfo.InvariantCulture, "{0}| read patchfile error{1}", reader, e.Message));
            return null;
        }
    }

    public static bool isLuaFile(string filePath) => UpdateContent.IsLuaFile(filePath);

    // ---- install ----

    /// <summary>Installs the unzipped package <paramref name="PackPath"/> into <paramref name="DestPath"/>, across frames.</summary>
    public IEnumerator installPackage(string PackPath, string DestPath, HANDLE_PROGRESS? ProgressFunc)
    {
        if (!s_installing.TryTake(frames: true))
        {
            ProgressFunc?.Invoke(ERRCODE_BUSY, 0, 0, "", "an install is running");
            yield break;
        }
        var run = new PackageInstall(PackPath, DestPath, ProgressFunc, _HandleCount).Run();
        // No finally: a stopped routine never runs one. Its lease lapses when it stops beating.
        bool more;
        try
        {
            more = run.MoveNext();
        }
        catch
        {
            s_installing.Release();
            throw;
        }
        while (more)
        {
            yield return run.Current;
            s_installing.Beat();
            try
            {
                more = run.MoveNext();
            }
            catch
            {
                s_installing.Release();
                throw;
            }
            s_installing.Beat();
        }
        s_installing.Release();
    }

    /// <summary>The same install on a new worker thread; the receiver is called there.</summary>
    public void installPackageThread(Component? Behaviour, string PackPath, string DestPath, HANDLE_PROGRESS? ProgressFunc)
    {
        if (!s_installing.TryTake(frames: false))
        {
            ProgressFunc?.Invoke(ERRCODE_BUSY, 0, 0, "", "an install is running");
            return;
        }
        var info = new ThreadInfo { PackPath = PackPath, DestFolder = DestPath, ProgressFunc = ProgressFunc, ZipFilePath = "", DownLoadUrl = "" };
        _Thread = new CWorkThread();
        if (!_Thread.start(installPackageFile, info)) s_installing.Release();
    }

    private int installPackageFile(object? param)
    {
        try
        {
            var info = (ThreadInfo)param!;
            var install = new PackageInstall(info.PackPath, info.DestFolder, info.ProgressFunc, _HandleCount);
            var run = install.Run();
            while (run.MoveNext())
            {
            }
            return install.Result;
        }
        finally
        {
            s_installing.Release();
        }
    }

    // ---- file operations ----

    /// <summary>
    /// Patches an installed file in place with its cache file: 0 done, 1 when the cache file is
    /// missing, <see cref="ERRCODE_INSTALLFAIL"/> when the patch fails (logged; the file stays as it was).
    /// </summary>
    public static int handle_file_modify(string cacheFilePath, string targetFilePath)
    {
        if (!File.Exists(cacheFilePath))
        {
            DebugConsole.LogWarn(string.Format(CultureInfo.InvariantCulture, "file modify :cache file [{0}] not exist! ", cacheFilePath));
            return 1;
        }
        return ApplyPatch(cacheFilePath, targetFilePath, targetFilePath, IsInstalledLuaFile(targetFilePath), "handle_file_modify->patch_file : ");
    }

    /// <summary>
    /// Adds a file from its cache file (a script is patched from nothing, so it is enciphered as it is
    /// written; any other file is moved): 0 done, 1 when the cache file is missing, a negative code on failure.
    /// </summary>
    public static int handle_file_add(string cacheFilePath, string filePath)
    {
        if (!File.Exists(cacheFilePath))
        {
            DebugConsole.LogWarn(string.Format(CultureInfo.InvariantCulture, "file add :cache file [{0}] not exist! ", cacheFilePath));
            return 1;
        }
        try
        {
            if (File.Exists(filePath)) File.Delete(filePath);
            if (!IsInstalledLuaFile(filePath))
            {
                File.Move(cacheFilePath, filePath);
                return 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogError("handle_file_add : " + filePath + " " + e.Message, 2);
            return ERRCODE_INSTALLFAIL;
        }
        var encrypted = CSecure.getUserKey().Length > 0;
        return ApplyPatch(cacheFilePath, filePath, filePath, true, encrypted ? "handle_file_add->patch_encfile : " : "handle_file_add->patch_file : ");
    }

    /// <summary>
    /// The script test of an absolute path: on the path below the data folder (or on the file name
    /// elsewhere), so that the folders above never make a file a script.
    /// </summary>
    private static bool IsInstalledLuaFile(string absolutePath)
    {
        var root = GlobalPath.FILE_PATH.TrimEnd('/') + "/";
        var relative = root.Length > 1 && absolutePath.StartsWith(root, StringComparison.Ordinal)
            ? absolutePath[root.Length..]
            : Path.GetFileName(absolutePath);
        return isLuaFile(relative);
    }

    /// <summary>
    /// Writes <paramref name="to"/> as <paramref name="from"/> patched by the cache file (a missing
    /// <paramref name="from"/> is an empty one); scripts are enciphered with the user key when it is set.
    /// </summary>
    internal static int ApplyPatch(string cacheFilePath, string from, string to, bool isLua, string failureText)
    {
        var userKey = CSecure.getUserKey();
        var code = isLua && userKey.Length > 0
            ? ZEDuzovOZI.patch_encfile(from, to, cacheFilePath, userKey)
            : ZEDuzovOZI.patch_file(from, to, cacheFilePath);
        if (code == 0) return 0;
        DebugConsole.LogError(failureText + cacheFilePath + ZEDuzovOZI.geterror_msg_wrap(), 2);
        return ERRCODE_INSTALLFAIL;
    }

    /// <summary>Deletes an installed file: 0 done, 1 when it was missing (a warning), -1 when it cannot be deleted.</summary>
    public static int handle_file_delete(string filePath)
    {
        if (!File.Exists(filePath))
        {
            DebugConsole.LogWarn(string.Format(CultureInfo.InvariantCulture, "file delete :file [{0}] not exist! ", filePath));
            return 1;
        }
        try
        {
            File.Delete(filePath);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogError("file delete : " + filePath + " " + e.Message, 2);
            return -1;
        }
    }

    /// <summary>
    /// Prepares a target: nothing when it exists; else its folder is made and, for a modify with the
    /// resource map on, the unpatched file is copied out of the installed package.
    /// </summary>
    public static void checkCopyApkFile(string targetFilePath, string apkFilePath, string fileNamePath, bool isThread, HANDLE_TYPE handleType)
    {
        if (File.Exists(targetFilePath)) return;
        var target = targetFilePath.Replace('#', '/');
        var folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (handleType != HANDLE_TYPE.MODIFY || !GameConfig.SOURCE_MAP) return;

        var packaged = apkFilePath.Replace(GlobalPath.PATH_STREAMINGASSETS, GlobalPath.PATH_BASE_APK, StringComparison.Ordinal);
        var stored = CoreServices.ResourceFileMap?.getFileName(packaged) ?? "";
        var fileFolder = fileNamePath.Contains('/') ? fileNamePath[..fileNamePath.LastIndexOf('/')] : "";
        var entry = stored.Replace(GlobalPath.PATH_BASE_APK, "assets", StringComparison.Ordinal);
        DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "realPath = {0}", stored), 2);
        DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "dest pac = {0} = {1}", GlobalPath.FILE_PATH + "/" + fileFolder + "/", entry), 2);
        DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "source path = {0} tar = {1}", entry, target), 2);
        if (stored.Length == 0) return;

        var failed = false;
        var worker = new CGameFile();
        worker.unzipFile(GlobalPath.PATH_DATA, GlobalPath.FILE_CACHE_PATH, 0, (code, _, _, _, _) => failed |= code < 0, entry, sharedApkPtr);
        var extracted = GlobalPath.FILE_CACHE_PATH + Path.GetFileName(stored);
        if (failed || !File.Exists(extracted)) throw new IOException("cannot copy " + entry + " out of the installed package");
        File.Move(extracted, target, overwrite: true);
    }

    /// <summary>The package handle the start-up gave the last worker (SetApkPty), for the copies out of the package.</summary>
    private static IntPtr sharedApkPtr;

    // ---- download ----

    private bool PrepareDownload(string Url, ref string DestFolder, HANDLE_PROGRESS? ProgressFunc, bool showLog, string? expectedMd5 = null)
    {
        if (!_downloading.TryTake(frames: !showLog))
        {
            ProgressFunc?.Invoke(ERRCODE_BUSY, 0, 0, Url, "a download is running");
            return false;
        }
        if (DestFolder.EndsWith('/')) DestFolder = DestFolder[..^1];
        try
        {
            Directory.CreateDirectory(DestFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugConsole.LogWarn(string.Format(CultureInfo.InvariantCulture, "downloadPackage| path{0}  error = {1}", DestFolder, e.Message));
        }
        _Downloader ??= new WebDownloader();
        _Downloader.ExpectedMd5 = expectedMd5;
        _Downloader.download(Url, DestFolder, showLog, ProgressFunc == null ? null : p => ProgressFunc(ERRCODE_PROCESSING, 0, p, Url, ""));
        return true;
    }

    /// <summary>
    /// Downloads <paramref name="Url"/> into the folder across frames. The transfer runs nested in
    /// this routine (so it stops with it, whichever component runs it); <paramref name="Behaviour"/> is not needed.
    /// </summary>
    public IEnumerator downloadPackage(Component? Behaviour, string Url, string DestFolder, HANDLE_PROGRESS? ProgressFunc) =>
        downloadPackage(Url, DestFolder, ProgressFunc, null);

    /// <summary>The frame download whose file is kept only with this MD5 (the version list's).</summary>
    internal IEnumerator downloadPackage(string Url, string DestFolder, HANDLE_PROGRESS? ProgressFunc, string? expectedMd5)
    {
        if (!PrepareDownload(Url, ref DestFolder, ProgressFunc, false, expectedMd5)) yield break;
        var run = _Downloader.BeginDownLoad(true);
        // No finally: a stopped routine never runs one. Its lease lapses when it stops beating.
        bool more;
        try
        {
            more = run.MoveNext();
        }
        catch
        {
            _downloading.Release();
            throw;
        }
        while (more)
        {
            yield return run.Current;
            _downloading.Beat();
            try
            {
                more = run.MoveNext();
            }
            catch
            {
                _downloading.Release();
                throw;
            }
            _downloading.Beat();
        }
        _downloading.Release();
        ProgressFunc?.Invoke(_Downloader.GetRetCode(), 10000, 10000, Url, _Downloader.GetErrMsg());
    }

    /// <summary>The same download on a worker; the last report carries the file's MD5 in the name field.</summary>
    public void downloadPackageThread(Component? Behaviour, string Url, string DestFolder, HANDLE_PROGRESS? ProgressFunc)
    {
        if (!PrepareDownload(Url, ref DestFolder, ProgressFunc, true)) return;
        var info = new ThreadInfo { DownLoadUrl = Url, DestFolder = DestFolder, ProgressFunc = ProgressFunc, ZipFilePath = "", PackPath = "" };
        _Thread = new CWorkThread();
        if (!_Thread.start(downloadPackageFile, info)) _downloading.Release();
    }

    private int downloadPackageFile(object? param)
    {
        var info = (ThreadInfo)param!;
        int code;
        try
        {
            code = _Downloader.SyncDownLoad(null, true);
        }
        finally
        {
            _downloading.Release();
        }
        var path = info.DestFolder + "/" + _Downloader.GetFileName();
        var md5 = File.Exists(path) ? Helper.GetMD5HashFromFile(path) : "";
        info.ProgressFunc?.Invoke(code, 10000, 10000, md5, "");
        return code;
    }

    // ---- unzip ----

    /// <summary>Unzips the zip (or only the entry <paramref name="FileName"/>) into the folder, across frames.</summary>
    public IEnumerator unzipPackage(string ZipFilePath, string DestFolder, HANDLE_PROGRESS? ProgressFunc, string? FileName, int keyType)
    {
        CreateFolder(DestFolder, "unzipPackage| path{0} error = {1}");
        _unzipUpdateFunc = ProgressFunc;
        var run = Unzip(ZipFilePath, DestFolder, keyType, ProgressFunc, FileName, _apkPtr, frames: true);
        while (run.MoveNext()) yield return run.Current;
    }

    public void unzipPackageThread(Component? Behaviour, string ZipFilePath, string DestFolder, HANDLE_PROGRESS? ProgressFunc, string? FileName, int keyType)
    {
        CreateFolder(DestFolder, "unzipPackage| path{0} error = {1}");
        _unzipUpdateFunc = ProgressFunc;
        var info = new ThreadInfo { ZipFilePath = ZipFilePath, DestFolder = DestFolder, ProgressFunc = ProgressFunc, FileName = FileName, keyType = keyType, DownLoadUrl = "", PackPath = "" };
        _Thread = new CWorkThread();
        _Thread.start(unzipPackageFile, info);
    }

    private int unzipPackageFile(object? param)
    {
        var info = (ThreadInfo)param!;
        return unzipFile(info.ZipFilePath, info.DestFolder, info.keyType, info.ProgressFunc, info.FileName);
    }

    /// <summary>The unzip on the calling thread; always 0, results go to <paramref name="updateFunc"/>.</summary>
    public int unzipFile(string zipFilePath, string destFolder, int keyType, HANDLE_PROGRESS? updateFunc, string? fileName) =>
        unzipFile(zipFilePath, destFolder, keyType, updateFunc, fileName, _apkPtr);

    private int unzipFile(string zipFilePath, string destFolder, int keyType, HANDLE_PROGRESS? updateFunc, string? fileName, IntPtr apkPtr)
    {
        var run = Unzip(zipFilePath, destFolder, keyType, updateFunc, fileName, apkPtr, frames: false);
        while (run.MoveNext())
        {
        }
        return 0;
    }

    private IEnumerator Unzip(string zipPath, string destFolder, int keyType, HANDLE_PROGRESS? report, string? fileName, IntPtr apkPtr, bool frames)
    {
        var owned = !(zipPath == GlobalPath.PATH_DATA && apkPtr != IntPtr.Zero);
        var handle = owned ? ZEDuzovOZI.qn_unzip_init(zipPath, destFolder, getUnzipKey(keyType), _unzipBuffSize, 0) : apkPtr;
        if (handle == IntPtr.Zero)
        {
            report?.Invoke(ERRCODE_INITERROR, 0, 0, fileName ?? "", "");
            yield break;
        }
        var result = 0;
        try
        {
            if (fileName != null && ZEDuzovOZI.qn_unzip_find(handle, fileName, 1) != 0)
            {
                DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "unzipFile name = {0}", fileName), 2);
                report?.Invoke(ERRCODE_NOSUCHFILE, 0, 0, fileName, "");
                yield break;
            }
            var inFrame = 0;
            ZEDuzovOZI.EVENT_PROGRESS_FUNC receiver = frames ? unzipProgress : (p1, p2, name) => report?.Invoke(ERRCODE_PROCESSING, p1, p2, name, "");
            while ((result = ZEDuzovOZI.qn_unzip_next_wrap(handle, receiver)) > 0)
            {
                if (frames && ++inFrame >= _HandleCount + 2)
                {
                    inFrame = 0;
                    yield return null;
                }
            }
        }
        finally
        {
            if (owned)
            {
                ZEDuzovOZI.qn_unzip_cleanup(handle);
                if (fileName != null) DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "unzipFile name = {0}", fileName), 2);
            }
        }
        if (result < 0)
        {
            // Logged on both paths: the frame path is the start-up updater's, whose refusals need a cause too.
            DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "unzipPackageFile error = {0} code = {1}", ZEDuzovOZI.qn_unzip_get_errmsg_wrap(), result), 2);
            report?.Invoke(ERRCODE_NOSUCHFILE, 0, 0, fileName ?? "", "");
        }
        else
        {
            report?.Invoke(ERRCODE_SUCCESS, 10000, 10000, fileName ?? "", "");
        }
    }

    // ---- quick address ----

    /// <summary>On a worker: the fastest address of the host, reported as (0, 10000, 10000, address, "").</summary>
    public void getQuickAdressThread(string strPath, HANDLE_PROGRESS? ProgressFunc)
    {
        var info = new ThreadInfo { ZipFilePath = strPath, ProgressFunc = ProgressFunc, DestFolder = "", DownLoadUrl = "", PackPath = "" };
        _Thread = new CWorkThread();
        _Thread.start(getQuickAdress, info);
    }

    public int getQuickAdress(object? e)
    {
        var info = (ThreadInfo)e!;
        CHttpHelper.GetQuickIPInHost(info.ZipFilePath, out var address);
        info.ProgressFunc?.Invoke(ERRCODE_SUCCESS, 10000, 10000, address ?? "", "");
        return 0;
    }

    // ---- file utilities ----

    /// <summary>True when the folder exists or was made; without <paramref name="Recursive"/> a missing parent gives false.</summary>
    public static bool createDir(string DirName, bool Recursive)
    {
        try
        {
            if (Directory.Exists(DirName)) return true;
            var parent = Path.GetDirectoryName(DirName.TrimEnd('/'));
            if (!Recursive && !string.IsNullOrEmpty(parent) && !Directory.Exists(parent)) return false;
            Directory.CreateDirectory(DirName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugConsole.LogWarn("createDir " + DirName + " error = " + e.Message);
            return false;
        }
    }

    private static void CreateFolder(string folder, string warning)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugConsole.LogWarn(string.Format(CultureInfo.InvariantCulture, warning, folder, e.Message));
        }
    }

    public static void DelFile(string strPath)
    {
        try
        {
            if (File.Exists(strPath)) File.Delete(strPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogWarn("DelFile " + strPath + " error = " + e.Message);
        }
    }

    public static void WriteFileData(string strPath, string data)
    {
        try
        {
            File.WriteAllText(strPath, data + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugConsole.LogWarn("WriteFileData " + strPath + " error = " + e.Message);
        }
    }

    public static string GetFileData(string strPath) => CFileChecker.getInstance().LoadFileData(strPath);

    public static bool CheckFileExists(string strPath) => CFileChecker.getInstance().CheckFileExists(strPath, false);

    public static bool CheckFileInApk(string strPath) => CFileChecker.getInstance().CheckFileInApk(strPath);

    /// <summary>Deletes every file and sub-folder inside the folder; the folder stays.</summary>
    public static void DeletePathFolder(string strPath) => DeletePathFolder(strPath, false);

    public static void DeletePathFolder(string strPath, bool delOwner)
    {
        if (!Directory.Exists(strPath)) return;
        DvFileUtil.DeleteTree(strPath);
        if (!delOwner) return;
        try
        {
            Directory.Delete(strPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogWarn("DeletePathFolder " + strPath + " error = " + e.Message);
        }
    }

    /// <summary>Empties the data folder for a reinstall, sparing the open log and its swap file.</summary>
    internal static void ClearForReinstall(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder))
        {
            if (SparedByReinstall.Contains(Path.GetFileName(file))) continue;
            DelFile(file);
        }
        foreach (var sub in Directory.GetDirectories(folder)) DelFolderPath(sub);
    }

    /// <summary>Deletes every file in the folder's tree; all folders stay.</summary>
    public static void DelFolder(DirectoryInfo di)
    {
        if (!di.Exists) return;
        foreach (var file in di.EnumerateFiles("*", SearchOption.AllDirectories))
        {
            try
            {
                file.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugConsole.LogWarn("DelFolder " + file.FullName + " error = " + e.Message);
            }
        }
    }

    /// <summary>Removes the folder with everything in it; nothing when it does not exist.</summary>
    public static void DelFolderPath(string strPath)
    {
        if (!Directory.Exists(strPath)) return;
        DvFileUtil.DeleteTree(strPath);
        try
        {
            Directory.Delete(strPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugConsole.LogWarn("DelFolderPath " + strPath + " error = " + e.Message);
        }
    }
}
