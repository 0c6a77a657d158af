using System.Reflection;
using Client.DevTools;
using Tavra;

namespace Core.Bench;

/// <summary>Managed bytes a frame of the frame-rate viewer (inside one statistics window, no report) and a tick of
/// 100 damage numbers in flight, counted on this thread over many calls.</summary>
public static class DevToolsBytes
{
    public const int Calls = 10_000;

    public static double ViewerFrame()
    {
        var clock = new VirtualTimeSource();
        Engine.Reset(clock);
        EngineLog.Output = TextWriter.Null;
        var viewer = new SceneObject("fps").Add<FPSViewer>();
        // One window longer than the count: what is measured is the counting, not the report.
        viewer.statisticsTime = 1e9f;
        clock.Advance(1.0 / 45);
        FrameDriver.Step();
        var frame = typeof(FPSViewer).GetMethod("OnFrame", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action>(viewer);
        for (int i = 0; i < 100; i++) frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Calls; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Calls;
    }

    public static double FloatTick()
    {
        var clock = new VirtualTimeSource();
        Engine.Reset(clock);
        EngineLog.Output = TextWriter.Null;
        var manager = DevToolsBench.Prepare(clock);
        for (int i = 0; i < 100; i++) manager.onUpdate();
        DevToolsBench.Restart(manager);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Calls; i++)
        {
            if (i % DevToolsBench.Ticks == 0) DevToolsBench.Restart(manager);
            manager.onUpdate();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (manager.mListFloatWord.Count != DevToolsBench.Numbers) throw new InvalidOperationException("numbers arrived during the count");
        return bytes / (double)Calls;
    }
}
