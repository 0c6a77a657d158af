using System.Collections;
using Client.Update;
using Tavra;

namespace Client.Tests.Update;

/// <summary>Runs a routine on an engine object, stepping frames on the virtual clock until it ends.</summary>
internal static class FrameRunner
{
    public sealed class Host : Component
    {
    }

    public static Host NewHost() => new SceneObject("routine host").Add<Host>();

    /// <summary>Steps frames (each 20 ms of virtual time and a short real pause, so loopback I/O can come) until
    /// the routine ends. While a download waits for its server's headers, a frame's pause is its whole 20 ms:
    /// that wait is bounded in real seconds, and lasts as long in the test as in a run.</summary>
    public static int Run(VirtualTimeSource clock, IEnumerator routine, Component? host = null, int maxFrames = 20000)
    {
        host ??= NewHost();
        var running = host.StartRoutine(routine);
        var frames = 0;
        while (!running.IsDone)
        {
            if (++frames > maxFrames) throw new TimeoutException("the routine did not end in " + maxFrames + " frames");
            clock.Advance(0.02);
            FrameDriver.Step();
            Pause();
        }
        return frames;
    }

    /// <summary>Steps frames until the condition holds.</summary>
    public static void Until(VirtualTimeSource clock, Func<bool> done, int maxFrames = 20000)
    {
        for (var frames = 0; !done(); frames++)
        {
            if (frames > maxFrames) throw new TimeoutException("the condition did not come true in " + maxFrames + " frames");
            clock.Advance(0.02);
            FrameDriver.Step();
            Pause();
        }
    }

    private static void Pause() => Thread.Sleep(WebDownloader.AnyWaitingResponse ? 20 : 1);
}
