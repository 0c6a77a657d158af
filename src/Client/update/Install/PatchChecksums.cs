using System.Security.Cryptography;

namespace Client.Update;

/// <summary>
/// The "checksums" entry of an update zip: a header line, then "&lt;path&gt; &lt;before&gt; &lt;after&gt;" per
/// listed file, each a lower-case SHA-256 hex of the whole (plain) file or "-" where it does not
/// exist. Lines of any other shape are ignored.
/// </summary>
public sealed class PatchChecksums
{
    public const string Absent = "-";

    public readonly record struct Sums(string Before, string After);

    private readonly Dictionary<string, Sums> _sums = new(StringComparer.Ordinal);

    public int Count => _sums.Count;

    public bool TryGet(string path, out Sums sums) => _sums.TryGetValue(path, out sums);

    public static PatchChecksums Parse(string text)
    {
        var result = new PatchChecksums();
        foreach (var pieces in PatchListRows.Of(text))
        {
            if (pieces.Length != 3 || !IsSum(pieces[1]) || !IsSum(pieces[2])) continue;
            result._sums[pieces[0]] = new Sums(pieces[1], pieces[2]);
        }
        return result;
    }

    /// <summary>The sum of some bytes in the file's form; "-" for none.</summary>
    public static string Of(byte[]? bytes) => bytes == null ? Absent : Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static bool IsSum(string text) =>
        text == Absent || (text.Length == 64 && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'));
}
