using System.Globalization;
using Bench.Shared;
using BenchmarkDotNet.Running;
using Net.Bench;

// Figures of the game connection, as ratios against a baseline measured in the same run.
// --quick: fewer iterations. The last line sums up: "net bench: framing=R fields-per-s=N path=R".
bool quick = BenchRun.IsQuick(args);
var config = BenchRun.InProcessConfig(quick);

// Framing: interleaved rounds of both sides (the first of a pair alternating), medians of each.
// A few runs of a single long block swing with the machine; many short interleaved rounds do not.
var framing = new FramingBench();
framing.Setup();
int rounds = quick ? 15 : 41;
for (int i = 0; i < 3; i++) { framing.CopyEachMessage(); framing.CutReceivedMessages(); }
var copyTimes = new List<double>();
var cutTimes = new List<double>();
for (int i = 0; i < rounds; i++)
{
    if (i % 2 == 0) { copyTimes.Add(Timed(() => framing.CopyEachMessage())); cutTimes.Add(Timed(() => framing.CutReceivedMessages())); }
    else { cutTimes.Add(Timed(() => framing.CutReceivedMessages())); copyTimes.Add(Timed(() => framing.CopyEachMessage())); }
}
double copyMedian = Median(copyTimes), cutMedian = Median(cutTimes);
double framingRatio = copyMedian / cutMedian;

static double Timed(Func<int> work)
{
    long start = System.Diagnostics.Stopwatch.GetTimestamp();
    work();
    return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

var codec = BenchmarkRunner.Run<CodecBench>(config);
double fieldsPerSecond = CodecBench.FIELDS / (BenchRun.Mean(codec, nameof(CodecBench.EncodeDecode1000)) / 1e9);

int messages = quick ? 100_000 : 300_000;
var wire = PathBench.Wire(messages);
PathBench.ThroughMonitor(wire, messages);
PathBench.RawSocket(wire);
double best = double.MaxValue, raw = double.MaxValue;
for (int i = 0; i < 3; i++)
{
    best = Math.Min(best, PathBench.ThroughMonitor(wire, messages));
    raw = Math.Min(raw, PathBench.RawSocket(wire));
}
double pathRatio = raw / best;

var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Format(inv, "framing: cutting {0} MB of messages costs {1:F2} ms, one copy of each {2:F2} ms (medians of {4} interleaved rounds): ratio {3:F2} (target >= 0.3)",
    FramingBench.TOTAL / (1024 * 1024), cutMedian, copyMedian, framingRatio, rounds));
Console.WriteLine(string.Format(inv, "codec: {0:F0} fields per second (encode and decode of {1} mixed fields)", fieldsPerSecond, CodecBench.FIELDS));
Console.WriteLine(string.Format(inv, "path: {0:F0} messages/s through the network thread into Execute_protocol, {1:F0} messages/s on a raw socket: ratio {2:F2}",
    messages / best, messages / raw, pathRatio));
Console.WriteLine(string.Format(inv, "net bench: framing={0:F2} fields-per-s={1:F0} path={2:F2}", framingRatio, fieldsPerSecond, pathRatio));
