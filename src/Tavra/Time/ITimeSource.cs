namespace Tavra;

/// <summary>The one clock the engine reads; tests inject a <see cref="VirtualTimeSource"/>.</summary>
public interface ITimeSource
{
    /// <summary>Monotonic seconds since the source started.</summary>
    double RealSeconds { get; }

    /// <summary>A monotonic millisecond tick that wraps at 32 bits (like the system tick count).</summary>
    int TickCount { get; }

    DateTime UtcNow { get; }

    TimeZoneInfo TimeZone { get; }

    /// <summary>Waits (or, for a virtual clock, moves on) the given seconds; frame pacing uses this.</summary>
    void Sleep(double seconds);
}
