/*
 * Runs the logger, timer and damage-number benchmarks one after another, then counts allocated
 * bytes directly, and turns the medians into ratios checked against targets. The exit code is 0
 * only when both the logger targets and the developer tools targets are met. The four-thread ratio
 * and the timer frame are printed but decide nothing.
 */
using System.Globalization;
using Bench.Shared;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Core.Bench;

// Usage: dotnet run -c Release --project bench/Core.Bench -- [--quick]
// The last line gives the ratios of the logger call over the direct write (the caller's time, and the
// whole cost of a line with the writer's pass), and the timer frame; all medians.
bool quick = BenchRun.IsQuick(args);
// Benchmarks run inside this process, so static state such as the engine and the logger singleton
// carries over from one class to the next; each setup has to put it in the state it needs.
var job = Job.Default.WithToolchain(InProcessEmitToolchain.Instance);
// The fixed invocation count bounds what gathers before an iteration's cleanup empties the log
// files: 16 invocations of 10,000 calls are 160,000 lines on one thread, and four times that on
// four.
job = quick
    ? job.WithWarmupCount(3).WithIterationCount(10).WithInvocationCount(16).WithUnrollFactor(1)
    : job.WithInvocationCount(32).WithUnrollFactor(1);
var config = ManualConfig.CreateMinimumViable().AddJob(job).WithOptions(ConfigOptions.DisableOptimizationsValidator);

var logSummary = BenchmarkRunner.Run<LogBench>(config);
var totalSummary = BenchmarkRunner.Run<LogTotalBench>(config);
// No invocation count is set here, so BenchmarkDotNet chooses one itself.
var timerJob = quick
    ? Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(10)
    : Job.Default.WithToolchain(InProcessEmitToolchain.Instance);
var timerSummary = BenchmarkRunner.Run<TimerBench>(ManualConfig.CreateMinimumViable().AddJob(timerJob));

var devSummary = BenchmarkRunner.Run<DevToolsBench>(config);
// These two run outside BenchmarkDotNet and reset the engine with a clock of their own, so they
// must not overlap a benchmark that relies on it.
double fpsBytes = DevToolsBytes.ViewerFrame();
double floatBytes = DevToolsBytes.FloatTick();

double Median(Summary summary, string method) => BenchRun.Median(summary, method);
// Both medians are per logged line, because the benchmarks declare their calls as operations. A
// 100 ns call against a 400 ns write gives 0.25, within the 0.5 limit.
double logRatio = Median(logSummary, nameof(LogBench.LoggerCall)) / Median(logSummary, nameof(LogBench.DirectWrite));
double log4Ratio = Median(logSummary, nameof(LogBench.LoggerCall4)) / Median(logSummary, nameof(LogBench.DirectWrite4));
double totalRatio = Median(totalSummary, nameof(LogTotalBench.LoggerTotal)) / Median(totalSummary, nameof(LogTotalBench.DirectWriteTotal));
// Medians are in nanoseconds; dividing by 1000 gives microseconds.
double frameMicroseconds = Median(timerSummary, nameof(TimerBench.Frame)) / 1000.0;

var invariant = CultureInfo.InvariantCulture;
Console.WriteLine(string.Format(invariant, "logger call {0:F1} ns, direct write {1:F1} ns (1 thread); {2:F1} ns, {3:F1} ns (4 threads, the direct write formatting outside its lock); medians, the caller's time only",
    Median(logSummary, nameof(LogBench.LoggerCall)), Median(logSummary, nameof(LogBench.DirectWrite)),
    Median(logSummary, nameof(LogBench.LoggerCall4)), Median(logSummary, nameof(LogBench.DirectWrite4))));
Console.WriteLine(string.Format(invariant, "whole cost a line: logger call and writer pass {0:F1} ns, direct write and flush {1:F1} ns: ratio {2:F3} (target <= 1.0)",
    Median(totalSummary, nameof(LogTotalBench.LoggerTotal)), Median(totalSummary, nameof(LogTotalBench.DirectWriteTotal)), totalRatio));
bool met = logRatio <= 0.5 && totalRatio <= 1.0;
Console.WriteLine(met ? "targets met: the logger call costs at most half the direct write, and a whole line no more than it"
    : "target missed: the logger call costs more than half the direct write, or a whole line more than it");
// These medians cover a whole invocation, 100 ticks of 100 numbers, but the ratio is unaffected as
// both sides do the same count.
double floatRatio = Median(devSummary, nameof(DevToolsBench.Manager)) / Median(devSummary, nameof(DevToolsBench.HandLoop));
Console.WriteLine(string.Format(invariant, "damage numbers: 100 ticks of 100 in flight {0:F0} ns against the hand loop blending the same points {1:F0} ns (medians; ratio target <= 1.5, 0 bytes a tick); the frame-rate viewer's frame {2:F1} bytes (target 0)",
    Median(devSummary, nameof(DevToolsBench.Manager)), Median(devSummary, nameof(DevToolsBench.HandLoop)), fpsBytes));
// The byte checks are exact while the averages are fractional: one 40-byte allocation in 10,000
// calls gives 0.004, which misses the target even though it prints as 0.
bool devMet = floatRatio <= 1.5 && floatBytes == 0 && fpsBytes == 0;
Console.WriteLine(devMet ? "developer tools targets met" : "developer tools target missed");
Console.WriteLine(string.Format(invariant, "devtools bench: fps-bytes={0:F0} float-ratio={1:F3} float-bytes={2:F0}", fpsBytes, floatRatio, floatBytes));
// Stays the last line printed, as the usage note promises.
Console.WriteLine(string.Format(invariant, "core bench: log-ratio={0:F3} log4-ratio={1:F3} timers-10k-frame-us={2:F1} total-ratio={3:F3}", logRatio, log4Ratio, frameMicroseconds, totalRatio));
return met && devMet ? 0 : 1;
