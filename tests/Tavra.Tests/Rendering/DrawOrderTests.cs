/*
 * Checks the order in which cameras and their draws come out of a recorded frame, and that the
 * list of live renderers follows their state. Draws are told apart by texture name: each has its
 * own texture, which also keeps neighbours from merging into one call. Sprites take their order
 * from the scene, while SubmittingRenderer hands in explicit order keys, so the keys can be tested
 * one at a time.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Rendering;

public sealed class DrawOrderTests : EngineTestBase
{
    [Fact]
    public void Cameras_by_target_then_depth_and_draws_by_queue_sorting_depth_and_tree_order()
    {
        var screenLate = RenderTestScene.PixelCamera(depth: 5, name: "late");
        var screenEarly = RenderTestScene.PixelCamera(depth: -1, mask: 1 << 3, name: "early");
        var target = new RenderTexture(64, 64);
        var intoTexture = RenderTestScene.PixelCamera(depth: 10, name: "into texture");
        // This camera has the highest depth yet must come first, since a camera drawing into a
        // texture goes before those drawing to the screen.
        intoTexture.TargetTexture = target;

        var t = new Texture2D(2, 2);
        var overlay = new Material(BuiltinShaders.UiDefault) { RenderQueue = RenderQueue.Overlay };
        var parent = RenderTestScene.Sprite("a", new Texture2D(2, 2, "a"), new Vector3(10, 10, 0), sorting: 1);
        RenderTestScene.Sprite("b", new Texture2D(2, 2, "b"), new Vector3(20, 10, 0), sorting: 1, parent: parent.Transform);
        RenderTestScene.Sprite("c", new Texture2D(2, 2, "c"), new Vector3(30, 10, 0), sorting: 0);
        RenderTestScene.Sprite("top", new Texture2D(2, 2, "top"), new Vector3(30, 10, 0), sorting: -5, material: overlay);
        RenderTestScene.Sprite("ui", new Texture2D(2, 2, "ui"), new Vector3(40, 10, 0), layer: 3);
        _ = t;

        var passes = RenderTestScene.Record().Passes;

        Assert.Equal(["into texture", "early", "late"], passes.Select(p => p.State.Camera.Name));
        Assert.Same(target, passes[0].State.Target);
        // The early camera's mask holds only layer 3, and "ui" is the only sprite there.
        Assert.Equal(["ui"], passes[1].Calls.Select(c => c.Texture!.Name));
        // "top" has the lowest sorting number but comes last, because the queue is compared before
        // sorting. "a" and "b" share a sorting order, so the parent comes before its child.
        Assert.Equal(["c", "ui", "a", "b", "top"], passes[2].Calls.Select(c => c.Texture!.Name));
    }

    [Fact]
    public void Submitted_depth_orders_within_a_sorting_order_and_transparent_distance_sorts_far_first()
    {
        RenderTestScene.PixelCamera();
        var obj = new SceneObject("canvas");
        var canvas = obj.Add<SubmittingRenderer>();
        var quad = new Mesh("quad");
        quad.AddQuad(new Rect(0, 0, 1, 1), new Rect(0, 0, 1, 1), new Color32(255, 255, 255));
        quad.Apply();
        canvas.Draws =
        [
            (quad, new DrawOrder(2, Depth: 0), "sorting 2", Vector3.Zero),
            (quad, new DrawOrder(1, Depth: 7), "depth 7", Vector3.Zero),
            (quad, new DrawOrder(1, Depth: 3, TreeOrder: 9), "depth 3 tree 9", Vector3.Zero),
            (quad, new DrawOrder(1, Depth: 3, TreeOrder: 2), "depth 3 tree 2", Vector3.Zero),
            (quad, new DrawOrder(0, ByDistance: true, TreeOrder: 1), "near", new Vector3(0, 0, 5)),
            (quad, new DrawOrder(0, ByDistance: true, TreeOrder: 2), "far", new Vector3(0, 0, 50)),
        ];

        var names = RenderTestScene.Record().Passes[0].Calls.Select(c => c.Texture!.Name);

        // Sorting is compared first, then depth, then tree order. The two drawn by distance
        // reverse their tree order: z 50 comes before z 5, as blending needs the farther one drawn
        // first.
        Assert.Equal(["far", "near", "depth 3 tree 2", "depth 3 tree 9", "depth 7", "sorting 2"], names);
    }

    [Fact]
    public void The_live_lists_follow_enable_disable_and_destroy()
    {
        var a = RenderTestScene.Sprite("a", new Texture2D(1, 1), Vector3.Zero);
        var b = RenderTestScene.Sprite("b", new Texture2D(1, 1), Vector3.Zero);
        Assert.Equal(2, LiveComponents<Renderer>.Items.Count);
        a.Enabled = false;
        // Disabling a renderer takes it off the list at once, without a frame in between.
        Assert.Equal([b], LiveComponents<Renderer>.Items);
        a.Enabled = true;
        b.Owner.Active = false;
        // Deactivating the owner counts as well, although the renderer itself stays enabled.
        Assert.Equal([a], LiveComponents<Renderer>.Items);
        a.DestroyNow();
        Assert.Empty(LiveComponents<Renderer>.Items);
    }

    /// <summary>Stands for a UI canvas: submits draws with its own order keys, each with a texture named after it.</summary>
    internal sealed class SubmittingRenderer : Renderer
    {
        /// <summary>
        /// The test fills this before recording. Entries are submitted in array order, so a
        /// different order in the result comes from the keys alone.
        /// </summary>
        public (Mesh Mesh, DrawOrder Order, string Name, Vector3 At)[] Draws = [];
        /// <summary>
        /// Keeps one texture for each name, so submitting again reuses it instead of making
        /// another.
        /// </summary>
        private readonly Dictionary<string, Texture2D> textures = new();

        protected internal override void Submit(DrawSubmitter submitter)
        {
            foreach (var (mesh, order, name, at) in Draws)
            {
                if (!textures.TryGetValue(name, out var t)) textures[name] = t = new Texture2D(1, 1, name);
                submitter.Draw(mesh, 0, BuiltinShaders.UiDefaultMaterial, Matrix4x4.Translation(at), order, null, t);
            }
        }
    }
}
