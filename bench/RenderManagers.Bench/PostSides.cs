/*
 * Compares a bloom and vortex frame made by the engine with the same chain of passes made by
 * direct Raylib calls. The constructor sets up both: a camera with the two effects looking at one
 * quad, and the render textures and shader programs for the manual version. Engine composes and
 * renders whatever cameras are enabled, so Enabled must be true for this one to count. Baseline
 * draws the quad, runs the passes and ends on the current screen target. The effect settings are
 * written out in both halves and must be changed together.
 */
using Client.Effects;
using Raylib_cs;
using Render.Bench;
using Tavra;
using Tavra.Raylib;

namespace RenderManagers.Bench;

/// <summary>
/// A 1280 x 720 frame through the bloom (three blits on quarter-size temporaries and the combine) and the
/// vortex: by the engine (a camera with the two effects: compose and submit), and by hand straight on
/// Raylib (the same coloured quad into a render texture, the same six programs of the same shaders, the
/// same uniforms set each frame, the same targets).
/// </summary>
internal sealed class PostSides : IDisposable
{
    public const int Width = 1280, Height = 720;
    private readonly Camera camera;
    private readonly IMGE_Bloom bloom;
    private readonly IMGE_Vortex vortex;
    /// <summary>
    /// picture and between are full size, for the scene and the bloomed scene; a and b are 320 x
    /// 180 and take turns as source and target of the blur steps.
    /// </summary>
    private readonly RenderTexture2D picture, between, a, b;
    private readonly Raylib_cs.Shader[] bloomPasses;
    private readonly Raylib_cs.Shader twist;

    public int BaselineDraws { get; private set; }

    public PostSides()
    {
        camera = new SceneObject("post camera").Add<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = Height / 2f;
        camera.NearClip = 0.1f;
        camera.Transform.Position = new Vector3(Width / 2f, Height / 2f, -10);
        // The quad is on layer 20, so this camera draws it and leaves out objects on other layers.
        camera.CullingMask = 1 << 20;
        camera.ClearColor = new Tavra.Color(0.1f, 0.1f, 0.15f);
        var quad = new SceneObject("quad") { Layer = 20 };
        quad.Transform.Position = new Vector3(Width / 2f, Height / 2f, 0);
        var mesh = new Tavra.Mesh("quad");
        var c = new Color32(230, 200, 120);
        // Corners of a 600 x 400 quad around its centre, the same size and place as the rectangle
        // in Baseline.
        mesh.AddQuad(new Vertex(new Vector3(-300, -200, 0), default, c), new Vertex(new Vector3(-300, 200, 0), default, c),
            new Vertex(new Vector3(300, 200, 0), default, c), new Vertex(new Vector3(300, -200, 0), default, c));
        mesh.Apply();
        var renderer = quad.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Tavra.Material(BuiltinShaders.UnlitColor);
        // Bloom is added before the vortex, and Baseline runs its passes in that order.
        bloom = camera.Owner.Add<IMGE_Bloom>();
        bloom.Intensity = 0.7f;
        vortex = camera.Owner.Add<IMGE_Vortex>();
        vortex.setActive(true);
        vortex.Angle = 30f;

        picture = Raylib.LoadRenderTexture(Width, Height);
        between = Raylib.LoadRenderTexture(Width, Height);
        a = Raylib.LoadRenderTexture(Width / 4, Height / 4);
        b = Raylib.LoadRenderTexture(Width / 4, Height / 4);
        var shader = Shaders.Find(RenderShaders.Bloom)!;
        // Makes one program for each pass, in order, so an index into bloomPasses is the pass
        // number in the shader. Baseline reaches up to index 4 and so needs at least five passes.
        bloomPasses = shader.Passes.Select(p => Raylib.LoadShaderFromMemory(p.VertexSource, p.FragmentSource)).ToArray();
        var t = Shaders.Find(RenderShaders.Twist)!.Passes[0];
        twist = Raylib.LoadShaderFromMemory(t.VertexSource, t.FragmentSource);
        // A uniform keeps its value in the program, so this one is set once and not again each
        // frame.
        foreach (var s in bloomPasses.Append(twist)) Set(s, "MainTexture_ST", new System.Numerics.Vector4(1, 1, 0, 0));
    }

