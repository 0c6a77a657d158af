/*
 * Times one onUpdate of 10,000 repeating timers: Setup fills the registry once, and each Frame
 * moves the shared virtual clock on by 1/45 s before the update.
 */
using BenchmarkDotNet.Attributes;
using Client.Core;
using Tavra;

namespace Core.Bench;

/// <summary>One frame of the timer registry with 10,000 live repeating timers.</summary>
public class TimerBench
{
    public const int TimerCount = 10_000;
    private readonly VirtualTimeSource _clock = new();
    private CTimer _timers = null!;
    private int _calls;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset(_clock);
        EngineLog.Output = TextWriter.Null;
        _timers = CTimer.getInstance();
        // The fixed seed gives each run the same intervals, spread from 0.05 to about 2.05 s.
        var random = new Random(7);
        for (int i = 0; i < TimerCount; i++)
            _timers.addTimer(0.05f + (float)random.NextDouble() * 2f, _ => _calls++, true, -1);
    }

    [GlobalCleanup]
    public void Cleanup() => _timers.release();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 45);
        _timers.onUpdate();
    }
}
