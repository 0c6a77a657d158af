/*
 * Checks which cameras and quads ScreenComposer.Compose turns into passes and commands, and in
 * what order. The helpers build scene objects whose textures carry the object's name, so a pass
 * can be read back as a list of names. Tests build the scene, run a frame and then compose. The
 * rectangle test needs no camera, as it reads ScreenRect straight from the quad.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Rendering;

public sealed class ScreenComposerTests : EngineTestBase
{
    private static QuadRenderer Quad(string name, int sorting = 0, int layer = 0, Transform? parent = null)
    {
        var obj = new SceneObject(name) { Layer = layer };
        if (parent is not null) obj.Transform.SetParent(parent, false);
        var quad = obj.Add<QuadRenderer>();
        quad.SortingOrder = sorting;
        // Names identifies a command by this texture name, so each quad needs its own.
        quad.Texture = new Texture2D(1, 1, name);
        return quad;
    }

    private static Camera NewCamera(float depth, int mask = -1)
    {
        var camera = new SceneObject("camera " + depth).Add<Camera>();
        camera.Depth = depth;
        camera.CullingMask = mask;
        return camera;
    }

    private static string Names(CameraPass pass) => string.Join(",", pass.Commands.Select(c => c.Texture!.Name));

    /// <summary>
    /// The camera at depth -1 comes first and sees only layer 3, hence just ui. The other sees all
    /// layers: c and ui share order 0 and keep tree order, then a and its child b follow with order
    /// 1.
    /// </summary>
    [Fact]
    public void Passes_follow_camera_depth_and_commands_follow_sorting_order_then_tree_order()
    {
        NewCamera(5);
        NewCamera(-1, mask: 1 << 3);
        var parent = Quad("a", sorting: 1);
        Quad("b", sorting: 1, parent: parent.Transform);
        Quad("c", sorting: 0);
        Quad("ui", layer: 3);
        Frame();

        var passes = ScreenComposer.Compose();

        Assert.Equal(new[] { -1f, 5f }, passes.Select(p => p.Camera.Depth));
        Assert.Equal("ui", Names(passes[0]));
        Assert.Equal("c,ui,a,b", Names(passes[1]));
    }

    [Fact]
    public void Disabled_renderers_inactive_objects_and_cameras_with_targets_draw_nothing()
    {
        NewCamera(0);
        // A camera with a target yields no pass here at all, which is why Single holds although
        // two cameras exist.
        NewCamera(1).TargetTexture = new FixedTarget();
        Quad("off").Enabled = false;
        Quad("hidden").Owner.Active = false;
        Quad("shown");
        Frame();

        var pass = Assert.Single(ScreenComposer.Compose());
        Assert.Equal("shown", Names(pass));
    }

    /// <summary>
    /// The lower corner is the position minus pivot times size: for a pivot of 0.5, x = 100 - 0.5 *
    /// 100 = 50 and y = 100 - 0.5 * 40 = 80.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 50, 80)]
    [InlineData(0f, 0f, 100, 100)]
    [InlineData(1f, 1f, 0, 60)]
    public void Quad_rectangle_sits_on_its_position_by_its_pivot(float px, float py, float x, float y)
    {
        var quad = Quad("q");
        quad.Transform.Position = new Vector3(100, 100, 0);
        quad.Size = new Vector2(100, 40);
        quad.Pivot = new Vector2(px, py);
        Assert.Equal(new Rect(x, y, 100, 40), quad.ScreenRect);
    }

    /// <summary>
    /// Gives a camera a target that is not null; its size plays no part in the result.
    /// </summary>
    private sealed class FixedTarget : RenderTarget
    {
        public override int Width => 64;
        public override int Height => 64;
    }
}
