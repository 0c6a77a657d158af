/*
 * Checks which scene objects the view manager shows or hides for a camera looking down at the
 * ground. A node holds the ground rectangle of an object, taken from its mesh; the manager works
 * out the camera's footprint and compares the two, then switches the objects on or off. Footprint,
 * rectangle, outline and list handling are tested alone first and together in updateView, which
 * the tests call by hand. Rectangles use x and z of the world, so a Rect's Y is a world z. Manager
 * and engine are shared, and the camera fixture clears them after each test.
 */
using Client.Tests.World;
using Client.World;
using Tavra;

namespace Client.Tests.World.Scene;

public sealed class CullingTests : IDisposable
{
    private readonly CameraFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>An inactive box object (2 units on a side by default) and its view node.</summary>
    private static BaseViewObject Box(string name, Vector3 place, float size = 2f, float below = 0f)
    {
        var obj = new SceneObject(name) { Active = false };
        obj.Transform.Position = place;
        var renderer = obj.Add<MeshRenderer>();
        var mesh = new Mesh(name);
        float h = size / 2f;
        foreach (var x in new[] { -h, h })
            foreach (var y in new[] { -below, size })
                foreach (var z in new[] { -h, h })
                    mesh.AddVertex(new Vector3(x, y, z), Vector2.Zero, new Color32(255, 255, 255, 255));
        renderer.Mesh = mesh;
        return BaseViewObject.createViewNode(obj, [renderer], obj.Transform.LocalToWorld)!;
    }

    /// <summary>
    /// Leaves the camera above the origin facing +z, so a footprint starts at a positive z and lies
    /// evenly about x = 0.
    /// </summary>
    private Camera LookDown(float height, float pitch, float fov = 60f)
    {
        fx.Main.FieldOfView = fov;
        fx.Main.Transform.Position = new Vector3(0, height, 0);
        fx.Main.Transform.EulerAngles = new Vector3(pitch, 0, 0);
        return fx.Main;
    }

    [Fact]
    public void Near_edge_is_where_the_edge_ray_meets_the_ground_and_the_far_edge_stops_at_the_lod()
    {
        var cam = LookDown(10f, 50f);
        var manager = CViewManager.getInstance();
        manager._calculateViewRect(cam);
        var quad = manager._viewPoly.camera_viewport;
        // With pitch 50 and a field of view of 60 the lower edge ray falls at 80 degrees and meets
        // the ground after 10 / sin 80 = 10.15. Its depth is that times cos 30, or 8.79.
        Assert.Equal(8.79f, cam.WorldToViewport(quad.left_down).Z, 2);
        // The upper edge ray falls at only 20 degrees and would meet the ground at a depth of
        // about 25, so the limit of 10 cuts it off first.
        Assert.Equal(10f, cam.WorldToViewport(quad.right_up).Z, 2);
        Assert.Equal(0f, quad.left_down.Y, 1);
    }

    [Fact]
    public void A_sideways_move_shifts_the_cached_footprint_and_a_climb_recomputes_it()
    {
        var cam = LookDown(10f, 50f);
        var manager = CViewManager.getInstance();
        var first = manager._calculateViewRect(cam);
        var cornerBefore = manager._viewPoly.camera_viewport.left_down;
        // The height stays 10, so the stored corners are kept and only the offset (5, 0, 2) is
        // added to the result. Code that reads the stored corners directly must add m_viewPos
        // itself.
        cam.Transform.Position = new Vector3(5, 10, 2);
        var moved = manager._calculateViewRect(cam);
        Assert.Equal(cornerBefore, manager._viewPoly.camera_viewport.left_down);
        Assert.Equal(first.X + 5, moved.X, 3);
        Assert.Equal(first.Y + 2, moved.Y, 3);
        Assert.Equal(new Vector3(5, 0, 2), manager.m_viewPos);
        var quad = manager._calculteViewQuard(cam)!;
        Assert.Equal(cornerBefore + new Vector3(5, 0, 2), quad.left_down);
        // A change of height alters the shape of the footprint, so a shift is no longer enough and
        // the corners are worked out again.
        cam.Transform.Position = new Vector3(5, 8, 2);
        manager._calculateViewRect(cam);
        Assert.NotEqual(cornerBefore, manager._viewPoly.camera_viewport.left_down);
    }

