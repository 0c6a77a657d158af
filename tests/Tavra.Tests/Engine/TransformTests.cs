/*
 * Checks transforms: Euler angles and axes, conversion between local and world space, reparenting,
 * facing a point, sibling order and replacement of the transform component. Expected values are
 * worked out by hand for a left-handed space with y up and z forward, and compared through Near to
 * absorb rounding. The parent and child tests share one setup whose parent is moved, turned and
 * scaled together, so a step left out or done in the wrong order shifts the result.
 */
namespace Tavra.Tests.Engine;

public class TransformTests : EngineTestBase
{
    /// <summary>
    /// Compares squared lengths, so 1e-8 means a distance below 1e-4. Angles get no wrapping here:
    /// 359.9999 and 0 would count as far apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).LengthSquared < 1e-8f, $"expected {expected}, got {actual}");
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Axes => new()
    {
        // Euler set, then forward, right, up read back, worked out by hand.
        { new(0, 90, 0), new(1, 0, 0), new(0, 0, -1), new(0, 1, 0) },
        { new(90, 0, 0), new(0, -1, 0), new(1, 0, 0), new(0, 0, 1) },
        { new(0, 0, 90), new(0, 0, 1), new(0, 1, 0), new(-1, 0, 0) },
        // z, then x, then y: up goes to forward under x, then to right under y.
        { new(90, 90, 0), new(0, -1, 0), new(0, 0, -1), new(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Euler_angles_turn_about_z_then_x_then_y(Vector3 euler, Vector3 forward, Vector3 right, Vector3 up)
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = euler;
        Near(forward, t.Forward);
        Near(right, t.Right);
        Near(up, t.Up);
    }

    /// <summary>
    /// Angles are wrapped one by one: -90 becomes 270, 370 becomes 10, -45 becomes 315 and 720
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-90f, 370f, 0f, 270f, 10f, 0f)]
    [InlineData(30f, -45f, 720f, 30f, 315f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(ex, ey, ez), t.LocalEulerAngles);
    }

