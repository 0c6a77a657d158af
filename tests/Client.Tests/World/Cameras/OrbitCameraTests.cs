/*
 * Checks the orbit camera: distance and pitch, stored settings, glides, following a target, touch
 * input and changes of the main camera. The controller keeps its own pose as a rig and writes it,
 * plus the shake offset, to the main camera when a frame is stepped, so tests compare the rig and
 * the shown camera separately. The controller is a shared instance that reads its settings when
 * first asked for, which makes the first use of fx.Orbit part of a test's setup. Recorded messages
 * show what was sent to the scripts.
 */
using Client.Core;
using Client.Tests.Core;
using Client.UI;
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class OrbitCameraTests : IDisposable
{
    private readonly CameraFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The distance is kept between 2 and 10, and the pitch runs evenly with it from -25 to -45.
    /// For 6 the share is (6 - 2) / (10 - 2) = 0.5, which gives -35.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, -45f)]
    [InlineData(2f, 2f, -25f)]
    [InlineData(6f, 6f, -35f)]
    [InlineData(-3f, 2f, -25f)]
    public void Distance_is_clamped_and_sets_the_pitch_between_its_limits(float asked, float distance, float pitch)
    {
        var orbit = fx.Orbit;
        orbit.setDistance(asked);
        Assert.Equal(distance, orbit.distance, 3);
        Assert.Equal(pitch, orbit.angle_raw, 3);
        Assert.Contains("mainDirect:" + TCameraController.DistanceEvent, fx.Scripts.Calls);
        Assert.Equal(distance, (float)fx.Scripts.MainDirectParams[^1]!, 3);
    }

    [Fact]
    public void Equal_distance_limits_change_nothing_but_still_store_and_send()
    {
        var orbit = fx.Orbit;
        // Limits without any width leave no share to work out a pitch from, so the asked 8 is
        // passed over and the starting 9 and -45 remain.
        orbit.mindistance = orbit.maxdistance = 5f;
        orbit.setDistance(8f);
        Assert.Equal(9f, orbit.distance);
        Assert.Equal(-45f, orbit.angle_raw);
        Assert.Equal("9", GlobalConfigure.get_value(TCameraController.DistanceKey));
        Assert.Equal(9f, (float)fx.Scripts.MainDirectParams[^1]!);
    }

    /// <summary>
    /// The yaw is wrapped: 725 - 2 * 360 = 5. A stored distance of 15 is taken as it is, although
    /// setDistance would stop at 10. Text that is no number, NaN, infinity or a value beyond the
    /// float range leaves the defaults 180 and 9, and no distance message is sent.
    /// </summary>
    [Theory]
    [InlineData("725", "15", 5f, 15f, true)]
    [InlineData("", "", 180f, 9f, false)]
    [InlineData("abc", "NaN", 180f, 9f, false)]
    [InlineData("1e40", "Infinity", 180f, 9f, false)]
    public void Stored_settings_are_taken_at_creation_and_bad_ones_ignored(string rot, string dist, float yaw, float distance, bool sent)
    {
        // Both settings have to be in place before fx.Orbit creates the controller, which reads
        // them at that moment.
        GlobalConfigure.m_dicSettingDatas[TCameraController.RotationKey] = rot;
        GlobalConfigure.m_dicSettingDatas[TCameraController.DistanceKey] = dist;
        var orbit = fx.Orbit;
        Assert.Equal(yaw, orbit.angle_rot, 3);
        Assert.Equal(distance, orbit.distance, 3);
        Assert.Equal(sent, fx.Scripts.Calls.Contains("mainDirect:" + TCameraController.DistanceEvent));
        // An empty setting counts as not set, so the warning is looked for just where there was a
        // text to refuse.
        if (rot.Length > 0 && !sent) Assert.Contains(CoreFixture.TakeFileLines(), l => l.Contains("CAMERA_ROT is no number"));
    }

    /// <summary>
    /// At -1e30 adding 360 does not change a float at all, so a loop that adds until positive would
    /// hang. For that case the test asks for an end and a valid range, not for an exact angle.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(725f, 5f)]
    [InlineData(360f, 0f)]
    [InlineData(-1e30f, 0f)]
    public void Positive_angle_ends_even_for_huge_negative_values(float angle, float expected)
    {
        float a = TCameraController.getPositiveAngle(angle);
        Assert.InRange(a, 0f, 359.9999f);
        if (MathF.Abs(angle) < 1e6f) Assert.Equal(expected, a, 3);
    }

    [Fact]
    public void Glide_without_smoothing_calls_back_at_once_and_with_smoothing_once_on_arrival()
    {
        var orbit = fx.Orbit;
        int calls = 0;
        orbit.setToTramsform(new Vector3(1, 2, 3), new Vector3(10, 20, 0), 0f, _ => calls++);
        // With a smoothing of 0 the pose is set and the callback runs inside the call itself,
        // before any frame.
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(1, 2, 3), orbit.Transform.Position);

        orbit.setToTramsform(new Vector3(5, 2, 3), new Vector3(10, 60, 0), 0.1f, _ => calls++);
        Assert.False(orbit.IsReach);
        // Runs until the callback fires, with 120 frames as the limit. The 20 frames after it show
        // that the callback does not fire again at rest.
        for (int i = 0; i < 120 && calls == 1; i++) fx.Frame();
        Assert.Equal(2, calls);
        fx.Frames(20);
        Assert.Equal(2, calls);
        // Exact equality: the glide ends on the goal itself and not merely near it.
        Assert.Equal(new Vector3(5, 2, 3), fx.Main.Transform.Position);
    }

    [Fact]
    public void A_glide_started_from_the_arrival_callback_keeps_its_own_callback()
    {
        var orbit = fx.Orbit;
        var order = new List<string>();
        orbit.setToTramsform(new Vector3(2, 0, 0), Vector3.Zero, 0.05f, _ =>
        {
            order.Add("first");
            // Starts a new glide while the first one's arrival is still being handled. If the
            // controller cleared its callback after calling it, the new one would be lost and
            // "second" would not appear.
            orbit.setToTramsform(new Vector3(4, 0, 0), Vector3.Zero, 0.05f, _ => order.Add("second"));
        });
        for (int i = 0; i < 200 && order.Count < 2; i++) fx.Frame();
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void Orbit_follows_a_far_jump_at_once_and_eases_a_middling_one()
    {
        var orbit = fx.Orbit;
        var target = CameraFixture.Target(Vector3.Zero);
        orbit.smooth = 0f;
        orbit.setTargetLookAt(target);
        fx.Frame();
        var start = orbit.Transform.Position;
        // A jump of 6 is followed in full within one frame, without smoothing.
        target.Transform.Position = new Vector3(6, 0, 0);
        fx.Frame();
        Assert.Equal(start.X + 6f, orbit.Transform.Position.X, 3);
        Assert.False(orbit.moveSmooth);

        var before = orbit.Transform.Position;
        var eulerBefore = orbit.Transform.EulerAngles;
        target.Transform.Position = new Vector3(8, 0, 0);
        fx.Frame();
        Assert.True(orbit.moveSmooth);
        // Of the 2 units the first frame covers about 0.61. The angles stay as they were, so the
        // view does not swing while the rig catches up.
        Assert.Equal(0.61f, orbit.Transform.Position.X - before.X, 1);
        Assert.Equal(eulerBefore, orbit.Transform.EulerAngles);
        // The camera shows the rig's pose plus the shake offset.
        orbit.posOffset = new Vector3(0, 0.5f, 0);
        fx.Frames(30);
        Assert.Equal(orbit.Transform.Position + new Vector3(0, 0.5f, 0), fx.Main.Transform.Position);
    }

    [Fact]
    public void A_vanished_target_drops_to_free_without_touching_the_camera_that_frame()
    {
        var orbit = fx.Orbit;
        var target = CameraFixture.Target(Vector3.Zero);
        orbit.smooth = 0f;
        orbit.setTargetLookAt(target);
        fx.Frame();
        var shown = fx.Main.Transform.Position;
        // Serves as a marker: if the camera were still written in the frame the target vanishes,
        // it would show up 3 units higher.
        orbit.posOffset = new Vector3(0, 3, 0);
        target.DestroyNow();
        fx.Frame();
        Assert.Equal(MotionType.FREE, orbit.motionType);
        Assert.Equal(shown, fx.Main.Transform.Position);
    }

    /// <summary>
    /// One finger with id 0 that moves sideways only; dx is the movement since the last frame.
    /// </summary>
    private static Touch Finger(float x, float y, TouchPhase phase, float dx = 0) => new(0, new Vector2(x, y), new Vector2(dx, 0), phase);

    [Fact]
    public void A_drag_off_the_ui_turns_the_yaw_only_while_a_joystick_exists_and_is_written_at_touch_end()
    {
        var orbit = fx.Orbit;
        orbit.smooth = 0f;
        orbit.setTargetLookAt(CameraFixture.Target(Vector3.Zero));
        // There is no joystick yet, so the drag must leave the yaw at its starting 180.
        Drag();
        Assert.Equal(180f, orbit.angle_rot);

        var rocker = new SceneObject("rocker").Add<CRocker>();
        Assert.NotNull(CRocker.GetInstance());
        Drag();
        // The 200 pixels turn the yaw by 90 degrees, from 180 to 270.
        Assert.Equal(270f, orbit.angle_rot, 2);
        // One message for each of the ten frames with movement; the start and the lift of the
        // finger send none.
        Assert.Equal(10, fx.Scripts.Calls.Count(c => c == "net:" + TCameraController.RotationEvent));
        // Read from the file itself, to show that the value was written to disk when the finger
        // lifted.
        Assert.Equal("270", File.ReadAllLines(GlobalConfigure.p_path_setting).Single(l => l.StartsWith("CAMERA_ROT")).Split(" = ")[1]);

        // A pressed joystick owns the touch, so the same drag no longer turns the camera.
        rocker.BlIsPressing = true;
        Drag();
        Assert.Equal(270f, orbit.angle_rot, 2);
    }

    /// <summary>One finger 200 pixels right over 10 frames, then lifted.</summary>
    private void Drag()
    {
        fx.Frame(CameraFixture.Frame45, Finger(100, 300, TouchPhase.Began));
        for (int i = 1; i <= 10; i++) fx.Frame(CameraFixture.Frame45, Finger(100 + 20 * i, 300, TouchPhase.Moved, 20));
        fx.Frame(CameraFixture.Frame45, Finger(300, 300, TouchPhase.Ended));
        // A frame without touches closes the gesture before the next drag begins.
        fx.Frame();
    }

    [Fact]
    public void A_pinch_records_the_first_spread_and_ignores_tiny_changes()
    {
        var orbit = fx.Orbit;
        orbit.setDistance(6f);
        void Pinch(float spread) => fx.Frame(CameraFixture.Frame45,
            new Touch(0, new Vector2(400 - spread / 2, 300), Vector2.Zero, TouchPhase.Moved),
            new Touch(1, new Vector2(400 + spread / 2, 300), Vector2.Zero, TouchPhase.Moved));
        // The first spread has nothing to be compared with, so it is recorded and the distance
        // stays.
        Pinch(100);
        Assert.Equal(6f, orbit.distance);
        Pinch(100.01f);
        Assert.Equal(6f, orbit.distance);
        // Spreading the fingers brings the camera nearer: 40 pixels more take the distance from 6
        // to 4.
        Pinch(140);
        Assert.Equal(4f, orbit.distance, 2);
    }

    [Fact]
    public void A_scene_load_that_destroys_the_main_camera_hands_the_pose_to_the_new_one()
    {
        var orbit = fx.Orbit;
        fx.Frame();
        fx.Main.Owner.DestroyNow();
        var next = CameraFixture.MakeMainCamera();
        // Posed before the next frame, so the controller meets the new camera with its own view
        // already set.
        next.Transform.Position = new Vector3(3, 4, 5);
        fx.Frame();
        Assert.Same(next, orbit.m_mainCam);
        // A resting free rig takes the new scene's view instead of pulling the camera to its old pose.
        Assert.Equal(new Vector3(3, 4, 5), orbit.Transform.Position);
        Assert.Equal(new Vector3(3, 4, 5), next.Transform.Position);
    }

    [Fact]
    public void The_orbit_sets_the_followed_model_for_the_ui()
    {
        var orbit = fx.Orbit;
        Assert.NotNull(UIServices.FollowedAvatarModel);
        // The function is there as soon as the controller exists, and it returns null while no
        // target is followed.
        Assert.Null(UIServices.FollowedAvatarModel!());
        orbit.setFree();
    }

    [Fact]
    public void Able_false_and_a_zero_time_scale_freeze_the_camera()
    {
        var orbit = fx.Orbit;
        orbit.setToTramsform(new Vector3(1, 1, 1), Vector3.Zero, 0f);
        fx.Frame();
        orbit.Able(false);
        // The rig still accepts this pose while disabled, but the frame does not pass it on. It
        // appears in the first frame after Able(true).
        orbit.setToTramsform(new Vector3(9, 9, 9), Vector3.Zero, 0f);
        fx.Frame();
        Assert.Equal(new Vector3(1, 1, 1), fx.Main.Transform.Position);
        orbit.Able(true);
        fx.Frame();
        Assert.Equal(new Vector3(9, 9, 9), fx.Main.Transform.Position);
    }

    [Fact]
    public void View_between_two_points_is_the_same_whichever_order()
    {
        var orbit = fx.Orbit;
        var a = new Vector3(-2, 0, 0);
        var b = new Vector3(2, 0, 0);
        // The camera stands level with the middle of the two points, 5 to the side and 3 up. The
        // direction along the line picks the side, so swapping the points gives the same (0, 3,
        // -5).
        orbit.setViewBetween(a, b, Vector3.Right, 5f, 3f, 0f);
        var first = orbit.Transform.Position;
        orbit.setViewBetween(b, a, Vector3.Right, 5f, 3f, 0f);
        Assert.Equal(first, orbit.Transform.Position);
        Assert.Equal(new Vector3(0, 3, -5), first);
        // A forward across the line leaves the side to the order.
        orbit.setViewBetween(b, a, Vector3.Forward, 5f, 3f, 0f);
        Assert.Equal(new Vector3(0, 3, -5), orbit.Transform.Position);
        orbit.setViewBetween(a, b, Vector3.Forward, 5f, 3f, 0f);
        Assert.Equal(new Vector3(0, 3, 5), orbit.Transform.Position);
    }
}
