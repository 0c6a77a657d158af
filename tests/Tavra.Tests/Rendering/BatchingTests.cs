/*
 * Checks how the composer turns sprites and meshes into draw calls: which neighbours merge, what
 * vertices and indices a merged call holds, and that repeated frames allocate no managed memory.
 * Each test sets up a camera and its renderers first, then records or composes a frame and reads
 * the calls of a pass. Only draws next to each other in draw order can merge, so the merging test
 * gives each sprite its own sorting number.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Rendering;

public sealed class BatchingTests : EngineTestBase
{
    [Fact]
    public void Neighbours_with_one_material_texture_and_clip_merge_and_a_change_of_any_splits()
    {
        RenderTestScene.PixelCamera();
        var atlas = new Texture2D(4, 4, "atlas");
        var other = new Texture2D(4, 4, "other");
        var red = new Material(BuiltinShaders.UiDefault) { Color = Color.Red };
        var clip = new ClipRegion(new Rect(0, 0, 100, 100));
        RenderTestScene.Sprite("1", atlas, new Vector3(10, 10, 0), sorting: 1);
        RenderTestScene.Sprite("2", atlas, new Vector3(20, 10, 0), sorting: 2);
        RenderTestScene.Sprite("3", atlas, new Vector3(30, 10, 0), sorting: 3);
        RenderTestScene.Sprite("4 texture", other, new Vector3(40, 10, 0), sorting: 4);
        RenderTestScene.Sprite("5 material", other, new Vector3(50, 10, 0), sorting: 5, material: red);
        var clipped = RenderTestScene.Sprite("6 clip", other, new Vector3(60, 10, 0), sorting: 6, material: red);
        clipped.Clip = clip;
        // A copy with the same state and properties merges with the material it was copied from.
        RenderTestScene.Sprite("7 same state", other, new Vector3(70, 10, 0), sorting: 7, material: new Material(red)).Clip = clip;

        var calls = RenderTestScene.Record().Passes[0].Calls;

        // Sprites 1 to 3 merge. Sprite 4 changes the texture, 5 the material and 6 the clip, and
        // each change starts a new call; 7 joins 6 because its copied material has equal state.
        Assert.Equal([3, 1, 1, 2], calls.Select(c => c.Batch.DrawCount));
        Assert.Equal(12, calls[0].Vertices.Length);
        // Each quad has four vertices, so the second quad's indices are the first's plus 4.
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], calls[0].Indices.Take(12).Select(i => (int)i));
        Assert.False(calls[2].Batch.HasScissor);
        Assert.True(calls[3].Batch.HasScissor);
    }

    [Fact]
    public void Merged_vertices_are_in_world_space_after_rotation_and_scale()
    {
        RenderTestScene.PixelCamera();
        var sprite = RenderTestScene.Sprite("s", new Texture2D(2, 1), new Vector3(100, 50, 0));
        sprite.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        sprite.Transform.LocalScale = new Vector3(10, 10, 1);

        var v = RenderTestScene.Record().Passes[0].Calls[0].Vertices;

        // The sprite is 2x1 around its centre; a quarter turn about z (counter-clockwise as the camera sees it) takes +x to +y.
        Assert.Equal(new Vector3(100 + 5, 50 - 10, 0), v[0].Position);
        // Scaled, the sprite is 20 x 10, with corners at (-10, -5) and (10, 5) from its centre.
        // The turn takes (x, y) to (-y, x), which gives (5, -10) for vertex 0 and (-5, 10) for
        // vertex 2.
        Assert.Equal(new Vector3(100 - 5, 50 + 10, 0), v[2].Position);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        RenderTestScene.PixelCamera();
        RenderTestScene.PixelCamera(depth: 1);
        var atlas = new Texture2D(4, 4);
        var clip = new ClipRegion(new Rect(0, 0, 300, 300));
        var sprites = new List<SpriteRenderer>();
        for (int i = 0; i < 200; i++)
        {
            // Three sorting orders and a clip on each fifth sprite make the frame sort, split and
            // clip, so those paths are measured too.
            var s = RenderTestScene.Sprite("s" + i, atlas, new Vector3(i, i, 0), sorting: i % 3);
            if (i % 5 == 0) s.Clip = clip;
            sprites.Add(s);
        }
        var composer = new RenderComposer();
        // Warm-up frames let buffers reach their size before the count is read; otherwise
        // first-time allocations would be measured.
        for (int i = 0; i < 3; i++) composer.Compose();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 5; frame++)
        {
            // Moving all sprites forces their world vertices to be worked out anew, so the frames
            // measured are not merely replays of an unchanged one.
            foreach (var s in sprites) s.Transform.LocalPosition += new Vector3(1, 0, 0);
            composer.Compose();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Indices_written_in_place_after_quads_are_drawn_as_written()
    {
        RenderTestScene.PixelCamera();
        var mesh = new Mesh();
        mesh.AddQuad(new Rect(0, 0, 10, 10), new Rect(0, 0, 1, 1), new Color32(255, 255, 255));
        // AddQuad writes 0, 1, 2, 0, 2, 3. Changing the last index to 1 catches a batcher that
        // assumes the quad pattern instead of reading the mesh's own indices.
        mesh.Indices[5] = 1;
        mesh.Apply();
        new SceneObject("m").Add<MeshRenderer>().Mesh = mesh;

        var call = RenderTestScene.Record().Passes[0].Calls[0];

        Assert.Equal([0, 1, 2, 0, 2, 1], call.Indices.Select(i => (int)i));
    }
}
