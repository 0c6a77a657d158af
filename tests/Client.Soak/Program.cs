using System.Diagnostics;
using System.Globalization;
using Client.Core;
using Tavra;
using Tests.Shared;

namespace Client.Soak;

/// <summary>
/// Runs the road cycle after cycle in this process and checks each cycle's end, scene 0 loaded again,
/// against the reading after cycle 2 (cycle 1 fills the first-use caches): every counter equal, and
/// the memory flat (the median of the last ten readings within 1 MB of managed heap and 5% of resident
/// memory of the median of cycles 2 to 11). Prints
/// "soak: cycles=C counters=ok heap-mb=A/B rss-mb=A/B" and exits 0, or names the first counter that
/// differed and the cycle, and exits 1.
/// </summary>
public static class Program
{
    public const int BaselineCycle = 2;
    public const int MemoryWindow = 10;
    public const double HeapSlackMb = 1;
    public const double ResidentSlack = 0.05;
    /// <summary>Readings 100 ms apart before a counter off its baseline counts.</summary>
    public const int SettleLooks = 30;
    private const string SocketCounter = "process.files.socket";

    public static async Task<int> Main(string[] args)
    {
        SoakOptions options;
        try { options = SoakOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(SoakOptions.Usage);
            return 2;
        }
        var content = Tests.Shared.SampleRoad.ContentFolder();
        await using var road = await SoakRoad.StartAsync(content);
        try
        {
            return Run(options, road, content);
        }
        catch (SoakFailure e)
        {
            Console.Out.WriteLine("soak: failed: " + e.Message);
            return 1;
        }
    }

