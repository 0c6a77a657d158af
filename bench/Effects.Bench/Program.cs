using System.Diagnostics;
using System.Globalization;
using Bench.Shared;
using Client.Effects;
using Effects.Bench;
using Render.Bench;
using Tavra;
using Tavra.Raylib;

// Usage: dotnet run -c Release --project bench/Effects.Bench -- [--quick] [--shots DIR]   (needs a display; Xvfb is fine)
// frame: main-thread CPU time of a frame from the particle step to the end of submission, 20 systems of 500
//   live particles with two materials, the engine (frame step, compose, submit) against the same particles
//   stepped by a plain C# loop and batched by hand on Raylib's GL layer; the sides take turns frame by frame.
// step: the 20 systems' step alone against the plain loop's step, taking turns. alloc: managed bytes a frame
//   (engine step with the effect manager, compose, submit) while 20 effects a second cycle through the pool;
//   the pool line also gives the bytes in all and the frames that allocated any (first growths of kept lists).
// reuse: the share of creates after warm-up served by a parked copy; create: a pooled create against a fresh
//   copy of the same effect (ObjectCopier.Copy, activated), taking turns. Medians throughout.
bool quick = BenchRun.IsQuick(args);
string? shots = BenchRun.Value(args, "--shots");
var inv = CultureInfo.InvariantCulture;
int rounds = quick ? 300 : 1200;
const float Dt = 1f / 60;

var clock = new VirtualTimeSource();
Engine.Reset(clock);
using var window = new WindowHost(ParticleSetup.Width, ParticleSetup.Height, "effects bench");
FrameDriver.TargetFrameRate = 0;
Raylib_cs.Raylib.SetTargetFPS(0);
var spot = ParticleSetup.Spot();
var camera = ParticleSetup.MakeCamera();
var engine = new EngineParticles(spot);
using var plain = new PlainParticles(spot);
var cycle = new PoolCycle();

int engineDraws = 0;
double EngineFrame(string? shot = null)
{
    clock.Advance(Dt);
    Raylib_cs.Raylib.BeginDrawing();
    long cpu = ThreadClock.Nanoseconds();
    FrameDriver.Step();
    var frame = window.Composer.Compose();
    window.Renderer.Render(frame);
    long spent = ThreadClock.Nanoseconds() - cpu;
    engineDraws = frame.GeometryDrawCalls;
    if (shot is not null) Shoot(shot);
    Raylib_cs.Raylib.EndDrawing();
    return spent;
}

double PlainFrame(string? shot = null)
{
    Raylib_cs.Raylib.BeginDrawing();
    long cpu = ThreadClock.Nanoseconds();
    plain.Step(Dt);
    plain.Draw(camera);
    long spent = ThreadClock.Nanoseconds() - cpu;
    if (shot is not null) Shoot(shot);
    Raylib_cs.Raylib.EndDrawing();
    return spent;
}

double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted[sorted.Length / 2];
}

// Both sides fill up to their caps and are compiled to optimised code before anything is timed.
for (int i = 0; i < 200; i++)
{
    EngineFrame();
    PlainFrame();
}
if (shots is not null)
{
    Directory.CreateDirectory(shots);
    EngineFrame(Path.Combine(shots, "engine.png"));
    PlainFrame(Path.Combine(shots, "baseline.png"));
}

// ---- frame ----
var engineCpu = new List<double>(rounds);
var plainCpu = new List<double>(rounds);
int engineLive = 0, plainLive = 0;
for (int r = 0; r < rounds; r++)
{
    engineCpu.Add(EngineFrame());
    plainCpu.Add(PlainFrame());
    engineLive = engine.Live;
    plainLive = plain.Live;
}
int frameDraws = engineDraws;

// ---- step ----
var engineStep = new List<double>(rounds);
var plainStep = new List<double>(rounds);
for (int r = 0; r < rounds; r++)
{
    long t = ThreadClock.Nanoseconds();
    foreach (var spray in engine.Sprays) spray.Simulate(Dt);
    engineStep.Add(ThreadClock.Nanoseconds() - t);
    t = ThreadClock.Nanoseconds();
    plain.Step(Dt);
    plainStep.Add(ThreadClock.Nanoseconds() - t);
}

