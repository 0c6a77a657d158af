using Client.Script;
using Tavra;

namespace Client.DevTools;

/// <summary>
/// Counts frames and reports the count of each statistics window to the network script as
/// "TEN_MINTER_FPS". The window runs on scaled game time, so at time scale 0.5 it lasts twice as long
/// in real time. Nothing is drawn: <see cref="rect"/> and <see cref="delata"/> are kept for scripts.
/// </summary>
public sealed class FPSViewer : Component
{
    public const string EventName = "TEN_MINTER_FPS";

    /// <summary>The last viewer created; not cleared when it is destroyed.</summary>
    public static FPSViewer? instance;

    public float statisticsTime = 10f;
    public Rect rect = new(0, 0, 120, 20);
    public int delata = 30;

    private float passStatisticsTime;
    private int fpsCount;

    // The report's text is made once a window, never per frame, so counting allocates nothing.
    protected override void Awake() => instance = this;

    protected override void OnFrame()
    {
        fpsCount++;
        passStatisticsTime += Time.Delta;
        if (passStatisticsTime < statisticsTime) return;
        CMessageTranslator.getInstance().passToNet(EventName, fpsCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        fpsCount = 0;
        passStatisticsTime = 0f;
    }
}
