using System.Diagnostics;

namespace Vesko.Bench;

/// <summary>One side of the comparison: the rows it can run, each as a batch of calls.</summary>
public interface IRowSet
{
    bool Has(string row);

    /// <summary>Makes <paramref name="calls"/> calls of the row.</summary>
    void Run(string row, int calls);
}

/// <summary>Times one batch: nanoseconds and managed bytes allocated per call.</summary>
public static class Batch
{
    public static (double Ns, double Bytes) Measure(IRowSet set, string row, int calls)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        set.Run(row, calls);
        long ticks = Stopwatch.GetTimestamp() - start;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (ticks * 1e9 / Stopwatch.Frequency / calls, (double)bytes / calls);
    }

    /// <summary>The number of calls that takes about <paramref name="milliseconds"/>, after a warm-up.</summary>
    public static int Calibrate(IRowSet set, string row, double milliseconds)
    {
        int calls = 1000;
        for (int i = 0; i < 3; i++) Measure(set, row, calls);
        double ns = Measure(set, row, calls).Ns;
        double wanted = milliseconds * 1e6 / Math.Max(ns, 0.1);
        return (int)Math.Clamp(wanted, 1000, 20_000_000);
    }
}