// ---- alloc and reuse: effects cycling through the pool, in full engine frames ----
int frameNumber = 0;
for (int i = 0; i < 240; i++) { cycle.Frame(frameNumber++); EngineFrame(); }
cycle.Creates = cycle.Served = 0;
int allocFrames = quick ? 600 : 1800;
long allocated = 0;
int allocatingFrames = 0;
for (int i = 0; i < allocFrames; i++)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    cycle.Frame(frameNumber++);
    long created = GC.GetAllocatedBytesForCurrentThread() - before;
    EngineFrame();
    long got = GC.GetAllocatedBytesForCurrentThread() - before;
    if (got > 0 && Environment.GetEnvironmentVariable("EFFECTS_BENCH_ALLOC") is not null) Console.WriteLine($"frame {frameNumber}: {got} bytes ({created} in the create)");
    allocated += got;
    if (got > 0) allocatingFrames++;
}
long allocPerFrame = allocated / allocFrames;
double reuse = cycle.Creates == 0 ? 0 : (double)cycle.Served / cycle.Creates;

// ---- create: pooled against a fresh copy ----
var pooled = new List<double>(rounds);
var fresh = new List<double>(rounds);
var manager = CEfxManager.getInstance();
for (int r = 0; r < rounds; r++)
{
    long t = Stopwatch.GetTimestamp();
    var taken = manager.createEfx(PoolCycle.Name);
    pooled.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds * 1e6);
    taken?.stop();
    taken?.release();
    t = Stopwatch.GetTimestamp();
    var copy = cycle.Fresh();
    fresh.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds * 1e6);
    copy.DestroyNow();
}

double frameRatio = Median(engineCpu) / Median(plainCpu);
double stepRatio = Median(engineStep) / Median(plainStep);
double createRatio = Median(pooled) / Median(fresh);
Console.WriteLine(string.Format(inv, "scene: {0} systems, {1} live particles on the engine side and {2} on the plain side, 2 additive materials, one camera; {3} frames a side, taking turns",
    ParticleSetup.Systems, engineLive, plainLive, rounds));
Console.WriteLine(string.Format(inv, "engine: step, compose and submit {0:F3} ms a frame (main thread CPU, median), {1} draw calls; particle step alone {2:F3} ms",
    Median(engineCpu) / 1e6, frameDraws, Median(engineStep) / 1e6));
Console.WriteLine(string.Format(inv, "baseline: plain loop and hand-made batches {0:F3} ms a frame, {1} draw calls; plain step alone {2:F3} ms",
    Median(plainCpu) / 1e6, plain.Draws, Median(plainStep) / 1e6));
Console.WriteLine(string.Format(inv, "pool: {0} of {1} creates served by parked copies, {2} bytes a frame over {3} frames with 20 effects a second ({6} bytes in all, in {7} frames); pooled create {4:F1} us against a fresh copy {5:F1} us",
    cycle.Served, cycle.Creates, allocPerFrame, allocFrames, Median(pooled) / 1e3, Median(fresh) / 1e3, allocated, allocatingFrames));
bool met = frameRatio <= 1.5 && frameDraws <= plain.Draws && stepRatio <= 1.5 && allocPerFrame == 0 && reuse >= 1 && createRatio <= 0.5;
Console.WriteLine(met ? "targets met: frame at most 1.5, no more draws than the baseline, step at most 1.5, 0 bytes a frame, every create pooled, create at most 0.5"
    : "targets missed");
Console.WriteLine(string.Format(inv, "effects bench: frame={0:F2} draws={1} baseline-draws={2} step={3:F2} alloc={4} reuse={5:F2} create={6:F2}",
    frameRatio, frameDraws, plain.Draws, stepRatio, allocPerFrame, reuse, createRatio));
return met ? 0 : 1;

static void Shoot(string path)
{
    Raylib_cs.Rlgl.DrawRenderBatchActive();
    var image = Raylib_cs.Raylib.LoadImageFromScreen();
    Raylib_cs.Raylib.ExportImage(image, path);
    Raylib_cs.Raylib.UnloadImage(image);
}
