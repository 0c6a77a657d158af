/*
 * Simulates and draws 20 particle systems without the engine's particle components, as a yardstick
 * for EngineParticles. The constructor loads the shader, texture and buffers; each frame then
 * calls Step to age, move and emit particles, and Draw to turn the live ones into quads and send
 * them to the GPU. Both work on flat arrays cut into one block of Cap slots per system, with
 * live[s] telling how many slots at the front of the block are in use. The constructor, Draw and
 * Dispose need the GL context to be current; Step touches only memory.
 */
using Raylib_cs;
using Tavra;
using SN = System.Numerics;

namespace Effects.Bench;

/// <summary>
/// The baseline: the same particles stepped by a plain C# loop over arrays (age, swap out the dead, gravity,
/// move, emit at the rate up to the cap from the same sphere, the same start values, a xorshift random), and
/// batched by hand on Raylib's GL layer: each system's camera-facing, turned quads written straight into
/// one vertex array a material, one upload and one draw a material, static indices.
/// </summary>
internal sealed unsafe class PlainParticles : IDisposable
{
    private const int N = ParticleSetup.Systems, Cap = ParticleSetup.Cap;
    /// <summary>
    /// System s owns slots s * Cap up to (s + 1) * Cap - 1, so system 3 has 1500 to 1999. Slots
    /// past its live count hold stale data.
    /// </summary>
    private readonly Vector3[] pos = new Vector3[N * Cap], vel = new Vector3[N * Cap];
    private readonly float[] age = new float[N * Cap], life = new float[N * Cap], size = new float[N * Cap], turn = new float[N * Cap];
    private readonly int[] live = new int[N];
    /// <summary>
    /// The fraction of a particle each system still owes from earlier steps.
    /// </summary>
    private readonly float[] carry = new float[N];
    private readonly Color32[] tint = new Color32[N];
    /// <summary>
    /// Must not be zero: xorshift turns zero into zero and would return the same number for good.
    /// </summary>
    private uint state = 2463534242;
    /// <summary>
    /// Ten systems of 500 particles with 4 corners each: room for 20,000 vertices a material,
    /// enough even when each system is at its cap.
    /// </summary>
    private readonly Vertex[][] vertices = [new Vertex[N / 2 * Cap * 4], new Vertex[N / 2 * Cap * 4]];
    private readonly int[] vertexCount = new int[2];
    private readonly uint[] vao = new uint[2], vbo = new uint[2], ebo = new uint[2];
    private readonly uint program, texture;
    private readonly int mvpLoc, colorLoc, stLoc, texLoc;
    private Raylib_cs.Texture2D gpu;

    public PlainParticles(Tavra.Texture2D spot)
    {
        for (int s = 0; s < N; s++) tint[s] = ParticleSetup.Tint(s);
        var pass = Shaders.Find(BuiltinShaders.Additive)!.Passes[0];
        // The native loader reads C strings, so the sources need a closing zero byte.
        byte[] vs = System.Text.Encoding.UTF8.GetBytes(pass.VertexSource + "\0"), fs = System.Text.Encoding.UTF8.GetBytes(pass.FragmentSource + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs) program = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        mvpLoc = Location("mvp");
        colorLoc = Location("Color");
        stLoc = Location("MainTexture_ST");
        texLoc = Location("MainTexture");
        fixed (byte* p = spot.Pixels)
        {
            // The image only borrows the pinned pixels, so the upload has to happen inside the
            // fixed block. The format needs four bytes a pixel.
            var image = new Image { Data = p, Width = spot.Width, Height = spot.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
            texture = gpu.Id;
        }
        // 16,383 quads use 65,532 vertices, so the highest index is 65,531 and fits a ushort.
        var indices = new ushort[16383 * 6];
        int[] corners = [0, 1, 2, 0, 2, 3];
        // Two triangles a quad: quad 1 gets 4, 5, 6 and 4, 6, 7. The pattern never changes, so it
        // is uploaded once.
        for (int q = 0; q < 16383; q++)
            for (int k = 0; k < 6; k++) indices[q * 6 + k] = (ushort)(q * 4 + corners[k]);
        for (int m = 0; m < 2; m++)
        {
            vao[m] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao[m]);
            // Reserves the full size now, as a dynamic buffer; Draw later overwrites just the part
            // in use.
            fixed (Vertex* v = vertices[m]) vbo[m] = Rlgl.LoadVertexBuffer(v, vertices[m].Length * Vertex.Size, true);
            fixed (ushort* i = indices) ebo[m] = Rlgl.LoadVertexBufferElement(i, indices.Length * 2, false);
            Rlgl.DisableVertexArray();
        }
    }

