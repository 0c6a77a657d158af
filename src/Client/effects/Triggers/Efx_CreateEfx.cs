using Tavra;

namespace Client.Effects;

/// <summary>Creates more effects (names separated by ";") under the manager at its start: at its own
/// local place and rotation plus the offsets, or at the offsets alone in world mode.</summary>
public sealed class Efx_CreateEfx : BaseEffect
{
    public string efxName = "";
    public bool scpaceWorld;
    public Vector3 position;
    public Vector3 euler;

    public override void onEffectPlay()
    {
        var pos = scpaceWorld ? position : Transform.LocalPosition + position;
        var rot = scpaceWorld ? euler : Transform.LocalEulerAngles + euler;
        CEfxManager.getInstance().batchCreateAndPlay(efxName, pos, rot);
    }
}
