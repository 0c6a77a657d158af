/*
 * Checks the packet framing from both ends: Frame turns a protocol number and a message into wire
 * bytes, and Next cuts messages out of a receive buffer again. Expected bytes are built or read by
 * hand at fixed header offsets, so a mistake shared by Frame and Next still shows. A framing
 * object keeps state between calls (its serial number, its count of parsed header sizes, a
 * half-received message), so sender and receiver are separate instances with the same seed. Next
 * is called repeatedly until it returns false, and the buffer and package are reused across calls.
 */
using Client.Net;

namespace Client.Tests.Net;

public class CPacketFramingTests
{
    /// <summary>
    /// The four bytes that checksums start from; a sender and its receiver must be built with the
    /// same ones.
    /// </summary>
    private static readonly byte[] Seed = [0x11, 0x22, 0x33, 0x44];

    private static CPacketFraming NewFraming(int cap = 16 * 1024 * 1024) => new(Seed, cap);

    /// <summary>
    /// The byte pattern repeats after 256 bytes, and 65534 is no multiple of that. A second
    /// fragment therefore starts with 0xF5 where the first starts with 0x03, so swapped or repeated
    /// fragments change the compared message.
    /// </summary>
    private static byte[] Message(int size) => Enumerable.Range(0, size).Select(i => (byte)(i * 7 + 3)).ToArray();

    /// <summary>
    /// Frame appends to its target, so a fresh buffer is needed for an image that starts at offset
    /// 0.
    /// </summary>
    private static CBytesBuffer Framed(CPacketFraming framing, int protocol, byte[] message)
    {
        var target = new CBytesBuffer();
        framing.Frame(target, protocol, message);
        return target;
    }

    /// <summary>
    /// Pins the header layout, numbers in little-endian order: magic at 0, one byte at 4, serial
    /// number at 5, protocol at 9, checksum at 13, fragment flag at 17, size byte at 19. With no
    /// payload the checksum is the bare seed.
    /// </summary>
    [Fact]
    public void First_heartbeat_is_twenty_bytes()
    {
        var framing = NewFraming();
        var bytes = Framed(framing, 0x70000001, []);
        Assert.Equal("464307C0" + "00" + "01000000" + "01000070" + "11223344" + "0000" + "00", Hex.Data(bytes));
        Assert.Equal(1u, framing.SerialNo);
    }

    // Size field and header length by message size; flags and sizes of every packet.
    [Theory]
    [InlineData(0, "00", new[] { 0 }, new[] { 0 })]
    [InlineData(254, "FE", new[] { 254 }, new[] { 0 })]
    [InlineData(255, "FFFF00", new[] { 255 }, new[] { 0 })]
    [InlineData(300, "FF2C01", new[] { 300 }, new[] { 0 })]
    [InlineData(65534, "FFFEFF", new[] { 65534 }, new[] { 0 })]
    [InlineData(65535, "FFFEFF", new[] { 65534, 1 }, new[] { 1, 0 })]
    [InlineData(70000, "FFFEFF", new[] { 65534, 4466 }, new[] { 1, 0 })]
    [InlineData(131068, "FFFEFF", new[] { 65534, 65534 }, new[] { 1, 0 })]
    [InlineData(131069, "FFFEFF", new[] { 65534, 65534, 1 }, new[] { 1, 1, 0 })]
    public void Fragments_and_size_fields(int size, string firstSizeField, int[] sizes, int[] flags)
    {
        var framing = NewFraming();
        var message = Message(size);
        // getRawData can return null, which counts as an empty message here and below.
        var wire = Framed(framing, 1110, message).getRawData() ?? [];
        // Up to 254 the size is the single byte at offset 19. From 255 on that byte is the marker
        // FF and a two-byte size follows: 300 is 0x012C, giving FF 2C 01.
        Assert.Equal(firstSizeField, Hex.Of(wire.AsSpan(19, firstSizeField.Length / 2)));

        int offset = 0;
        for (int k = 0; k < sizes.Length; k++)
        {
            Assert.Equal("464307C0", Hex.Of(wire.AsSpan(offset, 4)));
            // Fragments take serial numbers of their own, counted from 1 on a new framing object.
            Assert.Equal((uint)(k + 1), BitConverter.ToUInt32(wire, offset + 5));
            // The flag is 1 while more fragments follow and 0 on the last one, so 131068 bytes
            // (two full fragments) give 1, 0 and no empty third packet.
            Assert.Equal(flags[k], BitConverter.ToUInt16(wire, offset + 17));
            int header = sizes[k] <= 254 ? 20 : 22;
            int payloadSize = header == 20 ? wire[offset + 19] : BitConverter.ToUInt16(wire, offset + 20);
            Assert.Equal(sizes[k], payloadSize);
            var payload = wire.AsSpan(offset + header, payloadSize);
            // The checksum covers this fragment's payload only, neither the header nor the whole
            // message.
            Assert.Equal(Hex.Of(framing.GetChecksum(payload.ToArray())), Hex.Of(wire.AsSpan(offset + 13, 4)));
            offset += header + payloadSize;
        }
        // Nothing may follow the last expected packet.
        Assert.Equal(wire.Length, offset);

        // The other side cuts exactly one message with the last packet's header.
        var received = new CBytesBuffer();
        received.write(wire, wire.Length, 0);
        var package = new CDataPackage();
        Assert.True(NewFraming().Next(received, package));
        Assert.Equal(message, package.buffer.getRawData() ?? []);
        Assert.Equal((uint)sizes.Length, package.serialno);
        Assert.Equal(0, package.flag);
        Assert.Equal(0, received.DataSize);
    }

