/*
 * Drives the action preview tool from button press or event text to what appears in the scene, and
 * checks the visible result: positions, live effects, damage numbers, camera state and log lines.
 * Each test gets its own fixture with the actor at the origin and three targets in front of it,
 * then dispatches an event or presses a node, steps the virtual clock, and reads the state back.
 * Motion, shake, time scale and mask are read from shared singletons, so the fixture must be
 * disposed after each test. Effects live 5 s, so a count taken within that time includes those
 * made earlier in the test.
 */
using Client.Core;
using Client.DevTools;
using Client.Effects;
using Client.World;
using Tavra;

namespace Client.Tests.DevTools;

public sealed class PreviewToolTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a second fixture. PrepareNodes has to be static to
    /// be passed from a field initializer; the fixture calls it once the model exists and before
    /// the tool is made.
    /// </summary>
    private PreviewToolFixture f = new(PrepareNodes);

    /// <summary>
    /// Disposes whichever fixture the field holds at the end, so a test that replaces it must
    /// dispose the first one itself.
    /// </summary>
    public void Dispose() => f.Dispose();

    /// <summary>The actor's preview nodes: "1001_attack" to the target; "9_preview" and "9_half" play the attack clip.</summary>
    private static void PrepareNodes(CAvatar actor)
    {
        var anim = actor.animationMotion;
        // With "1" the actor runs all the way to the target before the clip plays.
        anim.getAnimation("1001_attack")!.m_animParam = "1";
        anim.lstAniamtion.Add(new AnimationClipNode("9_preview", 1f) { clipName = "1001_attack", m_AnimSpeed = 1, m_animParam = "1" });
        // With "1;2" the actor stops half-way: at z = 1.6 where a full run ends at 3.2.
        anim.lstAniamtion.Add(new AnimationClipNode("9_half", 1f) { clipName = "1001_attack", m_AnimSpeed = 1, m_animParam = "1;2" });
        // With "0" the actor plays the clip without leaving its place, which gives the flash test
        // a known home.
        anim.lstAniamtion.Add(new AnimationClipNode("9_flash", 1f) { clipName = "1001_attack", m_AnimSpeed = 1, m_animParam = "0" });
        // The first field is no number and the others are empty, so there is no usable distance
        // and the actor must stay put.
        anim.lstAniamtion.Add(new AnimationClipNode("9_junk", 1f) { clipName = "1001_attack", m_AnimSpeed = 1, m_animParam = "x;;;;;" });
        // Nodes were added to the list directly, so the mapping is reset once, after the last of
        // them.
        anim.resetMapping();
    }

    /// <summary>
    /// Keys 1, 2 and 3 exist in the fixture; the null-forgiving mark makes another key fail at the
    /// point of use.
    /// </summary>
    private CAvatar Target(int key) => f.Tool.getTargetAvatar(key)!;

    [Fact]
    public void The_scene_opens_with_the_camera_on_center_and_target_2_alone_at_the_common_depth()
    {
        var tool = f.Tool;
        Assert.Same(tool, EditorToolAvatarAction.getInstance());
        // Center stands 1 in front of the origin, where the actor is, so the camera orbits a point
        // between the actor and the targets.
        Assert.Equal(new Vector3(0, 0, 1), tool.mCenter!.Transform.Position);
        var orbit = tool.mTCamera!;
        Assert.Same(tool.mCenter, orbit.targetLookAt);
        Assert.Equal((5f, -40f, 120f, false, false), (orbit.distance, orbit.angle_raw, orbit.angle_rot, orbit.lockRaw, orbit.lockRot));
        // Min = bound radius 0.4 x 4; depth = Min + 0.4 x Max (6).
        Assert.Equal(1.6f, tool.mDistanceAligment_Min, 4);
        // 1.6 + 2.4 gives a depth of 4. Later tests rely on it: target 2 stands at z = 4 until the
        // distance is changed.
        Assert.Equal(1.6f + 0.4f * 6f, tool.mDistanceAligment, 4);
        float d = tool.mDistanceAligment;
        // Targets 1 and 3 stand 1.5 to either side of target 2, with target 1 on the positive x
        // side.
        Assert.Equal(new[] { new Vector3(1.5f, 0, d), new Vector3(0, 0, d), new Vector3(-1.5f, 0, d) }, new[] { 1, 2, 3 }.Select(k => Target(k).getPosPoint()));
        // Target 2 alone is active at the start, which is why single-target events in the other
        // tests land on it.
        Assert.Equal(new[] { false, true, false }, new[] { 1, 2, 3 }.Select(k => Target(k).Owner.ActiveInTree));
        foreach (int key in new[] { 1, 2, 3 })
        {
            // The targets must be avatars of their own, otherwise moving or hitting one would move
            // the actor too.
            Assert.NotSame(f.Actor, Target(key));
            Assert.NotNull(Target(key).model);
            // Turned to face the actor (against center's forward, +z).
            Assert.True(Vector3.Dot(Target(key).model!.Transform.Forward, Vector3.Back) > 0.99f, "target " + key + " faces -z");
        }
    }

    [Theory]
    // Below Min, inside, above Max: all three at one depth within [1.6, 6].
    [InlineData(0.2f, 1.6f)]
    [InlineData(3.3f, 3.3f)]
    [InlineData(9f, 6f)]
    public void The_distance_moves_every_target_to_one_clamped_depth(float value, float depth)
    {
        f.Tool.setTargetDistance(value);
        foreach (int key in new[] { 1, 2, 3 })
        {
            var p = Target(key).getPosPoint();
            Assert.Equal(depth, p.Z, 4);
            // Only the depth may change. The sideways offsets are checked again so that a clamp
            // applied to the whole position would show.
            Assert.Equal(key switch { 1 => 1.5f, 2 => 0f, _ => -1.5f }, p.X, 4);
        }
    }

    /// <summary>
    /// Layout of the row: 1 + 18 + 4 = 23 is the top of the first control, and six controls of 22
    /// with gaps of 5 take 162, so the slider starts at y 185 and 194 falls inside it.
    /// </summary>
    [Fact]
    public void Dragging_the_slider_moves_the_targets_and_locks_the_camera_input_while_it_moves()
    {
        // The slider's row: window at (1, 1), title 18, padding 4, two fields and four buttons above it.
        const float sliderY = 194f, sliderLeft = 5f, sliderRight = 197f;
        // The press has to begin on the track. The drag is a second frame with the button still
        // held, since a single frame would show no movement.
        f.Mouse(sliderLeft + 20, sliderY, held: true);
        f.Frame();
        // 50 beyond the right end: the rate stops at 1, which is depth 6, the upper limit.
        f.Mouse(sliderRight + 50, sliderY, held: true);
        f.Frame();
        Assert.Equal(1f, f.Tool.rateDistance, 3);
        Assert.True(f.Tool.mTCamera!.lockInput, "the camera does not turn while the slider moves");
        Assert.Equal(6f, Target(2).getPosPoint().Z, 4);
        Assert.Equal(6f, Target(1).getPosPoint().Z, 4);
        // Released at the same point, so it is the release that frees the camera and not a move of
        // the mouse.
        f.Mouse(sliderRight + 50, sliderY, held: false);
        f.Frame();
        Assert.False(f.Tool.mTCamera.lockInput);
    }

    /// <summary>
    /// The rate is read from the text field as frames run, so each new text needs a frame before
    /// the check. The target rate is static, and the fixture puts it back to 60 on disposal.
    /// </summary>
    [Fact]
    public void The_frame_rate_field_sets_whole_numbers_only()
    {
        f.Frame();
        Assert.Equal(30, FrameDriver.TargetFrameRate);
        // "2.5" is a number but not a whole one, so the previous 30 has to stay.
        f.Tool._frameRate = "2.5";
        f.Frame();
        Assert.Equal(30, FrameDriver.TargetFrameRate);
        f.Tool._frameRate = "50";
        f.Frame();
        Assert.Equal(50, FrameDriver.TargetFrameRate);
    }

    [Theory]
    [InlineData("1", "tag root")]
    [InlineData("2", "tag focus")]
    [InlineData("3", "ava root")]
    [InlineData("5", "ava root")]
    [InlineData("4", "ava focus")]
    [InlineData("6", "ava ahead")]
    [InlineData("mark_handpoint", "ava hand")]
    public void Effect_positions_follow_the_position_codes(string code, string expected)
    {
        var ava = f.Actor;
        var tag = Target(2);
        // The actor is moved off the origin so that its own points differ from Vector3.Zero, and 4
        // ahead of it (0.5, 0, 4.25) differs from target 2 at (0, 0, 4). At the origin a mixed-up
        // code could pass.
        ava.Transform.Position = new Vector3(0.5f, 0, 0.25f);
        var want = expected switch
        {
            "tag root" => tag.getPosPoint(),
            "tag focus" => tag.getFocusPoint(),
            "ava root" => ava.getPosPoint(),
            "ava focus" => ava.getFocusPoint(),
            "ava ahead" => ava.getPosPoint() + new Vector3(0, 0, 4),
            _ => ava.avatarMarkPoint.getMarkPoint("mark_handpoint")!.Transform.Position,
        };
        Assert.Equal(want, f.Tool.getEfxPos(ava, tag, code));
        // Without a target, codes 1 and 2 fall to the avatar; without an avatar, the origin.
        if (code == "2") Assert.Equal(ava.getFocusPoint(), f.Tool.getEfxPos(ava, null, code));
        // The avatar is checked before the code: without one the result is the origin even for the
        // codes that only need the target.
        Assert.Equal(Vector3.Zero, f.Tool.getEfxPos(null, tag, code));
    }

    [Fact]
    public void The_action_position_touches_the_capsules_and_a_missing_avatar_is_logged()
    {
        // At factor 1 the actor stops where the two bounds touch, not at the target's centre: z =
        // 3.2 is the spot the run and rush tests expect as well.
        var at = f.Tool.getActionPosition(f.Actor, Target(2), 1f);
        // From the origin to z = 4: less the two bound radii (0.4 each); f clamps to 1.
        Assert.Equal(new Vector3(0, 0, 4f - 0.8f), at);
        Assert.Equal(at, f.Tool.getActionPosition(f.Actor, Target(2), 3f));
        // A missing avatar gives the origin instead of an exception, and the error text is the
        // only sign that something went wrong.
        Assert.Equal(Vector3.Zero, f.Tool.getActionPosition(null, Target(2), 1f));
        Assert.Contains(EditorToolAvatarAction.ActionPositionError, DebugConsole.msg_error);
    }

    [Fact]
    public void A_node_runs_to_the_target_plays_by_its_short_name_and_runs_back_and_a_second_press_waits()
    {
        // Two presses with no frame between them: the first takes the lock, and the second must be
        // dropped rather than queued or swapped in.
        f.Tool.PressNode("9_preview");
        f.Tool.PressNode("1001_attack");
        Assert.True(f.Tool.lockAnimationPlaying);
        f.RunUntil(() => f.Actor.animationMotion.CurrentAnimation?.name == "1001_attack", "the attack");
        // The node's clip is 1001_attack: played as "attack"; the second press played nothing.
        Assert.Equal(new Vector3(0, 0, 3.2f), Round(f.Actor.getPosPoint()));
        // The lock covers the whole trip of run, clip and return, so its release marks the moment
        // when the actor is home and idle again.
        f.RunUntil(() => !f.Tool.lockAnimationPlaying, "the return");
        Assert.Equal(Vector3.Zero, Round(f.Actor.getPosPoint()));
        Assert.Equal("1001_idle", f.Actor.animationMotion.CurrentAnimation?.name);
        // Free again: the next press previews.
        f.Tool.PressNode("9_half");
        f.RunUntil(() => f.Actor.animationMotion.CurrentAnimation?.name == "1001_attack", "the half-way attack");
        // Half of the 3.2 that a full run covers.
        Assert.Equal(new Vector3(0, 0, 1.6f), Round(f.Actor.getPosPoint()));
    }

    [Fact]
    public void A_node_with_a_parameter_that_is_no_number_is_played_where_the_actor_stands()
    {
        // The text "x;;;;;" must neither throw nor be read as a distance; the clip still plays and
        // the lock is still released at the end.
        f.Tool.PressNode("9_junk");
        f.RunUntil(() => f.Actor.animationMotion.CurrentAnimation?.name == "1001_attack", "the attack");
        Assert.Equal(Vector3.Zero, Round(f.Actor.getPosPoint()));
        f.RunUntil(() => !f.Tool.lockAnimationPlaying, "the end");
    }

    /// <summary>
    /// Moves on a stepped clock leave small float errors. Rounding to three decimals lets whole
    /// vectors be compared with Assert.Equal.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Theory]
    // type, parameter, multi target, effects expected ("name@where" each), damage numbers
    [InlineData("Anim_Hit", "efx_hit;1", false, "efx_hit@t2", 1)]
    [InlineData("Anim_Hit", "efx_hit;1", true, "efx_hit@t1,efx_hit@t2,efx_hit@t3", 3)]
    [InlineData("Anim_Hit_Sub", "efx_hit;2;extra", false, "efx_hit@t2 focus", 1)]
    [InlineData("Anim_Efx", "efx_cast;4", true, "efx_cast@actor focus", 0)]
    [InlineData("Anim_Efx_Op", "efx_cast;6", false, "efx_cast@t2", 0)]
    [InlineData("Anim_Efx_Involve", "1;efx_in;1", true, "efx_in@t1,efx_in@t2,efx_in@t3,efx_in@t1,efx_in@t2,efx_in@t3,efx_in@t1,efx_in@t2,efx_in@t3", 0)]
    [InlineData("Anim_Null", "efx_hit;1", true, "", 0)]
    [InlineData("Anim_Puncture", "0.2;efx_hit", true, "", 0)]
    [InlineData("Anim_SetPosition", "", true, "", 0)]
    [InlineData("Anim_NotAType", "efx_hit;1", true, "", 0)]
    public void Each_event_type_previews_by_its_handler(string type, string param, bool multi, string effects, int words)
    {
        // Has to come before the dispatch: it activates targets 1 and 3, and the events act on the
        // targets that are active at that moment.
        if (multi) f.Tool.ShowMultiTarget(true);
        f.Tool.dispatchAnimationEvent(type, param);
        // No frame has run since the dispatch, so this is what the handler made at once, before
        // anything could move or expire.
        var made = SceneObject.FindComponents<SampleDestory>().Select(d => d.Owner).OrderBy(o => o.InstanceId)
            .Select(o => o.Name + "@" + Where(o.Transform.Position)).ToList();
        // Splitting an empty string gives one empty entry, not none, so the case of no effects
        // needs its own empty list.
        var want = effects.Length == 0 ? new List<string>() : effects.Split(',').ToList();
        // Involve: every active target plays it once per active target; compare as sets of counts.
        Assert.Equal(want.Order(), made.Order());
        // One number per target hit; effects that only play somewhere, such as Anim_Efx and
        // Anim_Efx_Involve, add none.
        Assert.Equal(words, f.Words);
    }

    /// <summary>Names a point by the avatar place it is.</summary>
    private string Where(Vector3 p)
    {
        // The first match wins, so the order decides the name where two places coincide. This is
        // why "efx_cast;6" is expected at "t2" in the table above.
        var names = new List<(string, Vector3)> { ("actor focus", f.Actor.getFocusPoint()), ("actor", f.Actor.getPosPoint()) };
        foreach (int k in new[] { 1, 2, 3 }) names.AddRange([("t" + k, Target(k).getPosPoint()), ("t" + k + " focus", Target(k).getFocusPoint())]);
        // After the targets: with the actor at the origin, 4 ahead is where target 2 stands.
        names.Add(("actor ahead", f.Actor.getPosPoint() + new Vector3(0, 0, 4)));
        foreach (var (name, at) in names)
            if (Vector3.Distance(at, p) < 1e-3f) return name;
        // A point that matches no place is returned as coordinates, so the failed comparison shows
        // where the effect really was.
        return p.ToString();
    }

    public static TheoryData<string, string> NastyParameters()
    {
        // Pairs each event type in the tool's own table with each text, so a type added to that
        // table is covered without a change here.
        var data = new TheoryData<string, string>();
        // Covers missing and surplus fields, values that are not finite, 1e39 which is beyond the
        // range of a float, digits outside ASCII, control characters, and negative values for
        // times and counts.
        string[] nasty = ["", ";;;;;;;;", "NaN;Infinity;-Infinity;NaN;NaN;NaN", "-1e39;1e39;-0;;x", "１;２;３", "efx_\u0000;\uFFFF;\t;;", "-5;-0.5;-1;-1;-1;-1"];
        foreach (var row in AvatarActionDefine.ListAnimaEventDefine)
            foreach (var p in nasty) data.Add(row.eventType, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(NastyParameters))]
    public void Odd_parameters_neither_throw_nor_leave_the_scene_out_of_shape(string type, string param)
    {
        f.Tool.ShowMultiTarget(true);
        f.Tool.dispatchAnimationEvent(type, param);
        // 60 frames are about 1.3 s, which gives motions and timers started by the event time to
        // act on the odd values.
        f.Frames(60);
        foreach (var avatar in new[] { f.Actor, Target(1), Target(2), Target(3) })
        {
            var p = avatar.getPosPoint();
            // A NaN or infinite factor would reach the scene through a position, so the actor and
            // all three targets are checked, not just the one aimed at.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), type + " left " + avatar.Owner.Name + " at " + p);
        }
        // Looks for exceptions that ended up in the console's error text instead of reaching the
        // test.
        Assert.DoesNotContain("Exception", DebugConsole.msg_error);
    }

    [Fact]
    public void A_hit_shakes_puts_a_number_over_the_target_and_with_float_words_off_none()
    {
        var shake = CCameraMotion.getInstance();
        f.Tool.dispatchAnimationEvent("Anim_Hit", "efx_hit;1");
        Assert.True(shake.m_isShake);
        var word = Assert.Single(f.Tool.mSampleFloatwordMgr!.mListFloatWord);
        var s = f.Main.WorldToScreen(Target(2).getFocusPoint());
        // Screen points count from the bottom and the word's position from the top, hence the
        // subtraction from the screen height.
        Assert.Equal(Application.ScreenHeight - s.Y, word.souce_pos.Y, 2);
        // Sideways the word may be up to 40 pixels off the target, so X is checked as a range and
        // Y as a value.
        Assert.InRange(word.souce_pos.X - s.X, -40f, 40f);
        f.Tool.mShowFloatWord = false;
        f.Tool.dispatchAnimationEvent("Anim_Hit", "efx_hit;1");
        // No frame runs between the two hits, so the first word is still listed and a second one
        // would raise the count to two.
        Assert.Single(f.Tool.mSampleFloatwordMgr.mListFloatWord);
    }

    [Fact]
    public void An_effect_that_cannot_be_made_is_logged_by_name()
    {
        // The field before the separator is the effect's name and is empty here, so there is
        // nothing to build. The position code is valid, which leaves the name as the only cause.
        f.Tool.dispatchAnimationEvent("Anim_Efx", ";1");
        Assert.Contains(f.EngineLog, l => l.Contains(EditorToolAvatarAction.MissingEffectLog, StringComparison.Ordinal));
        Assert.Empty(SceneObject.FindComponents<SampleDestory>());
    }

    [Fact]
    public void Sounds_are_logged_and_numbers_fall_back_to_their_defaults()
    {
        f.Tool.dispatchAnimationEvent("Anim_Sound", "wav_boom;wav_extra");
        Assert.Contains(f.EngineLog, l => l.EndsWith(EditorToolAvatarAction.MissingSoundLog + "wav_boom", StringComparison.Ordinal));
        // Only the first field names a sound; the rest of the parameter must not be looked up.
        Assert.DoesNotContain(f.EngineLog, l => l.Contains("wav_extra", StringComparison.Ordinal));

        // None of the fields is a number, so all three values read below are the defaults.
        f.Tool.dispatchAnimationEvent("Anim_Time", "x;;");
        var scale = CTimeScale.getInstance();
        Assert.True(scale.m_isActive);
        Assert.Equal((0.3f, 0.5f, 0.5f), (scale.m_scaleMotionValue, scale.m_duration, scale.m_cross));

        // Each field falls back on its own: "no" gives the default rate 0.02, while the numbers on
        // either side of it are kept.
        f.Tool.dispatchAnimationEvent("Anim_Shake", "0.5;no;0.05");
        var shake = CCameraMotion.getInstance();
        Assert.Equal((0.5f, 0.02f, 0.05f), (shake.m_shakeRange, shake.m_shakeRate, shake.m_attenuation));
    }

    [Fact]
    public void A_mask_greys_the_view_for_its_times_and_lifts_the_actor_over_it()
    {
        // The queue is set to 2000 first, so the 3000 found at the end must come from the mask.
        f.Tool.dispatchAnimationEvent("Anim_Queen", "2000");
        // The empty second field and the "x" in the fourth both become 0.2, the default cross
        // time, while 0.4 and 0.8 are taken as given.
        f.Tool.dispatchAnimationEvent("Anim_Mask", "0.4;;0.8;x");
        var masker = CScreenMasker.getInstance();
        Assert.True(masker.m_isViewMask);
        Assert.Equal((0.4f, 0.2f, 0.8f, 0.2f), (masker.m_targetColor, masker.m_crossIn, masker.m_duration, masker.m_crossOut));
        Assert.All(f.Actor.avatarRender.render!, r => Assert.Equal(3000, r.Material.RenderQueue));
    }

    [Theory]
    [InlineData("2500", 2500)]
    [InlineData("x", 3000)]
    public void The_render_queue_takes_the_whole_parameter_as_a_number(string param, int queue)
    {
        f.Tool.dispatchAnimationEvent("Anim_Queen", param);
        Assert.All(f.Actor.avatarRender.render!, r => Assert.Equal(queue, r.Material.RenderQueue));
    }

    [Theory]
    [InlineData("1;0.2;0", true)]
    [InlineData("x;0.2;0", false)]
    [InlineData("1;0.2;", false)]
    public void A_hit_back_needs_three_numbers_and_walks_the_target_back(string param, bool pushed)
    {
        var target = Target(2);
        var root = target.getPosPoint();
        f.Tool.dispatchAnimationEvent("Anim_HitBack", param);
        // One missing or unreadable field cancels the whole push, with no default filled in: no
        // motion is queued at all.
        Assert.Equal(pushed ? 1 : 0, CMotion.getInstance().m_lstPosMotion.Count);
        if (!pushed) return;
        f.Frames(5);
        // The actor stands at the origin and target 2 at z = 4, so away from the actor means a
        // larger z.
        Assert.True(target.getPosPoint().Z > root.Z + 0.1f, "pushed away from the actor");
        // Waits for the place, the walk and the motion list together, so the test doesn't end
        // while the target only passes its root or a motion is still pending.
        f.RunUntil(() => Vector3.Distance(target.getPosPoint(), root) < 1e-3f && target.moveMotion.IsMoveStop && CMotion.getInstance().m_lstPosMotion.Count == 0, "the walk back");
    }

    [Fact]
    public void A_rush_dashes_to_the_target()
    {
        f.Tool.dispatchAnimationEvent("Anim_Rush", "0.25;0");
        f.RunUntil(() => CMotion.getInstance().m_lstPosMotion.Count == 0, "the dash");
        // The dash ends where a run would, at the touching bounds. An event that queued no motion
        // would end the wait at once and fail here.
        Assert.Equal(new Vector3(0, 0, 3.2f), Round(f.Actor.getPosPoint()));
    }

    [Fact]
    public void A_ghost_dash_leaves_afterimages_that_go_after_the_dash()
    {
        f.Tool.dispatchAnimationEvent("Anim_RushGhost", "0.3;0;0.2;0.05");
        int most = 0;
        for (int i = 0; i < 20; i++)
        {
            f.Frame();
            // Afterimages come and go while the dash runs, so the highest count over the 20 frames
            // is kept; a single reading could miss them.
            most = Math.Max(most, f.Efxs("clone_avatarEntity").Count);
        }
        Assert.True(most >= 3, "afterimages during the dash: " + most);
        int after = f.Efxs("clone_avatarEntity").Count;
        f.Frames(40);
        // The timer ended with the dash: no new ones, and the old ones went after the dash's time.
        Assert.Empty(f.Efxs("clone_avatarEntity"));
        Assert.True(after <= most);
    }

    [Fact]
    public void A_projectile_flies_to_each_target_and_hits_it_on_arrival()
    {
        f.Tool.ShowMultiTarget(true);
        f.Tool.dispatchAnimationEvent("Anim_Dip", "0.3;efx_ball;efx_boom;2;1");
        var balls = f.Efxs("efx_ball");
        Assert.Equal(3, balls.Count);
        // Read before any frame runs, so the balls are still at their starting point.
        Assert.All(balls, b => Assert.Equal(Round(f.Actor.avatarMarkPoint.getMarkPointPosition("mark_firepoint")), Round(b.Transform.Position)));
        f.RunUntil(() => f.Efxs("efx_boom").Count == 3, "the three hits");
        // Sorted before the comparison, because the order of arrival doesn't matter here, only
        // that each target gets one hit at its focus point.
        Assert.Equal(new[] { "t1 focus", "t2 focus", "t3 focus" }, f.Efxs("efx_boom").Select(b => Where(b.Transform.Position)).Order());
        Assert.Equal(3, f.Words);
    }

    [Fact]
    public void A_bounce_visits_targets_1_2_3_and_the_next_starts_at_1_again()
    {
        f.Tool.dispatchAnimationEvent("Anim_ChainBounce", "efx_chain;efx_head;");
        Assert.True(Target(1).Owner.ActiveInTree && Target(3).Owner.ActiveInTree, "a bounce shows all targets");
        // The index is already 1 when the dispatch returns and goes back to 0 after the last
        // target, so 0 marks the end and not the start.
        f.RunUntil(() => f.Tool.bonce_index == 0, "the end of the bounce");
        // Not sorted on purpose: Efxs lists by instance id, oldest first, so this also proves the
        // order of the visits.
        Assert.Equal(new[] { "t1 focus", "t2 focus", "t3 focus" }, f.Efxs("efx_chain").Select(c => Where(c.Transform.Position)));
        f.Tool.dispatchAnimationEvent("Anim_ChainBounce", "efx_chain;efx_head;");
        Assert.Equal(1, f.Tool.bonce_index);
        // The chains of the first bounce are still alive, so the newest one, the last in the list,
        // is the one to check.
        Assert.Equal("t1 focus", Where(f.Efxs("efx_chain")[^1].Transform.Position));
    }

    [Fact]
    public void A_chain_grows_from_the_fire_point_to_each_target_and_ends_in_its_head()
    {
        f.Tool.ShowMultiTarget(true);
        f.Tool.dispatchAnimationEvent("Anim_Chain", "efx_chain;efx_head;4");
        // The chain component sits on a child of the effect's root in the fixture's template, so
        // it is looked up through the children.
        var chains = f.Efxs("efx_chain").Select(e => e.GetInChildren<Client.Effects.Efx_Chain>()!).ToList();
        Assert.Equal(3, chains.Count);
        // The last field, 4, is the position code of the actor's focus point, and the chains start
        // there.
        Assert.All(chains, c => Assert.Equal(f.Actor.getFocusPoint(), c.source_pos));
        Assert.Equal(new[] { "t1 focus", "t2 focus", "t3 focus" }, chains.Select(c => Where(c.target_pos)));
        Assert.All(chains, c => Assert.Equal("efx_head", c.head_efx));
        Assert.Equal(3, f.Words);
    }

    [Fact]
    public void Without_a_straight_chain_in_the_effect_a_chain_shows_nothing_but_still_hits()
    {
        // The first fixture goes before the second is made: its disposal registers the effect
        // modules again, and with moduleEffect set the new fixture doesn't put its own chain
        // template over them.
        f.Dispose();
        f = new PreviewToolFixture(PrepareNodes, moduleEffect: true);
        f.Tool.dispatchAnimationEvent("Anim_Chain", "efx_chain;efx_head;");
        Assert.All(f.Efxs("efx_chain"), e => Assert.Null(e.GetInChildren<Client.Effects.Efx_Chain>()));
        // The hit doesn't depend on the chain being drawn: the one active target still gets its
        // number.
        Assert.Equal(1, f.Words);
        // The module's stand-by effect plays its puff and goes back to the pool after its second.
        f.Tool.dispatchAnimationEvent("Anim_Efx", "efx_cast;4");
        Assert.True(f.Efx("efx_cast")!.Get<Client.Effects.FXController>()!.IsPlay);
    }

    [Fact]
    public void A_bounce_stops_at_an_inactive_target_and_keeps_its_place()
    {
        // The dispatch itself shows all three targets, so target 2 can only be switched off after
        // it.
        f.Tool.dispatchAnimationEvent("Anim_DipBounce", "0.1;efx_ball;efx_boom;2;0");
        Target(2).Owner.Active = false;
        f.Frames(40);
        // The first ball went to target 1 and the index moved on to 2. With that target inactive
        // no second ball is made, and the index stays there instead of returning to 0.
        Assert.Equal(2, f.Tool.bonce_index);
        Assert.Single(f.Efxs("efx_ball"));
    }

    [Fact]
    public void A_flash_lands_the_actor_behind_the_target_facing_it_and_flashes_it_home()
    {
        // A node played where the actor stands (its flash remembers that place).
        f.Tool.PressNode("9_flash");
        f.RunUntil(() => f.Actor.animationMotion.CurrentAnimation?.name == "1001_attack", "the attack");
        f.Tool.dispatchAnimationEvent("Anim_Flash", "efx_flash;1");
        // At 1 toward target 2 (z = 4) is z = 3.2; mirrored through the target: z = 4.8.
        Assert.Equal(4.8f, f.Actor.getPosPoint().Z, 3);
        Assert.True(Vector3.Dot(f.Actor.model!.Transform.Forward, Vector3.Back) > 0.99f, "facing the target");
        // No frame has run since the flash, so this is the moment when the actor is already moved
        // but not yet shown again.
        Assert.All(f.Actor.avatarRender.render!, r => Assert.False(r.Enabled));
        f.RunUntil(() => !f.Tool.lockAnimationPlaying, "the flash back");
        Assert.Equal(Vector3.Zero, Round(f.Actor.getPosPoint()));
        Assert.All(f.Actor.avatarRender.render!, r => Assert.True(r.Enabled));
        // Out, shown again, at the end twice.
        Assert.Equal(4, f.Efxs("efx_flash").Count);
    }

    [Fact]
    public void Damage_over_time_hits_each_active_target_the_given_times()
    {
        // Two ticks 0.1 s apart. Multi target is left off to tell the targets that play the effect
        // from those that are hit.
        f.Tool.dispatchAnimationEvent("Anim_Dps", "2;0.1;efx_dot;1");
        f.Frames(20);
        // Two ticks, target 2 alone active: every target (three) plays it at every active one (one) each tick,
        // and only the active one is hit.
        Assert.Equal(6, f.Efxs("efx_dot").Count);
        Assert.Equal(2, f.Words);
        // Another 0.44 s, enough for further ticks at this interval; the unchanged count shows
        // that the timer stopped after the second.
        f.Frames(20);
        Assert.Equal(6, f.Efxs("efx_dot").Count);
    }

    [Fact]
    public void The_window_buttons_flip_their_switches_and_play_the_queue()
    {
        // Window controls 22 high, 5 apart: the queue button at y 77, "show multi target" at 131, "show float word" at 158.
        Click(100, 142);
        // The clicks go to the middle of a button: its top plus half of its height of 22, so 131 +
        // 11 = 142, and likewise 169 and 88.
        Assert.True(f.Tool.mShowMultiTarget);
        Assert.True(Target(1).Owner.ActiveInTree && Target(3).Owner.ActiveInTree);
        Click(100, 142);
        Assert.False(Target(1).Owner.ActiveInTree);
        Click(100, 169);
        Assert.False(f.Tool.mShowFloatWord);
        // The queue button plays what the first field names, in turn.
        f.Tool._strAniamtion = "1001_attack;1001_idle";
        Click(100, 88);
        f.RunUntil(() => f.Actor.animationMotion.CurrentAnimation?.name == "1001_attack", "the queued attack");
        f.RunUntil(() => f.Actor.animationMotion.CurrentAnimation?.name == "1001_idle", "the queued idle");
        // Only a node preview takes the lock; played through the queue, the same clips must leave
        // it free.
        Assert.False(f.Tool.lockAnimationPlaying, "a queue is no node preview");
    }

    private void Click(float x, float y)
    {
        // Press and release go in separate frames, because each frame reads the mouse once and a
        // button needs to see both states.
        f.Mouse(x, y, held: true);
        f.Frame();
        f.Mouse(x, y, held: false);
        f.Frame();
    }
}
