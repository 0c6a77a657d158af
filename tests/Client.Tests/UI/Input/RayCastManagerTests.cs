/*
 * Checks two classes that interpret presses on the scene: CRayCastManager, which tells taps from
 * drags and resolves taps with a ray, and COutColiderRectEvt, which reports presses outside a
 * popup. Both fixtures build a small scene, feed touches through the host frame by frame, and
 * compare the script events recorded in host.Scripts.Calls. The ray cast tests also collect the
 * manager's own callbacks in a list. The manager is reached through a shared instance with static
 * settings, which Dispose restores for later tests.
 */
using Client.Core;
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class RayCastManagerTests : IDisposable
{
    // A main camera at the origin looking along +z over an 800x600 screen; a box 10 units ahead
    // fills the middle of the screen.
    private readonly UITestHost host = new();
    private readonly CRayCastManager manager;
    private readonly List<string> seen = new();

    public RayCastManagerTests()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        camera.FieldOfView = 60;
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(0, 0, 10);
        box.Add<BoxCollider>().Size = new Vector3(4, 4, 1);
        manager = CRayCastManager.getInstance();
        // Hits are logged by object name and drags by the X of the value passed, which lets one
        // list show which of the two a press became.
        manager.addEventCall_RayHit(hit => seen.Add("hit " + ((RayHit)hit!).Object.Name));
        manager.addEventCallTouchMove(v => seen.Add("drag " + ((Vector3)v!).X));
        host.Frame();
    }

    public void Dispose()
    {
        CRayCastManager.PRE_CLICK_EVENT = CUITool.PRE_CLICK_EVENT;
        CRayCastManager.m_isOverUI = true;
        host.Dispose();
    }

    private static Touch T(float x, float y, TouchPhase phase) => new(0, new Vector2(x, y), Vector2.Zero, phase);

    /// <summary>
    /// Plays a whole press from x0 to x1 at height y. The closing frame without touches lets the
    /// manager finish, so a test can look at the results right after the call.
    /// </summary>
    private void Press(float x0, float x1, float y)
    {
        host.Frame([T(x0, y, TouchPhase.Began)]);
        host.Frame([T(x1, y, TouchPhase.Moved)]);
        host.Frame([T(x1, y, TouchPhase.Ended)]);
        host.Frame();
    }

    [Theory]
    [InlineData(50, "hit box")]
    [InlineData(51, "drag 51")]
    public void A_release_within_fifty_pixels_is_a_tap_resolved_by_a_ray_and_farther_a_drag(float moved, string expected)
    {
        // At 50 pixels the press still counts as a tap, and at 51 it becomes a drag that reports
        // its distance. The box reaches roughly 109 pixels to each side of the screen's centre, so
        // a ray at x 400 or x 450 hits it.
        Press(400, 400 + moved, 300);
        Assert.Equal([expected], seen);
        Assert.Equal(["net:UI_PRE_CLICK_EVENT", "mainDirect:RAY_EVENt_DOWN", "mainDirect:RAY_EVENt_UP"], host.Scripts.Calls);
        Assert.False(manager.IsTrackingPress);
    }

    [Fact]
    public void A_tap_on_empty_sky_calls_nothing_and_moves_are_sent_only_when_asked()
    {
        // The corner at (10, 10) lies well outside the box, so the tap resolves to nothing and
        // neither callback runs.
        Press(10, 10, 10);
        Assert.Empty(seen);
        Assert.DoesNotContain("mainDirect:RAY_EVENt_MOVE", host.Scripts.Calls);

        manager._sendTouchMove = true;
        CRayCastManager.PRE_CLICK_EVENT = "";
        // The log still holds the first press and must be emptied, because the next check compares
        // the entire list.
        host.Scripts.Calls.Clear();
        Press(10, 20, 10);
        Assert.Equal(["mainDirect:RAY_EVENt_DOWN", "mainDirect:RAY_EVENt_MOVE", "mainDirect:RAY_EVENt_MOVE", "mainDirect:RAY_EVENt_UP"], host.Scripts.Calls);
    }

    [Fact]
    public void A_touch_that_goes_down_on_canvas_UI_sends_its_events_but_starts_no_tap()
    {
        // The image covers 200 by 200 pixels around the screen's centre, so it lies over the box
        // at the point pressed.
        var rect = new SceneObject("button").Add<RectTransform>();
        rect.SetParent(host.MessageCanvas.Transform, false);
        rect.SizeDelta = new Vector2(200, 200);
        rect.Owner.Add<CanvasImage>();
        host.Frame();

        Press(400, 400, 300);
        Assert.Empty(seen);
        Assert.Contains("mainDirect:RAY_EVENt_DOWN", host.Scripts.Calls);
        Assert.Contains("mainDirect:RAY_EVENt_UP", host.Scripts.Calls);

        // With the UI check off, the same press reaches the box although the button is still in
        // front of it.
        CRayCastManager.isOverUI(false);
        Press(400, 400, 300);
        Assert.Equal(["hit box"], seen);
    }

    [Fact]
    public void A_second_finger_posts_no_new_down_and_the_press_keeps_following_touch_0()
    {
        host.Frame([T(400, 300, TouchPhase.Began)]);
        // The second finger lands while touch 0 is held. It must not post another down event or
        // become the start of the drag.
        host.Frame([T(400, 300, TouchPhase.Moved), new Touch(1, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began)]);
        host.Frame([T(480, 300, TouchPhase.Moved), new Touch(1, new Vector2(100, 100), Vector2.Zero, TouchPhase.Moved)]);
        // Touch 0 vanishes without an Ended phase, which still ends the press. The drag is 480 -
        // 400 = 80 pixels.
        host.Frame();
        Assert.Single(host.Scripts.Calls, "mainDirect:RAY_EVENt_DOWN");
        Assert.Equal(["drag 80"], seen);
    }

    [Fact]
    public void The_main_work_flow_creates_it_by_name_under_the_root()
    {
        // Creation by name hands back the instance that getInstance already gave the constructor,
        // not a second manager.
        Assert.Same(manager, MainWorkServices.Create("CRayCastManager"));
    }
}

