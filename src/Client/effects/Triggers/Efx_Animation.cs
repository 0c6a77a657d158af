using Tavra;

namespace Client.Effects;

/// <summary>Plays its object's clip player (or the first active one below) from the start at its start.</summary>
public sealed class Efx_Animation : BaseEffect
{
    [NonSerialized] public ClipListPlayer? m_animation;

    protected override void Start()
    {
        if (m_animation.IsAlive()) return;
        m_animation = Get<ClipListPlayer>() ?? GetInChildren<ClipListPlayer>();
    }

    public override void onEffectPlay()
    {
        if (!m_animation.IsAlive()) return;
        m_animation!.Stop();
        m_animation.Play();
    }
}
