using System.Diagnostics;

namespace Bench.Shared;

/// <summary>
/// Our side and a peer doing the same work, timed in turns: both once to warm up, then the rounds, the side
/// that goes first alternating so neither always meets the warmer cache; medians in milliseconds. Linked
/// into the benchmark programs that time plain actions.
/// </summary>
internal static class InterleavedRounds
{
    /// <summary>The medians of both sides; <paramref name="collect"/>: a full collection before each timing,
    /// so no side pays for the garbage of the other.</summary>
    public static Medians Run(int rounds, Action ours, Action peer, bool collect = true)
    {
        ours();
        peer();
        var a = new List<double>();
        var b = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            if (i % 2 == 0) { a.Add(Time(ours, collect)); b.Add(Time(peer, collect)); }
            else { b.Add(Time(peer, collect)); a.Add(Time(ours, collect)); }
        }
        return new Medians(Median(a), Median(b));
    }

    private static double Time(Action work, bool collect)
    {
        if (collect)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var watch = Stopwatch.StartNew();
        work();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The middle value (of an even count, the upper one); sorts the list.</summary>
    public static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The median milliseconds of each side.</summary>
    public readonly record struct Medians(double Ours, double Peer)
    {
        /// <summary>Our time over the peer's: below 1 is faster.</summary>
        public double OursOverPeer => Ours / Peer;

        /// <summary>The peer's time over ours: our speed against the peer's, above 1 is faster.</summary>
        public double PeerOverOurs => Peer / Ours;
    }
}
