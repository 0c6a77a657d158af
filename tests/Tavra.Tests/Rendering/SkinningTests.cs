/*
 * Compares skinning, lighting, pass selection and material state with values worked out by hand.
 * TwoBoneQuad builds the rig that the skinning tests pose and then either bake into a mesh or draw
 * through RenderTestScene.Record. The choice between GPU and CPU skinning is read from the
 * recorded batches and from UsesGpu. The light's ambient colour and the scene registry are static,
 * while the other state belongs to the objects each test makes.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Rendering;

/// <summary>Skinning on the CPU against a vertex skinned by hand, the GPU path's draws, the scene light's term, levels of detail, property aliases.</summary>
public sealed class SkinningTests : EngineTestBase
{
    // Two joints: "a" at the origin, "b" one unit up; a quad from y = 0 to y = 2, its top corners on "b".
    internal static (SkinnedRenderer Renderer, Transform A, Transform B) TwoBoneQuad()
    {
        // The renderer's object is a sibling of the joints under the root, so moving it does not
        // move them, and moving the joints does not move it.
        var root = new SceneObject("model");
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform, false);
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform, false);
        b.Transform.LocalPosition = new Vector3(0, 1, 0);
        var mesh = new Mesh("quad");
        var n = new Vector3(0, 0, -1);
        var white = new Color32(255, 255, 255);
        mesh.Set(
        [
            new Vertex(new Vector3(-1, 0, 0), default, default, white, n),
            new Vertex(new Vector3(-1, 2, 0), default, default, white, n),
            new Vertex(new Vector3(1, 2, 0), default, default, white, n),
            new Vertex(new Vector3(1, 0, 0), default, default, white, n),
        ], [0, 1, 2, 0, 2, 3]);
        // One entry per vertex, in vertex order, as pairs of joint index and weight that add up to
        // 1. Vertex 2 is shared, a quarter on a and the rest on b, so it is the one that tests
        // blending.
        mesh.SetSkinWeights([new SkinWeight(0, 1), new SkinWeight(1, 1), new SkinWeight(0, 0.25f, 1, 0.75f), new SkinWeight(0, 1)]);
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform, false);
        var renderer = body.Add<SkinnedRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Joints = [a.Transform, b.Transform];
        // Each entry undoes its joint's rest position and must stand at the same index as the
        // joint. For b, at (0, 1, 0), the vertex (1, 2, 0) becomes (1, 1, 0); at rest the joint
        // adds the unit back and the mesh is unchanged.
        renderer.BindPoses = [Matrix4x4.Identity, Matrix4x4.Translation(new Vector3(0, -1, 0))];
        renderer.RootJoint = a.Transform;
        return (renderer, a.Transform, b.Transform);
    }

    [Fact]
    public void Cpu_skinning_moves_a_vertex_as_its_weighted_joints_do_by_hand()
    {
        var (renderer, a, b) = TwoBoneQuad();
        renderer.Transform.Position = new Vector3(5, 0, 0); // the bake is in the renderer's own space
        b.LocalRotation = Quaternion.FromEuler(0, 0, 90);
        a.LocalPosition = new Vector3(0, 0, 3);
        var baked = new Mesh("baked");
        // Baking reads the joints as they stand now, so the pose has to be set first.
        renderer.BakeMesh(baked);

        // Vertex 2, (1, 2, 0): joint a moves it to (1, 2, 3); joint b (turned a quarter about z at (0, 1, 3))
        // takes its bind-space point (1, 1, 0) to (0, 1, 3) + R(1, 1, 0); 0.25 and 0.75 of each, then into
        // the renderer's space (x - 5).
        var viaA = new Vector3(1, 2, 3);
        var viaB = new Vector3(0, 1, 3) + Quaternion.FromEuler(0, 0, 90) * new Vector3(1, 1, 0);
        var expected = viaA * 0.25f + viaB * 0.75f - new Vector3(5, 0, 0);
        Assert.True((baked.Vertices[2].Position - expected).Length < 1e-4f, $"{baked.Vertices[2].Position} against {expected}");
        // Vertex 0 hangs wholly on a: (-1, 0, 0) moves to (-1, 0, 3), and taking off the
        // renderer's 5 gives x = -6.
        Assert.True((baked.Vertices[0].Position - new Vector3(-6, 0, 3)).Length < 1e-4f);
        // Normals turn with their joints and stay unit length.
        Assert.True((baked.Vertices[1].Normal - Quaternion.FromEuler(0, 0, 90) * new Vector3(0, 0, -1)).Length < 1e-4f);
        // The triangles are carried over to the baked mesh, two of them with three indices each.
        Assert.Equal(6, baked.IndexCount);
    }

    [Fact]
    public void Skinned_draws_are_never_merged_on_either_path_and_the_gpu_path_carries_its_joints()
    {
        RenderTestScene.PixelCamera();
        var (first, _, _) = TwoBoneQuad();
        var (second, _, _) = TwoBoneQuad();
        // The same material on both, and on the plain renderer that also shares the first mesh,
        // gives the batcher every reason to merge; a merge would apply one skeleton's joints to
        // another's vertices.
        first.SharedMaterial = second.SharedMaterial = BuiltinShaders.DiffuseMaterial;
        var plain = new SceneObject("plain").Add<MeshRenderer>();
        plain.Mesh = first.SharedMesh;
        plain.SharedMaterial = BuiltinShaders.DiffuseMaterial;

        var calls = RenderTestScene.Record().Passes[0].Calls;
        // Only GPU-skinned batches carry a palette, so this leaves out the plain mesh.
        var skinned = calls.Where(c => c.Batch.Palette is not null).ToList();
        Assert.Equal(2, skinned.Count);
        Assert.All(skinned, c => Assert.Equal(1, c.Batch.DrawCount));
        Assert.All(skinned, c => Assert.Equal(BuiltinShaders.DiffuseSkinned, c.ShaderName));
        // Draw order is not under test, so the meshes are sorted by Id; the first quad's mesh was
        // made earlier and is expected to have the lower one.
        Assert.Equal([first.SharedMesh, second.SharedMesh], skinned.Select(c => c.Batch.Mesh).OrderBy(m => m!.Id));
        Assert.Equal(2, skinned[0].Batch.PaletteJoints);

        first.Path = second.Path = SkinningPath.Cpu;
        calls = RenderTestScene.Record().Passes[0].Calls;
        Assert.Equal(3, calls.Count);
        Assert.All(calls, c => Assert.Equal(1, c.Batch.DrawCount));
        // On the CPU path each skin is drawn from a dynamic mesh, while the plain renderer keeps
        // its static one, hence two out of three.
        Assert.Equal(2, calls.Count(c => c.Batch.Mesh is { Dynamic: true }));

        // A shader without a skinned variant, or a skin over 64 joints, takes the CPU path by itself.
        first.Path = SkinningPath.Auto;
        first.SharedMaterial = BuiltinShaders.UiDefaultMaterial;
        Assert.False(first.UsesGpu);
        first.SharedMaterial = BuiltinShaders.DiffuseMaterial;
        // Checked with the supporting shader back in place, so that the False after the next
        // change can come only from the number of joints.
        Assert.True(first.UsesGpu);
        // Repeating one joint is enough because only the count matters to UsesGpu; nothing is
        // drawn with this rig.
        first.Joints = Enumerable.Repeat(first.Joints[0], SkinnedRenderer.MaxGpuJoints + 1).ToArray();
        Assert.False(first.UsesGpu);
    }

    [Fact]
    public void The_light_term_is_ambient_plus_colour_times_intensity_times_the_cosine_and_reaches_the_frame()
    {
        var light = new SceneObject("light").Add<SceneLight>();
        light.Color = new Color(1, 0.5f, 0);
        light.Intensity = 2;
        // The light shines along its forward axis, here down and forward in equal parts, which
        // makes the angle to an upward normal 45 degrees.
        light.Transform.Rotation = Quaternion.LookAlong(new Vector3(0, -1, 1).Normalized());
        SceneLight.Ambient = new Color(0.1f, 0.2f, 0.3f);
        var albedo = new Color(0.5f, 0.5f, 0.5f, 0.7f);
        // Facing straight up: cos 45 degrees to the light coming down at 45.
        float cos = MathF.Sqrt(0.5f);
        var up = SceneLight.Shade(albedo, Vector3.Up);
        // Red is 0.5 * (0.1 + 2 * 0.7071), about 0.757. The light has no blue, so blue is ambient
        // alone, and alpha passes through from the albedo.
        Assert.Equal(0.5f * (0.1f + 2 * cos), up.R, 4);
        Assert.Equal(0.5f * (0.2f + 0.5f * 2 * cos), up.G, 4);
        Assert.Equal(0.5f * 0.3f, up.B, 4);
        Assert.Equal(0.7f, up.A);
        Assert.Equal(0.5f * 0.1f, SceneLight.Shade(albedo, Vector3.Down).R, 4); // turned away: ambient only

        RenderTestScene.PixelCamera();
        var frame = new RenderComposer().Compose();
        // Colour is already multiplied by intensity here: (1, 0.5, 0) times 2, with 1 in the last
        // component.
        Assert.Equal(new Vector4(2, 1, 0, 1), frame.LightColor);
        Assert.True((new Vector3(frame.LightDirection.X, frame.LightDirection.Y, frame.LightDirection.Z) - new Vector3(0, -1, 1).Normalized()).Length < 1e-5f);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1), frame.AmbientColor);
        light.Enabled = false;
        // Without an enabled light the last component is zero too, not just the colour.
        Assert.Equal(Vector4.Zero, new RenderComposer().Compose().LightColor);
    }

    [Fact]
    public void A_pass_above_the_shaders_level_of_detail_is_skipped_and_the_scene_time_counts_from_the_load()
    {
        var shader = new Shader("Test/Lod", new ShaderPass("v", "f", "base", 100), new ShaderPass("v", "f", "rim", 300));
        Assert.True(shader.Passes.All(shader.Draws));
        // A pass draws when its level is not above the limit: 100 passes under 200 and 300 does
        // not. Before this line no limit was in force and both passes drew.
        shader.MaximumLod = 200;
        Assert.Equal(["base"], shader.Passes.Where(shader.Draws).Select(p => p.Name));

        Scenes.Register(7, "lod test", _ => { });
        // A second of time before the load makes the check meaningful, since a clock that did not
        // restart would read well over 0.5.
        Frames(10, 0.1);
        Scenes.Load(7);
        // The load completes within this frame, whose 0.1 is not counted; the five frames after it
        // make up the 0.5.
        Frame(0.1);
        Frames(5, 0.1);
        Assert.Equal(0.5f, Time.SinceSceneLoad, 3);
    }

    /// <summary>
    /// Values are written under one name and read under the other, in both directions for the
    /// colour.
    /// </summary>
    [Fact]
    public void Model_property_names_are_aliases_of_the_colour_and_main_texture_and_depth_compare_splits_batches()
    {
        var m = new Material(BuiltinShaders.Diffuse);
        var texture = new Texture2D(2, 2, "t");
        m.SetColor("_Color", Color.Red);
        m.SetTexture("_MainTex", texture);
        Assert.Equal(Color.Red, m.Color);
        Assert.Same(texture, m.MainTexture);
        m.Color = Color.Green;
        Assert.Equal(Color.Green, m.GetColor("_Color"));
        Assert.Same(texture, m.GetTexture("_MainTex"));
        // A single entry shows that both names reach the same stored property, so the two cannot
        // drift apart.
        Assert.Single(m.Properties, p => p.Name == Material.ColorProperty);

        Assert.Equal(CompareFunction.LessEqual, m.DepthCompare);
        // The copy differs from m only in its depth compare, so that alone must make the draw
        // states unequal and keep the two out of one batch.
        var xray = new Material(m) { DepthCompare = CompareFunction.Greater };
        Assert.False(m.SameDrawState(xray));
    }
}