    public bool Enabled
    {
        set
        {
            camera.Enabled = value;
            bloom.Enabled = value;
        }
    }

    /// <summary>The engine's frame: compose and submit; returns the draw calls the backend made.</summary>
    public static int Engine(WindowHost window)
    {
        window.Renderer.Render(window.Composer.Compose());
        return window.Renderer.DrawCallsLastFrame;
    }

    /// <summary>The same frame by hand.</summary>
    public void Baseline()
    {
        int draws = 0;
        Raylib.BeginTextureMode(picture);
        // The camera's clear colour in bytes: 0.1 * 255 is about 25 and 0.15 * 255 about 38.
        Raylib.ClearBackground(new Raylib_cs.Color(25, 25, 38, 255));
        Raylib.DrawRectangle(Width / 2 - 300, Height / 2 - 200, 600, 400, new Raylib_cs.Color(230, 200, 120, 255));
        // Forces the rectangle out as a draw call of its own, which the counter then records.
        Rlgl.DrawRenderBatchActive();
        draws++;
        Raylib.EndTextureMode();
        // One minus the bloom intensity set in the constructor, so 0.3; a change there has to be
        // made here too.
        Set(bloomPasses[1], "_Parameter", 1f - 0.7f);
        // Shrinks the picture into a, then goes to b and back to a. No step reads the texture it
        // is writing to, and the result ends in a.
        Blit(picture, a, bloomPasses[1]);
        Blit(a, b, bloomPasses[2]);
        Blit(b, a, bloomPasses[3]);
        int bloomAt = Raylib.GetShaderLocation(bloomPasses[4], "_Bloom");
        Raylib.BeginShaderMode(bloomPasses[4]);
        Raylib.SetShaderValueTexture(bloomPasses[4], bloomAt, a.Texture);
        Raylib.EndShaderMode();
        Blit(picture, between, bloomPasses[4]);
        Set(twist, "_CenterRadius", new System.Numerics.Vector4(0.5f, 0.5f, 1, 1));
        // The shader value is in radians: the vortex's 30 degrees become about 0.524.
        Set(twist, "_Angle", 30f * MathF.PI / 180f);
        Raylib.BeginShaderMode(twist);
        // No render texture is bound now, so this pass goes to the window and must fall between
        // BeginDrawing and EndDrawing.
        Raylib.DrawTexturePro(between.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), default, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        // Three blits, the combine and the twist; with the rectangle the total is 6. The number is
        // kept by hand, so a pass added above must be added here.
        draws += 5;
        BaselineDraws = draws;
    }

    /// <summary>
    /// Draws the whole of one texture over the whole of another, so the target's size decides the
    /// scaling. The two must be different textures.
    /// </summary>
    private static void Blit(RenderTexture2D from, RenderTexture2D to, Raylib_cs.Shader shader)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(shader);
        // Render textures keep their rows bottom first, and the negative source height turns the
        // picture upright.
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), default, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Looks the location up by name on each call. Raylib switches to the program itself, so no
    /// shader mode has to be active.
    /// </summary>
    private static void Set(Raylib_cs.Shader shader, string name, float value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Float);

    private static void Set(Raylib_cs.Shader shader, string name, System.Numerics.Vector4 value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec4);

    /// <summary>
    /// Frees the GPU objects of the manual version, so it has to run before the window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (var rt in new[] { picture, between, a, b }) Raylib.UnloadRenderTexture(rt);
        foreach (var s in bloomPasses.Append(twist)) Raylib.UnloadShader(s);
    }
}
