using Client.Core;

namespace Client.Resources;

/// <summary>How the source counter and the source pool call a script's load callback: a callback that
/// throws is logged, naming who called it, and the load it reports goes on.</summary>
internal static class LoadCallBacks
{
    public static void Call(EVENT_ASSET_LOAD_CALL_BACK? callBack, object? asset, int param1, object? param2, string caller)
    {
        if (callBack == null) return;
        try
        {
            callBack(asset, param1, param2);
        }
        catch (Exception e)
        {
            DebugConsole.LogError(caller + " callback failed: " + e);
        }
    }
}
