namespace Client.Update;

/// <summary>
/// What the hot update calls of subsystems built after it. Each is settable; until one is set the
/// updater logs its message boxes, loads scenes through the engine and shows no status text.
/// </summary>
public static class UpdateServices
{
    public static IUpdateMessageBox MessageBox { get; set; } = new LoggingMessageBox();
    public static ISceneLoader SceneLoader { get; set; } = new EngineSceneLoader();
    public static IUpdateStatusText? StatusText { get; set; }
    public static IDownloadSliders? DownloadSliders { get; set; }

    /// <summary>Sets every service back to its stand-in.</summary>
    public static void Reset()
    {
        MessageBox = new LoggingMessageBox();
        SceneLoader = new EngineSceneLoader();
        StatusText = null;
        DownloadSliders = null;
    }
}
