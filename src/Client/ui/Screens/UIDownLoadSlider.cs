using Client.Update;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The per-file updater's pair of toolkit bars: <see cref="slider_uint"/> the file in flight and
/// <see cref="slider_whole"/> the whole update, both emptying as the files come in. The first display
/// created is <see cref="Instance"/> and the updater's <see cref="UpdateServices.DownloadSliders"/>;
/// the updater shows it around its downloads. The bars should sit on objects of their own, since
/// hiding the display switches their objects off.
/// </summary>
public sealed class UIDownLoadSlider : Component, IDownloadSliders
{
    public WidgetProgressBar? slider_uint;
    public WidgetProgressBar? slider_whole;
    public bool m_isActive;

    public static UIDownLoadSlider? Instance;

    protected override void Awake()
    {
        if (Instance.IsAlive()) return;
        Instance = this;
        UpdateServices.DownloadSliders = this;
    }

    protected override void OnDestroyed()
    {
        // A destroyed display must not be called again; the next display created takes over.
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        if (ReferenceEquals(UpdateServices.DownloadSliders, this)) UpdateServices.DownloadSliders = null;
    }

    /// <summary>Stores the flag and shows or hides both bars.</summary>
    public void setActive(bool active)
    {
        m_isActive = active;
        if (slider_uint.IsAlive()) slider_uint!.Owner.Active = active;
        if (slider_whole.IsAlive()) slider_whole!.Owner.Active = active;
    }

    protected override void OnFrame()
    {
        if (!m_isActive) return;
        var updater = CAssetUpdateManager.getInstance();
        if (updater is null) return;
        if (slider_uint.IsAlive()) slider_uint!.Value = 1 - updater.DownloadProgress_Single;
        if (slider_whole.IsAlive()) slider_whole!.Value = 1 - updater.DownloadProgress_Whole;
    }
}
