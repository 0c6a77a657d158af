using Client.World;
using Tavra;

namespace Client.Effects;

/// <summary>Rescales the particle systems of a model or an effect from one size to another (the UI's
/// model view and the particle player use it); the rule itself is the avatars' one.</summary>
public sealed class CEffectScaleController
{
    private static CEffectScaleController? s_instance;

    public static CEffectScaleController getInstance() => s_instance ??= new CEffectScaleController();

    /// <summary>Every particle system on the target and below it, inactive ones included.</summary>
    public void SetEffectScale(SceneObject? target, float OrginSize, float DestSize)
    {
        if (target is null || OrginSize == DestSize) return;
        foreach (var ps in target.GetAllInChildren<ParticleSpray>(includeInactive: true)) AvatarRender.resizeParticleSystem(ps, OrginSize, DestSize);
    }

    public void SetEffectScale(ParticleSpray? ps, float OrginSize, float DestSize)
    {
        if (ps is not null) AvatarRender.resizeParticleSystem(ps, OrginSize, DestSize);
    }
}
