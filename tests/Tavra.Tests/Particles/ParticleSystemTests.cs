/*
 * Runs particle sprays frame by frame and checks their counts, ages, sizes, colours, speeds and
 * positions. Played stops a new spray, gives it quiet defaults, applies the test's settings and
 * only then plays it, so bursts at time 0 are live before any frame. Frames with fixed steps then
 * make each expected value computable by hand. One test instead loads its spray from a template in
 * an in-memory bundle, to see bad values replaced and reported.
 */
using Tavra.Tests.Content;
using Tavra.Tests.Engine;

namespace Tavra.Tests.Particles;

public sealed class ParticleSystemTests : EngineTestBase
{
    /// <summary>A stopped system on a fresh object, set up by <paramref name="setup"/> and then played.</summary>
    private static ParticleSpray Played(Action<ParticleSpray> setup, SceneObject? owner = null)
    {
        var spray = (owner ?? new SceneObject("fx")).Add<ParticleSpray>();
        // The spray plays as soon as it is added, so it is stopped and emptied first; particles
        // born under the default settings would spoil the counts.
        spray.Stop();
        spray.Clear();
        spray.EmissionRate = 0;
        spray.ConeAngle = 0;
        // Long enough that no particle dies during a test unless the setup shortens it.
        spray.StartLifetime = 100;
        setup(spray);
        spray.Play();
        return spray;
    }

