using System.IO.Compression;
using Client.Core;
using Tavra;

namespace Client.Tests.Core;

/// <summary>
/// A temporary data folder and package for one test, with the logger's static state reset and
/// the engine log captured. Disposing restores the defaults and deletes the folder.
/// </summary>
internal sealed class CoreFixture : IDisposable
{
    public const string SampleUserKey = "Kw3PzRm8Qv5HsL2c";
    public const string SampleConsoleCode = "Qm7rVp2KsW9dHx4NcLe8FbTz3GyJu6Ra";

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "core-test-" + Guid.NewGuid().ToString("N"));
    public string DataFolder => Path.Combine(Root, "data");
    public string PackageFile => Path.Combine(Root, "game.apk");
    private readonly StringWriter _engineOutput = new();
    // The synchronized writer locks on itself, so readers take the same lock.
    private readonly TextWriter _engineWriter;

    public VirtualTimeSource Clock { get; }

    /// <summary>The lines written to the engine log's output.</summary>
    public List<string> EngineLog
    {
        get
        {
            lock (_engineWriter)
                return _engineOutput.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        }
    }

    /// <param name="startTick">The system tick count when the test begins (the time since boot, in ms).</param>
    public CoreFixture(bool withPackage = true, int startTick = 0)
    {
        _engineWriter = TextWriter.Synchronized(_engineOutput);
        Clock = new VirtualTimeSource(startTick: startTick);
        Engine.Reset(Clock);
        Tavra.EngineLog.Output = _engineWriter;
        Directory.CreateDirectory(DataFolder);
        if (withPackage)
            WritePackage(new Dictionary<string, string>
            {
                [CSecure.BuildSettingsEntry] = "[build]\nUSER_KEY=" + SampleUserKey + "\nCONSOLE_CODE=" + SampleConsoleCode + "\n",
            });
        GlobalPath.SetBaseFolders(DataFolder, PackageFile + "!assets", PackageFile);
        GlobalPath.ResetSettings();
        GlobalConfigure.m_dicSettingDatas = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        CSecure.Reload();
        ResetLogger();
    }

    public void WritePackage(Dictionary<string, string> entries)
    {
        File.Delete(PackageFile);
        using var zip = ZipFile.Open(PackageFile, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            using var writer = new StreamWriter(zip.CreateEntry(name).Open());
            writer.Write(text);
        }
    }

    public static void ResetLogger()
    {
        DebugConsole.IsActive = false;
        DebugConsole.IsLogNet = false;
        DebugConsole._logLevel = DebugConsole.LogLevel.ALL;
        DebugConsole._errorLevel = DebugConsole.ErrorLevel.ERROR_NO_TAVRA_ERROR_MSG;
        DebugConsole.boardState = DebugConsole.BoardState.NORMAL;
        DebugConsole.msg_error = "";
        DebugConsole.count_msg_error = 0;
        DebugConsole.dic_ioLog.Clear();
        DebugConsole.ResetScreenState();
        CoreServices.MessageBox = null;
        // A writer left running by an earlier test's start-up would drain the queue into its own file.
        CSingleton<LogService>.getInstance().stop();
        CSingleton<LogService>.getInstance().clear();
        // Engine objects of an earlier test are not destroyed by an engine reset: forget them.
        DebugConsole.ForgetInstance();
        CRoot._root = null;
        CRoot._transform = null;
        CRoot._gameobject = null;
    }

    /// <summary>The lines the logger queued for the file since the last call.</summary>
    public static List<string> TakeFileLines()
    {
        var service = CSingleton<LogService>.getInstance();
        var path = Path.Combine(Path.GetTempPath(), "core-test-lines-" + Guid.NewGuid().ToString("N") + ".log");
        service.init(path, 0x500000);
        service.writeToFile();
        var lines = File.Exists(path)
            ? File.ReadAllLines(path).Select(StripStamp).ToList()
            : new List<string>();
        File.Delete(path);
        return lines;
    }

    // Continuation lines of a message that holds line breaks carry no stamp.
    private static string StripStamp(string line) =>
        line.Length >= 26 && line.AsSpan(23, 3).SequenceEqual(" : ") ? line.Substring(26) : line;

    public void Dispose()
    {
        ResetLogger();
        Engine.Reset();
        CSecure.Reload();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
