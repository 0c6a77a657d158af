namespace Client.Update;

/// <summary>The per-file updater's pair of download sliders, shown while files come in.</summary>
public interface IDownloadSliders
{
    void setActive(bool active);
}
