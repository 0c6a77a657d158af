namespace Tavra;

/// <summary>
/// Triangles over vertices (position, normal, two texture coordinates, colour), split into sub-meshes
/// that each take their own material. The arrays grow as needed and are reused: a dynamic mesh (UI, text)
/// is rebuilt in place each time with <see cref="Clear"/>, the Add calls and <see cref="Apply"/>, and
/// allocates nothing once it has reached its size. The backend uploads by <see cref="Version"/>; a
/// mesh that is not <see cref="Dynamic"/> is uploaded once and kept on the GPU.
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    private Vertex[] vertices;
    private int[] indices;
    private SubMesh[] subMeshes = new SubMesh[1];
    private int vertexCount;
    private int indexCount;
    private int subMeshCount = 1;
    private int openSubMeshStart;
    private Bounds bounds;
    private int version = 1;
    private bool quadList = true;
    private bool quadListApplied;
    private SkinWeight[]? skin;
    private int indexVersion = 1;
    private int skinVersion;

    public Mesh(string name = "", int vertexCapacity = 4, int indexCapacity = 6)
    {
        Name = name;
        vertices = new Vertex[Math.Max(vertexCapacity, 1)];
        indices = new int[Math.Max(indexCapacity, 1)];
    }

    public string Name { get; set; }

    /// <summary>A number unique to this mesh for the process's life (the backend keys its GPU copies by it).</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>True for meshes rebuilt often (UI, text): the backend streams them instead of keeping them.</summary>
    public bool Dynamic { get; set; }

    public int VertexCount => vertexCount;
    public int IndexCount => indexCount;

    /// <summary>The vertices in use; writable in place (call <see cref="Apply"/> after).</summary>
    public Span<Vertex> Vertices => vertices.AsSpan(0, vertexCount);

    /// <summary>The triangle indices in use, three a triangle; clockwise as seen from the front.</summary>
    public Span<int> Indices => indices.AsSpan(0, indexCount);

    public int SubMeshCount => subMeshCount;

    /// <summary>True when the mesh carries joint weights (see <see cref="SetSkinWeights"/>).</summary>
    public bool HasSkin => skin is not null;

    /// <summary>The joints and weights of each vertex of a skinned mesh; empty for a plain one.</summary>
    public ReadOnlySpan<SkinWeight> SkinWeights => skin is null ? default : skin.AsSpan(0, Math.Min(skin.Length, vertexCount));

    /// <summary>Gives every vertex its joints and weights (one entry a vertex, copied); the mesh becomes skinned.</summary>
    public void SetSkinWeights(ReadOnlySpan<SkinWeight> weights)
    {
        if (weights.Length != vertexCount) throw new ArgumentException($"{weights.Length} joint weights for {vertexCount} vertices", nameof(weights));
        skin = weights.ToArray();
        version++;
        skinVersion++;
    }

    public SubMesh GetSubMesh(int index)
    {
        if ((uint)index >= (uint)subMeshCount) throw new ArgumentOutOfRangeException(nameof(index));
        // The last sub-mesh reaches to the end of what was added so far.
        return index == subMeshCount - 1 ? new SubMesh(openSubMeshStart, indexCount - openSubMeshStart) : subMeshes[index];
    }

    /// <summary>The box around the vertices, as of the last <see cref="Apply"/> or <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds => bounds;

    /// <summary>Grows by one on every <see cref="Apply"/>; starts at 1 so a new mesh is always uploaded.</summary>
    public int Version => version;

    /// <summary>Grows when the indices may have changed (every <see cref="Apply"/>), not when only vertices were written in place.</summary>
    internal int IndexVersion => indexVersion;

    /// <summary>Grows when the joint weights are set.</summary>
    internal int SkinVersion => skinVersion;

    /// <summary>Empties the mesh, keeping its arrays for the next build.</summary>
    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
        subMeshCount = 1;
        openSubMeshStart = 0;
        quadList = true;
        quadListApplied = false;
    }

    /// <summary>
    /// True when, as of the last <see cref="Apply"/>, the mesh was one sub-mesh of quads in the order
    /// <see cref="AddQuad(in Vertex, in Vertex, in Vertex, in Vertex)"/> lays them down (the composer then
    /// writes their indices without reading them).
    /// </summary>
    internal bool IsQuadList => quadListApplied;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(in Vertex vertex)
    {
        quadListApplied = false;
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount] = vertex;
        return vertexCount++;
    }

    public int AddVertex(Vector3 position, Vector2 uv, Color32 color) => AddVertex(new Vertex(position, uv, color));

    /// <summary>Adds a triangle of three vertex indices to the last sub-mesh.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        quadList = false;
        quadListApplied = false;
        EnsureIndices(3);
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    /// <summary>
    /// Adds a quad of four vertices given clockwise from the lower left (lower left, upper left, upper
    /// right, lower right) as two triangles; returns the first vertex's index.
    /// </summary>
    public int AddQuad(in Vertex lowerLeft, in Vertex upperLeft, in Vertex upperRight, in Vertex lowerRight)
    {
        // Only quads laid down one after another, four vertices each, keep the known pattern.
        if (vertexCount * 6 != indexCount * 4) quadList = false;
        int first = AddVertex(lowerLeft);
        AddVertex(upperLeft);
        AddVertex(upperRight);
        AddVertex(lowerRight);
        EnsureIndices(6);
        indices[indexCount++] = first;
        indices[indexCount++] = first + 1;
        indices[indexCount++] = first + 2;
        indices[indexCount++] = first;
        indices[indexCount++] = first + 2;
        indices[indexCount++] = first + 3;
        return first;
    }

    /// <summary>An axis-aligned quad in the mesh's xy plane with a uv rectangle and one colour.</summary>
    public int AddQuad(Rect rect, Rect uv, Color32 color, float z = 0)
    {
        return AddQuad(
            new Vertex(new Vector3(rect.XMin, rect.YMin, z), new Vector2(uv.XMin, uv.YMin), color),
            new Vertex(new Vector3(rect.XMin, rect.YMax, z), new Vector2(uv.XMin, uv.YMax), color),
            new Vertex(new Vector3(rect.XMax, rect.YMax, z), new Vector2(uv.XMax, uv.YMax), color),
            new Vertex(new Vector3(rect.XMax, rect.YMin, z), new Vector2(uv.XMax, uv.YMin), color));
    }

    /// <summary>Ends the current sub-mesh; the triangles added next go to a new one.</summary>
    public void StartSubMesh()
    {
        quadList = false;
        quadListApplied = false;
        if (subMeshCount == subMeshes.Length) Array.Resize(ref subMeshes, subMeshes.Length * 2);
        subMeshes[subMeshCount - 1] = new SubMesh(openSubMeshStart, indexCount - openSubMeshStart);
        openSubMeshStart = indexCount;
        subMeshCount++;
    }

    /// <summary>Sets everything at once from arrays (copied), one sub-mesh a list of triangles.</summary>
    public void Set(ReadOnlySpan<Vertex> newVertices, params int[][] trianglesBySubMesh)
    {
        Clear();
        foreach (var v in newVertices) AddVertex(v);
        for (int s = 0; s < trianglesBySubMesh.Length; s++)
        {
            if (s > 0) StartSubMesh();
            var tris = trianglesBySubMesh[s];
            if (tris.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(trianglesBySubMesh));
            for (int i = 0; i < tris.Length; i += 3) AddTriangle(tris[i], tris[i + 1], tris[i + 2]);
        }
        Apply();
    }

    /// <summary>Marks the build finished: checks indices, recomputes the bounds and moves the version on.</summary>
    /// <exception cref="InvalidOperationException">An index points past the vertices.</exception>
    public void Apply()
    {
        bool quads = quadList && subMeshCount == 1 && vertexCount * 6 == indexCount * 4;
        ReadOnlySpan<int> pattern = [0, 1, 2, 0, 2, 3];
        for (int i = 0; i < indexCount; i++)
        {
            if ((uint)indices[i] >= (uint)vertexCount)
                throw new InvalidOperationException($"mesh {Name}: index {indices[i]} at {i} is past its {vertexCount} vertices");
            // Indices may have been written in place since they were added: check the pattern itself.
            if (quads && indices[i] != i / 6 * 4 + pattern[i % 6]) quads = false;
        }
        quadListApplied = quads;
        RecalculateBounds();
        version++;
        indexVersion++;
    }

    /// <summary>After vertices were written in place (the indices untouched): new bounds, a new version.</summary>
    internal void RecalculateBoundsAndVersion()
    {
        RecalculateBounds();
        version++;
    }

    public void RecalculateBounds()
    {
        if (vertexCount == 0)
        {
            bounds = default;
            return;
        }
        Vector3 min = vertices[0].Position, max = min;
        for (int i = 1; i < vertexCount; i++)
        {
            min = Vector3.Min(min, vertices[i].Position);
            max = Vector3.Max(max, vertices[i].Position);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    private void EnsureIndices(int more)
    {
        if (indexCount + more > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + more));
    }
}