/// <summary>
/// With one unit to a pixel on the 800x600 screen, the popup spans x 300 to 500, its child 550 to
/// 650 and the separate collider 100 to 200.
/// </summary>
public sealed class OutsideClickTests : IDisposable
{
    // A popup 200 units square in the middle of the toolkit's screen, with a child that has its own
    // collider sticking out to the right and a separate collider counted as inside.
    private readonly UITestHost host = new();
    private readonly COutColiderRectEvt outside;

    public OutsideClickTests()
    {
        var root = WidgetScreenRoot.Create();
        root.ManualHeight = 600;
        var popup = new SceneObject("popup");
        popup.Transform.SetParent(root.Transform, false);
        popup.Add<BoxCollider>().Size = new Vector3(200, 200, 1);
        var child = new SceneObject("child");
        child.Transform.SetParent(popup.Transform, false);
        child.Transform.LocalPosition = new Vector3(200, 0, 0);
        child.Add<BoxCollider>().Size = new Vector3(100, 100, 1);
        var extra = new SceneObject("extra");
        extra.Transform.SetParent(root.Transform, false);
        extra.Transform.LocalPosition = new Vector3(-250, 0, 0);
        var extraBox = extra.Add<BoxCollider>();
        extraBox.Size = new Vector3(100, 100, 1);
        outside = popup.Add<COutColiderRectEvt>();
        outside.out_click_evt = "CLOSE_POPUP";
        // This box is no child of the popup, so it counts as inside only through this list.
        outside.expect_collider.Add(extraBox);
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts just the popup's own event, so other script calls made during a press do not disturb
    /// the result.
    /// </summary>
    private int Sent() => host.Scripts.Calls.Count(c => c == "net:CLOSE_POPUP");

    [Theory]
    [InlineData(0.01)]
    [InlineData(0.02)]
    [InlineData(0.04)]
    public void One_press_outside_sends_one_event_whatever_the_physics_steps_of_its_frame(double seconds)
    {
        // Physics advances in steps of 0.02 s, so a frame may hold no step, one or two. The press
        // must neither be lost in a frame without a step nor be sent twice in a frame with two.
        host.FrameOf(seconds, new Touch(0, new Vector2(50, 50), Vector2.Zero, TouchPhase.Began));
        host.FrameOf(seconds, new Touch(0, new Vector2(50, 50), Vector2.Zero, TouchPhase.Stationary));
        host.FrameOf(seconds, new Touch(0, new Vector2(50, 50), Vector2.Zero, TouchPhase.Ended));
        host.FrameOf(seconds);
        Assert.Equal(1, Sent());
    }

    [Theory]
    [InlineData(400, 300)]
    [InlineData(600, 300)]
    [InlineData(150, 300)]
    public void Presses_on_the_popup_its_children_or_the_colliders_counted_as_inside_send_nothing(float x, float y)
    {
        // The three points are the centres of the popup, of its child and of the separate
        // collider.
        host.Tap(x, y);
        host.Frame();
        Assert.Equal(0, Sent());
    }
}
