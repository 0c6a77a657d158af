using System.Diagnostics;
using System.Globalization;
using Package.Bench;
using Revurar;

// Figures of the package library, each our speed over the reference's, measured in the same run:
// rounds of both sides interleaved (the first of a pair alternating), medians of each side.
// --quick: fewer rounds. The last line sums up: "package bench: unzip=R range=R patch=R".
bool quick = args.Contains("--quick");

try
{
    var unzip = new UnzipBench();
    unzip.Setup();
    var (unzipOurs, unzipReference) = Rounds(quick ? 7 : 15, () => unzip.Ours(), unzip.Reference);

    var range = new RangeBench();
    range.Setup();
    var (rangeOurs, rangeReference) = Rounds(quick ? 21 : 61, () => range.Ours(), () => range.Reference());
    range.Cleanup();

    var patch = new PatchBench();
    patch.Setup();
    var (patchOurs, patchReference) = Rounds(quick ? 9 : 21, () => patch.Ours(), () => patch.Reference());

    var inv = CultureInfo.InvariantCulture;
    Console.WriteLine(string.Format(inv, "unzip: 50 MB of mixed entries in {0:F1} ms (every CRC checked), System.IO.Compression {1:F1} ms (checks no CRC): ratio {2:F2} (target >= 0.8)",
        unzipOurs, unzipReference, unzipReference / unzipOurs));
    Console.WriteLine(string.Format(inv, "range: {0} reads of 64 KB from a stored entry in {1:F2} ms, FileStream {2:F2} ms: ratio {3:F2} (target >= 0.5)",
        RangeBench.Reads, rangeOurs, rangeReference, rangeReference / rangeOurs));
    Console.WriteLine(string.Format(inv, "patch: 20 MB with 1% scattered edits in {0:F1} ms ({3}, every block and stream check run), bspatch {1:F1} ms: ratio {2:F2} (target >= 1.0)",
        patchOurs, patchReference, patchReference / patchOurs,
        Bzip2Stream.IsNative ? "libbz2, three streams at once" : "managed bzip2, three streams at once"));
    Console.WriteLine("(medians of interleaved rounds, in milliseconds a run)");
    Console.WriteLine(string.Format(inv, "package bench: unzip={0:F2} range={1:F2} patch={2:F2}",
        unzipReference / unzipOurs, rangeReference / rangeOurs, patchReference / patchOurs));
}
finally
{
    Directory.Delete(BenchFiles.Folder, recursive: true);
}

// Two warm-up pairs, then the rounds; returns the median milliseconds of ours and of the reference.
static (double Ours, double Reference) Rounds(int rounds, Action ours, Action reference)
{
    for (int i = 0; i < 2; i++) { ours(); reference(); }
    var oursTimes = new List<double>();
    var referenceTimes = new List<double>();
    for (int i = 0; i < rounds; i++)
    {
        if (i % 2 == 0) { oursTimes.Add(Timed(ours)); referenceTimes.Add(Timed(reference)); }
        else { referenceTimes.Add(Timed(reference)); oursTimes.Add(Timed(ours)); }
    }
    return (Median(oursTimes), Median(referenceTimes));
}

static double Timed(Action work)
{
    long start = Stopwatch.GetTimestamp();
    work();
    return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}
