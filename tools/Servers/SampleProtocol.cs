namespace Servers;

/// <summary>
/// Protocol ids of the sample game's dialogue, as the sample scripts use them. Requests go from the
/// client; every id the server sends carries the top bit 0x80000000.
/// </summary>
public static class SampleProtocol
{
    /// <summary>string account → LOGIN_RESULT.</summary>
    public const int LOGIN = 1001;

    /// <summary>number result (0 ok), string player name, number player id.</summary>
    public const int LOGIN_RESULT = 1002;

    /// <summary>u8, u16, u32, u64, string, number, number → FIELDS_RESULT.</summary>
    public const int FIELDS = 1003;

    /// <summary>string: the decoded fields joined by "|".</summary>
    public const int FIELDS_RESULT = 1004;

    /// <summary>number n, u8 seed → BLOB_RESULT.</summary>
    public const int BLOB = 1005;

    /// <summary>size n, then n bytes (i * 31 + seed) mod 256.</summary>
    public const int BLOB_RESULT = 1006;

    /// <summary>any payload → ECHO_RESULT with the same bytes.</summary>
    public const int ECHO = 1007;

    public const int ECHO_RESULT = 1008;

    /// <summary>→ BAD_STRING_RESULT, a string whose size prefix promises more bytes than follow.</summary>
    public const int BAD_STRING = 1009;

    public const int BAD_STRING_RESULT = 1010;

    /// <summary>The heartbeat the client sends when idle; the server answers with the same id, top bit set.</summary>
    public const int HEARTBEAT = 0x70000001;

    /// <summary>Byte i of a blob reply.</summary>
    public static byte BlobByte(int index, byte seed) => (byte)(index * 31 + seed);
}
