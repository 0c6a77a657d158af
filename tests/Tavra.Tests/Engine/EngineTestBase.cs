namespace Tavra.Tests.Engine;

/// <summary>Starts each test on a fresh engine with a virtual clock and a log captured in memory.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly VirtualTimeSource Clock = new();
    protected readonly StringWriter LogOutput = new();
    protected readonly List<(string Text, string Stack, LogKind Kind)> Hooked = [];

    protected EngineTestBase()
    {
        Tavra.Engine.Reset(Clock, new SeededRandomSource(1));
        Recorder.Calls.Clear();
        EngineLog.Output = LogOutput;
        EngineLog.Hook = (text, stack, kind) => Hooked.Add((text, stack, kind));
    }

    /// <summary>Moves the clock on and runs one frame.</summary>
    protected void Frame(double seconds = 0.02)
    {
        Clock.Advance(seconds);
        FrameDriver.Step();
    }

    protected void Frames(int count, double seconds = 0.02)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    public virtual void Dispose()
    {
        Tavra.Engine.Reset();
        GC.SuppressFinalize(this);
    }
}
