namespace Client.Script;

/// <summary>
/// The services of later subsystems that the script host calls. Each is settable; until one is
/// set, the calls that need it do nothing.
/// </summary>
public static class ScriptServices
{
    public static IMainWork? MainWork { get; set; }
    public static INetworkMonitor? NetworkMonitor { get; set; }
    public static IUpdateService? UpdateService { get; set; }
    public static IUICameraSource? UICamera { get; set; }

    /// <summary>The "ResourceMgr" table of the resource layer (main state).</summary>
    public static ScriptTableRegistration? ResourceMgrTable { get; set; }

    /// <summary>The "VoiceFile" table (network state, or main state with MERGE_THREAD on).</summary>
    public static ScriptTableRegistration? VoiceFileTable { get; set; }

    /// <summary>Sets every service back to none.</summary>
    public static void Reset()
    {
        MainWork = null;
        NetworkMonitor = null;
        UpdateService = null;
        UICamera = null;
        ResourceMgrTable = null;
        VoiceFileTable = null;
    }
}
