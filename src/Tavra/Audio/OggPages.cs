using System.Buffers.Binary;

namespace Tavra;

/// <summary>
/// Checks that an Ogg file is a clean run of pages from its first byte to its last: each page's capture
/// pattern, version, header and segment table fit, and its CRC matches. The decoder searches on past a
/// damaged page, and some damage keeps it searching for ever; so a file that is not clean is refused
/// before it gets there.
/// </summary>
internal static class OggPages
{
    private const int HeaderSize = 27;
    private static readonly uint[] Table = MakeTable();

    /// <summary>Throws <see cref="InvalidDataException"/> with the page at fault.</summary>
    public static void Check(ReadOnlySpan<byte> bytes)
    {
        int at = 0, pages = 0;
        while (at < bytes.Length)
        {
            var rest = bytes[at..];
            if (rest.Length < HeaderSize || !rest[..4].SequenceEqual("OggS"u8) || rest[4] != 0)
                throw new InvalidDataException($"no Ogg page starts at byte {at}");
            int segments = rest[26];
            if (rest.Length < HeaderSize + segments) throw new InvalidDataException($"the Ogg page at byte {at} is cut off in its segment table");
            int body = 0;
            for (int i = 0; i < segments; i++) body += rest[HeaderSize + i];
            int size = HeaderSize + segments + body;
            if (rest.Length < size) throw new InvalidDataException($"the Ogg page at byte {at} claims {size} bytes; only {rest.Length} follow");
            uint stored = BinaryPrimitives.ReadUInt32LittleEndian(rest[22..]);
            if (Crc(rest[..size]) != stored) throw new InvalidDataException($"the Ogg page at byte {at} is damaged (its CRC does not match)");
            at += size;
            pages++;
        }
        if (pages == 0) throw new InvalidDataException("the Ogg file holds no page");
    }

    // The Ogg CRC-32 (polynomial 0x04C11DB7, not reflected), over the page with its CRC field as zeros.
    private static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ Table[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
