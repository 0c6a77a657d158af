/*
 * Tests the parsing of command-line options, the choice of the default data folder and the state
 * held by the static Application class. That state outlives a test, so the tests that use it call
 * Configure first, which sets the folders and puts flags and screen size back to their defaults.
 * The test runner builds a new instance for each test, which gives each its own temporary folder,
 * removed in Dispose.
 */
namespace Tavra.Tests.App;

public sealed class ApplicationTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavra-app-").FullName;

    public void Dispose()
    {
        // Configure creates the data folder it is given, so it has to run before the delete; the
        // other way round it would bring the temporary folder back.
        Application.Configure(new ApplicationOptions { DataFolder = Path.Combine(folder, "data") });
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Options_take_the_folders_and_keep_the_rest_in_order()
    {
        // Only --data and --package take the argument after them. The others, "60" included, pass
        // through to Remaining in their order for some later reader.
        var options = ApplicationOptions.Parse(["--frames", "60", "--data", "/tmp/d", "--headless", "--package", "p.zip", "x"]);
        Assert.Equal("/tmp/d", options.DataFolder);
        Assert.Equal("p.zip", options.PackageFile);
        Assert.Equal(["--frames", "60", "--headless", "x"], options.Remaining);

        var none = ApplicationOptions.Parse([]);
        Assert.Null(none.DataFolder);
        Assert.Null(none.PackageFile);
        Assert.Empty(none.Remaining);
    }

    /// <summary>
    /// In the second row "--frames" follows "--data" directly: an argument that looks like an
    /// option is not taken as the folder name. An empty value counts as missing, and a repeated
    /// option is refused rather than letting the last one win.
    /// </summary>
    [Theory]
    [InlineData("needs a folder", "--data")]
    [InlineData("needs a folder", "--data", "--frames", "5")]
    [InlineData("needs a file", "--package", "")]
    [InlineData("more than once", "--data", "a", "--data", "b")]
    public void Options_without_their_value_are_refused(string expected, params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => ApplicationOptions.Parse(args));
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME is used. A relative, empty or unset one falls back to
    /// .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/home/u", "/x/data/tavra")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share/tavra")]
    [InlineData("", "/home/u", "/home/u/.local/share/tavra")]
    [InlineData(null, "/home/u", "/home/u/.local/share/tavra")]
    public void The_default_data_folder_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        // Passed in as the lookup, so the test neither reads nor changes the variables of the
        // running process.
        string? Environment(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, ApplicationOptions.DefaultDataFolder(Application.GameFolderName, Environment));
    }

    [Fact]
    public void Configure_places_the_folders_and_creates_the_data_folder()
    {
        // "deep" does not exist yet, so the parent must be created too, and the trailing slash
        // must be gone from the DataFolder that comes back.
        string data = Path.Combine(folder, "deep", "data") + "/";
        Application.Configure(ApplicationOptions.Parse(["--data", data, "--package", Path.Combine(folder, "game.zip")]));
        Assert.Equal(Path.Combine(folder, "deep", "data"), Application.DataFolder);
        Assert.True(Directory.Exists(Application.DataFolder));
        Assert.Equal(Path.Combine(folder, "game.zip"), Application.PackageFile);
        // The streaming folder is a path into the package, in the "!assets" form that PackagePath
        // reads.
        Assert.Equal(Path.Combine(folder, "game.zip") + "!assets", Application.StreamingFolder);

        // Without a package option the path does not stay at the earlier game.zip but goes to
        // package.zip beside the program.
        Application.Configure(new ApplicationOptions { DataFolder = data });
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "package.zip"), Application.PackageFile);
    }

    [Fact]
    public void Quit_pause_and_screen_size_notify_once_per_change()
    {
        Application.Configure(new ApplicationOptions { DataFolder = folder });
        var seen = new List<string>();
        void OnQuit() => seen.Add("quit");
        void OnPause(bool paused) => seen.Add(paused ? "pause" : "resume");
        void OnResize(int w, int h) => seen.Add($"{w}x{h}");
        Application.QuitRequested += OnQuit;
        Application.PauseChanged += OnPause;
        Application.ScreenResized += OnResize;
        try
        {
            Assert.Equal((1280, 720), (Application.ScreenWidth, Application.ScreenHeight));
            // Of the eight calls from here to the second Quit only four change anything. The size
            // already is 1280x720, the game already runs when SetPaused(false) comes first, and
            // the second SetPaused(true) and second Quit repeat a state already reached.
            Application.SetScreenSize(1280, 720);
            Application.SetScreenSize(800, 600);
            Application.SetPaused(false);
            Application.SetPaused(true);
            Application.SetPaused(true);
            Application.SetPaused(false);
            Assert.False(Application.IsQuitRequested);
            Application.Quit();
            Application.Quit();
            Assert.True(Application.IsQuitRequested);
            Assert.Equal(["800x600", "pause", "resume", "quit"], seen);
            Assert.Throws<ArgumentOutOfRangeException>(() => Application.SetScreenSize(0, 600));
            // A refused size leaves the earlier one whole: neither width nor height is taken over.
            Assert.Equal((800, 600), (Application.ScreenWidth, Application.ScreenHeight));

            // A fresh start clears the flags.
            Application.RunInBackground = true;
            Application.Configure(new ApplicationOptions { DataFolder = folder });
            Assert.False(Application.IsQuitRequested);
            Assert.False(Application.RunInBackground);
            Assert.Equal((1280, 720), (Application.ScreenWidth, Application.ScreenHeight));
        }
        finally
        {
            // The events are static, so handlers left behind by a failed assertion would go on
            // being called during later tests.
            Application.QuitRequested -= OnQuit;
            Application.PauseChanged -= OnPause;
            Application.ScreenResized -= OnResize;
        }
    }
}
