namespace Client.Desktop.Tests;

/// <summary>
/// Frames of the client started in this process, drawn in the test's window on its virtual clock: one
/// frame, a frame kept as a screenshot (copied to the folder named by <paramref name="keepVariable"/> when
/// that variable is set), and frames until something is ready (bundles and models open on worker threads,
/// so each frame gives them a moment).
/// </summary>
internal sealed class WindowFrames(VirtualTimeSource clock, string folder, double frameSeconds = 1.0 / 45, string keepVariable = "TAVRA_WORLD_SHOTS")
{
    public void Frame(WindowHost window, string? shot = null)
    {
        clock.Advance(frameSeconds);
        window.RunFrame(shot);
    }

    public Screenshot Shot(WindowHost window, string name)
    {
        Frame(window, Path.Combine(folder, name));
        return Kept(name);
    }

    /// <summary>The shot of that name an earlier frame took, copied out as <see cref="Shot"/> copies it.</summary>
    public Screenshot Kept(string name)
    {
        var path = Path.Combine(folder, name);
        if (Environment.GetEnvironmentVariable(keepVariable) is { Length: > 0 } keep) File.Copy(path, Path.Combine(keep, name), true);
        return new Screenshot(path);
    }

    public T RunUntil<T>(WindowHost window, Func<T?> ready, string what, int limit = 3000, Func<string>? state = null) where T : class
    {
        for (int i = 0; i < limit; i++)
        {
            if (ready() is { } found) return found;
            Frame(window);
            Thread.Sleep(2);
        }
        var detail = state is null ? "" : " (" + state() + ")";
        throw new TimeoutException(what + " did not come" + detail + "; errors: " + Client.Core.DebugConsole.msg_error);
    }
}
