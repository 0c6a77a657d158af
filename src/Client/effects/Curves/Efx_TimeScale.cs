using Client.Core;
using Tavra;

namespace Client.Effects;

/// <summary>Sets the engine's time scale to its curve times the game's base scale while it runs; the last
/// value stays until a stop puts the base scale back.</summary>
public sealed class Efx_TimeScale : BaseEffect
{
    public Curve scaleCure = EffectCurves.One();

    public override void onUpdate() => Time.Scale = scaleCure.Evaluate(DurationRate) * CTimeScale.getInstance().getScaleValue();

    public override void stop()
    {
        Time.Scale = CTimeScale.getInstance().getScaleValue();
        base.stop();
    }
}
