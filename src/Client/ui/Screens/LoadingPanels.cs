using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// Builds the update panel (<see cref="UIPartAssetLoadingView"/>) and the per-file download bars
/// (<see cref="UIDownLoadSlider"/>) from plain toolkit widgets, for screens made in code. Screens made
/// from templates name the same components and fields instead. Widget units are those of the toolkit
/// root above the parent (pixels for a root of the screen's height).
/// </summary>
public static class LoadingPanels
{
    public static readonly Color TrackColor = new(0.20f, 0.23f, 0.30f);
    public static readonly Color ItemFillColor = new(0.30f, 0.72f, 0.95f);
    public static readonly Color WholeFillColor = new(0.95f, 0.68f, 0.18f);
    public static readonly Color TextColor = new(0.93f, 0.90f, 0.82f);

    public const int BarHeight = 16;
    public const int FontSize = 22;

    /// <summary>
    /// The update panel "ui_part_asset_loading" under <paramref name="parent"/> (which lies under a
    /// toolkit root): the version line at the top, the scripts' line, the item bar, the whole bar and
    /// the status line, <paramref name="width"/> wide and centred on the parent. The bars empty as the
    /// work goes on (<see cref="UIPartAssetLoadingView._add"/> off); the panel starts shown.
    /// </summary>
    public static UIPartAssetLoadingView BuildPartAssetLoadingView(Transform parent, int width = 720)
    {
        var panel = Child("ui_part_asset_loading", parent, 0, 0).Add<WidgetPanel>();
        var view = panel.Owner.Add<UIPartAssetLoadingView>();
        view.label_version = Label("label_version", panel.Transform, 0, 70, width);
        view.label_tag_info = Label("label_tag_info", panel.Transform, 0, 36, width);
        view.slider_progress = Bar("slider_progress", panel.Transform, 0, 8, width, ItemFillColor);
        view.slider_progress_whole = Bar("slider_progress_whole", panel.Transform, 0, -18, width, WholeFillColor);
        view.label_info = Label("label_info", panel.Transform, 0, -50, width);
        return view;
    }

    /// <summary>
    /// The download display "ui_download_slider" under <paramref name="parent"/>: the file bar above the
    /// whole bar, hidden until the updater shows them. The first display built answers the updater.
    /// </summary>
    public static UIDownLoadSlider BuildDownLoadSlider(Transform parent, int width = 720)
    {
        var panel = Child("ui_download_slider", parent, 0, 0).Add<WidgetPanel>();
        var display = panel.Owner.Add<UIDownLoadSlider>();
        display.slider_uint = Bar("slider_uint", panel.Transform, 0, 13, width, ItemFillColor);
        display.slider_whole = Bar("slider_whole", panel.Transform, 0, -13, width, WholeFillColor);
        display.setActive(false);
        return display;
    }

    // A track with a fill that the bar sizes from the left.
    private static CUIProgressBar Bar(string name, Transform parent, float x, float y, int width, Color fillColor)
    {
        var track = Texture(Child(name, parent, x, y), width, TrackColor, 1);
        var fillObject = Child("fill", track.Transform, -width / 2f, 0);
        var fill = Texture(fillObject, width, fillColor, 2);
        fill.Pivot = WidgetPivot.Left;
        var bar = track.Owner.Add<CUIProgressBar>();
        bar.Background = track;
        bar.Foreground = fill;
        return bar;
    }

    private static WidgetTexture Texture(SceneObject owner, int width, Color color, int depth)
    {
        var texture = owner.Add<WidgetTexture>();
        texture.MainTexture = Texture2D.White;
        texture.Width = width;
        texture.Height = BarHeight;
        texture.Color = color;
        texture.Depth = depth;
        return texture;
    }

    private static WidgetLabel Label(string name, Transform parent, float x, float y, int width)
    {
        var label = Child(name, parent, x, y).Add<WidgetLabel>();
        label.Font = DynamicFont.System;
        label.FontSize = FontSize;
        label.Width = width;
        label.Height = FontSize + 8;
        label.Overflow = LabelOverflow.ShrinkContent;
        label.Alignment = LabelAlignment.Center;
        label.Color = TextColor;
        label.Depth = 3;
        return label;
    }

    private static SceneObject Child(string name, Transform parent, float x, float y)
    {
        var obj = new SceneObject(name) { Layer = parent.Owner.Layer };
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        return obj;
    }
}
