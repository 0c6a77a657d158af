/*
 * Draws the benchmark scene with direct Rlgl calls, as the yardstick for the engine's frame time
 * and draw calls. The constructor loads the shaders and textures, sorts all quads into groups and
 * fills one vertex and one index buffer. Draw then recomputes the moving sprites in the CPU array,
 * uploads that array and issues one draw call for each group, in list order. It needs a live GL
 * context from construction to Dispose, and BenchScene.Step should run before each Draw.
 */
using Raylib_cs;
using Tavra;
using SN = System.Numerics;

namespace Render.Bench;

/// <summary>
/// The same scene drawn straight through Raylib's GL layer in batches made by hand: the sprites grouped
/// once by camera, clip and atlas (the grouping the engine's draw order allows), the same shaders and
/// textures, one vertex upload a frame, static indices. Each frame it computes the moving sprites'
/// vertices; the vertices of the still sprites and of the text are kept from the first frame.
/// </summary>
internal sealed unsafe class BaselineSide : IDisposable
{
    private readonly BenchScene scene;
    /// <summary>
    /// VertexStart and IndexStart count elements from the start of the shared buffers, while the
    /// index values inside a group count from its own first vertex.
    /// </summary>
    private readonly List<(int Camera, int Clip, uint Texture, uint Program, int VertexStart, int VertexCount, int IndexStart, int IndexCount)> groups = [];
    /// <summary>
    /// Maps a sprite to the first of its four consecutive entries in vertices, so Place can rewrite
    /// it wherever the grouping put it.
    /// </summary>
    private readonly int[] slot = new int[BenchScene.SpriteCount];
    private readonly Vertex[] vertices;
    private readonly uint vao, vbo, ebo;
    private readonly uint spriteProgram, textProgram;
    private readonly int spriteMvp, textMvp, spriteColor, textColor, spriteSt, textSt, spriteTex, textTex;
    private readonly List<Raylib_cs.Texture2D> textures = [];

