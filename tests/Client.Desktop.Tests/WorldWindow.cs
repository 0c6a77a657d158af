using Client.Core;
using Client.UI;
using Client.World;

namespace Client.Desktop.Tests;

/// <summary>
/// The start and stop of a window test that runs the client's scenes in this process: a folder of its own,
/// the virtual clock, a window of the client's size, optionally driven by a sample input file; afterwards
/// what the scene left goes while its engine still runs (by default the world demo), then the user settings
/// path and the engine are put back and the folder removed. Frames, shots and waits are those of
/// <see cref="WindowFrames"/>.
/// </summary>
public abstract class WorldWindow : IDisposable
{
    protected const int Width = Program.WindowWidth, Height = Program.WindowHeight;
    protected readonly string folder;
    protected readonly VirtualTimeSource clock = new();
    private readonly string settingsPath = GlobalConfigure.p_path_setting;
    private readonly WindowFrames frames;

    protected WorldWindow(string name, double frameSeconds = 1.0 / 45, string keepVariable = "TAVRA_WORLD_SHOTS")
    {
        folder = Directory.CreateTempSubdirectory("tavra-" + name + "-").FullName;
        frames = new WindowFrames(clock, folder, frameSeconds, keepVariable);
    }

    public void Dispose()
    {
        End();
        // The run's zip handles map its own package, which a later test must not read as its own.
        InProcessClient.ForgetPackageHandles();
        GlobalConfigure.p_path_setting = settingsPath;
        GlobalConfigure.m_dicSettingDatas.Clear();
        Engine.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>What goes while the engine still runs: the world demo, so its parts stop and no later test
    /// meets it as current.</summary>
    protected virtual void End()
    {
        if (WorldDemo.Current.IsAlive()) WorldDemo.Current!.Owner.DestroyNow();
        WorldDemo.Only(null);
    }

    /// <summary>Scene 5 with only the named part of the world demo ("" for its base alone): the client started
    /// on the sample content, <paramref name="prepare"/> run before the part is chosen, the scene loaded.</summary>
    protected WindowHost StartWorld(string part, string title, string? inputFile = null, Action? prepare = null)
    {
        InProcessClient.Start(folder, clock);
        prepare?.Invoke();
        WorldDemo.Only(part);
        WorldScene.Register(Program.Title);
        Scenes.Load(WorldScene.BuildIndex);
        return OpenWindow(title, inputFile);
    }

    /// <summary>The window, driven by the sample input file of that name (content/demo) when one is named.</summary>
    protected static WindowHost OpenWindow(string title, string? inputFile = null)
    {
        var window = new WindowHost(Width, Height, title);
        if (inputFile is not null)
        {
            var path = Path.Combine(RoadRun.ContentFolder(), "demo", inputFile);
            window.InputScript = new InputScriptPlayer(InputScript.Parse(File.ReadAllText(path), path));
        }
        return window;
    }

    protected void Frame(WindowHost window, string? shot = null) => frames.Frame(window, shot);

    protected Screenshot Shot(WindowHost window, string name) => frames.Shot(window, name);

    /// <summary>The shot of that name an earlier frame took, kept as <see cref="Shot"/> keeps it.</summary>
    protected Screenshot Kept(string name) => frames.Kept(name);

    protected T RunUntil<T>(WindowHost window, Func<T?> ready, string what, int limit = 3000, Func<string>? state = null) where T : class =>
        frames.RunUntil(window, ready, what, limit, state);

    /// <summary>Where a world point shows through the camera, in pixels from the top left; it must be on the screen.</summary>
    protected static (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        var p = ScreenPoint(camera, world);
        Assert.True(p.X is >= 0 and < Width && p.Y is >= 0 and < Height, $"{world} is off the screen at {p}");
        return p;
    }

    /// <summary>Where a world point falls through the camera, in pixels from the top left, on the screen or off it.</summary>
    protected static (int X, int Y) ScreenPoint(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreen(world);
        return ((int)MathF.Round(s.X), Height - 1 - (int)MathF.Round(s.Y));
    }

    /// <summary>How far apart two colours are: the sum of their channels' differences.</summary>
    protected static int Gap(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
