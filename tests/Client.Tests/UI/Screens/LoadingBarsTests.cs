/*
 * Covers the loading displays by setting the progress sources by hand, stepping frames through the
 * host and reading the bar values back. The sources are the bundle manager's queue, the updater
 * instance and the static fields of CGameFileUpdate, so a display only picks up a change on a
 * later frame. The toolkit and canvas versions of the bundle display run side by side in one test
 * and must agree. Later tests build the panels in code or from a JSON template, and the last ones
 * check the text formatting alone. Much of this state is static, which is why Dispose puts so much
 * of it back.
 */
using Client.Resources;
using Client.UI;
using Client.Update;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>The four progress displays: bundle loading on both UI systems, the per-file updater's
/// bars and the hot-update panel with its labels.</summary>
public sealed class LoadingBarsTests : IDisposable
{
    private readonly UITestHost host = new();

    public void Dispose()
    {
        // Released here because QueueLoads disables this shared manager and leaves entries in its
        // queue.
        CAssetBundleManager.getInstance().release();
        // Static fields outlive the test instance, so offsets return to 0 and factors to 1, the
        // neutral mapping that tests without their own limits count on.
        UILoadProgress.SetGlobalProgressLimit(0, 1);
        UILoadProgress.unitBaseProgress = 0;
        UILoadProgress.unitProgressPercent = 1;
        CLoadSlider.SetGlobalSliderLimit(0, 1);
        CLoadSlider.FltUnitBaseSlider = 0;
        CLoadSlider.FltUnitSliderPercent = 1;
        // The first display to register keeps this slot, so a leftover instance would stop the
        // next test's display from taking it.
        UIDownLoadSlider.Instance = null;
        CAssetUpdateManager.Instance = null;
        CGameFileUpdate.ResetProgress();
        CGameFileUpdate.info_updtefile_tag = "";
        CGameVersion.base_version_current = "0";
        host.Dispose();
    }

