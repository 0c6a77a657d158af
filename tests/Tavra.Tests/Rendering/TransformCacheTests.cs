/*
 * Checks that transforms give right world placements although they keep computed results between
 * reads. The tests build small trees of SceneObject transforms, read them so that there is
 * something to go stale, change a transform higher up or the tree itself, and read again. One test
 * looks at the cost instead of the values, through the recomputation counters and placement
 * versions, and one at the numbering of the tree.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Rendering;

public sealed class TransformCacheTests : EngineTestBase
{
    [Fact]
    public void World_matrices_follow_moves_turns_scales_and_reparenting()
    {
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about y takes forward (z) to right (x); the parent's scale doubles the offset.
        Assert.Equal(new Vector3(12, 0, 0), child.Position);
        Assert.True(child.LocalToWorld.ApproximatelyEquals(
            Matrix4x4.Translation(new Vector3(10, 0, 0)) * Matrix4x4.Rotation(Quaternion.FromEuler(new Vector3(0, 90, 0)))
            * Matrix4x4.Scaling(new Vector3(2, 2, 2)) * Matrix4x4.Translation(new Vector3(0, 0, 1))));
        // The way back through the parent: less its position leaves (2, 0, 0), undoing the turn
        // gives (0, 0, 2), and halving gives (0, 0, 1).
        Assert.Equal(new Vector3(0, 0, 1), parent.ToLocalPoint(new Vector3(12, 0, 0)));
        Assert.Equal(Vector3.Zero, child.ToLocalPoint(new Vector3(12, 0, 0)));

        parent.LocalPosition = new Vector3(0, 5, 0);
        // Only the parent's position changed, so the turned and doubled offset (2, 0, 0) still
        // holds and is added to (0, 5, 0).
        Assert.Equal(new Vector3(2, 5, 0), child.Position);

        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(0, 0, 100);
        // Without keeping the world placement the child keeps its local (0, 0, 1), which lands at
        // 100 + 1 under the unturned, unscaled new parent.
        child.SetParent(other, keepWorldPlacement: false);
        Assert.Equal(new Vector3(0, 0, 101), child.Position);
        Assert.True(child.WorldToLocal.ApproximatelyEquals(child.LocalToWorld.Inverse));
    }

    [Fact]
    public void A_parents_move_reaches_children_read_or_not_and_those_moved_in_or_out_after_a_read()
    {
        var p = new SceneObject("p").Transform;
        var q = new SceneObject("q").Transform;
        var read = new SceneObject("read").Transform;
        var unread = new SceneObject("unread").Transform;
        var movedIn = new SceneObject("movedIn").Transform;
        var movedOut = new SceneObject("movedOut").Transform;
        var grandchild = new SceneObject("grandchild").Transform;
        foreach (var t in new[] { read, unread, movedOut }) t.SetParent(p, false);
        movedIn.SetParent(q, false);
        grandchild.SetParent(read, false);
        // unread is left out, so p moves before anyone has asked for its position; the four read
        // here hold a result that later changes must replace.
        foreach (var t in new[] { read, movedIn, movedOut, grandchild }) _ = t.Position;

        movedIn.SetParent(p, false);
        movedOut.SetParent(q, false);
        // Both are read under their new parents before p moves, so the move has to travel along
        // the new links and no longer along the old ones.
        _ = movedIn.Position;
        _ = movedOut.Position;
        p.LocalPosition = new Vector3(1, 0, 0);
        foreach (var t in new[] { read, unread, movedIn, grandchild }) Assert.Equal(new Vector3(1, 0, 0), t.Position);
        Assert.Equal(Vector3.Zero, movedOut.Position);
        // A second move after the reads above shows that reading makes a transform ready to be
        // told again.
        p.LocalPosition = new Vector3(2, 0, 0);
        q.LocalPosition = new Vector3(0, 3, 0);
        foreach (var t in new[] { read, unread, movedIn, grandchild }) Assert.Equal(new Vector3(2, 0, 0), t.Position);
        Assert.Equal(new Vector3(0, 3, 0), movedOut.Position);
    }

    [Fact]
    public void A_change_recomputes_only_its_own_subtree_and_reports_itself_to_who_asks()
    {
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var a1 = new SceneObject("a1").Transform;
        a.SetParent(root, false);
        b.SetParent(root, false);
        a1.SetParent(a, false);
        // Reading all four first keeps their first computation out of the counts.
        foreach (var t in new[] { root, a, b, a1 }) _ = t.LocalToWorld;
        int[] before = [root.Recomputations, a.Recomputations, b.Recomputations, a1.Recomputations];
        int seenB = b.PlacementVersion, seenA1 = a1.PlacementVersion;

        a.LocalPosition = new Vector3(1, 0, 0);
        // Two writes with no read between them must cost one recomputation, not two.
        a.LocalPosition = new Vector3(2, 0, 0);
        foreach (var t in new[] { root, a, b, a1 }) _ = t.LocalToWorld;

        Assert.Equal([0, 1, 0, 1], new[] { root, a, b, a1 }.Select((t, i) => t.Recomputations - before[i]));
        Assert.False(b.PlacementChangedSince(ref seenB));
        Assert.True(a1.PlacementChangedSince(ref seenA1));
        // The call above stored the current version in seenA1, so the same question with no change
        // between answers false.
        Assert.False(a1.PlacementChangedSince(ref seenA1));
    }

    [Fact]
    public void Tree_order_is_depth_first_over_the_roots_and_follows_sibling_moves()
    {
        var r1 = new SceneObject("r1").Transform;
        var c1 = new SceneObject("c1").Transform;
        var c2 = new SceneObject("c2").Transform;
        var r2 = new SceneObject("r2").Transform;
        c1.SetParent(r1, false);
        c2.SetParent(r1, false);

        Assert.Equal([0, 1, 2, 3], new[] { r1, c1, c2, r2 }.Select(t => t.TreeOrder));
        c2.MoveToFirstSibling();
        // The array keeps its order while c2 now comes before c1, so c1 reads 2 and c2 reads 1; r2
        // stays behind the whole subtree of r1.
        Assert.Equal([0, 2, 1, 3], new[] { r1, c1, c2, r2 }.Select(t => t.TreeOrder));
    }
}
