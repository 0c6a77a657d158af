/*
 * Plays whole records through the manager and checks what surrounds the picture: the UI camera
 * with its container and base UI, the black mask and the skip button. The fixture starts without a
 * base UI, and AddBase makes it loadable later. Cut-scenes advance as f.Frames runs engine frames
 * of 1/45 s, while a record counts in frames of its own interval, here 0.05 s. Container, base UI
 * and mask outlast a cut-scene, so what one play leaves behind meets the next.
 */
using Client.Cutscene;
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.Cutscene;

/// <summary>The cut-scene UI camera with its base UI and container, the screen mask and the skip button.</summary>
public sealed class CgUiLayerTests : IDisposable
{
    private const string MaskAt0 = """[1] = { path = "", name = "mask", obj_type = 7, key_frames = { { key_frame = 0, black_duration = 1 } } },""";
    private readonly CgFixture f = new(withBase: false);

    public void Dispose() => f.Dispose();

    private void PlayToEnd(int id, bool skip = true)
    {
        f.Manager.Play(id, skip);
        // The cap keeps a cut-scene that never ends from hanging the test.
        for (int i = 0; i < 2000 && f.Manager.current is not null; i++) f.Frames(1);
    }

    [Fact]
    public void The_container_and_the_base_ui_are_made_once_and_a_missing_base_ui_is_tried_again_at_the_next_cut_scene()
    {
        f.WriteRecord(1, CgFixture.Record(1, 2, 0.05));
        var camera = f.UiCamera.ui_camera!;
        // The camera exists before any cut-scene but is off. It draws the cut-scene layer alone
        // and clears only depth, which keeps the picture already drawn beneath it.
        Assert.Equal((6f, false, 1 << Layers.Cg, CameraClearMode.DepthOnly), (camera.Depth, camera.Enabled, camera.CullingMask, camera.ClearMode));
        f.Manager.Play(1, true);
        Assert.True(camera.Enabled);
        // A base UI that fails to load is logged but does not stop the cut-scene, and the
        // container is made all the same.
        Assert.Null(f.UiCamera.base_ui);
        Assert.Contains("ui_cg_base", f.Errors);
        var container = f.UiCamera.ui_container!;
        Assert.Equal((CgUiCamera.ContainerName, 2, Layers.Cg), (container.Name, container.Get<CanvasRoot>()!.SortingOrder, container.Layer));
        Assert.Same(camera, container.Get<CanvasRoot>()!.Camera);
        while (f.Manager.current is not null) f.Frames(1);
        Assert.False(camera.Enabled);

        f.AddBase();
        f.Manager.Play(1, true);
        var baseUi = f.UiCamera.base_ui!;
        Assert.Same(container, f.UiCamera.ui_container);
        // Sorting order 3 puts the base UI above the container's 2.
        Assert.Equal((true, 3, Layers.Cg), (baseUi.Active, baseUi.Get<CanvasRoot>()!.SortingOrder, baseUi.Transform.GetChild(0).Owner.Layer));
        Assert.Same(f.UiCamera.Transform, baseUi.Transform.Parent);
        // What lands in the container during the cut-scene goes onto the cut-scene layer.
        var added = new SceneObject("added");
        // The new object takes over the container's layer in the next frame, not when it is
        // attached.
        added.Transform.SetParent(container.Transform, false);
        f.Frames(1);
        Assert.Equal(Layers.Cg, added.Layer);
        while (f.Manager.current is not null) f.Frames(1);
        // The end hides the base UI without destroying it, so the third play below shows the same
        // object again.
        Assert.False(baseUi.Active);
        Assert.True(container.Active);
        f.Manager.Play(1, true);
        Assert.Same(baseUi, f.UiCamera.base_ui);
        Assert.True(baseUi.Active);
    }

    [Fact]
    public void A_masked_record_starts_black_stays_black_for_its_duration_then_clears_in_ten_frames()
    {
        f.WriteRecord(2, CgFixture.Record(2, 100, 0.05, objects: MaskAt0));
        f.Manager.Play(2, true);
        // The mask is black straight after Play, before any frame has run, so the scene does not
        // flash up first.
        Assert.Equal((true, 1f), (f.Mask._active, f.Mask._alpha));
        Assert.Equal(1f, f.Mask._mask_sp!.Color.A);
        // Frame 0 at the first engine frame; 1 s of frames of 1/45 s is 45 frames after it.
        f.Frames(46);
        Assert.Equal(1f, f.Mask._alpha);
        f.Frames(1);
        Assert.False(f.Mask._active);
        var alphas = new List<float>();
        for (int i = 0; i < 11; i++)
        {
            f.Frames(1);
            alphas.Add(f.Mask._mask_sp!.Color.A);
        }
        // Index 9 is the tenth frame after the black time: alpha is 0 there and still above 0 at
        // index 8. The eleventh frame checks that it does not rise again.
        Assert.Equal(0f, alphas[9]);
        Assert.True(alphas[8] > 0f);
        Assert.All(alphas.Zip(alphas.Skip(1)), p => Assert.True(p.Second <= p.First));
    }

