using System.Globalization;
using Bench.Shared;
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

// Timed without a collection between the rounds; ratios are our time over the baseline's.
var vertical = InterleavedRounds.Run(rounds, () => Rebuild(work.Builtin), () => Rebuild(work.Plain), collect: false);
var effects = InterleavedRounds.Run(rounds, () => Rebuild(work.Components), () => Rebuild(work.Plain), collect: false);
var sdf = InterleavedRounds.Run(rounds, () =>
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
}, collect: false);

long rebuildAlloc = Math.Max(Allocated(() => work.Builtin.Rebuild(), 200), Allocated(() => work.Components.Rebuild(), 200));
long plainAlloc = Allocated(() => work.Plain.Rebuild(), 200);
long frameAlloc = Allocated(() => FaceFrame(work), 800);

Console.WriteLine(string.Format(inv, "vertical: CText in columns with spacing and gradient, {0} characters, a rebuild in {1:F3} ms; plain CanvasText {2:F3} ms: ratio {3:F2} (target <= 1.5)",
    TextWork.Characters, vertical.Ours / Repeats, vertical.Peer / Repeats, vertical.OursOverPeer));
Console.WriteLine(string.Format(inv, "effects: CText with CTextSpacing and CGradient, a rebuild in {0:F3} ms; plain CanvasText {1:F3} ms: ratio {2:F2} (target <= 1.5)",
    effects.Ours / Repeats, effects.Peer / Repeats, effects.OursOverPeer));
Console.WriteLine(string.Format(inv, "sdf: CQuillex text through MatchFace (10 faces, 2 links) and a rebuild in {0:F3} ms; DistanceFieldLabel given the tagged text {1:F3} ms: ratio {2:F2} (target <= 1.3)",
    sdf.Ours / Repeats, sdf.Peer / Repeats, sdf.OursOverPeer));
Console.WriteLine(string.Format(inv, "alloc: {0} bytes a rebuild of the game's texts (plain CanvasText: {1}); {2} bytes a frame of switching toolkit faces over 800 frames (target 0)",
    rebuildAlloc, plainAlloc, frameAlloc));
bool met = vertical.OursOverPeer <= 1.5 && effects.OursOverPeer <= 1.5 && sdf.OursOverPeer <= 1.3 && rebuildAlloc == 0 && frameAlloc == 0;
Console.WriteLine(met ? "targets met" : "target missed");
Console.WriteLine(string.Format(inv, "ui-text bench: vertical={0:F2} effects={1:F2} sdf={2:F2} rebuild-alloc={3} frame-alloc={4}",
    vertical.OursOverPeer, effects.OursOverPeer, sdf.OursOverPeer, rebuildAlloc, frameAlloc));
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
