using System.Diagnostics;
using System.Globalization;
using Tavra;
using UIText.Bench;

// Rebuild costs of the game's texts against the canvas text's own rebuild of the same 400 characters,
// rounds interleaved, medians compared; and the managed bytes a rebuild and a frame of face switching
// allocate. --quick: fewer rounds. Last line:
// "ui-text bench: vertical=R effects=R sdf=R rebuild-alloc=N frame-alloc=N".
bool quick = args.Contains("--quick");
int rounds = quick ? 15 : 61;
const int Repeats = 20;
Engine.Reset();
EngineLog.Output = TextWriter.Null;
var work = new TextWork();
var inv = CultureInfo.InvariantCulture;

var vertical = Interleaved(rounds, () => Rebuild(work.Builtin), () => Rebuild(work.Plain));
var effects = Interleaved(rounds, () => Rebuild(work.Components), () => Rebuild(work.Plain));
var sdf = Interleaved(rounds, () =>
{
    for (int i = 0; i < Repeats; i++)
    {
        work.Faces.Text = Client.UI.CQuillex.MatchFace(work.FaceSource);
        work.Faces.Rebuild();
    }
}, () =>
{
    for (int i = 0; i < Repeats; i++)
    {
        // The same work of taking a new text: a fresh copy of the tagged text.
        work.Tagged.Text = new string(work.FaceTagged);
        work.Tagged.Rebuild();
    }
});

long rebuildAlloc = Math.Max(Allocated(() => work.Builtin.Rebuild(), 200), Allocated(() => work.Components.Rebuild(), 200));
long plainAlloc = Allocated(() => work.Plain.Rebuild(), 200);
long frameAlloc = Allocated(() => FaceFrame(work), 800);

Console.WriteLine(string.Format(inv, "vertical: CText in columns with spacing and gradient, {0} characters, a rebuild in {1:F3} ms; plain CanvasText {2:F3} ms: ratio {3:F2} (target <= 1.5)",
    TextWork.Characters, vertical.Ours / Repeats, vertical.Baseline / Repeats, vertical.Ratio));
Console.WriteLine(string.Format(inv, "effects: CText with CTextSpacing and CGradient, a rebuild in {0:F3} ms; plain CanvasText {1:F3} ms: ratio {2:F2} (target <= 1.5)",
    effects.Ours / Repeats, effects.Baseline / Repeats, effects.Ratio));
Console.WriteLine(string.Format(inv, "sdf: CQuillex text through MatchFace (10 faces, 2 links) and a rebuild in {0:F3} ms; DistanceFieldLabel given the tagged text {1:F3} ms: ratio {2:F2} (target <= 1.3)",
    sdf.Ours / Repeats, sdf.Baseline / Repeats, sdf.Ratio));
Console.WriteLine(string.Format(inv, "alloc: {0} bytes a rebuild of the game's texts (plain CanvasText: {1}); {2} bytes a frame of switching toolkit faces over 800 frames (target 0)",
    rebuildAlloc, plainAlloc, frameAlloc));
bool met = vertical.Ratio <= 1.5 && effects.Ratio <= 1.5 && sdf.Ratio <= 1.3 && rebuildAlloc == 0 && frameAlloc == 0;
Console.WriteLine(met ? "targets met" : "target missed");
Console.WriteLine(string.Format(inv, "ui-text bench: vertical={0:F2} effects={1:F2} sdf={2:F2} rebuild-alloc={3} frame-alloc={4}",
    vertical.Ratio, effects.Ratio, sdf.Ratio, rebuildAlloc, frameAlloc));
return met ? 0 : 1;

void Rebuild(Tavra.Canvas.CanvasGraphic text)
{
    for (int i = 0; i < Repeats; i++) text.Rebuild();
}

// One frame of the face labels: the image label's next frame set and both laid out and filled again.
static void FaceFrame(TextWork work)
{
    var image = work.FaceText.m_lblImage!;
    image.frame++;
    image.Text = image.lstFace[image.frame % image.lstFace.Count];
    image.Process();
    _ = image.Mesh;
}

// Bytes allocated a call, over calls after a warm-up.
static long Allocated(Action work, int calls)
{
    for (int i = 0; i < 20; i++) work();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < calls; i++) work();
    return (GC.GetAllocatedBytesForCurrentThread() - before) / calls;
}

// Runs both sides once to warm up, then alternately, and compares the medians: ours over the baseline.
static (double Ours, double Baseline, double Ratio) Interleaved(int rounds, Action ours, Action baseline)
{
    ours();
    baseline();
    var a = new List<double>();
    var b = new List<double>();
    for (int i = 0; i < rounds; i++)
    {
        if (i % 2 == 0) { a.Add(Time(ours)); b.Add(Time(baseline)); }
        else { b.Add(Time(baseline)); a.Add(Time(ours)); }
    }
    double oursMedian = Median(a), baselineMedian = Median(b);
    return (oursMedian, baselineMedian, oursMedian / baselineMedian);
}

static double Time(Action work)
{
    var watch = Stopwatch.StartNew();
    work();
    return watch.Elapsed.TotalMilliseconds;
}

static double Median(List<double> values)
{
    values.Sort();
    return values[values.Count / 2];
}
