/*
 * Checks what is laid over the orbit camera for a while: the shake and the camera clips of
 * CCameraMotion, and beside them the small map camera. The shake writes to the orbit camera's
 * posOffset; a clip locks its input and sets it free, then gives the old pose and target back
 * unless it is told to stay. The tests reach these objects through their shared instances and step
 * the virtual clock frame by frame to read the state in between.
 */
using Client.Tests.Core;
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class CameraMotionTests : IDisposable
{
    private readonly CameraFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Default_shake_alternates_and_decays_then_resets_and_the_next_keeps_the_sign()
    {
        var orbit = fx.Orbit;
        var motion = CCameraMotion.getInstance();
        // Called without text, this starts the default shake. Frames of 0.03 seconds are long
        // enough for one shake step each, so every frame gives a new offset.
        motion.setShakeMotion();
        var offsets = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            fx.Frame(0.03);
            offsets.Add(orbit.posOffset.Y);
        }
        // The size falls by 0.02 a step while the sign flips: 0.18, 0.16 and on to 0.08. After
        // these six steps the offset goes back to zero, so the camera is not left displaced.
        Assert.Equal([0.18f, -0.16f, 0.14f, -0.12f, 0.10f, -0.08f, 0f, 0f], offsets.Select(o => MathF.Round(o, 3)));
        Assert.False(motion.m_isShake);

        // The sign flipper carries over: a shake cut after one step starts the next one downward.
        motion.setShakeMotion();
        fx.Frame(0.03);
        motion.setShakeMotion();
        fx.Frame(0.03);
        Assert.Equal(-0.18f, orbit.posOffset.Y, 3);
    }

    /// <summary>
    /// The parts are range, step time and attenuation. A range of 0.5 falling by 0.1 takes 5 steps,
    /// and 5 * 0.05 = 0.25 seconds. Empty parts are dropped and a fourth number is ignored. Zero or
    /// negative attenuation is refused, since the range would not shrink to an end.
    /// </summary>
    [Theory]
    [InlineData("0.5;0.05", false, 0f)]
    [InlineData("0.5;0.05;0.1;9", true, 0.25f)]
    [InlineData("0.5;;0.05;;0.1", true, 0.25f)]
    [InlineData("0.5;x;0.1", false, 0f)]
    [InlineData("0.5;0.05;0", false, 0f)]
    [InlineData("0.5;0.05;-1", false, 0f)]
    [InlineData(null, false, 0f)]
    public void Shake_text_needs_three_numbers_and_a_positive_attenuation(string? text, bool starts, float duration)
    {
        var motion = CCameraMotion.getInstance();
        // Empties the log first, so that a warning found below comes from this text.
        CoreFixture.TakeFileLines();
        motion.setShakeMotion(text);
        Assert.Equal(starts, motion.m_isShake);
        if (starts)
        {
            Assert.Equal(duration, motion.m_duration, 4);
            Assert.Equal(0.5f, motion.m_shakeRange);
        }
        else
        {
            // A refused text leaves the duration at its earlier 0.5. Null or fewer than three
            // parts are refused silently; three or more with a bad value also give a warning.
            Assert.Equal(0.5f, motion.m_duration);
            bool warned = CoreFixture.TakeFileLines().Any(l => l.Contains("camera shake not started"));
            Assert.Equal(text is not null && text.Split(';').Length >= 3, warned);
        }
    }

    /// <summary>A clip that moves the camera point from (0, 0, 0) to (0, 0, 10) over its length, facing back.</summary>
    private static ClipListPlayer Clips(params (string name, float length)[] clips)
    {
        var holder = new SceneObject("anim_camera");
        var player = holder.Add<ClipListPlayer>();
        foreach (var (name, length) in clips)
        {
            var move = new PoseCurve("", PoseProperty.Translation, KeyInterpolation.Linear, [0f, length], [0, 0, 0, 0, 0, 10]);
            // The quaternion (0, 1, 0, 0) is a half turn about the y axis, held for the whole clip
            // by the single key.
            var turn = new PoseCurve("", PoseProperty.Rotation, KeyInterpolation.Step, [0f], [0, 1, 0, 0]);
            player.AddClip(new PoseClip(name, [move, turn], length, WrapMode.Once), name);
        }
        return player;
    }

    [Fact]
    public void Two_clips_back_to_back_return_to_the_pose_before_the_first_and_resume_the_target()
    {
        var orbit = fx.Orbit;
        var target = CameraFixture.Target(Vector3.Zero);
        orbit.smooth = 0f;
        orbit.setTargetLookAt(target);
        // One frame with smoothing off settles the orbit, so the pose kept in "before" is the one
        // to return to.
        fx.Frame();
        var before = orbit.Transform.Position;
        var motion = CCameraMotion.getInstance();
        motion.setAnimation(Clips(("fly", 0.5f), ("dive", 0.3f)));
        int done = 0;
        motion.playCameraAnimation("fly", new Vector3(20, 0, 0), Vector3.Zero, 0.1f);
        // Five frames are about 0.11 seconds, so the 0.5 second clip is still running when the
        // second one starts.
        fx.Frames(5);
        Assert.True(orbit.lockInput);
        Assert.Equal(MotionType.FREE, orbit.motionType);
        Assert.Equal(20f, orbit.Transform.Position.X, 3);
        // The second clip must not take the pose at x = 20 as the one to go back to; the pose from
        // before the first clip has to survive the change.
        motion.playCameraAnimation("dive", new Vector3(-20, 0, 0), Vector3.Zero, 0.1f, false, _ => done++);
        for (int i = 0; i < 200 && done == 0; i++) fx.Frame();
        Assert.Equal(1, done);
        Assert.False(motion.IsAnimation);
        Assert.Equal(MotionType.TARGETLOOKAT, orbit.motionType);
        Assert.False(orbit.lockInput);
        // Gives the orbit time to ease back to the target, which has not moved.
        fx.Frames(60);
        Assert.True((orbit.Transform.Position - before).Length < 0.1f);
    }

    [Fact]
    public void A_staying_clip_leaves_the_camera_where_it_ended_unlocked_and_calls_nothing()
    {
        var orbit = fx.Orbit;
        var motion = CCameraMotion.getInstance();
        motion.setAnimation(Clips(("fly", 0.2f)));
        int calls = 0;
        // The true asks the camera to stay. Twenty frames are about 0.44 seconds, more than the
        // 0.2 second clip and the 0.1 second smoothing together.
        motion.playCameraAnimation("fly", Vector3.Zero, Vector3.Zero, 0.1f, true, _ => calls++);
        fx.Frames(20);
        Assert.False(motion.IsAnimation);
        Assert.False(orbit.lockInput);
        Assert.Equal(10f, orbit.Transform.Position.Z, 2);
        Assert.Equal(0, calls);
        // The point faces back along -z: the camera looks along +z.
        Assert.Equal(0f, orbit.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_missing_clip_warns_and_changes_nothing()
    {
        var orbit = fx.Orbit;
        var motion = CCameraMotion.getInstance();
        // No clip list has been set yet, and this call has to return quietly too. Its log lines
        // are dropped before the second case.
        motion.playCameraAnimation("fly", Vector3.Zero, Vector3.Zero, 0.1f);
        motion.setAnimation(Clips(("fly", 0.2f)));
        CoreFixture.TakeFileLines();
        motion.playCameraAnimation("nope", new Vector3(5, 5, 5), Vector3.Zero, 0.1f);
        Assert.Contains(CoreFixture.TakeFileLines(), l => l == "Warn: can not find the animation : nope");
        Assert.False(motion.IsAnimation);
        Assert.False(orbit.lockInput);
        // The position (5, 5, 5) must not be applied before the clip is known to exist.
        Assert.Equal(Vector3.Zero, motion.Transform.Position);
    }

    [Fact]
    public void The_small_map_camera_never_draws_and_takes_rotation_parts_as_angles()
    {
        var cam = CCamera.GetInstance();
        Assert.True(cam.camera!.Orthographic);
        // Disabled and with an empty culling mask: the camera serves as a holder for a view and
        // draws nothing by itself.
        Assert.False(cam.camera.Enabled);
        Assert.Equal(0, cam.camera.CullingMask);
        Assert.Equal(23f, cam.camera.OrthographicSize);
        // Not a real rotation: x and y of the quaternion are read as 10 and 20 degrees. Treating
        // it as a rotation would give other angles.
        cam.SetCameraData(new Vector3(1, 2, 3), new Quaternion(10, 20, 0, 1), 12f);
        Assert.Equal(10f, cam.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(20f, cam.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(12f, cam.camera.OrthographicSize);
        Assert.Same(cam, CCamera.GetInstance());
    }
}
