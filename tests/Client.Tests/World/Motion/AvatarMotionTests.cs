/*
 * Drives the avatar's motion by hand, one fixed step at a time, and checks where the root goes,
 * which way the model faces and when the run ends. The constructor builds a root with a model
 * under it: the motion moves the root and turns the model, so position is read from one and
 * heading from the other. Callbacks given to the motion land in a shared list, and messages to the
 * main script land in the recording dispatcher. Engine and dispatcher are global, so they are set
 * up before each test and released after it.
 */
using Client.Script;
using Client.Tests.UI;
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class AvatarMotionTests : IDisposable
{
    private readonly RecordingScripts scripts = new();
    private readonly AvatarMotion motion = new();
    private readonly SceneObject root;
    private readonly SceneObject model;
    private readonly List<object?> called = [];

    public AvatarMotionTests()
    {
        Tavra.Engine.Reset();
        CMessageTranslator.getInstance().createLuaMsgDispatcher(scripts);
        root = new SceneObject("avatar");
        model = new SceneObject("model");
        model.Transform.SetParent(root.Transform, false);
        motion.setCharacter(root);
        motion.setModel(model);
    }

    public void Dispose()
    {
        CMessageTranslator.release();
        Tavra.Engine.Reset();
    }

    private void Record(object? argument) => called.Add(argument);

    /// <summary>
    /// Calls the motion directly without running the engine's frame loop, so nothing but the motion
    /// advances between two checks.
    /// </summary>
    private void Steps(int count)
    {
        for (int i = 0; i < count; i++) motion.onFixedUpdate();
    }

    // Steps until the run stops; the count of steps it took.
    private int StepsToStop(int max = 1000)
    {
        for (int i = 1; i <= max; i++)
        {
            motion.onFixedUpdate();
            if (motion.IsMoveStop) return i;
        }
        return -1;
    }

    private Vector3 At => root.Transform.Position;

    [Fact]
    public void A_step_point_is_run_for_five_steps_and_the_run_ends_at_the_sixth_with_one_callback()
    {
        // The point is reached in five steps, yet the stop and the callback come only in the
        // sixth. The ten further steps below show that a finished run does not call back again.
        motion.setDestination(new Vector3(1, 0, 0), Record);
        Steps(5);
        Assert.Equal(1f, At.X, 4);
        Assert.False(motion.IsMoveStop);
        Assert.Empty(called);
        Steps(1);
        Assert.True(motion.IsMoveStop);
        Assert.Equal(MOTION_STATE.STAY, motion.Motion_State);
        Assert.Single(called);
        Steps(10);
        Assert.Single(called);
    }

    [Fact]
    public void A_step_point_at_the_root_does_not_move_and_still_ends_after_six_steps()
    {
        root.Transform.Position = new Vector3(2, 0, 3);
        // With no distance to cover the speed is zero, but the run still takes its full time, so a
        // caller gets the callback after six steps just as for a real move.
        motion.setDestination(new Vector3(2, 0, 3), Record);
        Assert.Equal(0f, motion.speedMove);
        Assert.Equal(6, StepsToStop());
        Assert.Equal(new Vector3(2, 0, 3), At);
        Assert.Single(called);
    }

    [Fact]
    public void Three_run_points_are_run_in_turn_with_the_first_callback_once()
    {
        motion.setRunPoint(new Vector3(1, 0, 0), Record, "first");
        motion.setRunPoint(new Vector3(2, 0, 0), Record, "second");
        motion.setRunPoint(new Vector3(2, 0, 1));
        // Five steps for the first point, six for each of the two others, and one closing step
        // make 5 + 6 + 6 + 1 = 18.
        Assert.Equal(18, StepsToStop());
        // The first point is run for five steps, each later one for six (it moves once as it is taken),
        // so the run ends near the last point rather than on it; the next point sets it right.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 1), At) < 0.25f, $"ended at {At}");
        Assert.Equal(new object?[] { "first" }, called);
    }

    [Fact]
    public void StartRunPoint_waits_its_pause_without_turning_then_runs_and_tells_the_main_script()
    {
        // The direction is queued first and StartRunPoint then starts the run. Three steps pass in
        // the pause with both position and heading unchanged, and the fourth is the first to move
        // the root.
        motion.AddRunDirection(new Vector3(1, 0, 0));
        motion.StartRunPoint("LUA_RUN_END", 9);
        Steps(3);
        Assert.Equal(Vector3.Zero, At);
        Assert.Equal(0f, model.Transform.EulerAngles.Y, 3);
        Steps(1);
        Assert.True(At.X > 0);
        Assert.True(StepsToStop() > 0);
        Assert.Contains("mainDirect:LUA_RUN_END", scripts.Calls);
        Assert.Equal(9, scripts.MainDirectParams[^1]);
    }

    /// <summary>
    /// The expected distances fit speed 10 times a step of 0.02 s times a factor taken at t = 0.02
    /// / 0.1 = 0.2. UNIFORM uses 1, LINER t, SQUARE t squared and CUBIC t cubed, while the _OP
    /// forms use 1 - t in place of t. SQUARE_OP thus gives 0.2 * 0.64 = 0.128.
    /// </summary>
    [Theory]
    [InlineData(SLIDE_TYPE.UNIFORM, 0.2f)]
    [InlineData(SLIDE_TYPE.LINER, 0.04f)]
    [InlineData(SLIDE_TYPE.LINER_OP, 0.16f)]
    [InlineData(SLIDE_TYPE.SQUARE, 0.008f)]
    [InlineData(SLIDE_TYPE.SQUARE_OP, 0.128f)]
    [InlineData(SLIDE_TYPE.CUBIC, 0.0016f)]
    [InlineData(SLIDE_TYPE.CUBIC_OP, 0.1024f)]
    public void A_slide_moves_by_its_easing_and_turns_into_a_run_when_its_time_is_up(SLIDE_TYPE easing, float firstStep)
    {
        motion.setMotionSlide(new Vector3(1, 0, 0), 10, 0.1f, easing);
        Steps(1);
        Assert.Equal(firstStep, At.X, 4);
        // The slide lasts 0.1 s, or five steps, but the state is still SLIDE after the sixth and
        // changes to RUN in the seventh.
        Steps(5);
        Assert.Equal(MOTION_STATE.SLIDE, motion.Motion_State);
        Steps(1);
        Assert.Equal(MOTION_STATE.RUN, motion.Motion_State);
    }

    [Fact]
    public void A_slide_of_no_duration_turns_into_a_run_in_its_first_step_without_moving()
    {
        motion.setMotionSlide(new Vector3(1, 0, 0), 10, 0, SLIDE_TYPE.UNIFORM);
        Steps(1);
        Assert.Equal(MOTION_STATE.RUN, motion.Motion_State);
        Assert.Equal(Vector3.Zero, At);
    }

    [Fact]
    public void Character_drive_blocked_at_the_sides_runs_two_seconds_then_slows_to_a_stop_in_one()
    {
        // The wall is 1 wide around x = 2, so its near face is at x = 1.5. The mover starts at
        // 1.15 with radius 0.3, which leaves a gap of 0.05 and blocks the run almost at once.
        var wall = new SceneObject("wall").Add<BoxCollider>();
        wall.Transform.Position = new Vector3(2, 1, 0);
        wall.Size = new Vector3(1, 4, 10);
        var mover = root.Add<CapsuleMover>();
        mover.Radius = 0.3f;
        motion.setCharacterController(mover);
        motion.setDriveType("CHARACTER");
        root.Transform.Position = new Vector3(1.15f, 0, 0);

        motion.setMotionRun(new Vector3(2, 0, 0), MOVE_TYPE.THROUGH);
        int steps = StepsToStop();
        Assert.Equal(MOVE_TYPE.SLOW_DOWN, motion.Move_Type);
        // Two seconds of running and one of slowing make about 150 steps of 0.02 s, and the range
        // leaves room for a few more. A run that never stops gives -1 and fails here too.
        Assert.True(steps * 0.02f is > 2.98f and < 3.1f, $"stopped after {steps} steps");
        Assert.Equal(0f, motion.factorRunSlow);
    }

    [Fact]
    public void Character_drive_without_a_mover_logs_and_does_not_move()
    {
        motion.setDriveType(1);
        motion.setRun(new Vector3(1, 0, 0));
        Assert.Equal(Vector3.Zero, At);
    }

    [Fact]
    public void setDestination_turns_the_model_within_four_smoothing_times_and_moveNotTurn_keeps_its_heading()
    {
        // The point lies along +x, so a run that turned the model would bring it towards heading
        // 90. It must stay at 0 here, and only the later setDestination may turn it.
        motion.moveNotTurn(new Vector3(1, 0, 0), Record, null);
        Steps(30);
        Assert.Equal(0f, model.Transform.EulerAngles.Y, 3);
        Assert.Single(called);

        motion.setDestination(new Vector3(2, 0, 0));
        Steps(30);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(model.Transform.EulerAngles.Y, 90)) < 1f, $"heading {model.Transform.EulerAngles.Y}");
    }

    [Theory]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(450f, 90f)]
    public void A_desired_heading_outside_0_to_360_is_reached_the_short_way(float desired, float settled)
    {
        motion.setAngleDesireY(desired);
        Steps(60);
        // DeltaAngle compares the headings around the circle, so a model resting at 359.999 still
        // counts as being at 0.
        Assert.True(motion.IsTurnTo);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(model.Transform.EulerAngles.Y, settled)) < 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    public void A_step_time_of_zero_or_less_puts_the_root_on_the_point_at_once(float stepTime)
    {
        // The step time must be set before the point is given, because the root is placed inside
        // setRunPoint itself, before any step runs. The steps that follow only let the run stop
        // and call back once.
        motion._oneStepTime = stepTime;
        motion.setRunPoint(new Vector3(3, 0, 4), Record);
        Assert.Equal(new Vector3(3, 0, 4), At);
        Steps(3);
        Assert.Equal(new Vector3(3, 0, 4), At);
        Assert.True(motion.IsMoveStop);
        Assert.Single(called);
    }

    [Fact]
    public void A_tracked_object_is_followed_until_it_goes()
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(1, 2, 3);
        target.Transform.EulerAngles = new Vector3(0, 45, 0);
        // Tracking copies the target's full position, height included, to the root, but its
        // heading goes to the model. Once the target is destroyed, the next step drops the motion
        // back to STAY.
        motion.setTrack(target);
        Steps(1);
        Assert.Equal(new Vector3(1, 2, 3), At);
        Assert.Equal(45f, model.Transform.EulerAngles.Y, 3);
        target.DestroyNow();
        Steps(1);
        Assert.Equal(MOTION_STATE.STAY, motion.Motion_State);
        Assert.True(motion.IsMoveStop);
    }
}
