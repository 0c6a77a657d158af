/*
 * Flies test avatars along jump points built in code and checks where they end up, which markers
 * are out or parked, and what was logged or sent to scripts. The constructor registers stub
 * effects and empties the captured log before a test starts. A test then makes its avatar with
 * Avatar and its route with Point, starts the flight through the manager's Jump, and moves time
 * only with Frames. Nothing happens between those steps, so positions and events can be checked
 * against exact elapsed seconds. AssertEventsOnce is the shared check that a finished flight
 * reported itself one time.
 */
using Client.Core;
using Client.Resources;
using Client.Tests.Core;
using Client.Tests.Resources;
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class JumpPointTests : IDisposable
{
    private readonly AvatarFixture f = new();
    private CSceneJumpPointManager Manager => CSceneJumpPointManager.getInstance();

    public JumpPointTests()
    {
        // Turned on for the captured log, which several tests read. The flag is static, so Dispose
        // has to turn it off again or it would carry over into other tests.
        DebugConsole.IsActive = true;
        // Both effects live in one stub file, which must exist before the first jump asks the pool
        // for a marker. Removing that file therefore takes away marker and trail together.
        f.Res.Stub.Add(CResourceManager.get_asset_path("efx", "efx"),
            new StubTemplate(CSceneJumpPointManager.MarkerEffect), new StubTemplate(CSceneJumpPointManager.TrailEffect));
        // The result is dropped on purpose: it clears lines logged during set-up, so a test's
        // later read starts from its own.
        CoreFixture.TakeFileLines();
    }

    public void Dispose()
    {
        DebugConsole.IsActive = false;
        f.Dispose();
    }

    private CAvatar Avatar(Vector3 at)
    {
        var avatar = f.Load();
        // A third action, so that a cycle over four legs shows which one comes back.
        avatar.animationMotion.lstAniamtion.Add(new AnimationClipNode("1001_run", 1f) { clipName = "1001_attack", m_AnimSpeed = 1 });
        // The mapping is rebuilt after the clip is added and before the model is created, so that
        // "1001_run" can be found by name. The new entry plays the existing "1001_attack" clip
        // under its own name.
        avatar.animationMotion.resetMapping();
        avatar.createModel(false, "", 1);
        avatar.Transform.Position = at;
        return avatar;
    }

    /// <summary>A point on the ground from (0, 0, 0) along x, one leg a turn point, each leg 1 s linear with
    /// its control point 2 above the leg's middle.</summary>
    private static CSceneJumpPoint Point(int id, int legs, float duration = 1f, int? curveCount = null)
    {
        // Built inactive so that id, ends, turn points and curves are filled in before the
        // component wakes. Activating it at the end is what registers the point and builds its
        // legs.
        var obj = new SceneObject("jump_" + id, active: false);
        var jp = obj.Add<CSceneJumpPoint>();
        jp.id = id;
        jp.start_point = Vector3.Zero;
        jp.end_point = new Vector3(4 * legs, 0, 0);
        // Only inner joints are turn points: 3 legs run from 0 to 12 with turns at 4 and 8, and 1
        // leg has none.
        for (int k = 1; k < legs; k++) jp.turn_points.Add(new Vector3(4 * k, 0, 0));
        // By default there is one curve a leg; a different curveCount makes a point whose curves
        // do not match its legs.
        for (int k = 0; k < (curveCount ?? legs); k++)
            jp.curves.Add(new JumpPointCurve { control_point = new Vector3(4 * k + 2, 2, 0), curve = "linear", duration = duration });
        obj.Active = true;
        return jp;
    }

    private void Frames(int count, double seconds = 0.1) => f.Res.Frames(count, seconds);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private int ParkedMarkers() => f.Res.Pool.GetParkedCount(CSceneJumpPointManager.MarkerEffect);

    /// <summary>
    /// Three legs with three curves build three lines. Two curves for three legs build none rather
    /// than two, and no curves at all gives a different error; both errors end in the point's id,
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, "")]
    [InlineData(3, 2, 0, "lock curve 7")]
    [InlineData(1, 0, 0, "jump point curve is wrong7")]
    public void Legs_join_start_turn_points_and_end_one_a_curve(int legs, int curves, int lines, string error)
    {
        var jp = Point(7, legs, curveCount: curves);
        Assert.Equal(lines, jp.lines.Count);
        // The manager's own creation line is filtered out, because it can be logged as an error
        // when the point first asks for the manager.
        var errors = CoreFixture.TakeFileLines().Where(l => l.StartsWith("Error: ", StringComparison.Ordinal) && !l.Contains("create CSceneJumpPointManager")).ToList();
        if (error.Length == 0) Assert.Empty(errors);
        else Assert.Equal("Error: " + error, Assert.Single(errors));
        // The point is registered even when its legs could not be built, so the refusal has to
        // come from Jump.
        Assert.Same(jp, Manager.jpDict[7]);
        if (lines > 0)
        {
            // The middle leg runs from the first turn at 4 to the second at 8, with the control
            // point of curve 1 at 4 * 1 + 2 = 6.
            Assert.Equal((new Vector3(4, 0, 0), new Vector3(8, 0, 0), new Vector3(6, 2, 0)), (jp.lines[1].start_point, jp.lines[1].end_point, jp.lines[1].control_point));
            return;
        }
        // A point without legs cannot be taken.
        var avatar = Avatar(new Vector3(1, 0, 1));
        Manager.Jump(avatar, 7, false, "hero", "1001_idle");
        Assert.Empty(Manager.avaMap);
        Assert.Contains("Warn: " + CSceneJumpPointManager.NoLegsWarning + "7", CoreFixture.TakeFileLines());
        Assert.True(avatar.moveMotion.IsActive);
    }

    [Fact]
    public void An_avatar_flies_its_legs_eased_with_a_marker_at_each_start_and_hears_done_then_release()
    {
        var avatar = Avatar(new Vector3(0, 0, -3));
        Point(1, 4);
        var orbit = TCameraController.getInstance();
        // Actions may be separated by a colon or a comma; this list mixes both and must still give
        // three names in order.
        Manager.Jump(avatar, 1, false, "hero", "1001_idle:1001_attack,1001_run");
        Assert.Equal(["1001_idle", "1001_attack", "1001_run"], Manager.avaMap["hero"].actions);
        Assert.False(avatar.moveMotion.IsActive);
        // The third argument decides whether the orbit camera follows: false leaves it without a
        // target, true gives it the avatar's object.
        Assert.Null(orbit.targetLookAt);
        Assert.Equal("1001_idle", avatar.animationMotion.CurrentAnimation!.name);
        var marker = Assert.Single(Manager.eff_list);
        Near(Vector3.Zero, marker.Transform.Position);
        // Trails on both hands (the test avatar has no left hand point: its trail hangs at the root).
        Assert.Equal(2, avatar.Owner.GetAllInChildren<Transform>(true).Count(t => t.Owner.Name == CSceneJumpPointManager.TrailEffect));
        // Turned toward the first leg's end at its own height.
        Near(new Vector3(4, 0, 3).Normalized(), avatar.Transform.Forward);

        // Five steps of 0.1 s are half of the 1 s leg.
        Frames(5);
        // Half way along the linear first leg: the Bézier point (1/4·0 + 1/2·(2, 2, 0) + 1/4·(4, 0, 0)).
        Near(new Vector3(2, 1, 0), avatar.Transform.Position);
        // At the middle of a quadratic curve the tangent is parallel to end minus start, here (4,
        // 0, 0), so the avatar faces level along x although the path arches.
        Near(new Vector3(1, 0, 0), avatar.Transform.Forward);

        // Each leg plays the next action, round the list.
        var played = new List<string> { "1001_idle" };
        int leg = 0;
        // About 3.5 s of flight remain, so 40 steps are enough; the bound keeps a flight that
        // never lands from hanging the test.
        for (int i = 0; i < 40 && Manager.avaMap.ContainsKey("hero"); i++)
        {
            Frames(1);
            // The entry disappears in the step that lands, so it is looked up again after each
            // step instead of being held.
            if (Manager.avaMap.TryGetValue("hero", out var info) && info.currentJumpPointIdx != leg)
            {
                leg = info.currentJumpPointIdx;
                played.Add(avatar.animationMotion.CurrentAnimation!.name);
                Near(info.currentLine!.start_point, Manager.eff_list[^1].Transform.Position);
            }
        }
        // Four legs over three actions: leg 3 takes index 3 % 3 = 0 and plays "1001_idle" again.
        Assert.Equal(["1001_idle", "1001_attack", "1001_run", "1001_idle"], played);
        Near(new Vector3(16, 0, 0), avatar.Transform.Position);
        Assert.Empty(Manager.avaMap);
        Assert.Empty(Manager.eff_list);
        // The four markers are back in the pool, off the screen; the avatar's movement stays off.
        Assert.Equal(4, ParkedMarkers());
        Assert.False(avatar.moveMotion.IsActive);
        AssertEventsOnce("hero", avatar);
    }

    private void AssertEventsOnce(string id, CAvatar avatar)
    {
        // MainParams has an entry only for calls starting with "main:", so a call's parameter sits
        // at the number of such calls before it. With calls "x", "main:a", "main:b", the last one
        // has one before it and reads MainParams[1].
        var jumps = f.Scripts.Calls.Select((c, i) => (c, p: f.Scripts.MainParams.ElementAtOrDefault(f.Scripts.Calls.Take(i).Count(x => x.StartsWith("main:")))))
            .Where(e => e.c.Contains("_jump_")).ToList();
        // Exact list equality checks the order, done before release, and also that neither was
        // sent twice. Done carries the jump's id, release the avatar itself.
        Assert.Equal(["main:" + CSceneJumpPointManager.DoneEvent, "main:" + CSceneJumpPointManager.ReleaseEvent], jumps.Select(e => e.c));
        Assert.Equal(id, jumps[0].p);
        Assert.Same(avatar, jumps[1].p);
    }

    [Fact]
    public void A_leg_of_no_length_ends_in_the_first_step_at_its_end()
    {
        var avatar = Avatar(new Vector3(0, 0, 5));
        Point(2, 1, duration: 0f);
        Manager.Jump(avatar, 2, true, "hero", "1001_attack");
        Assert.Same(avatar.Owner, TCameraController.getInstance().targetLookAt);
        Frames(1);
        Near(new Vector3(4, 0, 0), avatar.Transform.Position);
        Assert.Empty(Manager.avaMap);
        AssertEventsOnce("hero", avatar);
    }

    [Fact]
    public void A_skipped_jump_is_done_where_it_stands_and_the_next_step_passes_it_by()
    {
        var avatar = Avatar(new Vector3(0, 0, -3));
        Point(3, 2);
        Manager.Jump(avatar, 3, false, "hero", "1001_idle,1001_attack");
        // 0.3 s into a 1 s leg, so the avatar is in mid-air on leg 0 with one marker out.
        Frames(3);
        var at = avatar.Transform.Position;
        Manager.JumpSkip("hero");
        // The second skip must have no effect; a repeated event would show up in AssertEventsOnce
        // below.
        Manager.JumpSkip("hero");
        Assert.Empty(Manager.eff_list);
        Assert.Equal(1, ParkedMarkers());
        // Even a step long enough to finish the leg moves nothing, plays nothing and places no marker.
        Frames(1, 0.9);
        Near(at, avatar.Transform.Position);
        Assert.Equal("1001_idle", avatar.animationMotion.CurrentAnimation!.name);
        Assert.Empty(Manager.eff_list);
        Assert.Empty(Manager.avaMap);
        // Two more seconds would cover the whole route, so a flight still running in the
        // background would send its events again.
        Frames(20);
        AssertEventsOnce("hero", avatar);
        // Free again: the same id can jump anew.
        Manager.Jump(avatar, 3, false, "hero", "1001_idle");
        Assert.True(Manager.avaMap.ContainsKey("hero"));
    }

    [Fact]
    public void When_one_of_two_jumpers_lands_every_marker_goes_and_the_other_flies_on_without_until_its_next_leg()
    {
        var first = Avatar(new Vector3(0, 0, -3));
        var second = Avatar(new Vector3(0, 0, 3));
        Point(4, 1, duration: 0.5f);
        Point(5, 2, duration: 1f);
        Manager.Jump(first, 4, false, "first", "1001_idle");
        Manager.Jump(second, 5, false, "second", "1001_idle");
        Assert.Equal(2, Manager.eff_list.Count);
        // At 0.6 s the first avatar has passed its 0.5 s leg, while the second is still on its 1 s
        // leg. The marker list is shared, so the landing also parks the second avatar's marker.
        Frames(6);
        Assert.False(Manager.avaMap.ContainsKey("first"));
        Assert.Empty(Manager.eff_list);
        Assert.Equal(2, ParkedMarkers());
        Assert.Equal(0, Manager.avaMap["second"].currentJumpPointIdx);
        // At 1.1 s the second avatar is on leg 1 and places a new marker at that leg's start.
        Frames(5);
        Assert.Equal(1, Manager.avaMap["second"].currentJumpPointIdx);
        Near(new Vector3(4, 0, 0), Assert.Single(Manager.eff_list).Transform.Position);
        // The pool gave a parked marker back rather than a new copy.
        Assert.Equal(1, ParkedMarkers());
    }

    [Fact]
    public void A_jump_is_refused_for_no_avatar_an_unknown_point_or_an_id_in_flight()
    {
        var avatar = Avatar(new Vector3(0, 0, -3));
        var other = Avatar(new Vector3(0, 0, 3));
        Point(6, 1);
        Point(8, 2);
        Manager.Jump(null, 6, false, "none", "1001_idle");
        Manager.Jump(avatar, 99, false, "hero", "1001_idle");
        Assert.Empty(Manager.avaMap);
        Manager.Jump(avatar, 6, false, "hero", "1001_idle");
        // The id is taken, so the running entry keeps its avatar and point, no second marker
        // appears and the other avatar keeps its own movement.
        Manager.Jump(other, 8, false, "hero", "1001_attack");
        Assert.Same(avatar, Manager.avaMap["hero"].ava);
        Assert.Equal(6, Manager.avaMap["hero"].jp_id);
        Assert.Single(Manager.eff_list);
        Assert.True(other.moveMotion.IsActive);
    }

    [Fact]
    public void The_first_point_of_an_id_stays_registered_and_leaves_when_destroyed()
    {
        var first = Point(9, 1);
        var second = Point(9, 2);
        Assert.Same(first, Manager.jpDict[9]);
        first.Owner.DestroyNow();
        // The id becomes free, but the second point does not take it over although it is still
        // alive.
        Assert.False(Manager.jpDict.ContainsKey(9));
        Assert.True(second.IsAlive());
        Manager.Owner.DestroyNow();
        Assert.Contains(CoreFixture.TakeFileLines(), l => l.StartsWith("Error: CSceneJumpPointManager Destroy", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_marker_from_the_pool_the_jump_flies_on_without_one()
    {
        // Must come before the jump, as that is when the first marker is requested.
        f.Res.Stub.Files.Remove(CResourceManager.get_asset_path("efx", "efx"));
        var avatar = Avatar(new Vector3(0, 0, -3));
        Point(10, 2, duration: 0.2f);
        Manager.Jump(avatar, 10, false, "hero", "1001_idle");
        Assert.Empty(Manager.eff_list);
        // Two legs of 0.2 s need 0.4 s; 0.6 s leaves room for the landing.
        Frames(6);
        Near(new Vector3(8, 0, 0), avatar.Transform.Position);
        AssertEventsOnce("hero", avatar);
    }
}
