using System.Diagnostics;
using System.Globalization;
using Tavra;

namespace Client.Soak;

/// <summary>
/// Steps the client's frames on the virtual clock (one frame a 45th of a second, with a moment of real
/// time for the loopback I/O and the worker threads) and feeds them the driver's input: taps and drags
/// as touch scripts, and keys held for one frame.
/// </summary>
public sealed class SoakDriver
{
    public const double FrameSeconds = 1.0 / 45;
    /// <summary>Real time any one wait may take before the step counts as failed.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(120);

    private readonly VirtualTimeSource clock;
    private readonly InputFrame frame = new();
    private InputScriptPlayer? gesture;
    private int gestureFrame, gestureLength;
    private Key pressed = Key.None;

    public LogLines Log { get; }

    /// <summary>Called just before and just after each engine frame (a benchmark's timer).</summary>
    public Action? BeforeFrame { get; set; }
    public Action? AfterFrame { get; set; }
    public long Frames { get; private set; }

    public SoakDriver(VirtualTimeSource clock, LogLines log)
    {
        this.clock = clock;
        Log = log;
    }

    public void Step()
    {
        clock.Advance(FrameSeconds);
        frame.KeysHeld.Clear();
        if (pressed != Key.None) frame.KeysHeld.Add(pressed);
        pressed = Key.None;
        if (gesture != null)
        {
            gesture.Fill(frame, ++gestureFrame, Application.ScreenHeight);
            if (gestureFrame > gestureLength)
            {
                gesture.Detach();
                gesture = null;
            }
        }
        else
        {
            frame.Touches.Clear();
            frame.MouseHeld[0] = false;
        }
        Input.BeginFrame(frame);
        BeforeFrame?.Invoke();
        FrameDriver.Step();
        AfterFrame?.Invoke();
        Frames++;
        Thread.Sleep(1);
    }

    public void StepFrames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Steps until <paramref name="done"/> holds; a failure naming <paramref name="what"/> after the wait limit.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > WaitLimit) throw new SoakFailure(what + " did not come within " + WaitLimit.TotalSeconds + " s; last lines:\n" + Log.Tail(25));
            Step();
        }
    }

    /// <summary>Steps until the log holds <paramref name="count"/> lines starting so (in this cycle).</summary>
    public void WaitForLine(string start, int count = 1) =>
        StepUntil(() => Log.Count(start) >= count, "the line \"" + start.Replace("\t", "\\t", StringComparison.Ordinal) + "\"");

    /// <summary>Plays touches given as "frame finger x y" lines, frame 1 the next frame, pixels from the top left;
    /// returns at once (the frames that follow carry them).</summary>
    public void Play(string lines)
    {
        gesture?.Detach();
        var script = InputScript.Parse(lines, "soak gesture");
        gesture = new InputScriptPlayer(script);
        gestureFrame = 0;
        gestureLength = script.Points.Count == 0 ? 0 : script.Points.Max(p => p.Frame) + 1;
    }

    /// <summary>Plays an input file of the content, its first line's frame moved to the next frame.</summary>
    public void PlayFile(string path)
    {
        var kept = File.ReadAllLines(path).Where(l => l.Length > 0 && l[0] != '#').ToList();
        int first = kept.Select(l => int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).DefaultIfEmpty(1).Min();
        Play(string.Join("\n", kept.Select(l =>
        {
            var parts = l.Split(' ');
            parts[0] = (int.Parse(parts[0], CultureInfo.InvariantCulture) - first + 1).ToString(CultureInfo.InvariantCulture);
            return string.Join(' ', parts);
        })) + "\n");
    }

    /// <summary>A press and lift of finger 0 at (x, y), pixels from the top left; it lands over the next three frames.</summary>
    public void Tap(int x, int y)
    {
        var at = x.ToString(CultureInfo.InvariantCulture) + " " + y.ToString(CultureInfo.InvariantCulture);
        Play("1 0 " + at + "\n2 0 " + at + "\n");
        StepFrames(4);
    }

    /// <summary>Taps until <paramref name="done"/> holds (a view may still be loading when the first tap comes).</summary>
    public void TapUntil(int x, int y, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > WaitLimit) throw new SoakFailure(what + " did not come within " + WaitLimit.TotalSeconds + " s of taps; last lines:\n" + Log.Tail(25));
            Tap(x, y);
            for (int i = 0; i < 40 && !done(); i++) Step();
        }
    }

    /// <summary>A key held for the next frame.</summary>
    public void Press(Key key)
    {
        pressed = key;
        Step();
        Step();
    }
}
