/*
 * Turns one composed frame into GL calls. Render uploads the shared vertex and index stream first,
 * since batches without a mesh of their own draw out of it, then walks passes and their batches,
 * and last puts back the GL state that Raylib relies on. For each batch, fixed-function state is
 * applied once, then every shader pass that is to be drawn binds its program, sends uniforms and
 * issues one draw call. The bound fields remember what the current program was last given; they
 * hold within one pass and must be cleared whenever the program changes.
 */
using Raylib_cs;
using SN = System.Numerics;

namespace Tavra.Raylib;

/// <summary>
/// Draws composed frames through Raylib's GL layer: uploads the frame's merged vertices and indices into
/// one stream buffer, then for each pass binds its target (a render texture's framebuffer or the screen),
/// sets the viewport, clears, and runs its batches with their blend, depth, cull, colour-mask, scissor and
/// stencil state. GL's window origin is the lower left, as the engine's screen space is, so pixel
/// rectangles go through unchanged; CPU textures are stored with their top row first, so their vertical
/// texture coordinate is flipped in "NAME_ST" here and nowhere else.
/// </summary>
internal sealed unsafe class GpuRenderer : IRenderBackend, IDisposable
{
    private readonly TextureCache textures = new();
    private readonly ShaderCache shaders = new();
    private readonly MeshCache meshes = new();
    /// <summary>
    /// Zero means not created yet: UploadStream makes all three on the first frame, and Dispose
    /// skips those still zero.
    /// </summary>
    private uint streamVao, streamVbo, streamEbo;
    /// <summary>
    /// Counted in vertices and indices, not in bytes.
    /// </summary>
    private int vertexCapacity, indexCapacity;

    // What was set last, so unchanged state and uniforms are not sent again.
    private ShaderCache.Program? boundProgram;
    /// <summary>
    /// The version is kept beside the reference so that a material changed in place, still the same
    /// object, is sent again.
    /// </summary>
    private Material? boundMaterial;
    private int boundMaterialVersion;
    private Texture? boundTexture;
    private int boundTextureVersion;
    /// <summary>
    /// Set at the start of Render so that SetFrameUniforms can reach the light and time without
    /// passing the frame through each call.
    /// </summary>
    private RenderFrame? frameNow;

    public GpuRenderer()
    {
        Gl.Load();
    }

    /// <summary>
    /// Counts draw calls, not batches: a batch whose shader draws two passes adds two, while a
    /// stencil clear or a batch scissored away adds none.
    /// </summary>
    public int DrawCallsLastFrame { get; private set; }

