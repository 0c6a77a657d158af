using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Client.Core;

/// <summary>
/// Copies log messages to a developer's machine, one UDP datagram per message:
/// [u8 channel][i32 LE byte length][UTF-8 text]. Never throws to the logging caller.
/// </summary>
public sealed class UDPMsgSender : IDisposable
{
    private readonly object _lock = new();
    private IPEndPoint? ipep;
    private Socket? socket;

    /// <summary>Aims the sender at a numeric IPv4 address (no name resolution).
    /// Any failure leaves the sender with neither target nor socket.</summary>
    public void setUPDClient(string ip, int port)
    {
        lock (_lock)
        {
            socket?.Dispose();
            socket = null;
            ipep = null;
            try
            {
                if (!IPAddress.TryParse(ip, out var address) || address.AddressFamily != AddressFamily.InterNetwork) return;
                var target = new IPEndPoint(address, port);
                socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                ipep = target;
            }
            catch (Exception)
            {
                socket?.Dispose();
                socket = null;
                ipep = null;
            }
        }
    }

    /// <summary>Builds the datagram of one message.</summary>
    public static byte[] BuildDatagram(string msg, int channel)
    {
        int length = Encoding.UTF8.GetByteCount(msg);
        var datagram = new byte[5 + length];
        datagram[0] = unchecked((byte)channel);
        BinaryPrimitives.WriteInt32LittleEndian(datagram.AsSpan(1, 4), length);
        Encoding.UTF8.GetBytes(msg, datagram.AsSpan(5));
        return datagram;
    }

    public void sendTo(string? msg, int channal)
    {
        if (string.IsNullOrEmpty(msg)) return;
        lock (_lock)
        {
            if (socket == null || ipep == null) return;
            try
            {
                socket.SendTo(BuildDatagram(msg, channal), ipep);
            }
            catch (Exception)
            {
                // A refused datagram (too large, network down, closed socket) is dropped:
                // logging callers rely on a log call not failing.
            }
        }
    }

    /// <summary>Closes the socket; the target stays, later sends fail quietly.</summary>
    public void release()
    {
        lock (_lock) socket?.Close();
    }

    public void Dispose() => release();
}
