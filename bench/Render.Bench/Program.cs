using System.Diagnostics;
using System.Globalization;
using Bench.Shared;
using Render.Bench;
using Tavra;
using Tavra.Raylib;

// Usage: dotnet run -c Release --project bench/Render.Bench -- [--quick] [--shots DIR]   (needs a display; Xvfb is fine)
// Draws the same scene through the engine (compose and submit) and through hand-made batches straight on
// Raylib's GL layer, in interleaved rounds, and prints the main thread's CPU time a frame of each side from
// the start of composing (or of computing the vertices) to the end of submitting, as medians.
bool quick = BenchRun.IsQuick(args);
string? shots = BenchRun.Value(args, "--shots");
// The two sides take turns frame by frame, so both meet the same load on a busy machine.
int rounds = quick ? 300 : 1000, framesPerRound = 1;

Engine.Reset();
// Hostile rich text first, on its own: no window is needed to lay text out.
var markup = MarkupBench.Run(quick);
using var window = new WindowHost(BenchScene.Width, BenchScene.Height, "render bench");
FrameDriver.TargetFrameRate = 0;
Raylib_cs.Raylib.SetTargetFPS(0);
var scene = new BenchScene();
var engine = new EngineSide(scene);
using var baseline = new BaselineSide(scene);

// Sized up front: a list growing inside the measured part would count as the engine's allocation.
var engineCpu = new List<double>(rounds * framesPerRound);
var baselineCpu = new List<double>(rounds * framesPerRound);
var engineWall = new List<double>(rounds * framesPerRound);
long allocated = 0, steadyFrames = 0;
int engineDraws = 0;
int frameNumber = 0;

void Warm(Action draw, int count)
{
    for (int i = 0; i < count; i++)
    {
        scene.Step(frameNumber++);
        Raylib_cs.Raylib.BeginDrawing();
        draw();
        Raylib_cs.Raylib.EndDrawing();
    }
}

Warm(() => { engine.Apply(); EngineSide.Draw(window); }, 30);
Warm(baseline.Draw, 30);
if (shots is not null)
{
    Directory.CreateDirectory(shots);
    Shoot(() => { engine.Apply(); EngineSide.Draw(window); }, Path.Combine(shots, "engine.png"));
    Shoot(baseline.Draw, Path.Combine(shots, "baseline.png"));
}

for (int round = 0; round < rounds; round++)
{
    for (int i = 0; i < framesPerRound; i++)
    {
        scene.Step(frameNumber++);
        engine.Apply();
        long wall = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.BeginDrawing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long cpu = ThreadClock.Nanoseconds();
        engineDraws = EngineSide.Draw(window);
        engineCpu.Add(ThreadClock.Nanoseconds() - cpu);
        long got = GC.GetAllocatedBytesForCurrentThread() - before;
        if (got > 0 && Environment.GetEnvironmentVariable("RENDER_BENCH_ALLOC") is not null) Console.WriteLine($"frame {frameNumber}: {got} bytes");
        allocated += got;
        steadyFrames++;
        Raylib_cs.Raylib.EndDrawing();
        engineWall.Add(Stopwatch.GetElapsedTime(wall).TotalMilliseconds);
    }
    for (int i = 0; i < framesPerRound; i++)
    {
        scene.Step(frameNumber++);
        Raylib_cs.Raylib.BeginDrawing();
        long cpu = ThreadClock.Nanoseconds();
        baseline.Draw();
        baselineCpu.Add(ThreadClock.Nanoseconds() - cpu);
        Raylib_cs.Raylib.EndDrawing();
    }
}

double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted[sorted.Length / 2];
}

double engineMs = Median(engineCpu) / 1e6, baselineMs = Median(baselineCpu) / 1e6;
double ratio = engineMs / baselineMs;
long allocPerFrame = allocated / Math.Max(1, steadyFrames);
double fps = 1000.0 / Median(engineWall);
var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Format(inv, "scene: {0} sprites from {1} atlases (turned, scaled, {2} clip rectangles, 2 cameras, half moving), {3} characters of CJK and Latin text; {4} frames a side, taking turns frame by frame",
    BenchScene.SpriteCount, BenchScene.AtlasCount, BenchScene.ClipCount, BenchScene.TextLines * BenchScene.LineLength, rounds * framesPerRound, rounds));
Console.WriteLine(string.Format(inv, "engine: compose and submit {0:F3} ms a frame (main thread CPU, median; compose {1:F3}, submit {2:F3}), {3} draw calls, {4} bytes allocated a frame",
    engineMs, Median(EngineSide.ComposeNs) / 1e6, Median(EngineSide.SubmitNs) / 1e6, engineDraws, allocPerFrame));
Console.WriteLine(string.Format(inv, "baseline: moving vertices and submit {0:F3} ms a frame, {1} draw calls (hand-made batches; keeps still vertices and indices from frame to frame)", baselineMs, baseline.Batches));
Console.WriteLine(string.Format(inv, "markup: 200 KB of unclosed links and tag starts laid out in {0:F2} ms, 20 KB in {1:F2} ms (median, taking turns)", markup.LargeMs, markup.SmallMs));
bool met = ratio <= 1.5 && engineDraws <= baseline.Batches && allocPerFrame == 0 && markup.Ratio <= 12;
Console.WriteLine(met ? "targets met: frame ratio at most 1.5, no more draw calls than the baseline, nothing allocated, markup at most 12" : "targets missed");
Console.WriteLine(string.Format(inv, "markup bench: t200k/t20k={0:F2}", markup.Ratio));
Console.WriteLine(string.Format(inv, "render bench: frame={0:F2} draws={1} baseline-draws={2} alloc={3} fps={4:F0}", ratio, engineDraws, baseline.Batches, allocPerFrame, fps));
return met ? 0 : 1;

void Shoot(Action draw, string path)
{
    scene.Step(frameNumber++);
    Raylib_cs.Raylib.BeginDrawing();
    draw();
    Raylib_cs.Rlgl.DrawRenderBatchActive();
    var image = Raylib_cs.Raylib.LoadImageFromScreen();
    Raylib_cs.Raylib.ExportImage(image, path);
    Raylib_cs.Raylib.UnloadImage(image);
    Raylib_cs.Raylib.EndDrawing();
}
