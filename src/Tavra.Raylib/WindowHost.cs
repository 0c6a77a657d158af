using Raylib_cs;

namespace Tavra.Raylib;

/// <summary>
/// The native window: runs the engine's frames paced at its target frame rate, feeds input in, draws what
/// the scenes describe (composed by <see cref="RenderComposer"/>, drawn by the GPU backend), follows
/// resizes, and writes a screenshot of the last frame on request. A hidden or
/// minimised window keeps the loop going, so the game runs in the background.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly InputPoller input = new();
    private readonly RenderComposer composer = new();
    private readonly GpuRenderer renderer;
    private int appliedFrameRate = -1;
    private bool screenshotWritten;
    private bool open;

    /// <summary>The composer and the GPU backend, for the rendering benchmark's own frame loop.</summary>
    internal RenderComposer Composer => composer;

    internal GpuRenderer Renderer => renderer;

    /// <summary>Injected touches that replace the window's mouse and touches; null for the real devices.</summary>
    public InputScriptPlayer? InputScript { get => input.Script; set => input.Script = value; }

    public WindowHost(int width, int height, string title)
    {
        // The native layer crashes the process when it finds no display, so the missing one is said first.
        if (MissingDisplay() is { } missing) throw new InvalidOperationException(missing);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        // Escape belongs to the game, not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        open = true;
        renderer = new GpuRenderer();
        RenderBackends.Current = renderer;
        Application.SetScreenSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    /// <summary>Why no window can open here (a desktop without a display), or null.</summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        bool any = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return any ? null : "no display to open the window on (DISPLAY is not set): start it with ./run, under xvfb-run, or with --headless";
    }

    /// <summary>
    /// Runs frames until the window closes, a quit is asked for, or <paramref name="frames"/> have run (when
    /// 0 or more). With <paramref name="screenshotPath"/>, the last frame drawn is written there as PNG;
    /// false when it was asked for and not written (the run ended early or the file could not be written).
    /// </summary>
    public bool Run(int frames = -1, string? screenshotPath = null) => Run(frames, screenshotPath, null);

    /// <summary>The same, also ending after the frame for which <paramref name="isLastFrame"/>, asked
    /// before each frame, says it is the last (the screenshot is taken of that frame).</summary>
    public bool Run(int frames, string? screenshotPath, Func<bool>? isLastFrame)
    {
        screenshotWritten = false;
        for (int n = 0; frames < 0 || n < frames; n++)
        {
            if (Raylib_cs.Raylib.WindowShouldClose() || FrameDriver.QuitRequested || Application.IsQuitRequested) break;
            bool last = (frames >= 0 && n == frames - 1) || isLastFrame?.Invoke() == true;
            RunFrame(last ? screenshotPath : null);
            if (last) break;
        }
        FrameDriver.SendQuit();
        return screenshotPath is null || screenshotWritten;
    }

    /// <summary>Runs and draws one frame.</summary>
    public void RunFrame(string? screenshotPath = null)
    {
        if (appliedFrameRate != FrameDriver.TargetFrameRate)
        {
            appliedFrameRate = FrameDriver.TargetFrameRate;
            Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, appliedFrameRate));
        }
        int width = Raylib_cs.Raylib.GetScreenWidth(), height = Raylib_cs.Raylib.GetScreenHeight();
        if (width != Application.ScreenWidth || height != Application.ScreenHeight) Application.SetScreenSize(width, height);
        bool hidden = Raylib_cs.Raylib.IsWindowMinimized() || Raylib_cs.Raylib.IsWindowHidden();
        Application.SetPaused(hidden);
        if (hidden && !Application.RunInBackground)
        {
            // Paused in the background: keep the window's events flowing, run no frame.
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.EndDrawing();
            return;
        }
        input.Poll();
        FrameDriver.Step();
        Raylib_cs.Raylib.BeginDrawing();
        renderer.Render(composer.Compose());
        if (screenshotPath is not null) screenshotWritten = WriteScreenshot(screenshotPath);
        Raylib_cs.Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        if (ReferenceEquals(RenderBackends.Current, renderer)) RenderBackends.Current = null;
        renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }

    private static bool WriteScreenshot(string path)
    {
        // Flush what is batched so the read sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib_cs.Raylib.ExportImage(image, full)) return true;
            EngineLog.Error("could not write the screenshot " + full);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("could not write the screenshot " + path + ": " + e.Message);
            return false;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