    [Fact]
    public void A_cut_scene_without_a_mask_track_starts_clear_even_after_one_skipped_while_black()
    {
        f.WriteRecord(3, CgFixture.Record(3, 100, 0.05, objects: MaskAt0));
        f.WriteRecord(4, CgFixture.Record(4, 10, 0.05));
        f.Manager.Play(3, true);
        f.Frames(5);
        f.Manager.Skip();
        // Skipping leaves the mask black. The next Play has to clear it, because a record without
        // a mask track has no key frame to do so.
        Assert.Equal((true, 1f), (f.Mask._active, f.Mask._alpha));
        f.Manager.Play(4, true);
        Assert.Equal((false, 0f, 0f), (f.Mask._active, f.Mask._alpha, f.Mask._mask_sp!.Color.A));
        f.Frames(5);
        Assert.Equal(0f, f.Mask._alpha);
    }

    [Fact]
    public void A_later_mask_key_frame_fades_back_to_black_for_its_time()
    {
        f.WriteRecord(5, CgFixture.Record(5, 100, 0.05, objects:
            """[1] = { path = "", name = "mask", obj_type = 7, key_frames = { { key_frame = 0, black_duration = 0.1 }, { key_frame = 30, black_duration = 0.5 } } },"""));
        f.Manager.Play(5, true);
        f.Frames(40);
        Assert.Equal(0f, f.Mask._alpha);
        // 40 engine frames are about 0.89 s, or frame 17 at 0.05 s each, so frame 30 still lies
        // ahead when the watching starts.
        var seen = f.WatchFrames();
        while (!seen.Any(s => s.Frame == 30)) f.Frames(1);
        f.Frames(1);
        // One engine frame adds about a tenth, and nine more reach full black: darkening takes ten
        // frames, like clearing.
        Assert.InRange(f.Mask._alpha, 0.05f, 0.15f);
        f.Frames(9);
        Assert.Equal(1f, f.Mask._alpha);
    }

    [Fact]
    public void The_skip_button_shows_for_a_cut_scene_played_with_skip_and_a_click_skips_it()
    {
        f.WriteRecord(6, CgFixture.Record(6, 2, 0.05));
        f.WriteRecord(7, CgFixture.Record(7, 100, 0.05));
        PlayToEnd(6, skip: false);
        Assert.False(f.SkipButton.Owner.Active);
        Application.SetScreenSize(1280, 720);
        new SceneObject("EventSystem").Add<CanvasEventSystem>();
        // The last click time is static, so a click made in another test could otherwise make the
        // button ignore this tap.
        CButton.IntLastClickDownTime = 0;
        f.Manager.Play(7, true);
        Assert.True(f.SkipButton.Owner.Active);
        // Past the buttons' shared debounce time since the clock began.
        f.Frames(20);
        // Projects the button's corners through the UI camera to find its centre in screen pixels,
        // where the tap has to land.
        var corners = f.SkipButton.Owner.Get<RectTransform>()!.GetWorldCorners().Select(c => f.UiCamera.ui_camera!.WorldToScreen(c)).ToList();
        var centre = new Vector2(corners.Average(c => c.X), corners.Average(c => c.Y));
        Assert.InRange(centre.X, 1280 - 24 - 160, 1280 - 24);
        Tap(centre);
        Assert.Null(f.Manager.current);
        // The first end message belongs to record 6, which ran out. Skipping record 7 posts the
        // skip message and then an end message too.
        Assert.Equal([CgManager.EndMessage, CgManager.SkipMessage, CgManager.EndMessage], f.Messages.Ids);
        // Off with the camera, the layer takes no clicks that belong to the game's UI below it.
        Assert.All(f.UiCamera.Owner.GetAllInChildren<CanvasHitTester>(true), h => Assert.False(h.Enabled));
    }

    /// <summary>
    /// A click needs the press and the release in separate frames, with the input set before each
    /// frame runs. The empty input at the end keeps the touch from carrying over into later frames.
    /// </summary>
    private void Tap(Vector2 at)
    {
        var input = new InputFrame();
        foreach (var phase in new[] { TouchPhase.Began, TouchPhase.Ended })
        {
            input.Touches.Clear();
            input.Touches.Add(new Touch(0, at, Vector2.Zero, phase));
            Input.BeginFrame(input);
            f.Frames(1);
        }
        Input.BeginFrame(new InputFrame());
    }
}
