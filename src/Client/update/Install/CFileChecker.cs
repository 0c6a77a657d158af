using System.Collections;
using System.Globalization;
using Client.Core;
using Revurar;
using SpinLock = Client.Core.SpinLock;

namespace Client.Update;

/// <summary>
/// The pool of zip handles on the installed package. Mapping the package's directory is slow and a
/// handle serves one thread at a time, so handles are mapped once at start-up (spread over frames)
/// and each thread that asks keeps its own for the rest of the run. On top of the pool it answers
/// whether a path exists (data folder or package) and reads small text files from either place.
/// It can stand as the core services' file checker (`CoreServices.FileChecker`), so that the script
/// loader shares its per-thread handles instead of opening a second set.
/// </summary>
public sealed class CFileChecker : IPackageFileChecker
{
    /// <summary>Directory entries a handle is expected to map; only for the progress display.</summary>
    private const int ExpectedEntriesPerHandle = 6500;
    private const int EntriesPerFrame = 100;

    public Dictionary<int, IntPtr> _dicCheckFilePtr = new();
    public List<IntPtr> _lstFreeFilePtr = new();
    public SpinLock _Lock = new();

    public static CFileChecker getInstance() => CSingleton<CFileChecker>.getInstance(initNew);

    private static void initNew(object instance) => ((CFileChecker)instance).init();

    private void init()
    {
        _Lock = new SpinLock();
        _dicCheckFilePtr = new Dictionary<int, IntPtr>();
        _lstFreeFilePtr = new List<IntPtr>();
    }

