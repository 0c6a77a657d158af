using System.Runtime.CompilerServices;
using Client.Core;
using Client.Script;

namespace Client.Audio;

/// <summary>Registers the sound manager with the main work flow, which creates it in its module stage, and
/// gives the script host the "VoiceFile" table.</summary>
public static class AudioModules
{
    public const string SoundsManager = "CSoundsManager";

    public static void Register()
    {
        MainWorkServices.Register(SoundsManager, () => CSoundsManager.getInstance());
        ScriptServices.VoiceFileTable ??= CLuaVoiceFile.Register;
    }

#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
