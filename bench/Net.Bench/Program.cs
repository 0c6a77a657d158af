using System.Globalization;
using Bench.Shared;
using BenchmarkDotNet.Running;
using Net.Bench;

// Figures of the game connection, as ratios against a baseline measured in the same run.
// --quick: fewer iterations. The last line sums up: "net bench: framing=R fields-per-s=N path=R".
bool quick = BenchRun.IsQuick(args);
var config = BenchRun.InProcessConfig(quick);

var framing = BenchmarkRunner.Run<FramingBench>(config);
double framingRatio = BenchRun.Mean(framing, nameof(FramingBench.CopyEachMessage)) / BenchRun.Mean(framing, nameof(FramingBench.CutReceivedMessages));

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
Console.WriteLine(string.Format(inv, "framing: cutting {0} MB of messages costs {1:F2} ms, one copy of each {2:F2} ms: ratio {3:F2} (target >= 0.3)",
    FramingBench.TOTAL / (1024 * 1024), BenchRun.Mean(framing, nameof(FramingBench.CutReceivedMessages)) / 1e6,
    BenchRun.Mean(framing, nameof(FramingBench.CopyEachMessage)) / 1e6, framingRatio));
Console.WriteLine(string.Format(inv, "codec: {0:F0} fields per second (encode and decode of {1} mixed fields)", fieldsPerSecond, CodecBench.FIELDS));
Console.WriteLine(string.Format(inv, "path: {0:F0} messages/s through the network thread into Execute_protocol, {1:F0} messages/s on a raw socket: ratio {2:F2}",
    messages / best, messages / raw, pathRatio));
Console.WriteLine(string.Format(inv, "net bench: framing={0:F2} fields-per-s={1:F0} path={2:F2}", framingRatio, fieldsPerSecond, pathRatio));
