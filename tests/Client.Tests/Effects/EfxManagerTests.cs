/*
 * Checks how the effect manager finds, creates, queues and hands back effects. Most tests register
 * effects in an EffectFixture, call the manager and look at the children of its transform, where
 * created effects land. The queues need time: requests wait in the manager's public lists until
 * Frames lets it work on them, so list contents before and after a frame are part of what is
 * checked. The manager is a singleton and IsActive is static; the fixture sets that switch back
 * when it is disposed.
 */
using Client.Core;
using Client.Effects;
using Client.Resources;
using Tavra;

namespace Client.Tests.Effects;

public sealed class EfxManagerTests
{
    /// <summary>
    /// The two fallbacks differ: no name at all gives the null effect, while a name that the bundle
    /// does not hold gives the default one.
    /// </summary>
    [Theory]
    [InlineData(null, "efx_null")]
    [InlineData("", "efx_null")]
    [InlineData("efx_missing", "efx_default")]
    [InlineData("efx_spark", "efx_spark")]
    public void A_create_falls_back_by_name_and_lands_under_the_manager(string? name, string expected)
    {
        using var fx = new EffectFixture();
        fx.AddEffect("efx_spark");
        var controller = fx.Manager.createEfx(name);
        Assert.NotNull(controller);
        Assert.Equal(expected, controller!.Owner.Name);
        Assert.Same(fx.Manager.Transform, controller.Transform.Parent);
        Assert.True(controller.isActive);
        Assert.True(controller.Owner.ActiveInTree);
    }

    [Fact]
    public void Without_either_fallback_a_create_gives_none_and_throws_nothing()
    {
        using var fx = new EffectFixture(withDefaults: false);
        Assert.Null(fx.Manager.createEfx("efx_missing"));
        Assert.Null(fx.Manager.createEfx(""));
        // createAndPlay has a place and a size to apply, so it must also cope with a create that
        // returned null.
        Assert.Null(fx.Manager.createAndPlay("efx_missing", Vector3.One, Vector3.Zero, 2f, null));
        Assert.Null(fx.Manager.createAndPlay(null, Vector3.One, Vector3.Zero, 2f, null));
    }

    [Fact]
    public void A_bundle_effect_whose_particles_ask_a_bad_cap_or_keyless_curves_loads_with_warnings_and_defaults()
    {
        // The template below is JSON in a bundle file, so this test uses the engine's bundle
        // system in place of the stubs.
        using var fx = new EffectFixture(withDefaults: false, bundles: new EngineBundleSystem());
        const string template = """
            { "version": 1, "roots": [ { "name": "efx_bad",
              "components": [ { "type": "FXController", "values": { "duration": -1 } } ],
              "children": [
                { "name": "huge", "components": [
                  { "type": "ParticleSpray", "values": { "MaxParticles": 100001, "StartSize": 0.3, "EmissionRate": 100 } },
                  { "type": "ParticleRenderer" } ] },
                { "name": "keyless", "components": [
                  { "type": "ParticleSpray", "values": { "MaxParticles": -1, "SizeOverLifetime": { "keys": [] },
                    "ColorOverLifetime": { "Alpha": { "keys": [] } }, "StartSize": 0.4 } },
                  { "type": "ParticleRenderer" } ] } ] } ] }
            """;
        var bytes = new Tavra.Tests.Content.TestBundle(CEfxManager.EffectBundle).Add("efx_bad", "template", template).Build();
        // The asset path is moved from one bundle root to the other before the file is written
        // there.
        var path = GlobalPath.GetAssetPath(CEfxManager.EffectBundle, CEfxManager.EffectBundle).Replace(GlobalPath.PATH_ASSETBUNDLE_APK, GlobalPath.PATH_ASSETBUNDLE, StringComparison.Ordinal);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);

