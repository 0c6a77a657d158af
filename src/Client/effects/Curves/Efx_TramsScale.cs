using Tavra;

namespace Client.Effects;

/// <summary>Scales its own object from <see cref="from"/> to <see cref="to"/>; its end sets <see cref="to"/>.</summary>
public sealed class Efx_TramsScale : BaseEffect
{
    public Vector3 from;
    public Vector3 to;
    public Curve scaleCure = EffectCurves.Rising();
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public Vector3 m_tScale;

    public override void onEffectPlay()
    {
        m_fCureFactor = 0;
        Transform.LocalScale = m_tScale = from;
    }

    public override void onUpdate()
    {
        m_fCureFactor = scaleCure.Evaluate(DurationRate);
        Transform.LocalScale = m_tScale = EffectCurves.Blend(from, to, m_fCureFactor);
    }

    public override void onEffectEnd() => Transform.LocalScale = to;
}
