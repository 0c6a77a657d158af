using System.Diagnostics;
using System.Globalization;
using Content.Bench;
using Tavra;

// Figures of the content layer, each our speed over a baseline doing the same work in the same run,
// rounds interleaved, medians compared. --quick: fewer rounds.
// Last line: "content bench: bundle=R instantiate=R".
bool quick = args.Contains("--quick");
int rounds = quick ? 9 : 31;
Engine.Reset();
EngineLog.Output = TextWriter.Null;
var folder = Directory.CreateTempSubdirectory("content-bench-").FullName;
try
{
    var textures = new TextureWork(folder);
    var templates = new TemplateWork();
    var bundle = Interleaved(rounds, textures.FromBundle, textures.FromFiles);
    var copy = Interleaved(rounds * 4, templates.Copy, templates.BuildInCode);
    var inv = CultureInfo.InvariantCulture;
    Console.WriteLine(string.Format(inv, "bundle: {0} textures of {1}x{1} opened and loaded in {2:F1} ms, read and decoded from files in {3:F1} ms: ratio {4:F2} (target >= 0.8)",
        TextureWork.Count, TextureWork.Size, bundle.Ours, bundle.Baseline, bundle.Ratio));
    Console.WriteLine(string.Format(inv, "instantiate: a {0}-object template copied in {1:F2} ms, the same tree built in code in {2:F2} ms, both through the lifecycle: ratio {3:F2} (target >= 0.3)",
        TemplateWork.Objects, copy.Ours, copy.Baseline, copy.Ratio));
    bool met = bundle.Ratio >= 0.8 && copy.Ratio >= 0.3;
    Console.WriteLine(met ? "targets met" : "target missed");
    Console.WriteLine(string.Format(inv, "content bench: bundle={0:F2} instantiate={1:F2}", bundle.Ratio, copy.Ratio));
    return met ? 0 : 1;
}
finally
{
    Directory.Delete(folder, recursive: true);
}

// Runs both sides once to warm up, then alternately, and compares the medians (milliseconds).
static (double Ours, double Baseline, double Ratio) Interleaved(int rounds, Action ours, Action baseline)
{
    ours();
    baseline();
    var a = new List<double>();
    var b = new List<double>();
    for (int i = 0; i < rounds; i++)
    {
        // Alternate which side goes first, so neither always runs on a warmer cache.
        if (i % 2 == 0) { a.Add(Time(ours)); b.Add(Time(baseline)); }
        else { b.Add(Time(baseline)); a.Add(Time(ours)); }
    }
    double oursMedian = Median(a), baselineMedian = Median(b);
    return (oursMedian, baselineMedian, baselineMedian / oursMedian);
}

static double Time(Action work)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    var watch = Stopwatch.StartNew();
    work();
    return watch.Elapsed.TotalMilliseconds;
}

static double Median(List<double> values)
{
    values.Sort();
    return values[values.Count / 2];
}
