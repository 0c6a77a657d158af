/*
 * Exercises shifting render queues, swapping shaders and putting both back on the renderers below
 * a root object, along with a few static render helpers. A test builds a small tree with Effect,
 * whose four renderers share one material, calls a manager on the root, and compares what the
 * renderers hold with that shared material. The manager keeps a record per root, in
 * _dicRenderObject for queues and _dicShaderObject for shaders, and a reset works from that
 * record, so a change has to come first. The fixture is built before each test and disposed after
 * it, because it sets process-wide state such as the current backend.
 */
using Client.Effects;
using Tavra;

namespace Client.Tests.Effects;

public sealed class ObjectRenderManagerTests : IDisposable
{
    private readonly RenderFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The "body" child is inactive, so a check over all four renderers also shows that inactive
    /// parts are reached.
    /// </summary>
    private static (SceneObject Root, MeshRenderer Mesh, SkinnedRenderer Skin, ParticleRenderer Particles, TrailRenderer Trail, Material Shared) Effect(int queue = 3000)
    {
        var shared = new Material(BuiltinShaders.UiDefault) { RenderQueue = queue };
        var root = new SceneObject("effect");
        SceneObject Child(string name, bool active = true)
        {
            var o = new SceneObject(name, active);
            o.Transform.SetParent(root.Transform, false);
            return o;
        }
        var mesh = Child("mesh").Add<MeshRenderer>();
        mesh.SharedMaterial = shared;
        var skin = Child("body", active: false).Add<SkinnedRenderer>();
        skin.SharedMaterial = shared;
        var sparks = Child("sparks");
        sparks.Add<ParticleSpray>();
        // Uses a renderer that came with the ParticleSpray if there is one and adds one only
        // otherwise, so the object does not end up with two.
        var particles = sparks.Get<ParticleRenderer>() ?? sparks.Add<ParticleRenderer>();
        particles.SharedMaterial = shared;
        var trail = Child("trail").Add<TrailRenderer>();
        trail.SharedMaterial = shared;
        return (root, mesh, skin, particles, trail, shared);
    }

    [Fact]
    public void Shifts_count_from_the_queues_before_the_first_and_a_reset_puts_them_back_without_touching_the_shared_material()
    {
        var e = Effect(3000);
        var m = new CObjectRenderManager();
        // 3000 + 100 gives 3100. The third argument is a floor that takes effect only when the sum
        // falls below one, so 200 plays no part here.
        m.changeObjectRenderQueue(e.Root, 100, 200);
        Assert.All(new Renderer[] { e.Mesh, e.Skin, e.Particles, e.Trail }, r => Assert.Equal(3100, r.Material.RenderQueue));
        // The second shift starts from the recorded 3000, not from the current 3100, so the result
        // is 3050 and not 3150.
        m.changeObjectRenderQueue(e.Root, 50, 200);
        Assert.Equal(3050, e.Mesh.Material.RenderQueue);
        Assert.Equal(3050, e.Skin.Material.RenderQueue);
        Assert.Equal(50, m._dicRenderObject[e.Root].changeQueue);
        // The shift lands on each renderer's own Material, so other users of the shared one keep
        // their queue.
        Assert.Equal(3000, e.Shared.RenderQueue);

        // With false the queues go back but the record stays for later shifts; with true the
        // record is dropped as well.
        m.resetObject(e.Root, false);
        Assert.All(new Renderer[] { e.Mesh, e.Skin, e.Particles, e.Trail }, r => Assert.Equal(3000, r.Material.RenderQueue));
        Assert.True(m._dicRenderObject.ContainsKey(e.Root));
        m.resetObject(e.Root, true);
        Assert.False(m._dicRenderObject.ContainsKey(e.Root));
        // The record is already gone, so this reset must pass quietly, as must a null root on the
        // next call.
        m.resetObject(e.Root, true);
        m.changeObjectRenderQueue(null, 5, 5);
    }

    [Fact]
    public void A_shift_below_one_takes_the_floor()
    {
        var e = Effect(0);
        var m = CObjectRenderManager.getInstance();
        // 0 + 0 is below one, so the queue becomes the floor of 200. The reset must still bring
        // back the recorded 0, not the floor.
        m.changeObjectRenderQueue(e.Root, 0, 200);
        Assert.Equal(200, e.Mesh.Material.RenderQueue);
        m.resetObject(e.Root, true);
        Assert.Equal(0, e.Mesh.Material.RenderQueue);
    }

    [Fact]
    public void A_renderer_destroyed_after_the_record_was_made_is_skipped()
    {
        var e = Effect();
        var m = new CObjectRenderManager();
        m.changeObjectRenderQueue(e.Root, 10, 200);
        // The record still refers to this trail renderer, so the later shift and the reset both
        // meet a destroyed entry and have to pass over it without stopping.
        e.Trail.Owner.DestroyNow();
        m.changeObjectRenderQueue(e.Root, 20, 200);
        m.resetObject(e.Root, true);
        Assert.Equal(3000, e.Mesh.Material.RenderQueue);
    }

