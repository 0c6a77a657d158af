using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;

namespace Bench.Shared;

/// <summary>
/// What the benchmark programs share: the "--quick" switch, an option's value, the in-process configuration
/// and the mean time of one benchmark method. Linked into each benchmark project.
/// </summary>
internal static class BenchRun
{
    public static bool IsQuick(string[] args) => args.Contains("--quick");

    /// <summary>The value after the option (as "--shots DIR"), or null when it is not given or has none.</summary>
    public static string? Value(string[] args, string option)
    {
        int at = Array.IndexOf(args, option);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>An in-process job (no generated project); quick: one short launch of five iterations.</summary>
    public static IConfig InProcessConfig(bool quick)
    {
        var job = Job.Default.WithToolchain(InProcessNoEmitToolchain.Instance);
        if (quick) job = job.WithWarmupCount(1).WithIterationCount(5).WithLaunchCount(1).WithUnrollFactor(1).WithInvocationCount(1);
        return DefaultConfig.Instance.AddJob(job).WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }

    /// <summary>The median time in nanoseconds of the named benchmark method.</summary>
    public static double Median(Summary summary, string method) =>
        summary.Reports.First(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method).ResultStatistics!.Median;

    /// <summary>The mean time in nanoseconds of the named benchmark method.</summary>
    public static double Mean(Summary summary, string method) =>
        summary.Reports.First(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method).ResultStatistics!.Mean;
}
