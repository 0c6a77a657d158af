using System.Runtime.InteropServices;

namespace Tavra.Canvas;

/// <summary>
/// Collects the geometry of one graphic on the CPU: vertices and triangles over them. Quads are added as
/// four vertices (upper left, upper right, lower right, lower left) and two triangles, so the triangle
/// stream of a quad reads upper left, upper right, lower right, lower right, lower left, upper left.
/// Vertices are addressed by their index in the four-a-quad list, which is how mesh modifiers write a
/// moved vertex back. The lists are kept between rebuilds, so a steady rebuild allocates nothing.
/// </summary>
public sealed class VertexBuilder
{
    private readonly List<Vertex> vertices = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    /// <summary>The number of triangle corners: six for every quad.</summary>
    public int IndexCount => indices.Count;

    public ReadOnlySpan<Vertex> Vertices => CollectionsMarshal.AsSpan(vertices);

    /// <summary>The vertices to change in place (mesh modifiers that move or colour what is there); valid until the next add or clear.</summary>
    public Span<Vertex> WritableVertices => CollectionsMarshal.AsSpan(vertices);

    /// <summary>Whether the builder holds quads only, so vertex 4q to 4q + 3 is quad q.</summary>
    public bool HoldsQuadsOnly => vertices.Count % 4 == 0 && indices.Count == vertices.Count / 4 * 6;
    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(indices);

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public void AddVertex(in Vertex vertex) => vertices.Add(vertex);

    public void AddTriangle(int a, int b, int c)
    {
        CheckIndex(a);
        CheckIndex(b);
        CheckIndex(c);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a quad from its four corners: upper left, upper right, lower right, lower left.</summary>
    public void AddQuad(in Vertex upperLeft, in Vertex upperRight, in Vertex lowerRight, in Vertex lowerLeft)
    {
        int start = vertices.Count;
        vertices.Add(upperLeft);
        vertices.Add(upperRight);
        vertices.Add(lowerRight);
        vertices.Add(lowerLeft);
        AddQuadIndices(start);
    }

    /// <summary>Adds an axis-aligned quad over <paramref name="rect"/> with the texture region <paramref name="uv"/>.</summary>
    public void AddQuad(Rect rect, Rect uv, Color32 color)
    {
        AddQuad(
            new Vertex(new Vector3(rect.XMin, rect.YMax, 0), new Vector2(uv.XMin, uv.YMax), color),
            new Vertex(new Vector3(rect.XMax, rect.YMax, 0), new Vector2(uv.XMax, uv.YMax), color),
            new Vertex(new Vector3(rect.XMax, rect.YMin, 0), new Vector2(uv.XMax, uv.YMin), color),
            new Vertex(new Vector3(rect.XMin, rect.YMin, 0), new Vector2(uv.XMin, uv.YMin), color));
    }

    public Vertex GetVertex(int index)
    {
        CheckIndex(index);
        return vertices[index];
    }

    /// <summary>Overwrites the vertex at <paramref name="index"/> of the four-a-quad list.</summary>
    public void SetVertex(int index, in Vertex vertex)
    {
        CheckIndex(index);
        vertices[index] = vertex;
    }

    /// <summary>The vertex index behind position <paramref name="streamIndex"/> of the triangle stream.</summary>
    public int VertexOfStreamIndex(int streamIndex)
    {
        if ((uint)streamIndex >= (uint)indices.Count) throw new ArgumentOutOfRangeException(nameof(streamIndex));
        return indices[streamIndex];
    }

    /// <summary>Writes every triangle's corners in order into <paramref name="stream"/> (cleared first).</summary>
    public void GetTriangleStream(List<Vertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        if (stream.Capacity < indices.Count) stream.Capacity = indices.Count;
        foreach (int i in indices) stream.Add(vertices[i]);
    }

    /// <summary>
    /// Adds triangles given corner by corner. Groups of six shaped like a quad's stream (the fourth corner
    /// repeating the third, the sixth the first) are stored as quads again, so their vertices stay
    /// addressable by quad index.
    /// </summary>
    public void AddTriangleStream(IReadOnlyList<Vertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.Count % 3 != 0) throw new ArgumentException("a triangle stream holds three corners a triangle", nameof(stream));
        int i = 0;
        for (; i + 6 <= stream.Count; i += 6)
        {
            if (Same(stream[i + 2], stream[i + 3]) && Same(stream[i], stream[i + 5]))
            {
                AddQuad(stream[i], stream[i + 1], stream[i + 2], stream[i + 4]);
                continue;
            }
            AddLooseTriangles(stream, i, 6);
        }
        AddLooseTriangles(stream, i, stream.Count - i);
    }

    private void AddLooseTriangles(IReadOnlyList<Vertex> stream, int start, int count)
    {
        for (int k = 0; k < count; k++)
        {
            indices.Add(vertices.Count);
            vertices.Add(stream[start + k]);
        }
    }

    private void AddQuadIndices(int start)
    {
        indices.Add(start);
        indices.Add(start + 1);
        indices.Add(start + 2);
        indices.Add(start + 2);
        indices.Add(start + 3);
        indices.Add(start);
    }

    private static bool Same(in Vertex a, in Vertex b) =>
        a.Position.X == b.Position.X && a.Position.Y == b.Position.Y && a.Position.Z == b.Position.Z
        && a.Normal.X == b.Normal.X && a.Normal.Y == b.Normal.Y && a.Normal.Z == b.Normal.Z
        && a.Color == b.Color && a.Uv.X == b.Uv.X && a.Uv.Y == b.Uv.Y && a.Uv2.X == b.Uv2.X && a.Uv2.Y == b.Uv2.Y;

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)vertices.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the builder holds {vertices.Count} vertices");
    }
}
