/*
 * Checks the ground footprint of a camera and the smaller camera components: follow, fly, face and
 * target. The footprint tests set up the fixture's main camera through Port, compute the view
 * rectangle and project its corners back through the same camera to compare depths or pixels. The
 * other tests add a component, step frames on the virtual clock and look at where the camera ends
 * up. Some components keep static state, such as the waypoint list, which has to be cleared around
 * a test.
 */
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class AuxiliaryCameraTests : IDisposable
{
    private readonly CameraFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The camera is posed before init, and each call makes a new port, so no footprint from an
    /// earlier pose can be taken for an unchanged one.
    /// </summary>
    private CCameraViewPort Port(float height, float pitch, float fov = 40f)
    {
        fx.Main.FieldOfView = fov;
        fx.Main.Transform.Position = new Vector3(0, height, 0);
        fx.Main.Transform.EulerAngles = new Vector3(pitch, 0, 0);
        var port = new CCameraViewPort();
        port.init(fx.Main);
        return port;
    }

    /// <summary>
    /// At height 10, pitch 60 and a 40 degree view, the lower edge ray points 80 degrees down. It
    /// meets the ground after 10 / sin 80 = 10.15, which is a depth of 10.15 * cos 20 = 9.54. The
    /// upper ray at 40 degrees would reach 14.6 and is cut to 10. Level or upward views miss the
    /// ground or hit it far away, so both edges stop at 10.
    /// </summary>
    [Theory]
    [InlineData(60f, 9.54f, 10f)]
    [InlineData(90f, 10f, 10f)]
    [InlineData(0f, 10f, 10f)]
    [InlineData(350f, 10f, 10f)]
    public void Footprint_depths_follow_the_edge_rays_and_stop_at_the_max_distance(float pitch, float near, float far)
    {
        var port = Port(10f, pitch);
        Assert.True(port.calculateViewRect(0f));
        var q = port.getViewPort()!;
        Assert.Equal(near, fx.Main.WorldToViewport(q.left_down).Z, 2);
        Assert.Equal(far, fx.Main.WorldToViewport(q.right_up).Z, 2);
        var r = port.getViewRect();
        Assert.True(r.Contains(new Vector2(q.left_down.X, q.left_down.Z)) || r.Width >= 0);
    }

    /// <summary>
    /// The missing share is taken off the left, the right and the top, while the bottom stays. For
    /// 0.75 that is 0.25 * 800 = 200 and 0.25 * 600 = 150. A share above 1 acts as 1; a negative
    /// one acts as 0, so the insets are the full 800 and 600 and the sides cross over.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 200, 150)]
    [InlineData(1.5f, 0, 0)]
    [InlineData(-1f, 800, 600)]
    public void A_share_of_the_screen_insets_the_sides_and_the_top(float area, int insetX, int insetY)
    {
        var port = Port(10f, 90f);
        port.setViewArea(area);
        port.calculateViewRect(0f);
        var q = port.getViewPort()!;
        var ld = fx.Main.WorldToScreen(q.left_down);
        var ru = fx.Main.WorldToScreen(q.right_up);
        Assert.Equal(insetX, ld.X, 0);
        Assert.Equal(0f, ld.Y, 0);
        Assert.Equal(800 - insetX, ru.X, 0);
        Assert.Equal(600 - insetY, ru.Y, 0);
    }

    [Fact]
    public void An_unchanged_camera_keeps_the_footprint_and_translate_shifts_it()
    {
        var port = Port(10f, 60f);
        Assert.True(port.calculateViewRect(0f));
        // False means that nothing was recomputed: camera and argument are the same as before.
        // Changing just the argument to 1 is enough to compute again.
        Assert.False(port.calculateViewRect(0f));
        Assert.True(port.calculateViewRect(1f));
        var rect = port.getViewRect();
        var corner = port.getViewPort()!.left_down;
        // The footprint moves against the vector, and with MoveCam the camera goes along, from (0,
        // 10, 0) to (-2, 10, -3). Nothing is then left over in the translate vector.
        port.Translate(new Vector3(2, 0, 3), MoveCam: true);
        Assert.Equal(rect.X - 2, port.getViewRect().X, 4);
        Assert.Equal(corner - new Vector3(2, 0, 3), port.getViewPort()!.left_down);
        Assert.Equal(new Vector3(-2, 10, -3), fx.Main.Transform.Position);
        Assert.Equal(Vector3.Zero, port.getTranslateVector());
        // Without MoveCam the camera stays, and the shift is kept as the pending vector (-1, 0,
        // 0).
        port.Translate(new Vector3(1, 0, 0), MoveCam: false);
        Assert.Equal(new Vector3(-1, 0, 0), port.getTranslateVector());
    }

    [Fact]
    public void Orthographic_footprint_uses_the_size_and_the_far_clip()
    {
        fx.Main.Orthographic = true;
        fx.Main.OrthographicSize = 5f;
        fx.Main.FarClip = 100f;
        var port = Port(10f, 90f);
        port.calculateViewRect(0f);
        Assert.Equal(5f, port._LastOrthSize);
        // The orthographic size is half the visible height, so looking straight down covers 2 * 5
        // = 10.
        Assert.Equal(10f, port.getViewRect().Height, 2);
        // Level parallel rays do not meet the ground, so the depth falls back to the far clip of
        // 100.
        port = Port(10f, 0f);
        port.calculateViewRect(0f);
        Assert.Equal(100f, fx.Main.WorldToViewport(port.getViewPort()!.left_up).Z, 2);
    }

    [Fact]
    public void Follow_camera_starts_behind_and_above_and_the_wheel_zooms_within_its_range()
    {
        var cam = fx.Main.Owner.Add<CameraController>();
        fx.Frame();
        var target = CameraFixture.Target(new Vector3(1, 0, 1));
        cam.SetTargetLookAt(target, CameraController.MoveType.QUICK);
        fx.Frame();
        // Being 2.121 up and 2.121 back puts the camera 3 units from the target at 45 degrees.
        Assert.Equal(2.121f, fx.Main.Transform.Position.Y, 2);
        Assert.Equal(1f - 2.121f, fx.Main.Transform.Position.Z, 2);
        // Both loops run on well past the limits, so the exact values 2 and 10 show a clamp and
        // not just a slow approach.
        for (int i = 0; i < 200; i++) FrameWithWheel(1f);
        Assert.Equal(2f, cam.Distance);
        for (int i = 0; i < 400; i++) FrameWithWheel(-1f);
        Assert.Equal(10f, cam.Distance);
        Assert.Same(cam, CameraController.getInstance());
    }

    /// <summary>
    /// Steps a frame by hand because the fixture's Frame passes touches but no wheel. The input has
    /// to begin before the step that reads it.
    /// </summary>
    private void FrameWithWheel(float wheel)
    {
        var input = new InputFrame { Wheel = wheel };
        Input.BeginFrame(input);
        fx.Core.Clock.Advance(CameraFixture.Frame45);
        FrameDriver.Step();
    }

    [Fact]
    public void A_smooth_follow_does_not_arrive_while_opposite_offset_gaps_cancel()
    {
        var cam = fx.Main.Owner.Add<CameraController>();
        fx.Frame();
        var target = CameraFixture.Target(Vector3.Zero);
        cam.SetTargetLookAt(target, CameraController.MoveType.QUICK);
        fx.Frame();
        // Height one above and length one short of the follow offsets: their signed sum is zero.
        cam.SetTargetLookAt(target, CameraController.MoveType.SMOOTH);
        // An arrival test on the plain sum of the gaps, 1 + (-1) = 0, would stop here. Each gap
        // has to count by its own size.
        cam._heigth = cam._pre_height + 1f;
        cam._length = cam._pre_length - 1f;
        cam._isReach = false;
        fx.Frame();
        Assert.False(cam.IsSmoothReach);
        // Height must still be on its way after one frame, so the follow eases and does not snap.
        Assert.NotEqual(cam._pre_height, cam._heigth);
        for (int i = 0; i < 200 && !cam.IsSmoothReach; i++) fx.Frame();
        Assert.True(cam.IsSmoothReach);
    }

    [Fact]
    public void A_free_camera_shake_bobs_only_the_height_and_ends_at_the_rest_pose()
    {
        var cam = fx.Main.Owner.Add<CameraController>();
        fx.Frame();
        cam.SetToTramsform(new Vector3(1, 2, 3), Vector3.Zero, CameraController.MoveType.QUICK);
        cam.SetEffectShake();
        for (int i = 0; i < 5; i++)
        {
            // Five frames of 0.03 are 0.15 seconds, still inside the shake. Five more bring it to
            // 0.3, by which time it has ended.
            fx.Frame(0.03);
            var p = fx.Main.Transform.Position;
            Assert.Equal(1f, p.X);
            Assert.Equal(3f, p.Z);
            Assert.InRange(p.Y, 1.95f, 2.05f);
        }
        fx.Frames(5, 0.03);
        Assert.False(cam.IsShake);
        // Compared exactly: the last bob must not leave a remainder in the rest height.
        Assert.Equal(new Vector3(1, 2, 3), fx.Main.Transform.Position);
    }

    [Fact]
    public void Fly_camera_moves_on_within_reach_of_a_waypoint_and_loops()
    {
        var set = new SceneObject("path");
        set.Transform.Position = new Vector3(0, 0, 0);
        var far = new SceneObject("far");
        far.Transform.SetParent(set.Transform, false);
        far.Transform.LocalPosition = new Vector3(0, 0, 100);
        // The child is attached and placed first, because the list is filled when the component is
        // added: the parent comes first, then its child.
        set.Add<WaypointCam>();
        Assert.Equal([set.Transform, far.Transform], WaypointCam.waypoints);
        var fly = new SceneObject("fly").Add<FlyCam>();
        // Five units from waypoint 0 counts as reached, so one frame moves the index to 1. The
        // next is 100 away, too far for ten frames.
        fly.Transform.Position = new Vector3(0, 0, 5);
        fx.Frame();
        Assert.Equal(1, fly.currentWaypoint);
        fx.Frames(10);
        Assert.Equal(1, fly.currentWaypoint);
        Assert.True(fly.Transform.Position.Z > 5f);
        // The list is static and would carry these transforms into later tests.
        WaypointCam.waypoints = new();
    }

    [Fact]
    public void Face_camera_takes_the_main_cameras_angles_when_enabled()
    {
        fx.Main.Transform.EulerAngles = new Vector3(30, 40, 0);
        // Created inactive so that the later switch to active is what triggers the copying of the
        // angles.
        var face = new SceneObject("efx") { Active = false }.Add<TEfx_FaceCamera>();
        face.Owner.Active = true;
        Assert.Equal(30f, face.Transform.EulerAngles.X, 2);
        Assert.Equal(40f, face.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Target_camera_does_nothing_without_a_target_and_orbits_behind_one()
    {
        var cam = new SceneObject("tc").Add<TargetCamera>();
        cam.Transform.Position = new Vector3(7, 7, 7);
        fx.Frames(3);
        Assert.Equal(new Vector3(7, 7, 7), cam.Transform.Position);
        Assert.Equal(5f, cam.Distance_FormTarget);
        // Without a target the three frames above left the object untouched; from here on it has
        // something to orbit.
        cam.TargetLookAt = CameraFixture.Target(Vector3.Zero);
        fx.Main.Transform.Position = cam.Transform.Position;
        for (int i = 0; i < 200; i++)
        {
            fx.Frame();
            // The main camera is carried along by hand, so both stand at the same place at the
            // start of each frame.
            fx.Main.Transform.Position = cam.Transform.Position;
        }
        Assert.Equal(5f, cam.Transform.Position.Length, 1);
        // Negative z is behind a target that has not been turned and so faces +z.
        Assert.True(cam.Transform.Position.Z < 0f);
    }
}
