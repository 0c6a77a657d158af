using Client.UI;

namespace Client.Effects;

/// <summary>Plays a sound once at its start, at <see cref="_volume"/> (1 full) as a percentage.</summary>
public sealed class Efx_SoundPlayer : BaseEffect
{
    public string strName = "";
    public float _volume = 1f;

    public override void onEffectPlay() => UIServices.Sound?.playSound(strName, _volume * 100f, 1);
}
