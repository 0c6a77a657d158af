using System.Net;
using System.Net.Sockets;
using Client.Net;

namespace Servers;

/// <summary>
/// The game's TCP server for demos and tests, on 127.0.0.1. It speaks the sample game's login and
/// echo dialogue (<see cref="SampleProtocol"/>) with the client's own framing and codec.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly CNetSettings _settings;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<GameSession> _sessions = [];
    private Task? _acceptLoop;

    public GameServer(int port, CNetSettings? settings = null)
    {
        _settings = settings ?? CNetSettings.Default;
        _listener = new TcpListener(IPAddress.Loopback, port);
    }

    /// <summary>The port listened on; known after <see cref="Start"/> (port 0 picks a free one).</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Receives a line for each connection, login and refused message.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Sessions currently open.</summary>
    public int SessionCount
    {
        get { lock (_sessions) return _sessions.Count; }
    }

    public void Start()
    {
        _listener.Start();
        _acceptLoop = Task.Run(AcceptLoopAsync);
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            var session = new GameSession(client, new CPacketFraming(_settings.CheckSeed, _settings.MaxMessageSize), Log);
            lock (_sessions) _sessions.Add(session);
            _ = Task.Run(async () =>
            {
                await session.RunAsync(_stop.Token).ConfigureAwait(false);
                lock (_sessions) _sessions.Remove(session);
            });
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        if (_acceptLoop != null) await _acceptLoop.ConfigureAwait(false);
        GameSession[] open;
        lock (_sessions) open = [.. _sessions];
        foreach (var session in open) session.Close();
        _stop.Dispose();
    }
}
