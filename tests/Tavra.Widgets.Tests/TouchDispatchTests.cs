/*
 * Drives WidgetCamera with simulated mouse and finger frames and compares the notifications that
 * reach the widgets, in their exact order. Widgets made by Logged carry a TouchLog, which writes
 * into one static list shared by all objects, so the order between two widgets can be checked too.
 * A test sends its frames first and then reads the list, clearing it between stages. Other tests
 * call Raycast directly, which needs no frame.
 */
namespace Tavra.Widgets.Tests;

public sealed class TouchDispatchTests : WidgetTestBase
{
    /// <summary>
    /// The list is static and outlives a test, while xUnit makes a new instance for each one, so
    /// clearing here starts every test with an empty list.
    /// </summary>
    public TouchDispatchTests() => TouchLog.Seen.Clear();

    private WidgetSprite Logged(string name, Transform parent, float x, float y, int depth = 0)
    {
        var box = Box(name, parent, x, y, depth: depth);
        box.Owner.Add<TouchLog>();
        return box;
    }

    [Fact]
    public void A_mouse_press_drag_past_the_threshold_and_release_give_press_drag_drop_and_no_click()
    {
        var panel = Panel("panel");
        Logged("a", panel.Transform, 0, 0);
        Logged("b", panel.Transform, 150, 0);

        // A first frame without a button records the hover by itself, so that the list compared
        // after the drag begins with the press.
        Mouse(Screen(0, 0));
        Assert.Equal(new[] { "a:hover" }, TouchLog.Seen);
        TouchLog.Seen.Clear();

        Mouse(Screen(0, 0), left: true);
        Mouse(Screen(3, 0), left: true);       // within the 4-pixel threshold: no drag yet
        Mouse(Screen(10, 0), left: true);      // past it
        Mouse(Screen(150, 0), left: true);     // over b
        Mouse(Screen(150, 0));                 // released over b

        // Drag distances are measured from the previous frame, not from the press: 10 - 3 gives 7,
        // then 150 - 10 gives 140. On release the target hears out and drop before the source
        // hears dragend and release, and the new hover comes last.
        Assert.Equal(new[]
        {
            "a:press", "a:dragstart", "a:drag7,0", "a:drag140,0", "b:over:a",
            "b:out:a", "b:drop:a", "a:dragend", "a:release", "b:hover",
        }, TouchLog.Seen);
        // The pointer ended over b, so b is the hovered object although the press belonged to a.
        Assert.Same(panel.Owner.Transform.FindChild("b")!.Owner, WidgetCamera.HoveredObject);
    }

    [Fact]
    public void A_press_and_release_in_place_clicks_with_the_button_id_and_a_finger_drags_only_past_its_threshold()
    {
        var panel = Panel("panel");
        Logged("a", panel.Transform, 0, 0);

        Mouse(Screen(10, 10), left: true);
        Mouse(Screen(10, 10));
        Mouse(Screen(10, 10), right: true);
        Mouse(Screen(10, 10));
        // The number after "click" is the touch id: -1 for the left button and -2 for the right.
        // Hover follows the click because the button is up again in that frame.
        Assert.Equal(new[] { "a:press", "a:release", "a:click-1", "a:hover", "a:press", "a:release", "a:click-2", "a:hover" }, TouchLog.Seen);

        TouchLog.Seen.Clear();
        // The same 30 pixels would start a drag with the mouse, whose threshold is 4. The finger
        // therefore still clicks, under its own id 7, and leaves no hover entry.
        Finger(7, Screen(0, 0), TouchPhase.Began);
        Finger(7, Screen(30, 0), TouchPhase.Moved);   // 30 px: still under the 40-pixel finger threshold
        Finger(7, Screen(30, 0), TouchPhase.Ended);
        Assert.Equal(new[] { "a:press", "a:release", "a:click7" }, TouchLog.Seen);
        Assert.Empty(WidgetCamera.ActiveTouches);
    }

    [Fact]
    public void The_deepest_panel_then_the_deepest_visible_widget_wins_and_a_clip_region_hides_what_lies_outside()
    {
        var low = Panel("low", depth: 1);
        var high = Panel("high", depth: 2);
        // Depth 50 loses to depths 1 and 2 here because the panel's depth is compared first;
        // widget depth only decides within one panel.
        Logged("under", low.Transform, 0, 0, depth: 50);
        var top = Logged("top", high.Transform, 0, 0, depth: 1);
        var deeper = Logged("deeper", high.Transform, 0, 0, depth: 2);

        Assert.True(WidgetCamera.Raycast(Screen(0, 0), out RayHit hit));
        Assert.Equal("deeper", hit.Object.Name);

        deeper.Alpha = 0;   // invisible widgets are passed over
        Assert.True(WidgetCamera.Raycast(Screen(0, 0), out hit));
        Assert.Equal("top", hit.Object.Name);
        Assert.Equal(new Vector3(0, 0, 0), WidgetCamera.LastHitPoint);

        // A clipping panel whose region is 100 x 100 around its origin: a widget at x 200 cannot be touched.
        var clipped = Panel("clipped", depth: 5);
        clipped.Clipping = PanelClipping.Clip;
        clipped.ClipRegion = new Rect(-50, -50, 100, 100);
        Logged("outside", clipped.Transform, 200, 0);
        Logged("inside", clipped.Transform, 0, 200);
        // Moved to the origin after being made at y 200, so the hit below also shows that the test
        // point is checked against the widget's current position.
        clipped.Transform.FindChild("inside")!.LocalPosition = new Vector3(0, 0, 0);

        // Passes when nothing is hit or when something else is; only a hit on "outside" breaks the
        // rule.
        Assert.True(WidgetCamera.Raycast(Screen(200, 0), out hit) is false || hit.Object.Name != "outside");
        Assert.True(WidgetCamera.Raycast(Screen(0, 0), out hit));
        Assert.Equal("inside", hit.Object.Name);

        // With clipping off the same point reaches the widget, which proves that the region hid it
        // and not its placement.
        clipped.Clipping = PanelClipping.None;
        Assert.True(WidgetCamera.Raycast(Screen(200, 0), out hit));
        Assert.Equal("outside", hit.Object.Name);
        _ = top;
    }

