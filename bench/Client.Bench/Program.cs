using System.Globalization;
using Client.Soak;
using Client.World;
using Render.Bench;
using Tavra;

// Usage: dotnet run -c Release --project bench/Client.Bench -- [--quick]   (headless: no display needed)
// The sample game against the local servers on loopback, stepped headless on the virtual clock at 45 frames a
// second with the music playing (mixed without a device): after the login, 600 frames on scene 1 with each demo
// view of the bar open in turn (150 frames each, the first 30 of each untimed while the view settles), then
// 600 frames on scene 5 with every part of its legend switched on. For each engine frame: the managed bytes the
// main thread allocated and its CPU time. Prints the medians: bytes a frame (target 0) and the share of the
// 22.2 ms budget of a 45-frame second (target at most 0.25), each for the two scenes and together.
// --where: also lists the types the runtime's allocation samples (about one each 100 KB) name during the timed frames.
bool quick = args.Contains("--quick");
using var sampler = args.Contains("--where") ? new Client.Bench.AllocationSampler { ThreadId = Client.Bench.AllocationSampler.CurrentSystemThreadId() } : null;
var inv = CultureInfo.InvariantCulture;
const double BudgetNs = 1e9 / 45;
// The samples need many frames to say much: --where runs five times as many.
int scale = sampler != null ? 5 : 1;
int viewFrames = (quick ? 60 : 150) * scale, worldFrames = (quick ? 240 : 600) * scale, settle = 30;

var content = Tests.Shared.SampleRoad.ContentFolder();
await using var road = await SoakRoad.StartAsync(content);
var client = new SoakClient(road, TextWriter.Null);
var driver = client.Driver;
var cycle = new SoakCycle(driver, content);
var bytes = new List<long>();
var times = new List<long>();
bool measuring = false;
long bytesAtStart = 0, cpuAtStart = 0;
driver.BeforeFrame = () =>
{
    if (sampler != null) sampler.On = measuring;
    if (!measuring) return;
    bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
    cpuAtStart = ThreadClock.Nanoseconds();
};
driver.AfterFrame = () =>
{
    if (!measuring) return;
    times.Add(ThreadClock.Nanoseconds() - cpuAtStart);
    bytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytesAtStart);
};

client.WaitForStartLoads(1, "the start scene");
driver.WaitForLine("LUA: login ok");
driver.WaitForLine("LUA: demo bar shown");
foreach (var (name, x) in SoakCycle.Views)
{
    driver.TapUntil(x, SoakCycle.BarY, () => driver.Log.Count("LUA: demo " + name + " shown") > 0, "the " + name + " view");
    cycle.UseView(name);
    driver.StepFrames(settle);
    measuring = true;
    driver.StepFrames(viewFrames - settle);
    measuring = false;
}
var sceneOne = (Bytes: bytes.ToList(), Times: times.ToList());
bytes.Clear();
times.Clear();

driver.TapUntil(SoakCycle.WorldX, SoakCycle.BarY, () => Scenes.Active.BuildIndex == WorldScene.BuildIndex, "scene 5");
driver.WaitForLine("LUA: world\tplayer ready");
foreach (var part in WorldDemo.Parts.ToList())
    if (!part.IsOn) driver.Press(part.Key);
driver.StepFrames(settle * 2);
measuring = true;
driver.StepFrames(worldFrames);
measuring = false;
var sceneFive = (Bytes: bytes.ToList(), Times: times.ToList());
SoakClient.Quit();

var allBytes = sceneOne.Bytes.Concat(sceneFive.Bytes).ToList();
var allTimes = sceneOne.Times.Concat(sceneFive.Times).ToList();
Console.WriteLine(string.Format(inv, "scene 1, the four demo views: {0} frames, bytes a frame median {1}, max {2}; main thread {3:F2} ms median",
    sceneOne.Bytes.Count, Median(sceneOne.Bytes), sceneOne.Bytes.Max(), Median(sceneOne.Times) / 1e6));
Console.WriteLine(string.Format(inv, "scene 5, {0} parts on: {1} frames, bytes a frame median {2}, max {3}; main thread {4:F2} ms median",
    WorldDemo.Parts.Count, sceneFive.Bytes.Count, Median(sceneFive.Bytes), sceneFive.Bytes.Max(), Median(sceneFive.Times) / 1e6));
if (sampler != null)
    foreach (var (type, sampled) in sampler.Top(15)) Console.WriteLine(string.Format(inv, "  sampled {0,10} bytes  {1}", sampled, type));
long bytesPerFrame = Median(allBytes);
double share = Median(allTimes) / BudgetNs;
bool met = bytesPerFrame == 0 && share <= 0.25;
Console.WriteLine(met ? "targets met: 0 bytes a frame, at most a quarter of the frame budget" : "targets missed (0 bytes a frame, budget share at most 0.25)");
Console.WriteLine(string.Format(inv, "client bench: bytes-per-frame={0} budget-share={1:F3}", bytesPerFrame, share));
return met ? 0 : 1;

static long Median(List<long> values)
{
    if (values.Count == 0) return 0;
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2];
}

