/*
 * Times how long a prepared run of framed messages takes over loopback TCP, once through the
 * network monitor into a Lua entry and once into a bare socket. Wire builds the bytes that both
 * timings share. ThroughMonitor detects the end by polling Count, which the script raises through
 * Counted, while RawSocket adds up received bytes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Client.Net;
using Client.Script;
using Vesko;

namespace Net.Bench;

/// <summary>
/// Messages per second from a loopback sender through the network thread into "Execute_protocol",
/// against a raw socket reading the same bytes.
/// </summary>
public static unsafe class PathBench
{
    /// <summary>
    /// Raised by the script's callback and polled by the timing thread, hence the volatile access;
    /// with a single writer, the plain add loses no counts.
    /// </summary>
    private static int Count;

    private static int Counted(IntPtr L)
    {
        Volatile.Write(ref Count, Count + 1);
        return 0;
    }

    /// <summary>
    /// Reads the fields in the order Wire writes them, and calls counted() last, so a message
    /// counts only once both are decoded.
    /// </summary>
    private const string Script = """
        local B = CLuaGlobalBufferFilter
        local sum = 0
        function Execute_init() end
        function Execute_protocol(protocol, id, eventType)
          sum = sum + B.readuint32(id) + #B.readstring(id)
          counted()
        end
        """;

    public static byte[] Wire(int messages)
    {
        // The fixed seed gives the same bytes for the same message count.
        var wire = new CBytesBuffer();
        var framing = new CPacketFraming();
        var random = new Random(3);
        for (int i = 0; i < messages; i++)
        {
            var payload = new CBytesBuffer(256);
            CBufferFilter.writeuint32(payload, (uint)i);
            CBufferFilter.writestring(payload, new string('x', random.Next(40, 200)));
            // The constant exceeds int.MaxValue, so the cast needs unchecked and yields a negative
            // int. Only the DataSize bytes written are framed, not the buffer's whole capacity.
            framing.Frame(wire, unchecked((int)(0x80000000 | 1006)), payload.Buffer.AsSpan(0, payload.DataSize));
        }
        return wire.getRawData()!;
    }

    /// <summary>Seconds to carry <paramref name="messages"/> through the monitor to the entry.</summary>
    public static double ThroughMonitor(byte[] wire, int messages)
    {
        CNetworkMonitor.heartbeat_rate = 0;
        // Count is static and keeps the previous run's total, which would end the wait below too
        // early.
        Volatile.Write(ref Count, 0);
        var monitor = CNetworkMonitor.getInstance();
        // The start callback runs on the network thread, which owns the network state by then.
        monitor.start(Script, () => CLuaBase.RegisterGlobalFunction(monitor.LuaNet!.GetLuaState()!,
            new ManagedFunction(&Counted), "counted"));
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, read back below for the connect call.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var opened = new ManualResetEventSlim();
        monitor.addSocketConnect("127.0.0.1", ((IPEndPoint)listener.LocalEndPoint!).Port, state =>
        {
            if (((ConnectState)state!).state == "success") opened.Set();
        });
        using var peer = listener.Accept();
        if (!opened.Wait(10000)) throw new InvalidOperationException("no connection");
        var watch = Stopwatch.StartNew();
        // Sent from a task because a blocking send of the whole wire can stall until the other end
        // reads, and this thread has to watch the count.
        var send = Task.Run(() => peer.Send(wire));
        while (Volatile.Read(ref Count) < messages)
        {
            if (watch.Elapsed.TotalSeconds > 120) throw new TimeoutException("messages lost on the way");
            Thread.Sleep(1);
        }
        // Taken before the send is joined and the monitor released, so teardown is not timed.
        double seconds = watch.Elapsed.TotalSeconds;
        send.Wait();
        monitor.release();
        return seconds;
    }

    /// <summary>Seconds for a raw socket to read the same bytes in 10,240-byte receives.</summary>
    public static double RawSocket(byte[] wire)
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        client.Connect(listener.LocalEndPoint!);
        using var peer = listener.Accept();
        var chunk = new byte[CNetworkMonitor.RECEIVE_SIZE];
        var watch = Stopwatch.StartNew();
        var send = Task.Run(() => peer.Send(wire));
        long total = 0;
        while (total < wire.Length)
        {
            // A receive may return less than the chunk, so progress is counted in bytes; zero
            // means the peer closed early.
            int count = client.Receive(chunk);
            if (count == 0) throw new InvalidOperationException("peer closed");
            total += count;
        }
        double seconds = watch.Elapsed.TotalSeconds;
        send.Wait();
        return seconds;
    }
}
