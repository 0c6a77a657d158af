using System.Runtime.CompilerServices;
using Client.Core;
using Revurar;

namespace Client.Update;

/// <summary>Points the package library's few error lines at the game's logger.</summary>
internal static class PackageLibraryLog
{
    // Connected when the client assembly loads: the script loader deciphers through the library
    // before anything of the installation flow has run, and its failures must reach the log.
#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void Connect() => RevurarLog.ErrorSink ??= line => DebugConsole.LogError(line, 2);
#pragma warning restore CA2255
}
