using System.IO.Compression;
using Client.Update;
using Servers;
using Tavra.Widgets;

namespace Client.Desktop.Tests;

public sealed class UpdateSceneWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavra-update-scene-").FullName;

    public UpdateSceneWindowTests()
    {
        // Earlier runs of the client in this process leave class-wide state: the upgrade address a
        // start-up filled, message boxes still queued and zip handles open on another package.
        InProcessClient.ForgetPackageHandles();
        Client.Core.GlobalPath.REQ_ASSET_UPGRADE_PATH = "";
        Client.Core.GlobalPath.REQ_BACKUP_ASSET_UPGRADE_PATH = "";
        Client.UI.CMessageBox.ResetAll();
    }

    public void Dispose()
    {
        // This run's handles map its own package, which a later test must not read as its own.
        InProcessClient.ForgetPackageHandles();
        Engine.Reset();
        // The stopped download's worker may still be closing its file in the cache folder.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("--scene")]
    [InlineData("--scene x")]
    [InlineData("--scene -1")]
    [InlineData("--headless --frames 1 --scene 9")]
    public void A_scene_option_without_a_registered_build_index_is_refused(string args)
    {
        Assert.Equal(2, Program.Main([.. args.Split(' '), "--data", Path.Combine(folder, "data")]));
    }

    [Fact]
    public void The_scene_option_starts_that_scene_instead_of_the_start_scene()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "3", "--scene", "2", "--data", Path.Combine(folder, "data")]));
        Assert.NotNull(SceneObject.FindComponent<Client.Update.CGameUpdateView>());
        Assert.Null(SceneObject.FindByPath(Client.UI.StartScreen.SliderPath));
        Assert.Equal(2, Scenes.Active.BuildIndex);
    }

    /// <summary>
    /// The update scene as its first scene against a throttled server: at frame 300 the only zip is
    /// still coming in, so both sliders show their fill and both labels their text.
    /// </summary>
    [Fact, Trait("Category", "Window")]
    public async Task Started_with_scene_2_the_update_scene_shows_both_sliders_and_both_labels_while_a_zip_comes_in()
    {
        var assets = Path.Combine(folder, "assets");
        Directory.CreateDirectory(assets);
        var zip = new byte[2_000_000];
        new Random(2).NextBytes(zip);
        File.WriteAllBytes(Path.Combine(assets, "101.zip"), zip);
        File.WriteAllText(Path.Combine(assets, "local.apk.rev"), "7\n");
        File.WriteAllText(Path.Combine(assets, "version.txt"),
            "base=\nbase-100:100.zip,0,\nbase-101:101.zip," + zip.Length + "," + Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(zip)) + "\n");
        await using var server = new HttpServer(0, assets);
        server.Faults.ThrottleBytesPerSecond = 20_000;
        await server.StartAsync();

        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "version"), "100");
        var package = Path.Combine(folder, "game.apk");
        using (var zipFile = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            Entry(zipFile, "assets/local.apk.rev", "7");
            Entry(zipFile, "assets/settings.ini", "[network_selections]\ndefault_settings=window_test\n[window_test]\nasset_url=" + server.Address + "assets/\n");
            Entry(zipFile, "assets/applanguage.ini", "[EN]\nLAN_VERSION=Version:\nLAN_Start_Download=Downloading\n");
        }

        string shot = Path.Combine(folder, "shot.png");
        try
        {
            Assert.Equal(0, Program.Main(["--frames", "300", "--screenshot", shot, "--data", data, "--package", package, "--scene", "2"]));
            CheckTheShot(new Screenshot(shot));
        }
        finally
        {
            StopTheUpdate();
        }
    }

    /// <summary>Both sliders show their fill up to their value and both labels their text, where the widgets lie.</summary>
    private static void CheckTheShot(Screenshot image)
    {
        // A message box would dim the whole scene under its backdrop: name it rather than a colour.
        var box = Client.UI.CMessageBox.getInstance();
        Assert.False(box.Box?.ActiveInTree == true, "a message box is up: " + box.MessageText?.text);
        var camera = SceneObject.FindByPath("UpdateScene/UI Root/Camera")!.Get<Camera>()!;
        foreach (var path in new[] { UpdateScene.SliderPath, UpdateScene.WholeSliderPath })
        {
            var slider = SceneObject.FindByPath(path, includeInactive: true)!.Get<WidgetSlider>()!;
            Assert.True(slider.Owner.ActiveInTree, path + " is hidden");
            Assert.InRange(slider.Value, 0.5f, 0.9999f);
            var fill = (WidgetSprite)slider.Foreground!;
            // The fill near the bar's left end, the track at its right end (some progress is made).
            var (left, right, middle) = ScreenSpan(camera, slider.Background!);
            Assert.True(image.IsNear(left + 6, middle, fill.Color, 6), path + " fill: " + image.At(left + 6, middle));
            Assert.True(image.IsNear(right - 2, middle, slider.Background!.Color, 6), path + " track: " + image.At(right - 2, middle));
        }
        foreach (var path in new[] { UpdateScene.VersionLabelPath, UpdateScene.InfoLabelPath })
        {
            var label = SceneObject.FindByPath(path)!.Get<WidgetLabel>()!;
            var (left, right, middle) = ScreenSpan(camera, label);
            int h = (int)(label.Height / 2f * Program.WindowHeight / 720f) + 2;
            Assert.True(image.CountNear(left, middle - h, right - left, 2 * h, label.Color, 40) > 30,
                path + ": no text drawn for \"" + label.Text + "\" in " + (left, right, middle, h));
        }
        Assert.Equal("Version:100", SceneObject.FindByPath(UpdateScene.VersionLabelPath)!.Get<WidgetLabel>()!.Text);
        Assert.Matches(@"^Downloading  \[1/1\]   \([0-9.]+ kb/s\)$", SceneObject.FindByPath(UpdateScene.InfoLabelPath)!.Get<WidgetLabel>()!.Text);
    }

    /// <summary>
    /// Stops the download and steps frames until the view has heard of it, then clears the
    /// installer's class-wide progress, so no later test in this process sees this run's values.
    /// </summary>
    private static void StopTheUpdate()
    {
        CGameFileUpdate.StopFileUpdate();
        var view = SceneObject.FindComponent<CGameUpdateView>();
        for (var i = 0; i < 500 && view != null && view.isStart; i++)
        {
            FrameDriver.Step();
            Thread.Sleep(10);
        }
        CGameFileUpdate.downloader = null;
        CGameFileUpdate.ResetProgress();
        CGameFileUpdate.info_updtefile_tag = "";
    }

    /// <summary>The widget's left and right columns and its middle row on the screenshot (rows from the top).</summary>
    private static (int Left, int Right, int Middle) ScreenSpan(Camera camera, Widget widget)
    {
        var corners = widget.WorldCorners.Select(c => camera.WorldToScreen(c)).ToList();
        int left = (int)MathF.Ceiling(corners.Min(c => c.X)), right = (int)MathF.Floor(corners.Max(c => c.X)) - 1;
        float middleUp = (corners.Min(c => c.Y) + corners.Max(c => c.Y)) / 2;
        return (left, right, Program.WindowHeight - 1 - (int)middleUp);
    }

    private static void Entry(ZipArchive zip, string name, string text)
    {
        using var writer = new StreamWriter(zip.CreateEntry(name).Open());
        writer.Write(text);
    }
}
