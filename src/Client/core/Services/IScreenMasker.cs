namespace Client.Core;

/// <summary>The full-screen mask the restart fades in, and the view-mask quad effects colour.</summary>
public interface IScreenMasker
{
    /// <summary>Sets the mask's alpha to <paramref name="from"/> at once and fades it to
    /// <paramref name="to"/> over <paramref name="time"/> seconds; the callback at the end.</summary>
    void tweenMaskAlpha(float from, float to, float time, EVENT_ELEMENT? callBack);

    /// <summary>The quad covering the view just in front of the main camera that screen effects colour; none when there is none.</summary>
    Tavra.Renderer? getEfxScreen() => null;

    /// <summary>Shows or hides that quad.</summary>
    void setEfxScreenActive(bool active) { }
}
