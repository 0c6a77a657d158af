/*
 * Answers HTTP requests on a loopback socket so that tests can look at what a client really sent
 * and when. The constructor starts listening and launches AcceptLoop, which gives each connection
 * its own Serve task; Serve then handles requests on that connection one after another. Those
 * tasks and the test's thread share the request list, which is read and written only under its own
 * lock. Status, body and delays are read anew for each request, so a test can change them between
 * calls.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Client.Tests.Net;

/// <summary>
/// A bare HTTP/1.1 server on 127.0.0.1 that records each request exactly as it came over the wire
/// (request line, headers, body, arrival and reply times) and answers with a set status and body.
/// </summary>
internal sealed class RecordingHttpServer : IDisposable
{
    /// <summary>
    /// Both times are offsets on the server's own clock. Answered equals Arrived until the whole
    /// reply has been written.
    /// </summary>
    public sealed record Request(string Method, string Target, Dictionary<string, string> Headers, string Body,
        TimeSpan Arrived, TimeSpan Answered);

    /// <summary>
    /// Port 0 lets the system pick a free port, which Port can report once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<Request> _requests = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly CancellationTokenSource _stop = new();

    public int Status { get; set; } = 200;
    public string ReplyBody { get; set; } = "ok";
    public TimeSpan ReplyDelay { get; set; } = TimeSpan.Zero;

    /// <summary>How long the body is held back after the headers went out.</summary>
    public TimeSpan BodyDelay { get; set; } = TimeSpan.Zero;

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Address => "http://127.0.0.1:" + Port + "/";

    public RecordingHttpServer()
    {
        _listener.Start();
        _ = AcceptLoop();
    }

    public List<Request> Requests
    {
        // Hands out a copy, so a test can walk it while Serve adds entries; later changes to
        // Answered don't show in it.
        get { lock (_requests) return _requests.ToList(); }
    }

    /// <summary>Waits (up to 10 s) until this many requests were answered.</summary>
    public List<Request> WaitFor(int count)
    {
        // Counts recorded requests, and recording comes before the reply, so the newest may not
        // have its Answered time yet. On timeout the shorter list is returned without an error, so
        // the caller must check the count.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Requests.Count < count && DateTime.UtcNow < until) Thread.Sleep(10);
        return Requests;
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a delayed reply on one connection doesn't hold up the next one.
                _ = Serve(client);
            }
        }
        catch (Exception)
        {
            // Stopped.
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                while (true)
                {
                    var head = await ReadHead(stream);
                    if (head == null) return;
                    var arrived = _clock.Elapsed;
                    var lines = head.Split("\r\n");
                    var parts = lines[0].Split(' ');
                    var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                    foreach (var line in lines.Skip(1))
                    {
                        int colon = line.IndexOf(':');
                        if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                    }
                    int length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text) : 0;
                    var body = new byte[length];
                    int read = 0;
                    while (read < length) read += await stream.ReadAsync(body.AsMemory(read));
                    // The request isn't recorded until this delay is over, though its arrival time
                    // was taken before.
                    if (ReplyDelay > TimeSpan.Zero) await Task.Delay(ReplyDelay);
                    // Recorded before the reply goes out, so a caller that has its answer sees its request.
                    var request = new Request(parts[0], parts[1], headers, Encoding.UTF8.GetString(body), arrived, arrived);
                    int index;
                    lock (_requests)
                    {
                        // The list only grows, so this index still finds the entry after other
                        // connections have added theirs.
                        index = _requests.Count;
                        _requests.Add(request);
                    }
                    var reply = Encoding.UTF8.GetBytes(ReplyBody);
                    // The length counts UTF-8 bytes, not characters: "é" counts as 2.
                    var answer = Encoding.ASCII.GetBytes("HTTP/1.1 " + Status + " X\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: " +
                                                         reply.Length + "\r\n\r\n");
                    await stream.WriteAsync(answer);
                    if (BodyDelay > TimeSpan.Zero) await Task.Delay(BodyDelay);
                    await stream.WriteAsync(reply);
                    lock (_requests) _requests[index] = request with { Answered = _clock.Elapsed };
                }
            }
            catch (Exception)
            {
                // The client went away.
            }
        }
    }

    private static async Task<string?> ReadHead(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            // Reads one byte at a time so that no byte of the body is swallowed with the head.
            if (await stream.ReadAsync(one) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
                return Encoding.ASCII.GetString(head.ToArray(), 0, n - 4);
        }
    }

    /// <summary>A port on 127.0.0.1 where nothing listens.</summary>
    public static int RefusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
