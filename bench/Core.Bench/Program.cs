using System.Globalization;
using Bench.Shared;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Core.Bench;

// Usage: dotnet run -c Release --project bench/Core.Bench -- [--quick]
// The last line gives the ratios of the logger call over the direct write and the timer frame.
bool quick = BenchRun.IsQuick(args);
var job = Job.Default.WithToolchain(InProcessEmitToolchain.Instance);
job = quick
    ? job.WithWarmupCount(3).WithIterationCount(10).WithInvocationCount(16).WithUnrollFactor(1)
    : job.WithInvocationCount(32).WithUnrollFactor(1);
var config = ManualConfig.CreateMinimumViable().AddJob(job).WithOptions(ConfigOptions.DisableOptimizationsValidator);

var logSummary = BenchmarkRunner.Run<LogBench>(config);
var timerJob = quick
    ? Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(10)
    : Job.Default.WithToolchain(InProcessEmitToolchain.Instance);
var timerSummary = BenchmarkRunner.Run<TimerBench>(ManualConfig.CreateMinimumViable().AddJob(timerJob));

double logRatio = BenchRun.Mean(logSummary, nameof(LogBench.LoggerCall)) / BenchRun.Mean(logSummary, nameof(LogBench.DirectWrite));
double log4Ratio = BenchRun.Mean(logSummary, nameof(LogBench.LoggerCall4)) / BenchRun.Mean(logSummary, nameof(LogBench.DirectWrite4));
double frameMicroseconds = BenchRun.Mean(timerSummary, nameof(TimerBench.Frame)) / 1000.0;

var invariant = CultureInfo.InvariantCulture;
Console.WriteLine(string.Format(invariant, "logger call {0:F1} ns, direct write {1:F1} ns (1 thread); {2:F1} ns, {3:F1} ns (4 threads)",
    BenchRun.Mean(logSummary, nameof(LogBench.LoggerCall)), BenchRun.Mean(logSummary, nameof(LogBench.DirectWrite)),
    BenchRun.Mean(logSummary, nameof(LogBench.LoggerCall4)), BenchRun.Mean(logSummary, nameof(LogBench.DirectWrite4))));
Console.WriteLine(logRatio <= 0.5 ? "target met: the logger call costs at most half the direct write" : "target missed: the logger call costs more than half the direct write");
Console.WriteLine(string.Format(invariant, "core bench: log-ratio={0:F3} log4-ratio={1:F3} timers-10k-frame-us={2:F1}", logRatio, log4Ratio, frameMicroseconds));
return logRatio <= 0.5 ? 0 : 1;
