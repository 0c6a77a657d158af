/*
 * Checks ZipFileStream against contents it made itself. Each round writes a new package of six
 * entries, opens it through qn_unzip_init and hands every entry to FuzzEntry, which keeps its own
 * idea of the position and compares it with the stream after each operation. Check and Expect
 * throw at the first mismatch, so a fault ends the run with an exception and only a clean run
 * returns 0. One Random feeds all choices, so the printed seed repeats the same sequence, though
 * the clock decides how far it gets.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using Client.Resources;
using Revurar;

// Random seeks, positions, reads and single bytes on entry streams of random sizes and buffer
// sizes, each checked against the entry's bytes: every read must hand out exactly the bytes at
// its position, as many as a plain stream would, and refuse exactly the ranges a stream refuses.
// "map [seconds] [seed] [findings]" fuzzes the file-name map reader instead (MapFuzz).
if (args.Length > 0 && args[0] == "map")
    return Resources.Fuzz.MapFuzz.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60,
        args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : Environment.TickCount,
        args.Length > 3 ? args[3] : Path.Combine(Path.GetTempPath(), "map-fuzz-findings"));
int seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Environment.TickCount;
Console.WriteLine($"zip entry stream fuzz: {seconds} s, seed {seed}");
var random = new Random(seed);
var folder = Directory.CreateTempSubdirectory("zip-stream-fuzz-").FullName;
long operations = 0, rounds = 0;
var clock = Stopwatch.StartNew();
try
{
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        rounds++;
        var package = Path.Combine(folder, "package.zip");
        // ZipFile.Open in Create mode fails on an existing file, so the last round's package has
        // to go first. Delete does nothing when there is none.
        File.Delete(package);
        // Empty and one-byte entries occur in every round. The last size can exceed 399,999, the
        // largest buffer FuzzEntry draws.
        int[] sizes = { 0, 1, random.Next(1, 64), random.Next(1, 5000), random.Next(1, 300_000), random.Next(100_000, 700_000) };
        var contents = new byte[sizes.Length][];
        using (var archive = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                contents[i] = new byte[sizes[i]];
                random.NextBytes(contents[i]);
                // Half the bytes repeat, so deflated entries are really compressed.
                for (int b = 0; b + 1 < contents[i].Length; b += 2) contents[i][b + 1] = contents[i][b];
                var level = random.Next(2) == 0 ? CompressionLevel.NoCompression : CompressionLevel.Fastest;
                // Disposed at the end of each pass, as a zip being created allows only one open
                // entry at a time.
                using var entry = archive.CreateEntry("assets/e" + i, level).Open();
                entry.Write(contents[i]);
            }
        }
        // The archive is disposed by now, which wrote its central directory; before that the
        // package could not be opened.
        var zip = ZEDuzovOZI.qn_unzip_init(package, folder, "", 1024, 1);
        if (zip == IntPtr.Zero) throw new InvalidOperationException("package did not open: " + ZEDuzovOZI.qn_unzip_get_errmsg());
        try
        {
            // FuzzEntry disposes its stream before it returns, so no stream is still open when the
            // handle is cleaned up below.
            for (int i = 0; i < sizes.Length; i++) operations += FuzzEntry(random, zip, "assets/e" + i, contents[i]);
        }
        finally
        {
            ZEDuzovOZI.qn_unzip_cleanup(zip);
        }
    }
}
finally
{
    Directory.Delete(folder, true);
}
if (ZipFileStream.OpenCount != 0) throw new InvalidOperationException("streams left open: " + ZipFileStream.OpenCount);
Console.WriteLine($"zip entry stream fuzz: {rounds} packages, {operations} operations, no fault");
return 0;

// Runs 50 to 399 random operations on one entry and returns their number. The local position is
// the model: it moves only when an operation should move the stream, so the check after the switch
// also catches a refused call that moved it.
static int FuzzEntry(Random random, IntPtr zip, string name, byte[] content)
{
    int bufferSize = random.Next(4) switch { 0 => random.Next(1, 16), 1 => random.Next(1, 4096), 2 => 102400, _ => random.Next(1, 400_000) };
    using var stream = new ZipFileStream { StrBundleName = name };
    if (!stream.Open(zip, name, bufferSize)) throw new InvalidOperationException("entry did not open: " + name);
    Check(stream.Length == content.Length, "length");
    long position = 0;
    int count = random.Next(50, 400);
    for (int op = 0; op < count; op++)
    {
        switch (random.Next(7))
        {
            case 0:
            {
                var origin = (SeekOrigin)random.Next(3);
                // Reaches 10 below and 9 above the entry's length. With 100 bytes, offset -60 from
                // position 50 gives -10 and must be refused, while 5 from the end gives 105, which
                // is allowed.
                long offset = random.Next(-content.Length - 10, content.Length + 10);
                long target = origin switch { SeekOrigin.Begin => offset, SeekOrigin.Current => position + offset, _ => content.Length + offset };
                if (target < 0) Expect<ArgumentOutOfRangeException>(() => stream.Seek(offset, origin));
                else
                {
                    Check(stream.Seek(offset, origin) == target, "seek result");
                    position = target;
                }
                break;
            }
            case 1:
                // May land one past the end, which must be accepted.
                position = random.Next(0, content.Length + 2);
                stream.Position = position;
                break;
            case 6:
            {
                // Two times in three the size stays within twice the buffer plus one, so that
                // reads fall short of the buffer, match it or run across it.
                var target = new byte[random.Next(3) == 0 ? random.Next(0, 600_000) : random.Next(0, bufferSize * 2 + 2)];
                int start = random.Next(0, target.Length + 1);
                var span = target.AsSpan(start, random.Next(0, target.Length - start + 1));
                int got = stream.Read(span);
                // A read must be full, not merely partial: at position 90 of 100, a span of 20
                // gets 10. Past the end the difference is negative and the result 0.
                long expected = Math.Max(0, Math.Min(span.Length, content.Length - position));
                Check(got == expected, $"span read count {got} != {expected} (position {position}, want {span.Length}, buffer {bufferSize})");
                // The position is capped because slicing beyond the content would throw; got is 0
                // in that case.
                Check(span[..got].SequenceEqual(content.AsSpan((int)Math.Min(position, content.Length), got)), "span read bytes");
                position += got;
                break;
            }
            case 5:
            {
                int value = stream.ReadByte();
                // At the end the model position stays put, so ReadByte must not advance there.
                if (position >= content.Length) Check(value == -1, "byte at end");
                else
                {
                    Check(value == content[position], "byte value");
                    position++;
                }
                break;
            }
            // Takes three of the seven draws, so array reads are the commonest operation.
            default:
            {
                int arrayLength = random.Next(3) == 0 ? random.Next(0, 600_000) : random.Next(0, bufferSize * 2 + 2);
                var target = new byte[arrayLength];
                int offset = random.Next(10) == 0 ? random.Next(-2, arrayLength + 3) : random.Next(0, arrayLength + 1);
                // The inner Max stops a negative offset from widening the range, the outer one
                // keeps the bound valid for an offset past the end: length 10 and offset 12 give
                // want 0, or in one draw of ten a value from -2 to 12.
                int want = random.Next(10) == 0 ? random.Next(-2, arrayLength + 3) : random.Next(0, Math.Max(0, arrayLength - Math.Max(0, offset)) + 1);
                // Negative values are sorted out first, because they call for the narrower
                // exception type.
                if (offset < 0 || want < 0) { Expect<ArgumentOutOfRangeException>(() => _ = stream.Read(target, offset, want)); break; }
                if (offset + (long)want > arrayLength) { Expect<ArgumentException>(() => _ = stream.Read(target, offset, want)); break; }
                int got = stream.Read(target, offset, want);
                long expected = Math.Max(0, Math.Min(want, content.Length - position));
                Check(got == expected, $"read count {got} != {expected} (position {position}, want {want}, buffer {bufferSize})");
                Check(target.AsSpan(offset, got).SequenceEqual(content.AsSpan((int)Math.Min(position, content.Length), got)), "read bytes");
                position += got;
                break;
            }
        }
        Check(stream.Position == position, "position");
    }
    return count;
}

static void Check(bool condition, string what)
{
    if (!condition) throw new InvalidOperationException("fault: " + what);
}

// Passes only if the action throws T or a type derived from it. ArgumentOutOfRangeException
// therefore also satisfies an expected ArgumentException, and any other exception goes on to the
// caller.
static void Expect<T>(Action action) where T : Exception
{
    try
    {
        action();
    }
    catch (T)
    {
        return;
    }
    throw new InvalidOperationException("fault: expected " + typeof(T).Name);
}
