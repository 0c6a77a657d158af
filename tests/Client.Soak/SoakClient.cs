using Client.Core;
using Tavra;

namespace Client.Soak;

/// <summary>
/// The client started in this process as the desktop program starts it, on a virtual clock, on the
/// road's package and data folder, its log lines caught and the mix drained without a device.
/// </summary>
public sealed class SoakClient
{
    public VirtualTimeSource Clock { get; } = new();
    public LogLines Log { get; }
    public SoakDriver Driver { get; }

    /// <summary>How many times scene 0 has loaded.</summary>
    public int StartLoads { get; private set; }

    public SoakClient(SoakRoad road, TextWriter errors)
    {
        Log = new LogLines(errors);
        Engine.Reset(Clock);
        Application.Configure(new ApplicationOptions { DataFolder = road.Data, PackageFile = road.Package });
        GlobalPath.SetBaseFolders(Application.DataFolder, Application.StreamingFolder, Application.PackageFile);
        CSecure.Reload();
        Client.Desktop.Program.RegisterGame();
        EngineLog.Output = Log;
        Tavra.Audio.UseOutput(new NullAudioOutput(Tavra.Audio.Mixer));
        Scenes.Loaded += scene => { if (scene.BuildIndex == 0) StartLoads++; };
        Driver = new SoakDriver(Clock, Log);
    }

    /// <summary>Steps until scene 0 has loaded <paramref name="count"/> times.</summary>
    public void WaitForStartLoads(int count, string what) => Driver.StepUntil(() => StartLoads >= count, what);

    /// <summary>Ends the run: the quit reaches the components, the mix stops.</summary>
    public static void Quit()
    {
        FrameDriver.SendQuit();
        Tavra.Audio.Shutdown();
        // The log writer would go on writing into a data folder about to be deleted.
        CSingleton<LogService>.getInstance().stop();
    }
}
