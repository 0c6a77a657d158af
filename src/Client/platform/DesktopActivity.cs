using Client.Core;
using Tavra;

namespace Client.Platform;

/// <summary>
/// The desktop's stand-in for the phone's activity. It answers the methods the client calls:
/// "onGetSystemInfo" (nothing to report on the desktop), "MappingSettingsByOrv" (settings text and one
/// more text; not used here), "onSDKQuit" (quits the client), "sendCheckPointByOrv" (records the check
/// point in the log) and "onOpenLink" (opens the address through the client's link opener, which refuses
/// local files and texts without a scheme).
/// </summary>
public sealed class DesktopActivity(Action? quit = null) : IPlatformActivity
{
    private static readonly Dictionary<string, int> Methods = new(StringComparer.Ordinal)
    {
        ["onGetSystemInfo"] = 0,
        ["MappingSettingsByOrv"] = 2,
        ["onSDKQuit"] = 1,
        ["sendCheckPointByOrv"] = 1,
        ["onOpenLink"] = 1,
    };

    private readonly Action _quit = quit ?? Application.Quit;

    public bool HasMethod(string name, int argumentCount) =>
        Methods.TryGetValue(name, out int count) && count == argumentCount;

    public void Call(string name, IReadOnlyList<string> arguments)
    {
        if (!HasMethod(name, arguments.Count)) throw new MissingMethodException("method not found");
        switch (name)
        {
            case "onSDKQuit":
                _quit();
                break;
            case "sendCheckPointByOrv":
                DebugConsole.LogFile("check point " + arguments[0]);
                DebugConsole.WriteEngineLog("check point " + arguments[0]);
                break;
            case "onOpenLink":
                // Checked here too, so no opener put in place can be handed a local file.
                ILinkOpener.RequireOpenableAddress(arguments[0]);
                ILinkOpener.Current.Open(arguments[0]);
                break;
        }
    }
}