    /// <summary>
    /// Puts T on a new object of its own. The parent is set before the component is added, so the
    /// component joins an object that is already in its place in the hierarchy.
    /// </summary>
    private static T Bar<T>(string name, Transform? parent = null) where T : Component, new()
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj.Add<T>();
    }

    private static void QueueLoads(int count)
    {
        // The manager is switched off so its queue stays where it is: nothing queued is taken.
        var manager = CAssetBundleManager.getInstance();
        manager.Enabled = false;
        // Each entry gets its own name and path, so no two requests are for the same asset.
        for (int i = 0; i < count; i++) manager.loadObjectAsyn(new AssetInfo { name = "obj_" + i, path = "obj_" + i + ".ab" }, false);
    }

    /// <summary>
    /// With _add the bar shows offset + factor * progress, otherwise offset + factor * (1 -
    /// progress). For offset 0.25 and factor 0.5, progress 1 gives 0.75 or 0.25, and progress 0
    /// gives the same two values swapped.
    /// </summary>
    [Theory]
    // Nothing queued: the global progress is 1.
    [InlineData(false, true, 0.75f)]
    [InlineData(false, false, 0.25f)]
    // Everything still queued: it is 0.
    [InlineData(true, true, 0.25f)]
    [InlineData(true, false, 0.75f)]
    public void The_global_bar_glides_to_the_queue_progress_mapped_by_the_shared_offset_and_factor(bool queued, bool add, float expected)
    {
        // Queued before the displays exist, so their first frame already sees the full queue.
        if (queued) QueueLoads(2);
        UILoadProgress.SetGlobalProgressLimit(0.25f, 0.5f);
        CLoadSlider.SetGlobalSliderLimit(0.25f, 0.5f);
        var toolkit = Bar<UILoadProgress>("toolkit");
        toolkit._add = add;
        toolkit.slider2 = Bar<CUIProgressBar>("global", toolkit.Transform);
        var canvas = Bar<CLoadSlider>("canvas");
        canvas.BlAdd = add;
        canvas.Slider2 = Bar<CSlider>("global", canvas.Transform);
        host.Frame();
        // One frame only starts the glide, so the final value is compared after 60 more, and to
        // two decimals.
        Assert.True(toolkit.slider2.IsGliding);
        Assert.True(canvas.Slider2.IsGliding);
        host.Frames(60);
        Assert.Equal(expected, toolkit.slider2.RawValue, 2);
        Assert.Equal(expected, canvas.Slider2.Value, 2);
    }

    /// <summary>
    /// The same mapping with progress 1: counting down gives 0.1 + 1 * (1 - 1) = 0.1, counting up
    /// gives 0.1 + 0.5 * 1 = 0.6. An offset plus factor above 1 is not tried here.
    /// </summary>
    [Theory]
    // The bundle manager has no download in flight: the unit progress is 1.
    [InlineData(false, 0.1f, 1f, 0.1f)]
    [InlineData(true, 0.1f, 0.5f, 0.6f)]
    [InlineData(true, 0f, 1f, 1f)]
    public void The_unit_bar_is_set_at_once_from_its_offset_and_factor(bool add, float offset, float factor, float expected)
    {
        UILoadProgress.unitBaseProgress = offset;
        UILoadProgress.unitProgressPercent = factor;
        CLoadSlider.FltUnitBaseSlider = offset;
        CLoadSlider.FltUnitSliderPercent = factor;
        var toolkit = Bar<UILoadProgress>("toolkit");
        toolkit._add = add;
        toolkit.slider = Bar<CUIProgressBar>("unit", toolkit.Transform);
        var canvas = Bar<CLoadSlider>("canvas");
        canvas.BlAdd = add;
        canvas.Slider = Bar<CSlider>("unit", canvas.Transform);
        host.Frame();
        Assert.Equal(expected, toolkit.slider.RawValue, 5);
        Assert.Equal(expected, canvas.Slider.Value, 5);
        // Unlike the global bar, the unit bar has its value after a single frame and no glide is
        // left running.
        Assert.False(toolkit.slider.IsGliding);
    }

    [Fact]
    public void Finishing_a_load_display_fills_both_bars_and_hides_it()
    {
        // A full queue holds the global progress at 0, so the global bars sink towards 0 and the
        // jump to 1 below cannot come from the queue.
        QueueLoads(2);
        var toolkit = Bar<UILoadProgress>("toolkit");
        toolkit._add = true;
        toolkit.slider = Bar<CUIProgressBar>("unit", toolkit.Transform);
        toolkit.slider2 = Bar<CUIProgressBar>("global", toolkit.Transform);
        var canvas = Bar<CLoadSlider>("canvas");
        canvas.BlAdd = true;
        canvas.Slider = Bar<CSlider>("unit", canvas.Transform);
        canvas.Slider2 = Bar<CSlider>("global", canvas.Transform);
        host.Frames(30);
        Assert.True(toolkit.slider2.RawValue < 0.1f);

        toolkit.ActiveLoadProgress(true);
        canvas.ActiveLoadSlider(true);
        // The values are read without another frame, so the call itself must fill the bars. It
        // must also end the running glide, which would otherwise go on pulling the toolkit bar
        // towards 0.
        Assert.Equal((1f, 1f), (toolkit.slider.RawValue, toolkit.slider2.RawValue));
        Assert.Equal((1f, 1f), (canvas.Slider.Value, canvas.Slider2.Value));
        Assert.False(toolkit.Owner.Active);
        Assert.False(canvas.Owner.Active);
        Assert.False(toolkit.slider2.IsGliding);
    }

    [Fact]
    public void A_hidden_canvas_display_keeps_running_and_is_shown_again_at_its_scale()
    {
        var canvas = Bar<CLoadSlider>("canvas");
        // Showing restores this stored scale rather than one, so a display that is laid out scaled
        // keeps its size.
        canvas.Vec3OriginScale = new Vector3(2, 2, 2);
        canvas.SetActive(false);
        Assert.True(canvas.Owner.Active);
        Assert.Equal(Vector3.Zero, canvas.Transform.LocalScale);
        // Here the object itself is switched off, and SetActive(true) has to bring back both the
        // object and the scale.
        canvas.SetGameObjectActive(false);
        canvas.SetActive(true);
        Assert.True(canvas.Owner.Active);
        Assert.Equal(new Vector3(2, 2, 2), canvas.Transform.LocalScale);
    }

    [Fact]
    public void The_download_display_shows_the_updaters_progress_while_active_and_answers_the_updater()
    {
        var display = Bar<UIDownLoadSlider>("download");
        display.slider_uint = Bar<WidgetProgressBar>("unit", display.Transform);
        display.slider_whole = Bar<WidgetProgressBar>("whole", display.Transform);
        // A second display must not displace the first as the instance or as the updater's target.
        var second = Bar<UIDownLoadSlider>("another");
        Assert.Same(display, UIDownLoadSlider.Instance);
        Assert.Same(display, UpdateServices.DownloadSliders);

        var updater = Bar<CAssetUpdateManager>("updater");
        host.Frame();
        // The two values differ, so swapped bars would show up in the checks below.
        updater.m_progress_unit = 0.25f;
        updater.m_progress_whole = 0.5f;
        host.Frame();
        // Not shown yet: the bars keep their start.
        Assert.Equal((1f, 1f), (display.slider_uint.RawValue, display.slider_whole.RawValue));

        UpdateServices.DownloadSliders!.setActive(true);
        host.Frame();
        Assert.True(display.slider_uint.Owner.Active && display.slider_whole.Owner.Active);
        // The unit bar counts down, 1 - 0.25 = 0.75. The whole bar reads 0.5 in either direction,
        // so this value does not tell which way it runs.
        Assert.Equal((0.75f, 0.5f), (display.slider_uint.RawValue, display.slider_whole.RawValue));

        display.setActive(false);
        // setActive switches the bar objects. With the display off, the updater's new value 1 must
        // not reach the whole bar, which stays at 0.5.
        Assert.False(display.slider_uint.Owner.Active || display.slider_whole.Owner.Active);
        updater.m_progress_whole = 1;
        host.Frame();
        Assert.Equal(0.5f, display.slider_whole.RawValue);

        display.Owner.Destroy();
        host.Frame();
        // Destroying the registered display clears both references, and the second display, still
        // alive, does not take its place.
        Assert.Null(UIDownLoadSlider.Instance);
        Assert.Null(UpdateServices.DownloadSliders);
        _ = second;
    }

    /// <summary>
    /// Builds a panel with both bars and the three labels assigned by hand. The whole bar is a
    /// CUISlider while the item bar is a CUIProgressBar, so both kinds are driven.
    /// </summary>
    private static UIPartAssetLoadingView Panel(bool add)
    {
        var view = Bar<UIPartAssetLoadingView>("part");
        view._add = add;
        view.slider_progress = Bar<CUIProgressBar>("item", view.Transform);
        view.slider_progress_whole = Bar<CUISlider>("whole", view.Transform);
        view.label_version = Bar<WidgetLabel>("version", view.Transform);
        view.label_info = Bar<WidgetLabel>("info", view.Transform);
        view.label_tag_info = Bar<WidgetLabel>("tag", view.Transform);
        return view;
    }

    /// <summary>
    /// Without _add both bars show the remainder: 1 - 0.4 = 0.6 for the item and 1 - 0.3 = 0.7 for
    /// the whole. The whole value depends on the zip total and the zip handle together; neither 0.5
    /// nor 0.4 is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(true, 0.4f, 0.3f)]
    [InlineData(false, 0.6f, 0.7f)]
    public void The_update_panel_shows_the_installers_progress_version_and_status(bool add, float item, float whole)
    {
        var view = Panel(add);
        host.Frame();
        CGameVersion.base_version_current = "1.0.12";
        CGameFileUpdate.progress_single = 0.4f;
        CGameFileUpdate.zip_progress_total = 0.5f;
        CGameFileUpdate.zip_progress_handle = 0.4f;
        CGameFileUpdate.info_updtefile_tag = "Installing";
        host.Frame();
        Assert.Equal("Version 1.0.12", view.label_version!.Text);
        Assert.Equal(item, view.slider_progress!.RawValue, 5);
        Assert.Equal(whole, view.slider_progress_whole!.RawValue, 5);
        // No download runs: the bare status.
        Assert.Equal("Installing", view.label_info!.Text);

        view.SetTagInfo("part package 2");
        Assert.Equal("part package 2", view.label_tag_info!.Text);
    }

    [Fact]
    public void Opening_the_panel_shows_it_and_starts_the_progress_from_0_and_closing_resets_the_bars()
    {
        var view = Panel(add: true);
        // Hidden and with stale progress from an earlier run, so Open has to activate the object
        // and clear both numbers.
        view.Owner.Active = false;
        CGameFileUpdate.progress_single = 0.8f;
        CGameFileUpdate.zip_progress_total = 0.9f;
        view.Open();
        Assert.True(view.Owner.Active);
        Assert.Equal((0f, 0f), (CGameFileUpdate.progress_single, CGameFileUpdate.zip_progress_total));
        host.Frame();
        // Set after Open, since Open would put it back to 0.
        CGameFileUpdate.progress_single = 0.5f;
        host.Frame();
        Assert.Equal(0.5f, view.slider_progress!.RawValue);

        view.Close();
        Assert.False(view.Owner.Active);
        // Empty depends on the direction: a bar that counts up resets to 0, and one that counts
        // down resets to 1, as the second Reset shows.
        Assert.Equal((0f, 0f), (view.slider_progress.RawValue, view.slider_progress_whole!.RawValue));
        view._add = false;
        view.Reset();
        Assert.Equal((1f, 1f), (view.slider_progress.RawValue, view.slider_progress_whole.RawValue));
    }

    [Fact]
    public void The_built_panels_fill_their_bars_by_size_and_the_download_bars_answer_the_updater()
    {
        var screen = WidgetScreenRoot.Create();
        var view = LoadingPanels.BuildPartAssetLoadingView(screen.Transform, 400);
        var download = LoadingPanels.BuildDownLoadSlider(screen.Transform, 400);
        Assert.Same(download, UpdateServices.DownloadSliders);
        // The bars start hidden and wait for the updater to call setActive(true).
        Assert.False(download.slider_uint!.Owner.Active);
        CGameFileUpdate.progress_single = 0.25f;
        CGameFileUpdate.info_updtefile_tag = "Checking";
        host.Frames(2);
        var fill = (Widget)view.slider_progress!.Foreground!;
        // This panel counts down, so progress 0.25 leaves 0.75 of the 400 wide bar, which is 300.
        // The fill is resized to show the value.
        Assert.Equal(300, fill.Width);
        Assert.Equal("Checking", view.label_info!.Text);
        Assert.Equal(Layers.UI, fill.Owner.Layer);
    }

    [Fact]
    public void An_update_panel_from_a_template_finds_its_bars_and_labels()
    {
        // Registers the widget component types so that the type names in the template can be
        // resolved.
        WidgetComponents.Register();
        // The $component entries name a child by its path below the root, as in
        // slider_progress/fill, together with the component type to take from it. The whole bar
        // and the version and tag labels are left out, so the panel also has to run without them.
        const string json = """
        { "version": 1, "roots": [ { "name": "ui_part_asset_loading", "layer": 5,
            "components": [ { "type": "WidgetPanel" },
              { "type": "UIPartAssetLoadingView", "values": { "_add": true, "m_strRefreshEvent": "UPDATE_PANEL",
                  "slider_progress": { "$component": "slider_progress", "type": "CUIProgressBar" },
                  "label_info": { "$component": "label_info", "type": "WidgetLabel" } } } ],
            "children": [
              { "name": "slider_progress", "layer": 5,
                "components": [ { "type": "WidgetTexture", "values": { "Width": 400, "Height": 16 } },
                  { "type": "CUIProgressBar", "values": {
                      "Background": { "$component": "slider_progress", "type": "WidgetTexture" },
                      "Foreground": { "$component": "slider_progress/fill", "type": "WidgetTexture" } } } ],
                "children": [ { "name": "fill", "layer": 5, "transform": { "position": [-200, 0, 0] },
                  "components": [ { "type": "WidgetTexture", "values": { "Width": 400, "Height": 16, "Pivot": "Left" } } ] } ] },
              { "name": "label_info", "layer": 5, "components": [ { "type": "WidgetLabel" } ] } ] } ] }
        """;
        BuiltinResources.AddTemplate("test/ui_part_asset_loading", json);
        // The test works on a copy, whose references must point into the copy's own children for
        // the fill to change below.
        var view = ((SceneObject)BuiltinResources.Load("test/ui_part_asset_loading")!).MakeCopy(null).Get<UIPartAssetLoadingView>()!;
        Assert.Equal("UPDATE_PANEL", view.refreshEvent);
        CGameFileUpdate.progress_single = 0.5f;
        CGameFileUpdate.info_updtefile_tag = "Checking";
        host.Frames(2);
        Assert.Equal(0.5f, view.slider_progress!.RawValue);
        // This template sets _add, so progress 0.5 fills 0.5 * 400 = 200.
        Assert.Equal(200, ((Widget)view.slider_progress.Foreground!).Width);
        Assert.Equal("Checking", view.label_info!.Text);
    }

    /// <summary>
    /// The unit is chosen from the raw speed in steps of 1024 before rounding, which is why 1048575
    /// shows as 1024 kb/s. The number keeps at most two decimals and drops trailing zeros: 1536 /
    /// 1024 gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 b/s")]
    [InlineData(0.125f, "0.12 b/s")]
    [InlineData(500f, "500 b/s")]
    [InlineData(1023f, "1023 b/s")]
    [InlineData(1024f, "1 kb/s")]
    [InlineData(1536f, "1.5 kb/s")]
    [InlineData(1152f, "1.12 kb/s")]      // 1.125: half to even
    [InlineData(1408f, "1.38 kb/s")]      // 1.375: half to even
    [InlineData(1048575f, "1024 kb/s")]   // just under a megabyte: rounds up but stays in kb
    [InlineData(3f * 1024 * 1024, "3 mb/s")]
    [InlineData(2.5f * 1024 * 1024, "2.5 mb/s")]
    public void Speed_texts_have_a_blank_before_the_unit(float bytesPerSecond, string expected)
    {
        Assert.Equal(expected, UIPartAssetLoadingView.SpeedText(bytesPerSecond));
    }

    /// <summary>
    /// A negative speed stands for no running download, and the status then appears without
    /// brackets.
    /// </summary>
    [Theory]
    [InlineData(-1f, "Downloading")]
    [InlineData(1536f, "Downloading (1.5 kb/s)")]
    public void The_status_line_carries_the_speed_only_while_a_download_runs(float speed, string expected)
    {
        Assert.Equal(expected, UIPartAssetLoadingView.StatusText("Downloading", speed));
    }
}
