using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tavra;

namespace Client.Desktop;

/// <summary>
/// Watches the engine's log output (it stands between the log and the console) for the lines a run
/// waits for: the text of <c>--until-log</c>, after which the run ends 30 frames later, and the start-up's
/// milestones, the main work's "MAIN_START" and the login, with the frame and the time since the process
/// started at which each came. Any thread may write; the frame loop asks once a frame.
/// </summary>
public sealed class RunWatch : TextWriter
{
    /// <summary>Frames the run goes on after the awaited line.</summary>
    public const int FramesAfterLine = 30;
    public const string MainStartLine = "LUA: main\tMAIN_START";
    public const string LoginLine = "LUA: login ok";

    private readonly TextWriter inner;
    private readonly string? untilText;
    private readonly DateTime processStart;
    private readonly object gate = new();
    private Milestone? untilSeen;
    private Milestone? mainStart;
    private Milestone? login;

    public readonly record struct Milestone(int Frame, long Milliseconds);

    public RunWatch(TextWriter inner, string? untilText)
    {
        this.inner = inner;
        this.untilText = untilText;
        using var process = Process.GetCurrentProcess();
        processStart = process.StartTime.ToUniversalTime();
    }

    public override Encoding Encoding => inner.Encoding;

    /// <summary>Whether the awaited line came.</summary>
    public bool Seen
    {
        get { lock (gate) return untilSeen.HasValue; }
    }

    /// <summary>Whether the frame that just ran (0-based) is the run's last: 30 frames after the awaited line.</summary>
    public bool IsLastFrame(int frame)
    {
        lock (gate) return untilSeen is { } seen && frame >= seen.Frame + FramesAfterLine;
    }

    /// <summary>The line of the start-up's timing, -1 for what did not come.</summary>
    public string StartupLine()
    {
        lock (gate)
        {
            return string.Format(CultureInfo.InvariantCulture, "startup: main_start_frame={0} main_start_ms={1} login_frame={2} login_ms={3}",
                mainStart?.Frame ?? -1, mainStart?.Milliseconds ?? -1, login?.Frame ?? -1, login?.Milliseconds ?? -1);
        }
    }

    public override void WriteLine(string? value)
    {
        inner.WriteLine(value);
        if (value is not null) Look(value);
    }

    public override void Write(char value) => inner.Write(value);

    public override void Write(string? value) => inner.Write(value);

    public override void Flush() => inner.Flush();

    private void Look(string line)
    {
        bool until = untilText is not null && line.Contains(untilText, StringComparison.Ordinal);
        bool main = line.StartsWith(MainStartLine, StringComparison.Ordinal);
        bool loggedIn = line.StartsWith(LoginLine, StringComparison.Ordinal);
        if (!until && !main && !loggedIn) return;
        var now = new Milestone(Time.FrameCount, (long)(DateTime.UtcNow - processStart).TotalMilliseconds);
        lock (gate)
        {
            if (until) untilSeen ??= now;
            if (main) mainStart ??= now;
            if (loggedIn) login ??= now;
        }
    }
}