    /// <summary>
    /// The parent sits at (1,2,3), turned 90 degrees about y and scaled by 2. The child is returned
    /// unparented, so each test picks how to attach it.
    /// </summary>
    private static (Transform Parent, Transform Child) ParentAndChild()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        return (parent, child);
    }

    [Fact]
    public void World_and_local_round_trip_through_a_moved_turned_scaled_parent()
    {
        var (parent, child) = ParentAndChild();
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalPosition = new Vector3(1, 0, 0);
        // (1,2,3) + turn of (2,0,0) by 90 degrees about y = (1,2,3) + (0,0,-2)
        Near(new Vector3(1, 2, 1), child.Position);
        Near(new Vector3(1, 0, 0), parent.ToLocalPoint(child.Position));
        // The three kinds of conversion differ: a point takes scale, turn and position, a vector
        // takes scale and turn, giving length 2 here, and a direction takes the turn alone,
        // keeping length 1.
        Near(new Vector3(0, 0, -2), parent.ToWorldVector(new Vector3(1, 0, 0)));
        Near(new Vector3(0, 0, -1), parent.ToWorldDirection(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), parent.ToLocalDirection(new Vector3(0, 0, -1)));
        Near(new Vector3(1, 0, 0), parent.ToLocalVector(new Vector3(0, 0, -2)));
        Near(child.Position, parent.LocalToWorld.TransformPointAffine(child.LocalPosition));
        Near(child.LocalPosition, parent.WorldToLocal.TransformPointAffine(child.Position));

        // The world offset from the parent is (0,0,2). Turned back by 90 degrees it is (-2,0,0),
        // and divided by the scale of 2 it is (-1,0,0).
        child.Position = new Vector3(1, 2, 5);
        Near(new Vector3(-1, 0, 0), child.LocalPosition);
        // To face the world axes under a parent turned by 90, the child must turn by -90, which
        // reads back as 270.
        child.Rotation = Quaternion.Identity;
        Near(new Vector3(0, 270, 0), child.LocalEulerAngles);
        Near(new Vector3(2, 2, 2), child.WorldScale);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_one()
    {
        var (parent, child) = ParentAndChild();
        child.LocalPosition = new Vector3(5, 0, 0);
        child.SetParent(parent, keepWorldPlacement: true);
        Near(new Vector3(5, 0, 0), child.Position);
        // (5,0,0) - (1,2,3) = (4,-2,-3); turned back by 90 degrees about y this is (3,-2,4), and
        // halved it is (1.5,-1,2).
        Near(new Vector3(1.5f, -1, 2), child.LocalPosition);
        Near(new Vector3(0, 270, 0), child.LocalEulerAngles);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
        Near(Vector3.Forward, child.Forward);

        // Without a parent local and world are the same, so the placement computed above must undo
        // itself exactly.
        child.SetParent(null, keepWorldPlacement: true);
        Near(new Vector3(5, 0, 0), child.LocalPosition);
        Near(Vector3.One, child.LocalScale);

        child.SetParent(parent, keepWorldPlacement: false);
        Near(new Vector3(5, 0, 0), child.LocalPosition);
        // (1,2,3) + turn of (10,0,0) by 90 degrees about y
        Near(new Vector3(1, 2, -7), child.Position);
    }

    /// <summary>
    /// The offsets are relative to a position away from the origin, so using the target itself as a
    /// direction would fail. Downward pitch is positive: (0,-1,1) gives x = 45.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f, 45f, 0f)]
    [InlineData(0f, -1f, 1f, 45f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 0f, 270f, 0f)]
    public void Facing_a_point_turns_forward_toward_it(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(10, 10, 10);
        var target = t.Position + new Vector3(x, y, z);
        t.FaceToward(target);
        Near(new Vector3(ex, ey, ez), t.EulerAngles);
        Near(new Vector3(x, y, z).Normalized(), t.Forward);
    }

    [Fact]
    public void A_zero_scale_flattens_and_maps_back_to_zero_without_failing()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalScale = new Vector3(0, 1, 1);
        Near(new Vector3(0, 2, 3), parent.ToWorldPoint(new Vector3(7, 2, 3)));
        // The inverse of a zero scale is taken as zero, so x comes back as 0 rather than as
        // infinity or NaN.
        Near(new Vector3(0, 2, 3), parent.ToLocalPoint(new Vector3(7, 2, 3)));
        var child = new SceneObject("c").Transform;
        child.LocalScale = new Vector3(4, 4, 4);
        child.SetParent(parent, keepWorldPlacement: true);
        // No local x scale can give a world scale of 4 under a parent scale of 0, so x stays at 4;
        // y and z divide by 1.
        Near(new Vector3(4, 4, 4), child.LocalScale);
    }

    [Fact]
    public void Siblings_keep_their_order_and_a_tree_cannot_loop()
    {
        var root = new SceneObject("r").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        foreach (var t in new[] { a, b, c }) t.SetParent(root);
        Assert.Equal([a, b, c], root.Children);
        // Moving one sibling shifts the others but keeps their relative order.
        c.SiblingIndex = 0;
        Assert.Equal([c, a, b], root.Children);
        a.MoveToLastSibling();
        Assert.Equal(2, a.SiblingIndex);
        Assert.Same(root, b.Root);
        Assert.True(b.IsUnder(root));

        // A parent taken from the object's own subtree, or the object itself, would close a loop,
        // so both are refused. The asserts that follow show the tree still intact.
        Assert.Throws<ArgumentException>(() => root.SetParent(b));
        Assert.Throws<ArgumentException>(() => root.SetParent(root));
        // Detached objects go back to their scene's root list.
        b.SetParent(null);
        Assert.Equal([c, a], root.Children);
        Assert.Contains(b.Owner, b.Owner.Scene.RootObjects);
    }

    private sealed class PanelTransform : Transform { }

    /// <summary>
    /// The new transform must take over the parent, the children, the sibling place and the local
    /// values, because other objects' links pointed at the old one, which is destroyed.
    /// </summary>
    [Fact]
    public void Adding_a_kind_of_transform_takes_the_old_ones_place()
    {
        var root = new SceneObject("r").Transform;
        var obj = new SceneObject("o");
        obj.Transform.SetParent(root);
        var child = new SceneObject("c").Transform;
        child.SetParent(obj.Transform);
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var old = obj.Transform;

        var panel = obj.Add<PanelTransform>();
        Assert.Same(panel, obj.Transform);
        Assert.Same(panel, obj.Get<Transform>());
        Assert.False(old.IsAlive());
        Assert.Same(root, panel.Parent);
        Assert.Same(panel, root.GetChild(0));
        Assert.Same(panel, child.Parent);
        Near(new Vector3(1, 2, 3), panel.LocalPosition);
        Assert.Same(obj, SceneObject.FindByPath("r/o/c")!.Transform.Parent!.Owner);
    }
}
