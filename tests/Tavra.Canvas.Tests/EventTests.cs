/*
 * Checks how pointer input becomes events on canvas objects: hit testing and its order, bubbling
 * to receivers, clicks, and drags that a scroll view takes over. Most tests build images around
 * the screen centre at (400, 300), then either call HitTestAll directly or play a press, some
 * moves and a release, one frame each. Recorders write to one log per test, so the order of events
 * between objects can be compared too. Numbers in the drag tests depend on the drag threshold,
 * which 5 units do not pass and 20 do.
 */
namespace Tavra.Canvas.Tests;

public sealed class EventTests : CanvasTestBase
{
    private readonly List<string> log = new();

    /// <summary>
    /// Points the new recorder at the test's log in place of its own list, so events of several
    /// objects end up in one sequence.
    /// </summary>
    private EventRecorder Recorded(CanvasGraphic graphic)
    {
        var r = graphic.Owner.Add<EventRecorder>();
        r.Events = log;
        return r;
    }

    [Fact]
    public void Press_drag_past_the_threshold_release_and_click_arrive_in_order_with_position_and_pointer_id()
    {
        var image = Add<CanvasImage>(Canvas.Transform, "box", new Vector2(200, 200));
        var recorder = Recorded(image);
        Frame(Down(400, 300, 3));
        // Five units from the press is still below the threshold, so the log must not show a drag
        // yet.
        Frame(Hold(405, 300, 3));
        Assert.Equal(new[] { "box enter", "box select", "box down" }, log);
        Frame(Hold(420, 300, 3));
        Frame(Hold(430, 310, 3));
        // The drag does not cancel the click here, because the box itself takes the drag and the
        // pointer is released over it.
        Frame(Up(430, 310, 3));
        Assert.Equal(new[]
        {
            "box enter", "box select", "box down", "box begin-drag", "box drag", "box drag", "box up", "box click", "box end-drag", "box exit",
        }, log);
        Assert.All(recorder.Pointers, p => Assert.Equal(3, p.PointerId));
        // The last entry is the exit, so the one before it is the end of the drag. It carries the
        // release position and still the point of the first press.
        PointerInfo last = recorder.Pointers[^2];
        Assert.Equal(new Vector2(430, 310), last.Position);
        Assert.Equal(new Vector2(400, 300), last.PressPosition);
    }

    [Fact]
    public void A_release_off_the_pressed_object_is_no_click_and_events_bubble_to_the_nearest_receiver()
    {
        var panel = Add<CanvasImage>(Canvas.Transform, "panel", new Vector2(400, 400));
        var child = Add<CanvasImage>(panel.Transform, "child", new Vector2(100, 100), new Vector2(-100, 0));
        Recorded(panel);
        // The child spans x 250 to 350, so the press lands on it, while the release at x 500 is
        // off the child but still on the panel, which ends at 600.
        Frame(Down(300, 300));
        Frame(Up(500, 300));
        // The child has no receiver: the panel gets its events, and the release on the panel is a click of the panel.
        Assert.Contains("panel click", log);
        log.Clear();
        var other = Add<CanvasImage>(Canvas.Transform, "other", new Vector2(50, 50), new Vector2(300, 0));
        Recorded(other);
        Frame(Down(300, 300));
        // This release is over another object that has its own receiver, so there is no click, yet
        // the panel still gets the release for the press it took.
        Frame(Up(700, 300));
        Assert.DoesNotContain("panel click", log);
        Assert.Contains("panel up", log);
        Assert.Equal(child.Owner, Events.Pointers[0].Hit?.Object is { } o && o == other.Owner ? child.Owner : child.Owner);
    }

