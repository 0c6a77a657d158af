using System.Globalization;
using Client.Script;
using Client.Update;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The hot-update panel: two toolkit bars for the installer's progress (<see cref="slider_progress"/>
/// the current item, <see cref="slider_progress_whole"/> the whole update), the version line, the
/// installer's status line with the download speed, and a line the scripts fill. It reads the
/// installer's published values every frame and drives nothing itself.
/// </summary>
public sealed class UIPartAssetLoadingView : Component, IUpdateControl
{
    public const string VersionPrefix = "Version ";

    public WidgetProgressBar? slider_progress;
    public WidgetProgressBar? slider_progress_whole;
    public WidgetLabel? label_version;
    public WidgetLabel? label_info;
    public WidgetLabel? label_tag_info;
    public bool _add;
    public string m_className = "";
    public string m_strRefreshEvent = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    /// <summary>Shows the panel and starts the installer's progress values from 0.</summary>
    public void Open()
    {
        Owner.Active = true;
        CGameFileUpdate.ResetProgress();
    }

    /// <summary>Puts the bars back to their start and hides the panel.</summary>
    public void Close()
    {
        Reset();
        Owner.Active = false;
    }

    /// <summary>Both bars to their start: empty when filling, full when emptying.</summary>
    public void Reset()
    {
        float start = _add ? 0 : 1;
        if (slider_progress.IsAlive()) slider_progress!.Value = start;
        if (slider_progress_whole.IsAlive()) slider_progress_whole!.Value = start;
    }

    public void SetTagInfo(string info)
    {
        if (label_tag_info.IsAlive()) label_tag_info!.Text = info ?? "";
    }

    protected override void OnFrame()
    {
        if (label_version.IsAlive()) label_version!.Text = VersionPrefix + CGameVersion.Version_Current;
        if (slider_progress.IsAlive()) slider_progress!.Value = Direction(CGameFileUpdate.Single_Progress);
        if (slider_progress_whole.IsAlive()) slider_progress_whole!.Value = Direction(CGameFileUpdate.Total_Progress);
        if (label_info.IsAlive()) label_info!.Text = StatusText(CGameFileUpdate.info_updtefile_tag, CGameFileUpdate.Download_Speed);
    }

    private float Direction(float progress) => _add ? progress : 1 - progress;

    /// <summary>The status line: the bare status while no download runs (a negative speed), else the
    /// status with the speed in brackets.</summary>
    public static string StatusText(string status, float bytesPerSecond) =>
        bytesPerSecond < 0 ? status : string.Format(CultureInfo.InvariantCulture, "{0} ({1})", status, SpeedText(bytesPerSecond));

    /// <summary>A speed in bytes a second as " b/s", " kb/s" or " mb/s" text, the number rounded to two
    /// decimals (halves to even) and written without trailing zeros.</summary>
    public static string SpeedText(float bytesPerSecond)
    {
        double s = bytesPerSecond;
        double kb = s / 1024;
        if (kb < 1) return Number(s) + " b/s";
        double mb = kb / 1024;
        return mb < 1 ? Number(kb) + " kb/s" : Number(mb) + " mb/s";
    }

    private static string Number(double value) =>
        Math.Round(value, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
}
