/*
 * Sets its shader name on waking and rests switched off; a tween started on the base class then
 * moves the sample strength, which each draw hands to the material with the sample distance.
 */
using Tavra;

namespace Client.Effects;

/// <summary>Radial blur towards the centre; its tween drives the strength and switches it off at the end.</summary>
public sealed class IMGE_RadialBlur : IMGE_Tween
{
    public float m_distSmaple = 0.5f;
    public float m_sampleStrength;

    public float DistSample
    {
        get => m_distSmaple;
        set => m_distSmaple = value;
    }

    protected override float TweenValue
    {
        get => m_sampleStrength;
        set => m_sampleStrength = value;
    }

    protected override void Awake()
    {
        base.Awake();
        shaderName = RenderShaders.RadialBlur;
        Rest();
    }

    /// <summary>
    /// Runs before the tween's callback, so a callback that starts another tween switches the
    /// effect on again.
    /// </summary>
    protected override void OnTweenEnd() => setActive(false);

    protected override void Draw(RenderTexture source, RenderTexture? destination, Material material)
    {
        material.SetFloat("_fDistSample", m_distSmaple);
        material.SetFloat("_fSampleStrength", m_sampleStrength);
        ImageBlit.Blit(source, destination, material);
    }
}