        var controller = fx.Manager.createEfx("efx_bad");
        Assert.NotNull(controller);
        var sprays = controller!.Owner.GetAllInChildren<ParticleSpray>(true);
        Assert.Equal(2, sprays.Count);
        // The default cap is read from a fresh spray, so the test holds whatever that default is.
        // Values next to a refused one, such as the start sizes below, must still be loaded.
        Assert.All(sprays, s => Assert.Equal(new ParticleSpray().MaxParticles, s.MaxParticles));
        Assert.Equal(0.3f, sprays[0].StartSize);
        Assert.Null(sprays[1].SizeOverLifetime);
        Assert.Null(sprays[1].ColorOverLifetime);
        Assert.Equal(0.4f, sprays[1].StartSize);
        var log = fx.Res.Core.EngineLog;
        Assert.Contains(log, l => l.Contains("a cap of 100001 is outside", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("a cap of -1 is outside", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("size-over-lifetime curve without keys", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("colour-over-lifetime curve without keys", StringComparison.Ordinal));

        // It plays like any effect.
        controller.play();
        fx.Frames(30);
        // 30 frames at 100 particles a second give some 50 at most, so the range only asks that it
        // emits and keeps to its cap.
        Assert.InRange(sprays[0].LiveCount, 1, sprays[0].MaxParticles);
    }

    [Fact]
    public void With_the_switch_off_every_create_is_a_fresh_stand_by_effect_outside_the_manager()
    {
        using var fx = new EffectFixture();
        fx.AddEffect("efx_spark");
        // The effect is registered before the switch goes off, so getting the stand-by effect is
        // due to the switch and not to a missing name.
        CEfxManager.IsActive = false;
        var a = fx.Manager.createEfx("efx_spark");
        var b = fx.Manager.createEfx("efx_spark");
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.All(new[] { a!, b! }, c =>
        {
            Assert.Equal(CResourceDefault.DefaultEffect, c.Owner.Name);
            Assert.NotSame(fx.Manager.Transform, c.Transform.Parent);
            // The stand-by effect shows a small puff.
            Assert.NotNull(c.Owner.GetInChildren<ParticleSpray>(true));
        });
    }

    [Fact]
    public void The_execute_list_creates_one_effect_an_interval_after_a_full_first_interval()
    {
        using var fx = new EffectFixture();
        fx.AddEffect("efx_a");
        // The x coordinate numbers the requests, so each created effect can be matched to its
        // request.
        for (int i = 0; i < 3; i++) fx.Manager.addToExcuteList("efx_a", new Vector3(i, 0, 0), Vector3.Zero);
        var createdAt = new List<double>();
        // 70 frames of 0.02 s make 1.4 s, enough for three intervals of 0.3 s. A create is noticed
        // by the waiting list becoming shorter during a frame.
        for (int frame = 1; frame <= 70; frame++)
        {
            int before = fx.Manager.lstEfxExcute.Count;
            fx.Frames(1, 0.02);
            if (fx.Manager.lstEfxExcute.Count < before) createdAt.Add(frame * 0.02);
        }
        // The first once a full 0.3 s has gathered, then one every 0.3 s (within a frame's rounding).
        Assert.Equal(3, createdAt.Count);
        // Each interval may run over by up to a frame and the delays add up, so the upper bound
        // widens: the first create must fall within 0.299 to 0.321 s, the third within 0.899 to
        // 0.963 s.
        for (int i = 0; i < 3; i++) Assert.InRange(createdAt[i], 0.3 * (i + 1) - 0.001, 0.3 * (i + 1) + 0.021 * (i + 1));
        var made = fx.Manager.Transform.Children.Select(c => c.Owner.Get<FXController>()).Where(c => c is not null).ToList();
        Assert.Equal(3, made.Count);
        // The positions are sorted first, so this checks that each request was served once, not
        // the order of the children.
        Assert.Equal(new[] { 0f, 1f, 2f }, made.Select(c => c!.Transform.LocalPosition.X).Order());
    }

    [Fact]
    public void The_active_list_holds_five_stops_the_oldest_and_starts_a_parked_one_at_once_after_a_pause()
    {
        using var fx = new EffectFixture();
        fx.AddEffect("efx_a", controller: c => c.duration = -1);
        var parked = Enumerable.Range(0, 6).Select(_ => fx.Manager.createEfx("efx_a")!).ToList();
        foreach (var c in parked) c.stop();
        // 20 frames of 0.02 s are 0.4 s, more than the 0.3 s interval, so the timer is full before
        // anything is added.
        fx.Frames(20, 0.02);
        foreach (var c in parked.Take(5)) fx.Manager.addToActiveList(c);
        // Waiting controllers already count as playing while their objects are still inactive; the
        // object is switched on when its turn comes.
        Assert.All(parked.Take(5), c => Assert.True(c.IsPlay, c.Owner.Name + " plays"));
        Assert.All(parked.Take(5), c => Assert.False(c.Owner.Active));
        // The sixth entry exceeds the limit of five, so the oldest, parked[0], is removed and
        // stopped.
        fx.Manager.addToActiveList(parked[5]);
        Assert.Equal(5, fx.Manager.lstActiveList.Count);
        Assert.DoesNotContain(parked[0], fx.Manager.lstActiveList);
        Assert.False(parked[0].IsPlay);
        // The timer stood at the interval while nothing waited: the next frame starts the oldest waiting one.
        fx.Frames(1, 0.02);
        Assert.True(parked[1].Owner.Active);
        Assert.False(parked[2].Owner.Active);
        // 13 frames are 0.26 s, short of the interval; three more make 0.32 s, which starts
        // exactly one further effect.
        fx.Frames(13, 0.02);
        Assert.False(parked[2].Owner.Active);
        fx.Frames(3, 0.02);
        Assert.True(parked[2].Owner.Active);
        Assert.False(parked[3].Owner.Active);
    }

    [Fact]
    public void Ten_deferred_creates_all_play_the_next_frame_in_order_with_their_sizes_and_callbacks()
    {
        using var fx = new EffectFixture();
        // Without automatic release the controllers stay with the manager after their end.
        fx.AddEffect("efx_a", controller: c => c.autoRelease = false);
        var called = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            // A for loop has one variable for all its rounds, so each callback needs a copy of its
            // own; otherwise all of them would add 10.
            int n = i;
            fx.Manager.createEfxDelay("efx_a", new Vector3(i, 0, 0), Vector3.Zero, 1 + i, _ => called.Add(n));
        }
        // A deferred create only queues the request; nothing exists before the next frame, which
        // then empties the whole queue at once.
        Assert.DoesNotContain(fx.Manager.Transform.Children, c => c.Owner.Name == "efx_a");
        fx.Frames(1);
        Assert.Empty(fx.Manager.lstOrder);
        var made = fx.Manager.Transform.Children.Select(c => c.Owner.Get<FXController>()).OfType<FXController>().ToList();
        Assert.Equal(10, made.Count);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (float)i), made.Select(c => c.Transform.LocalPosition.X));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (float)i), made.Select(c => c.getSize()));
        // 2.5 s is long enough for all ten to finish. The list must hold each number once and in
        // the order of creation.
        fx.Frames(150);
        Assert.Equal(Enumerable.Range(0, 10), called);
    }

    [Fact]
    public void Play_switched_off_returns_the_controller_neither_resized_nor_placed()
    {
        using var fx = new EffectFixture();
        fx.AddEffect("efx_a");
        fx.Manager.notPlayEffect = true;
        // Size 2 and x 3 differ from the untouched values 1 and 0, so the asserts would notice if
        // either were applied.
        var c = fx.Manager.createAndPlay("efx_a", new Vector3(3, 0, 0), Vector3.Zero, 2f, null)!;
        Assert.Equal(1f, c.getSize());
        Assert.Equal(Vector3.Zero, c.Transform.LocalPosition);
        // It plays only because its own settings made it play when it was activated.
        Assert.True(c.IsPlay);
    }

    [Fact]
    public void A_batch_skips_empty_pieces()
    {
        using var fx = new EffectFixture();
        fx.AddEffect("efx_a");
        fx.AddEffect("efx_b");
        // Splitting gives two empty pieces, one in the middle and one at the end. Passed on to
        // createEfx, each would make an "efx_null", which the exact name list rules out.
        fx.Manager.batchCreateAndPlay("efx_a;;efx_b;", new Vector3(1, 2, 0), Vector3.Zero);
        var names = fx.Manager.Transform.Children.Select(c => c.Owner.Name).ToList();
        Assert.Equal(new[] { "efx_a", "efx_b" }, names);
        Assert.All(fx.Manager.Transform.Children, c => Assert.Equal(new Vector3(1, 2, 0), c.LocalPosition));
    }

    [Fact]
    public void The_buffer_list_text_and_free()
    {
        using var fx = new EffectFixture();
        fx.AddEffect("efx_a");
        Assert.Equal("", fx.Manager.lst_str);
        Assert.Same(fx.Manager, CoreServices.EffectList);
        var a = fx.Manager.createEfx("efx_a")!;
        fx.Manager.m_lstEfxBffer.Add(a);
        // The text holds one object name per line, each followed by a line break, and is read here
        // through the interface that the core side uses.
        Assert.Equal("efx_a\n", ((IEffectListSource)fx.Manager).get_lst_str());
        fx.Manager.freeEfxBuffer();
        Assert.Empty(fx.Manager.m_lstEfxBffer);
        // Freeing the buffer returns the controller to the pool, so one copy is parked there under
        // its name.
        Assert.Equal(1, fx.Res.Pool.GetParkedCount("efx_a"));
    }

    [Fact]
    public void An_asynchronous_load_posts_its_controller_with_the_request_number()
    {
        using var fx = new EffectFixture();
        fx.AddEffect("efx_a");
        // Creating and releasing once leaves a loaded copy behind, so the request below can finish
        // at once; no frame runs before the check.
        fx.Manager.createEfx("efx_a")!.release();
        fx.Manager.getAsync("efx_a", 42, 1);
        Assert.Equal(new[] { CEfxManager.LoadFinishEvent }, fx.MainDirect());
        var c = Assert.IsType<FXController>(fx.Scripts.MainDirectParams[0]);
        Assert.Equal(42, c.instanceID);
        // Nothing at all comes back as the stand-by effect.
        fx.Manager.efxLoadFinish(null, 7, null);
        var standBy = Assert.IsType<FXController>(fx.Scripts.MainDirectParams[1]);
        Assert.Equal(CResourceDefault.DefaultEffect, standBy.Owner.Name);
        Assert.Equal(7, standBy.instanceID);
    }

    [Fact]
    public void The_manager_is_created_by_the_main_work_under_its_name()
    {
        using var fx = new EffectFixture();
        Assert.Contains(nameof(CEfxManager), MainWorkServices.ModuleOrder);
        // Create runs before this test first asks for the manager, and both ways must lead to the
        // same instance.
        var made = MainWorkServices.Create(nameof(CEfxManager));
        Assert.Same(fx.Manager, made);
        Assert.Equal("CEfxManager", fx.Manager.Owner.Name);
        Assert.Same(CRoot.RootTransform, fx.Manager.Transform.Parent);
    }
}
