/*
 * Measures elapsed seconds with a stopwatch started at construction, so each instance counts from
 * its own zero.
 */
using System.Diagnostics;

namespace Tavra;

/// <summary>The real clock of the machine.</summary>
public sealed class SystemTimeSource : ITimeSource
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double RealSeconds => watch.Elapsed.TotalSeconds;

    public int TickCount => Environment.TickCount;

    public DateTime UtcNow => DateTime.UtcNow;

    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;

    public void Sleep(double seconds)
    {
        // Without the check a negative wait would throw, or at -0.001 s (-1 ms, meaning infinite)
        // block forever.
        if (seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }
}
