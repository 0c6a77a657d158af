/*
 * Runs effect controllers frame by frame and checks when they end, what they call back or post,
 * and how they drive their components. Each test gets its controller from Probe, which registers a
 * prefab, creates one copy of it and plays it, so the test starts with a running effect. The test
 * then changes callbacks, time scale or size, advances with fx.Frames, and reads state or the
 * strings the probes recorded in Hooks. The fixture holds the manager, the pool and the posted
 * events that a test inspects.
 */
using Client.Core;
using Client.Effects;
using Tavra;

namespace Client.Tests.Effects;

public sealed class FXControllerTests
{
    /// <summary>
    /// Builds one child component per setup action, in the order given, so probes[i] is the one
    /// that setups[i] configured. The duration goes to the controller, not the components; -1 means
    /// no time limit. The controller returned is already playing.
    /// </summary>
    private static (ProbeEffect[] probes, FXController c) Probe(EffectFixture fx, float duration, params Action<ProbeEffect>[] setups)
    {
        fx.AddEffect("efx_probe", obj =>
        {
            for (int i = 0; i < setups.Length; i++) setups[i](EffectFixture.Child(obj, "part" + i).Add<ProbeEffect>());
        }, c => c.duration = duration);
        var c = fx.Manager.createEfx("efx_probe")!;
        var probes = c.efxSet!.Cast<ProbeEffect>().ToArray();
        // The link is in place before play is called, so a probe can already reach its controller
        // once it is driven.
        foreach (var p in probes) p.Controller = c;
        c.play();
        return (probes, c);
    }

    [Fact]
    public void A_controller_without_a_time_limit_ends_only_by_stop_without_callback_or_event()
    {
        using var fx = new EffectFixture();
        var (_, c) = Probe(fx, -1, _ => { });
        bool called = false;
        c.play("EFX_DONE", null);
        // Set directly after the last play, so no later play can replace it. The stop below must
        // then leave both this callback and the EFX_DONE event unused.
        c.m_callBack = _ => called = true;
        fx.Frames(600);
        Assert.True(c.IsPlay);
        c.stop();
        Assert.False(called);
        Assert.False(c.IsPlay);
        Assert.True(c.IsOver);
        Assert.False(c.Owner.Active);
        Assert.Same(fx.Manager.Transform, c.Transform.Parent);
        Assert.Empty(fx.MainDirect());
    }

    [Fact]
    public void The_controller_cuts_a_longer_component_without_its_end_hook_then_calls_back_releases_and_posts_once()
    {
        using var fx = new EffectFixture();
        var (probes, c) = Probe(fx, 2, p => p.duration = 5);
        int calls = 0;
        c.play("EFX_DONE", "param");
        var earlier = c;
        // Only the place and the callback are new here. The event name and parameter from the play
        // before survive, so at the end the callback runs and EFX_DONE is posted with "param".
        c.play(Vector3.Zero, (EVENT_ELEMENT?)(_ => calls++));
        fx.Frames(180);
        Assert.Equal(1, calls);
        // The component wanted 5 seconds and the controller allows 2. Being cut marks it as over
        // but records no end hook, which is what tells a cut from a natural end.
        Assert.DoesNotContain(probes[0].Hooks, h => h.StartsWith("end"));
        Assert.True(probes[0].m_bIsOver);
        Assert.Equal(new[] { "EFX_DONE" }, fx.MainDirect());
        Assert.Equal("param", fx.Scripts.MainDirectParams[0]);
        Assert.Equal(1, fx.Res.Pool.GetParkedCount("efx_probe"));
    }

