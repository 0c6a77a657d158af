/*
 * Checks how a rectangle transform turns anchors, pivot, size delta and anchored position into a
 * size and world corners, and when it reports a change of size. Most tests hang children under the
 * 800 x 600 canvas from MakeCanvas, so expected corners can be worked out from its edges at 400
 * and 300. MakeChild attaches a rectangle without keeping its world placement, after which the
 * test sets the layout values. Later tests cover resizing parents, notifying listeners, and
 * swapping a plain transform for a rectangle.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Cameras;

public class RectTransformTests : EngineTestBase
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected:F4}, got {actual:F4}");

    /// <summary>An 800 x 600 canvas centred on the origin: its rectangle is (-400, -300) to (400, 300).</summary>
    private static RectTransform MakeCanvas()
    {
        var canvas = new SceneObject("Canvas").Add<RectTransform>();
        // Without a parent there is no anchor span to add, so the size delta is the whole size.
        canvas.SizeDelta = new Vector2(800, 600);
        return canvas;
    }

    private static RectTransform MakeChild(RectTransform parent, string name = "Child")
    {
        var obj = new SceneObject(name);
        var rect = obj.Add<RectTransform>();
        // The child keeps its local values under the new parent rather than having them
        // recalculated to hold its world position.
        rect.SetParent(parent, keepWorldPlacement: false);
        return rect;
    }

    /// <summary>
    /// Size is the anchor span plus the size delta, and the pivot sits at the anchored position,
    /// measured from the pivot's fraction of the anchor span. In the last row the anchors span x
    /// from -200 to 200, so the width is 400 + 10 = 410; the pivot (0, 1) puts the top left corner
    /// at (-200, 0), giving (-200, -30) to (210, 0).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // anchor min, anchor max, pivot, size delta, anchored position -> bottom-left, top-right corner
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(0, 0), new(-50, -25), new(50, 25) },
        { new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(10, 20), new(-390, -280), new(-290, -230) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -40), new(0, 0), new(-390, -280), new(390, 280) },
        { new(1, 1), new(1, 1), new(1, 1), new(200, 100), new(-10, -10), new(190, 190), new(390, 290) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 80), new(0, 5), new(-400, -295), new(400, -215) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 1), new(10, 30), new(0, 0), new(-200, -30), new(210, 0) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Corners_for_anchor_setups(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta,
        Vector2 anchored, Vector2 bottomLeft, Vector2 topRight)
    {
        RectTransform child = MakeChild(MakeCanvas());
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchored;

        // Corners come in the order bottom left, top left, top right, bottom right.
        Vector3[] corners = child.GetWorldCorners();
        Near(bottomLeft, corners[0]);
        Near(new Vector3(bottomLeft.X, topRight.Y, 0), corners[1]);
        Near(topRight, corners[2]);
        Near(new Vector3(topRight.X, bottomLeft.Y, 0), corners[3]);
        Assert.Equal(topRight - bottomLeft, child.Size);
        // The anchored position reads back exactly as set, whatever anchors and pivot it was
        // combined with.
        Assert.Equal(anchored, child.AnchoredPosition);
    }

    [Fact]
    public void World_corners_follow_the_parents_scale_position_and_rotation()
    {
        RectTransform canvas = MakeCanvas();
        // At this scale the canvas measures 8 x 6 world units, so its bottom left corner is at (5
        // - 4, -3). The child covers 2 x 1 units from there, up to (3, -2).
        canvas.LocalScale = new Vector3(0.01f, 0.01f, 1);
        canvas.Position = new Vector3(5, 0, 0);
        RectTransform child = MakeChild(canvas);
        child.AnchorMin = child.AnchorMax = child.Pivot = Vector2.Zero;
        child.SizeDelta = new Vector2(200, 100);
        Vector3[] corners = child.GetWorldCorners();
        Near(new Vector3(1, -3, 0), corners[0]);
        Near(new Vector3(3, -2, 0), corners[2]);

        // A quarter turn about z takes right to up.
        canvas.LocalRotation = Quaternion.FromEuler(0, 0, 90);
        canvas.Position = Vector3.Zero;
        // This overload fills the array passed in. The turn maps (x, y) to (-y, x): the scaled
        // corner (-4, -3) goes to (3, -4), and (-2, -2) goes to (2, -2).
        child.GetWorldCorners(corners);
        Near(new Vector3(3, -4, 0), corners[0]);
        Near(new Vector3(2, -2, 0), corners[2]);
    }

    [Fact]
    public void Children_keep_anchors_and_anchored_position_when_the_parent_resizes()
    {
        RectTransform canvas = MakeCanvas();
        RectTransform stretched = MakeChild(canvas, "Stretched");
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        stretched.SizeDelta = new Vector2(-20, -20);
        RectTransform corner = MakeChild(stretched, "Corner");
        // Anchors and pivot all at the top right tie this rectangle to that corner of its parent
        // without stretching it.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(50, 50);
        corner.AnchoredPosition = new Vector2(-5, -5);
        var changed = new List<string>();
        // Handlers are attached after the layout is set up, so the list records only the resizes
        // that follow.
        foreach (var t in new[] { canvas, stretched, corner }) t.DimensionsChanged += r => changed.Add(r.Owner.Name);

        canvas.SizeDelta = new Vector2(1000, 400);

        // The stretched child stays 20 smaller than the canvas on each axis. Its top right corner
        // is then (490, 190), and the inner rectangle's offset of -5 gives (485, 185).
        Assert.Equal(new Vector2(980, 380), stretched.Size);
        Assert.Equal(new Vector2(-5, -5), corner.AnchoredPosition);
        Near(new Vector3(485, 185, 0), corner.GetWorldCorners()[2]);
        // The corner kept its size, so only the two that changed hear of it, parent first.
        Assert.Equal(["Canvas", "Stretched"], changed);

        changed.Clear();
        // Assigning the size it already has raises no event.
        canvas.SizeDelta = new Vector2(1000, 400);
        Assert.Empty(changed);
    }

    [Fact]
    public void Setting_a_size_keeps_the_anchors()
    {
        RectTransform canvas = MakeCanvas();
        RectTransform child = MakeChild(canvas);
        child.AnchorMin = new Vector2(0, 0.25f);
        child.AnchorMax = new Vector2(1, 0.75f);
        child.SizeDelta = Vector2.Zero;
        // Setting a size on one axis solves for the size delta. The anchors span 800 x 300, so a
        // size of 500 x 100 needs 500 - 800 = -300 and 100 - 300 = -200.
        child.SetSizeKeepingAnchors(RectAxis.Horizontal, 500);
        child.SetSizeKeepingAnchors(RectAxis.Vertical, 100);
        Assert.Equal(new Vector2(500, 100), child.Size);
        Assert.Equal(new Vector2(-300, -200), child.SizeDelta);
        Assert.Equal(new Vector2(0, 0.25f), child.AnchorMin);
        Assert.Equal(new Vector2(1, 0.75f), child.AnchorMax);
    }

    [Fact]
    public void Pivot_moves_the_rectangle_around_a_fixed_anchored_position()
    {
        RectTransform child = MakeChild(MakeCanvas());
        child.SizeDelta = new Vector2(100, 50);
        child.AnchoredPosition = new Vector2(10, 10);
        child.Pivot = Vector2.Zero;
        // Rect is expressed relative to the pivot, so a pivot at the bottom left makes it start at
        // (0, 0). The anchored position is unchanged, so the rectangle itself shifts until that
        // corner sits at (10, 10).
        Assert.Equal(new Rect(0, 0, 100, 50), child.Rect);
        Assert.Equal(new Vector2(10, 10), child.AnchoredPosition);
        Near(new Vector3(10, 10, 0), child.GetWorldCorners()[0]);

        // Moving the local position moves the anchored position with it.
        child.LocalPosition = new Vector3(-5, 0, 3);
        // Anchors at the parent's centre make the two positions equal in x and y; the local z of 3
        // has no part in the anchored position.
        Assert.Equal(new Vector2(-5, 0), child.AnchoredPosition);
    }

    [Fact]
    public void Components_hear_of_changes_and_a_failing_listener_is_logged()
    {
        RectTransform child = MakeChild(MakeCanvas());
        var listener = child.Owner.Add<SizeListener>();
        child.SizeDelta = new Vector2(1, 2);
        Assert.Equal(1, listener.Calls);
        child.AnchoredPosition = new Vector2(30, 30);
        // Moving without resizing does not notify the component.
        Assert.Equal(1, listener.Calls);

        // The exception from this handler neither escapes the size setter nor keeps the component
        // from its second call; it ends up in the captured log.
        child.DimensionsChanged += _ => throw new InvalidOperationException("listener broke");
        child.SizeDelta = new Vector2(3, 4);
        Assert.Equal(2, listener.Calls);
        Assert.Contains(Hooked, h => h.Kind == LogKind.Exception && h.Text.Contains("listener broke"));
    }

    [Fact]
    public void Replacing_a_plain_transform_keeps_the_tree_and_placement()
    {
        var obj = new SceneObject("Panel");
        var child = new SceneObject("Inner");
        child.Transform.SetParent(obj.Transform);
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        RectTransform rect = obj.Add<RectTransform>();
        // Adding the rectangle replaces the object's transform, so the child's parent link must
        // now lead to the new one. A reference to the old transform taken earlier would no longer
        // be the object's transform.
        Assert.Same(rect, obj.Transform);
        Assert.Equal(new Vector3(1, 2, 3), rect.LocalPosition);
        Assert.Same(rect, child.Transform.Parent);
        // With no parent, the anchored position is the x and y of the local position that was
        // carried over.
        Assert.Equal(new Vector2(1, 2), rect.AnchoredPosition);
    }

    /// <summary>
    /// Receives the notification through the interface, as a component on the resized object,
    /// without subscribing to the event.
    /// </summary>
    private sealed class SizeListener : Component, IRectDimensionsListener
    {
        public int Calls { get; private set; }
        public void OnRectDimensionsChanged() => Calls++;
    }
}