    public int Live => live.Sum();

    public int Draws => 2;

    /// <summary>
    /// Keeps the top 24 bits and divides by 2^24, which a float holds exactly, so the result is at
    /// least 0 and always below 1.
    /// </summary>
    private float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }

    /// <summary>One step of every system.</summary>
    public void Step(float dt)
    {
        var pull = new Vector3(0, -9.81f * ParticleSetup.GravityModifier * dt, 0);
        // The arrays in locals, as a hand-written loop would keep them.
        var pos = this.pos;
        var vel = this.vel;
        var age = this.age;
        var life = this.life;
        var size = this.size;
        var turn = this.turn;
        for (int s = 0; s < N; s++)
        {
            int b = s * Cap, n = live[s];
            // No i++ here: when a particle dies, the last live one moves into its slot and has not
            // been aged yet, so the same i is looked at again. With n = 3 and a death at i = 1,
            // particle 2 moves to slot 1 and n becomes 2. If the dead one is itself the last, it
            // is copied onto itself and the loop ends.
            for (int i = 0; i < n;)
            {
                int k = b + i;
                age[k] += dt;
                if (age[k] < life[k])
                {
                    i++;
                    continue;
                }
                int last = b + --n;
                pos[k] = pos[last];
                vel[k] = vel[last];
                age[k] = age[last];
                life[k] = life[last];
                size[k] = size[last];
                turn[k] = turn[last];
            }
            // Velocity changes first and the new velocity moves the particle. New particles are
            // added after this loop, so they do not move in the step that creates them.
            for (int i = 0; i < n; i++)
            {
                int k = b + i;
                var v = vel[k] + pull;
                vel[k] = v;
                pos[k] += v * dt;
            }
            // At 1/45 s a step adds about 13.33: 13 are emitted and 0.33 is carried over, so the
            // rate holds over time for any step length.
            carry[s] += ParticleSetup.Rate * dt;
            int count = (int)carry[s];
            carry[s] -= count;
            var origin = ParticleSetup.Place(s);
            // Particles that find the system full are dropped, not postponed, because carry has
            // already been reduced by the whole count.
            for (int c = 0; c < count && n < Cap; c++)
            {
                // An even z and an even angle give directions spread evenly over the sphere. Max
                // keeps rounding from handing Sqrt a negative number.
                float z = Next() * 2 - 1, around = Next() * 2 * MathF.PI, r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
                var dir = new Vector3(r * MathF.Cos(around), r * MathF.Sin(around), z);
                int k = b + n++;
                // The cube root fills the ball evenly; without it particles would crowd at the
                // centre. A draw of 0.125 lands at half the radius.
                pos[k] = origin + dir * (ParticleSetup.Radius * MathF.Cbrt(Next()));
                vel[k] = dir * ParticleSetup.Speed;
                age[k] = 0;
                life[k] = ParticleSetup.Lifetime;
                size[k] = ParticleSetup.Size;
                turn[k] = Next() * 360;
            }
            live[s] = n;
        }
    }

    /// <summary>The quads of every live particle into their material's array, then one upload and draw a material.</summary>
    public void Draw(Camera camera)
    {
        // Quads are built from the camera's own right and up axes, which makes them face it.
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        vertexCount[0] = vertexCount[1] = 0;
        for (int s = 0; s < N; s++)
        {
            int m = s % 2;
            var target = vertices[m];
            // Continues where the previous system with this material stopped, so system 2 writes
            // right after system 0.
            int o = vertexCount[m];
            var color = tint[s];
            for (int i = 0, b = s * Cap; i < live[s]; i++)
            {
                int k = b + i;
                // Turns the half axes inside the camera plane: at 90 degrees x points along up and
                // y against right.
                float half = size[k] * 0.5f, a = turn[k] * (MathF.PI / 180), cos = MathF.Cos(a), sin = MathF.Sin(a);
                var x = (right * cos + up * sin) * half;
                var y = (up * cos - right * sin) * half;
                var c = pos[k];
                // The corners go round the quad in order, which the index pattern 0, 1, 2, 0, 2, 3
                // relies on.
                target[o++] = new Vertex(c - x - y, new Vector2(0, 0), color);
                target[o++] = new Vertex(c - x + y, new Vector2(0, 1), color);
                target[o++] = new Vertex(c + x + y, new Vector2(1, 1), color);
                target[o++] = new Vertex(c + x - y, new Vector2(1, 0), color);
            }
            vertexCount[m] = o;
        }
        // Flushes what Raylib has batched so far, before the state changes below could affect it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, ParticleSetup.Width, ParticleSetup.Height);
        // The camera's clear colour from ParticleSetup in bytes: 0.05 * 255 is about 13 and 0.08 *
        // 255 about 20.
        Rlgl.ClearColor(13, 13, 20, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Additive colours sum up in any order, so the quads need no sorting by depth.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
        var clip = camera.WorldToClip;
        // Copied row by row without transposing: clip[0, 3] becomes M14.
        var mvp = new SN.Matrix4x4(
            clip[0, 0], clip[0, 1], clip[0, 2], clip[0, 3],
            clip[1, 0], clip[1, 1], clip[1, 2], clip[1, 3],
            clip[2, 0], clip[2, 1], clip[2, 2], clip[2, 3],
            clip[3, 0], clip[3, 1], clip[3, 2], clip[3, 3]);
        var white = new SN.Vector4(1, 1, 1, 1);
        var st = new SN.Vector4(1, -1, 0, 1);
        // Must match the texture slot made active below.
        int unit = 0;
        Rlgl.EnableShader(program);
        Rlgl.SetUniformMatrix(mvpLoc, mvp);
        Rlgl.SetUniform(colorLoc, &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(stLoc, &st, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(texLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        for (int m = 0; m < 2; m++)
        {
            Rlgl.EnableVertexArray(vao[m]);
            Rlgl.EnableVertexBuffer(vbo[m]);
            // Sends only the vertices written this frame, not the whole array.
            fixed (Vertex* v = vertices[m]) Rlgl.UpdateVertexBuffer(vbo[m], v, vertexCount[m] * Vertex.Size, 0);
            Rlgl.EnableVertexBufferElement(ebo[m]);
            // The sizes and byte offsets (0, 12, 24, 32, 40) have to follow the memory layout of
            // Vertex; a change to its fields must be repeated here.
            Rlgl.SetVertexAttribute(0, 3, 0x1406, false, Vertex.Size, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(2, 3, 0x1406, false, Vertex.Size, 12);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(1, 2, 0x1406, false, Vertex.Size, 24);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(5, 2, 0x1406, false, Vertex.Size, 32);
            Rlgl.EnableVertexAttribute(5);
            Rlgl.SetVertexAttribute(3, 4, 0x1401, true, Vertex.Size, 40);
            Rlgl.EnableVertexAttribute(3);
            // More than 16,383 quads would need a second mesh; 10 systems of 500 are 5,000.
            Rlgl.DrawVertexArrayElements(0, vertexCount[m] / 4 * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // Puts blending and culling back for whatever is drawn next through Raylib.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Call it once, while the GL context still exists; the object cannot draw afterwards.
    /// </summary>
    public void Dispose()
    {
        for (int m = 0; m < 2; m++)
        {
            Rlgl.UnloadVertexBuffer(vbo[m]);
            Rlgl.UnloadVertexBuffer(ebo[m]);
            Rlgl.UnloadVertexArray(vao[m]);
        }
        Rlgl.UnloadShaderProgram(program);
        Raylib.UnloadTexture(gpu);
    }

    /// <summary>
    /// Looks the name up in program, so the constructor may call it only after the shader is
    /// loaded. The name also needs its closing zero byte.
    /// </summary>
    private int Location(string name)
    {
        byte[] b = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = b) return Rlgl.GetLocationUniform(program, (sbyte*)p);
    }
}
