using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Client.Core;
using Client.Net;
using Client.Script;
using Servers;

namespace Client.Tests.Net;

public class CNetworkMonitorTests
{
    private static byte[] Payload(Action<CBytesBuffer> fill)
    {
        var buffer = new CBytesBuffer();
        fill(buffer);
        return buffer.getRawData() ?? [];
    }

    /// <summary>A listening socket on a free loopback port, to stand in for a game server.</summary>
    private static Socket Listener(out int port)
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(8);
        port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        return listener;
    }

    private static CBytesBuffer AsBuffer(byte[] bytes)
    {
        var buffer = new CBytesBuffer();
        buffer.write(bytes, bytes.Length, 0);
        return buffer;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Login_fields_and_a_fragmented_reply_through_the_game_server(bool merged)
    {
        await using var server = new GameServer(0);
        server.Start();
        using var net = new NetHarness(merged);
        const string ip = "127.0.0.1";
        int port = server.Port;

        // Sent before the connection opens: kept and sent once it does.
        net.Monitor.sendTo(ip, port, SampleProtocol.LOGIN, Payload(p => CBufferFilter.writestring(p, "Arin")));
        Assert.True(net.Monitor.addSocketConnect(ip, port, net.Callback));
        var opened = net.NextReport();
        Assert.Equal(("success", ip, port, 0), (opened.state, opened.ip, opened.port, opened.errcode));

        var login = net.NextMessage();
        Assert.Equal(net.Protocol(SampleProtocol.LOGIN_RESULT), login.protocol);
        var reply = AsBuffer(login.payload);
        Assert.Equal(0, Convert.ToInt32(CBufferFilter.readnumber(reply), CultureInfo.InvariantCulture));
        Assert.Equal("Arin", CBufferFilter.readstring(reply));

        net.Monitor.sendTo(ip, port, SampleProtocol.FIELDS, Payload(p =>
        {
            CBufferFilter.writeuint8(p, 7);
            CBufferFilter.writeuint16(p, 513);
            CBufferFilter.writeuint32(p, 70000);
            CBufferFilter.writeuint64(p, "4294967296");
            CBufferFilter.writestring(p, "grid");
            CBufferFilter.writenumber(p, 255UL);
            CBufferFilter.writenumber(p, 65536UL);
        }));
        var fields = net.NextMessage();
        Assert.Equal(net.Protocol(SampleProtocol.FIELDS_RESULT), fields.protocol);
        Assert.Equal("7|513|70000|4294967296|grid|255|65536", CBufferFilter.readstring(AsBuffer(fields.payload)));

        net.Monitor.sendTo(ip, port, SampleProtocol.BLOB, Payload(p => { CBufferFilter.writenumber(p, 70000UL); CBufferFilter.writeuint8(p, 3); }));
        var blob = AsBuffer(net.NextMessage().payload);
        Assert.Equal(70000, CBufferFilter.readsize(blob));
        var bytes = blob.getRawData()!;
        Assert.Equal(Enumerable.Range(0, 70000).Select(i => SampleProtocol.BlobByte(i, 3)), bytes);

        if (merged) Assert.All(net.ScriptThreads, thread => Assert.Equal(net.MainThreadId, thread));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_script_error_skips_only_its_message_and_a_short_string_raises(bool merged)
    {
        await using var server = new GameServer(0);
        server.Start();
        int registered = Client.Script.CLuaGlobalBufferFilter.Count;
        using var net = new NetHarness(merged);
        net.Reader = buffer =>
        {
            var copy = new CBytesBuffer(buffer);
            if (CBufferFilter.get_buffer_size(buffer) == 6 && buffer.Buffer[0] == 0xFF)
            {
                var error = Assert.Throws<CBufferException>(() => CBufferFilter.readstring(buffer));
                return System.Text.Encoding.UTF8.GetBytes(error.Message);
            }
            if (buffer.DataSize == 1 && buffer.Buffer[0] == 66) throw new InvalidOperationException("script error");
            return copy.getRawData() ?? [];
        };
        Assert.True(net.Monitor.addSocketConnect("127.0.0.1", server.Port, net.Callback));
        Assert.Equal("success", net.NextReport().state);

        net.Monitor.sendTo("127.0.0.1", server.Port, SampleProtocol.BAD_STRING, []);
        Assert.Equal("exceed data length", System.Text.Encoding.UTF8.GetString(net.NextMessage().payload));

        // Three echoes in one receive; the script fails on the middle one.
        var socket = net.Monitor.getSocketByAddr("127.0.0.1", server.Port)!;
        lock (socket)
        {
            net.Monitor.sendTo(socket, SampleProtocol.ECHO, [65]);
            net.Monitor.sendTo(socket, SampleProtocol.ECHO, [66]);
            net.Monitor.sendTo(socket, SampleProtocol.ECHO, [67]);
        }
        Assert.Equal(new byte[] { 65 }, net.NextMessage().payload);
        Assert.Equal(new byte[] { 67 }, net.NextMessage().payload);
        // The message is seen inside the script call; its buffer leaves the registry just after.
        NetHarness.WaitUntil(() => Client.Script.CLuaGlobalBufferFilter.Count == registered);
        Assert.Equal(1, net.Monitor.SocketCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Failed_connects_are_reported_and_dropped(bool merged)
    {
        using var net = new NetHarness(merged);
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int closedPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        Assert.True(net.Monitor.addSocketConnect("127.0.0.1", closedPort, net.Callback));
        var refused = net.NextReport();
        Assert.Equal(("127.0.0.1", closedPort, (int)SOCKET_ERRORCODE.CONNECT_FAILED), (refused.ip, refused.port, refused.errcode));
        // A refusal seen at once is reported again when the thread drops the socket.
        NetHarness.WaitUntil(() => net.Monitor.SocketCount == 0);
        while (net.Reports.TryTake(out _, 200)) { }

        Assert.True(net.Monitor.addSocketConnect("game.invalid", 7000, net.Callback));
        var unresolved = net.NextReport();
        Assert.StartsWith("getIPAddress error :", unresolved.state);
        Assert.Equal(("game.invalid", (int)SOCKET_ERRORCODE.CONNECT_FAILED), (unresolved.ip, unresolved.errcode));

        NetHarness.WaitUntil(() => net.Monitor.SocketCount == 0);

        net.Monitor.addSocketConnect("", 0, net.Callback);
        var empty = net.NextReport();
        Assert.Equal(("fail", 3), (empty.state, empty.errcode));
        Assert.Equal(4, net.NextReport().errcode);
        NetHarness.WaitUntil(() => net.Monitor.SocketCount == 0);
    }

    [Fact]
    public void Reports_of_closes()
    {
        using var net = new NetHarness(merged: false);
        using var listener = Listener(out int port);

        net.Monitor.addSocketConnect("127.0.0.1", port, net.Callback);
        Assert.Equal("success", net.NextReport().state);
        using (var peer = listener.Accept()) { }
        var closed = net.NextReport();
        Assert.Equal(("close connection", 4), (closed.state, closed.errcode));

        net.Monitor.addSocketConnect("localhost", port, net.Callback);
        Assert.Equal("success", net.NextReport().state);
        net.Monitor.closeSocketConnect("localhost", port);
        var dropped = net.NextReport();
        Assert.Equal(("Connection Closed", "localhost", 4), (dropped.state, dropped.ip, dropped.errcode));

        net.Monitor.addSocketConnect("127.0.0.1", port, net.Callback);
        Assert.Equal("success", net.NextReport().state);
        net.Monitor.clearSocketConnect(true);
        var cleared = net.NextReport();
        Assert.Equal(("fail", 4), (cleared.state, cleared.errcode));
        Assert.Equal(0, net.Monitor.SocketCount);
        Assert.False(net.Reports.TryTake(out _, 300));
    }

    [Fact]
    public void A_close_report_may_connect_again()
    {
        using var net = new NetHarness(merged: false);
        using var listener = Listener(out int port);
        EVENT_ELEMENT reconnect = null!;
        reconnect = report =>
        {
            net.Reports.Add((ConnectState)report!);
            if (((ConnectState)report!).state == "fail") net.Monitor.addSocketConnect("127.0.0.1", port, net.Callback);
        };

        net.Monitor.addSocketConnect("127.0.0.1", port, reconnect);
        Assert.Equal("success", net.NextReport().state);
        net.Monitor.clearSocketConnect(true);
        Assert.Equal("fail", net.NextReport().state);
        Assert.Equal("success", net.NextReport().state);

        net.Monitor.closeSocketConnect("127.0.0.1", port, true);
        Assert.Equal("fail", net.NextReport().state);
        NetHarness.WaitUntil(() => net.Monitor.SocketCount == 0);
    }

    [Fact]
    public void Heartbeats_go_out_when_idle_and_the_first_in_the_opening_pass()
    {
        using var net = new NetHarness(merged: false);
        using var listener = Listener(out int port);
        CNetworkMonitor.heartbeat_rate = 150;
        net.Monitor.addSocketConnect("127.0.0.1", port, net.Callback);
        using var peer = listener.Accept();
        peer.ReceiveTimeout = 3000;
        Assert.Equal("success", net.NextReport().state);

        var first = new byte[20];
        Assert.Equal(20, peer.Receive(first));
        Assert.Equal("464307C000", Hex.Of(first.AsSpan(0, 5)));
        Assert.Equal("01000070", Hex.Of(first.AsSpan(9, 4)));
        Assert.Equal("0000" + "00", Hex.Of(first.AsSpan(17, 3)));
        Assert.Equal(20, peer.Receive(new byte[20]));

        CNetworkMonitor.heartbeat_rate = 0;
        Thread.Sleep(200);
        while (peer.Available > 0) peer.Receive(new byte[256]);
        Thread.Sleep(400);
        Assert.Equal(0, peer.Available);
    }

    [Fact]
    public void A_hostile_peer_is_cut_off_at_the_cap()
    {
        using var net = new NetHarness(merged: false,
            beforeStart: () => GlobalPath.Settings.setInt(CNetworkMonitor.SETTINGS_SECTION, "MAX_MESSAGE_SIZE", 1_000_000));
        try
        {
            Assert.Equal(1_000_000, net.Monitor.Framing.MaxMessageSize);
            using var listener = Listener(out int port);
            net.Monitor.addSocketConnect("127.0.0.1", port, net.Callback);
            using var peer = listener.Accept();
            Assert.Equal("success", net.NextReport().state);
            var (socket, receiveBuffer) = WeakHoldOf(net.Monitor, port);

            var fragment = new CBytesBuffer();
            new CPacketFraming().Frame(fragment, 5, new byte[65535]);
            var full = fragment.Buffer.AsSpan(0, 22 + 65534).ToArray();
            long sent = 0;
            try
            {
                while (sent < 64L * 1024 * 1024) { peer.Send(full); sent += full.Length; }
            }
            catch (SocketException)
            {
                // The client closed the connection: what this test waits for.
            }
            var report = net.NextReport();
            Assert.Contains("cap of 1000000 bytes", report.state);
            Assert.Equal(4, report.errcode);
            Assert.True(sent < 64L * 1024 * 1024);
            Assert.Empty(net.Messages);
            // The cut-off connection holds nothing: no list of the thread keeps it, nor the framing its storage.
            NetHarness.WaitUntil(() =>
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                return !socket.IsAlive && !receiveBuffer.IsAlive;
            });
            Assert.Equal(0, net.Monitor.Framing.HeldStorage);
        }
        finally
        {
            GlobalPath.ResetSettings();
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Socket, WeakReference ReceiveBuffer) WeakHoldOf(CNetworkMonitor monitor, int port)
    {
        var socket = monitor.getSocketByAddr("127.0.0.1", port)!;
        return (new WeakReference(socket), new WeakReference(socket.buffer));
    }

    [Fact]
    public void Pending_sends_keep_their_order_and_at_most_the_cap()
    {
        using var net = new NetHarness(merged: false);
        using var listener = Listener(out int port);
        for (int i = 0; i < 1005; i++) net.Monitor.sendTo("127.0.0.1", port, i, []);
        Assert.Equal(1000, net.Monitor.PendingSendCount);
        // The oldest five went: the connection gets 5 to 1004, in order.
        net.Monitor.addSocketConnect("127.0.0.1", port, net.Callback);
        using var peer = listener.Accept();
        peer.ReceiveTimeout = 5000;
        Assert.Equal("success", net.NextReport().state);
        var packets = new byte[1000 * CPacketFraming.HEADER_SIZE];
        for (int got = 0; got < packets.Length;) got += peer.Receive(packets, got, packets.Length - got, SocketFlags.None);
        var protocols = Enumerable.Range(0, 1000).Select(i => BitConverter.ToInt32(packets, i * CPacketFraming.HEADER_SIZE + 9));
        Assert.Equal(Enumerable.Range(5, 1000), protocols);
        Assert.Equal(0, net.Monitor.PendingSendCount);

        for (int i = 0; i < 3; i++) net.Monitor.sendTo("127.0.0.1", 9, i, []);
        net.Monitor.clear_sendCommandBuffer();
        Assert.Equal(0, net.Monitor.PendingSendCount);
    }

    [Fact]
    public void Sends_that_waited_for_the_connection_go_before_those_of_its_report()
    {
        using var net = new NetHarness(merged: false);
        using var listener = Listener(out int port);
        const string ip = "127.0.0.1";
        for (int protocol = 1; protocol <= 3; protocol++) net.Monitor.sendTo(ip, port, protocol, []);
        EVENT_ELEMENT onOpen = report =>
        {
            if (((ConnectState)report!).state == "success") net.Monitor.sendTo(ip, port, 4, []);
            net.Reports.Add((ConnectState)report!);
        };

        net.Monitor.addSocketConnect(ip, port, onOpen);
        using var peer = listener.Accept();
        peer.ReceiveTimeout = 3000;
        Assert.Equal("success", net.NextReport().state);
        var packets = new byte[4 * CPacketFraming.HEADER_SIZE];
        for (int got = 0; got < packets.Length;) got += peer.Receive(packets, got, packets.Length - got, SocketFlags.None);
        var protocols = Enumerable.Range(0, 4).Select(i => BitConverter.ToInt32(packets, i * CPacketFraming.HEADER_SIZE + 9));
        Assert.Equal([1, 2, 3, 4], protocols);
        Assert.Equal(0, net.Monitor.PendingSendCount);
    }

    [Fact]
    public void Life_of_the_monitor()
    {
        var before = CNetworkMonitor.getInstance();
        before.callLuaFunc("X", null, 0);
        Assert.Same(before, CNetworkMonitor.getInstance());
        before.release();

        using var net = new NetHarness(merged: false);
        Assert.NotSame(before, net.Monitor);
        // The network state started on the network thread with its tables, then ran "Execute_init".
        NetHarness.WaitUntil(() => net.Events.Any(e => e.name == "init"));
        Assert.Contains(("init", (object?)true), net.Events);
        var holder = net.Monitor.LuaNet!;
        Assert.Same(holder, Client.Script.ScriptServices.NetworkMonitor!.LuaNet);
        Assert.Equal("CNetWorkMonitor", holder.ChunkName);
        Assert.True(holder.IsCached(CNetworkMonitor.Execute_protocol));
        Assert.True(holder.IsCached(CNetworkMonitor.Execute_eventDispatch));

        net.Monitor.callLuaFunc("EVT", 5, 2);
        int networkThread = 0;
        net.Monitor.AddDelegateCall(() => networkThread = Environment.CurrentManagedThreadId);
        NetHarness.WaitUntil(() => net.Events.Contains(("EVT", 5.0)));
        NetHarness.WaitUntil(() => networkThread != 0);
        Assert.NotEqual(Environment.CurrentManagedThreadId, networkThread);
        Assert.Equal(holder.GetLuaState()!.OwnerThreadId, networkThread);
        Assert.All(net.ScriptThreads, thread => Assert.Equal(networkThread, thread));
        long ticks = CNetworkMonitor.timeclick;
        Thread.Sleep(250);
        Assert.InRange(CNetworkMonitor.timeclick - ticks, 2, 8);

        // The thread frees the network state as it ends.
        var state = holder.GetLuaState()!;
        net.Monitor.release();
        Assert.True(state.IsClosed);
    }

    [Fact]
    public void The_network_thread_ticks_the_event_clock_so_its_timers_reach_the_network_state()
    {
        CMessageTranslator.getInstance().createLuaMsgDispatcher(new Client.Script.CLuaMessageDispatch());
        try
        {
            using var net = new NetHarness(merged: false);
            NetHarness.WaitUntil(() => net.Events.Any(e => e.name == "init"));
            CTime.getInstance().AddTimer(1, 20, "clock tick");
            NetHarness.WaitUntil(() => net.Events.Any(e => e.name == "clock tick"));
        }
        finally
        {
            CTime.getInstance().Release();
            CMessageTranslator.release();
        }
    }

    [Fact]
    public void A_stopped_monitor_starts_again_from_scratch_and_a_second_start_is_refused()
    {
        using var core = new Client.Tests.Core.CoreFixture(withPackage: false);
        using var net = new NetHarness(merged: false);
        NetHarness.WaitUntil(() => net.Events.Any(e => e.name == "init"));
        var first = net.Monitor.LuaNet!.GetLuaState()!;

        net.Monitor.start("", null);
        Assert.Contains(Client.Tests.Core.CoreFixture.TakeFileLines(), l => l.Contains("start refused, the network thread is already running"));
        net.Monitor.startMergeThread();
        Assert.Same(first, net.Monitor.LuaNet!.GetLuaState());

        net.Monitor.stop();
        NetHarness.WaitUntil(() => first.IsClosed);
        while (net.Events.TryDequeue(out _)) { }
        net.Restart();
        // The new state has its buffer functions, network table and start script, and ran "Execute_init" again.
        NetHarness.WaitUntil(() => net.Events.Any(e => e.name == "init"));
        Assert.Contains(("init", (object?)true), net.Events);
        Assert.NotSame(first, net.Monitor.LuaNet!.GetLuaState());
        Assert.True(net.Monitor.IsRunning);
        net.SendEvent("again", 1.0);
        NetHarness.WaitUntil(() => net.Events.Contains(("again", 1.0)));
    }

    private sealed class RecordingActivity : Client.Platform.IPlatformActivity
    {
        public readonly List<string> CheckPoints = [];

        public bool HasMethod(string name, int argumentCount) => true;

        public void Call(string name, IReadOnlyList<string> arguments)
        {
            if (name == CHttpHelper.CHECK_POINT_METHOD) lock (CheckPoints) CheckPoints.Add(arguments[0]);
        }
    }

    [Fact]
    public void Starting_the_network_state_reports_its_check_points_to_the_platform()
    {
        var activity = new RecordingActivity();
        Client.Platform.SDKEnter.Activity = activity;
        try
        {
            var bridge = new Tavra.SceneObject("bridge").Add<Client.Platform.SDKEnter>();
            Tavra.FrameDriver.Step(); // hands over what earlier monitors queued
            lock (activity.CheckPoints) activity.CheckPoints.Clear();
            using (var net = new NetHarness(merged: false))
                NetHarness.WaitUntil(() => net.Events.Any(e => e.name == "init"));
            Tavra.FrameDriver.Step();
            Assert.Equal(["17:0: ", "17.1:0: "], activity.CheckPoints);
            bridge.Owner.DestroyNow();
        }
        finally
        {
            Client.Platform.SDKEnter.Activity = new Client.Platform.DesktopActivity();
        }
    }

    [Fact]
    public void Ipv6_is_chosen_by_the_address_text()
    {
        if (!Socket.OSSupportsIPv6) return;
        using var listener = new Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp);
        try { listener.Bind(new IPEndPoint(IPAddress.IPv6Loopback, 0)); }
        catch (SocketException) { return; }
        listener.Listen(1);
        using var net = new NetHarness(merged: false);
        net.Monitor.ParseIPType("::1&&ipv6", "0", out string host, out var family);
        Assert.Equal(("::1", AddressFamily.InterNetworkV6), (host, family));
        net.Monitor.ParseIPType("127.0.0.1", "0", out host, out family);
        Assert.Equal(("127.0.0.1", AddressFamily.InterNetwork), (host, family));

        net.Monitor.addSocketConnect("::1&&ipv6", ((IPEndPoint)listener.LocalEndPoint!).Port, net.Callback);
        var report = net.NextReport();
        Assert.Equal(("success", "::1&&ipv6"), (report.state, report.ip));
    }
}
