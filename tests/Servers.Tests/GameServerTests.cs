/*
 * Runs a GameServer on the loopback address and checks its replies byte for byte at protocol
 * level. The nested Client frames requests and reassembles replies with CPacketFraming, and
 * CBufferFilter writes and reads the fields inside. xUnit creates the class anew for each test, so
 * each gets its own server and log, started in InitializeAsync and stopped in DisposeAsync. One
 * test needs a server with a smaller message limit, and another starts the server program as a
 * process of its own.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Client.Net;
using Servers;

namespace Servers.Tests;

/// <summary>Talks to the game server with a plain socket and the protocol's framing.</summary>
public sealed class GameServerTests : IAsyncLifetime
{
    private GameServer _server = null!;
    /// <summary>
    /// The server adds lines while a test may be reading, so both sides lock the list.
    /// </summary>
    private readonly List<string> _log = [];

    public Task InitializeAsync()
    {
        // Port 0 lets the system choose a free one; clients take the real number from Port.
        _server = new GameServer(0) { Log = line => { lock (_log) _log.Add(line); } };
        _server.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Holds one connection and its receive state. Bytes that arrive beyond the current message
    /// stay in _received for the next Receive, so one client must serve a whole conversation.
    /// </summary>
    private sealed class Client : IDisposable
    {
        private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        private readonly CPacketFraming _framing = new();
        private readonly CBytesBuffer _received = new();
        private readonly CDataPackage _package = new();

        public Client(int port)
        {
            _socket.Connect("127.0.0.1", port);
            // Makes a missing reply fail after five seconds instead of hanging the test run.
            _socket.ReceiveTimeout = 5000;
        }

        public void Send(int protocol, Action<CBytesBuffer> fill) => SendRaw(WireOf(protocol, fill));

        public void SendRaw(byte[] bytes) => _socket.Send(bytes);

        public byte[] WireOf(int protocol, Action<CBytesBuffer> fill)
        {
            var payload = new CBytesBuffer();
            fill(payload);
            var wire = new CBytesBuffer();
            // Only the first DataSize bytes of the buffer are payload, so the span is cut to that
            // length.
            _framing.Frame(wire, protocol, payload.Buffer.AsSpan(0, payload.DataSize));
            return wire.getRawData()!;
        }

        public (uint protocol, CBytesBuffer payload) Receive()
        {
            var chunk = new byte[10240];
            // Tries the bytes already held first and reads from the socket only while they do not
            // form a whole message. A message in fragments takes several rounds.
            while (!_framing.Next(_received, _package))
            {
                int count = _socket.Receive(chunk);
                if (count == 0) throw new IOException("server closed the connection");
                _received.write(chunk, count, 0);
            }
            return (_package.servantname, new CBytesBuffer(_package.buffer));
        }

        /// <summary>
        /// Poll waits up to three seconds, given in microseconds. Readable with zero bytes means an
        /// orderly close and an exception means a reset; silence or real data gives false.
        /// </summary>
        public bool ClosedByPeer()
        {
            try
            {
                return _socket.Poll(3_000_000, SelectMode.SelectRead) && _socket.Receive(new byte[64]) == 0;
            }
            catch (SocketException)
            {
                return true;
            }
        }

        public void Dispose() => _socket.Dispose();
    }

    /// <summary>
    /// Replies carry this bit on top of their message number, which sets them apart from requests.
    /// </summary>
    private const uint TOP = 0x80000000;

    [Fact]
    public void Login_and_fields_are_answered_with_the_top_bit_set()
    {
        using var client = new Client(_server.Port);
        client.Send(SampleProtocol.LOGIN, p => CBufferFilter.writestring(p, "Arin"));
        var (protocol, reply) = client.Receive();
        Assert.Equal(TOP | SampleProtocol.LOGIN_RESULT, protocol);
        // Reads consume the buffer, so they must follow the order of the fields in the reply:
        // result, name, player id.
        Assert.Equal(0, Convert.ToInt32(CBufferFilter.readnumber(reply), CultureInfo.InvariantCulture));
        Assert.Equal("Arin", CBufferFilter.readstring(reply));
        Assert.Equal(GameSession.PlayerId("Arin"), CBufferFilter.ToUInt64(CBufferFilter.readnumber(reply)));

        // The values lie above the signed range of their width, and 4294967296 is one more than 32
        // bits can hold, so a reader with the wrong sign or width changes the text that comes
        // back.
        client.Send(SampleProtocol.FIELDS, p =>
        {
            CBufferFilter.writeuint8(p, 200);
            CBufferFilter.writeuint16(p, 60000);
            CBufferFilter.writeuint32(p, 4000000000);
            CBufferFilter.writeuint64(p, "18446744073709551615");
            CBufferFilter.writestring(p, "héllo");
            CBufferFilter.writenumber(p, 0UL);
            CBufferFilter.writenumber(p, "4294967296");
        });
        (protocol, reply) = client.Receive();
        Assert.Equal(TOP | SampleProtocol.FIELDS_RESULT, protocol);
        Assert.Equal("200|60000|4000000000|18446744073709551615|héllo|0|4294967296", CBufferFilter.readstring(reply));
    }

    [Fact]
    public void A_large_reply_comes_fragmented_and_whole()
    {
        using var client = new Client(_server.Port);
        client.Send(SampleProtocol.BLOB, p => { CBufferFilter.writenumber(p, 70000UL); CBufferFilter.writeuint8(p, 5); });
        var (protocol, reply) = client.Receive();
        Assert.Equal(TOP | SampleProtocol.BLOB_RESULT, protocol);
        // The count stands in front of the data and must be read first; what remains is then
        // exactly the 70,000 bytes.
        Assert.Equal(70000, CBufferFilter.readsize(reply));
        var bytes = reply.getRawData()!;
        Assert.Equal(70000, bytes.Length);
        for (int i = 0; i < bytes.Length; i++) Assert.Equal(SampleProtocol.BlobByte(i, 5), bytes[i]);
    }

    [Fact]
    public void Heartbeats_echo_and_a_bad_request_leave_the_connection_open()
    {
        using var client = new Client(_server.Port);
        client.Send(SampleProtocol.HEARTBEAT, _ => { });
        // A heartbeat has no result number of its own: the same number returns with the top bit
        // set.
        Assert.Equal(TOP | SampleProtocol.HEARTBEAT, client.Receive().protocol);

        // A request with a field cut short is refused alone.
        client.Send(SampleProtocol.FIELDS, p => CBufferFilter.writeuint8(p, 1));
        // The refused request gets no reply, so the next message received must already be the
        // answer to this echo.
        client.Send(SampleProtocol.ECHO, p => CBufferFilter.writebytes(p, [1, 2, 3]));
        var (protocol, reply) = client.Receive();
        Assert.Equal(TOP | SampleProtocol.ECHO_RESULT, protocol);
        Assert.Equal("010203", Convert.ToHexString(reply.getRawData()!));
        lock (_log) Assert.Contains(_log, line => line.StartsWith("refused message 1003", StringComparison.Ordinal));

        client.Send(SampleProtocol.BAD_STRING, _ => { });
        (protocol, reply) = client.Receive();
        Assert.Equal(TOP | SampleProtocol.BAD_STRING_RESULT, protocol);
        // The message itself is framed correctly, so Receive succeeds; only reading the string
        // inside it fails.
        Assert.Equal("exceed data length", Assert.Throws<CBufferException>(() => CBufferFilter.readstring(reply)).Message);
    }

    [Fact]
    public async Task An_oversized_message_closes_only_that_connection()
    {
        await using var small = new GameServer(0, new CNetSettings { MaxMessageSize = 100_000 });
        small.Start();
        using (var hostile = new Client(small.Port))
        {
            // The payload is 65,535 bytes. The loop sends the first 65,556 bytes of its wire form
            // three times, together far more than the limit of 100,000.
            var fragment = hostile.WireOf(SampleProtocol.ECHO, p => p.write(new byte[65535], 65535, 0));
            bool reset = false;
            try
            {
                for (int i = 0; i < 3; i++) hostile.SendRaw(fragment.AsSpan(0, 22 + 65534).ToArray());
            }
            catch (System.Net.Sockets.SocketException)
            {
                // The server may cut the connection before the last fragment is out: a reset is that cut.
                reset = true;
            }
            Assert.True(reset || hostile.ClosedByPeer());
        }
        // A fresh connection to the same server proves that only the offending one was cut.
        using var good = new Client(small.Port);
        good.Send(SampleProtocol.ECHO, p => CBufferFilter.writeuint8(p, 9));
        Assert.Equal(TOP | SampleProtocol.ECHO_RESULT, good.Receive().protocol);
    }

    [Fact]
    public async Task Program_prints_the_port_it_listens_on()
    {
        var exe = typeof(GameServer).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", [exe, "--game-port", "0"]) { RedirectStandardOutput = true };
        using var process = Process.Start(start)!;
        try
        {
            string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            // The pattern also guards the split below: with exactly one colon in the line, the
            // second piece is the port.
            Assert.Matches("^game server listening on 127\\.0\\.0\\.1:[0-9]+$", line);
            int port = int.Parse(line!.Split(':')[1], CultureInfo.InvariantCulture);
            using var client = new Client(port);
            client.Send(SampleProtocol.LOGIN, p => CBufferFilter.writestring(p, "Bo"));
            Assert.Equal(TOP | SampleProtocol.LOGIN_RESULT, client.Receive().protocol);
        }
        finally
        {
            // The program keeps serving, so it must be ended here, also when an assertion has
            // failed.
            process.Kill();
        }
    }
}
