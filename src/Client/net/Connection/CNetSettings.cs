using System.Globalization;

namespace Client.Net;

/// <summary>
/// The network side's settings, with their defaults. The network monitor fills them from the game
/// settings at its start; the local game server takes them from its command line.
/// </summary>
public sealed class CNetSettings
{
    /// <summary>The largest message taken from a peer; past it the connection is closed.</summary>
    public int MaxMessageSize { get; init; } = 16 * 1024 * 1024;

    /// <summary>Connect time-out when the caller gives none (0 or less).</summary>
    public int ConnectTimeoutSecs { get; init; } = 10;

    /// <summary>The 4-byte seed of the packet check value, shared with the server.</summary>
    public byte[] CheckSeed { get; init; } = ParseSeed(DEFAULT_CHECK_SEED);

    /// <summary>Sends waiting for a connection; past it the oldest is dropped with a warning.</summary>
    public int MaxPendingSends { get; init; } = 1000;

    public const string DEFAULT_CHECK_SEED = "5A17C3E9";

    public static CNetSettings Default { get; } = new();

    /// <summary>The seed as 8 hexadecimal digits, first byte first.</summary>
    public static byte[] ParseSeed(string hex)
    {
        if (hex == null || hex.Length != 8 || !ulong.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            throw new FormatException("the check seed is 8 hexadecimal digits, got \"" + hex + "\"");
        return Convert.FromHexString(hex);
    }
}