    [Fact]
    public void Swapped_shaders_of_all_parts_or_one_named_part_go_back_to_the_saved_shared_materials()
    {
        var e = Effect();
        // A second mesh renderer under another object name gives the named swap one part to change
        // and one to leave alone.
        var second = new SceneObject("other_mesh").Add<MeshRenderer>();
        second.Owner.Transform.SetParent(e.Root.Transform, false);
        second.SharedMaterial = e.Shared;
        var m = new CObjectRenderManager();

        m.changeMeshShader(e.Root, BuiltinShaders.UiGrey, "other_mesh");
        Assert.Equal(BuiltinShaders.UiGrey, second.SharedMaterial!.ShaderName);
        Assert.Equal(BuiltinShaders.UiDefault, e.Mesh.SharedMaterial!.ShaderName);
        // An empty part name selects all the skinned renderers, here the one on "body".
        m.changeSkinMeshShader(e.Root, BuiltinShaders.UiGrey, "");
        Assert.Equal(BuiltinShaders.UiGrey, e.Skin.SharedMaterial!.ShaderName);
        // A swap gives the renderer a different material; changing the shader on the shared one
        // would alter the other parts too.
        Assert.Equal(BuiltinShaders.UiDefault, e.Shared.ShaderName);

        // The very same shared instance returns, not an equal copy, and the shader record outlives
        // the reset.
        m.resetShader(e.Root);
        Assert.Same(e.Shared, second.SharedMaterial);
        Assert.Same(e.Shared, e.Skin.SharedMaterial);
        Assert.True(m._dicShaderObject.ContainsKey(e.Root));
    }

    [Fact]
    public void A_part_name_that_matches_nothing_changes_nothing_but_makes_the_record_and_an_unknown_shader_makes_none()
    {
        var e = Effect();
        var m = new CObjectRenderManager();
        // The shader is looked up before anything is recorded, so an unknown name leaves no entry
        // behind.
        m.changeMeshShader(e.Root, "No/Such Shader", "");
        Assert.False(m._dicShaderObject.ContainsKey(e.Root));
        // The record is filled with all skinned renderers and their materials before the name is
        // matched, so it exists even though "nobody" fits no part.
        m.changeSkinMeshShader(e.Root, BuiltinShaders.UiGrey, "nobody");
        Assert.Same(e.Shared, e.Skin.SharedMaterial);
        var record = m._dicShaderObject[e.Root];
        Assert.Same(e.Skin, Assert.Single(record.skinMeshRenders!));
        Assert.Same(e.Shared, record.meshRendersMaterial![0]);
        Assert.Null(CObjectRenderManager.getRenderPart("mesh", null));
    }

    [Fact]
    public void Render_tools_rebind_shaders_by_name_keep_those_not_found_and_set_a_level_of_detail()
    {
        var e = Effect();
        var lost = new Material("Lost/Shader");
        e.Trail.SharedMaterial = lost;
        Shaders.Register(new Shader("Test/Rebound", new ShaderPass(BuiltinShaders.StandardVertex, "x")));
        var rebound = new Material("Test/Rebound");
        e.Mesh.SharedMaterial = rebound;
        var before = rebound.Shader;
        // Registering the same name again replaces the registry entry, while the material made
        // earlier still holds the first shader object until it is rebound.
        Shaders.Register(new Shader("Test/Rebound", new ShaderPass(BuiltinShaders.StandardVertex, "y")));

        RenderTools.resetShader(e.Root);
        Assert.NotSame(before, rebound.Shader);
        Assert.Equal("y", rebound.Shader.Passes[0].FragmentSource);
        // No shader is registered under this name, so the rebind finds nothing and the material
        // keeps what it had.
        Assert.Equal("Lost/Shader", lost.ShaderName);

        RenderTools.setShaderLOD("Test/Rebound", 150);
        Assert.Equal(150, Shaders.Find("Test/Rebound")!.MaximumLod);
        RenderTools.setShaderLOD("No/Such Shader", 1);
        RenderTools.resetShader(null);
    }

    [Fact]
    public void A_frozen_copy_of_a_pose_falls_back_to_the_plain_lit_shader_over_the_main_texture()
    {
        var skin = new SceneObject("body").Add<SkinnedRenderer>();
        skin.SharedMesh = BuiltinMeshes.Cube();
        var texture = new Texture2D(2, 2);
        skin.SharedMaterial = new Material(BuiltinShaders.Diffuse) { MainTexture = texture };
        // The requested shader does not exist, which forces the fallback; the main texture must
        // still be carried over from the skinned material.
        var copy = MeshBaker.create_skinMeshObj(skin, "No/Such Shader", "meshObj");
        var renderer = copy.Get<MeshRenderer>()!;
        Assert.Equal("meshObj", copy.Name);
        Assert.Equal(MeshBaker.FallbackShader, renderer.SharedMaterial!.ShaderName);
        Assert.Same(texture, renderer.SharedMaterial.MainTexture);
        Assert.Equal(skin.SharedMesh.VertexCount, renderer.Mesh!.VertexCount);
    }
}