    /// <summary>
    /// A routine across frames: fills the free list with <paramref name="count"/> mapped handles,
    /// 100 directory entries a frame, showing the share done. Does nothing when handles are free already.
    /// </summary>
    public IEnumerator InitFreeFilePtr(int count, IProgressSlider? slider, IProgressText? text)
    {
        _Lock.Lock();
        var filled = _lstFreeFilePtr.Count > 0;
        _Lock.unLock();
        if (filled) yield break;

        var expected = (double)count * ExpectedEntriesPerHandle;
        var done = 0;
        for (var i = 0; i < count; i++)
        {
            var handle = ZEDuzovOZI.qn_unzip_init(GlobalPath.PATH_DATA, GlobalPath.FILE_CACHE_PATH, "", 204800, 0);
            var result = handle == IntPtr.Zero ? -1 : 1;
            while (handle != IntPtr.Zero && (result = ZEDuzovOZI.qn_unzip_init_next(handle, EntriesPerFrame)) > 0)
            {
                done += EntriesPerFrame;
                if (slider != null) slider.value = (float)(1 - done / expected);
                if (text != null) text.text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Floor(done / expected * 100));
                yield return null;
            }
            if (result < 0)
            {
                DebugConsole.LogFile("InitFreeFilePtr error " + result.ToString(CultureInfo.InvariantCulture));
                // A handle that failed while mapping is closed rather than leaked.
                ZEDuzovOZI.qn_unzip_cleanup(handle);
                yield break;
            }
            _Lock.Lock();
            _lstFreeFilePtr.Add(handle);
            _Lock.unLock();
        }
    }

    /// <summary>Takes the last free handle; 0 when none is left.</summary>
    public IntPtr GetFreeFilePtr()
    {
        _Lock.Lock();
        try
        {
            if (_lstFreeFilePtr.Count == 0) return IntPtr.Zero;
            var handle = _lstFreeFilePtr[^1];
            _lstFreeFilePtr.RemoveAt(_lstFreeFilePtr.Count - 1);
            return handle;
        }
        finally
        {
            _Lock.unLock();
        }
    }

    /// <summary>The calling thread's handle: a free one on its first call, else one opened at once.</summary>
    public IntPtr GetThreadCheckFilePtr()
    {
        var id = Environment.CurrentManagedThreadId;
        _Lock.Lock();
        var known = _dicCheckFilePtr.TryGetValue(id, out var handle);
        _Lock.unLock();
        if (known) return handle;

        DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "GetThreadCheckFilePtr id = {0}", id), 2);
        handle = GetFreeFilePtr();
        if (handle == IntPtr.Zero)
        {
            DebugConsole.LogError("GetThreadCheckFilePtr no free File IntPtr", 2);
            // Opened outside the lock: mapping a whole directory must not keep other threads spinning.
            handle = ZEDuzovOZI.qn_unzip_init(GlobalPath.PATH_DATA, GlobalPath.FILE_CACHE_PATH, "", 1024, 1);
        }
        // Even a failed (zero) handle is remembered, so the thread does not retry on every call.
        // Only this thread writes its own key, so nobody can have added it meanwhile.
        _Lock.Lock();
        _dicCheckFilePtr[id] = handle;
        _Lock.unLock();
        return handle;
    }

    /// <summary>Whether the entry exists in the package. Without a handle the file is taken to be there.</summary>
    public bool CheckFileInApk(string strFileName)
    {
        var handle = GetThreadCheckFilePtr();
        if (handle == IntPtr.Zero)
        {
            DebugConsole.LogError("CheckFileInApk: this thread has no package handle, " + strFileName + " is taken as present", 2);
            return true;
        }
        return ZEDuzovOZI.qn_unzip_find(handle, strFileName, 1) == 0;
    }

    public bool CheckFileExists(string strFullPath, bool log)
    {
        if (!IsPackagePath(strFullPath)) return File.Exists(strFullPath);
        var entry = EntryPath(strFullPath);
        var exists = CheckFileInApk(entry);
        if (log) DebugConsole.LogFile(string.Format(CultureInfo.InvariantCulture, "strFullPath = {0}  exist = {1} base = {2}", strFullPath, exists, entry));
        return exists;
    }

    /// <summary>The text of a plain file or of a package entry; empty when it is not there or cannot be read.</summary>
    public string LoadFileData(string strFullPath)
    {
        if (!CheckFileExists(strFullPath, true)) return "";
        if (!IsPackagePath(strFullPath))
        {
            try
            {
                return File.ReadAllText(strFullPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugConsole.LogWarn("LoadFileData read error " + strFullPath + " : " + e.Message);
                return "";
            }
        }
        var handle = GetThreadCheckFilePtr();
        if (handle == IntPtr.Zero) return "";
        DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "read apk file path = {0}", strFullPath), 2);
        var text = ZEDuzovOZI.qn_unzip_mem(handle, "", EntryPath(strFullPath));
        DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "read apk file result = {0}", text), 2);
        return text;
    }

    /// <summary>Whether the bundle file of an asset name exists (tag = text before the first "_").</summary>
    public bool CheckFileByName(string? strName)
    {
        if (string.IsNullOrEmpty(strName))
        {
            DebugConsole.LogWarn("CResourceManager.parseName(); param is Invalid");
            return false;
        }
        var underscore = strName.IndexOf('_');
        var tag = underscore >= 0 ? strName[..underscore] : strName;
        return CheckFileExists(GlobalPath.GetAssetPath(strName, tag), false);
    }

    /// <summary>Closes the threads' handles and the free ones; the handle given to the package worker is closed with the update component that holds it.</summary>
    public void Release()
    {
        DebugConsole.LogError("Clear   _dicCheckFilePtr", 2);
        _Lock.Lock();
        try
        {
            foreach (var handle in _dicCheckFilePtr.Values) ZEDuzovOZI.qn_unzip_cleanup(handle);
            _dicCheckFilePtr = new Dictionary<int, IntPtr>();
            // Free handles are closed too: a restart maps new ones, and these would stay open for ever.
            foreach (var handle in _lstFreeFilePtr) ZEDuzovOZI.qn_unzip_cleanup(handle);
            _lstFreeFilePtr.Clear();
        }
        finally
        {
            _Lock.unLock();
        }
    }

    private static bool IsPackagePath(string path) =>
        GlobalPath.PATH_BASE_APK.Length > 0 && path.Contains(GlobalPath.PATH_BASE_APK, StringComparison.Ordinal);

    private static string EntryPath(string path) => path.Replace(GlobalPath.PATH_BASE_APK, "assets", StringComparison.Ordinal);
}
