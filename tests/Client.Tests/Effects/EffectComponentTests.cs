/*
 * Exercises single effect components inside a playing controller and checks what they leave behind
 * on materials, transforms, particles, the time scale, the camera and the sound and message
 * recorders. A test opens an EffectFixture, registers and plays an effect, usually through One,
 * steps time with Frames and asserts between steps. Frame counts are chosen against durations: 60
 * frames make one second, and a few extra carry a run past its end. The screen masker, UI sound,
 * console switch, camera and time scale are reached through statics, so the fixture has to exist
 * before they are touched and some tests put a static back in a finally block.
 */
using Client.Core;
using Client.Effects;
using Client.World;
using Tavra;

namespace Client.Tests.Effects;

public sealed class EffectComponentTests
{
    /// <summary>An effect "efx_t" whose one child carries the component, played at once.</summary>
    private static (T comp, FXController c) One<T>(EffectFixture fx, Action<T, SceneObject>? setup = null, float life = 10, string name = "efx_t") where T : BaseEffect, new()
    {
        // The component is added before setup runs, so setup can add further components or
        // children and still configure this one. Setup runs for each copy made from the template,
        // not once for the effect.
        fx.AddEffect(name, obj =>
        {
            var child = EffectFixture.Child(obj, "part");
            var comp = child.Add<T>();
            setup?.Invoke(comp, child);
        }, c => c.duration = life);
        // The name was registered just above, so the create finds this effect and the result is
        // not null.
        var c = fx.Manager.createEfx(name)!;
        c.play();
        // Index 0 is the wanted component only because it was added first; setups that add a
        // second effect component to the same object, such as Efx_EventCall, rely on that order
        // for this cast.
        return ((T)c.efxSet![0], c);
    }

    /// <summary>
    /// Gives the object a renderer with a known colour, so that a test can tell which channels a
    /// component changed.
    /// </summary>
    private static MeshRenderer Mesh(SceneObject obj, Color color)
    {
        var r = obj.Add<MeshRenderer>();
        r.SharedMaterial = new Material(BuiltinShaders.Diffuse) { Color = color };
        return r;
    }

