/*
 * Builds the update panel and the download bars in a real window, sets the progress values they
 * show, and samples the rendered picture on either side of the point where each fill should end.
 * Some values are set before the first frame and the rest after it; the picture is taken in the
 * last frame, with all of them in place. End then clears the static state the test has filled.
 */
using Client.UI;
using Client.Update;
using Tavra.Widgets;

namespace Client.Desktop.Tests;

/// <summary>The update panel and the download bars as the code builds them, in a real window.</summary>
[Trait("Category", "Window")]
public sealed class LoadingPanelWindowTests() : ToolkitWindow("loading")
{
    private const int Width = 960, Height = 540;
    private static readonly Color Background = new(0.08f, 0.10f, 0.16f);

    /// <summary>
    /// These statics outlive the test, so values left in them could show up in a later test of the
    /// same panels.
    /// </summary>
    protected override void End()
    {
        CGameFileUpdate.ResetProgress();
        CGameFileUpdate.info_updtefile_tag = "";
        CGameVersion.base_version_current = "0";
        UIDownLoadSlider.Instance = null;
        CAssetUpdateManager.Instance = null;
        UpdateServices.Reset();
    }

    [Fact]
    public void The_update_panel_shows_both_bars_at_the_installers_progress_and_its_labels()
    {
        using var window = new WindowHost(Width, Height, "loading");
        var screen = Screen(Height, Background);
        var view = LoadingPanels.BuildPartAssetLoadingView(screen.Transform, 720);
        // A parent 180 units up keeps the download bars clear of the panel's own bars near the
        // window's centre.
        var upper = new SceneObject("upper") { Layer = screen.Owner.Layer };
        upper.Transform.SetParent(screen.Transform, false);
        upper.Transform.LocalPosition = new Vector3(0, 180, 0);
        var download = LoadingPanels.BuildDownLoadSlider(upper.Transform, 720);
        var updater = new SceneObject("updater").Add<CAssetUpdateManager>();

        CGameVersion.base_version_current = "1.0.12";
        CGameFileUpdate.info_updtefile_tag = "Installing the update";
        // Emptying bars: the item bar shows 1 - 0.75, the whole bar 1 - (0 + 0.3 + 0.3) / 3.
        CGameFileUpdate.progress_single = 0.75f;
        CGameFileUpdate.zip_progress_total = 0.3f;
        CGameFileUpdate.zip_progress_handle = 0.3f;
        window.RunFrame();
        updater.m_progress_unit = 0.5f;
        updater.m_progress_whole = 0.25f;
        download.setActive(true);
        string path = Path.Combine(folder, "loading.png");
        window.RunFrame();
        window.RunFrame(path);
        var shot = new Screenshot(path);

        void Expect(string what, int x, int y, Color color) =>
            Assert.True(shot.IsNear(x, y, color, 12), $"{what} at ({x}, {y}): {shot.At(x, y)}, expected {(Color32)color}");
        // Widget units are pixels, (0, 0) at the window's centre; the bars span x 120 to 840.
        const int itemY = Height / 2 - 8, wholeY = Height / 2 + 18;
        // The bars are 720 pixels long from x 120: the item fill of 0.25 ends at x 300, between
        // the samples at 200 and 400, and the whole fill of 0.8 ends at 696, between 600 and 800.
        Expect("item fill", 200, itemY, LoadingPanels.ItemFillColor);
        Expect("item track", 400, itemY, LoadingPanels.TrackColor);
        Expect("whole fill", 600, wholeY, LoadingPanels.WholeFillColor);
        Expect("whole track", 800, wholeY, LoadingPanels.TrackColor);
        Expect("background", 40, 40, Background);
        // The download bars 180 units higher: the file bar at half, the whole one at three quarters.
        Expect("file fill", 400, Height / 2 - 180 - 13, LoadingPanels.ItemFillColor);
        Expect("file track", 560, Height / 2 - 180 - 13, LoadingPanels.TrackColor);
        // Three quarters of 720 puts this edge at x 660, between 620 and 760; the file bar's half
        // puts its edge at 480.
        Expect("download whole fill", 620, Height / 2 - 180 + 13, LoadingPanels.WholeFillColor);
        Expect("download whole track", 760, Height / 2 - 180 + 13, LoadingPanels.TrackColor);
        // Text in both labels, where the labels are.
        Assert.True(shot.CountNear(330, Height / 2 - 70 - 12, 300, 24, LoadingPanels.TextColor, 40) > 20, "version text");
        // The box is 300 by 24 pixels, centred on x 480 and 50 below the window's centre.
        Assert.True(shot.CountNear(330, Height / 2 + 50 - 12, 300, 24, LoadingPanels.TextColor, 40) > 20, "status text");
        Assert.Equal("Version 1.0.12", view.label_version!.Text);
        Assert.Equal("Installing the update", view.label_info!.Text);
        if (Environment.GetEnvironmentVariable("TAVRA_LOADING_SCREENSHOT") is { Length: > 0 } keep) File.Copy(path, keep, true);
    }
}
