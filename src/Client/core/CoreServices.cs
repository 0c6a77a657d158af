namespace Client.Core;

/// <summary>
/// The services that core code calls and later subsystems provide. Each is settable; until
/// one is set, the calls do nothing (the script search list keeps its patterns in memory).
/// </summary>
public static class CoreServices
{
    public static IMessageBoxService? MessageBox { get; set; }
    public static IScriptSearchPaths ScriptSearchPaths { get; set; } = new ScriptSearchPathList();
    public static IEffectListSource? EffectList { get; set; }
    public static IResourceFileMap? ResourceFileMap { get; set; }
    public static IResourceWatchSource? ResourceWatch { get; set; }
    public static IConsoleGestureWatcher? ConsoleGestureWatcher { get; set; }
    public static IPackageFileChecker FileChecker { get; set; } = new PackageFileChecker();
}
