namespace Client.Core;

/// <summary>The full-screen mask the restart fades in.</summary>
public interface IScreenMasker
{
    /// <summary>Sets the mask's alpha to <paramref name="from"/> at once and fades it to
    /// <paramref name="to"/> over <paramref name="time"/> seconds; the callback at the end.</summary>
    void tweenMaskAlpha(float from, float to, float time, EVENT_ELEMENT? callBack);
}
