/*
 * Accepts connections in one background loop, started by the constructor, and gives each to its
 * own task, which parses the request, records it in Requests and then calls the handler. The stop
 * token reaches the accept, the reads and the handler, so Dispose can end a stalled exchange.
 * Connection tasks add to Requests under a lock on the list itself; a test that reads it while a
 * request may still arrive has to take the same lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tavra.Tests.Web;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 (a free port) for the request tests. Each connection carries one
/// request; the handler writes the whole reply itself, so tests can stall, cut or trickle it.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, NetworkStream, CancellationToken, Task> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;

    public LoopbackHttpServer(Func<Request, NetworkStream, CancellationToken, Task> handler)
    {
        this.handler = handler;
        // The listener has to be started first: accepting needs it, and port 0 turns into a real
        // port number only once it is bound.
        listener.Start();
        accepting = AcceptAsync();
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>Requests in the order they arrived.</summary>
    public List<Request> Requests { get; } = [];

    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

    public static async Task Reply(NetworkStream stream, int status, string reason, byte[] body, string contentType = "application/octet-stream")
    {
        // The length counts the bytes of the body, not characters, and the announced close is
        // carried out when ServeAsync disposes the client.
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (SocketException)
            {
                // Stopping the listener may end a pending accept with a socket error instead of a
                // cancellation; either way the loop just ends.
                return;
            }
            // Not awaited, so a handler that stalls does not hold up the next connection.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                // Recorded before the handler runs, so a test can see a request that never gets a
                // reply.
                lock (Requests)
                    Requests.Add(request);
                await handler(request, stream, stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
            {
                // The client went away (time-out and cancel tests do that on purpose).
            }
        }
    }

    private async Task<Request> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time up to the blank line, so that no byte of the body is swallowed
        // with the head.
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
                throw new IOException("connection closed inside the request head");
            head.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            // Splits at the first colon only, so a value such as host:port stays whole; a repeated
            // header keeps its last value.
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length the body is empty and the read below returns at once.
        var body = new byte[headers.TryGetValue("Content-Length", out string? length) ? int.Parse(length, System.Globalization.CultureInfo.InvariantCulture) : 0];
        await stream.ReadExactlyAsync(body, stop.Token);
        return new Request(start[0], start[1], headers, body);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            // The accept loop gets up to five seconds to end before the token source it uses is
            // disposed.
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }
}
