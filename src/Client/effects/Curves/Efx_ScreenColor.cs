using Client.Core;
using Tavra;

namespace Client.Effects;

/// <summary>
/// Colours the screen masker's view-mask quad with a texture, from <see cref="to"/> at factor 0 towards
/// <see cref="from"/> at factor 1. Its end (and any stop, started or not) puts the quad's colour back,
/// clears its texture and hides the quad.
/// </summary>
public sealed class Efx_ScreenColor : BaseEffect
{
    public Texture? texScreen;
    public string nameColor = "_Color";
    public Color from = Color.White;
    public Color to = Color.White;
    public Curve colorCure = EffectCurves.Rising();
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public Color m_Color;
    [NonSerialized] public Color m_sourceColor;
    private Material? _material;

    public override void onEffectPlay()
    {
        var masker = MainWorkServices.ScreenMasker;
        masker?.setEfxScreenActive(true);
        _material = masker?.getEfxScreen() is { } quad && quad.IsAlive() ? quad.Material : null;
        m_fCureFactor = 0;
        m_Color = from;
        if (_material is null) return;
        _material.MainTexture = texScreen;
        m_sourceColor = _material.GetColor(nameColor);
    }

    public override void onUpdate()
    {
        m_fCureFactor = colorCure.Evaluate(DurationRate);
        if (_material is null) return;
        m_Color = EffectCurves.Blend(to, from, m_fCureFactor);
        _material.SetColor(nameColor, m_Color);
    }

    public override void onEffectEnd()
    {
        if (_material is not null)
        {
            _material.SetColor(nameColor, m_sourceColor);
            _material.MainTexture = null;
            _material = null;
        }
        MainWorkServices.ScreenMasker?.setEfxScreenActive(false);
    }

    public override void stop()
    {
        base.stop();
        onEffectEnd();
    }
}
