/*
 * Makes a new input from a seed by one to four random edits on a copy, leaving the caller's array
 * as it was. The random state carries over between calls, so repeating an input takes the same
 * constructor seed and the same calls before it.
 */
namespace Fuzz;

/// <summary>Byte-level mutations of a seed: flips, random bytes, interesting numbers, cuts, copies and inserts.</summary>
internal sealed class Mutator(int seed)
{
    private readonly Random random = new(seed);
    private static readonly long[] Interesting = [0, 1, -1, 0x7F, 0xFF, 0x7FFF, 0xFFFF, int.MaxValue, uint.MaxValue, long.MaxValue, 1L << 31, 1L << 40];

    public byte[] Mutate(byte[] seed)
    {
        var bytes = new List<byte>(seed);
        int steps = 1 + random.Next(4);
        for (int s = 0; s < steps; s++)
        {
            // A cut can empty the list, and the edits below need a valid index.
            if (bytes.Count == 0) { bytes.Add((byte)random.Next(256)); continue; }
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = (byte)random.Next(256); break;
                case 2:
                    var value = BitConverter.GetBytes(Interesting[random.Next(Interesting.Length)]);
                    // A value near the end is cut short: three bytes from the end, only three are
                    // written.
                    for (int i = 0; i < value.Length && at + i < bytes.Count; i++) bytes[at + i] = value[i];
                    break;
                case 3: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(64))); break;
                case 4:
                    int from = random.Next(bytes.Count);
                    int length = Math.Min(bytes.Count - from, 1 + random.Next(64));
                    bytes.InsertRange(at, bytes.GetRange(from, length));
                    break;
                default: bytes.Insert(at, (byte)random.Next(256)); break;
            }
        }
        return [.. bytes];
    }
}
