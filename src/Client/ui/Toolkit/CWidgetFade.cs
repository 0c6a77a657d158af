using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The alpha fade of a toolkit widget (<c>SmoothAlpha</c>): set at once with no duration, otherwise
/// from the source to the target, linearly over the duration, stepped by the widget each frame on
/// real time when the time scale is ignored.
/// </summary>
public sealed class CWidgetFade
{
    public float Source { get; private set; }
    public float Target { get; private set; }
    public float Duration { get; private set; }
    public float Elapsed { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public bool IsRunning { get; private set; }

    public void Start(WidgetRect widget, float source, float target, float duration, bool ingoreTS)
    {
        Source = source;
        Target = target;
        Duration = duration;
        Elapsed = 0;
        IgnoreTimeScale = ingoreTS;
        if (duration <= 0) Source = target;
        widget.Alpha = Source;
        IsRunning = duration > 0 && source != target;
    }

    /// <summary>One frame of the fade.</summary>
    public void Step(WidgetRect widget)
    {
        if (!IsRunning) return;
        Elapsed += IgnoreTimeScale ? Time.UnscaledDelta : Time.Delta;
        float t = Math.Clamp(Elapsed / Duration, 0, 1);
        widget.Alpha = Source + (Target - Source) * t;
        if (t >= 1) IsRunning = false;
    }
}
