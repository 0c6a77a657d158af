/*
 * Works on one cached array of particle systems: play silences them, onEffectPlay switches them on
 * again, and resize scales them from the size last recorded. Awake or onInit has to fill the array
 * first, since the other methods leave the particles alone while it is null.
 */
using Client.World;
using Tavra;

namespace Client.Effects;

/// <summary>Holds its particle systems' emission back from the play until its start, and rescales them
/// with every resize of its controller.</summary>
public sealed class Efx_ParticlePlayer : BaseEffect
{
    public ParticleSpray[]? m_particleArray;
    [NonSerialized] public float _blScale = 1f;

    protected override void Awake()
    {
        // An array assigned beforehand is kept and only a null or empty one is gathered here,
        // whereas calling onInit directly replaces whatever is there.
        if (m_particleArray is null || m_particleArray.Length == 0) onInit();
    }

    public override void onInit() => m_particleArray = Owner.GetAllInChildren<ParticleSpray>(includeInactive: true).ToArray();

    protected override void OnEnabled()
    {
        if (delay > 0 && !m_bIsStart) Owner.Active = false;
    }

    public override void play()
    {
        base.play();
        if (m_particleArray is null) return;
        foreach (var ps in m_particleArray)
            if (ps.IsAlive())
            {
                ps.EmissionEnabled = false;
                ps.Stop();
            }
    }

    public override void onEffectPlay()
    {
        if (m_particleArray is null) return;
        foreach (var ps in m_particleArray)
            if (ps.IsAlive())
            {
                ps.EmissionEnabled = true;
                ps.Play();
            }
    }

    public override void resize(float size)
    {
        if (m_particleArray is not null)
            foreach (var ps in m_particleArray)
                if (ps.IsAlive()) AvatarRender.resizeParticleSystem(ps, _blScale, size);
        // Becomes the starting size of the next call: from 1, resize(2) then resize(3) rescales 1
        // to 2, then 2 to 3.
        _blScale = size;
    }

    public override void onDestroy()
    {
        if (m_particleArray is not null) Array.Clear(m_particleArray);
    }
}