    [Fact]
    public void Escape_clears_the_touches_and_a_press_on_nothing_goes_to_the_fall_through_object()
    {
        var panel = Panel("panel");
        Logged("a", panel.Transform, 0, 0);
        var catcher = Make("catcher");
        catcher.Add<TouchLog>();
        WidgetCamera.FallThrough = catcher;
        int nothing = 0, cleared = 0;
        WidgetCamera.PressedOnNothing += () => nothing++;
        WidgetCamera.TouchesClearing += () => cleared++;

        // This is pixel (1040, 660), on the screen but away from the widget. The catcher gets
        // press and release but no click, and the event counts the press only.
        Mouse(Screen(400, 300), left: true);
        Mouse(Screen(400, 300));
        Assert.Equal(new[] { "catcher:press", "catcher:release" }, TouchLog.Seen);
        Assert.Equal(1, nothing);

        TouchLog.Seen.Clear();
        Finger(1, Screen(0, 0), TouchPhase.Began);
        Assert.Single(WidgetCamera.ActiveTouches);
        // The finger stays in the frame as Stationary while Escape is held. Had it been left out,
        // the second press expected below could not occur.
        var escape = new InputFrame();
        escape.KeysHeld.Add(Key.Escape);
        escape.Touches.Add(new Touch(1, Screen(0, 0), default, TouchPhase.Stationary));
        Frame(escape);
        Assert.Equal(1, cleared);
        // The finger still down after the clear is taken as a new press, not the end of the old one.
        Assert.Equal(new[] { "a:press", "a:press" }, TouchLog.Seen);
    }

    [Fact]
    public void A_covered_point_reaches_no_widget_and_not_the_fall_through_until_the_cover_goes()
    {
        var panel = Panel("panel");
        Logged("a", panel.Transform, 0, 0);
        var catcher = Make("catcher");
        catcher.Add<TouchLog>();
        WidgetCamera.FallThrough = catcher;
        int nothing = 0;
        WidgetCamera.PressedOnNothing += () => nothing++;
        bool up = true;
        // Kept in a variable so that RemoveCover gets the same delegate as AddCover. It reads the
        // captured flag on each call, so the cover can be lifted without removing it.
        Func<Vector2, bool> backdrop = _ => up;
        WidgetCamera.AddCover(backdrop);

        // One click over the widget and one over empty space: the cover must hold back the widget
        // in the first case, and the catcher and the event in the second.
        Mouse(Screen(0, 0), left: true);
        Mouse(Screen(0, 0));
        Mouse(Screen(400, 300), left: true);
        Mouse(Screen(400, 300));
        Assert.Empty(TouchLog.Seen);
        Assert.Equal(0, nothing);

        up = false;
        Mouse(Screen(0, 0), left: true);
        Mouse(Screen(0, 0));
        Assert.Equal(new[] { "a:press", "a:release", "a:click-1", "a:hover" }, TouchLog.Seen);
        WidgetCamera.RemoveCover(backdrop);
    }

    [Fact]
    public void Hidden_by_scale_or_inactive_objects_take_no_touch_and_a_throwing_receiver_does_not_stop_the_others()
    {
        var panel = Panel("panel");
        var a = Logged("a", panel.Transform, 0, 0);
        // Sits on the same object as the TouchLog and throws on both press and release, yet the
        // click must still arrive and the message must reach the engine log.
        a.Owner.Add<Thrower>();
        Mouse(Screen(0, 0), left: true);
        Mouse(Screen(0, 0));
        Assert.Contains("a:click-1", TouchLog.Seen);
        Assert.Contains("thrown on purpose", Log.ToString());

        a.Transform.LocalScale = Vector3.Zero;
        Assert.False(WidgetCamera.Raycast(Screen(0, 0), out _));
        // The scale is restored first, so the next miss can only come from the object being
        // inactive.
        a.Transform.LocalScale = Vector3.One;
        a.Owner.Active = false;
        Assert.False(WidgetCamera.Raycast(Screen(0, 0), out _));
    }

    /// <summary>
    /// Implements OnPress alone, which compiles only because the other members of ITouchReceiver
    /// have default bodies.
    /// </summary>
    private sealed class Thrower : Component, ITouchReceiver
    {
        public void OnPress(bool isPressed) => throw new InvalidOperationException("thrown on purpose");
    }
}