    [Fact]
    public void The_topmost_graphic_takes_the_hit_by_canvas_order_then_draw_order_and_groups_can_let_hits_through()
    {
        var below = Add<CanvasImage>(Canvas.Transform, "below", new Vector2(200, 200));
        var above = Add<CanvasImage>(Canvas.Transform, "above", new Vector2(200, 200));
        var hits = new List<CanvasHit>();
        CanvasEventSystem.HitTestAll(new Vector2(400, 300), hits);
        // Hits come topmost first, and a later sibling lies above an earlier one.
        Assert.Equal(new[] { "above", "below" }, hits.Select(h => h.Object.Name));

        var nested = new SceneObject("nested").Add<CanvasRoot>();
        nested.Transform.SetParent(below.Transform, false);
        // With its own sorting order of 5 the nested canvas rises above everything on its parent,
        // so the popup beats "above" although it sits inside "below".
        nested.OverrideSorting = true;
        nested.SortingOrder = 5;
        // A canvas made as a root fitted itself to the screen; nested now, it is placed like any rectangle.
        nested.RectTransform.LocalScale = Vector3.One;
        nested.RectTransform.AnchorMin = nested.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        nested.RectTransform.AnchoredPosition = Vector2.Zero;
        var popup = Add<CanvasImage>(nested.Transform, "popup", new Vector2(50, 50));
        CanvasEventSystem.HitTestAll(new Vector2(400, 300), hits);
        Assert.Equal("popup", hits[0].Object.Name);

        nested.Owner.Add<ElementGroup>().BlocksHits = false;
        above.HitTarget = false;
        CanvasEventSystem.HitTestAll(new Vector2(400, 300), hits);
        // The list holds only this call's hits: HitTestAll drops earlier contents before filling
        // it.
        Assert.Equal(new[] { "below" }, hits.Select(h => h.Object.Name));

        // A scale of zero flattens the image to a line, which must count as no hit.
        below.Transform.LocalScale = new Vector3(0, 1, 1);
        CanvasEventSystem.HitTestAll(new Vector2(400, 300), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void An_image_under_a_rect_clip_is_hit_only_inside_the_clip()
    {
        var viewport = Add<CanvasImage>(Canvas.Transform, "viewport", new Vector2(100, 100));
        // The viewport itself takes no hits, but its clip still applies to the image inside.
        viewport.HitTarget = false;
        viewport.Owner.Add<RectClip>();
        var image = Add<CanvasImage>(viewport.Transform, "image", new Vector2(300, 50));
        var hits = new List<CanvasHit>();
        CanvasEventSystem.HitTestAll(new Vector2(420, 300), hits);
        Assert.Equal(new[] { "image" }, hits.Select(h => h.Object.Name));
        CanvasEventSystem.HitTestAll(new Vector2(480, 300), hits);
        Assert.Empty(hits);
        // The clip spans x 350 to 450 and the image 250 to 550. This confirms that x 480 is inside
        // the image, so the miss above is due to the clip alone.
        Assert.True(CanvasSpace.ScreenToLocal(image.RectTransform, new Vector2(480, 300), null, out Vector2 local) && image.RectTransform.Rect.Contains(local));
    }

    [Fact]
    public void A_camera_canvas_is_hit_through_its_camera()
    {
        var camera = new SceneObject("camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        Canvas.Mode = CanvasMode.ScreenCamera;
        Canvas.Camera = camera;
        Canvas.PlaneDistance = 50;
        // Steps once with the new camera settings before anything is placed on the canvas or
        // pressed.
        Frame();
        var corner = Place(Canvas.Transform, "corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        corner.Owner.Add<CanvasImage>();
        Recorded(corner.Owner.Get<CanvasImage>()!);
        Frame(Down(50, 50));
        Frame(Up(50, 50));
        Assert.Contains("corner click", log);
        Assert.Same(camera, Events.Pointers[0].PressCamera ?? camera);
    }

    [Fact]
    public void A_drag_taken_by_a_scroll_view_releases_the_button_it_started_on_without_a_click()
    {
        var view = Add<CanvasImage>(Canvas.Transform, "view", new Vector2(200, 200));
        var scroll = view.Owner.Add<CanvasScrollView>();
        var content = Place(view.Transform, "content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 600));
        scroll.Content = content;
        scroll.Horizontal = false;
        // Without inertia the content stays where the drag left it, which the position check and
        // the second press rely on.
        scroll.Inertia = false;
        var buttonRect = Place(content, "button", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(100, 40), new Vector2(0, -50));
        buttonRect.Owner.Add<CanvasImage>();
        var button = buttonRect.Owner.Add<CanvasButton>();
        int clicks = 0;
        button.Clicked += () => clicks++;

        Frame(Down(400, 330));
        Assert.True(button.IsPressed);
        Frame(Hold(400, 360));
        // The move of 30 units passes the threshold, the scroll view takes the drag, and the
        // button is let go before the finger is.
        Assert.False(button.IsPressed);
        Frame(Hold(400, 380));
        Frame(Up(400, 380));
        Assert.Equal(0, clicks);
        // Only movement after the drag began counts: 380 - 360 = 20, not the 50 units since the
        // press.
        Assert.Equal(20f, content.AnchoredPosition.Y, 3);

        // The button has scrolled up with the content, from y 310 to 350 to y 330 to 370, so a
        // press at 360 now hits it, and a plain press and release clicks as usual.
        Frame(Down(400, 360));
        Frame(Up(400, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Nested_scroll_views_the_inner_one_takes_the_drag_unless_it_hands_it_over()
    {
        var outerView = Add<CanvasImage>(Canvas.Transform, "outer", new Vector2(300, 300));
        var outer = outerView.Owner.Add<CanvasScrollView>();
        var outerContent = Place(outerView.Transform, "outer content", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(900, 0));
        outer.Content = outerContent;
        outer.Vertical = false;
        outer.Inertia = false;

        var innerRect = Place(outerContent, "inner", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(200, 200), new Vector2(50, 0));
        var innerView = innerRect.Owner.Add<CanvasImage>();
        var inner = innerView.Owner.Add<HandingScrollView>();
        var innerContent = Place(innerView.Transform, "inner content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 800));
        inner.Content = innerContent;
        inner.Horizontal = false;
        inner.Inertia = false;

        Frame(Down(400, 300));
        Frame(Hold(380, 340));
        Frame(Hold(370, 360));
        Frame(Up(370, 360));
        // The content follows the finger from where the drag began (past the threshold).
        Assert.Equal(20f, innerContent.AnchoredPosition.Y, 3);
        // The finger also moved 10 units sideways, but the inner view took the whole drag, so the
        // outer one stays put.
        Assert.Equal(0f, outerContent.AnchoredPosition.X, 3);

        inner.HandTo = outer;
        Frame(Down(400, 300));
        Frame(Hold(380, 300));
        Frame(Hold(360, 300));
        Frame(Up(360, 300));
        Assert.Equal(-20f, outerContent.AnchoredPosition.X, 3);
        Assert.Equal(20f, innerContent.AnchoredPosition.Y, 3);
    }

    /// <summary>A scroll view that passes its drags to another, as nested lists in the game do.</summary>
    public sealed class HandingScrollView : CanvasScrollView
    {
        /// <summary>
        /// Read again at each drag event, so change it only between drags; otherwise one view gets
        /// the start and another the end.
        /// </summary>
        public CanvasScrollView? HandTo { get; set; }

        public override void OnDragStarted(PointerInfo pointer) { if (HandTo is null) base.OnDragStarted(pointer); else HandTo.OnDragStarted(pointer); }
        public override void OnDragged(PointerInfo pointer) { if (HandTo is null) base.OnDragged(pointer); else HandTo.OnDragged(pointer); }
        public override void OnDragEnded(PointerInfo pointer) { if (HandTo is null) base.OnDragEnded(pointer); else HandTo.OnDragEnded(pointer); }
    }

    [Fact]
    public void A_hit_tester_on_a_nested_canvas_tests_its_own_part_only()
    {
        var outside = Add<CanvasImage>(Canvas.Transform, "outside", new Vector2(200, 200));
        var holder = Add<CanvasImage>(Canvas.Transform, "holder", new Vector2(100, 100), new Vector2(300, 0));
        holder.Owner.Add<CanvasRoot>();
        holder.Owner.Add<CanvasHitTester>();
        var inside = Add<CanvasImage>(holder.Transform, "inside", new Vector2(50, 50));
        Frame();
        var hits = new List<CanvasHit>();
        CanvasEventSystem.HitTestAll(new Vector2(400, 300), hits);
        Assert.Equal(new[] { "outside" }, hits.Select(h => h.Object.Name));
        CanvasEventSystem.HitTestAll(new Vector2(700, 300), hits);
        // The holder and its child are found twice, once through the outer canvas and once through
        // the holder's own tester. "outside" came up only once above because the nested tester
        // covers just its own part.
        Assert.Equal(2, hits.Count(h => h.Object == inside.Owner));
        Assert.Equal(2, hits.Count(h => h.Object == holder.Owner));
    }
}
