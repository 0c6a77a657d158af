/*
 * Converts between bytes and uppercase hex text, so that wire images compare as readable strings.
 */
namespace Client.Tests.Net;

internal static class Hex
{
    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// Stops at DataSize, because the backing array may be longer.
    /// </summary>
    public static string Data(Client.Net.CBytesBuffer buffer) => Convert.ToHexString(buffer.Buffer, 0, buffer.DataSize);
}
