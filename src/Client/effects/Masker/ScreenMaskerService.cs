using Client.Core;
using Tavra;

namespace Client.Effects;

/// <summary>The screen masker for the main work flow and the effects: each call goes to the masker of the
/// moment (a new one after its camera's scene went).</summary>
public sealed class ScreenMaskerService : IScreenMasker
{
    public void tweenMaskAlpha(float from, float to, float time, EVENT_ELEMENT? callBack) =>
        CScreenMasker.getInstance().tweenMaskAlpha(from, to, time, callBack);

    public Renderer? getEfxScreen() => CScreenMasker.getInstance().getEfxScreen();

    public void setEfxScreenActive(bool active) => CScreenMasker.getInstance().setEfxScreenActive(active);
}
