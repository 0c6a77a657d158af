namespace Tavra;

/// <summary>
/// Runs the frames. Each <see cref="Step"/> is one frame: begin (times, log hand-over, starts), as many
/// fixed steps as the scaled time owes (at most <see cref="MaxFixedStepsPerFrame"/>), starts of what the
/// fixed steps made, frame update, delayed calls and routines, animation players, late update, drawing, GUI pass, end of
/// frame (end-of-frame waits, deferred destroys, scene loads). Headless, a test steps frames by hand on a
/// <see cref="VirtualTimeSource"/>; a window backend paces with <see cref="SecondsUntilNextFrame"/>.
/// </summary>
public static class FrameDriver
{
    public const int MaxFixedStepsPerFrame = 8;

    private static double lastFrameReal;
    private static bool paused;
    private static int targetFrameRate = 60;

    /// <summary>Frames a second to aim for; 0 or less runs frames as fast as they come.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value;
    }

    public static FramePhase Phase { get; private set; }

    /// <summary>Fixed steps the current (or last) frame ran.</summary>
    public static int FixedStepsThisFrame { get; private set; }

    public static bool IsPaused => paused;

    // Volatile: a quit may be asked for from another thread (through Application.Quit).
    private static volatile bool quitRequested;

    /// <summary>Set by <see cref="RequestQuit"/>; the loop that runs frames ends after the current one.</summary>
    public static bool QuitRequested => quitRequested;

    /// <summary>The drawing phase, for the backend (after the components' own drawing callbacks).</summary>
    public static event Action? Drawing;

    /// <summary>The GUI pass, for the backend (after the components' own GUI callbacks).</summary>
    public static event Action? GuiPass;

    /// <summary>Runs one frame now, its times taken from the clock.</summary>
    public static void Step()
    {
        if (Phase != FramePhase.Idle) throw new InvalidOperationException("a frame cannot start inside another frame");
        EngineLog.MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            Begin();
            FixedSteps();
            World.RunPendingStarts();
            Run(FramePhase.Frame, () => World.Tick(Callback.Frame));
            Run(FramePhase.Routines, () =>
            {
                DelayedCalls.RunDue();
                RoutineRunner.RunReady();
                // Players pose after the routines and before the late update, so followers see this frame's pose.
                PosePlayer.AdvanceAll(Time.Delta);
            });
            Run(FramePhase.LateFrame, () => World.Tick(Callback.LateFrame));
            Run(FramePhase.Draw, () =>
            {
                World.Tick(Callback.Draw);
                Raise(Drawing);
            });
            Run(FramePhase.GuiPass, () =>
            {
                Gui.BeginPass();
                try
                {
                    World.Tick(Callback.GuiPass);
                    Raise(GuiPass);
                }
                finally
                {
                    Gui.EndPass();
                }
            });
            Run(FramePhase.EndOfFrame, () =>
            {
                RoutineRunner.RunEndOfFrame();
                World.RunPendingDestroys();
                Scenes.CompleteQueued();
            });
        }
        finally
        {
            Phase = FramePhase.Idle;
        }
    }

    /// <summary>Seconds of real time left before the next frame is due at the target rate.</summary>
    public static double SecondsUntilNextFrame()
    {
        if (targetFrameRate <= 0 || Time.FrameCount == 0) return 0;
        double due = lastFrameReal + 1.0 / targetFrameRate;
        return Math.Max(0, due - Time.Source.RealSeconds);
    }

    /// <summary>
    /// Runs frames paced at the target rate on the engine's clock until <paramref name="frames"/> have run
    /// (when 0 or more) or a quit is asked for (here or of the <see cref="Application"/>); then tells the
    /// components the application quits.
    /// </summary>
    public static void Run(int frames = -1)
    {
        for (int n = 0; (frames < 0 || n < frames) && !QuitRequested && !Application.IsQuitRequested; n++)
        {
            Time.Source.Sleep(SecondsUntilNextFrame());
            Step();
        }
        SendQuit();
    }

    /// <summary>Asks the running loop to end after this frame.</summary>
    public static void RequestQuit() => quitRequested = true;

    /// <summary>Tells every enabled component that the application paused or resumed (once a change).</summary>
    public static void SendPause(bool pause)
    {
        if (paused == pause) return;
        paused = pause;
        World.SendPause(pause);
    }

    /// <summary>Tells every enabled component that the application quits.</summary>
    public static void SendQuit() => World.SendQuit();

    internal static void Reset()
    {
        Phase = FramePhase.Idle;
        lastFrameReal = Time.Source.RealSeconds;
        paused = false;
        quitRequested = false;
        targetFrameRate = 60;
        FixedStepsThisFrame = 0;
        Drawing = null;
        GuiPass = null;
    }

    private static void Begin()
    {
        Phase = FramePhase.Begin;
        double now = Time.Source.RealSeconds;
        double unscaled = Math.Max(0, now - lastFrameReal);
        lastFrameReal = now;
        Time.FrameCount++;
        Time.UnscaledDelta = (float)unscaled;
        Time.FrameDelta = (float)(unscaled * Time.Scale);
        Time.UnscaledSinceStart += unscaled;
        Time.FrameTime += unscaled * Time.Scale;
        EngineLog.DeliverQueued();
        // Sound moves on by the frame's real time, before anything of the frame starts or stops a source.
        Audio.Update(unscaled);
        ContentHandOver.Run();
        if (Time.FrameCount == 1) Scenes.LoadStartSceneIfNeeded();
        World.RunPendingStarts();
    }

    private static void FixedSteps()
    {
        Phase = FramePhase.FixedStep;
        FixedStepsThisFrame = 0;
        double step = Time.FixedStep;
        // A hair of tolerance so that frames of exactly one step do not lose one to rounding.
        const double tolerance = 1e-7;
        Time.InFixedStep = true;
        try
        {
            while (Time.FixedTime + step <= Time.FrameTime + tolerance)
            {
                if (FixedStepsThisFrame == MaxFixedStepsPerFrame)
                {
                    // A frame owes at most so many steps; the rest is dropped so a slow frame cannot snowball.
                    Time.FixedTime = Time.FrameTime;
                    break;
                }
                Time.FixedTime += step;
                FixedStepsThisFrame++;
                World.Tick(Callback.FixedStep);
                World.RunPendingStarts();
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    private static void Run(FramePhase phase, Action work)
    {
        Phase = phase;
        work();
    }

    private static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action)h)();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
