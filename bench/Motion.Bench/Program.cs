using System.Diagnostics;
using System.Globalization;
using Bench.Shared;
using Client.World;
using Motion.Bench;
using Tavra;

// Usage: dotnet run -c Release --project bench/Motion.Bench -- [--quick]   (headless, virtual clock)
// steps: 200 avatars' motion parts running step points round circles (a new point every six physics steps, so
//   every point turns the model) against a plain loop writing the same moves (distance / step time along the
//   way, the same smoothed yaw) into the same transforms; both sides pay the transform writes.
// tweens: 1,000 arc tweens a frame through the tween runner against a plain loop of the same interpolation
//   (lerp, the sine arc, the world position); the runner also checks each tween's object is alive.
// paths: 1,000 plans across a stage of crates through the walk grid against a plain A* over a copy of the same
//   cells in flat arrays, with the same walk back and the same line-of-sight straightening.
// Each side first runs a second, taking turns (the JIT's tiers settle); then sides take turns round by round
// and the figures are medians of the rounds.
// alloc: managed bytes a physics step of the 200 motions, a frame of the 1,000 tweens and a plan, steady state.
bool quick = BenchRun.IsQuick(args);
var inv = CultureInfo.InvariantCulture;
const int Avatars = 200, Tweens = 1000, Plans = 1000;
int rounds = quick ? 7 : 21;
int stepsPerRound = quick ? 120 : 300, framesPerRound = quick ? 60 : 200, plansPerRound = quick ? 200 : Plans;

var clock = new VirtualTimeSource();
Engine.Reset(clock);
float dt = Time.FixedStep;

// ---- steps ----
var motions = new AvatarMotion[Avatars];
var plainRoots = new Transform[Avatars];
var plainModels = new Transform[Avatars];
var plain = new PlainStepper[Avatars];
for (int i = 0; i < Avatars; i++)
{
    var root = new SceneObject("avatar_" + i);
    var model = new SceneObject("model");
    model.Transform.SetParent(root.Transform, false);
    root.Transform.Position = Circle(i, 0);
    var motion = new AvatarMotion();
    motion.setCharacter(root);
    motion.setModel(model);
    motions[i] = motion;
    var proot = new SceneObject("plain_" + i);
    var pmodel = new SceneObject("model");
    pmodel.Transform.SetParent(proot.Transform, false);
    proot.Transform.Position = Circle(i, 0);
    plainRoots[i] = proot.Transform;
    plainModels[i] = pmodel.Transform;
    plain[i] = new PlainStepper();
}
var pointOf = new int[Avatars];
var plainPointOf = new int[Avatars];

void MotionSteps(int steps)
{
    for (int s = 0; s < steps; s++)
        for (int i = 0; i < Avatars; i++)
        {
            var m = motions[i];
            // As a server's replay: a point whenever the last one is being run.
            if (m.m_lstRunDirectionBuffer.Count < 2) m.setRunPoint(Circle(i, ++pointOf[i]));
            m.onFixedUpdate();
        }
}

void PlainSteps(int steps)
{
    for (int s = 0; s < steps; s++)
        for (int i = 0; i < Avatars; i++)
        {
            var p = plain[i];
            if (p.NeedsPoint) p.Take(plainRoots[i], Circle(i, ++plainPointOf[i]));
            p.Step(plainRoots[i], plainModels[i], dt);
        }
}

Warm(() => MotionSteps(20), () => PlainSteps(20));
var stepOurs = new List<double>();
var stepPlain = new List<double>();
for (int r = 0; r < rounds; r++)
{
    if (r % 2 == 0)
    {
        stepOurs.Add(Timed(() => MotionSteps(stepsPerRound)));
        stepPlain.Add(Timed(() => PlainSteps(stepsPerRound)));
    }
    else
    {
        stepPlain.Add(Timed(() => PlainSteps(stepsPerRound)));
        stepOurs.Add(Timed(() => MotionSteps(stepsPerRound)));
    }
}
long stepAlloc = Alloc(() => MotionSteps(300)) / 300;

