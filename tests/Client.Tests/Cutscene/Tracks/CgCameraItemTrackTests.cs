/*
 * Puts the cut-scene camera and item tracks through single key frames and whole played records,
 * and checks what they do to the scene. A hand-driven test gets a track that is already
 * initialised and started, calls HandleFrame with a key frame's idx to begin its changes, then
 * passes time with Run or Update, and calls End where the clean-up is under test. The record tests
 * write a record, play it through the fixture's manager and step frames instead. Both ways work on
 * the one CgManager.instance, under which the camera and items hang, so the fixture is disposed
 * after each test.
 */
using Client.Core;
using Client.Cutscene;
using Tavra;
using Tavra.Canvas;
using static Client.Tests.Cutscene.CgTrackFixture;

namespace Client.Tests.Cutscene;

/// <summary>The camera and item tracks driven by hand: the cut-scene camera against the scene's cameras, moves, shakes, items.</summary>
public sealed class CgCameraItemTrackTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the cut-scene fixture is in place
    /// before the main camera is made.
    /// </summary>
    private readonly CgTrackFixture f = new();
    private readonly Camera main;

    public CgCameraItemTrackTests()
    {
        // Two layers instead of the helper's -1, so that a mask copied from this camera, or given
        // back to it, can be told from that of the other cameras.
        main = Camera("Main Camera", mask: Layers.MaskOf("Default", "Cg"));
        main.Owner.Tag = Tavra.Camera.MainCameraTag;
        main.Transform.Position = new Vector3(0, 8, 7);
        main.Transform.EulerAngles = new Vector3(45, 180, 0);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A mask of -1 has every bit set, so a camera draws all layers unless a test says otherwise,
    /// and a mask of 0 seen later can only come from blanking.
    /// </summary>
    private static Camera Camera(string name, int mask = -1)
    {
        var camera = new SceneObject(name).Add<Camera>();
        camera.CullingMask = mask;
        return camera;
    }

    /// <summary>
    /// With no key frames given the track still has its camera, because Track has run Init and
    /// Start before it returns.
    /// </summary>
    private static CgCameraCtrl CameraTrack(params CgCameraInfo[] frames) => Track<CgCameraCtrl>(CgObjType.CAMERA, "", frames);

    [Fact]
    public void The_cut_scene_camera_starts_as_the_main_one_and_only_cameras_drawing_to_the_screen_are_blanked_until_the_end()
    {
        var second = Camera("second");
        var portrait = Camera("portrait");
        // Rendering to a texture is what exempts this camera from blanking; its mask must still be
        // -1 during the cut-scene.
        portrait.TargetTexture = new RenderTexture(64, 64);
        // This camera is off when the track starts, so it is passed over and keeps its mask for
        // when it is switched on later.
        var off = Camera("off");
        off.Enabled = false;
        var overlay = CanvasOverlay.Ensure();
        int overlayMask = overlay.CullingMask;
        f.Cg.UiCamera.Active(true);
        var track = CameraTrack();
        var cam = track.cam!;
        Assert.Equal((CgCameraCtrl.CameraName, CgManager.instance.Transform), (cam.Owner.Name, cam.Transform.Parent));
        Assert.Equal((Layers.MaskOf("Default", "Cg"), 5f), (cam.CullingMask, cam.Depth));
        Assert.Equal(main.Transform.Position, cam.Transform.Position);
        Assert.Same(cam, CgPopDialogMgr.getInstance().cg_cam);
        // Blanking means a culling mask of 0: the camera object stays, but draws no layer.
        Assert.Equal((0, 0), (main.CullingMask, second.CullingMask));
        // The portrait keeps -1 and the overlay its own mask, while the UI camera draws the Cg
        // layer alone.
        Assert.Equal((-1, overlayMask, 1 << Layers.Cg), (portrait.CullingMask, overlay.CullingMask, f.Cg.UiCamera.ui_camera!.CullingMask));
        // A camera switched on during the cut-scene draws.
        off.Enabled = true;
        Assert.Equal(-1, off.CullingMask);
        track.End();
        Assert.False(cam.IsAlive());
        Assert.Null(track.cam);
        // Each camera has the mask it had before the start: the main one its two layers, not a
        // general -1.
        Assert.Equal((Layers.MaskOf("Default", "Cg"), -1, -1, -1), (main.CullingMask, second.CullingMask, portrait.CullingMask, off.CullingMask));
    }

    [Fact]
    public void A_move_with_a_control_point_follows_the_curve_and_a_control_point_alone_does_nothing()
    {
        // Record positions are text in hundredths of a unit, so this curve runs from (0, 0, 0) to
        // (10, 0, 0) with its control point at (5, 10, 0).
        var track = CameraTrack(
            new CgCameraInfo { idx = 0, pos = "0,0,0", to_pos = "1000,0,0", curve_control_point = "500,1000,0", move_duration = 1 },
            new CgCameraInfo { idx = 1, pos = "0,100,0", curve_control_point = "500,1000,0" });
        track.HandleFrame(0);
        Run(track, 0.5f);
        // Halfway, a quadratic curve weighs start, control point and end by 0.25, 0.5 and 0.25: x
        // = 0.5 * 5 + 0.25 * 10 = 5 and y = 0.5 * 10 = 5.
        Assert.Equal(new Vector3(5, 5, 0), track.cam!.Transform.Position);
        // This brings the time to 1.5 s for a move of 1 s, so the camera must also stop at the end
        // point and not run past it.
        Run(track, 1f);
        Assert.Equal(new Vector3(10, 0, 0), track.cam!.Transform.Position);
        track.HandleFrame(1);
        Run(track, 1f);
        // Key frame 1 has a control point but no to_pos, so the camera stays at its pos, (0, 1,
        // 0).
        Assert.Equal(new Vector3(0, 1, 0), track.cam!.Transform.Position);
    }

    [Theory]
    [InlineData(-1, 60f)]
    [InlineData(40, 40f)]
    public void The_field_of_view_is_kept_at_minus_1_and_set_otherwise_until_a_key_frame_sets_another(int viewField, float expected)
    {
        // The second key frame has -1 as well, so it must keep the value the first one left: 60 if
        // that was never set, 40 if it was.
        var track = CameraTrack(new CgCameraInfo { idx = 0, view_field = viewField }, new CgCameraInfo { idx = 3, view_field = -1, pos = "0,0,0" });
        track.HandleFrame(0);
        Assert.Equal(expected, track.cam!.FieldOfView);
        track.HandleFrame(3);
        Assert.Equal(expected, track.cam!.FieldOfView);
    }

    [Fact]
    public void A_shake_moves_the_camera_only_up_and_down_in_two_bounces_and_leaves_it_at_its_height()
    {
        var track = CameraTrack(new CgCameraInfo { idx = 0, pos = "100,300,-500", dir = "1000,0,0", shake_duration = 1, shake_param = 0.5f });
        track.HandleFrame(0);
        var heights = new List<float>();
        // 51 steps of 0.02 s make 1.02 s, one step past the shake's 1 s, so rounding cannot leave
        // it unfinished. Entry i is the height at (i + 1) * 0.02 s, which puts entries 5 and 30 at
        // 0.12 s and 0.62 s, half a second apart.
        for (int i = 0; i < 51; i++)
        {
            track.Update(0.02f);
            var p = track.cam!.Transform.Position;
            Assert.Equal((1f, -5f), (p.X, p.Z));
            heights.Add(p.Y);
        }
        Assert.False(track.m_isShake);
        Assert.Equal(3f, heights[^1], 5);
        // The same curve in each half second: two bounces.
        Assert.Equal(heights[5], heights[30], 4);
        // Without this a camera that never moved would pass the height checks above.
        Assert.Contains(heights, h => MathF.Abs(h - 3f) > 0.05f);
        Assert.Equal(10f, track.cam!.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void A_camera_change_stopped_by_the_next_key_frame_stays_where_it_is()
    {
        var track = CameraTrack(
            new CgCameraInfo { idx = 0, pos = "0,0,0", to_pos = "0,0,1000", move_duration = 2, shake_duration = 2, shake_param = 1 },
            new CgCameraInfo { idx = 5, view_field = -1 });
        track.HandleFrame(0);
        Run(track, 1f);
        track.HandleFrame(5);
        var at = track.cam!.Transform.Position;
        Run(track, 3f);
        Assert.Equal(at, track.cam!.Transform.Position);
        // The shake works on the height only, so Z shows the move alone: 1 s of 2 s towards 10
        // gives 5.
        Assert.Equal(5f, at.Z, 4);
    }

    [Fact]
    public void An_item_is_shown_again_at_each_key_frame_moves_and_turns_and_goes_at_the_end()
    {
        var track = Track<CgItemCtrl>(CgObjType.ITEM, Box,
            new CgItemInfo { idx = 3, pos = "0,0,0", to_pos = "0,200,0", move_duration = 1, dir = "0,0,0", to_dir = "0,9000,0", rot_duration = 2 },
            new CgItemInfo { idx = 6 });
        // No key frame has idx 0, so the item is not made yet.
        track.HandleFrame(0);
        Assert.Null(track.item);
        track.HandleFrame(3);
        var item = track.item!;
        Assert.Same(CgManager.instance.Transform, item.Transform.Parent);
        // The counter is added while the item is showing, which counts once; the second count must
        // come from key frame 6 showing it again.
        var enables = item.Add<EnableCounter>();
        Run(track, 1f);
        Assert.Equal(new Vector3(0, 2, 0), item.Transform.Position);
        // Angles are in hundredths too: 9000 is 90 degrees over 2 s, so 45 after 1 s.
        Assert.Equal(45f, item.Transform.EulerAngles.Y, 3);
        track.HandleFrame(6);
        Assert.True(item.Active);
        Assert.Equal(2, enables.Count);
        Run(track, 2f);
        // Key frame 6 ends the turn with 1 s of it left; 90 here would mean that it ran on.
        Assert.Equal(45f, item.Transform.EulerAngles.Y, 3);
        track.End();
        Assert.False(item.IsAlive());
    }

    [Fact]
    public void An_unknown_kind_plays_as_an_item_that_never_shows_and_a_missing_item_is_logged()
    {
        f.Cg.WriteRecord(60, CgFixture.Record(60, 3, 0.02, objects: """
            [1] = { path = "obj_cg_box", name = "odd", obj_type = 9, key_frames = { { key_frame = 0, pos = "0,0,0" } } },
            [2] = { path = "obj_missing", name = "gone", obj_type = 4, key_frames = { { key_frame = 0 } } },
            """));
        f.Cg.Manager.Play(60, false);
        var tracks = f.Cg.Manager.objMgr.ctrls;
        Assert.IsType<CgItemCtrl>(tracks[0]);
        f.Cg.Frames(3);
        // Neither has an item, for different reasons: the first has a path that exists but an
        // unknown kind, the second a known kind but a path with no bundle.
        Assert.Equal((null, null), (((CgItemCtrl)tracks[0]).item, ((CgItemCtrl)tracks[1]).item));
        Assert.Contains("obj_missing", f.Cg.Errors);
        Assert.Empty(f.UnderManager());
    }

    [Fact]
    public void A_whole_cut_scene_leaves_nothing_behind_and_gives_the_cameras_back()
    {
        var shadow = Camera("shadow camera", Layers.MaskOf("Shadow"));
        shadow.TargetTexture = new RenderTexture(32, 32);
        // The level before the cut-scene is 0, so the calls checked at the end must show it raised
        // to 1 and then put back to 0.
        f.Cg.World.Level = 0;
        f.Cg.WriteRecord(61, CgFixture.Record(61, 30, 0.02, objects: """
            [1] = { path = "", name = "me", obj_type = 1, key_frames = { { key_frame = 0, pos = "0,0,0", change_zuoqi = "ava_mount", zuoqi_duration = 9 }, { key_frame = 5 } } },
            [2] = { path = "", name = "camera", obj_type = 2, key_frames = { { key_frame = 0, pos = "0,500,-800", to_pos = "0,400,-600", move_duration = 0.3, view_field = 40 } } },
            [3] = { path = "ava_hero", name = "hero", obj_type = 3, key_frames = { { key_frame = 2, pos = "200,0,0", pop_text = "Hello", pop_duration = 5, pop_y = 2, change_zuoqi = "ava_mount", zuoqi_duration = 9 } } },
            [4] = { path = "obj_cg_box", name = "box", obj_type = 4, key_frames = { { key_frame = 3, pos = "0,0,300" } } },
            """));
        f.Cg.Manager.Play(61, false);
        f.Cg.Frames(10);
        Assert.Equal(0, main.CullingMask);
        Assert.Equal(Layers.MaskOf("Shadow"), shadow.CullingMask);
        // The player rides one mount and the hero another; each mount carries its rider.
        Assert.Equal(new[] { CgCameraCtrl.CameraName, Mount, Mount, Box }, f.UnderManager().Order(StringComparer.Ordinal));
        // Only the hero's key frame has a pop_text, so there is one bubble, still open when the
        // cut-scene is left to run out.
        Assert.Single(CgPopDialogMgr.getInstance().avaDialogDic);
        f.Cg.Frames(40);
        Assert.Null(f.Cg.Manager.current);
        // What is left is looked for one frame after current has become null.
        f.Cg.Frames(1);
        Assert.Empty(f.UnderManager());
        Assert.Empty(CgPopDialogMgr.getInstance().avaDialogDic);
        Assert.Equal(Layers.MaskOf("Default", "Cg"), main.CullingMask);
        Assert.Equal(["shadow set 1", "shadow set 0"], f.Cg.World.Calls.Where(c => c.StartsWith("shadow set")));
        Assert.DoesNotContain("failed", f.Cg.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cut_scene_camera_carries_a_bloom_on_as_the_manager_says(bool on)
    {
        // The flag is set before the track is built, because the camera and its bloom are made
        // while the track starts.
        CgManager.instance.openCameraEffect = on;
        var track = CameraTrack();
        // The bloom is on the camera either way; the flag decides only whether it is enabled.
        var bloom = track.cam!.Owner.Get<Client.Effects.IMGE_Bloom>()!;
        Assert.Equal(on, bloom.Enabled);
        CgManager.instance.openCameraEffect = true;
    }

    [Fact]
    public void Shadows_opened_before_the_cut_scene_keep_their_camera_drawing_and_the_world_seam_sets_their_level()
    {
        var shadows = Client.Effects.CShadowManager.getInstance();
        shadows.setShadowLevel(Client.Effects.ShadowLevel.SHADOW_OPEN);
        var shadowCamera = shadows._ShadowCamera!;
        Assert.NotNull(shadowCamera.TargetTexture);
        int shadowMask = shadowCamera.CullingMask;
        var track = CameraTrack();
        Assert.Equal(0, main.CullingMask);
        // The shadow camera draws to a texture, so it keeps its mask while the main camera is
        // blanked.
        Assert.Equal(shadowMask, shadowCamera.CullingMask);
        Assert.True(shadowCamera.IsActiveAndEnabled);
        track.End();
        Assert.Equal(shadowMask, shadowCamera.CullingMask);

        // The seam wraps the fixture's world: it works on the shadow manager while there is one.
        var world = new Client.Effects.ShadowCgWorld(f.Cg.World);
        shadows.setShadowLevel(Client.Effects.ShadowLevel.SHADOW_CLOSE);
        Assert.Equal(0, world.GetShadowLevel());
        world.SetShadowLevel(ICgWorld.SHADOW_OPEN);
        Assert.Equal((Client.Effects.ShadowLevel.SHADOW_OPEN, true), (shadows.getShadowLevel(), shadowCamera.Owner.Active));
        world.SetShadowLevel(0);
        Assert.False(shadowCamera.Owner.Active);
        // With the shadow manager gone the level comes from the wrapped world, hence the 2 set
        // below.
        shadows.Owner.DestroyNow();
        f.Cg.World.Level = 2;
        Assert.Equal(2, world.GetShadowLevel());
    }

    [Fact]
    public void A_decimal_beyond_the_float_range_or_not_a_number_is_refused_so_no_shake_puts_the_camera_nowhere()
    {
        // Found by the record fuzzer: "shake_param = 1e400" made the shaking camera's place not a number.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "CutsceneFixtures", "fuzz-shake-param-overflow.lua"));
        var refused = Assert.Throws<FormatException>(() => new CgRecord(text));
        Assert.Contains("shake_param", refused.Message);
        // -1e39 fits a double but not a float, whose limit is about 3.4e38, so the check has to be
        // made against the float range.
        foreach (var value in new object[] { double.PositiveInfinity, double.NaN, "1e400", "-1e39" })
            Assert.Throws<FormatException>(() => TableConvert.FloatParse(new Dictionary<string, object?> { ["shake_param"] = value }, "shake_param"));
        Assert.Equal(0.5f, TableConvert.FloatParse(new Dictionary<string, object?> { ["shake_param"] = "0.5" }, "shake_param"));
    }
}