    /// <summary>
    /// Byte i is XORed into position i modulo 4, so the fifth byte lands on the first again: 11 ^
    /// 01 ^ 05 = 15, and the result is 15 20 30 40. Null gives the seed itself.
    /// </summary>
    [Fact]
    public void Check_value_is_xor_over_the_seed()
    {
        var framing = NewFraming();
        Assert.Equal("11223344", Hex.Of(framing.GetChecksum(null)));
        Assert.Equal(Hex.Of([0x11 ^ 1 ^ 5, 0x22 ^ 2, 0x33 ^ 3, 0x44 ^ 4]), Hex.Of(framing.GetChecksum([1, 2, 3, 4, 5])));
    }

    [Fact]
    public void Partial_buffers_yield_nothing_and_keep_their_bytes()
    {
        var wire = Framed(NewFraming(), 5, Message(70000)).getRawData()!;
        var framing = NewFraming();
        var package = new CDataPackage();
        var received = new CBytesBuffer();

        // One byte short of the shortest header, so not even the size byte can be read.
        received.write(wire, 19, 0);
        Assert.False(framing.Next(received, package));
        Assert.Equal(19, received.DataSize);

        // The first fragment whole, the second missing.
        received.write(wire, 22 + 65534 + 21 - 19, 19);
        Assert.False(framing.Next(received, package));
        // The second fragment holds 4466 bytes and needs a 22-byte header, of which 21 are there.
        // The first fragment's bytes still count in DataSize, because the buffer is only cut once
        // the whole message is complete.
        Assert.Equal(22 + 65534 + 21, received.DataSize);

        received.write(wire, wire.Length - received.DataSize, received.DataSize);
        Assert.True(framing.Next(received, package));
        Assert.Equal(70000, package.buffer.DataSize);
        Assert.Equal(0, received.DataSize);
    }

    [Fact]
    public void Byte_by_byte_feed_reassembles_every_message()
    {
        var sender = NewFraming();
        var all = new CBytesBuffer();
        int[] sizes = [0, 1, 254, 255, 65534, 65535, 70000, 3];
        // The size doubles as the protocol number, which lets the receiving loop rebuild the
        // expected message from servantname alone.
        foreach (int size in sizes) sender.Frame(all, size, Message(size));
        var wire = all.getRawData()!;

        var framing = NewFraming();
        var package = new CDataPackage();
        var received = new CBytesBuffer();
        var got = new List<(uint protocol, int size)>();
        // Steps of 997 bytes end at shifting places within headers and payloads. One step can also
        // complete several short messages, hence the inner loop.
        for (int i = 0; i < wire.Length; i += 997)
        {
            received.write(wire, Math.Min(997, wire.Length - i), i);
            while (framing.Next(received, package))
            {
                Assert.Equal(Message((int)package.servantname), package.buffer.getRawData() ?? []);
                got.Add((package.servantname, 0));
            }
        }
        Assert.Equal(sizes.Select(s => (uint)s), got.Select(g => g.protocol));
        Assert.Equal(0, received.DataSize);
        // Every fragment header was counted once: no fragment was parsed a second time.
        Assert.Equal(HeaderCount(wire), framing.AllSize);
    }

