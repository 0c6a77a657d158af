using Tavra;

namespace Client.Effects;

/// <summary>Moves its own object from <see cref="from"/> to <see cref="to"/> (world or local); its end
/// sets <see cref="to"/> as the local position.</summary>
public sealed class Efx_TramsPosition : BaseEffect
{
    public Vector3 from;
    public Vector3 to;
    public bool spaceWorld = true;
    public Curve positionCure = EffectCurves.Rising();
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public Vector3 m_tPosition;

    public override void onEffectPlay()
    {
        m_fCureFactor = 0;
        Place(from);
    }

    public override void onUpdate()
    {
        m_fCureFactor = positionCure.Evaluate(DurationRate);
        Place(EffectCurves.Blend(from, to, m_fCureFactor));
    }

    public override void onEffectEnd() => Transform.LocalPosition = to;

    private void Place(Vector3 position)
    {
        m_tPosition = position;
        if (spaceWorld) Transform.Position = position;
        else Transform.LocalPosition = position;
    }
}
