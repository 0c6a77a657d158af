/*
 * Runs a timed fill on a toolkit sprite, using the static fill, end and text calculations of
 * CImageMask so both masks follow the same rules. StartFill sets the clock, OnFrame advances it
 * and writes the sprite and label, and pausing only clears the playing flag. Reaching the end
 * stops the run and empties the label.
 */
using Client.Core;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The toolkit twin of <see cref="CImageMask"/>: a countdown (or count-up) on a filled toolkit sprite,
/// with the whole seconds left written into a label.
/// </summary>
public sealed class CSpriteMask : Component, IUpdateControl
{
    public WidgetSprite? spriteTarget;
    public float flFinishTime = 1;
    public bool boolIngoreTimeScale = true;
    public bool isDec = true;
    public WidgetLabel? lblTime;
    public float flNowTime;
    public bool blIsPlaying;
    public float flEnd = 1;
    public string m_strRefreshEvent = "";
    public string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public void StartFill(float duration, float from)
    {
        // A start beyond the end fraction is ignored, and a run in progress goes on unchanged.
        if (from > flEnd) return;
        flFinishTime = duration;
        blIsPlaying = true;
        // The start is a fraction of the duration: 10 seconds from 0.25 begins at 2.5, which a
        // countdown with end 1 shows as 0.75.
        flNowTime = duration * from;
    }

    public void PauseFill() => blIsPlaying = false;

    public void ResumeFill() => blIsPlaying = true;

    public void StopFill()
    {
        flNowTime = 0;
        blIsPlaying = false;
        flEnd = 1;
        if (spriteTarget.IsAlive()) spriteTarget!.FillAmount = 1;
    }

    protected override void OnFrame()
    {
        if (!blIsPlaying) return;
        if (!spriteTarget.IsAlive() || spriteTarget!.Kind != SpriteKind.Filled)
        {
            blIsPlaying = false;
            return;
        }
        flNowTime += boolIngoreTimeScale ? CTimer.RealDelta : Time.Delta;
        float fill = CImageMask.FillAt(isDec, flFinishTime, flNowTime, flEnd);
        spriteTarget.FillAmount = fill;
        // The fill is read back from the sprite because a countdown ends on what is shown, while a
        // count-up compares the calculated value.
        bool ended = CImageMask.FillEnded(isDec, spriteTarget.FillAmount, fill, flEnd);
        if (ended) blIsPlaying = false;
        if (lblTime.IsAlive()) lblTime!.Text = ended ? "" : CImageMask.SecondsLeft(flFinishTime, flNowTime);
    }
}
