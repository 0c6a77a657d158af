namespace Tavra;

/// <summary>A clock that moves only when told to; headless tests step frames on it.</summary>
public sealed class VirtualTimeSource : ITimeSource
{
    private readonly DateTime startUtc;
    private readonly int startTick;

    /// <param name="startUtc">Wall-clock time at zero (defaults to 2024-01-01 00:00 UTC).</param>
    /// <param name="startTick">The tick count at zero; set it near int.MaxValue to test the wrap.</param>
    /// <param name="timeZone">The local time zone (defaults to UTC).</param>
    public VirtualTimeSource(DateTime? startUtc = null, int startTick = 0, TimeZoneInfo? timeZone = null)
    {
        this.startUtc = startUtc ?? new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        this.startTick = startTick;
        TimeZone = timeZone ?? TimeZoneInfo.Utc;
    }

    public double RealSeconds { get; private set; }

    public int TickCount => unchecked(startTick + (int)(long)Math.Floor(RealSeconds * 1000.0));

    public DateTime UtcNow => startUtc.AddSeconds(RealSeconds);

    public TimeZoneInfo TimeZone { get; set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "time only moves forward");
        RealSeconds += seconds;
    }

    public void Sleep(double seconds)
    {
        if (seconds > 0) Advance(seconds);
    }
}
