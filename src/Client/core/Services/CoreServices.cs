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

    /// <summary>Saves the census of used bundles under a file name (empty: the default); the
    /// console's save button calls it. Set by the resource layer.</summary>
    public static Action<string>? CensusSaver { get; set; }
    public static IPackageFileChecker FileChecker { get; set; } = new PackageFileChecker();
}
