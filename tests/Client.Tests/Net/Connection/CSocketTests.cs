/*
 * Runs CSocket against real loopback listeners through its life: connect, settle, send, peer close
 * and CloseAll. A non-blocking connect only starts the attempt and leaves the state WAITING; the
 * outcome shows through later isConnected calls, which Settle makes in a loop. A blocking connect
 * has its outcome when it returns. Failures are read from state, errcode and ErrMessage together,
 * because errcode can be set while a connect is still under way.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Client.Net;

namespace Client.Tests.Net;

public class CSocketTests
{
    private static CSocket NewSocket() => new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    /// <summary>A port that nothing listens on.</summary>
    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port, and stopping the listener frees it again.
        // Another process could still take it before the test connects.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Checks the connect as the network thread does, until it leaves state 1.</summary>
    private static int Settle(CSocket socket, int limitMs = 10000)
    {
        // The limit turns a hanging connect into a failed assertion: the state returned is then
        // still WAITING.
        var watch = Stopwatch.StartNew();
        while (socket.isConnected() == SOCKET_STATE.WAITING && watch.ElapsedMilliseconds < limitMs) Thread.Sleep(5);
        return socket.state;
    }

    [Fact]
    public void Connects_to_a_listener_by_name_with_the_socket_family()
    {
        // Listening on 127.0.0.1 only: "localhost" must not go to ::1 first.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var socket = NewSocket();
        // The last argument is the connect timeout in seconds.
        Assert.True(socket.ConnectOnNonBlock("localhost", ((IPEndPoint)listener.LocalEndpoint).Port, 5));
        Assert.Equal(SOCKET_STATE.WAITING, socket.state);
        Assert.Equal(SOCKET_STATE.OPENED, Settle(socket));
        // IP keeps the host as it was passed in, not the resolved address.
        Assert.Equal("localhost", socket.IP);
        listener.Stop();
    }

    [Fact]
    public void A_socket_connects_once_and_an_empty_host_changes_nothing()
    {
        using var empty = NewSocket();
        Assert.False(empty.ConnectOnNonBlock("", 1, 1));
        // An empty host is refused before anything is recorded: the state stays INVALID and no
        // message is set.
        Assert.Equal((SOCKET_STATE.INVALID, (string?)null), (empty.state, empty.ErrMessage));

        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var socket = NewSocket();
        Assert.True(socket.ConnectOnNonBlock("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port, 5));
        Assert.False(socket.ConnectOnNonBlock("127.0.0.1", 1, 5));
        // The refused second call sets message and error code but leaves the first attempt
        // running, so CONNECT_FAILED alone does not mean that the connect has ended.
        Assert.Equal(("the socket has used", SOCKET_ERRORCODE.CONNECT_FAILED, SOCKET_STATE.WAITING),
            (socket.ErrMessage, socket.errcode, socket.state));
        listener.Stop();
    }

    [Fact]
    public void A_refused_port_fails_in_both_modes()
    {
        int port = ClosedPort();
        using var blocking = NewSocket();
        Assert.False(blocking.ConnectOnBlock("127.0.0.1", port));
        Assert.Equal((SOCKET_STATE.CLOSED, SOCKET_ERRORCODE.CONNECT_FAILED), (blocking.state, blocking.errcode));
        // The number is the system's error code and differs between platforms, so only its form is
        // checked.
        Assert.Matches("Error Code : [0-9]+$", blocking.ErrMessage);

        using var nonBlocking = NewSocket();
        // A refusal on loopback may come during the call or later, depending on the platform. Both
        // end CLOSED with the same code, but the message is fixed only when the attempt had
        // started.
        bool started = nonBlocking.ConnectOnNonBlock("127.0.0.1", port, 5);
        Assert.Equal(SOCKET_STATE.CLOSED, Settle(nonBlocking));
        Assert.Equal(SOCKET_ERRORCODE.CONNECT_FAILED, nonBlocking.errcode);
        if (started) Assert.Equal("Connect Failed", nonBlocking.ErrMessage);
    }

    /// <summary>
    /// Ports run from 0 to 65535, so the two rows lie above and below the range, once with an
    /// address and once with a name. No Settle is needed, and a later isConnected leaves the state
    /// CLOSED.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 70000)]
    [InlineData("localhost", -1)]
    public void A_port_out_of_range_fails_at_once(string host, int port)
    {
        using var socket = NewSocket();
        Assert.False(socket.ConnectOnNonBlock(host, port, 5));
        Assert.Equal((SOCKET_STATE.CLOSED, SOCKET_ERRORCODE.CONNECT_FAILED), (socket.state, socket.errcode));
        Assert.Equal(SOCKET_STATE.CLOSED, socket.isConnected());
    }

    [Fact]
    public void An_unresolvable_name_is_reported_as_failed_not_left_waiting()
    {
        using var nonBlocking = NewSocket();
        // The top-level name "invalid" is reserved and never resolves. The call still returns
        // true, because the lookup error only surfaces while the connect is being checked.
        Assert.True(nonBlocking.ConnectOnNonBlock("no-such-host.invalid", 80, 5));
        Assert.Equal(SOCKET_STATE.CLOSED, Settle(nonBlocking));
        Assert.Equal(SOCKET_ERRORCODE.CONNECT_FAILED, nonBlocking.errcode);
        Assert.StartsWith("getIPAddress error :", nonBlocking.ErrMessage);

        using var blocking = NewSocket();
        Assert.False(blocking.ConnectOnBlock("no-such-host.invalid", 80));
        Assert.Equal((SOCKET_STATE.CLOSED, SOCKET_ERRORCODE.CONNECT_FAILED), (blocking.state, blocking.errcode));
        Assert.StartsWith("getIPAddress error :", blocking.ErrMessage);
    }

    [Fact]
    public void A_listener_with_a_full_backlog_times_out_without_blocking()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        int port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        // Nobody accepts: fill the queue so that later handshakes get no answer.
        var fillers = Enumerable.Range(0, 8).Select(_ => NewSocket()).ToList();
        // Their 30 seconds outlast the test, so they keep the queue full; whether a single one
        // connects does not matter.
        foreach (var filler in fillers) filler.ConnectOnNonBlock("127.0.0.1", port, 30);
        Thread.Sleep(100);

        using var socket = NewSocket();
        var watch = Stopwatch.StartNew();
        Assert.True(socket.ConnectOnNonBlock("127.0.0.1", port, 1));
        // The watch started before the call, so this bounds the call itself; the later range
        // covers the call and the wait together.
        Assert.True(watch.ElapsedMilliseconds < 500, "the connect call returned at once");
        Assert.Equal(SOCKET_STATE.CLOSED, Settle(socket));
        Assert.Equal(("Connect TimeOut", SOCKET_ERRORCODE.CONNECT_TIMEOUT), (socket.ErrMessage, socket.errcode));
        // A timeout of 1 second, with a little tolerance below and plenty above for a slow
        // machine.
        Assert.InRange(watch.ElapsedMilliseconds, 900, 8000);
        socket.CloseAll();
        // CloseAll must keep the earlier cause; on an open connection it would set CONNECT_RESET
        // instead.
        Assert.Equal(SOCKET_ERRORCODE.CONNECT_TIMEOUT, socket.errcode);
        foreach (var filler in fillers) filler.Dispose();
    }

    [Fact]
    public void Peer_close_and_close_all()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var socket = NewSocket();
        socket.ConnectOnNonBlock("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port, 5);
        // Leaving this block closes the peer's end, so the socket has to reach OPENED inside it.
        using (var peer = listener.AcceptSocket())
        {
            Assert.Equal(SOCKET_STATE.OPENED, Settle(socket));
        }
        // Waits up to 2 seconds (the unit is microseconds) for the close to arrive; a socket
        // closed by its peer becomes readable and then receives 0 bytes.
        Assert.True(socket.Poll(2_000_000, SelectMode.SelectRead));
        Assert.Equal(0, socket.Receive(new byte[16]));
        socket.CloseAll();
        Assert.Equal((SOCKET_STATE.CLOSED, "Connection Closed", SOCKET_ERRORCODE.CONNECT_RESET),
            (socket.state, socket.ErrMessage, socket.errcode));
        listener.Stop();
    }

    [Fact]
    public void A_send_that_would_block_counts_as_nothing_sent()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var socket = NewSocket();
        socket.ConnectOnNonBlock("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port, 5);
        using var peer = listener.AcceptSocket();
        Assert.Equal(SOCKET_STATE.OPENED, Settle(socket));
        // 32 MiB is meant to exceed what the system buffers on loopback, as the peer never reads.
        socket.writebuffer.write(new byte[32 * 1024 * 1024], 32 * 1024 * 1024, 0);
        int sent;
        int rounds = 0;
        // The round limit keeps the loop finite should sending never stall.
        do { sent = socket.SendPending(); rounds++; } while (sent > 0 && rounds < 10000);
        Assert.Equal(0, sent);
        // Data left over shows that the 0 came from a full connection and not from an empty write
        // buffer.
        Assert.True(socket.writebuffer.DataSize > 0);
        listener.Stop();
    }

    [Fact]
    public void Heartbeat_clock()
    {
        using var socket = NewSocket();
        // An interval of 0 never makes a heartbeat due.
        Assert.False(socket.checkHeartbeat(0));
        // The clock starts at 0, so the first check is due at once.
        Assert.True(socket.checkHeartbeat(15000));
        // The check that returned true also restarted the clock, so asking twice sends no second
        // heartbeat.
        Assert.False(socket.checkHeartbeat(15000));
        socket.resetHeartbeat();
        Assert.False(socket.checkHeartbeat(15000));
        Thread.Sleep(30);
        Assert.True(socket.checkHeartbeat(10));
    }
}
