using Client.Core;
using Tavra;

namespace Core.Bench;

/// <summary>The logger benchmarks' common start: a fresh temp folder, console logging at level ALL, engine output to a null sink.</summary>
internal static class LogBenchSetup
{
    public static string Prepare(string folderPrefix, out LogService service)
    {
        string folder = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        EngineLog.Output = TextWriter.Null;
        DebugConsole.setActive(true);
        DebugConsole._logLevel = DebugConsole.LogLevel.ALL;
        DebugConsole.IsLogNet = false;
        service = CSingleton<LogService>.getInstance();
        return folder;
    }

    public static StreamWriter DirectWriter(string folder) =>
        new(Path.Combine(folder, "direct.log"), append: false) { AutoFlush = false };
}
