using System.Globalization;
using Revurar;

namespace Client.Core;

/// <summary>
/// The default file checker until the installation flow brings its own: one zip handle on the
/// installed package per thread, opened on the thread's first package lookup and kept for the run,
/// so two threads never share a handle.
/// </summary>
public sealed class PackageFileChecker : IPackageFileChecker
{
    private readonly object _lock = new();
    private readonly Dictionary<int, IntPtr> _threadHandles = new();

    public bool CheckFileExists(string strFullPath, bool log)
    {
        bool exists;
        var basePath = GlobalPath.PATH_BASE_APK;
        if (basePath.Length > 0 && strFullPath.Contains(basePath, StringComparison.Ordinal))
            exists = CheckFileInApk(strFullPath.Replace(basePath, "assets", StringComparison.Ordinal));
        else exists = File.Exists(strFullPath);
        if (log)
            DebugConsole.LogFile(string.Format(CultureInfo.InvariantCulture, "strFullPath = {0}  exist = {1} base = {2}", strFullPath, exists, basePath));
        return exists;
    }

    /// <summary>Case-sensitive lookup of a package entry; true when the thread has no handle
    /// (the read that follows then reports the failure).</summary>
    public bool CheckFileInApk(string strFileName)
    {
        var handle = GetThreadCheckFilePtr();
        if (handle == IntPtr.Zero) return true;
        return ZEDuzovOZI.qn_unzip_find(handle, strFileName, 1) == 0;
    }

    public bool CheckFileByName(string? strName)
    {
        if (string.IsNullOrEmpty(strName))
        {
            DebugConsole.LogWarn("CResourceManager.parseName(); param is Invalid");
            return false;
        }
        int underscore = strName.IndexOf('_');
        var tag = underscore >= 0 ? strName.Substring(0, underscore) : strName;
        return CheckFileExists(GlobalPath.GetAssetPath(strName, tag), false);
    }

    public IntPtr GetThreadCheckFilePtr()
    {
        int thread = Environment.CurrentManagedThreadId;
        lock (_lock)
        {
            if (_threadHandles.TryGetValue(thread, out var handle)) return handle;
        }
        DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "GetThreadCheckFilePtr id = {0}", thread), 2);
        var opened = ZEDuzovOZI.qn_unzip_init(GlobalPath.PATH_DATA, GlobalPath.FILE_CACHE_PATH, "", 1024, 1);
        if (opened == IntPtr.Zero) return IntPtr.Zero; // tried again on the next lookup
        lock (_lock) _threadHandles[thread] = opened;
        return opened;
    }

    /// <summary>Closes every thread's handle.</summary>
    public void Release()
    {
        DebugConsole.LogError("Clear   _dicCheckFilePtr", 2);
        lock (_lock)
        {
            foreach (var handle in _threadHandles.Values) ZEDuzovOZI.qn_unzip_cleanup(handle);
            _threadHandles.Clear();
        }
    }
}
