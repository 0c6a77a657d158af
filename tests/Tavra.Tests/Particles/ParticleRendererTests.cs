/*
 * Checks how live particles become camera-facing quads and how renderers are grouped into draws.
 * System builds a spray whose single burst gives an exact number of particles, so every expected
 * vertex count is that number times four. RenderTestScene.Record then draws the scene and returns
 * the geometry calls. Groups keep their meshes in ParticleMeshTable between recordings, which is
 * why several tests record twice and compare meshes or the table's count.
 */
using Tavra.Tests.Engine;
using Tavra.Tests.Rendering;

namespace Tavra.Tests.Particles;

public sealed class ParticleRendererTests : EngineTestBase
{
    private static Camera LookingAlongZ()
    {
        var camera = new SceneObject("camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // Takes in layer 0 only, so a system on another layer is left out of the recording.
        camera.CullingMask = 1;
        return camera;
    }

    /// <summary>A renderer with <paramref name="count"/> particles at its object's position.</summary>
    private static ParticleRenderer System(string name, int count, Material? material = null, int sorting = 0, int layer = 0, float size = 1, float rotation = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        var spray = obj.Add<ParticleSpray>();
        // A new spray is already playing, so it is stopped before its settings change. With no
        // emission rate and a burst at time 0, Play alone brings out all the particles and no
        // frame has to run.
        spray.Stop();
        spray.EmissionRate = 0;
        spray.StartSpeed = 0;
        spray.StartSize = size;
        spray.StartRotationMin = spray.StartRotationMax = rotation;
        // The cap has to admit the whole burst; the default of 1000 would cut the larger systems
        // short.
        spray.MaxParticles = Math.Max(count, 1);
        spray.Bursts = [new ParticleBurst(0, count)];
        spray.Play();
        var renderer = obj.Add<ParticleRenderer>();
        renderer.SharedMaterial = material;
        renderer.SortingOrder = sorting;
        return renderer;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    public void Billboards_face_a_turned_camera_at_their_size_and_rotation(float rotation)
    {
        var camera = LookingAlongZ();
        camera.Transform.Position = Vector3.Zero;
        camera.Transform.Rotation = Quaternion.FromEuler(0, 90, 0);
        var renderer = System("fx", 1, size: 2, rotation: rotation);
        // The particle was emitted before this move, so finding its quad at x 5 shows that it
        // follows its object. The scale of 3 must not enlarge it: the edges stay 2 long.
        renderer.Transform.Position = new Vector3(5, 0, 0);
        renderer.Transform.LocalScale = new Vector3(3, 3, 3);

        var v = RenderTestScene.Record().GeometryCalls.Single().Vertices;

        Assert.Equal(4, v.Length);
        Assert.All(v, p => Assert.Equal(5, p.Position.X, 3));
        var side = v[3].Position - v[0].Position;
        var rise = v[1].Position - v[0].Position;
        Assert.Equal((2f, 2f), (MathF.Round(side.Length, 3), MathF.Round(rise.Length, 3)));
        // Unturned, a quad's side runs along the camera's right (world -z here) and its rise along up.
        var expectedSide = rotation == 0 ? camera.Transform.Right : camera.Transform.Up;
        Assert.Equal(1, Vector3.Dot(side.Normalized(), expectedSide), 3);
        // The absolute value accepts either winding; what counts is that the quad's normal lies
        // along the camera's view.
        Assert.Equal(1, MathF.Abs(Vector3.Dot(Vector3.Cross(rise, side).Normalized(), camera.Transform.Forward)), 3);
    }

    [Fact]
    public void Systems_sharing_a_material_and_sorting_order_make_one_draw_past_the_merge_limit()
    {
        LookingAlongZ();
        var sparks = new Material(BuiltinShaders.Additive) { Color = Color.Yellow };
        var smoke = new Material(BuiltinShaders.Additive) { Color = Color.Grey };
        for (int i = 0; i < 3; i++) System("spark" + i, 400, sparks);
        System("smoke", 300, smoke);
        System("hidden", 50, sparks, layer: 5);
        System("on top", 10, sparks, sorting: 1);

        var calls = RenderTestScene.Record().GeometryCalls.ToList();

        // Three spark systems of 400 make 1200 quads, or 4800 vertices; smoke gives 300 quads and
        // the higher sorting order 10. The 50 hidden particles appear nowhere.
        Assert.Equal([4800, 1200, 40], calls.Select(c => c.Vertices.Length).OrderDescending());
        Assert.Equal(3, calls.Count);
        Assert.Equal(2, calls.Count(c => ReferenceEquals(c.Batch.Material, sparks)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_renderers_of_one_clip_share_a_draw_whichever_leads(bool clippedFirst)
    {
        LookingAlongZ();
        var sparks = new Material(BuiltinShaders.Additive);
        var clip = new ClipRegion(new Rect(0, 0, 100, 100));
        // The first of the live renderers leads the group.
        if (!clippedFirst) System("free", 5, sparks);
        System("clipped", 3, sparks).Clip = clip;
        if (clippedFirst) System("free", 5, sparks);

        var calls = RenderTestScene.Record().GeometryCalls.ToList();

        Assert.Equal(2, calls.Count);
        // The 3 clipped particles give 12 vertices and the 5 free ones 20, so neither group has
        // taken in the other, whichever was created first.
        Assert.Equal(12, calls.Single(c => ReferenceEquals(c.Batch.Clip, clip)).Vertices.Length);
        Assert.Equal(20, calls.Single(c => c.Batch.Clip is null).Vertices.Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_group_whose_leader_goes_keeps_drawing_the_others_into_the_same_meshes(bool destroy)
    {
        LookingAlongZ();
        var sparks = new Material(BuiltinShaders.Additive);
        // Above the merge limit, so the group's own mesh reaches the backend and can be compared.
        var leader = System("leader", 300, sparks);
        System("second", 300, sparks);
        System("third", 300, sparks);
        var before = RenderTestScene.Record().GeometryCalls.Single();
        Assert.Equal(3600, before.Vertices.Length);

        if (destroy) leader.Owner.DestroyNow();
        else leader.Enabled = false;
        var after = RenderTestScene.Record().GeometryCalls.Single();

        // Two systems of 300 remain, 600 quads. The mesh must be the same object as before, so a
        // group's identity cannot hang on the renderer that led it.
        Assert.Equal(2400, after.Vertices.Length);
        Assert.NotNull(before.Batch.Mesh);
        Assert.Same(before.Batch.Mesh, after.Batch.Mesh);
        Assert.Equal(1, ParticleMeshTable.Count);
    }

    [Theory]
    [InlineData("destroyed camera")]
    [InlineData("idle group")]
    public void A_new_group_lets_go_of_the_meshes_of_destroyed_cameras_and_idle_groups(string gone)
    {
        var first = LookingAlongZ();
        var old = System("old", 4, new Material(BuiltinShaders.Additive));
        RenderTestScene.Record();
        Assert.Equal(1, ParticleMeshTable.Count);

        if (gone == "destroyed camera")
        {
            first.Owner.DestroyNow();
            LookingAlongZ();
        }
        else
        {
            old.Owner.DestroyNow();
            System("new", 4, new Material(BuiltinShaders.Additive));
            // Moves the clock past the idle limit without drawing, so the old group counts as idle
            // when the next recording makes the new one.
            Time.FrameCount += ParticleMeshTable.IdleFrames + 1;
        }
        // Making a group is what clears out the dead ones. In the camera case the same system
        // forms a new group for the new camera; without the clearing the table would hold 2 in
        // both cases.
        RenderTestScene.Record();

        Assert.Equal(1, ParticleMeshTable.Count);
    }

    [Fact]
    public void A_group_over_65535_vertices_splits_into_meshes_that_are_reused_next_frame()
    {
        LookingAlongZ();
        var renderer = System("many", 20_000);

        var first = RenderTestScene.Record().GeometryCalls.ToList();
        // 20,000 quads need 80,000 vertices, so the first mesh is filled to its limit and the
        // second takes the rest.
        Assert.Equal([ParticleRenderer.QuadsPerMesh * 4, (20_000 - ParticleRenderer.QuadsPerMesh) * 4], first.Select(c => c.Vertices.Length));
        var meshes = first.Select(c => c.Batch.Mesh).ToList();
        var again = RenderTestScene.Record().GeometryCalls.Select(c => c.Batch.Mesh).ToList();
        Assert.Equal(meshes, again);

        renderer.Get<ParticleSpray>()!.Clear();
        Assert.Empty(RenderTestScene.Record().GeometryCalls);
    }
}
