/*
 * Checks how spray values scale and evaluate, then that a new spray starts out emitting and that a
 * copy takes over its settings but not its stopped state.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Particles;

public sealed class ParticleSprayTests : EngineTestBase
{
    [Fact]
    public void Limits_scale_their_constants_keep_their_curves_and_a_spray_plays_on_waking_and_copies_its_settings()
    {
        Assert.Equal((1f, 3f), (SprayValue.TwoConstants(2, 6).Scaled(0.5f).ConstantMin, SprayValue.TwoConstants(2, 6).Scaled(0.5f).ConstantMax));
        Assert.Equal(SprayValueMode.TwoConstants, SprayValue.TwoConstants(2, 6).Scaled(2).Mode);
        var curve = new Curve(new CurveKey(0, 1), new CurveKey(1, 3));
        var scaled = SprayValue.FromCurve(curve, 2).Scaled(10);
        Assert.Same(curve, scaled.CurveMax);
        // Scaling leaves curve modes as they are: the curve gives 2 halfway, times its own
        // multiplier of 2 makes 4, with the 10 ignored.
        Assert.Equal(4, scaled.Evaluate(0.5f), 3);
        Assert.Equal(5, SprayValue.TwoConstants(0, 10).Evaluate(0, 0.5f));

        var spray = new SceneObject("fx").Add<ParticleSpray>();
        Assert.True(spray.IsEmitting);
        spray.EmissionEnabled = false;
        Assert.False(spray.IsEmitting);
        spray.StartSize = 2;
        spray.LimitVelocity = true;
        spray.VelocityLimit = SprayValue.TwoCurves(curve, curve);
        spray.Stop();
        var copy = ObjectCopier.Copy(spray.Owner).Get<ParticleSpray>()!;
        Assert.Equal((2f, true, SprayValueMode.TwoCurves), (copy.StartSize, copy.LimitVelocity, copy.VelocityLimit.Mode));
        // The copy needs its own limit object, or changing one spray's limit would change the
        // other's.
        Assert.NotSame(spray.VelocityLimit, copy.VelocityLimit);
        Assert.True(copy.IsPlaying);
    }
}
