using System.Globalization;
using Bench.Shared;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Package.Bench;

// Figures of the package library, each our speed over the reference's, measured in the same run.
// --quick: fewer iterations. The last line sums up: "package bench: unzip=R range=R patch=R".
bool quick = BenchRun.IsQuick(args);
var config = BenchRun.InProcessConfig(quick);

static double Ratio(Summary summary) => BenchRun.Mean(summary, "Reference") / BenchRun.Mean(summary, "Ours");

try
{
    var unzip = BenchmarkRunner.Run<UnzipBench>(config);
    var range = BenchmarkRunner.Run<RangeBench>(config);
    var patch = BenchmarkRunner.Run<PatchBench>(config);

    var inv = CultureInfo.InvariantCulture;
    Console.WriteLine(string.Format(inv, "unzip: 50 MB of mixed entries in {0:F1} ms, System.IO.Compression {1:F1} ms: ratio {2:F2} (target >= 0.8)",
        BenchRun.Mean(unzip, "Ours") / 1e6, BenchRun.Mean(unzip, "Reference") / 1e6, Ratio(unzip)));
    Console.WriteLine(string.Format(inv, "range: {0} reads of 64 KB from a stored entry in {1:F2} ms, FileStream {2:F2} ms: ratio {3:F2} (target >= 0.5)",
        RangeBench.Reads, BenchRun.Mean(range, "Ours") / 1e6, BenchRun.Mean(range, "Reference") / 1e6, Ratio(range)));
    Console.WriteLine(string.Format(inv, "patch: 20 MB with 1% scattered edits in {0:F1} ms, bspatch {1:F1} ms: ratio {2:F2} (target >= 0.3)",
        BenchRun.Mean(patch, "Ours") / 1e6, BenchRun.Mean(patch, "Reference") / 1e6, Ratio(patch)));
    Console.WriteLine(string.Format(inv, "package bench: unzip={0:F2} range={1:F2} patch={2:F2}", Ratio(unzip), Ratio(range), Ratio(patch)));
}
finally
{
    Directory.Delete(BenchFiles.Folder, recursive: true);
}