    public void Render(RenderFrame frame)
    {
        // Flushes what Raylib has queued while its own state is still set; left queued, it would
        // be drawn later, over this frame.
        Rlgl.DrawRenderBatchActive();
        frameNow = frame;
        UploadStream(frame);
        DrawCallsLastFrame = 0;
        // Front faces are clockwise here, the reverse of Raylib's winding, so RestoreRaylibState
        // has to set it back.
        Gl.FrontFace(Gl.Cw);
        // With no pass nothing else would clear the window, and old contents would stay. The clear
        // reaches the whole window because the last frame's restore left scissoring off and the
        // write masks open.
        if (frame.PassCount == 0)
        {
            Gl.Viewport(0, 0, frame.ScreenWidth, frame.ScreenHeight);
            Gl.ClearColor(0, 0, 0, 1);
            Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit | Gl.StencilBufferBit);
        }
        foreach (ref readonly var pass in frame.Passes) DrawPass(frame, pass);
        RestoreRaylibState(frame);
        // The caches count frames by these calls: MeshCache measures a mesh's idle time in them,
        // so they belong once at the end of each frame, after the last draw.
        textures.EndFrame();
        meshes.EndFrame();
    }

    /// <summary>
    /// Copies a render texture into CPU memory, four bytes a pixel. ReadPixels into an array waits
    /// for the GPU to finish drawing, so this is slow to call every frame. The window's framebuffer
    /// is bound afterwards.
    /// </summary>
    public Texture2D? ReadBack(RenderTexture texture)
    {
        var target = textures.GetTarget(texture);
        int w = texture.Width, h = texture.Height;
        var pixels = new byte[w * h * 4];
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.Framebuffer, target.Framebuffer);
        // Rows are packed without padding, so row n starts at n * w * 4, which the flip below
        // counts on.
        Gl.PixelStorei(Gl.PackAlignment, 1);
        fixed (byte* p = pixels) Gl.ReadPixels(0, 0, w, h, Gl.Rgba, Gl.UnsignedByte, p);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        // GL reads rows from the bottom; a CPU texture holds them from the top.
        var flipped = new byte[pixels.Length];
        // With h = 3, row 0 goes to row 2, row 1 stays and row 2 goes to row 0.
        for (int row = 0; row < h; row++) Buffer.BlockCopy(pixels, row * w * 4, flipped, (h - 1 - row) * w * 4, w * 4);
        return new Texture2D(w, h, flipped, texture.Name + " read back");
    }

    /// <summary>
    /// Frees GL objects, so the GL context must still be current when this is called.
    /// </summary>
    public void Dispose()
    {
        textures.Dispose();
        shaders.Dispose();
        meshes.Dispose();
        if (streamVbo != 0) Rlgl.UnloadVertexBuffer(streamVbo);
        if (streamEbo != 0) Rlgl.UnloadVertexBuffer(streamEbo);
        if (streamVao != 0) Rlgl.UnloadVertexArray(streamVao);
    }

    /// <summary>Points the vertex attributes of the bound buffer at vertices from <paramref name="firstVertex"/> on.</summary>
    internal static void PointAttributes(int firstVertex)
    {
        // Byte offset of the first vertex. Within a vertex, three floats lie at 0 and at 12, two
        // floats at 24 and at 32, and four bytes at 40; these offsets must follow the layout of
        // Vertex. The pointers are recorded in the bound vertex array and refer to the bound
        // vertex buffer, so both must be bound before the call.
        int b = firstVertex * Vertex.Size;
        Rlgl.SetVertexAttribute(0, 3, Gl.Float, false, Vertex.Size, b);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, Gl.Float, false, Vertex.Size, b + 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, Gl.Float, false, Vertex.Size, b + 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(5, 2, Gl.Float, false, Vertex.Size, b + 32);
        Rlgl.EnableVertexAttribute(5);
        // Normalised: a byte of 0 to 255 reaches the shader as 0 to 1.
        Rlgl.SetVertexAttribute(3, 4, Gl.UnsignedByte, true, Vertex.Size, b + 40);
        Rlgl.EnableVertexAttribute(3);
    }

    private void UploadStream(RenderFrame frame)
    {
        if (streamVao == 0) streamVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(streamVao);
        var vertices = frame.Vertices;
        var indices = frame.Indices;
        fixed (Vertex* v = vertices)
        fixed (ushort* i = indices)
        {
            // Grows to twice the need so that a slowly growing frame does not reallocate each
            // time: 1000 vertices give room for 4096, and 5000 give 10000. The old contents need
            // no copying, as the whole frame is written again from offset 0.
            if (vertices.Length > vertexCapacity || streamVbo == 0)
            {
                if (streamVbo != 0) Rlgl.UnloadVertexBuffer(streamVbo);
                vertexCapacity = Math.Max(vertices.Length * 2, 4096);
                streamVbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * Vertex.Size, true);
            }
            Rlgl.EnableVertexBuffer(streamVbo);
            if (vertices.Length > 0) Rlgl.UpdateVertexBuffer(streamVbo, v, vertices.Length * Vertex.Size, 0);
            if (indices.Length > indexCapacity || streamEbo == 0)
            {
                if (streamEbo != 0) Rlgl.UnloadVertexBuffer(streamEbo);
                indexCapacity = Math.Max(indices.Length * 2, 8192);
                // Two bytes an index, as stream indices are ushort.
                streamEbo = Rlgl.LoadVertexBufferElement(null, indexCapacity * 2, true);
            }
            Rlgl.EnableVertexBufferElement(streamEbo);
            if (indices.Length > 0) Rlgl.UpdateVertexBufferElements(streamEbo, i, indices.Length * 2, 0);
        }
        // Unbound so that later buffer bindings do not change this vertex array.
        Rlgl.DisableVertexArray();
    }

    private void DrawPass(RenderFrame frame, in RenderPass pass)
    {
        // Framebuffer 0 is the window, used when the pass has no target.
        uint framebuffer = 0;
        if (pass.Target is { } target)
        {
            var t = textures.GetTarget(target);
            framebuffer = t.Framebuffer;
            t.Drawn = true;
        }
        Gl.BindFramebuffer(Gl.Framebuffer, framebuffer);
        var vp = pass.Viewport;
        Gl.Viewport(vp.X, vp.Y, vp.Width, vp.Height);
        // GL's clear ignores the viewport but obeys the scissor, so this keeps the clear inside
        // the pass's rectangle. DrawBatch narrows the scissor further for each batch.
        Gl.Enable(Gl.ScissorTest);
        Gl.Scissor(vp.X, vp.Y, vp.Width, vp.Height);
        if (pass.ClearMode != CameraClearMode.Nothing)
        {
            // Any mode but Nothing clears depth and stencil; only Color clears the colour as well.
            int bits = Gl.DepthBufferBit | Gl.StencilBufferBit;
            if (pass.ClearMode == CameraClearMode.Color)
            {
                bits |= Gl.ColorBufferBit;
                var c = pass.ClearColor;
                Gl.ClearColor(c.R, c.G, c.B, c.A);
            }
            // Write masks also limit a clear, and the batch drawn before may have left them shut,
            // as a stencil mask batch does with colour and depth. They are opened first, or the
            // clear would leave those buffers unchanged.
            Gl.ColorMask(1, 1, 1, 1);
            Gl.DepthMask(1);
            Gl.StencilMask(0xFF);
            Gl.ClearDepth(1);
            Gl.ClearStencil(0);
            Gl.Clear(bits);
        }
        // Column-vector order: the view is applied first, then the projection.
        Matrix4x4 viewProjection = pass.Projection * pass.View;
        // The end of each pass unbinds the shader. Were these kept, a first batch with the same
        // program as before would skip EnableShader and send its uniforms with no program bound.
        boundProgram = null;
        boundMaterial = null;
        boundTexture = null;
        foreach (ref readonly var batch in frame.BatchesOf(pass)) DrawBatch(batch, viewProjection, vp);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    private void DrawBatch(in DrawBatch batch, in Matrix4x4 viewProjection, PixelRect viewport)
    {
        // A batch's scissor can only narrow the pass's viewport, never reach outside it. An empty
        // result skips the batch, stencil clears included.
        var s = batch.HasScissor ? batch.Scissor.Intersect(viewport) : viewport;
        if (s.IsEmpty) return;
        Gl.Scissor(s.X, s.Y, s.Width, s.Height);
        // Clears only the scissored rectangle just set, and draws nothing. The mask is opened
        // because an earlier batch may have limited which stencil bits can be written.
        if (batch.Kind == DrawBatchKind.StencilClear)
        {
            Gl.StencilMask(0xFF);
            Gl.ClearStencil(0);
            Gl.Clear(Gl.StencilBufferBit);
            return;
        }
        var material = batch.Material;
        var compiled = shaders.Get(batch.Shader);
        ApplyState(batch, material);
        var passes = batch.Shader.Passes;
        // Goes by the compiled programs; an index past the shader's own pass list has no level of
        // detail to test and is not skipped for it.
        for (int p = 0; p < compiled.Passes.Length; p++)
        {
            // A pass above the shader's level of detail is skipped.
            if (p < passes.Count && !batch.Shader.Draws(passes[p])) continue;
            // A OnePass batch draws its PassIndex alone, and only if the test above let that pass
            // through.
            if (batch.OnePass && p != batch.PassIndex) continue;
            var program = compiled.Passes[p];
            // Uniform values belong to a program, so what was sent to the last one says nothing
            // about this one: forgetting material and texture makes SetMaterial send everything
            // again.
            if (!ReferenceEquals(program, boundProgram))
            {
                Rlgl.EnableShader(program.Id);
                boundProgram = program;
                boundMaterial = null;
                boundTexture = null;
                SetFrameUniforms(program);
            }
            SetMatrix(program.Mvp, viewProjection * batch.Model);
            SetMatrix(program.Model, batch.Model);
            // A stencil mask batch passes no texture, so SetMaterial binds white for it.
            SetMaterial(program, material, batch.Shader, batch.Kind == DrawBatchKind.StencilMask ? null : batch.Texture);
            if (batch.Palette is { } palette) SetPalette(program, palette, batch.PaletteJoints);
            if (batch.Mesh is { } mesh)
            {
                // Get may upload the mesh and then unbinds the vertex array, so the array is bound
                // only after it returns.
                var e = meshes.Get(mesh);
                Rlgl.EnableVertexArray(e.Vao);
                // Mesh indices are 32-bit and GL wants a byte offset: an IndexStart of 300 begins
                // at byte 1200.
                Gl.DrawElements(Gl.Triangles, batch.IndexCount, Gl.UnsignedInt, batch.IndexStart * 4);
            }
            else
            {
                Rlgl.EnableVertexArray(streamVao);
                Rlgl.EnableVertexBuffer(streamVbo);
                // Moves the attributes to the batch's first vertex, so its indices count from zero
                // there. This lets 16-bit indices reach vertices beyond 65535 in the merged
                // buffer.
                PointAttributes(batch.VertexStart);
                Rlgl.EnableVertexBufferElement(streamEbo);
                Rlgl.DrawVertexArrayElements(batch.IndexStart, batch.IndexCount, null);
            }
            DrawCallsLastFrame++;
        }
    }

    /// <summary>The scene light and the scene's time, for the programs that declare them.</summary>
    private void SetFrameUniforms(ShaderCache.Program program)
    {
        if (frameNow is not { } frame) return;
        SetVector(program.Location("LightDirection"), frame.LightDirection);
        SetVector(program.Location("LightColor"), frame.LightColor);
        SetVector(program.Location("AmbientColor"), frame.AmbientColor);
        int time = program.Location("SceneTime");
        if (time >= 0)
        {
            float t = frame.SceneTime;
            Rlgl.SetUniform(time, &t, (int)ShaderUniformDataType.Float, 1);
        }
    }

    /// <summary>A GPU-skinned draw's joint matrices: three rows a joint into "JointRows".</summary>
    private static void SetPalette(ShaderCache.Program program, Vector4[] palette, int joints)
    {
        int loc = program.Location("JointRows");
        if (loc < 0) return;
        // Clamped to the joint limit and to the array's length, so the upload never reads past the
        // palette: 20 joints ask for 60 rows, but a palette of 48 vectors sends 48.
        int rows = Math.Min(Math.Min(joints, SkinnedRenderer.MaxGpuJoints) * 3, palette.Length);
        fixed (Vector4* p = palette) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, rows);
    }

    private static void ApplyState(in DrawBatch batch, Material material)
    {
        // Writes neither colour nor depth and draws both faces, so only the stencil settings below
        // have an effect; the material is not consulted.
        if (batch.Kind == DrawBatchKind.StencilMask)
        {
            Gl.Disable(Gl.Blend);
            Gl.Disable(Gl.DepthTest);
            Gl.DepthMask(0);
            Gl.Disable(Gl.CullFace);
            Gl.ColorMask(0, 0, 0, 0);
        }
        else
        {
            switch (material.Blend)
            {
                case BlendMode.Off:
                    Gl.Disable(Gl.Blend);
                    break;
                case BlendMode.Alpha:
                    Gl.Enable(Gl.Blend);
                    // Alpha has its own source factor of one so that coverage builds up in the
                    // target: 0.5 over 0.5 gives 0.5 + 0.5 * 0.5 = 0.75, where SrcAlpha would give
                    // 0.5.
                    Gl.BlendFuncSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha);
                    break;
                case BlendMode.Premultiplied:
                    Gl.Enable(Gl.Blend);
                    // The colour already carries its alpha, so it is not multiplied by it again.
                    Gl.BlendFuncSeparate(Gl.One, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha);
                    break;
                case BlendMode.Additive:
                    Gl.Enable(Gl.Blend);
                    // Adds colour weighted by source alpha and keeps the target's alpha as it was.
                    Gl.BlendFuncSeparate(Gl.SrcAlpha, Gl.One, Gl.Zero, Gl.One);
                    break;
            }
            Gl.BlendEquation(Gl.FuncAdd);
            if (material.DepthTest)
            {
                Gl.Enable(Gl.DepthTest);
                Gl.DepthFunc(Gl.Compare(material.DepthCompare));
            }
            else
            {
                // GL writes no depth while the test is off, whatever DepthMask says.
                Gl.Disable(Gl.DepthTest);
            }
            Gl.DepthMask(material.DepthWrite ? (byte)1 : (byte)0);
            if (material.Cull == CullMode.Off) Gl.Disable(Gl.CullFace);
            else
            {
                Gl.Enable(Gl.CullFace);
                Gl.CullFaceMode(material.Cull == CullMode.Front ? Gl.Front : Gl.Back);
            }
            var m = material.ColorMask;
            Gl.ColorMask(B(m.HasFlag(ColorWriteMask.Red)), B(m.HasFlag(ColorWriteMask.Green)), B(m.HasFlag(ColorWriteMask.Blue)), B(m.HasFlag(ColorWriteMask.Alpha)));
        }
        // Applies to both kinds of batch. When the stencil is off its write mask stays as it was,
        // which is why the clears set their own.
        var st = batch.Stencil;
        if (st.Enabled)
        {
            Gl.Enable(Gl.StencilTest);
            Gl.StencilFunc(Gl.Compare(st.Compare), st.Reference, st.ReadMask);
            Gl.StencilOp(Gl.Operation(st.Fail), Gl.Operation(st.DepthFail), Gl.Operation(st.Pass));
            Gl.StencilMask(st.WriteMask);
        }
        else
        {
            Gl.Disable(Gl.StencilTest);
        }
    }

    private static byte B(bool b) => b ? (byte)1 : (byte)0;

    private void SetMaterial(ShaderCache.Program program, Material material, Shader shader, Texture? texture)
    {
        // No texture counts as version 0. If material, texture and both versions match the last
        // call, the program still holds these values and nothing is sent.
        int textureVersion = texture?.Version ?? 0;
        if (ReferenceEquals(material, boundMaterial) && material.Version == boundMaterialVersion
            && ReferenceEquals(texture, boundTexture) && textureVersion == boundTextureVersion)
            return;
        boundMaterial = material;
        boundMaterialVersion = material.Version;
        boundTexture = texture;
        boundTextureVersion = textureVersion;

        // Properties the material lacks get the shader's defaults, or values from an earlier
        // material would remain in the program.
        var defaults = shader.Defaults;
        for (int i = 0; i < defaults.Count; i++)
            if (!material.HasProperty(defaults[i].Name)) SetProperty(program, defaults[i], 1);
        // Unit 0 is kept for the main texture, which is bound last; the material's other textures
        // take 1, 2 and so on in property order.
        int unit = 1;
        var properties = material.Properties;
        bool colorSet = false;
        for (int i = 0; i < properties.Count; i++)
        {
            var p = properties[i];
            if (p.Name == Material.MainTextureProperty) continue;
            if (p.Name == Material.ColorProperty) colorSet = true;
            if (p.Kind == MaterialPropertyKind.Texture) SetProperty(program, p, unit++);
            else SetProperty(program, p, 0);
        }
        // White for a material without a colour, so that the previous material's does not linger.
        if (!colorSet) SetVector(program.Location(Material.ColorProperty), new Vector4(1, 1, 1, 1));
        // The main texture: the batch's, else white; its scale and offset are the material's.
        var main = texture ?? Tavra.Texture2D.White;
        // X and Y are the scale, Z and W the offset; 1, 1, 0, 0 leaves coordinates unchanged.
        Vector4 st = material.HasProperty(Material.MainTextureProperty) ? material.GetVector(Material.MainTextureProperty) : new Vector4(1, 1, 0, 0);
        BindTexture(program, Material.MainTextureProperty, main, st, 0);
    }

    /// <summary>
    /// Only a texture uses the unit. A name the program does not declare has a negative location
    /// and is passed over.
    /// </summary>
    private void SetProperty(ShaderCache.Program program, in MaterialProperty p, int unit)
    {
        switch (p.Kind)
        {
            case MaterialPropertyKind.Float:
            {
                int loc = program.Location(p.Name);
                if (loc < 0) return;
                float f = p.Value.X;
                Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1);
                break;
            }
            case MaterialPropertyKind.Vector:
            case MaterialPropertyKind.Color:
                SetVector(program.Location(p.Name), p.Value);
                break;
            case MaterialPropertyKind.Matrix:
                SetMatrix(program.Location(p.Name), p.Matrix);
                break;
            case MaterialPropertyKind.Texture:
                // For a texture property the value holds its scale and offset.
                BindTexture(program, p.Name, p.Texture ?? Tavra.Texture2D.White, p.Value, unit);
                break;
        }
    }

    private void BindTexture(ShaderCache.Program program, string name, Texture texture, Vector4 st, int unit)
    {
        int loc = program.Location(name);
        if (loc >= 0)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(textures.Id(texture));
            Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
        }
        // CPU textures are stored top row first: flip v so the engine's lower-left origin holds.
        if (texture is Tavra.Texture2D) st = new Vector4(st.X, -st.Y, st.Z, 1 - st.W);
        // Sent even when the sampler is absent. For a CPU texture, a scale of 0.5 and offset of
        // 0.25 become -0.5 and 0.75, so v = 0 reads 0.75 and v = 1 reads 0.25, each one minus the
        // unflipped result. Render textures keep theirs.
        SetVector(program.ScaleOffsetLocation(name), st);
    }

    private static void SetVector(int loc, Vector4 v)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void SetMatrix(int loc, in Matrix4x4 m)
    {
        if (loc < 0) return;
        // Stored as rows of the column-vector matrix: GL transposes it on the way in.
        SN.Matrix4x4 rows = m.ColumnVectorForm;
        // The arguments after the location are a count of one and the transpose flag. Without the
        // flag GL would read the rows as columns, and a translation would land in the bottom row.
        Gl.UniformMatrix4fv(loc, 1, 1, (float*)&rows);
    }

    /// <summary>Leaves GL as Raylib's own drawing expects it (alpha blending, no depth, culling of back faces).</summary>
    private static void RestoreRaylibState(RenderFrame frame)
    {
        Gl.Disable(Gl.StencilTest);
        Gl.Disable(Gl.ScissorTest);
        Gl.Disable(Gl.DepthTest);
        // The masks are reopened because Raylib's next clear obeys them too.
        Gl.DepthMask(1);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.StencilMask(0xFF);
        Gl.Enable(Gl.Blend);
        Gl.BlendFuncSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha);
        Gl.FrontFace(Gl.Ccw);
        Gl.Enable(Gl.CullFace);
        Gl.CullFaceMode(Gl.Back);
        // Each pass left its own viewport; Raylib's drawing expects the whole window.
        Gl.Viewport(0, 0, frame.ScreenWidth, frame.ScreenHeight);
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
    }
}
