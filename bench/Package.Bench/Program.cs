using System.Globalization;
using Bench.Shared;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Package.Bench;
using Revurar;

// Figures of the package library, each our speed over the reference's (medians), measured in the same run.
// --quick: fewer iterations. The last line sums up: "package bench: unzip=R range=R patch=R".
bool quick = BenchRun.IsQuick(args);
var config = BenchRun.InProcessConfig(quick);

static double Ratio(Summary summary) => BenchRun.Median(summary, "Reference") / BenchRun.Median(summary, "Ours");

try
{
    var unzip = BenchmarkRunner.Run<UnzipBench>(config);
    var range = BenchmarkRunner.Run<RangeBench>(config);
    var patch = BenchmarkRunner.Run<PatchBench>(config);

    var inv = CultureInfo.InvariantCulture;
    Console.WriteLine(string.Format(inv, "unzip: 50 MB of mixed entries in {0:F1} ms (every CRC checked), System.IO.Compression {1:F1} ms (checks no CRC): ratio {2:F2} (target >= 0.8)",
        BenchRun.Median(unzip, "Ours") / 1e6, BenchRun.Median(unzip, "Reference") / 1e6, Ratio(unzip)));
    Console.WriteLine(string.Format(inv, "range: {0} reads of 64 KB from a stored entry in {1:F2} ms, FileStream {2:F2} ms: ratio {3:F2} (target >= 0.5)",
        RangeBench.Reads, BenchRun.Median(range, "Ours") / 1e6, BenchRun.Median(range, "Reference") / 1e6, Ratio(range)));
    Console.WriteLine(string.Format(inv, "patch: 20 MB with 1% scattered edits in {0:F1} ms ({3}, every block and stream check run), bspatch {1:F1} ms: ratio {2:F2} (target >= 1.0)",
        BenchRun.Median(patch, "Ours") / 1e6, BenchRun.Median(patch, "Reference") / 1e6, Ratio(patch),
        Bzip2Stream.IsNative ? "libbz2, three streams at once" : "managed bzip2, three streams at once"));
    Console.WriteLine(string.Format(inv, "package bench: unzip={0:F2} range={1:F2} patch={2:F2}", Ratio(unzip), Ratio(range), Ratio(patch)));
}
finally
{
    Directory.Delete(BenchFiles.Folder, recursive: true);
}
