/*
 * Runs the client inside the test process by calling Program.Main and judges it by the returned
 * code: 0 for a finished run, 1 for a run that failed, 2 for refused options. Engine state
 * outlives the call, so the headless tests read the frame count and look up scene objects after
 * Main has returned. That state is shared by the process, which is why Dispose clears it before
 * another test starts a client.
 */
using Client.UI;

namespace Client.Desktop.Tests;

public sealed class StartScreenTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so no two cases share a data folder or
    /// screenshot path.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tavra-desktop-").FullName;

    public void Dispose()
    {
        // The run's zip handles map its own package, which a later test must not read as its own.
        InProcessClient.ForgetPackageHandles();
        Engine.Reset();
        Directory.Delete(folder, true);
    }

    [Fact, Trait("Category", "Window")]
    public void The_client_shows_the_start_screen_for_sixty_frames_and_writes_the_last_one()
    {
        string shot = Path.Combine(folder, "shot.png");
        Assert.Equal(0, Program.Main(["--frames", "60", "--screenshot", shot, "--data", Path.Combine(folder, "data")]));

        var image = new Screenshot(shot);
        // Checked first because the sample points below are computed from the image's own size.
        Assert.Equal((Program.WindowWidth, Program.WindowHeight), (image.Width, image.Height));
        // The bar sits at 22% of the height from the bottom, centred; the background is everywhere else.
        int barY = (int)(image.Height * (1 - 0.22f));
        Assert.True(image.IsNear(image.Width / 2, barY, StartScreen.TrackColor), "bar: " + image.At(image.Width / 2, barY));
        Assert.True(image.IsNear(20, 20, StartScreen.BackgroundColor), "background: " + image.At(20, 20));
    }

    [Fact, Trait("Category", "Window")]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        string blocker = Path.Combine(folder, "not-a-folder");
        // An empty file stands where the path needs a folder, so the screenshot cannot be created
        // under it.
        File.WriteAllText(blocker, "");
        Assert.Equal(1, Program.Main(["--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png"), "--data", Path.Combine(folder, "data")]));
    }

    [Fact]
    public void Headless_the_client_runs_its_frames_and_builds_the_start_screen_paths()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "60", "--data", Path.Combine(folder, "data")]));
        Assert.Equal(60, Time.FrameCount);
        Assert.NotNull(SceneObject.FindByPath(StartScreen.SliderPath));
        // The paths end at objects, so the component is fetched from the object found.
        Assert.Equal("0%", SceneObject.FindByPath(StartScreen.LabelPath)!.Get<CText>()!.text);
        Assert.NotNull(SceneObject.FindByPath(StartScreen.SliderPath)!.Get<CSlider>());
        // Scene 0's parts: the root object with its cameras and canvas, the toolkit's root, the start-up object.
        var root = SceneObject.FindByPath(StartScreen.RootName)!;
        Assert.Equal(StartScreen.RootName, root.Name);
        Assert.Same(SceneObject.FindByPath("Root/UICamera")!.Get<Camera>(), root.Get<Client.Core.CRoot>()!.TavraGUICamera);
        Assert.Single(root.Get<Client.Core.CRoot>()!.ArrCanvasScalers);
        Assert.NotNull(SceneObject.FindByPath("Root/UI Root")!.Get<Tavra.Widgets.WidgetScreenRoot>());
        // The panel may be inactive at this point, and the flag lets the lookup find it either
        // way.
        Assert.NotNull(SceneObject.FindByPath(StartScreen.UpdatePanelPath, includeInactive: true));
        Assert.NotNull(SceneObject.FindByPath("Root/CanvasMessage"));
        Assert.NotNull(SceneObject.FindByPath(StartScreen.ScreenPath)!.Get<Client.Core.CGameUIStartView>());
        Assert.NotNull(SceneObject.FindByName(Client.Core.CGameStart.ObjectName));
    }

    [Fact]
    public void A_run_waiting_for_a_log_line_that_never_comes_fails_after_its_frames()
    {
        Assert.Equal(1, Program.Main(["--headless", "--frames", "20", "--until-log", "no such line", "--data", Path.Combine(folder, "data")]));
        // The wait does not extend the run: it stops at the frame limit, and the missing line
        // turns the code into 1.
        Assert.Equal(20, Time.FrameCount);
    }

    /// <summary>
    /// Covers options without their value, a frame count that is no number, and combinations that
    /// are refused although each option is well formed, such as a screenshot in a headless run.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames x")]
    [InlineData("--screenshot")]
    [InlineData("--headless --screenshot a.png")]
    [InlineData("--screenshot a.png")]
    [InlineData("--resource-demo")]
    [InlineData("--until-log")]
    [InlineData("--headless --resource-demo --until-log x")]
    public void Bad_options_are_refused_with_a_usage_code(string args)
    {
        Assert.Equal(2, Program.Main(args.Split(' ')));
    }
}