    private static int Run(SoakOptions options, SoakRoad road, string content)
    {
        var random = new Random(options.Seed);
        var client = new SoakClient(road, Console.Error);
        var log = client.Log;
        var driver = client.Driver;
        var cycle = new SoakCycle(driver, content) { Dwell = 60 + random.Next(60) };
        var wall = Stopwatch.StartNew();
        SortedDictionary<string, long>? baseline = null;
        Dictionary<string, List<string>>? baselineDetails = null;
        string? differed = null;
        var heap = new List<double>();
        var resident = new List<double>();
        // Cycle 1 runs with the network on its own thread; the setting alternates from there.
        road.SetMergeThread(false);
        client.WaitForStartLoads(1, "the start scene");
        int done = 0;
        for (int n = 1; ; n++)
        {
            log.Clear();
            int expectedRevision = road.StartRevision;
            cycle.Run(n);
            if (road.InstalledStartRevision() != expectedRevision)
                throw new SoakFailure("cycle " + n + " installed start revision " + road.InstalledStartRevision() + ", the server offers " + expectedRevision);
            // Every fifth cycle finds a new start package waiting.
            if ((n + 1) % 5 == 0) road.PublishStartRevision();
            GlobalConfigure.set_value("MERGE_THREAD", n % 2 == 1 ? "1" : "0");
            client.WaitForStartLoads(n + 1, "scene 0 after the restart of cycle " + n);

            // The fixed point: scene 0 in again, its start not yet run.
            // The store keeps the newest of its uploads: what it holds beyond the messages sent is an upload too many.
            IReadOnlyDictionary<string, long> Extra() => new Dictionary<string, long>
            {
                ["servers.voice-uploads-unaccounted"] = road.Http.Voice.Count - Math.Min(cycle.VoiceMessages, Servers.VoiceStore.MaxRecordings),
            };
            var counters = ClientCounters.Read(Extra());
            // Worker threads may still be closing a file or a connection: read again for a while, no frames run.
            for (int look = 0; baseline != null && Difference(baseline, counters) != null && look < SettleLooks; look++)
            {
                Thread.Sleep(100);
                counters = ClientCounters.Read(Extra());
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            // The local servers share the process: the recordings their voice store keeps are not the client's.
            heap.Add((GC.GetTotalMemory(forceFullCollection: true) - road.Http.Voice.HeldBytes) / 1048576.0);
            using (var process = Process.GetCurrentProcess()) resident.Add(process.WorkingSet64 / 1048576.0);
            if (n == BaselineCycle)
            {
                baseline = counters;
                baselineDetails = baseline.Keys.ToDictionary(k => k, ClientCounters.Details);
            }
            else if (baseline != null && Difference(baseline, counters) is { } difference)
            {
                var name = difference[..difference.IndexOf(':')];
                var now = ClientCounters.Details(name);
                if (now.Count > 0 || baselineDetails![name].Count > 0)
                    difference += "; more than at the baseline: " + string.Join(", ", Diff(now, baselineDetails![name]))
                        + "; fewer: " + string.Join(", ", Diff(baselineDetails[name], now));
                if (!options.KeepGoing) throw new SoakFailure("cycle " + n + ": " + difference);
                Console.Error.WriteLine("soak: cycle " + n + ": " + difference);
                differed ??= "cycle " + n + ": " + difference;
            }
            done = n;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak: cycle {n} done at {wall.Elapsed.TotalSeconds:F0} s, {driver.Frames} frames, heap {heap[^1]:F1} MB, rss {resident[^1]:F0} MB"));
            if (options.Cycles > 0 ? n >= options.Cycles : wall.Elapsed.TotalMinutes >= options.Minutes) break;
        }
        SoakClient.Quit();

        var (heapFirst, heapLast) = Medians(heap);
        var (rssFirst, rssLast) = Medians(resident);
        // Flatness needs a baseline window and a later one: short runs report the figures only.
        if (heap.Count >= BaselineCycle + MemoryWindow)
        {
            if (heapLast - heapFirst > HeapSlackMb)
                throw new SoakFailure(string.Create(CultureInfo.InvariantCulture, $"the managed heap grew: {heapFirst:F1} MB to {heapLast:F1} MB"));
            if (rssLast > rssFirst * (1 + ResidentSlack))
                throw new SoakFailure(string.Create(CultureInfo.InvariantCulture, $"the resident memory grew: {rssFirst:F0} MB to {rssLast:F0} MB"));
        }
        if (differed != null) throw new SoakFailure(differed);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: cycles={done} counters=ok heap-mb={heapFirst:F1}/{heapLast:F1} rss-mb={rssFirst:F0}/{rssLast:F0}"));
        return 0;
    }

    /// <summary>The first counter off its baseline. Pooled connections close when idle for a while, so fewer
    /// sockets than at the baseline is no leak; more is.</summary>
    private static string? Difference(IReadOnlyDictionary<string, long> baseline, IReadOnlyDictionary<string, long> now) =>
        ClientCounters.Differences(baseline, now).FirstOrDefault(d =>
            !(d.StartsWith(SocketCounter + ":", StringComparison.Ordinal) && now.GetValueOrDefault(SocketCounter) < baseline.GetValueOrDefault(SocketCounter)));

    /// <summary>What <paramref name="a"/> holds more often than <paramref name="b"/>.</summary>
    private static IEnumerable<string> Diff(List<string> a, List<string> b)
    {
        var left = b.GroupBy(x => x).ToDictionary(g => g.Key, g => g.Count());
        foreach (var item in a)
        {
            if (left.TryGetValue(item, out var count) && count > 0) left[item] = count - 1;
            else yield return item;
        }
    }

    /// <summary>The median of cycles 2 to 11 and of the last ten cycles (as many as there are).</summary>
    private static (double First, double Last) Medians(List<double> samples)
    {
        var fromBaseline = samples.Skip(BaselineCycle - 1).ToList();
        if (fromBaseline.Count == 0) fromBaseline = samples;
        return (Median(fromBaseline.Take(MemoryWindow)), Median(fromBaseline.TakeLast(MemoryWindow)));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        if (sorted.Count == 0) return 0;
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
