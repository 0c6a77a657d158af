using Client.UI;
using Tavra;
using Tavra.Raylib;

namespace Client.Desktop;

public static class Program
{
    public const string Title = "Tavra";
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            var app = ApplicationOptions.Parse(args);
            options = DesktopOptions.Parse(app.Remaining);
            Application.Configure(app);
            // The client's path table follows the folders chosen here (a second run in one process included).
            Client.Core.GlobalPath.SetBaseFolders(Application.DataFolder, Application.StreamingFolder, Application.PackageFile);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine("usage: tavra-client [--frames N] [--screenshot FILE] [--until-log TEXT] [--data DIR] [--package FILE] [--scene N] [--input FILE] [--demo NAME] [--audio-out FILE] [--headless [--resource-demo]]");
            // The sample game's demo views (the scripts know them; an unknown one is logged with these).
            Console.Error.WriteLine("demo views for --demo NAME: interaction, lists, sound, text, world");
            return 2;
        }

        Engine.Reset();
        RegisterGame();
        // The main state's start script reads it and opens that demo view at the login.
        if (options.Demo is { } demo) Client.Script.CLuaMain.StartGlobals["DEMO_NAME"] = demo;
        if (options.Scene is int scene)
        {
            if (!Scenes.IsRegistered(scene))
            {
                Console.Error.WriteLine("error: no scene has the build index " + scene + " (0 start, 1 the sample game, 2 update, 3 cut-scene, 4 the action preview tool, 5 the world demo)");
                return 2;
            }
            // Asked before the first frame, so the start scene is not loaded first.
            Scenes.Load(scene);
        }

        if (options.ResourceDemo) return ResourceDemo.Run(Console.Out);
        // Made after the engine's reset, which forgets who follows scene loads.
        InputScriptPlayer? injected = options.Input is { } script ? new InputScriptPlayer(script) : null;
        var watch = new RunWatch(EngineLog.Output, options.UntilLog);
        EngineLog.Output = watch;
        if (options.AudioOut is { } audioOut)
        {
            try
            {
                Tavra.Audio.UseOutput(new NullAudioOutput(Tavra.Audio.Mixer, audioOut));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Console.Error.WriteLine("error: the mix cannot be written to " + audioOut + ": " + e.Message);
                return 2;
            }
        }
        int code;
        try
        {
            code = options.Headless ? RunHeadless(options, watch, injected) : RunWindow(options, watch, injected);
        }
        finally
        {
            // Finishes the mix file, or closes the sound device.
            Tavra.Audio.Shutdown();
        }
        if (options.UntilLog is not null && !watch.Seen)
        {
            Console.Error.WriteLine("error: no log line held \"" + options.UntilLog + "\" within " + options.Frames + " frames");
            code = 1;
        }
        return code;
    }

    /// <summary>What the client adds to a freshly reset engine: the script libraries, the application's
    /// quit and pause reaching the frame loop, and the sample's scenes.</summary>
    public static void RegisterGame()
    {
        // States made with openTavra get the engine's wrappers, maths (vectors, quaternions and
        // colours cross as the maths library's tables) and layers.
        Client.Script.ScriptHost.InstallTavraLibraries();
        // The application's quit and pause reach the frame loop and the components.
        Application.QuitRequested += FrameDriver.RequestQuit;
        Application.PauseChanged += FrameDriver.SendPause;
        Application.RunInBackground = true;
        StartScreen.Register(Title);
        Client.World.SampleScene.Register();
        Client.Update.UpdateScene.Register();
        Client.Cutscene.CgDevelopmentScene.Register();
        Client.DevTools.AvatarActionScene.Register(Title);
        Client.World.WorldScene.Register(Title);
    }

    private static int RunHeadless(DesktopOptions options, RunWatch watch, InputScriptPlayer? injected)
    {
        var frame = new InputFrame();
        for (int n = 0; (options.Frames < 0 || n < options.Frames) && !FrameDriver.QuitRequested && !Application.IsQuitRequested; n++)
        {
            Time.Source.Sleep(FrameDriver.SecondsUntilNextFrame());
            if (injected is not null)
            {
                injected.Fill(frame);
                Input.BeginFrame(frame);
            }
            FrameDriver.Step();
            if (watch.IsLastFrame(Time.FrameCount)) break;
        }
        FrameDriver.SendQuit();
        // Headless runs are the start-up check: how long the road to the game took.
        Console.Out.WriteLine(watch.StartupLine());
        return 0;
    }

    private static int RunWindow(DesktopOptions options, RunWatch watch, InputScriptPlayer? injected)
    {
        if (WindowHost.MissingDisplay() is { } missing)
        {
            Console.Error.WriteLine("error: " + missing);
            return 1;
        }
        using var window = new WindowHost(WindowWidth, WindowHeight, Title) { InputScript = injected };
        if (options.AudioOut is null) Tavra.Audio.UseOutput(DeviceAudioOutput.Open());
        if (window.Run(options.Frames, options.Screenshot, () => watch.IsLastFrame(Time.FrameCount + 1))) return 0;
        Console.Error.WriteLine("error: the screenshot was not written to " + options.Screenshot);
        return 1;
    }
}
