using BenchmarkDotNet.Attributes;
using Client.Core;
using Client.DevTools;
using Tavra;

namespace Core.Bench;

/// <summary>
/// The preview tool's damage numbers: 100 ticks of the manager with 100 numbers in flight against a hand loop
/// blending the same 100 points the same way (the same per-tick time step, the same restart of every point at
/// the start of each invocation, so neither side's numbers ever arrive and leave).
/// </summary>
public class DevToolsBench
{
    public const int Numbers = 100;
    public const int Ticks = 100;
    private readonly VirtualTimeSource _clock = new();
    private ToolSampleFloatWordManager _manager = null!;
    private readonly Vector3[] _source = new Vector3[Numbers], _target = new Vector3[Numbers], _current = new Vector3[Numbers];
    private readonly float[] _tick = new float[Numbers];
    private readonly bool[] _done = new bool[Numbers];

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset(_clock);
        EngineLog.Output = TextWriter.Null;
        _manager = Prepare(_clock);
        for (int i = 0; i < Numbers; i++)
        {
            var word = _manager.mListFloatWord[i];
            (_source[i], _target[i], _current[i]) = (word.souce_pos, word.target_pos, word.current_pos);
        }
    }

    /// <summary>A manager with 100 numbers across the screen, and the timers' real frame time made 0.1 ms.</summary>
    public static ToolSampleFloatWordManager Prepare(VirtualTimeSource clock)
    {
        var manager = new ToolSampleFloatWordManager();
        for (int i = 0; i < Numbers; i++) manager.addFloatWord(new Vector3(100 + 10 * i, 300 + i, 0));
        CTimer.getInstance().onUpdate();
        clock.Advance(0.0001);
        CTimer.getInstance().onUpdate();
        return manager;
    }

    /// <summary>Puts every number back at its start, as <see cref="HandLoop"/> does with its points.</summary>
    public static void Restart(ToolSampleFloatWordManager manager)
    {
        foreach (var word in manager.mListFloatWord)
        {
            word.buf_tick = 0f;
            word.mdone = false;
            word.current_pos = word.souce_pos;
        }
    }

    [Benchmark]
    public void Manager()
    {
        Restart(_manager);
        for (int t = 0; t < Ticks; t++) _manager.onUpdate();
    }

    [Benchmark]
    public void HandLoop()
    {
        for (int i = 0; i < Numbers; i++)
        {
            _tick[i] = 0f;
            _done[i] = false;
            _current[i] = _source[i];
        }
        float step = CTimer.RealDelta * 1.5f;
        for (int t = 0; t < Ticks; t++)
            for (int i = 0; i < Numbers; i++)
            {
                if (_done[i]) continue;
                _tick[i] += step;
                float k = Math.Clamp(_tick[i] / 1f, 0f, 1f);
                _current[i] = _source[i] * (1f - k) + _target[i] * k;
                if (_current[i] == _target[i]) _done[i] = true;
            }
    }
}