    /// <summary>The sum of size byte plus 20 over the packets of a wire image.</summary>
    private static ulong HeaderCount(byte[] wire)
    {
        ulong total = 0;
        for (int offset = 0; offset < wire.Length;)
        {
            int sizeByte = wire[offset + 19];
            int size = sizeByte == 255 ? BitConverter.ToUInt16(wire, offset + 20) : sizeByte;
            total += (ulong)sizeByte + 20;
            offset += (sizeByte == 255 ? 22 : 20) + size;
        }
        return total;
    }

    [Fact]
    public void Two_packets_in_one_receive_give_two_messages()
    {
        var sender = NewFraming();
        var received = new CBytesBuffer();
        // Setting the top bit makes the int negative; it must come back as the unsigned
        // 0x80000001.
        sender.Frame(received, 1 | unchecked((int)0x80000000), [9]);
        sender.Frame(received, 2 | unchecked((int)0x80000000), [8, 8]);
        var framing = NewFraming();
        var package = new CDataPackage();
        Assert.True(framing.Next(received, package));
        Assert.Equal(0x80000001u, package.servantname);
        Assert.Equal(1, package.buffer.DataSize);
        Assert.True(framing.Next(received, package));
        // The package is reused, so 2 rather than 3 shows that the second message replaced the
        // first.
        Assert.Equal(2, package.buffer.DataSize);
        Assert.False(framing.Next(received, package));
        Assert.Equal(0, received.DataSize);
    }

    [Fact]
    public void Bad_magic_drops_the_buffer()
    {
        var received = new CBytesBuffer();
        // Only the fourth magic byte differs (C1 for C0). The valid packet appended next is lost
        // too, since no search for a later header takes place.
        received.write(Hex.Bytes("464307C1 00 01000000 01000070 11223344 0000 00"), 20, 0);
        NewFraming().Frame(received, 1, [1, 2, 3]);
        var lines = new List<string>();
        var framing = NewFraming();
        framing.Log = lines.Add;
        Assert.False(framing.Next(received, new CDataPackage()));
        Assert.Equal(0, received.DataSize);
        Assert.Equal(["discard package"], lines);
    }

    [Fact]
    public void Endless_chain_of_full_fragments_is_cut_at_the_cap()
    {
        const int cap = 200_000;
        var framing = NewFraming(cap);
        var package = new CDataPackage();
        var received = new CBytesBuffer();
        var fragment = new CBytesBuffer();
        // A full fragment with flag 1, forever: four of them pass 200,000 bytes.
        NewFraming().Frame(fragment, 7, Message(65535));
        // Buffer is the backing array and may be longer than its data, so the first packet is
        // sliced out by size: 22 header bytes plus 65534 of payload, without the one-byte second
        // fragment.
        var full = fragment.Buffer.AsSpan(0, 22 + 65534).ToArray();
        var error = Assert.Throws<InvalidDataException>(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                received.write(full, full.Length, 0);
                // Three fragments carry 196,602 bytes and stay under the cap; the exception has to
                // come before the ten rounds are over.
                Assert.False(framing.Next(received, package));
            }
        });
        Assert.Contains("200000", error.Message);
        Assert.Equal(0, received.DataSize);
        Assert.Equal(0, package.buffer.DataSize);
        // DataSize is already 0 here, so this separately bounds how far the buffer itself has
        // grown.
        Assert.True(received.Length < 4 * cap);
    }
}