    public BaselineSide(BenchScene scene)
    {
        this.scene = scene;
        spriteProgram = Load(BuiltinShaders.UiDefault, out spriteMvp, out spriteColor, out spriteSt, out spriteTex);
        textProgram = Load(BuiltinShaders.TextAtlas, out textMvp, out textColor, out textSt, out textTex);
        var atlasIds = scene.Atlases.Select(Upload).ToArray();

        var allVertices = new List<Vertex>();
        var indices = new List<ushort>();
        // The nesting sets the draw order: the world camera before the overlay, then clip, then
        // atlas. Here all 2 * 4 * 4 = 32 combinations hold sprites, and the text makes 33 groups.
        for (int camera = 0; camera < 2; camera++)
        for (int clip = 0; clip <= BenchScene.ClipCount; clip++)
        for (int atlas = 0; atlas < BenchScene.AtlasCount; atlas++)
        {
            int start = allVertices.Count, indexStart = indices.Count;
            for (int i = 0; i < BenchScene.SpriteCount; i++)
            {
                if ((scene.Overlay[i] ? 1 : 0) != camera || scene.Clip[i] != clip || scene.Atlas[i] != atlas) continue;
                slot[i] = allVertices.Count;
                // Indices are relative to the group because Draw points the attributes at the
                // group's first vertex. For the second sprite of a group local is 4, which gives
                // 4, 5, 6, 4, 6, 7.
                int local = allVertices.Count - start;
                for (int k = 0; k < 4; k++) allVertices.Add(default);
                foreach (int q in (ReadOnlySpan<int>)[0, 1, 2, 0, 2, 3]) indices.Add((ushort)(local + q));
            }
            if (allVertices.Count > start)
                groups.Add((camera, clip, atlasIds[atlas], spriteProgram, start, allVertices.Count - start, indexStart, indices.Count - indexStart));
        }
        // The text: glyph quads laid out once by the engine's own layout, moved into place once.
        var font = Tavra.Font.System;
        var style = new TextStyle(font, 18, new Color32(255, 255, 255));
        var mesh = new Tavra.Mesh();
        foreach (string line in scene.Lines) style.Atlas.Prepare(line);
        int textStart = allVertices.Count, textIndexStart = indices.Count;
        for (int l = 0; l < BenchScene.TextLines; l++)
        {
            mesh.Clear();
            TextMesh.AppendBlock(mesh, scene.Lines[l], style, new Rect(-BenchScene.Width / 2f, -15, BenchScene.Width, 30), TextAlignment.Center);
            mesh.Apply();
            int first = allVertices.Count - textStart;
            // Each vertex is changed on a copy: moved to its line's place, with v turned over to
            // suit the row order of the uploaded texture, so 0.25 becomes 0.75.
            foreach (var v in mesh.Vertices)
            {
                var w = v;
                w.Position += scene.LinePosition[l];
                w.Uv.Y = 1 - w.Uv.Y;
                allVertices.Add(w);
            }
            // Each line's mesh numbers its vertices from zero, so first shifts them past the
            // earlier lines. After 400 text vertices, index 2 of the next line becomes 402.
            foreach (int i in mesh.Indices) indices.Add((ushort)(first + i));
        }
        // Upload takes the atlas pixels as they are now, so it has to come after all lines are
        // prepared and laid out. Adding this group last draws the text over the sprites.
        groups.Add((1, 0, Upload(style.Atlas.Texture), textProgram, textStart, allVertices.Count - textStart, textIndexStart, indices.Count - textIndexStart));
        vertices = allVertices.ToArray();
        // Fills in the placeholder corners of all sprites before the first upload. The odd ones
        // are not computed again, so their values must be right here.
        for (int i = 0; i < BenchScene.SpriteCount; i++) Place(i);

        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* v = vertices) vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * Vertex.Size, true);
        var indexArray = indices.ToArray();
        // The vertex array is still bound here, so it also records this index buffer. Each index
        // is a ushort, hence two bytes apiece.
        fixed (ushort* i = indexArray) ebo = Rlgl.LoadVertexBufferElement(i, indexArray.Length * 2, false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>The draw calls a frame.</summary>
    public int Batches => groups.Count;

    /// <summary>Computes the moving vertices and submits the frame.</summary>
    public void Draw()
    {
        // Even sprites are the ones BenchScene.Step moves; the two loops must pick the same set,
        // or moved sprites would be drawn at old places.
        for (int i = 0; i < BenchScene.SpriteCount; i += 2) Place(i);
        // Flushes what Raylib has batched so far, before the GL state under it is changed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        // Sends the whole array, still vertices included, in one upload; only the computing of the
        // still ones is saved.
        fixed (Vertex* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, vertices.Length * Vertex.Size, 0);
        Rlgl.EnableVertexBufferElement(ebo);
        Rlgl.Viewport(0, 0, BenchScene.Width, BenchScene.Height);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.ClearColor(26, 26, 38, 255);
        Rlgl.ClearScreenBuffers();
        // Maps pixels with the origin at the lower left to clip space: x = 0 gives -1, 640 gives 0
        // and 1280 gives 1. The offsets stand in the last column, the way Raylib lays out its
        // matrices.
        var mvp = new SN.Matrix4x4(
            2f / BenchScene.Width, 0, 0, -1,
            0, 2f / BenchScene.Height, 0, -1,
            0, 0, 0.001f, 0,
            0, 0, 0, 1);
        var white = new SN.Vector4(1, 1, 1, 1);
        var st = new SN.Vector4(1, 1, 0, 0);
        int unit = 0;
        uint program = 0;
        foreach (var g in groups)
        {
            // Clip 0 means no clipping and clip n uses Clips[n - 1]. GL's scissor box also counts
            // from the lower left, so the rectangles need no flip.
            if (g.Clip > 0)
            {
                var r = scene.Clips[g.Clip - 1];
                Rlgl.EnableScissorTest();
                Rlgl.Scissor((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            }
            else
            {
                Rlgl.DisableScissorTest();
            }
            // Uniform values stay with their program, so they are set only on a change of program.
            // With all sprite groups ahead of the text, that happens twice a frame.
            if (g.Program != program)
            {
                program = g.Program;
                Rlgl.EnableShader(program);
                bool text = program == textProgram;
                Rlgl.SetUniformMatrix(text ? textMvp : spriteMvp, mvp);
                Rlgl.SetUniform(text ? textColor : spriteColor, &white, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(text ? textSt : spriteSt, &st, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(text ? textTex : spriteTex, &unit, (int)ShaderUniformDataType.Int, 1);
            }
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(g.Texture);
            // Byte offset of the group's first vertex. Re-pointing the attributes here is what
            // makes the group's local indices reach the right vertices.
            int b = g.VertexStart * Vertex.Size;
            // The component counts and byte offsets (0, 12, 24, 32, 40) must agree with the field
            // layout of Vertex; a change to that struct has to be repeated in these calls.
            Rlgl.SetVertexAttribute(0, 3, 0x1406, false, Vertex.Size, b);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(2, 3, 0x1406, false, Vertex.Size, b + 12);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(1, 2, 0x1406, false, Vertex.Size, b + 24);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(5, 2, 0x1406, false, Vertex.Size, b + 32);
            Rlgl.EnableVertexAttribute(5);
            Rlgl.SetVertexAttribute(3, 4, 0x1401, true, Vertex.Size, b + 40);
            Rlgl.EnableVertexAttribute(3);
            Rlgl.DrawVertexArrayElements(g.IndexStart, g.IndexCount, null);
        }
        // Clipping, bindings and culling are put back so the last group's state doesn't reach what
        // Raylib draws afterwards.
        Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Must run while the window is open, since each call frees a GL object; Program declares this
    /// object after the window, so it is disposed first.
    /// </summary>
    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadShaderProgram(spriteProgram);
        Rlgl.UnloadShaderProgram(textProgram);
        foreach (var t in textures) Raylib_cs.Raylib.UnloadTexture(t);
    }

    /// <summary>The four corners of a sprite: its 64-pixel region scaled, turned about z and moved, with flipped v for a top-first texture.</summary>
    private void Place(int i)
    {
        var r = scene.Region[i];
        var atlas = scene.Atlases[scene.Atlas[i]];
        // Half the drawn size, as corners are measured from the centre: a 64-pixel region at scale
        // 0.5 gives 16.
        float half = r.Width / 2 * scene.Scale[i], halfH = r.Height / 2 * scene.Scale[i];
        float a = scene.Angle[i] * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        var p = scene.Position[i];
        // With a 256-pixel atlas, a region from y 64 to 128 gets v0 = 0.75 and v1 = 0.5.
        float u0 = r.XMin / atlas.Width, u1 = r.XMax / atlas.Width, v0 = 1 - r.YMin / atlas.Height, v1 = 1 - r.YMax / atlas.Height;
        var tint = scene.Tint[i];
        int o = slot[i];
        // The corners go round the quad, lower left first, to fit the 0, 1, 2, 0, 2, 3 indices;
        // another order would fold the two triangles.
        vertices[o] = Corner(-half, -halfH, u0, v0);
        vertices[o + 1] = Corner(-half, halfH, u0, v1);
        vertices[o + 2] = Corner(half, halfH, u1, v1);
        vertices[o + 3] = Corner(half, -halfH, u1, v0);

        Vertex Corner(float x, float y, float u, float v) =>
            new(new Vector3(p.X + x * c - y * s, p.Y + x * s + y * c, p.Z), new Vector2(u, v), tint);
    }

    /// <summary>
    /// The pixels are pinned only for the call that copies them to the GPU, and they stay owned by
    /// the managed array. The texture is remembered so that Dispose can free it.
    /// </summary>
    private uint Upload(Tavra.Texture2D texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            textures.Add(gpu);
            return gpu.Id;
        }
    }

    /// <summary>
    /// Compiles the first pass of a named shader, which must exist. The sources get a closing zero
    /// byte because the native side reads them as C strings.
    /// </summary>
    private static uint Load(string shaderName, out int mvp, out int color, out int st, out int texture)
    {
        var pass = Shaders.Find(shaderName)!.Passes[0];
        uint id;
        byte[] vs = System.Text.Encoding.UTF8.GetBytes(pass.VertexSource + "\0"), fs = System.Text.Encoding.UTF8.GetBytes(pass.FragmentSource + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs) id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        mvp = Location(id, "mvp");
        color = Location(id, "Color");
        st = Location(id, "MainTexture_ST");
        texture = Location(id, "MainTexture");
        return id;
    }

    /// <summary>
    /// Gives -1 when the program has no active uniform of that name; GL ignores a value set at that
    /// location.
    /// </summary>
    private static int Location(uint program, string name)
    {
        byte[] b = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = b) return Rlgl.GetLocationUniform(program, (sbyte*)p);
    }
}