    [Fact]
    public void A_looping_component_starts_again_after_each_delay()
    {
        using var fx = new EffectFixture();
        var (probes, _) = Probe(fx, -1, p =>
        {
            p.modeType = BaseEffect.ModeType.Loop;
            p.delay = 0.5f;
            p.duration = 1f;
        });
        // 400 steps of 0.01 make 4 seconds. One round is the 0.5 delay plus the 1.0 duration, so
        // starts fall at 0.5, 2.0 and 3.5, and a fourth would come only at 5.0.
        fx.Frames(400, 0.01);
        var starts = probes[0].Hooks.Where(h => h.StartsWith("play@")).Select(h => float.Parse(h[5..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(starts.Count >= 3);
        Assert.Equal(0.5, starts[0], 1);
        Assert.Equal(2.0, starts[1], 1);
        Assert.Equal(3.5, starts[2], 1);
    }

    [Fact]
    public void At_time_scale_zero_the_controller_never_ends_while_unscaled_components_run()
    {
        using var fx = new EffectFixture();
        var (probes, c) = Probe(fx, 1, p => p.ingoreTimeScale = true, p => { });
        // Scaled time stands still from here on, so the controller's one second never passes. The
        // first probe counts unscaled time and runs on; the second records no hook at all, which
        // also shows that play alone does not start a component.
        Time.Scale = 0;
        fx.Frames(120);
        Assert.True(c.IsPlay);
        Assert.True(probes[0].m_fDurationBuf > 1f || probes[0].m_bIsOver);
        Assert.Contains("play@0.00", probes[0].Hooks);
        Assert.Empty(probes[1].Hooks);
    }

    [Fact]
    public void Resizing_does_the_work_once_ignores_negatives_and_a_pooled_copy_comes_back_at_size_one()
    {
        using var fx = new EffectFixture();
        var (probes, c) = Probe(fx, 0.1f, _ => { });
        c.reSize(2);
        c.reSize(2);
        // The second 2 equals the current size and the -1 is negative, so neither reaches the
        // component: one resize hook stands for three calls.
        c.reSize(-1);
        Assert.Equal(new[] { "resize:2" }, probes[0].Hooks.Where(h => h.StartsWith("resize")));
        Assert.Equal(new Vector3(2, 2, 2), c.Transform.LocalScale);
        fx.Frames(20);
        Assert.Equal(1, fx.Res.Pool.GetParkedCount("efx_probe"));
        // The pool reset its scale to one: the copy and its components are brought back to one before the size asked.
        var again = fx.Manager.createAndPlay("efx_probe", Vector3.Zero, Vector3.Zero, 2f, null)!;
        // The pool hands back the same object, so Hooks still holds the entry from the first run
        // and the list below covers both plays.
        Assert.Same(c, again);
        Assert.Equal(new[] { "resize:2", "resize:1", "resize:2" }, probes[0].Hooks.Where(h => h.StartsWith("resize")));
        Assert.Equal(new Vector3(2, 2, 2), again.Transform.LocalScale);
    }

    /// <summary>
    /// With three components, an index past the end is held to the last one (99 gives 2), while a
    /// negative index gives null.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(99, 2)]
    public void Components_by_index(int index, int expected)
    {
        using var fx = new EffectFixture();
        var (probes, c) = Probe(fx, 2, _ => { }, _ => { }, _ => { });
        var found = c.getBaseEffect(index);
        if (expected < 0) Assert.Null(found);
        else Assert.Same(probes[expected], found);
    }

    [Fact]
    public void Components_by_name_and_the_running_rate_of_a_zero_duration()
    {
        using var fx = new EffectFixture();
        var (probes, c) = Probe(fx, 2, p => p.NameEffect = "a", p => p.NameEffect = "b");
        Assert.Same(probes[1], c.getBaseEffect("b"));
        Assert.Null(c.getBaseEffect("c"));
        // Elapsed time over a zero duration could come out as NaN, so the rate of such a component
        // has to be settled without the division; DurationRate reports it as complete, 1.
        probes[0].duration = 0;
        Assert.Equal(1f, probes[0].DurationRate);
        Assert.False(float.IsNaN(probes[0].durationRate));
    }

    [Fact]
    public void A_new_play_replaces_the_callback_of_the_earlier_one()
    {
        using var fx = new EffectFixture();
        var (_, c) = Probe(fx, 0.5f, _ => { });
        var calls = new List<string>();
        // The cast gives the lambda its delegate type, which settles the overload. Callbacks are
        // replaced, not chained, so only the second is left when the half second is up.
        c.play((EVENT_ELEMENT?)(_ => calls.Add("first")));
        c.play((EVENT_ELEMENT?)(_ => calls.Add("second")));
        fx.Frames(60);
        Assert.Equal(new[] { "second" }, calls);
    }
}
