using Client.Core;
using Client.Script;
using Client.Tests.Core;

namespace Client.Tests.Script;

/// <summary>
/// What the main work flow sets up before the states run: a package built by the packer from the
/// sample game's scripts (enciphered with the user key), the script search lists, the log writer
/// and the console on, and the message bus installed.
/// </summary>
internal sealed class ScriptHostFixture : IDisposable
{
    public CoreFixture Core { get; } = new(withPackage: false);
    public string LogFile => Path.Combine(Core.DataFolder, "msg.log");
    private readonly LogService _log = CSingleton<LogService>.getInstance();

    public ScriptHostFixture(IDictionary<string, string>? extraScripts = null)
    {
        var folder = Path.Combine(Core.Root, "package");
        var plain = Path.Combine(Core.Root, "plain");
        Directory.CreateDirectory(plain);
        foreach (var script in Directory.GetFiles(Path.Combine(RepositoryRoot(), "content", "scripts"), "*.lua"))
            File.Copy(script, Path.Combine(plain, Path.GetFileName(script)));
        foreach (var (name, text) in extraScripts ?? new Dictionary<string, string>())
            File.WriteAllText(Path.Combine(plain, name), text);
        Packer.Encipherer.Encipher(plain, Path.Combine(folder, "StartScript"), CoreFixture.SampleUserKey);
        File.WriteAllText(Path.Combine(folder, "build_settings.ini"),
            "[build]\nUSER_KEY=" + CoreFixture.SampleUserKey + "\nCONSOLE_CODE=" + CoreFixture.SampleConsoleCode + "\n");
        Packer.PackageBuilder.Build(folder, Core.PackageFile);
        CSecure.Reload();

        var files = new LuaFileUtils();
        CoreServices.ScriptSearchPaths = files;
        CoreServices.FileChecker = new PackageFileChecker();
        GlobalPath.InitLuaSearchPath();

        _log.init(LogFile, 0x500000);
        DebugConsole.IsActive = true;

        var bus = CMessageTranslator.getInstance();
        bus.createLuaMsgDispatcher(CLuaMessageDispatch.getInstance());
    }

    /// <summary>The log file's messages (the time stamps cut off).</summary>
    public List<string> LogLines()
    {
        _log.writeToFile();
        return File.Exists(LogFile)
            ? File.ReadAllLines(LogFile).Select(l => l.Substring(l.IndexOf(" : ", StringComparison.Ordinal) + 3)).ToList()
            : new List<string>();
    }

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "content", "scripts"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("content/scripts not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        CLuaMessageDispatch.getInstance().release();
        CMessageTranslator.release();
        ScriptServices.Reset();
        CoreServices.ScriptSearchPaths = new ScriptSearchPathList();
        (CoreServices.FileChecker as PackageFileChecker)?.Release();
        CoreServices.FileChecker = new PackageFileChecker();
        GlobalConfigure.MERGE_THREAD = false;
        Core.Dispose();
    }
}

/// <summary>A main work object stand-in: the message count and the main holder.</summary>
internal sealed class TestMainWork : IMainWork
{
    public int msgCount { get; set; } = 25;
    public IBaseLua? MainLua { get; set; }
    public void backToStartView() { }
}
