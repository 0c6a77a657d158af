using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;
using Package.Bench;

// Figures of the package library, each our speed over the reference's, measured in the same run.
// --quick: fewer iterations. The last line sums up: "package bench: unzip=R range=R patch=R".
bool quick = args.Contains("--quick");
var job = Job.Default.WithToolchain(InProcessNoEmitToolchain.Instance);
if (quick) job = job.WithWarmupCount(1).WithIterationCount(5).WithLaunchCount(1).WithUnrollFactor(1).WithInvocationCount(1);
var config = DefaultConfig.Instance.AddJob(job).WithOptions(ConfigOptions.DisableOptimizationsValidator);

static double Mean(Summary summary, string method) =>
    summary.Reports.First(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method).ResultStatistics!.Mean;

static double Ratio(Summary summary) => Mean(summary, "Reference") / Mean(summary, "Ours");

try
{
    var unzip = BenchmarkRunner.Run<UnzipBench>(config);
    var range = BenchmarkRunner.Run<RangeBench>(config);
    var patch = BenchmarkRunner.Run<PatchBench>(config);

    var inv = CultureInfo.InvariantCulture;
    Console.WriteLine(string.Format(inv, "unzip: 50 MB of mixed entries in {0:F1} ms, System.IO.Compression {1:F1} ms: ratio {2:F2} (target >= 0.8)",
        Mean(unzip, "Ours") / 1e6, Mean(unzip, "Reference") / 1e6, Ratio(unzip)));
    Console.WriteLine(string.Format(inv, "range: {0} reads of 64 KB from a stored entry in {1:F2} ms, FileStream {2:F2} ms: ratio {3:F2} (target >= 0.5)",
        RangeBench.Reads, Mean(range, "Ours") / 1e6, Mean(range, "Reference") / 1e6, Ratio(range)));
    Console.WriteLine(string.Format(inv, "patch: 20 MB with 1% scattered edits in {0:F1} ms, bspatch {1:F1} ms: ratio {2:F2} (target >= 0.3)",
        Mean(patch, "Ours") / 1e6, Mean(patch, "Reference") / 1e6, Ratio(patch)));
    Console.WriteLine(string.Format(inv, "package bench: unzip={0:F2} range={1:F2} patch={2:F2}", Ratio(unzip), Ratio(range), Ratio(patch)));
}
finally
{
    Directory.Delete(BenchFiles.Folder, recursive: true);
}
