using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Client.Core;
using Client.Cutscene;
using Client.Resources;
using Client.Script;
using Cutscene.Bench;
using Tavra;
using Tavra.Tests.Content;

// record-ratio: a record of 200 objects and 10,000 key frames read into a CgRecord (the sandboxed
// reader: hook, budget, JIT off, then the typed record) against the same chunk run in a plain state
// and walked into the same maps, rounds interleaved, medians. frame-bytes: the managed bytes of one
// engine frame while 50 UI tracks move, turn and scale over the mask, with the clock and the layer walk.
// tracks-ratio and tracks-bytes: see TracksBench.
bool quick = args.Contains("--quick");
EngineLog.Output = TextWriter.Null;
Vesko.LuaLibrary.EnsureLoaded();

string large = RecordText.Large();
byte[] chunk = Encoding.UTF8.GetBytes(large);
int rounds = quick ? 5 : 21;
var ours = new List<double>();
var peer = new List<double>();
Check(new CgRecord(large));
PlainReader.Read(chunk);
for (int r = 0; r < rounds; r++)
{
    // Each round runs both sides, in alternating order.
    for (int side = 0; side < 2; side++)
    {
        bool oursNow = (r + side) % 2 == 0;
        var watch = Stopwatch.StartNew();
        if (oursNow) Check(new CgRecord(large));
        else if (PlainReader.Read(chunk).Count != 6) throw new InvalidOperationException("the plain read lost keys");
        (oursNow ? ours : peer).Add(watch.Elapsed.TotalMilliseconds);
    }
}
double ratio = Median(ours) / Median(peer);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"record read: {Median(ours):F1} ms as a CgRecord (sandboxed, JIT off, typed key frames), {Median(peer):F1} ms plain (no hook, no budget, JIT on, maps only), {rounds} rounds"));

long frameBytes = FrameBytes(quick ? 300 : 2000);
var tracks = TracksBench.Run(quick ? 5 : 21);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"tracks update: {tracks.OursMs:F3} ms for 300 frames of 20 character tracks and a camera track, {tracks.HandMs:F3} ms by hand (the same easing, curve, shake and blends on the same transforms, easing functions called directly), {(quick ? 5 : 21)} rounds"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cutscene bench: record-ratio={ratio:F2} frame-bytes={frameBytes} tracks-ratio={tracks.Ratio:F2} tracks-bytes={tracks.Bytes}"));
return 0;

static void Check(CgRecord record)
{
    if (record.objs.Count != 200 || record.objs.Sum(o => o.frames.Count) != 10_000) throw new InvalidOperationException("the record was not read whole");
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2];
}

// Headless engine on a virtual clock of 45 frames a second, the persistent root with the cut-scene
// layer, a UI asset in a bundle of the data folder, the moving record; bytes counted over the frames
// after the loads and the warm-up.
static long FrameBytes(int frames)
{
    var folder = Directory.CreateTempSubdirectory("cutscene-bench-").FullName;
    try
    {
        var clock = new VirtualTimeSource();
        Engine.Reset(clock);
        EngineLog.Output = TextWriter.Null;
        var package = Path.Combine(folder, "game.apk");
        using (ZipFile.Open(package, ZipArchiveMode.Create)) { }
        Application.Configure(new ApplicationOptions { DataFolder = Path.Combine(folder, "data"), PackageFile = package });
        GlobalPath.SetBaseFolders(Application.DataFolder, Application.StreamingFolder, Application.PackageFile);
        CSecure.Reload();
        var bundle = CResourceManager.get_file_path("ui", "ui_bench_item");
        Directory.CreateDirectory(Path.GetDirectoryName(bundle)!);
        File.WriteAllBytes(bundle, new TestBundle("ui_bench_item").Add("ui_bench_item", "template", TestBundle.Template(new
        {
            name = "ui_bench_item",
            rect = new { anchorMin = new[] { 0.5, 0.5 }, anchorMax = new[] { 0.5, 0.5 }, sizeDelta = new[] { 200, 40 } },
            components = new object[] { new { type = "CanvasImage", values = new { Color = new[] { 0.2, 0.5, 0.8, 1 } } } },
            children = new object[]
            {
                new { name = "label", rect = new { anchorMin = new[] { 0, 0 }, anchorMax = new[] { 1, 1 }, sizeDelta = new[] { 0, 0 } },
                      components = new object[] { new { type = "CText", values = new { Text = "", FontSize = 24 } } } },
            },
        })).Build());
        CgDevelopmentScene.EnsureRoot();
        var record = Path.Combine(Application.DataFolder, "script", CgRecord.FileName(2));
        Directory.CreateDirectory(Path.GetDirectoryName(record)!);
        File.WriteAllText(record, RecordText.Moving());
        LuaFileUtils.Instance.AddSearchPath(Path.Combine(Application.DataFolder, "script") + "/?.lua", true);
        Step(clock, 2);
        CgManager.instance.Play(2, false);
        Step(clock, 120);
        var manager = CgManager.instance;
        if (manager.objMgr.ctrls.OfType<CgUiCtrl>().Count(c => c.uiObj.IsAlive()) != 50) throw new InvalidOperationException("the UI tracks did not load their asset");
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(clock, frames);
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        if (manager.current is null || manager.timeMgr.frame < frames / 3) throw new InvalidOperationException("the cut-scene did not play on");
        return bytes;
    }
    finally
    {
        Engine.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

static void Step(VirtualTimeSource clock, int frames)
{
    for (int i = 0; i < frames; i++)
    {
        clock.Advance(1.0 / 45);
        FrameDriver.Step();
    }
}