    /// <summary>
    /// Two rectangles overlap when the distance of their centres is at most half the sum of their
    /// sizes on both axes. In the first row the centres are at x = 1 and 3, and 2 &lt;= (2 + 2) /
    /// 2, so touching counts. At 2.01 the distance is just too large.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 2f, 0f, 2f, 2f, true)]   // sharing an edge
    [InlineData(0f, 0f, 2f, 2f, 2.01f, 0f, 2f, 2f, false)]
    [InlineData(0f, 0f, 10f, 10f, 4f, 4f, 1f, 1f, true)] // inside
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 2f, true)]   // sharing the top edge
    [InlineData(0f, 0f, 2f, 2f, 0f, 3f, 2f, 2f, false)]
    public void Rectangles_overlap_when_their_centres_are_close_enough(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, bool overlap)
    {
        Assert.Equal(overlap, BaseViewObject._isRectCollider(new Rect(ax, ay, aw, ah), new Rect(bx, by, bw, bh)));
        // The order of the two rectangles must not matter, so each case is tried both ways round.
        Assert.Equal(overlap, BaseViewObject._isRectCollider(new Rect(bx, by, bw, bh), new Rect(ax, ay, aw, ah)));
    }

    [Fact]
    public void Node_bounds_come_from_the_mesh_and_reach_below_the_ground_grows_the_rectangle()
    {
        var node = Box("box", new Vector3(4, 0, 6));
        Assert.Equal(new Rect(3, 5, 2, 2), node.rect);
        var deep = Box("deep", new Vector3(4, 0, 6), below: 2f);
        // Reaching 2 below the ground widens the rectangle by 1 on each side, from 2 by 2 to 4 by
        // 4.
        Assert.Equal(new Rect(2, 4, 4, 4), deep.rect);
        deep.doyxias = false;
        // The rectangle is kept once worked out, so it must be emptied before a change of doyxias
        // can take effect.
        deep._viewRect = default;
        Assert.Equal(new Rect(3, 5, 2, 2), deep.rect);
        Assert.Null(BaseViewObject.createViewNode(new SceneObject("empty"), [], Matrix4x4.Identity));
        Assert.Null(BaseViewObject.createViewNode(new SceneObject("none"), null, Matrix4x4.Identity));
    }

    [Fact]
    public void A_flat_rectangle_is_recomputed_until_it_has_an_area()
    {
        // Both corners have x = 1, so the width is 0 and the result is not kept.
        var node = new BaseViewObject { vp_left = new Vector3(1, 0, 1), vp_right = new Vector3(1, 0, 3) };
        Assert.Equal(0f, node.rect.Width);
        node.vp_right = new Vector3(2, 0, 3);
        Assert.Equal(new Rect(1, 1, 1, 2), node.rect);
        // The rectangle now has an area and is kept, so moving the corner changes nothing until
        // _viewRect is emptied.
        node.vp_right = new Vector3(9, 0, 9);
        Assert.Equal(new Rect(1, 1, 1, 2), node.rect);
    }

    [Fact]
    public void The_pass_shows_what_comes_into_view_and_hides_what_leaves_it()
    {
        var cam = LookDown(10f, 50f);
        var near = Box("near", new Vector3(0, 0, 9));
        var far = Box("far", new Vector3(0, 0, 40));
        var group = new SceneObject("group").Add<SceneOcclusionGroup>();
        group.m_lstViewObject.AddRange([near, far]);
        // One frame lets the group hand its nodes to the manager before the first pass.
        fx.Frame();
        var manager = CViewManager.getInstance();
        // With a rate of 1 each frame number is a multiple, so the calls below act whatever the
        // frame.
        manager.setUpdateRate(1);
        manager.updateView();
        var nearObj = SceneObject.Find("near", true)!;
        var farObj = SceneObject.Find("far", true)!;
        Assert.True(nearObj.Active);
        Assert.False(farObj.Active);
        Assert.Equal(["near"], manager.getViewObjects(cam));

        // The footprint starts about 10 / tan 80 = 1.8 ahead of the camera. Moved to z = 31 it
        // starts near 32.8, past the near box at 8 to 10, and takes in the far one at 39 to 41.
        cam.Transform.Position = new Vector3(0, 10, 31);
        manager.updateView();
        Assert.False(nearObj.Active);
        Assert.True(farObj.Active);
        // The manager holds copies: the group's own nodes are untouched.
        Assert.False(near.isActive);
    }

    [Fact]
    public void The_pass_acts_on_frames_that_are_multiples_of_the_rate()
    {
        LookDown(10f, 50f);
        var manager = CViewManager.getInstance();
        var node = Box("n", new Vector3(0, 0, 9));
        node.initViewObj();
        manager.setOcclusionViewList([node]);
        var acted = new List<int>();
        for (int i = 0; i < 25; i++)
        {
            // Hidden before each call, so an active node afterwards proves that this very pass
            // acted.
            node.unactive();
            manager.updateView();
            if (node.isActive) acted.Add(Time.FrameCount);
            fx.Frame();
        }
        Assert.All(acted, f => Assert.Equal(0, f % 10));
        // Any 25 frames in a row hold two or three multiples of 10, depending on the frame number
        // they start from.
        Assert.InRange(acted.Count, 2, 3);
    }

    [Fact]
    public void Handing_over_a_new_list_hides_the_old_lists_nodes_and_the_same_list_does_nothing()
    {
        LookDown(10f, 50f);
        var manager = CViewManager.getInstance();
        // A rate of 0 makes the pass act on every call, so no frames are needed between the
        // checks.
        manager.setUpdateRate(0);
        var a = Box("a", new Vector3(0, 0, 9));
        a.initViewObj();
        var list = new List<BaseViewObject> { a };
        manager.setOcclusionViewList(list);
        manager.updateView();
        Assert.True(a.isActive);
        // The same list must be recognised and left alone, because handing over a different one
        // hides the nodes of the old list and empties it.
        manager.setOcclusionViewList(list);
        Assert.True(a.isActive);
        manager.setOcclusionViewList(new List<BaseViewObject>());
        Assert.False(a.isActive);
        Assert.False(SceneObject.Find("a", true)!.Active);
        // The manager cleared the caller's own list object, so a list that has been handed over
        // must not be relied on after another replaces it.
        Assert.Empty(list);
    }

    [Fact]
    public void Without_a_list_add_makes_one_and_find_remove_clear_do_nothing()
    {
        var manager = CViewManager.getInstance();
        manager.clearOcclusionViewList();
        Assert.Null(manager.m_lstViewObject);
        Assert.Null(manager.findViewObject("x"));
        manager.removeViewObject("x");
        manager.clearView();
        // A null node is ignored and does not even create the list; the first real node does.
        manager.addViewObject(null);
        Assert.Null(manager.m_lstViewObject);
        var node = new BaseViewObject { objectName = "x" };
        manager.addViewObject(node);
        Assert.Same(node, manager.findViewObject("x"));
        manager.removeViewObject("nobody");
        Assert.Single(manager.m_lstViewObject!);
        manager.removeViewObject("x");
        Assert.Empty(manager.m_lstViewObject!);
    }

    [Fact]
    public void Outline_test_sees_corners_crossings_and_a_rectangle_wholly_inside()
    {
        // A shape 4 wide at z = 0 and 12 wide at z = 10. Its right edge lies at x = 2 + 0.4 * z,
        // so at z = 3 it is at 3.2: the rectangle starting at x = 5 is outside, though the shape's
        // bounding box would include it.
        var q = new CQuadrilateral
        {
            left_down = new Vector3(-2, 0, 0), right_down = new Vector3(2, 0, 0),
            left_up = new Vector3(-6, 0, 10), right_up = new Vector3(6, 0, 10),
        };
        Assert.True(CViewManager._isPolyCollider(q, new Rect(-3, -1, 2, 2)));   // holds a corner
        Assert.True(CViewManager._isPolyCollider(q, new Rect(-1, 9, 2, 3)));    // crossed by the far edge
        Assert.True(CViewManager._isPolyCollider(q, new Rect(-1, 4, 2, 2)));    // wholly inside
        Assert.False(CViewManager._isPolyCollider(q, new Rect(5, 1, 2, 2)));    // beside the slanted edge
        Assert.False(CViewManager._isPolyCollider(q, new Rect(-1, 12, 2, 2)));  // beyond
    }

    [Fact]
    public void With_the_outline_on_and_no_camera_ever_nothing_is_in_view()
    {
        // The reset drops the fixture's camera and manager, so the new manager has never had a
        // footprint to work from.
        Engine.Reset(fx.Core.Clock);
        var manager = new SceneObject("m").Add<CViewManager>();
        manager._isUsePoly = true;
        manager.addViewObject(new BaseViewObject { vp_left = new Vector3(-1, 0, -1), vp_right = new Vector3(1, 0, 1) });
        Assert.Empty(manager.getViewObjects(null));
        // Without the outline the plain rectangle test decides, and the node around the origin
        // passes it even with no camera.
        manager._isUsePoly = false;
        Assert.Single(manager.getViewObjects(null));
    }

    /// <summary>When its object is shown, removes the first node of a list and appends another.</summary>
    private sealed class ChangesListWhenShown : Component
    {
        public List<BaseViewObject>? List;
        public BaseViewObject? Appended;

        protected override void OnEnabled()
        {
            // Does nothing until a test sets List, and setting it back to null disarms it.
            // Appended must be set before the object is shown.
            if (List is null) return;
            List.RemoveAt(0);
            List.Add(Appended!);
        }
    }

    [Fact]
    public void The_pass_follows_nodes_replaced_moved_or_changed_between_passes()
    {
        LookDown(10f, 50f);
        var manager = CViewManager.getInstance();
        manager.setUpdateRate(0);
        var near = Box("near", new Vector3(0, 0, 9));
        var far = Box("far", new Vector3(0, 0, 40));
        var other = Box("other", new Vector3(1, 0, 9));
        foreach (var n in new[] { near, far, other }) n.initViewObj();
        var list = new List<BaseViewObject> { near, far };
        manager.setOcclusionViewList(list);
        manager.updateView();
        Assert.Equal((true, false), (near.isActive, far.isActive));

        // Another node in the same place of the list.
        list[0] = other;
        manager.updateView();
        Assert.True(other.isActive);
        // Hidden from outside: the next pass shows it again.
        other.unactive();
        manager.updateView();
        Assert.True(SceneObject.Find("other", true)!.Active);
        // New bounds under the camera for the far node.
        far.vp_left = new Vector3(-1, 0, 8);
        far.vp_right = new Vector3(1, 0, 10);
        // Without this the node would go on using its old rectangle around z = 40 and stay hidden.
        far._viewRect = default;
        manager.updateView();
        Assert.True(far.isActive);
    }

    [Fact]
    public void A_node_that_changes_the_list_when_shown_leaves_the_rest_of_the_pass_to_the_list_as_it_stands()
    {
        LookDown(10f, 50f);
        var manager = CViewManager.getInstance();
        manager.setUpdateRate(0);
        var first = Box("first", new Vector3(-3, 0, 40));
        var waking = Box("waking", new Vector3(0, 0, 9));
        var last = Box("last", new Vector3(0, 0, 40));
        var appended = Box("appended", new Vector3(2, 0, 9));
        foreach (var n in new[] { first, waking, last, appended }) n.initViewObj();
        var list = new List<BaseViewObject> { first, waking, last };
        // Added while the object is still inactive, so OnEnabled runs only when the pass shows the
        // node, in the middle of its walk through the list.
        var changer = SceneObject.Find("waking", true)!.Add<ChangesListWhenShown>();
        changer.List = list;
        changer.Appended = appended;
        manager.setOcclusionViewList(list);
        manager.updateView();
        // "first" left the list before "last" moved into place 1: the pass went on with "appended" at place 2.
        Assert.Equal(["waking", "last", "appended"], list.Select(n => n.objectName));
        Assert.True(waking.isActive);
        Assert.True(appended.isActive);
        Assert.False(last.isActive);
        // Disarmed, so that the second pass works on a list that stays as it is and judges all
        // three nodes by their place alone.
        changer.List = null;
        manager.updateView();
        Assert.Equal([true, false, true], list.Select(n => n.isActive));
    }

    /// <summary>
    /// "rock_01" has seven characters and keeps the first four. Names of three characters or fewer,
    /// and null, give an empty string instead of failing.
    /// </summary>
    [Theory]
    [InlineData("rock_01", "rock")]
    [InlineData("abc", "")]
    [InlineData("ab", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Scene_name_drops_the_last_three_characters(string? name, string expected) =>
        Assert.Equal(expected, BaseViewObject.getSceneName(name));
}
