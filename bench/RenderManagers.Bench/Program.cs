/*
 * Measures the render managers in three phases that share one window and one set of scenes, then
 * turns the results into a printed report and an exit code. Each phase first runs untimed warm-up
 * passes, then collects thread CPU nanoseconds into lists that Median reduces to one figure. The
 * scenes are built once up front, and post.Enabled and shadows.Enabled choose between them, so
 * they must be switched before the phase that needs them. The drawing phases go through Frame,
 * while the pairing phase calls its two sides directly.
 */
using System.Globalization;
using Bench.Shared;
using Client.Effects;
using Render.Bench;
using RenderManagers.Bench;
using Tavra;
using Tavra.Raylib;

// Usage: dotnet run -c Release --project bench/RenderManagers.Bench -- [--quick]   (needs a display; Xvfb is fine)
// Main-thread CPU, medians of interleaved rounds: (1) a 1280 x 720 frame through the bloom and the vortex,
// composed and submitted by the engine, against the same blits and shaders by hand on Raylib; (2) the draws
// the shadow pass adds for 20 casters against the casters' own in the main pass; (3) the projector
// manager's physics step against a plain loop over every pair; (4) managed bytes a frame with shadows,
// the ring and the bloom on.
bool quick = BenchRun.IsQuick(args);
int rounds = quick ? 200 : 800;
var inv = CultureInfo.InvariantCulture;

Engine.Reset();
using var window = new WindowHost(PostSides.Width, PostSides.Height, "render managers bench");
FrameDriver.TargetFrameRate = 0;
// Zero lifts Raylib's own frame cap, so EndDrawing does not sleep between rounds.
Raylib_cs.Raylib.SetTargetFPS(0);
RenderModules.Register();
var root = new SceneObject("Root");
root.Add<Client.Core.CRoot>();

using var post = new PostSides();
var shadows = new ShadowScene();
var pairing = new PairingSides();

double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    // An even count takes the upper of the two middle values: 200 rounds give index 100, the 101st
    // smallest. An empty list would throw here.
    return sorted[sorted.Length / 2];
}

// The timers sit inside the draw action, so the buffer swap in EndDrawing stays out of the
// figures.
void Frame(Action draw)
{
    Raylib_cs.Raylib.BeginDrawing();
    draw();
    Raylib_cs.Raylib.EndDrawing();
}

// (1) Full-screen passes.
shadows.Enabled = false;
post.Enabled = true;
FrameDriver.Step();
int engineDraws = 0;
for (int i = 0; i < 30; i++)
{
    Frame(() => engineDraws = PostSides.Engine(window));
    Frame(post.Baseline);
}
var engineCpu = new List<double>(rounds);
var baselineCpu = new List<double>(rounds);
for (int r = 0; r < rounds; r++)
{
    Frame(() =>
    {
        long t = ThreadClock.Nanoseconds();
        engineDraws = PostSides.Engine(window);
        engineCpu.Add(ThreadClock.Nanoseconds() - t);
    });
    Frame(() =>
    {
        long t = ThreadClock.Nanoseconds();
        post.Baseline();
        // Raylib queues draws in a batch; flushing it here charges their submission to this side
        // instead of leaving it to EndDrawing, after the clock is read.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        baselineCpu.Add(ThreadClock.Nanoseconds() - t);
    });
}
double postRatio = Median(engineCpu) / Median(baselineCpu);

// (2) and (4): shadows, ring and bloom in a whole frame.
post.Enabled = false;
shadows.Enabled = true;
(int Shadow, int Casters) draws = default;
for (int i = 0; i < 60; i++)
    Frame(() =>
    {
        FrameDriver.Step();
        var frame = window.Composer.Compose();
        // Counted on the composed frame before it is rendered; the value of the last warm-up frame
        // is the one reported.
        draws = shadows.Draws(frame);
        window.Renderer.Render(frame);
    });
long allocated = 0;
int frames = quick ? 100 : 300;
// Sized up front because the Add below falls between the two allocation readings, and a growing
// list would count as frame garbage.
var frameCpu = new List<double>(frames);
for (int i = 0; i < frames; i++)
    Frame(() =>
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t = ThreadClock.Nanoseconds();
        FrameDriver.Step();
        window.Renderer.Render(window.Composer.Compose());
        frameCpu.Add(ThreadClock.Nanoseconds() - t);
        // Taken before the optional console line, so the bytes of formatting that line are not
        // counted.
        long got = GC.GetAllocatedBytesForCurrentThread() - before;
        if (got > 0 && Environment.GetEnvironmentVariable("RENDER_BENCH_ALLOC") is not null) Console.WriteLine($"frame {i}: {got} bytes");
        allocated += got;
    });
// Integer division: 600 bytes over 300 frames give 2, and a total below the frame count gives 0.
long allocPerFrame = allocated / frames;

// (3) Pairing.
var managerCpu = new List<double>(rounds);
var loopCpu = new List<double>(rounds);
for (int i = 0; i < 50; i++)
{
    pairing.Engine();
    pairing.Baseline();
}
for (int r = 0; r < rounds; r++)
{
    long t = ThreadClock.Nanoseconds();
    pairing.Engine();
    managerCpu.Add(ThreadClock.Nanoseconds() - t);
    t = ThreadClock.Nanoseconds();
    pairing.Baseline();
    loopCpu.Add(ThreadClock.Nanoseconds() - t);
}
double pairingRatio = Median(managerCpu) / Median(loopCpu);

Console.WriteLine(string.Format(inv, "post: engine {0:F3} ms a frame (compose and submit: a camera into a temporary, bloom's three quarter-size blits and combine, the vortex onto the screen), {1} draw calls; by hand on Raylib {2:F3} ms, {3} draw calls (main thread CPU, medians of {4} interleaved rounds)",
    Median(engineCpu) / 1e6, engineDraws, Median(baselineCpu) / 1e6, post.BaselineDraws, rounds));
Console.WriteLine(string.Format(inv, "shadows: {0} casters skinned on the GPU; the shadow pass adds {1} draws, the casters draw {2} times in the main pass; a whole frame with shadows, the ring and the bloom {3:F3} ms, {4} bytes allocated a frame",
    ShadowScene.Casters, draws.Shadow, draws.Casters, Median(frameCpu) / 1e6, allocPerFrame));
Console.WriteLine(string.Format(inv, "pairing: manager step {0:F1} us (one projector of {1} moving, {2} units in view; it re-pairs the dirty one), plain loop over every pair {3:F1} us ({4} overlapping pairs); both rebuild the moving projector",
    Median(managerCpu) / 1e3, PairingSides.Projectors, PairingSides.Units, Median(loopCpu) / 1e3, pairing.LastPairs));
// All five conditions must hold together; the draw counts are compared exactly or as a limit, the
// times only as ratios, so the verdict does not depend on a machine's absolute speed.
bool met = postRatio <= 1.5 && engineDraws == post.BaselineDraws && draws.Shadow <= draws.Casters && pairingRatio <= 0.3 && allocPerFrame == 0;
Console.WriteLine(met ? "targets met: post at most 1.5 with equal draw calls, shadow draws at most the casters', pairing at most 0.3, nothing allocated" : "targets missed");
Console.WriteLine(string.Format(inv, "render-managers bench: post={0:F2} draws={1} baseline-draws={2} shadow-draws={3} caster-draws={4} pairing={5:F2} alloc={6}",
    postRatio, engineDraws, post.BaselineDraws, draws.Shadow, draws.Casters, pairingRatio, allocPerFrame));
// The exit code carries the verdict, so a calling script can tell a missed target without reading
// the text.
return met ? 0 : 1;