    [Fact]
    public void Render_alpha_blends_the_alpha_alone_and_ends_at_its_target()
    {
        using var fx = new EffectFixture();
        // The run from 1 to 0 takes 2 s: 60 frames reach alpha 0.5, and 62 more make 122 frames,
        // just over 2 s, where the alpha must be exactly 0. Red, green and blue keep the values
        // given here, which shows that only alpha is written.
        var (alpha, c) = One<Efx_RenderAlpha>(fx, (a, o) =>
        {
            a.from = 1;
            a.to = 0;
            a.duration = 2;
            Mesh(o, new Color(0.2f, 0.4f, 0.6f, 1));
        });
        var renderer = alpha.Get<MeshRenderer>()!;
        fx.Frames(60);
        Assert.Equal(0.5f, renderer.Material.Color.A, 1);
        fx.Frames(62);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0), renderer.Material.Color);
    }

    [Fact]
    public void Colour_members_leave_particle_renderers_alone_and_the_offset_member_drives_them()
    {
        using var fx = new EffectFixture();
        // The colour and the offset component share one object with a particle renderer. White at
        // the end shows that the colour run skipped this renderer, while the offset near 1 shows
        // that the other component did reach the same material.
        var (color, _) = One<Efx_RenderColor>(fx, (a, o) =>
        {
            a.from = Color.Red;
            a.to = Color.Blue;
            o.Add<ParticleSpray>();
            o.Add<ParticleRenderer>().SharedMaterial = new Material(BuiltinShaders.Additive);
            o.Add<Efx_RenderUVOffset>().to = new Vector2(1, 0);
        });
        // Neither component is given a duration, so the check relies on the offset's default run
        // being finished within 130 frames, about 2.17 s.
        fx.Frames(130);
        var particles = color.Get<ParticleRenderer>()!;
        Assert.Equal(Color.White, particles.MaterialAt(0).Color);
        Assert.Equal(1f, particles.MaterialAt(0).GetTextureOffset(Material.MainTextureProperty).X, 1);
    }

    [Fact]
    public void Screen_colour_runs_from_its_target_to_its_start_and_puts_the_quad_back()
    {
        using var fx = new EffectFixture();
        var masker = new FakeMasker();
        MainWorkServices.ScreenMasker = masker;
        // Green is neither end of the run, so finding it again at the end can only mean that the
        // colour from before the effect was put back.
        masker.Quad.Material.Color = Color.Green;
        var (screen, _) = One<Efx_ScreenColor>(fx, (s, _) =>
        {
            s.from = Color.Red;
            s.to = Color.Blue;
        });
        // Just after the start the quad is nearly blue, the value of "to"; at frame 120 it is
        // nearly red, the value of "from". The run therefore goes from "to" towards "from", the
        // reverse of the alpha run above.
        fx.Frames(2);
        Assert.True(masker.Shown);
        Assert.True(masker.Quad.Material.Color.B > 0.9f);
        fx.Frames(118);
        Assert.True(masker.Quad.Material.Color.R > 0.9f);
        // Frames 121 and 122 pass the 2 s mark, where the component restores the quad and hides
        // it.
        fx.Frames(2);
        Assert.Equal(Color.Green, masker.Quad.Material.Color);
        Assert.False(masker.Shown);
    }

    [Fact]
    public void Stopping_a_screen_colour_that_never_started_still_hides_the_quad()
    {
        using var fx = new EffectFixture();
        // Shown begins as true and no frame runs before the stop, so the 5 s delay cannot have
        // passed. Only the stop itself can have set it to false.
        var masker = new FakeMasker { Shown = true };
        MainWorkServices.ScreenMasker = masker;
        var (_, c) = One<Efx_ScreenColor>(fx, (s, _) => s.delay = 5);
        c.stop();
        Assert.False(masker.Shown);
    }

    [Fact]
    public void A_world_position_run_under_a_moved_parent_ends_on_its_target_as_a_local_position()
    {
        using var fx = new EffectFixture();
        var (move, c) = One<Efx_TramsPosition>(fx, (m, _) =>
        {
            m.from = new Vector3(0, 0, 0);
            m.to = new Vector3(4, 0, 0);
            m.duration = 1;
        });
        // The controller object is the parent of the moving part. Shifting it to x 10 makes world
        // and local positions differ, so the asserts can tell which of the two is being written.
        c.Transform.Position = new Vector3(10, 0, 0);
        // Halfway through, the world x is about 2, midway from 0 to 4, whatever the parent's
        // place. Once the second is over the target is written as a local position instead, so the
        // world x becomes 10 + 4 = 14.
        fx.Frames(30);
        Assert.Equal(2f, move.Transform.Position.X, 0);
        fx.Frames(32);
        Assert.Equal(new Vector3(4, 0, 0), move.Transform.LocalPosition);
        Assert.Equal(14f, move.Transform.Position.X, 3);
    }

    [Fact]
    public void Time_scale_holds_its_last_value_until_the_stop_returns_the_base()
    {
        using var fx = new EffectFixture();
        var (_, c) = One<Efx_TimeScale>(fx, (t, _) =>
        {
            // Both tangents are the slope of the straight line between the keys, (0.2 - 1) / 1 =
            // -0.8, so the curve falls evenly from 1 to 0.2.
            t.scaleCure = new Curve(new CurveKey(0, 1, -0.8f, -0.8f), new CurveKey(1, 0.2f, -0.8f, -0.8f));
            t.duration = 0.5f;
            t.ingoreTimeScale = true;
        }, life: -1);
        // Steps of an exact binary length reach the end of the curve exactly.
        fx.Frames(10, 0.125);
        // Ten steps of 0.125 s make 1.25 s, well past the 0.5 s run, which ends after four of
        // them. The scale still stands at the last key, so the end of the run does not reset it;
        // the stop does.
        Assert.Equal(0.2f, Time.Scale, 3);
        c.stop();
        Assert.Equal(CTimeScale.getInstance().getScaleValue(), Time.Scale);
    }

    [Fact]
    public void A_resize_rescales_each_particle_system_once_and_back()
    {
        using var fx = new EffectFixture();
        // Built by hand because One makes a single child, while this case needs two particle
        // systems below one player.
        fx.AddEffect("efx_p", obj =>
        {
            var part = EffectFixture.Child(obj, "part");
            part.Add<Efx_ParticlePlayer>();
            foreach (var name in new[] { "a", "b" })
            {
                var ps = EffectFixture.Child(part, name).Add<ParticleSpray>();
                ps.StartSize = 1;
                ps.StartSpeed = 3;
            }
        });
        var c = fx.Manager.createEfx("efx_p")!;
        var systems = c.Owner.GetAllInChildren<ParticleSpray>(true);
        // Size 2 turns (1, 3) into (2, 6); a system visited twice would show (4, 12). Going back
        // to size 1 gives (1, 3) again, so a size counts from the original values and not from the
        // previous size.
        c.reSize(2);
        Assert.All(systems, ps => Assert.Equal((2f, 6f), (ps.StartSize, ps.StartSpeed)));
        c.reSize(1);
        Assert.All(systems, ps => Assert.Equal((1f, 3f), (ps.StartSize, ps.StartSpeed)));
    }

    [Fact]
    public void A_delayed_particle_player_emits_nothing_and_stays_hidden_until_its_start()
    {
        using var fx = new EffectFixture();
        var (player, _) = One<Efx_ParticlePlayer>(fx, (p, o) =>
        {
            p.delay = 0.5f;
            var ps = o.Add<ParticleSpray>();
            // At 100 particles a second, the 20 frames before the first check would give about 33
            // particles, so a live count of 0 proves that emission was held back.
            ps.EmissionRate = 100;
        });
        var spray = player.Get<ParticleSpray>()!;
        // The delay of 0.5 s is 30 frames: frame 20 lies before the start and frame 40 after it.
        fx.Frames(20);
        Assert.False(player.Owner.Active);
        Assert.Equal(0, spray.LiveCount);
        fx.Frames(20);
        Assert.True(player.Owner.Active);
        Assert.True(spray.IsEmitting);
    }

    [Fact]
    public void Create_effects_places_each_named_effect_by_its_own_local_place_plus_the_offset()
    {
        using var fx = new EffectFixture();
        fx.AddEffect("efx_a");
        fx.AddEffect("efx_b");
        One<Efx_CreateEfx>(fx, (e, o) =>
        {
            // Semicolons separate the names. Both effects get the same place, the member's local
            // (1, 0, 0) plus the offset (0, 2, 0), which makes (1, 2, 0).
            e.efxName = "efx_a;efx_b";
            e.position = new Vector3(0, 2, 0);
            o.Transform.LocalPosition = new Vector3(1, 0, 0);
        });
        fx.Frames(1);
        // The created effects are children of the manager and not of the effect that made them, so
        // they are looked for there.
        var made = fx.Manager.Transform.Children.Where(t => t.Owner.Name is "efx_a" or "efx_b").ToList();
        Assert.Equal(2, made.Count);
        Assert.All(made, t => Assert.Equal(new Vector3(1, 2, 0), t.LocalPosition));
    }

    [Fact]
    public void Sound_and_event_members_fire_at_their_start()
    {
        using var fx = new EffectFixture();
        var sound = new RecordingSound();
        // The sound player is static, so the finally block clears it to keep this recorder from
        // receiving sounds of later tests.
        Client.UI.UIServices.Sound = sound;
        try
        {
            One<Efx_SoundPlayer>(fx, (s, o) =>
            {
                s.strName = "wav_hit";
                s._volume = 0.5f;
                var call = o.Add<Efx_EventCall>();
                call.eventID = "EFX_EVENT";
                call.param = "p";
            });
            fx.Frames(1);
            // The member's volume of 0.5 arrives as 50, a scale of 0 to 100, followed by release
            // level 1.
            Assert.Equal(new[] { "wav_hit:50:1" }, sound.Played);
            Assert.Contains("EFX_EVENT", fx.MainDirect());
        }
        finally
        {
            Client.UI.UIServices.Sound = null;
        }
    }

    [Fact]
    public void A_shake_kicks_the_orbit_offset_and_zeroes_it_at_its_end_or_when_stopped_early()
    {
        using var fx = new EffectFixture();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        var orbit = TCameraController.getInstance();
        // The run lasts 1 s but is stopped after six steps of 0.03 s, or 0.18 s, so the first zero
        // comes from the stop and not from the run's own end.
        var (shake, c) = One<Efx_ScreenShake>(fx, (s, _) => s.duration = 1, life: -1);
        var kicks = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            fx.Frames(1, 0.03);
            kicks.Add(orbit.posOffset.Y);
        }
        // Up 0.18, down 0.16, up 0.14 ... one kick a step once 0.02 s has gathered.
        Assert.Equal(new[] { 0f, 0.18f, -0.16f, 0.14f, -0.12f, 0.1f }, kicks.Select(k => MathF.Round(k, 3)));
        c.stop();
        Assert.Equal(Vector3.Zero, orbit.posOffset);
        c.play();
        // The second play gets 50 steps of 0.03 s, 1.5 s in all, so this time the run passes its
        // own end and must zero the offset without a stop.
        fx.Frames(50, 0.03);
        Assert.Equal(Vector3.Zero, orbit.posOffset);
        _ = camera;
        _ = shake;
    }

    /// <summary>A camera clip holder: the camera point runs from (0, 0, 0) to (0, 0, 10) over its length.</summary>
    private static ClipListPlayer CameraClip(string name, float length)
    {
        var player = new SceneObject("anim_camera").Add<ClipListPlayer>();
        // The values are flat triples, one x, y, z per key: (0, 0, 0) at time 0 and (0, 0, 10) at
        // the clip's length.
        var move = new PoseCurve("", PoseProperty.Translation, KeyInterpolation.Linear, [0f, length], [0, 0, 0, 0, 0, 10]);
        player.AddClip(new PoseClip(name, [move], length, WrapMode.Once), name);
        return player;
    }

    [Fact]
    public void A_camera_clip_plays_at_the_effects_pose_and_ends_with_its_controller_but_not_with_a_stranger()
    {
        using var fx = new EffectFixture();
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        var orbit = TCameraController.getInstance();
        var motion = CCameraMotion.getInstance();
        // The clip holder is registered before the effect plays, because the effect knows its clip
        // by name alone and the motion looks that name up.
        motion.setAnimation(CameraClip("fly", 5));
        One<Efx_CameraAnimation>(fx, (a, o) =>
        {
            a.clipName = "fly";
            a.recover = 0.1f;
            o.Transform.LocalPosition = new Vector3(3, 0, 0);
            o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        }, life: 1);
        // The clip moves 10 units in 5 s, so two frames carry the camera at most about 0.07 along.
        // That explains the narrow range just above x 3 below.
        fx.Frames(2);
        Assert.True(motion.IsAnimation);
        Assert.Equal(new Vector3(3, 0, 0), motion.Transform.Position);
        Assert.Equal(90f, motion.Transform.EulerAngles.Y, 2);
        // The clip runs along the point's z, turned to world x by the effect's rotation.
        Assert.InRange(orbit.Transform.Position.X, 3.01f, 3.2f);
        Assert.Equal(0f, orbit.Transform.Position.Z, 2);

        // The clip runs 5 s, the effect 1 s: the effect's end stops the clip.
        fx.Frames(60);
        Assert.False(motion.IsAnimation);

        // Warming up a copy (create and stop) or ending an effect whose clip never started leaves a
        // clip someone else plays alone.
        motion.playCameraAnimation("fly", Vector3.Zero, Vector3.Zero, 0.1f);
        fx.Manager.preCreateEfx("efx_t");
        var late = fx.Manager.createEfx("efx_t")!;
        ((Efx_CameraAnimation)late.efxSet![0]).delay = 5;
        // The delay of 5 s is longer than the effect's life of 1 s, so after 70 frames, about 1.17
        // s, the effect is over without having started its clip. The clip played directly still
        // has most of its 5 s left, so only a wrong stop could end it.
        late.play();
        fx.Frames(70);
        Assert.True(late.IsOver);
        Assert.True(motion.IsAnimation);
    }

    [Fact]
    public void A_camera_clip_without_a_name_only_warns()
    {
        using var fx = new EffectFixture();
        CCameraMotion.getInstance().setAnimation(CameraClip("fly", 1));
        // This switch is static; it is on for the warning to be recorded and goes off again in the
        // finally block.
        DebugConsole.IsActive = true;
        try
        {
            // Takes the lines gathered so far, so that the check below sees only those written by
            // this effect.
            Client.Tests.Core.CoreFixture.TakeFileLines();
            One<Efx_CameraAnimation>(fx);
            fx.Frames(2);
            Assert.False(CCameraMotion.getInstance().IsAnimation);
            Assert.Contains(Client.Tests.Core.CoreFixture.TakeFileLines(), l => l == "Warn: can not find the animation : ");
        }
        finally
        {
            DebugConsole.IsActive = false;
        }
    }

    /// <summary>A clip player that moves its own object from x 0 to x 10 over 2 s.</summary>
    private static ClipListPlayer Mover(SceneObject obj)
    {
        var player = obj.Add<ClipListPlayer>();
        // The same two-key layout as in CameraClip, but along x: 10 units in 2 s.
        var move = new PoseCurve("", PoseProperty.Translation, KeyInterpolation.Linear, [0f, 2f], [0, 0, 0, 10, 0, 0]);
        player.AddClip(new PoseClip("move", [move], 2, WrapMode.Once), "move");
        return player;
    }

    [Fact]
    public void An_animation_member_takes_the_first_active_player_and_restarts_it_on_every_play()
    {
        using var fx = new EffectFixture();
        // The child's player is added before the part's own, so choosing the own one shows that
        // the component's object has priority over its children, not that the first added wins.
        fx.AddEffect("efx_own", obj =>
        {
            var part = EffectFixture.Child(obj, "part");
            part.Add<Efx_Animation>();
            Mover(EffectFixture.Child(part, "below"));
            Mover(part);
        });
        fx.AddEffect("efx_none", obj => EffectFixture.Child(obj, "part").Add<Efx_Animation>());
        ClipListPlayer? hidden = null, shown = null;
        var (anim, c) = One<Efx_Animation>(fx, (a, o) =>
        {
            var off = EffectFixture.Child(o, "off");
            // The inactive child stands before the active one, so a search that ignored the active
            // state would pick the wrong player.
            hidden = Mover(off);
            off.Active = false;
            shown = Mover(EffectFixture.Child(o, "on"));
        });
        // 31 frames are about 0.52 s, which matches 0.5 to one decimal. Without a restart the clip
        // would stand near 0.55 s after the two frames that follow the second play, far above the
        // 0.1 checked there.
        fx.Frames(31);
        Assert.Same(shown, anim.m_animation);
        Assert.False(hidden!.IsPlaying);
        var state = shown!["move"]!;
        Assert.True(state.Enabled);
        Assert.Equal(0.5f, state.Time, 1);

        c.play();
        fx.Frames(2);
        Assert.True(state.Time < 0.1f, "replayed from the start: " + state.Time);

        // Its own object's player comes first; none at all is skipped.
        var own = (Efx_Animation)fx.Manager.createAndPlay("efx_own", Vector3.Zero, Vector3.Zero)!.efxSet![0];
        var none = (Efx_Animation)fx.Manager.createAndPlay("efx_none", Vector3.Zero, Vector3.Zero)!.efxSet![0];
        fx.Frames(2);
        Assert.Same(own.Owner.Get<ClipListPlayer>(), own.m_animation);
        Assert.True(own.m_animation!.IsPlaying);
        Assert.Null(none.m_animation);
    }

    [Fact]
    public void A_flight_keeps_the_depth_it_had_when_played()
    {
        using var fx = new EffectFixture();
        var (fly, _) = One<Efx_FlyCall>(fx, (f, o) =>
        {
            // The points are flat, so the depth of 5 can only come from the object's own local
            // position.
            f.StartPoint = new Vector2(0, 0);
            f.MidPoint = new Vector2(1, 2);
            f.EndPoint = new Vector2(2, 0);
            f.duration = 1;
            o.Transform.LocalPosition = new Vector3(0, 0, 5);
        });
        fly.play();
        // At half time the expected point is that of a quadratic Bezier curve: a quarter of the
        // start, half of the middle and a quarter of the end give x = 0.5 + 0.5 = 1 and y = 0.5 *
        // 2 = 1. The middle point pulls the path and is not passed through; that would give y = 2.
        fx.Frames(30);
        var p = fly.Transform.LocalPosition;
        Assert.Equal(5f, p.Z);
        Assert.Equal(1f, p.X, 1);
        Assert.Equal(1f, p.Y, 1);
    }

    [Fact]
    public void A_chain_grows_to_its_target_and_ends_with_its_head_effect_there()
    {
        using var fx = new EffectFixture();
        fx.AddEffect("efx_head");
        var (chain, _) = One<Efx_Chain>(fx, (ch, o) => o.Add<LineRenderer>().PositionCount = 2);
        Assert.Equal("Chain", chain.NameEffect);
        // The chain needs 2 s for its 10 units, so after 60 frames it is 5 long and the texture
        // repeats half as many times, 2.5. The 62 further frames take it past the end.
        chain.setChain(Vector3.Zero, new Vector3(10, 0, 0), "efx_head", 2);
        fx.Frames(60);
        Assert.Equal(5f, chain.getDistance, 0);
        var line = chain.Get<LineRenderer>()!;
        Assert.True(line.UseWorldSpace);
        Assert.Equal(5f, line.GetPosition(1).X, 0);
        Assert.Equal(2.5f, line.Material.GetTextureScale(Material.MainTextureProperty).X, 0);
        fx.Frames(62);
        // Single also fails when a second head effect was created, not only when there is none.
        var head = fx.Manager.Transform.Children.Single(t => t.Owner.Name == "efx_head");
        Assert.Equal(new Vector3(10, 0, 0), head.LocalPosition);
    }

    /// <summary>
    /// A line of n sections has n + 1 points. With one section only the two ends remain and there
    /// is no point left to arch.
    /// </summary>
    [Theory]
    [InlineData(16, 17)]
    [InlineData(1, 2)]
    public void A_chain_line_arches_between_its_ends(int section, int points)
    {
        using var fx = new EffectFixture();
        var (line, _) = One<Efx_ChainLine>(fx, (l, o) =>
        {
            l.section = section;
            o.Add<LineRenderer>();
        });
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(4, 0, 0);
        line.setChain(a, b, new Vector3(0, 1, 0));
        fx.Frames(2);
        Assert.Equal(points, line.point_set.Length);
        Assert.Equal(Vector3.Zero, line.point_set[0]);
        Assert.Equal(new Vector3(4, 0, 0), line.point_set[^1]);
        // Point 8 of 16 sections is the middle: x is halfway from 0 to 4, and the whole offset of
        // (0, 1, 0) is added there, while the ends stay on their objects.
        if (section == 16) Assert.Equal(new Vector3(2, 1, 0), line.point_set[8]);
        Assert.Equal(points, line.Get<LineRenderer>()!.PositionCount);
        line.stop();
        Assert.True(line.m_isInvalid);
    }

    [Fact]
    public void Small_components_sky_self_destroy_and_billboard()
    {
        using var fx = new EffectFixture();
        var sky = new Material(BuiltinShaders.UiDefault, "sky");
        var a = new SceneObject("a").Add<SkyboxPlayer>();
        a.matSkyBox = sky;
        // The material is set only after the component was added, so switching it off and on runs
        // its enabling again with the material in place.
        a.Enabled = false;
        a.Enabled = true;
        Assert.Same(sky, SceneSky.Material);
        var b = new SceneObject("b").Add<SkyboxPlayer>();
        b.matSkyBox = new Material(BuiltinShaders.UiDefault, "other");
        b.Enabled = false;
        // No sky is left after b is switched off, although a is still enabled with its own
        // material: the earlier sky does not come back.
        Assert.Null(SceneSky.Material);

        var parent = new SceneObject("parent");
        var doomed = EffectFixture.Child(parent, "doomed");
        doomed.Add<DisableDestory>();
        // Only the parent is switched off; the child reacts because it is no longer active in the
        // tree, and it is gone after the next frame.
        parent.Active = false;
        fx.Frames(1);
        Assert.False(doomed.IsAlive());

        var billboard = new SceneObject("board").Add<Efx_2DUVAnimation>();
        // This frame runs before the test makes a main camera, so the billboard has to get through
        // an update without one.
        fx.Frames(1);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        // The camera is moved but not turned. The identity rotation expected below shows that the
        // board does not turn towards the camera's position.
        camera.Transform.Position = new Vector3(5, 0, 0);
        fx.Frames(2);
        Assert.Equal(Quaternion.Identity, billboard.Transform.Rotation);
    }

    /// <summary>
    /// Records the mask's visibility and hands out a real quad for the component to colour. The
    /// quad is a scene object made during construction, so a test creates this after its fixture.
    /// </summary>
    private sealed class FakeMasker : IScreenMasker
    {
        public readonly MeshRenderer Quad = new SceneObject("view_mask").Add<MeshRenderer>();
        public bool Shown;

        public void tweenMaskAlpha(float from, float to, float time, EVENT_ELEMENT? callBack) { }

        public Renderer? getEfxScreen() => Quad;

        public void setEfxScreenActive(bool active) => Shown = active;
    }

    /// <summary>
    /// Both overloads write to one list: two parts mean a call without a volume, three parts a call
    /// with one, so an entry also shows which overload was used.
    /// </summary>
    private sealed class RecordingSound : Client.UI.IUISoundPlayer
    {
        public readonly List<string> Played = new();

        public void playSound(string name, int releaseLevel) => Played.Add(name + ":" + releaseLevel);

        public void playSound(string name, float startVolume, int releaseLevel) => Played.Add(name + ":" + startVolume + ":" + releaseLevel);
    }
}
