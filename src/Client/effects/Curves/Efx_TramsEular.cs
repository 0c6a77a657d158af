/*
 * Rotates the object along a curve: playing snaps it to the start angles, and updates apply the
 * blend through Turn.
 */
using Tavra;

namespace Client.Effects;

/// <summary>Turns its own object from <see cref="from"/> to <see cref="to"/> (Euler degrees, world or local).</summary>
public sealed class Efx_TramsEular : BaseEffect
{
    public Vector3 from;
    public Vector3 to;
    public bool spaceWorld = true;
    public Curve eularCure = EffectCurves.Rising();
    [NonSerialized] public float m_fCureFactor;
    [NonSerialized] public Vector3 m_tEular;

    public override void onEffectPlay()
    {
        m_fCureFactor = 0;
        Turn(from);
    }

    public override void onUpdate()
    {
        m_fCureFactor = eularCure.Evaluate(DurationRate);
        // The angles blend as plain numbers, not along the shortest arc: from 350 to 10 at factor
        // 0.5 gives 180, not 0.
        Turn(EffectCurves.Blend(from, to, m_fCureFactor));
    }

    private void Turn(Vector3 euler)
    {
        m_tEular = euler;
        if (spaceWorld) Transform.EulerAngles = euler;
        else Transform.LocalEulerAngles = euler;
    }
}
