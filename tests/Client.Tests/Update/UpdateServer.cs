using System.Collections.Concurrent;
using Servers;

namespace Client.Tests.Update;

/// <summary>The local file server on a free port, serving a temporary folder under /assets/, with its log kept.</summary>
internal sealed class UpdateServer : IAsyncDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("update-root-").FullName;
    public HttpServer Http { get; }
    public ConcurrentQueue<string> Log { get; } = new();

    private UpdateServer()
    {
        Http = new HttpServer(0, Root) { Log = line => Log.Enqueue(line) };
    }

    public static async Task<UpdateServer> StartAsync()
    {
        var server = new UpdateServer();
        await server.Http.StartAsync();
        return server;
    }

    public string AssetUrl => Http.Address + "assets/";

    /// <summary>Whether a log line matches, waiting a little: a request is logged only after its reply has gone out.</summary>
    public bool Logged(Func<string, bool> match)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!Log.Any(match) && DateTime.UtcNow < until) Thread.Sleep(10);
        return Log.Any(match);
    }

    public string Put(string name, byte[] bytes)
    {
        var path = Path.Combine(Root, name);
        File.WriteAllBytes(path, bytes);
        return AssetUrl + name;
    }

    public async ValueTask DisposeAsync()
    {
        await Http.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
