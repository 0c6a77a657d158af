/*
 * Checks the shared runner that moves, scales and turns scene objects over time. Each add call
 * queues a tween, and Run advances the queued tweens by the seconds it is given, so the tests
 * choose the time exactly and need no clock. A tween that ends sets its exact target, leaves the
 * list and calls back once with its argument; the tests gather those arguments in one list. The
 * runner belongs to the engine's world, so the engine is reset before it is fetched.
 */
using Client.Core;
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class MotionTests : IDisposable
{
    private readonly CMotion runner;
    private readonly List<object?> called = [];

    public MotionTests()
    {
        Tavra.Engine.Reset();
        // Must come after the reset: a runner fetched earlier belongs to the old world, and
        // getInstance would return another one afterwards.
        runner = CMotion.getInstance();
    }

    public void Dispose() => Tavra.Engine.Reset();

    private static SceneObject Thing(Vector3 at)
    {
        var obj = new SceneObject("thing");
        obj.Transform.Position = at;
        return obj;
    }

    private void Record(object? argument) => called.Add(argument);

    /// <summary>
    /// Allows for rounding part way through a tween. End positions are compared with Assert.Equal
    /// instead, since a finished tween must hit its target exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_runner_is_one_object_named_after_it_and_made_again_on_a_fresh_engine()
    {
        Assert.Equal("CMotion", runner.Owner.Name);
        Assert.Same(runner, CMotion.getInstance());
        Tavra.Engine.Reset();
        Assert.NotSame(runner, CMotion.getInstance());
    }

    [Fact]
    public void A_hop_rises_on_its_arc_and_lands_exactly_on_the_target_with_one_callback()
    {
        var obj = Thing(new Vector3(0, 0, 0));
        // The third argument is the duration and the fourth the height of the arc. The arc adds
        // height * sin(pi * t) to the straight line, so at t = 0.75 y is 1.5 + 0.707, about 2.207.
        runner.addPositionMotion(obj, new Vector3(4, 2, 0), 1f, 1f, Record, "hop");

        runner.Run(0.5f);
        Near(new Vector3(2, 1 + 1, 0), obj.Transform.Position);
        Assert.Empty(called);

        runner.Run(0.25f);
        Near(new Vector3(3, 1.5f + MathF.Sin(MathF.PI * 0.75f), 0), obj.Transform.Position);

        runner.Run(0.25f);
        Assert.Equal(new Vector3(4, 2, 0), obj.Transform.Position);
        Assert.Equal(new object?[] { "hop" }, called);
        Assert.Empty(runner.m_lstPosMotion);
        runner.Run(0.25f);
        Assert.Single(called);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_duration_of_zero_or_less_ends_at_the_first_step_with_the_exact_target(float duration)
    {
        var obj = Thing(Vector3.Zero);
        runner.addScaleMotion(obj, new Vector3(2, 3, 4), duration, Record, 7);
        // No time passes at all, yet the tween ends: a duration of zero or less counts as
        // finished, without waiting for elapsed time to exceed it.
        runner.Run(0f);
        Assert.Equal(new Vector3(2, 3, 4), obj.Transform.LocalScale);
        Assert.Equal(new object?[] { 7 }, called);
    }

    [Fact]
    public void Scale_and_rotation_tweens_interpolate_each_component_without_wrapping_angles()
    {
        var obj = Thing(Vector3.Zero);
        obj.Transform.EulerAngles = new Vector3(0, 350, 0);
        runner.addEulerMotion(obj, new Vector3(0, 10, 0), 1f, Record);
        runner.addScaleMotion(obj, new Vector3(3, 3, 3), 1f);

        runner.Run(0.5f);
        // Half way from 350 down to 10 is 180: facing back, not forward as the short way would.
        Assert.True(obj.Transform.Forward.Z < -0.999f, $"forward {obj.Transform.Forward}");
        Near(new Vector3(2, 2, 2), obj.Transform.LocalScale);

        runner.Run(0.5f);
        // At heading 10 the forward z is cos 10, about 0.985, hence the limit of 0.98.
        Assert.True(obj.Transform.Forward.Z > 0.98f);
        Assert.Equal(10f, obj.Transform.EulerAngles.Y, 3);
        Assert.Single(called);
    }

    [Fact]
    public void A_projectile_faces_along_its_flight()
    {
        var obj = Thing(Vector3.Zero);
        runner.addParabolaMotion(obj, new Vector3(0, 0, 10), 1f, 2f, null);
        runner.Run(0.1f);
        Vector3 forward = obj.Transform.Forward;
        Assert.True(forward.Z > 0.5f && forward.Y > 0.2f, $"forward {forward} does not climb toward +z");
        // Split in two so that the last step covers only 0.8 to 0.9 of the flight, where the arc
        // is falling.
        runner.Run(0.7f);
        runner.Run(0.1f);
        Assert.True(obj.Transform.Forward.Y < -0.2f, "it does not dive at the end");
    }

    [Fact]
    public void A_tween_added_by_a_callback_steps_in_the_same_visit_and_one_cleared_by_a_callback_does_not()
    {
        var a = Thing(Vector3.Zero);
        var b = Thing(Vector3.Zero);
        // The first tween has no duration, so it ends in the coming Run and its callback adds the
        // second while the list is being walked. b at x = 1 is 10 * 0.1, which shows that the new
        // tween received the same 0.1 s.
        runner.addPositionMotion(a, Vector3.One, 0f, 0f, _ => runner.addPositionMotion(b, new Vector3(10, 0, 0), 1f));
        runner.Run(0.1f);
        Assert.Single(runner.m_lstPosMotion);
        Near(new Vector3(1, 0, 0), b.Transform.Position);

        var c = Thing(Vector3.Zero);
        // Drops b's unfinished tween, so that the list holds just the two tweens added next.
        runner.clear();
        // This tween is first in the list, so its callback empties the list before c's tween has
        // its turn. c must neither move nor call back.
        runner.addPositionMotion(a, Vector3.Zero, 0f, 0f, _ => runner.clear());
        runner.addPositionMotion(c, new Vector3(10, 0, 0), 1f, 0f, Record);
        runner.Run(0.1f);
        Assert.Empty(runner.m_lstPosMotion);
        Assert.Equal(Vector3.Zero, c.Transform.Position);
        Assert.Empty(called);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_is_dropped_with_one_callback_and_the_others_go_on()
    {
        var gone = Thing(Vector3.Zero);
        var kept = Thing(Vector3.Zero);
        runner.addPositionMotion(gone, new Vector3(10, 0, 0), 1f, 0f, Record, "gone");
        runner.addPositionMotion(kept, new Vector3(10, 0, 0), 1f, 0f, Record, "kept");
        runner.Run(0.5f);
        gone.DestroyNow();

        // The lost object still produces its callback, so a caller waiting for the end is not left
        // hanging. The tween after it in the list gets its full step: 0.75 of 10 is 7.5.
        runner.Run(0.25f);
        Assert.Equal(new object?[] { "gone" }, called);
        Assert.Single(runner.m_lstPosMotion);
        Near(new Vector3(7.5f, 0, 0), kept.Transform.Position);
        runner.Run(0.25f);
        Assert.Equal(new object?[] { "gone", "kept" }, called);
    }

    [Fact]
    public void Adding_without_an_object_does_nothing_and_clear_calls_nobody_back()
    {
        runner.addPositionMotion(null, Vector3.One, 1f, 0f, Record);
        runner.addScaleMotion(null, Vector3.One, 1f);
        runner.addEulerMotion(null, Vector3.One, 1f, Record);
        Assert.Empty(runner.m_lstPosMotion);

        var obj = Thing(Vector3.Zero);
        runner.addPositionMotion(obj, Vector3.One, 1f, 0f, Record);
        runner.clear();
        // Twice the tween's duration, so it would have landed and called back had clear left it in
        // the list.
        runner.Run(2f);
        Assert.Empty(called);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
    }
}