// ---- tweens ----
var runner = new SceneObject("CMotion").Add<CMotion>();
var tweened = new Transform[Tweens];
var plainTweened = new Transform[Tweens];
var src = new Vector3[Tweens];
var dst = new Vector3[Tweens];
var elapsed = new float[Tweens];
// The peer reads each tween's length and arc height as the runner does, so neither folds into a constant.
var lengths = new float[Tweens];
var heights = new float[Tweens];
const float TweenTime = 1e6f, Arc = 1f;
for (int i = 0; i < Tweens; i++)
{
    var a = new SceneObject("tweened_" + i);
    a.Transform.Position = new Vector3(i % 40, 0, i / 40);
    tweened[i] = a.Transform;
    var b = new SceneObject("plain_tweened_" + i);
    b.Transform.Position = a.Transform.Position;
    plainTweened[i] = b.Transform;
    src[i] = b.Transform.Position;
    dst[i] = src[i] + new Vector3(5, 0, 3);
    lengths[i] = TweenTime;
    heights[i] = Arc;
}
for (int i = 0; i < Tweens; i++) runner.addPositionMotion(tweened[i].Owner, tweened[i].Position + new Vector3(5, 0, 3), TweenTime, Arc);
const float FrameDelta = 1f / 45f;

void TweenFrames(int frames)
{
    for (int f = 0; f < frames; f++) runner.Run(FrameDelta);
}

void PlainTweenFrames(int frames)
{
    for (int f = 0; f < frames; f++)
        for (int i = 0; i < Tweens; i++)
        {
            float e = elapsed[i] += FrameDelta, length = lengths[i];
            if (e >= length)
            {
                plainTweened[i].Position = dst[i];
                continue;
            }
            float t = length > 0 ? Math.Clamp(e / length, 0f, 1f) : 1f;
            var p = Vector3.LerpUnclamped(src[i], dst[i], t);
            plainTweened[i].Position = new Vector3(p.X, p.Y + heights[i] * MathF.Sin(MathF.PI * t), p.Z);
        }
}

Warm(() => TweenFrames(10), () => PlainTweenFrames(10));
var tweenOurs = new List<double>();
var tweenPlain = new List<double>();
for (int r = 0; r < rounds; r++)
{
    if (r % 2 == 0)
    {
        tweenOurs.Add(Timed(() => TweenFrames(framesPerRound)));
        tweenPlain.Add(Timed(() => PlainTweenFrames(framesPerRound)));
    }
    else
    {
        tweenPlain.Add(Timed(() => PlainTweenFrames(framesPerRound)));
        tweenOurs.Add(Timed(() => TweenFrames(framesPerRound)));
    }
}
long tweenAlloc = Alloc(() => TweenFrames(300)) / 300;
if (runner.m_lstPosMotion.Count != Tweens) throw new InvalidOperationException("a tween ended early");

// ---- paths ----
Engine.Reset(clock);
BuildStage();
var grid = WalkGrid.Bake(0.5f);
var peer = new PlainPlanner(grid);
var random = new Random(7);
var starts = new Vector3[Plans];
var goals = new Vector3[Plans];
for (int i = 0; i < Plans; i++)
{
    starts[i] = RandomWalkable(grid, random, -19f, -12f);
    goals[i] = RandomWalkable(grid, random, 12f, 19f);
}
var corners = new List<Vector3>(64);
var plainCorners = new List<Vector3>(64);
int cornerSum = 0, plainCornerSum = 0, cornerPlans = 0;
void OurPlans(int count)
{
    for (int i = 0; i < count; i++)
    {
        grid.FindPath(starts[i], goals[i], corners);
        cornerSum += corners.Count;
        cornerPlans++;
    }
}

void PlainPlans(int count)
{
    for (int i = 0; i < count; i++)
    {
        peer.FindPath(starts[i], goals[i], plainCorners);
        plainCornerSum += plainCorners.Count;
    }
}

Warm(() => OurPlans(5), () => PlainPlans(5));
// Both sides find the same ways.
for (int i = 0; i < 50; i++)
{
    grid.FindPath(starts[i], goals[i], corners);
    peer.FindPath(starts[i], goals[i], plainCorners);
    if (corners.Count != plainCorners.Count) throw new InvalidOperationException($"plan {i}: {corners.Count} corners against {plainCorners.Count}");
}
var pathOurs = new List<double>();
var pathPlain = new List<double>();
for (int r = 0; r < rounds; r++)
{
    if (r % 2 == 0)
    {
        pathOurs.Add(Timed(() => OurPlans(plansPerRound)));
        pathPlain.Add(Timed(() => PlainPlans(plansPerRound)));
    }
    else
    {
        pathPlain.Add(Timed(() => PlainPlans(plansPerRound)));
        pathOurs.Add(Timed(() => OurPlans(plansPerRound)));
    }
}
long pathAlloc = Alloc(() => OurPlans(Plans)) / Plans;

