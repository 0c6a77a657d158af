namespace Tavra.Raylib.Tests;

/// <summary>
/// The lifetime of a window test of the engine: a fresh engine and a folder of its own before it; after it what
/// the test left in class-wide state goes (<see cref="End"/>), the engine is reset and the folder removed.
/// <see cref="Shoot"/> runs a frame, then takes the next one's screenshot;
/// with TAVRA_KEEP_SHOTS naming a folder, a test given <c>keepAs</c> copies each shot there as KEEPAS-N.png.
/// </summary>
public abstract class EngineWindow : IDisposable
{
    protected readonly string folder;
    private readonly string? keepAs;
    private int shots;

    protected EngineWindow(string name, string? keepAs = null)
    {
        folder = Directory.CreateTempSubdirectory("tavra-" + name + "-").FullName;
        this.keepAs = keepAs;
        Engine.Reset();
    }

    public void Dispose()
    {
        End();
        Engine.Reset();
        Directory.Delete(folder, true);
    }

    /// <summary>What the test leaves in class-wide state, put back before the engine resets.</summary>
    protected virtual void End()
    {
    }

    protected Screenshot Shoot(WindowHost window, string name = "shot.png")
    {
        string path = Path.Combine(folder, name);
        window.RunFrame();
        window.RunFrame(path);
        if (keepAs is not null && Environment.GetEnvironmentVariable("TAVRA_KEEP_SHOTS") is { } keep)
            File.Copy(path, Path.Combine(keep, $"{keepAs}-{++shots}.png"), true);
        return new Screenshot(path);
    }
}
