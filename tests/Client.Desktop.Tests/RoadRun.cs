using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Servers;
using Tests.Shared;

namespace Client.Desktop.Tests;

/// <summary>
/// The road of a start as a player meets it: the local HTTP and game servers on free loopback ports, the
/// sample game's content built by the packer for those ports (the installed package and the asset
/// server's folder), and the built client run as a child process on a data folder of its own.
/// </summary>
public sealed class RoadRun : IAsyncDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("tavra-road-").FullName;
    public string Package => Path.Combine(Folder, "package.zip");
    public string Www => Path.Combine(Folder, "www");
    public HttpServer Http { get; private set; } = null!;
    public GameServer Game { get; private set; } = null!;
    public ConcurrentQueue<string> HttpLog { get; } = new();

    /// <param name="LogStart">Where this run's part of "msg.log" begins (an earlier start's lines come before).</param>
    public sealed record Result(int ExitCode, string Output, string Data, long LogStart)
    {
        public string MsgLog => File.Exists(Path.Combine(Data, "msg.log"))
            ? System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(Data, "msg.log")).AsSpan((int)LogStart))
            : "";

        public List<string> MsgLines => MsgLog.Split('\n').Select(l => l.Length > 26 ? l[26..] : l).ToList();

        /// <summary>The check points of the log, in order, each as "ID:PLAYER:VALUE".</summary>
        public List<string> CheckPoints => MsgLines.Where(l => l.StartsWith("check point ", StringComparison.Ordinal))
            .Select(l => l["check point ".Length..]).ToList();

        public override string ToString() =>
            "exit " + ExitCode + "; log: " + string.Join(" | ", MsgLines.Where(l => l.StartsWith("LUA", StringComparison.Ordinal) ||
                l.StartsWith("check point", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal)).TakeLast(40));
    }

    public static async Task<RoadRun> StartAsync()
    {
        var run = new RoadRun();
        (run.Game, run.Http) = await SampleRoad.StartServersAsync(run.Www, line => run.HttpLog.Enqueue(line));
        SampleRoad.BuildContent(run.Folder, run.Package, run.Www, run.Game, run.Http, new StringWriter());
        return run;
    }

    /// <summary>Runs the client on <paramref name="data"/> (made when missing) until it ends; the window
    /// runs under the display of the test run.</summary>
    public Result Client(string data, params string[] args)
    {
        using var client = Start(data, args);
        return client.Wait(TimeSpan.FromMinutes(3));
    }

    /// <summary>Starts the client on <paramref name="data"/> and returns at once.</summary>
    public RunningClient Start(string data, params string[] args)
    {
        Directory.CreateDirectory(data);
        var log = new FileInfo(Path.Combine(data, "msg.log"));
        long logStart = log.Exists ? log.Length : 0;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tavra-client.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data);
        start.ArgumentList.Add("--package");
        start.ArgumentList.Add(Package);
        return new RunningClient(start, data, logStart);
    }

    /// <summary>A client process with its output gathered.</summary>
    public sealed class RunningClient : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder text = new();
        private readonly string data;
        private readonly long logStart;

        internal RunningClient(ProcessStartInfo start, string data, long logStart)
        {
            this.data = data;
            this.logStart = logStart;
            process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (text) text.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (text) text.AppendLine(e.Data); };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public bool HasExited => process.HasExited;

        public Result Wait(TimeSpan limit)
        {
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the client did not end within " + limit);
            }
            process.WaitForExit();
            lock (text) return new Result(process.ExitCode, text.ToString(), data, logStart);
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    /// <summary>Requests the HTTP server logged, as "METHOD PATH".</summary>
    public List<string> Requests(string pathStart) =>
        HttpLog.Where(l => l.Contains(" " + pathStart, StringComparison.Ordinal)).ToList();

    public static string ContentFolder() => SampleRoad.ContentFolder();

    /// <summary>The files of a folder with their bytes, by relative path.</summary>
    public static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes)
            : new Dictionary<string, byte[]>();

    public async ValueTask DisposeAsync()
    {
        await Http.DisposeAsync();
        await Game.DisposeAsync();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
