/*
 * Casts rays at box colliders and checks the nearest hit, the ordered list of hits, the filtering
 * by layer and state, and the box intersection itself. Scene-wide tests go through the static
 * RayCast and RayCastAll, while the shape tests call Intersect on one collider so that other boxes
 * cannot affect the result. Most rays run along +z, so expected distances are simply the z of the
 * front face minus the z of the origin.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Physics;

public sealed class RayCastTests : EngineTestBase
{
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.Add<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// It starts at z -10, so a face at z -1 is met at distance 9.
    /// </summary>
    private static readonly Ray Forward = new(new Vector3(0, 0, -10), Vector3.Forward);

    [Fact]
    public void The_nearest_hit_and_all_hits_in_order_of_distance()
    {
        // The far box is made first, so creation order is the reverse of the order expected from
        // the cast.
        var far = Box("far", new Vector3(0, 0, 5), Vector3.One);
        var near = Box("near", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        Box("aside", new Vector3(5, 0, 0), Vector3.One);

        Assert.True(Tavra.Physics.RayCast(Forward, out RayHit hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(9f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, -1), hit.Point);
        Assert.Equal(Vector3.Back, hit.Normal);

        RayHit[] all = Tavra.Physics.RayCastAll(Forward);
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.Object.Name));
        // The nearest face is 9 away, just beyond the limit of 8.5, so the result is an empty
        // array.
        Assert.Empty(Tavra.Physics.RayCastAll(Forward, maxDistance: 8.5f));
    }

    [Fact]
    public void Masks_the_ignore_layer_disabled_colliders_and_inactive_objects_are_left_out()
    {
        Box("ignored", new Vector3(0, 0, 0), Vector3.One, Layers.IgnoreRaycast);
        var disabled = Box("disabled", new Vector3(0, 0, 1), Vector3.One);
        disabled.Enabled = false;
        Box("inactive", new Vector3(0, 0, 2), Vector3.One).Owner.Active = false;
        Box("ui", new Vector3(0, 0, 3), Vector3.One, Layers.UI);
        Box("default", new Vector3(0, 0, 4), Vector3.One);

        Assert.Equal(new[] { "ui", "default" }, Tavra.Physics.RayCastAll(Forward).Select(h => h.Object.Name));
        Assert.Equal(new[] { "ui" }, Tavra.Physics.RayCastAll(Forward, layerMask: 1 << Layers.UI).Select(h => h.Object.Name));
        // Naming the layers explicitly brings the ignored box back. It is nearest, so it comes
        // first; the disabled and inactive boxes stay out by state, whatever the mask.
        Assert.Equal("ignored", Tavra.Physics.RayCastAll(Forward, layerMask: Layers.Everything)[0].Object.Name);
        Assert.False(Tavra.Physics.RayCast(Forward, out _, layerMask: Layers.Nothing));
    }

    [Fact]
    public void Rotated_scaled_and_flat_boxes_are_hit_exactly_and_a_box_scaled_to_nothing_is_not()
    {
        // A flat 100 x 40 widget collider at z = 0 under a parent scaled by 0.01.
        var parent = new SceneObject("root");
        parent.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var flat = Box("flat", Vector3.Zero, new Vector3(100, 40, 0));
        flat.Transform.SetParent(parent.Transform, false);
        flat.Transform.LocalPosition = Vector3.Zero;

        // Under the parent's scale the box is 1 x 0.4 in the world, with half sizes 0.5 and 0.2.
        // The point (0.49, 0.19) is just inside, and x 0.51 below is just outside. Distance must
        // come back in world units, not in the box's scaled ones.
        Assert.True(flat.Intersect(new Ray(new Vector3(0.49f, 0.19f, -1), Vector3.Forward), 10, out RayHit hit));
        Assert.Equal(1f, hit.Distance, 4);
        Assert.False(flat.Intersect(new Ray(new Vector3(0.51f, 0, -1), Vector3.Forward), 10, out _));

        var turned = Box("turned", new Vector3(10, 0, 0), new Vector3(4, 1, 1));
        turned.Transform.Rotation = Quaternion.FromEuler(0, 90, 0);
        Assert.True(turned.Intersect(new Ray(new Vector3(10, 0, -10), Vector3.Forward), 100, out hit));
        // The quarter turn about y lays the 4-long side along z, so the front face is at -2 and
        // the distance is 8. An unturned box would give 9.5.
        Assert.Equal(8f, hit.Distance, 3);

        parent.Transform.LocalScale = new Vector3(0, 0, 0);
        // A zero scale cannot be inverted to bring the ray into the box's space, so the answer has
        // to be a plain miss.
        Assert.False(flat.Intersect(new Ray(new Vector3(0, 0, -1), Vector3.Forward), 10, out _));
    }

    [Fact]
    public void A_ray_from_inside_hits_at_its_origin_and_a_ray_through_the_screen_finds_the_box()
    {
        var box = Box("box", Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(box.Intersect(new Ray(Vector3.Zero, Vector3.Right), 10, out RayHit hit));
        Assert.Equal(0f, hit.Distance);

        var camera = new SceneObject("camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // The middle of the screen looks straight along the camera's forward axis, from z -10 to
        // the box at the origin.
        Ray ray = camera.RayThroughScreen(new Vector2(Application.ScreenWidth / 2f, Application.ScreenHeight / 2f));
        Assert.True(Tavra.Physics.RayCast(ray, out hit));
        Assert.Same(box, hit.Collider);
    }
}
