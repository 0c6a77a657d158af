using System.Diagnostics;
using System.Globalization;
using Avatar.Bench;
using Bench.Shared;
using Packer;
using Tavra;
using Tavra.Raylib;
using Render.Bench;

// Usage: dotnet run -c Release --project bench/Avatar.Bench -- [--quick] [--shots DIR]   (needs a display; Xvfb is fine)
// 200 generated avatars switching between walk and run every 2 s, with no fades, drawn four ways in
// interleaved rounds: the engine with GPU skinning, Raylib's bone update and draw with a GPU-skinning
// shader, the engine with CPU skinning, Raylib's CPU vertex update and draw. Each side's time is the main
// thread's CPU from the start of posing to the end of submitting, a median over its frames.
bool quick = BenchRun.IsQuick(args);
string? shots = BenchRun.Value(args, "--shots");
int rounds = quick ? 120 : 400;

var clock = new VirtualTimeSource();
Engine.Reset(clock);
// The figures that walk and run (the mount has clips of its own): the same files on both sides.
var files = AvatarGenerator.WriteAll(Path.Combine(Path.GetTempPath(), "avatar-bench-" + Environment.ProcessId))
    .Where(f => AvatarFigures.All.Any(fig => fig.Name == Path.GetFileNameWithoutExtension(f)
        && fig.Clips.Any(c => c.Name == AvatarScene.Walk) && fig.Clips.Any(c => c.Name == AvatarScene.Run)))
    .ToList();
using var window = new WindowHost(AvatarScene.Width, AvatarScene.Height, "avatar bench");
FrameDriver.TargetFrameRate = 0;
Raylib_cs.Raylib.SetTargetFPS(0);
var engine = new EngineAvatars(clock, files);
using var peer = new RaylibAvatars(files);

var times = new Dictionary<string, List<double>> { ["gpu"] = new(rounds), ["peer-gpu"] = new(rounds), ["cpu"] = new(rounds), ["peer-cpu"] = new(rounds) };
var wall = new List<double>(rounds);
long allocated = 0, measured = 0;
int draws = 0;
int frameNumber = 0;

void Switch()
{
    bool run = (int)(frameNumber * AvatarScene.FrameSeconds / AvatarScene.SwitchSeconds) % 2 == 1;
    engine.Switch(run);
    peer.Switch(run);
}

void Ours(bool cpu, List<double>? into)
{
    Switch();
    engine.UseCpu(cpu);
    long w = Stopwatch.GetTimestamp();
    long before = GC.GetAllocatedBytesForCurrentThread();
    long t = ThreadClock.Nanoseconds();
    Raylib_cs.Raylib.BeginDrawing();
    draws = engine.Frame(window);
    Raylib_cs.Rlgl.DrawRenderBatchActive();
    long spent = ThreadClock.Nanoseconds() - t;
    long got = GC.GetAllocatedBytesForCurrentThread() - before;
    Raylib_cs.Raylib.EndDrawing();
    if (into is null) return;
    into.Add(spent);
    allocated += got;
    measured++;
    if (!cpu) wall.Add(Stopwatch.GetElapsedTime(w).TotalMilliseconds);
}

void Peer(bool cpu, List<double>? into)
{
    Switch();
    Raylib_cs.Raylib.BeginDrawing();
    long t = ThreadClock.Nanoseconds();
    peer.Frame(cpu);
    Raylib_cs.Rlgl.DrawRenderBatchActive();
    long spent = ThreadClock.Nanoseconds() - t;
    Raylib_cs.Raylib.EndDrawing();
    into?.Add(spent);
}

// Warm up each side (first uploads, first compiles, the CPU meshes) before anything counts.
for (int i = 0; i < 40; i++, frameNumber++)
{
    Ours(false, null);
    Ours(true, null);
    Peer(false, null);
    Peer(true, null);
}
if (shots is not null)
{
    Directory.CreateDirectory(shots);
    Shoot(() => Ours(false, null), Path.Combine(shots, "engine-gpu.png"));
    Shoot(() => Ours(true, null), Path.Combine(shots, "engine-cpu.png"));
    Shoot(() => Peer(false, null), Path.Combine(shots, "peer-gpu.png"));
    Shoot(() => Peer(true, null), Path.Combine(shots, "peer-cpu.png"));
}
for (int round = 0; round < rounds; round++, frameNumber++)
{
    Ours(false, times["gpu"]);
    Peer(false, times["peer-gpu"]);
    Ours(true, times["cpu"]);
    Peer(true, times["peer-cpu"]);
}

double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted[sorted.Length / 2] / 1e6;
}

var inv = CultureInfo.InvariantCulture;
double gpu = Median(times["gpu"]), peerGpu = Median(times["peer-gpu"]), cpu = Median(times["cpu"]), peerCpu = Median(times["peer-cpu"]);
long allocPerFrame = allocated / Math.Max(1, measured);
double fps = 1000.0 / Median(wall.Select(w => w * 1e6).ToList());
Console.WriteLine(string.Format(inv, "scene: {0} avatars ({1} joints, {2} vertices each), walk and run switching every {3} s, no fades; {4} frames a side, the four sides taking turns frame by frame",
    AvatarScene.Count, 20, engine.VertexCount, AvatarScene.SwitchSeconds, rounds));
Console.WriteLine(string.Format(inv, "engine GPU skinning: {0:F3} ms a frame (main thread CPU, median: posing, compose, submit), {1} draw calls", gpu, draws));
Console.WriteLine(string.Format(inv, "Raylib GPU: {0:F3} ms a frame (its bone update and draw for each avatar, a GPU-skinning shader)", peerGpu));
Console.WriteLine(string.Format(inv, "engine CPU skinning: {0:F3} ms a frame; Raylib CPU: {1:F3} ms a frame (its vertex update and draw for each avatar)", cpu, peerCpu));
Console.WriteLine("differs: Raylib samples its clips at 17 ms frames (no interpolation between them) and redraws one model 200 times; the engine samples keys at the frame's time and keeps a pose a copy");
bool met = gpu / peerGpu <= 1.5 && cpu / peerCpu <= 1.5 && allocPerFrame == 0;
Console.WriteLine(met ? "targets met: gpu and cpu at most 1.5, nothing allocated a frame" : "targets missed");
Console.WriteLine(string.Format(inv, "avatar bench: gpu={0:F2} cpu={1:F2} gpu-vs-cpu={2:F2} alloc={3} fps={4:F0}", gpu / peerGpu, cpu / peerCpu, gpu / cpu, allocPerFrame, fps));
foreach (var f in files) File.Delete(f);
var partsLine = AvatarParts.Run(quick);
Console.WriteLine(partsLine);
return met ? 0 : 1;

void Shoot(Action draw, string path)
{
    draw();
    var image = Raylib_cs.Raylib.LoadImageFromScreen();
    Raylib_cs.Raylib.ExportImage(image, path);
    Raylib_cs.Raylib.UnloadImage(image);
}
