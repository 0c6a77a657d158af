using Raylib_cs;

namespace Tavra.Raylib;

/// <summary>
/// GPU buffers of the meshes drawn alone (too large to merge): uploaded once and again when their
/// version changes; meshes not drawn for a while are released.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int FramesBeforeRelease = 600;

    internal sealed class Entry
    {
        public uint Vao, Vbo, Ebo, SkinVbo;
        public int Version, IndexVersion, SkinVersion;
        public int VertexCapacity, IndexCapacity;
        public long LastUsedFrame;
    }

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = [];
    // Entries of released meshes, handed to the next new mesh: meshes come and go (pooled effects' groups grow
    // past the merge limit and fall back under it), and their bookkeeping need not come and go with them.
    private readonly Stack<Entry> spare = new();
    private long frame;

    public unsafe Entry Get(Mesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = spare.Count > 0 ? spare.Pop() : new Entry();
            e.Version = e.IndexVersion = e.SkinVersion = -1;
            e.Vao = Rlgl.LoadVertexArray();
            entries[mesh] = e;
        }
        e.LastUsedFrame = frame;
        if (e.Version == mesh.Version) return e;
        Rlgl.EnableVertexArray(e.Vao);
        fixed (Vertex* v = mesh.Vertices)
        fixed (int* i = mesh.Indices)
        {
            int vBytes = mesh.VertexCount * Vertex.Size, iBytes = mesh.IndexCount * 4;
            if (e.Vbo == 0 || mesh.VertexCount > e.VertexCapacity)
            {
                if (e.Vbo != 0) Rlgl.UnloadVertexBuffer(e.Vbo);
                e.Vbo = Rlgl.LoadVertexBuffer(v, vBytes, mesh.Dynamic);
                e.VertexCapacity = mesh.VertexCount;
                // The vertex array keeps these pointers: a rewrite in place of the same buffer needs them not again.
                GpuRenderer.PointAttributes(0);
            }
            else
            {
                Rlgl.EnableVertexBuffer(e.Vbo);
                Rlgl.UpdateVertexBuffer(e.Vbo, v, vBytes, 0);
            }
            if (mesh.HasSkin && e.SkinVersion != mesh.SkinVersion) UploadSkin(e, mesh);
            e.SkinVersion = mesh.SkinVersion;
            if (e.Ebo == 0 || mesh.IndexCount > e.IndexCapacity)
            {
                if (e.Ebo != 0) Rlgl.UnloadVertexBuffer(e.Ebo);
                e.Ebo = Rlgl.LoadVertexBufferElement(i, iBytes, mesh.Dynamic);
                e.IndexCapacity = mesh.IndexCount;
            }
            else if (e.IndexVersion != mesh.IndexVersion)
            {
                // Vertices written in place (a CPU-skinned mesh) leave the indices as they were.
                Rlgl.EnableVertexBufferElement(e.Ebo);
                Rlgl.UpdateVertexBufferElements(e.Ebo, i, iBytes, 0);
            }
            e.IndexVersion = mesh.IndexVersion;
        }
        Rlgl.DisableVertexArray();
        e.Version = mesh.Version;
        return e;
    }

    /// <summary>A skinned mesh's joints and weights: a buffer of its own, joints at attribute 6, weights at 7.</summary>
    private static unsafe void UploadSkin(Entry e, Mesh mesh)
    {
        var weights = mesh.SkinWeights;
        fixed (SkinWeight* w = weights)
        {
            int bytes = weights.Length * SkinWeight.Size;
            if (e.SkinVbo != 0) Rlgl.UnloadVertexBuffer(e.SkinVbo);
            e.SkinVbo = Rlgl.LoadVertexBuffer(w, bytes, false);
        }
        Rlgl.SetVertexAttribute(6, 4, Gl.UnsignedShort, false, SkinWeight.Size, 0);
        Rlgl.EnableVertexAttribute(6);
        Rlgl.SetVertexAttribute(7, 4, Gl.Float, false, SkinWeight.Size, 8);
        Rlgl.EnableVertexAttribute(7);
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (mesh, e) in entries)
            if (frame - e.LastUsedFrame > FramesBeforeRelease) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            var e = entries[mesh];
            Free(e);
            entries.Remove(mesh);
            e.Vbo = e.Ebo = e.SkinVbo = e.Vao = 0;
            e.VertexCapacity = e.IndexCapacity = 0;
            spare.Push(e);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Free(e);
        entries.Clear();
    }

    private static void Free(Entry e)
    {
        if (e.Vbo != 0) Rlgl.UnloadVertexBuffer(e.Vbo);
        if (e.Ebo != 0) Rlgl.UnloadVertexBuffer(e.Ebo);
        if (e.SkinVbo != 0) Rlgl.UnloadVertexBuffer(e.SkinVbo);
        Rlgl.UnloadVertexArray(e.Vao);
    }
}
