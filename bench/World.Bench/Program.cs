using System.Diagnostics;
using System.Globalization;
using Bench.Shared;
using Client.World;
using Render.Bench;
using Tavra;
using Tavra.Raylib;
using World.Bench;

// Usage: dotnet run -c Release --project bench/World.Bench -- [--quick]   (needs a display; Xvfb is fine)
// frame: main-thread CPU time of a frame up to submission (engine step with the orbit and the culling pass,
//   compose, submit) with 5,000 boxes culled by the camera's ground footprint, against the same frame with
//   every box drawn and the pass off; the orbit turns 1 degree a frame; sides take turns round by round.
// pass: the culling pass alone (camera still, headless) against a plain C# loop doing the same rectangle test
//   and the same show/hide bookkeeping over arrays; linear: the pass's cost a node at 20,000 over 1,000, the two
//   sizes taking turns round by round. Each side first runs for a while untimed, so both are timed as the
//   runtime's optimised code and not its first quick compilation.
// alloc: managed bytes a frame over 300 frames of orbit, shake and pass.
// grids: see GridsBench (jump manager and small map against plain loops, allocation, redraws).
bool quick = BenchRun.IsQuick(args);
var inv = CultureInfo.InvariantCulture;
const int Boxes = 5000;
int rounds = quick ? 20 : 60, framesPerRound = 10;

// ---- pass, linear, alloc (headless) ----
var clock = new VirtualTimeSource();
Engine.Reset(clock);
var (passRatio, passNs, plainNs) = PassAgainstPlain(Boxes, quick ? 400 : 2000);
var (small, large) = PassNsPerNodeSmallAndLarge(quick ? 3 : 9);
double linear = large / small;
long allocPerFrame = AllocOverFrames(300);
var grids = GridsBench.Run(clock, quick ? 40 : 200);

// ---- frame (window) ----
Engine.Reset(clock);
using var window = new WindowHost(1280, 720, "world bench");
FrameDriver.TargetFrameRate = 0;
Raylib_cs.Raylib.SetTargetFPS(0);
var world = new CullingWorld(Boxes);
var culled = new List<double>(rounds * framesPerRound);
var all = new List<double>(rounds * framesPerRound);
int visible = 0;

double Frame()
{
    clock.Advance(1.0 / 45);
    world.Orbit.angle_rot = (world.Orbit.angle_rot + 1f) % 360f;
    long cpu = ThreadClock.Nanoseconds();
    FrameDriver.Step();
    Raylib_cs.Raylib.BeginDrawing();
    var frame = window.Composer.Compose();
    window.Renderer.Render(frame);
    long spent = ThreadClock.Nanoseconds() - cpu;
    Raylib_cs.Raylib.EndDrawing();
    return spent;
}

for (int i = 0; i < 30; i++) Frame();
for (int round = 0; round < rounds; round++)
{
    world.Cull();
    Frame(); // the switch hides what the other side showed; not counted
    for (int i = 0; i < framesPerRound; i++) culled.Add(Frame());
    visible = Math.Max(visible, world.Visible());
    world.ShowAll();
    Frame();
    for (int i = 0; i < framesPerRound; i++) all.Add(Frame());
}
double frameRatio = Median(culled) / Median(all);

Console.WriteLine(string.Format(inv, "scene: {0} boxes (24 vertices, one mesh, one material) on a 200 x 200 ground, orbit camera 10 units out turning 1 degree a frame, update rate 1; {1} frames a side in rounds of {2}",
    Boxes, rounds * framesPerRound, framesPerRound));
Console.WriteLine(string.Format(inv, "frame: culled {0:F3} ms, all drawn {1:F3} ms (main thread CPU to submission, median); at most {2} boxes shown",
    Median(culled) / 1e6, Median(all) / 1e6, visible));
Console.WriteLine(string.Format(inv, "pass: {0:F1} us for {1} nodes, plain loop {2:F1} us (median, taking turns); per node {3:F1} ns at 1,000, {4:F1} ns at 20,000",
    passNs / 1e3, Boxes, plainNs / 1e3, small, large));
Console.WriteLine(string.Format(inv, "alloc: {0} managed bytes a frame over 300 frames of orbit, shake and pass", allocPerFrame));
bool met = frameRatio <= 0.25 && passRatio <= 3 && linear <= 1.5 && allocPerFrame == 0;
Console.WriteLine(met ? "targets met: frame at most 0.25, pass at most 3, linear at most 1.5, nothing allocated" : "targets missed");
Console.WriteLine(string.Format(inv, "culling bench: frame={0:F2} pass={1:F2} linear={2:F2} alloc={3} visible={4}", frameRatio, passRatio, linear, allocPerFrame, visible));
Console.WriteLine(GridsBench.Line(grids));
bool gridsMet = GridsBench.Met(grids);
Console.WriteLine(gridsMet ? "grids targets met: jump at most 1.5, map at most 2, nothing allocated, no marker made again" : "grids targets missed");
return met && gridsMet ? 0 : 1;

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted[sorted.Length / 2];
}