    /// <summary>
    /// At 8 a second, each 0.125 s frame brings one particle. Four frames give 4 plus the bursts of
    /// 5 and 3, so 12. Eight frames give 16, and a looping spray has then begun its next cycle with
    /// another burst of 5, so 21. Without looping the count stays at 16.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 12)]
    [InlineData(true, 8, 21)]
    [InlineData(false, 8, 16)]
    [InlineData(false, 16, 16)]
    public void Particles_come_by_rate_and_bursts_cycle_after_cycle_when_looping(bool looping, int frames, int live)
    {
        var spray = Played(s =>
        {
            s.Duration = 1;
            s.Looping = looping;
            s.EmissionRate = 8;
            s.Bursts = [new ParticleBurst(0, 5), new ParticleBurst(0.5f, 3)];
        });
        Assert.Equal(5, spray.LiveCount);
        Frames(frames, 0.125);
        Assert.Equal(live, spray.LiveCount);
        Assert.Equal(looping || frames < 8, spray.IsEmitting);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_a_stopped_system_stops_playing_with_its_last_one()
    {
        var spray = Played(s =>
        {
            s.StartLifetime = 0.5f;
            s.Bursts = [new ParticleBurst(0, 4)];
        });
        Frames(3, 0.125);
        Assert.Equal(4, spray.LiveCount);
        spray.Stop();
        // Stop only ends emission; the spray counts as playing until its last particle is gone.
        // The next frame brings the age to exactly 0.5 s, which is already enough to die.
        Assert.True(spray.IsPlaying);
        Frame(0.125);
        Assert.Equal((0, false), (spray.LiveCount, spray.IsPlaying));

        spray.Play();
        Assert.Equal(4, spray.LiveCount);
        spray.Clear();
        Assert.Equal(0, spray.LiveCount);
        // With time halted the burst still comes out on Play, but nothing ages: ten frames of
        // 0.125 s would otherwise outlast the 0.5 s lifetime.
        Time.Scale = 0;
        spray.Play();
        Frames(10, 0.125);
        Assert.Equal(4, spray.LiveCount);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_a_life()
    {
        // The tangents of 2 match the slope between the keys, which makes the curve a straight
        // line from 0 to 2.
        var rising = new Curve(new CurveKey(0, 0, 0, 2), new CurveKey(1, 2, 2, 0));
        var spray = Played(s =>
        {
            s.StartLifetime = 1;
            s.StartSize = 3;
            s.StartColor = new Color(1, 0.5f, 0, 1);
            s.SizeOverLifetime = rising;
            s.ColorOverLifetime = new ParticleColorCurves { Alpha = new Curve(new CurveKey(0, 1, 0, -1), new CurveKey(1, 0, -1, 0)) };
            s.Bursts = [new ParticleBurst(0, 1)];
        });
        var seen = new List<(float Size, float Alpha, float Green)>();
        // The ages seen are 0, 0.5 and 0.99, the last just short of death at 1. Size is 3 times
        // the curve, so 0, 3 and 5.94, and alpha falls to 0.01.
        foreach (double step in new[] { 0, 0.5, 0.49 })
        {
            if (step > 0) Frame(step);
            seen.Add((spray.Size(0), spray.ParticleColor(0).A, spray.ParticleColor(0).G));
        }
        Assert.Equal(0, seen[0].Size, 3);
        Assert.Equal(3, seen[1].Size, 3);
        Assert.Equal(5.94, seen[2].Size, 2);
        Assert.Equal([1f, 0.5f, 0.01f], seen.Select(s => MathF.Round(s.Alpha, 3)));
        Assert.All(seen, s => Assert.Equal(0.5f, s.Green));
    }

    /// <summary>
    /// Each row holds a limit and the lowest and highest speed it may leave after 0.25 s of a 1 s
    /// life. The single curve rises by 4 over the life and so gives 1 at a quarter; the two curves
    /// are doubled to 1 and 3. A limit of 50 leaves the start speed of 10 alone.
    /// </summary>
    public static TheoryData<string, SprayValue, float, float> Limits => new()
    {
        { "constant", SprayValue.Constant(2), 2, 2 },
        { "two constants", SprayValue.TwoConstants(1, 3), 1, 3 },
        { "curve at a quarter of the life", SprayValue.FromCurve(new Curve(new CurveKey(0, 0, 4, 4), new CurveKey(1, 4, 4, 4))), 1, 1 },
        { "two curves", SprayValue.TwoCurves(new Curve(new CurveKey(0, 0.5f)), new Curve(new CurveKey(0, 1.5f)), 2), 1, 3 },
        { "a limit above the speed", SprayValue.Constant(50), 10, 10 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void The_velocity_limit_holds_particles_to_its_speed_in_each_mode(string what, SprayValue limit, float low, float high)
    {
        var spray = Played(s =>
        {
            s.StartLifetime = 1;
            s.StartSpeed = 10;
            s.LimitVelocity = true;
            s.VelocityLimit = limit;
            s.Bursts = [new ParticleBurst(0, 20)];
        });
        Frame(0.25);
        for (int i = 0; i < spray.LiveCount; i++)
        {
            float speed = spray.Velocity(i).Length;
            Assert.InRange(speed, low - 1e-3f, high + 1e-3f);
            // The distance covered matches the limited speed, so the limit has to be applied
            // before the particle moves in that frame.
            Assert.Equal(speed * 0.25f, spray.StoredPosition(i).Length, 3);
        }
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void The_cap_bounds_live_particles_and_a_cap_out_of_range_keeps_the_one_it_had()
    {
        var spray = Played(s =>
        {
            s.MaxParticles = 3;
            s.Bursts = [new ParticleBurst(0, 10)];
        });
        Assert.Equal(3, spray.LiveCount);
        spray.MaxParticles = -1;
        spray.MaxParticles = ParticleSpray.CapLimit + 1;
        Assert.Equal(3, spray.MaxParticles);
        Assert.Equal(2, Hooked.Count(h => h.Kind == LogKind.Warning && h.Text.Contains("outside 0..100000")));
        // Zero is within the range and is accepted, unlike the two values before it, so even a
        // burst brings out nothing.
        spray.MaxParticles = 0;
        spray.Play();
        Assert.Equal(0, spray.LiveCount);
    }

    [Fact]
    public void A_template_with_a_cap_out_of_range_or_a_keyless_curve_loads_with_warnings_and_defaults()
    {
        var json = TestBundle.Template(new
        {
            name = "fx",
            components = new object[]
            {
                new
                {
                    type = "ParticleSpray",
                    values = new Dictionary<string, object?>
                    {
                        ["MaxParticles"] = 200_000, ["SizeOverLifetime"] = new { keys = Array.Empty<int>() },
                        ["ColorOverLifetime"] = new { Alpha = new { keys = Array.Empty<int>() } },
                        ["Duration"] = 2, ["Shape"] = "Sphere",
                        ["Bursts"] = new[] { new { Time = 0, Count = 7 } },
                    },
                },
            },
        });
        var bundle = AssetBundle.OpenMemory(new TestBundle("fx_t").Add("fx", "template", json).Build())!;
        // Copying the template wakes the spray, which plays at once, so the burst of 7 is live
        // without a call to Play.
        var spray = ObjectCopier.Copy(bundle.LoadAsset<SceneObject>("fx")!).Get<ParticleSpray>()!;
        // The cap falls back to 1000 and both keyless curves to null, each with a warning of its
        // own, while the valid values beside them still load.
        Assert.Equal((1000, (Curve?)null, (ParticleColorCurves?)null), (spray.MaxParticles, spray.SizeOverLifetime, spray.ColorOverLifetime));
        Assert.Equal((2f, ParticleShape.Sphere, 7), (spray.Duration, spray.Shape, spray.LiveCount));
        Assert.Equal(3, Hooked.Count(h => h.Kind == LogKind.Warning && h.Text.StartsWith("particle system")));
        for (int i = 0; i < spray.LiveCount; i++) Assert.InRange(spray.StoredPosition(i).Length, 0, 1.0001f);
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 10, 0, 1)]
    [InlineData(ParticleSpace.World, 0, 0, 1)]
    public void Local_particles_follow_a_moving_parent_unscaled_and_world_ones_stay(ParticleSpace space, float x, float y, float z)
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var spray = Played(s =>
        {
            s.SimulationSpace = space;
            s.StartSpeed = 1;
            s.Bursts = [new ParticleBurst(0, 1)];
        }, child);
        Frame(0.5);
        // Moving the parent halfway through the life separates the two spaces: the local particle
        // is carried along to x 10, the world one stays at 0. Both are at z 1 after 1 s, not 2, so
        // the parent's scale does not stretch the path.
        parent.Transform.Position = new Vector3(10, 0, 0);
        Frame(0.5);
        var at = spray.WorldPosition(0);
        Assert.Equal((x, y, z), (MathF.Round(at.X, 3), MathF.Round(at.Y, 3), MathF.Round(at.Z, 3)));
    }

    [Fact]
    public void Gravity_pulls_down_in_the_world_and_a_seed_repeats_a_run()
    {
        float[] Run()
        {
            // Seeds before the spray plays, because the burst draws its random rotations then;
            // both runs must start from the same state to give equal rotations.
            EngineRandom.Seed(7);
            var owner = new SceneObject("fx");
            // Turns the object on its side, so that gravity applied in local space would show up
            // as movement along x.
            owner.Transform.Rotation = Quaternion.FromEuler(0, 0, 90);
            var spray = Played(s =>
            {
                s.Shape = ParticleShape.Point;
                s.StartSpeed = 0;
                s.GravityModifier = 1;
                s.StartRotationMin = 0;
                s.StartRotationMax = 360;
                s.Bursts = [new ParticleBurst(0, 3)];
            }, owner);
            Frame(1);
            // In a single 1 s step the speed grows to the full gravity value first and then moves
            // the particle for the whole second, so it falls by that value and not by half of it.
            // Smaller steps would give another distance.
            Assert.Equal(-ParticleSpray.Gravity, spray.WorldPosition(0).Y - owner.Transform.Position.Y, 2);
            Assert.Equal(0, spray.WorldPosition(0).X, 2);
            return Enumerable.Range(0, 3).Select(spray.Rotation).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