double steps = Median(stepOurs) / Median(stepPlain);
double tweens = Median(tweenOurs) / Median(tweenPlain);
double paths = Median(pathOurs) / Median(pathPlain);
long alloc = Math.Max(stepAlloc, Math.Max(tweenAlloc, pathAlloc));
Console.WriteLine(string.Format(inv, "steps: {0} motions, {1:F1} us a physics step, plain loop {2:F1} us (median of {3} rounds of {4} steps)",
    Avatars, Median(stepOurs) / stepsPerRound / 1e3, Median(stepPlain) / stepsPerRound / 1e3, rounds, stepsPerRound));
Console.WriteLine(string.Format(inv, "tweens: {0} arc tweens, {1:F1} us a frame, plain loop {2:F1} us (median of {3} rounds of {4} frames)",
    Tweens, Median(tweenOurs) / framesPerRound / 1e3, Median(tweenPlain) / framesPerRound / 1e3, rounds, framesPerRound));
Console.WriteLine(string.Format(inv, "paths: {0} x {1} cells, {2:F1} us a plan, plain A* {3:F1} us (median of {4} rounds of {5} plans; {6:F1} corners a plan)",
    grid.Width, grid.Depth, Median(pathOurs) / plansPerRound / 1e3, Median(pathPlain) / plansPerRound / 1e3, rounds, plansPerRound,
    (double)cornerSum / Math.Max(1, cornerPlans)));
Console.WriteLine(string.Format(inv, "alloc: {0} bytes a physics step of the motions, {1} a frame of the tweens, {2} a plan", stepAlloc, tweenAlloc, pathAlloc));
bool met = steps <= 1.5 && tweens <= 1.5 && paths <= 1.5 && alloc == 0;
Console.WriteLine(met ? "targets met: steps, tweens and paths at most 1.5, nothing allocated" : "targets missed");
Console.WriteLine(string.Format(inv, "motion bench: steps={0:F2} tweens={1:F2} paths={2:F2} alloc={3}", steps, tweens, paths, alloc));
GC.KeepAlive(plainCornerSum);
return met ? 0 : 1;

// A point of avatar i's circle (radius 4 round its own centre), 0.35 units apart: a run of 3.5 a second.
static Vector3 Circle(int i, int point)
{
    float angle = point * 0.35f / 4f + i;
    return new Vector3((i % 20) * 10 + 4 * MathF.Cos(angle), 0, (i / 20) * 10 + 4 * MathF.Sin(angle));
}

// Both sides run, taking turns, for a second of work: the JIT's tiers settle before anything is timed.
static void Warm(Action ours, Action peer)
{
    long start = Stopwatch.GetTimestamp();
    while (Stopwatch.GetElapsedTime(start).TotalSeconds < 1)
    {
        ours();
        peer();
    }
}

static double Timed(Action work)
{
    long start = Stopwatch.GetTimestamp();
    work();
    return Stopwatch.GetElapsedTime(start).TotalNanoseconds;
}

static long Alloc(Action work)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    work();
    return GC.GetAllocatedBytesForCurrentThread() - before;
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted[sorted.Length / 2];
}

// A 40 x 40 ground with rows of crates to plan round: walls of crates with gaps, staggered.
static void BuildStage()
{
    var ground = new SceneObject("ground").Add<BoxCollider>();
    ground.Size = new Vector3(40, 0.1f, 40);
    ground.Center = new Vector3(0, -0.05f, 0);
    for (int row = 0; row < 7; row++)
    {
        float x = -12 + row * 4;
        for (int k = 0; k < 8; k++)
        {
            float z = -18 + k * 5 + (row % 2) * 2.5f;
            var crate = new SceneObject("crate").Add<BoxCollider>();
            crate.Transform.Position = new Vector3(x, 0.5f, z);
            crate.Size = new Vector3(1, 1, 3.2f);
        }
    }
}

static Vector3 RandomWalkable(WalkGrid grid, Random random, float fromX, float toX)
{
    while (true)
    {
        var p = new Vector3(fromX + (float)random.NextDouble() * (toX - fromX), 0, -19f + (float)random.NextDouble() * 38f);
        if (grid.IsWalkable(p)) return p;
    }
}