// The pass with the camera still against a plain loop over arrays with the same test and bookkeeping.
(double Ratio, double PassNs, double PlainNs) PassAgainstPlain(int count, int turns)
{
    Engine.Reset(clock);
    var w = new CullingWorld(count);
    w.Orbit.refresh();
    w.Manager.updateView();
    var view = w.Manager._calculateViewRect(w.Camera);
    var rects = new Rect[count];
    var shown = new bool[count];
    for (int i = 0; i < count; i++)
    {
        rects[i] = w.Nodes[i].rect;
        shown[i] = w.Nodes[i].isActive;
    }
    var pass = new List<double>(turns);
    var plain = new List<double>(turns);
    WarmUp(w.Manager.updateView, () => PlainLoop(view, rects, shown));
    for (int t = 0; t < turns; t++)
    {
        long a = Stopwatch.GetTimestamp();
        w.Manager.updateView();
        pass.Add(Stopwatch.GetElapsedTime(a).TotalNanoseconds);
        long b = Stopwatch.GetTimestamp();
        PlainLoop(view, rects, shown);
        plain.Add(Stopwatch.GetElapsedTime(b).TotalNanoseconds);
    }
    return (Median(pass) / Median(plain), Median(pass), Median(plain));
}

static void PlainLoop(Rect view, Rect[] rects, bool[] shown)
{
    float vx = view.X + view.Width / 2f, vy = view.Y + view.Height / 2f, vw = MathF.Abs(view.Width) / 2f, vh = MathF.Abs(view.Height) / 2f;
    for (int i = 0; i < rects.Length; i++)
    {
        var r = rects[i];
        bool inView = MathF.Abs(vx - (r.X + r.Width / 2f)) <= vw + MathF.Abs(r.Width) / 2f
            && MathF.Abs(vy - (r.Y + r.Height / 2f)) <= vh + MathF.Abs(r.Height) / 2f;
        if (inView != shown[i]) shown[i] = inView;
    }
}

// Runs the sides untimed until the runtime has replaced its first quick code of them with optimised code.
static void WarmUp(params Action[] sides)
{
    var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
    while (Stopwatch.GetTimestamp() < until)
        foreach (var side in sides) side();
}

// The pass's cost a node with 1,000 and with 20,000 nodes: rounds of both sizes in turn, each a fresh world,
// a median of its passes a round, the median of the rounds.
(double Small, double Large) PassNsPerNodeSmallAndLarge(int rounds)
{
    var small = new List<double>(rounds);
    var large = new List<double>(rounds);
    for (int r = 0; r < rounds; r++)
    {
        bool smallFirst = r % 2 == 0;
        (smallFirst ? small : large).Add(PassNsPerNode(smallFirst ? 1000 : 20000, r == 0));
        (smallFirst ? large : small).Add(PassNsPerNode(smallFirst ? 20000 : 1000, r == 0));
    }
    return (Median(small), Median(large));
}

double PassNsPerNode(int count, bool warm)
{
    Engine.Reset(clock);
    var w = new CullingWorld(count);
    w.Orbit.refresh();
    w.Manager.updateView();
    if (warm) WarmUp(w.Manager.updateView);
    // The same number of nodes passed each round, whatever the size: 2,000,000.
    int turns = 2_000_000 / count;
    var times = new List<double>(turns);
    for (int t = 0; t < turns; t++)
    {
        long a = Stopwatch.GetTimestamp();
        w.Manager.updateView();
        times.Add(Stopwatch.GetElapsedTime(a).TotalNanoseconds);
    }
    return Median(times) / count;
}

long AllocOverFrames(int frames)
{
    Engine.Reset(clock);
    var w = new CullingWorld(Boxes);
    var motion = CCameraMotion.getInstance();
    for (int i = 0; i < 30; i++) Step(w, motion, i);
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) Step(w, motion, i);
    return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
}

static void Step(CullingWorld w, CCameraMotion motion, int i)
{
    if (i % 20 == 0) motion.setShakeMotion();
    w.Orbit.angle_rot = (w.Orbit.angle_rot + 1f) % 360f;
    motion.stepShake(1f / 45f);
    motion.stepClip();
    w.Orbit.refresh();
    w.Manager.updateView();
}
