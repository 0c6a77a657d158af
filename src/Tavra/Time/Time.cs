namespace Tavra;

/// <summary>
/// Frame time as the frame loop sees it, all read from one injectable <see cref="ITimeSource"/>.
/// Values change only when the frame loop starts a frame or a fixed step.
/// </summary>
public static class Time
{
    private static float scale = 1f;
    private static float fixedStep = 0.02f;

    public static ITimeSource Source { get; private set; } = new SystemTimeSource();

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public static float Delta => InFixedStep ? fixedStep : FrameDelta;

    /// <summary>Unscaled seconds between the start of the last frame and this one.</summary>
    public static float UnscaledDelta { get; internal set; }

    /// <summary>Multiplies the frame time; 0 pauses scaled time and fixed steps.</summary>
    public static float Scale
    {
        get => scale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            scale = value;
        }
    }

    /// <summary>Scaled seconds of one fixed step (0.02 by default).</summary>
    public static float FixedStep
    {
        get => fixedStep;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "fixed step must be above 0");
            fixedStep = value;
        }
    }

    /// <summary>Frames started so far (1 during the first frame).</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Scaled seconds since start, at the start of this frame (or of this fixed step).</summary>
    public static double SinceStart => InFixedStep ? FixedTime : FrameTime;

    /// <summary>Unscaled seconds since start, at the start of this frame.</summary>
    public static double UnscaledSinceStart { get; internal set; }

    /// <summary>Real seconds since start, read now (not frozen for the frame).</summary>
    public static double RealSinceStart => Source.RealSeconds - realStart;

    /// <summary>Monotonic milliseconds that wrap at 32 bits.</summary>
    public static int TickCount => Source.TickCount;

    public static DateTime UtcNow => Source.UtcNow;

    /// <summary>The wall clock in <see cref="TimeZone"/>.</summary>
    public static DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(Source.UtcNow, Source.TimeZone);

    public static TimeZoneInfo TimeZone => Source.TimeZone;

    /// <summary>True while the frame loop runs fixed steps.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static float FrameDelta { get; set; }

    internal static double FrameTime { get; set; }

    internal static double FixedTime { get; set; }

    /// <summary>The frame time at which the last scene was loaded in place of the others.</summary>
    internal static double SceneLoadedAt { get; set; }

    /// <summary>Scaled seconds since the last scene was loaded in place of the others (shaders read it as "SceneTime").</summary>
    public static float SinceSceneLoad => (float)Math.Max(0, SinceStart - SceneLoadedAt);

    private static double realStart;

    /// <summary>Starts the engine's time again on <paramref name="source"/> (the system clock when null).</summary>
    internal static void Reset(ITimeSource? source)
    {
        Source = source ?? new SystemTimeSource();
        realStart = Source.RealSeconds;
        scale = 1f;
        fixedStep = 0.02f;
        FrameCount = 0;
        UnscaledDelta = 0;
        FrameDelta = 0;
        FrameTime = 0;
        FixedTime = 0;
        SceneLoadedAt = 0;
        UnscaledSinceStart = 0;
        InFixedStep = false;
    }
}
