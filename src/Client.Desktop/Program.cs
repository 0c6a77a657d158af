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
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine("usage: tavra-client [--frames N] [--screenshot FILE] [--data DIR] [--package FILE] [--scene N] [--headless [--resource-demo]]");
            return 2;
        }

        Engine.Reset();
        // States made with openTavra get the engine's wrappers, maths (vectors, quaternions and
        // colours cross as the maths library's tables) and layers.
        Client.Script.ScriptHost.InstallTavraLibraries();
        // The application's quit and pause reach the frame loop and the components.
        Application.QuitRequested += FrameDriver.RequestQuit;
        Application.PauseChanged += FrameDriver.SendPause;
        Application.RunInBackground = true;
        StartScreen.Register(Title);
        Client.Update.UpdateScene.Register();
        if (options.Scene is int scene)
        {
            if (!Scenes.IsRegistered(scene))
            {
                Console.Error.WriteLine("error: no scene has the build index " + scene + " (0 start, 2 update)");
                return 2;
            }
            // Asked before the first frame, so the start scene is not loaded first.
            Scenes.Load(scene);
        }

        if (options.ResourceDemo) return ResourceDemo.Run(Console.Out);
        if (options.Headless)
        {
            FrameDriver.Run(options.Frames);
            return 0;
        }
        using var window = new WindowHost(WindowWidth, WindowHeight, Title);
        if (window.Run(options.Frames, options.Screenshot)) return 0;
        Console.Error.WriteLine("error: the screenshot was not written to " + options.Screenshot);
        return 1;
    }
}
