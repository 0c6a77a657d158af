using System.Security.Cryptography;
using System.Text;

namespace Revurar;

/// <summary>
/// The cipher of installed scripts and maps: AES-256-GCM with a key derived from the user key by
/// HKDF-SHA256. A file is the magic, the 12-byte nonce, the ciphertext and the 16-byte tag. An empty
/// user key means files are stored plain.
/// </summary>
internal static class FileCipher
{
    /// <summary>Starts with a non-text byte so that no plain script is mistaken for a ciphered file.</summary>
    public static ReadOnlySpan<byte> Magic => [0x89, (byte)'T', (byte)'V', (byte)'C'];

    public const int NonceSize = 12;
    public const int TagSize = 16;
    public static int Overhead => Magic.Length + NonceSize + TagSize;

    private static readonly byte[] KeyInfo = "tavra file cipher 1"u8.ToArray();

    public static bool IsEnciphered(ReadOnlySpan<byte> data) =>
        data.Length >= Overhead && data[..Magic.Length].SequenceEqual(Magic);

    public static byte[] Encipher(ReadOnlySpan<byte> plain, string userKey)
    {
        if (userKey.Length == 0) return plain.ToArray();
        var output = new byte[Overhead + plain.Length];
        Magic.CopyTo(output);
        var nonce = output.AsSpan(Magic.Length, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(DeriveKey(userKey), TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(Magic.Length + NonceSize, plain.Length),
            output.AsSpan(output.Length - TagSize), Magic);
        return output;
    }

    public static byte[] Decipher(ReadOnlySpan<byte> data, string userKey)
    {
        if (userKey.Length == 0)
        {
            if (IsEnciphered(data)) throw new RevurarException(ResultCodes.BadKey, "the file is enciphered but the user key is empty");
            return data.ToArray();
        }
        if (!IsEnciphered(data)) throw new RevurarException(ResultCodes.Corrupt, "not an enciphered file");
        var nonce = data.Slice(Magic.Length, NonceSize);
        var cipher = data[(Magic.Length + NonceSize)..^TagSize];
        var plain = new byte[cipher.Length];
        using var aes = new AesGcm(DeriveKey(userKey), TagSize);
        try
        {
            aes.Decrypt(nonce, cipher, data[^TagSize..], plain, Magic);
        }
        catch (AuthenticationTagMismatchException)
        {
            throw new RevurarException(ResultCodes.BadKey, "the file does not open with this key (wrong key or damaged file)");
        }
        return plain;
    }

    private static byte[] DeriveKey(string userKey) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(userKey), 32, salt: [], info: KeyInfo);
}
