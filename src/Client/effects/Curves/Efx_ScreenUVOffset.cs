/*
 * Slides a texture over the screen masker's quad. Playing fetches the quad's material and puts the
 * texture on it, updates write the blended offset, and the end clears the texture and drops the
 * material.
 */
using Client.Core;
using Tavra;

namespace Client.Effects;

/// <summary>Scrolls the main texture of the screen masker's view-mask quad (it does not show the quad).</summary>
public sealed class Efx_ScreenUVOffset : BaseEffect
{
    public Texture? texScreen;
    public Vector2 from;
    public Vector2 to;
    public Curve uvCure = EffectCurves.Rising();
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public Vector2 m_offset;
    private Material? _material;

    public override void onEffectPlay()
    {
        // A missing masker or a dead quad leaves this null, and updates then advance the factor
        // alone.
        _material = MainWorkServices.ScreenMasker?.getEfxScreen() is { } quad && quad.IsAlive() ? quad.Material : null;
        m_fCureFactor = 0;
        m_offset = from;
        if (_material is not null) _material.MainTexture = texScreen;
    }

    public override void onUpdate()
    {
        m_fCureFactor = uvCure.Evaluate(DurationRate);
        if (_material is null) return;
        m_offset = EffectCurves.Blend(from, to, m_fCureFactor);
        _material.SetTextureOffset(Material.MainTextureProperty, m_offset);
    }

    public override void onEffectEnd()
    {
        if (_material is null) return;
        _material.MainTexture = null;
        // Dropping the reference makes a later update or second end leave the quad alone.
        _material = null;
    }
}
