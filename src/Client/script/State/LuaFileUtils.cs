using System.Globalization;
using System.Text;
using Client.Core;
using Revurar;
using Tavra;

namespace Client.Script;

/// <summary>
/// The one reader of every script the framework runs: finds a script by name along the
/// "folder/?.lua" search list (data folder before the package), through the file-name map when
/// the plain name is missing, and deciphers it with the user key. A missing start script means a
/// broken installation: it is logged and a reinstall is requested. Any thread may read; the list
/// is changed only while the path table is set up.
/// </summary>
public sealed class LuaFileUtils : IScriptSearchPaths
{
    private static readonly object _instanceLock = new();
    private static LuaFileUtils? instance;

    /// <summary>The binding layer's archive mode; never set.</summary>
    public bool beZip;
    public readonly List<string> searchPaths = new();
    public readonly Dictionary<string, object> zipMap = new(StringComparer.Ordinal);

    public LuaFileUtils()
    {
        lock (_instanceLock) instance = this;
    }

    public static LuaFileUtils Instance
    {
        get
        {
            var current = instance;
            if (current != null) return current;
            lock (_instanceLock) return instance ?? new LuaFileUtils();
        }
    }

    /// <summary>The binding layer's script folder and its own library folder, as the path table gives them.</summary>
    public string ScriptFolder { get; private set; } = "";
    public string LibraryFolder { get; private set; } = "";

    private static IPackageFileChecker FileChecker => CoreServices.FileChecker;

    public void SetScriptFolders(string scriptFolder, string libraryFolder)
    {
        ScriptFolder = scriptFolder;
        LibraryFolder = libraryFolder;
    }

    public void MoveToEnd(string pattern)
    {
        RemoveSearchPath(pattern);
        AddSearchPath(pattern, false);
    }

    public bool AddSearchPath(string path, bool front)
    {
        if (searchPaths.Contains(path)) return false;
        if (front) searchPaths.Insert(0, path);
        else searchPaths.Add(path);
        return true;
    }

    public bool RemoveSearchPath(string path) => searchPaths.Remove(path);

    /// <summary>The full path of a script: "" for an empty name, a rooted name as it stands (with
    /// ".lua"), else the first pattern candidate (or its mapped name) that exists; null when none does.</summary>
    public string? FindFile(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return "";
        if (Path.IsPathRooted(fileName))
            return fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";
        if (fileName.EndsWith(".lua", StringComparison.Ordinal)) fileName = fileName.Substring(0, fileName.Length - 4);

        var checker = FileChecker;
        foreach (var pattern in searchPaths)
        {
            var candidate = pattern.Replace("?", fileName, StringComparison.Ordinal);
            if (checker.CheckFileExists(candidate, false)) return candidate;
            if (!GameConfig.SOURCE_MAP) continue;
            var mapped = CoreServices.ResourceFileMap?.getFileName(candidate);
            if (!string.IsNullOrEmpty(mapped) && mapped != candidate && checker.CheckFileExists(mapped, false)) return mapped;
        }
        return null;
    }

    /// <summary>The loader's entry for <c>require</c>: the deciphered module as UTF-8, or null.
    /// A missing module is neither logged nor reinstalled (the loader reports it).</summary>
    public byte[]? ReadFile(string fileName)
    {
        if (beZip) return null;
        var path = FindFile(fileName);
        if (string.IsNullOrEmpty(path) || !FileChecker.CheckFileExists(path, false)) return null;
        return ReadFileByte(path, false);
    }

    public byte[]? ReadFileByte(string? strName, bool needFind)
    {
        // A name not found is reported as asked, not as the empty result of the search.
        var asked = strName;
        if (needFind) strName = FindFile(strName);
        if (!string.IsNullOrEmpty(strName) && FileChecker.CheckFileExists(strName, false))
        {
            var text = readFyle(CSecure.getUserKey(), strName);
            return text == null ? null : Encoding.UTF8.GetBytes(text);
        }
        var line = string.Format(CultureInfo.InvariantCulture, "require Lua File {0} not exist!!!", string.IsNullOrEmpty(strName) ? asked : strName);
        ReportMissing(line, line);
        return null;
    }

    public string? ReadFileString(string? strName)
    {
        var path = FindFile(strName);
        DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "name2 = {0} path={1}", strName, path), 2);
        if (!string.IsNullOrEmpty(path) && FileChecker.CheckFileExists(path, false))
            return readFyle(CSecure.getUserKey(), path);
        ReportMissing(
            string.Format(CultureInfo.InvariantCulture, "require Lua File {0} name {1} not exist!!!", path, strName),
            string.Format(CultureInfo.InvariantCulture, "require Lua File {0} not exist!!!", path));
        return null;
    }

    /// <summary>One file deciphered with the key (plain text with an empty key), or null with a
    /// logged reason.</summary>
    public string? readFyle(string? strKey, string strPath)
    {
        var basePath = GlobalPath.PATH_BASE_APK;
        bool inPackage = basePath.Length > 0 && strPath.Contains(basePath, StringComparison.Ordinal);
        if (string.IsNullOrEmpty(strKey)) return ReadPlain(strPath, inPackage);

        int code;
        string text;
        if (inPackage)
        {
            var entry = strPath.Replace(basePath, "assets", StringComparison.Ordinal);
            text = ZEDuzovOZI.qn_decrypt_fileEx(strKey, FileChecker.GetThreadCheckFilePtr(), entry, out code);
        }
        else text = ZEDuzovOZI.qn_decrypt_file(strKey, strPath, out code);

        if (code != 0)
        {
            DebugConsole.LogError("decrypt file error : " + code.ToString(CultureInfo.InvariantCulture) + "   |  " + strPath, 2);
            return null;
        }
        if (string.IsNullOrEmpty(text))
        {
            DebugConsole.LogError("decrypt file Empty : " + code.ToString(CultureInfo.InvariantCulture) + "   |  " + strPath, 2);
            return null;
        }
        return text;
    }

    // Without a key scripts are plain text; package entries are read from the package rather
    // than looked for on disk under the package's path.
    private static string? ReadPlain(string path, bool inPackage)
    {
        try
        {
            var bytes = inPackage ? PackageReader.ReadAllBytes(path) : File.ReadAllBytes(path);
            return new UTF8Encoding(false).GetString(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(3) : bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            DebugConsole.LogError("read file error : " + path + " : " + e.Message, 2);
            return null;
        }
    }

    private static void ReportMissing(string errorLine, string fileLine)
    {
        DebugConsole.LogError(errorLine, 2);
        DebugConsole.LogFile(fileLine);
        ScriptServices.UpdateService?.SetReinstall();
    }
}
