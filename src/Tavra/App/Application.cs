namespace Tavra;

/// <summary>
/// The running application as the game sees it: its folders, the screen size, and the quit, pause and
/// background switches. The backend and the executable set what they know; the frame driver and the
/// components read it. Main-thread state, except <see cref="Quit"/>, which any thread may call.
/// </summary>
public static class Application
{
    /// <summary>The folder under the per-user data home that holds the game's data.</summary>
    public const string GameFolderName = "tavra";

    /// <summary>The installed package's file name when no <c>--package</c> option is given.</summary>
    public const string PackageFileName = "package.zip";

    /// <summary>Separates the package file from the path inside it: "&lt;package file&gt;!assets/&lt;entry&gt;".</summary>
    public const string StreamingSuffix = "!assets";

    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;

    private static string? dataFolder;
    private static string? packageFile;
    private static int quitFlag;

    /// <summary>The per-user data folder (absolute, no trailing separator).</summary>
    public static string DataFolder => dataFolder ??= Normalise(ApplicationOptions.DefaultDataFolder(GameFolderName));

    /// <summary>The installed package file (absolute).</summary>
    public static string PackageFile => packageFile ??= Normalise(ApplicationOptions.DefaultPackageFile());

    /// <summary>The streaming folder inside the package, "&lt;package file&gt;!assets"; files in it are this, "/", their name.</summary>
    public static string StreamingFolder => PackageFile + StreamingSuffix;

    public static int ScreenWidth { get; private set; } = DefaultScreenWidth;
    public static int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>Raised after the backend changed the screen size, with the new width and height.</summary>
    public static event Action<int, int>? ScreenResized;

    /// <summary>True once a quit was asked for; the frame driver ends the loop after the frame in progress.</summary>
    public static bool IsQuitRequested => Volatile.Read(ref quitFlag) != 0;

    /// <summary>Raised once, on the thread that first asked to quit.</summary>
    public static event Action? QuitRequested;

    /// <summary>True while the application is paused (sent to the background).</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>Raised with true when the application pauses and false when it resumes; only on a change.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Keep the screen from dimming. Desktops do not dim a running game, so this is only kept.</summary>
    public static bool NeverSleep { get; set; }

    /// <summary>
    /// True while the game itself runs (the executable, tests of the running game); tools that load
    /// templates and assets outside play (building, inspecting) set it false, and code with work that
    /// only makes sense in play (loading fonts and atlases from bundles, fitting controls to the screen)
    /// skips it then.
    /// </summary>
    public static bool IsPlaying { get; set; } = true;

    /// <summary>True: the frame loop goes on while the window is hidden or minimised; false: the backend stops stepping it.</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>
    /// Places the folders from the options (the defaults for those not given), creates the data folder,
    /// and sets the screen size and the switches back to their start values.
    /// </summary>
    public static void Configure(ApplicationOptions options)
    {
        string data = Normalise(options.DataFolder ?? ApplicationOptions.DefaultDataFolder(GameFolderName));
        Directory.CreateDirectory(data);
        dataFolder = data;
        packageFile = Normalise(options.PackageFile ?? ApplicationOptions.DefaultPackageFile());
        ScreenWidth = DefaultScreenWidth;
        ScreenHeight = DefaultScreenHeight;
        Volatile.Write(ref quitFlag, 0);
        IsPaused = false;
        NeverSleep = false;
        RunInBackground = false;
        IsPlaying = true;
    }

    /// <summary>The backend reports the size of the drawable area, in pixels.</summary>
    public static void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width}x{height} is not positive");
        if (width == ScreenWidth && height == ScreenHeight)
            return;
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenResized?.Invoke(width, height);
    }

    /// <summary>Asks the frame loop to end. Safe from any thread; later calls do nothing.</summary>
    public static void Quit()
    {
        if (Interlocked.Exchange(ref quitFlag, 1) != 0)
            return;
        QuitRequested?.Invoke();
    }

    /// <summary>The backend reports that the application went to the background (true) or came back (false).</summary>
    public static void SetPaused(bool paused)
    {
        if (paused == IsPaused)
            return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    private static string Normalise(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
}
