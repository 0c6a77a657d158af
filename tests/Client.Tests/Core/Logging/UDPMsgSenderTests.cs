/*
 * Checks the datagram layout of the UDP message sender and when it sends at all. The layout is
 * tested directly on `BuildDatagram`, the sending through a real listener on the loopback
 * interface. Silence can only be shown by a receive that times out, so those tests expect a
 * `SocketException` from the listener, not from the sender.
 */
using System.Net;
using System.Net.Sockets;
using Client.Core;

namespace Client.Tests.Core;

public class UDPMsgSenderTests
{
    /// <summary>
    /// The layout is one channel byte, a four-byte little-endian length, then the UTF-8 text. The
    /// length counts bytes, not characters: two Chinese characters give 6. Channel 257 keeps only
    /// its low byte, 01.
    /// </summary>
    [Theory]
    [InlineData("abc", 1, "0103000000616263")]
    [InlineData("中文", 2, "0206000000E4B8ADE69687")]
    [InlineData("a", 257, "010100000061")]
    public void DatagramIsChannelLengthAndUtf8(string text, int channel, string hex)
    {
        Assert.Equal(hex, Convert.ToHexString(UDPMsgSender.BuildDatagram(text, channel)));
    }

    [Fact]
    public void ALoopbackListenerReadsTheDatagram()
    {
        // Port 0 lets the system choose a free port, which is read back below.
        using var listener = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Client.ReceiveTimeout = 2000;
        var port = ((IPEndPoint)listener.Client.LocalEndPoint!).Port;
        using var sender = new UDPMsgSender();
        sender.setUPDClient("127.0.0.1", port);
        // Empty and null texts must send nothing. Had either produced a datagram, the single
        // `Receive` below would return that one instead of "abc".
        sender.sendTo("", 1);
        sender.sendTo(null, 1);
        sender.sendTo("abc", 1);
        var from = new IPEndPoint(IPAddress.Any, 0);
        Assert.Equal(new byte[] { 1, 3, 0, 0, 0, 0x61, 0x62, 0x63 }, listener.Receive(ref from));

        sender.release();
        // Sending after `release` must neither throw nor reach the listener.
        sender.sendTo("after release", 1);
        listener.Client.ReceiveTimeout = 200;
        Assert.Throws<SocketException>(() => listener.Receive(ref from));
    }

    [Theory]
    [InlineData("localhost")]
    [InlineData("::1")]
    [InlineData("")]
    public void ANonIpv4AddressLeavesTheSenderInert(string address)
    {
        using var listener = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)listener.Client.LocalEndPoint!).Port;
        using var sender = new UDPMsgSender();
        sender.setUPDClient("127.0.0.1", port);
        // The first call set a working target, so this also proves that a refused address clears
        // the old one and does not leave it in use.
        sender.setUPDClient(address, port);
        sender.sendTo("abc", 1);
        listener.Client.ReceiveTimeout = 200;
        var from = new IPEndPoint(IPAddress.Any, 0);
        Assert.Throws<SocketException>(() => listener.Receive(ref from));
    }

    [Fact]
    public void AnOversizedDatagramIsDroppedQuietly()
    {
        using var sender = new UDPMsgSender();
        sender.setUPDClient("127.0.0.1", 9);
        // 70,000 bytes exceed the 65,507 that fit into one IPv4 datagram. The test passes if the
        // failed send does not throw.
        sender.sendTo(new string('x', 70_000), 1);
    }
}
