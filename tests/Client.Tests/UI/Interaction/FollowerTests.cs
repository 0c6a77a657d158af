/*
 * Checks the components that place one object by another: UIFollow and CUIFollow bring a world
 * target into UI space, CUIObjectFollow carries the place of a UI reference over to a model seen
 * by a second camera, and CCopyTarget keeps a pooled copy at its source. The constructor sets up
 * the two cameras for the projection cases; a case then wires one follower, steps frames through
 * the host and reads the transform. The copy case runs on a ResourceFixture instead, because it
 * also counts what the pool holds.
 */
using Client.Core;
using Client.Tests.Resources;
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI;

public sealed class FollowerTests : IDisposable
{
    // The main camera at the origin looks along +z; the UI camera is orthographic, a unit a pixel.
    private readonly UITestHost host = new();
    private readonly Camera main;
    private readonly Camera ui;
    private readonly SceneObject target = new("target");

    public FollowerTests()
    {
        main = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        ui = new SceneObject("UICamera").Add<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = 300;
        ui.Transform.Position = new Vector3(0, 0, -100);
        // The root is made inactive so that its GUI camera is already set when it first becomes
        // active.
        var root = new SceneObject("Root", active: false);
        root.Add<CRoot>().TavraGUICamera = ui;
        root.Active = true;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(16, 0.5)]
    [InlineData(4, 1)]
    public void A_name_plate_sits_over_its_target_and_shrinks_past_its_base_distance(float distance, float scale)
    {
        // The target's -0.5 and the plate's offset of 0.5 cancel out, so the plate must land on
        // the projection of (0, 0, distance). Offset and camera are set before the target because
        // the position is read before any frame has run: assigning the target has to place the
        // plate.
        target.Transform.Position = new Vector3(0, -0.5f, distance);
        var plate = new SceneObject("plate").Add<UIFollow>();
        plate.Offset = new Vector3(0, 0.5f, 0);
        plate.setUICamera(ui);
        plate.goTarget = target;
        var expected = ui.ScreenToWorld(main.WorldToScreen(new Vector3(0, 0, distance)));
        Assert.Equal(new Vector3(expected.X, expected.Y, 0), plate.Transform.Position);
        // The scale is read only after a frame: 16 away gives 0.5, while 4 away stays at full
        // size.
        host.Frame();
        Assert.Equal(new Vector3(scale, scale, scale), plate.Transform.LocalScale);
    }

    [Fact]
    public void A_name_plate_goes_out_of_view_behind_the_camera_and_off_without_a_target()
    {
        target.Transform.Position = new Vector3(0, 0, -5);
        var plate = new SceneObject("plate").Add<UIFollow>();
        plate.setUICamera(ui);
        plate.setTarget(target);
        Assert.Equal(UIFollow.BehindCameraPosition, plate.Transform.Position);
        target.DestroyNow();
        host.Frame();
        Assert.False(plate.Owner.Active);
    }

    [Fact]
    public void A_canvas_follower_keeps_moving_off_screen_with_its_last_distance_scale_and_hides_without_a_target()
    {
        var canvas = new SceneObject("canvas").Add<CanvasRoot>();
        canvas.Mode = CanvasMode.ScreenCamera;
        canvas.Camera = ui;
        var rect = new SceneObject("plate").Add<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        var follow = rect.Owner.Add<CUIFollow>();
        follow.SetTarget(target);
        target.Transform.Position = new Vector3(0, 0, 16);
        host.Frame();
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), rect.LocalScale);
        Assert.Equal(0, rect.LocalPosition.X, 3);

        // This point is far outside the view, so the plate must travel past 400 while its scale
        // stays at the 0.5 of the earlier distance 16, although the target is now only 4 away.
        target.Transform.Position = new Vector3(100, 0, 4);
        host.Frame();
        Assert.True(rect.LocalPosition.X > 400);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), rect.LocalScale);

        follow.SetTarget(null);
        host.Frame();
        Assert.Equal(Vector3.Zero, rect.LocalScale);
        // Showing it again restores full scale at once, without a frame and without a target.
        follow.SetActive(true);
        Assert.Equal(Vector3.One, rect.LocalScale);
    }

    [Fact]
    public void An_object_follower_moves_at_most_every_third_frame_and_only_after_its_reference_moved()
    {
        var modelCamera = new SceneObject("ModelCamera").Add<Camera>();
        modelCamera.Orthographic = true;
        modelCamera.OrthographicSize = 3;
        // The model camera sits at x 1000, so a model placed through it lands near 1000 and can't
        // be mistaken for one that kept its UI coordinates.
        modelCamera.Transform.Position = new Vector3(1000, 0, -10);
        var reference = new SceneObject("slot").Transform;
        var model = new SceneObject("model").Transform;
        model.Position = new Vector3(0, 0, 7);
        var follow = new SceneObject("follow").Add<CUIObjectFollow>();
        follow.TargetCamera = modelCamera;
        follow.ReferenceTarget = reference;
        follow.AutoAdaptTarget = model;
        follow.BlIsFollow = true;

        // Six frames cover two possible turns of the follower; the model stays put because the
        // reference hasn't moved.
        host.Frames(6);
        Assert.Equal(new Vector3(0, 0, 7), model.Position);

        reference.Position = new Vector3(150, 0, 0);
        host.Frames(2);
        var moved = new List<Vector3>();
        for (int i = 0; i < 3; i++)
        {
            host.Frame();
            moved.Add(model.Position);
        }
        // Five frames have passed since the reference moved, enough for one turn at least, and the
        // last three may show just one new place.
        Assert.Equal(1, moved.Distinct().Count(p => p != new Vector3(0, 0, 7)));
        // The reference is 150 of the UI camera's 300 half height off centre; half of the model
        // camera's 3 is 1.5, added to its x of 1000. The model keeps its own depth of 7.
        Assert.Equal(1001.5f, model.Position.X, 3);
        Assert.Equal(7, model.Position.Z);

        follow.Release(true);
        reference.Position = Vector3.Zero;
        host.Frames(6);
        Assert.Equal(1001.5f, model.Position.X, 3);
    }
}

public sealed class CopyTargetTests : IDisposable
{
    private readonly ResourceFixture resources = new();

    public void Dispose() => resources.Dispose();

    [Fact]
    public void A_second_copy_hands_the_first_back_to_the_pool_and_the_copy_keeps_to_its_source()
    {
        var source = new SceneObject("hero").Transform;
        source.Position = new Vector3(3, 0, 5);
        source.EulerAngles = new Vector3(0, 45, 0);
        var follower = new SceneObject("follower").Add<CCopyTarget>();
        follower.copy(source, null);
        var first = follower.m_tranTmp!;
        Assert.Equal(source.Position, follower.Transform.Position);
        Assert.Equal(Vector3.Zero, first.LocalPosition);

        follower.copy(source, null);
        // One parked and a different object in use means that the second copy wasn't taken from
        // the pool entry the first one went back to.
        Assert.Equal(1, resources.Pool.GetParkedCount("hero"));
        Assert.NotSame(first, follower.m_tranTmp);

        // With this off, the copy itself is moved to the source, so the check reads the copy and
        // not the follower.
        follower.m_selfFollow = false;
        source.Position = new Vector3(-2, 1, 9);
        resources.Frames(1);
        Assert.Equal(source.Position, follower.m_tranTmp!.Position);

        // Disabling gives the copy back only with this flag set, which brings the parked count
        // from 1 to 2.
        follower.m_bDelDisable = true;
        follower.Enabled = false;
        Assert.Null(follower.m_tranTmp);
        Assert.Equal(2, resources.Pool.GetParkedCount("hero"));
    }
}
