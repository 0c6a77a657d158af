/*
 * Checks how materials hold properties, how a renderer gets its own copy of a shared one, and how
 * shader names are resolved. Reading Material on a renderer creates an instance and puts it in
 * place of the shared material, while SharedMaterial reads without copying. The drawing test goes
 * through RenderTestScene.Record and then reads the captured log, and shaders are looked up by
 * name in the static Shaders registry.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Rendering;

public sealed class MaterialTests : EngineTestBase
{
    [Fact]
    public void A_renderers_instance_is_made_once_and_leaves_the_shared_material_alone()
    {
        var shared = new Material(BuiltinShaders.UiDefault) { Color = Color.Green };
        var a = RenderTestScene.Sprite("a", new Texture2D(1, 1), Vector3.Zero, material: shared);
        var b = RenderTestScene.Sprite("b", new Texture2D(1, 1), Vector3.Zero, material: shared);

        // This first read makes the copy; the read in the Same assertion below must return it
        // again, or changes made here would be lost.
        var own = a.Material;
        own.Color = Color.Red;
        own.SetFloat("Glow", 2);

        Assert.Same(own, a.Material);
        Assert.Same(shared, own.InstanceOf);
        Assert.Equal(Color.Green, shared.Color);
        Assert.False(shared.HasProperty("Glow"));
        Assert.Same(shared, b.SharedMaterial);
        // After instancing, SharedMaterial on a is the copy too, while b, whose Material was not
        // read, still has the original.
        Assert.Same(own, a.SharedMaterial);
    }

    /// <summary>
    /// Scale and offset are stored under the name of the texture they belong to. Color is not set
    /// here, so it reads as white.
    /// </summary>
    [Fact]
    public void Properties_keep_their_kinds_and_texture_scale_and_offset()
    {
        var texture = new Texture2D(2, 2);
        var m = new Material("Tests/Custom");
        m.SetTexture("MainTexture", texture);
        m.SetTextureScale("MainTexture", new Vector2(2, 3));
        m.SetTextureOffset("MainTexture", new Vector2(0.5f, 0.25f));
        m.SetMatrix("Warp", Matrix4x4.Scaling(new Vector3(2, 2, 2)));
        m.SetVector("Wind", new Vector4(1, 2, 3, 4));

        Assert.Same(texture, m.MainTexture);
        Assert.Equal(new Vector2(2, 3), m.GetTextureScale("MainTexture"));
        Assert.Equal(new Vector2(0.5f, 0.25f), m.GetTextureOffset("MainTexture"));
        Assert.Equal(Matrix4x4.Scaling(new Vector3(2, 2, 2)), m.GetMatrix("Warp"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("Wind"));
        Assert.Equal(Color.White, m.Color);
    }

    [Fact]
    public void An_unknown_shader_draws_with_the_ui_default_and_is_warned_about_once()
    {
        RenderTestScene.PixelCamera();
        // The new Guid makes the name one that no earlier test can have used up the warning for.
        var m = new Material("Nowhere/Shader " + Guid.NewGuid());
        RenderTestScene.Sprite("a", new Texture2D(1, 1), Vector3.Zero, material: m);
        RenderTestScene.Sprite("b", new Texture2D(1, 1), Vector3.Zero, material: m);

        var calls = RenderTestScene.Record().Calls.ToList();
        // Record makes a new composer and backend each time, so a single warning after two
        // recordings means the memory of it outlives both.
        RenderTestScene.Record();

        Assert.All(calls, c => Assert.Equal(BuiltinShaders.UiDefault, c.ShaderName));
        Assert.Single(LogOutput.ToString().Split('\n'), l => l.Contains(m.ShaderName));
    }

    [Fact]
    public void A_shader_registered_later_is_found_by_name_with_its_default_state()
    {
        string name = "Tests/Glow " + Guid.NewGuid();
        // Registration comes before the material is made, and the material then reports the
        // shader's blend and queue without having set either.
        Shaders.Register(new Shader(name, new ShaderPass(BuiltinShaders.StandardVertex, "void main() {}")) { Blend = BlendMode.Additive, RenderQueue = 3100 });

        var m = new Material(name);

        Assert.Equal((BlendMode.Additive, 3100), (m.Blend, m.RenderQueue));
        Assert.Equal(name, Shaders.Resolve(name).Name);
    }
}
