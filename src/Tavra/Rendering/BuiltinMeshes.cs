namespace Tavra;

/// <summary>
/// The meshes every build has, in the object's own space with normals and uvs, fronts clockwise as seen
/// from outside: "mesh/plane" (1 x 1 in x and z, facing up), "mesh/cube" (1 x 1 x 1 around the origin)
/// and "mesh/capsule" (radius 0.5, 2 high along y, around the origin).
/// </summary>
public static class BuiltinMeshes
{
    public const string Plane = "mesh/plane";
    public const string Cube = "mesh/cube";
    public const string Capsule = "mesh/capsule";

    private static readonly Color32 White = new(255, 255, 255, 255);

    public static Mesh MakePlane()
    {
        var mesh = new Mesh("plane");
        Face(mesh, new Vector3(0, 0, 0), Vector3.Right, Vector3.Forward, Vector3.Up, 0.5f);
        mesh.RecalculateBounds();
        return mesh;
    }

    public static Mesh MakeCube()
    {
        var mesh = new Mesh("cube", 24, 36);
        Face(mesh, new Vector3(0, 0.5f, 0), Vector3.Right, Vector3.Forward, Vector3.Up, 0.5f);
        Face(mesh, new Vector3(0, -0.5f, 0), Vector3.Right, Vector3.Back, Vector3.Down, 0.5f);
        Face(mesh, new Vector3(0.5f, 0, 0), Vector3.Back, Vector3.Up, Vector3.Right, 0.5f);
        Face(mesh, new Vector3(-0.5f, 0, 0), Vector3.Forward, Vector3.Up, Vector3.Left, 0.5f);
        Face(mesh, new Vector3(0, 0, 0.5f), Vector3.Right, Vector3.Up, Vector3.Forward, 0.5f);
        Face(mesh, new Vector3(0, 0, -0.5f), Vector3.Left, Vector3.Up, Vector3.Back, 0.5f);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A square face at <paramref name="centre"/> spanning ±half along u and v, facing
    /// <paramref name="normal"/>; its triangles wind so the face is a front seen from the normal's side.</summary>
    private static void Face(Mesh mesh, Vector3 centre, Vector3 u, Vector3 v, Vector3 normal, float half)
    {
        int first = mesh.VertexCount;
        (float a, float b, Vector2 uv)[] corners = [(-1, -1, new(0, 0)), (-1, 1, new(0, 1)), (1, 1, new(1, 1)), (1, -1, new(1, 0))];
        foreach (var (a, b, uv) in corners)
            mesh.AddVertex(new Vertex(centre + (u * a + v * b) * half, uv, uv, White, normal));
        AddFront(mesh, first, first + 1, first + 2, normal);
        AddFront(mesh, first, first + 2, first + 3, normal);
    }

    // Adds the triangle in the order that makes it a front seen from the side its normal points to
    // (clockwise as seen, in this left-handed space).
    private static void AddFront(Mesh mesh, int a, int b, int c, Vector3 normal)
    {
        var v = mesh.Vertices;
        var n = Vector3.Cross(v[b].Position - v[a].Position, v[c].Position - v[a].Position);
        if (Vector3.Dot(n, normal) >= 0) mesh.AddTriangle(a, b, c);
        else mesh.AddTriangle(a, c, b);
    }

    public static Mesh MakeCapsule(int segments = 16, int rings = 6)
    {
        const float radius = 0.5f, halfBody = 0.5f;
        var mesh = new Mesh("capsule");
        // Rows from the bottom pole to the top pole: a hemisphere's rings, then the other's.
        var rows = new List<(float y, float r, float ny)>();
        for (int i = 0; i <= rings; i++)
        {
            float angle = -MathF.PI / 2 + MathF.PI / 2 * i / rings;
            rows.Add((-halfBody + MathF.Sin(angle) * radius, MathF.Cos(angle) * radius, MathF.Sin(angle)));
        }
        for (int i = 0; i <= rings; i++)
        {
            float angle = MathF.PI / 2 * i / rings;
            rows.Add((halfBody + MathF.Sin(angle) * radius, MathF.Cos(angle) * radius, MathF.Sin(angle)));
        }
        for (int row = 0; row < rows.Count; row++)
        {
            var (y, r, ny) = rows[row];
            float nr = MathF.Sqrt(MathF.Max(0, 1 - ny * ny));
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.PI * 2 * s / segments;
                var normal = new Vector3(MathF.Cos(a) * nr, ny, MathF.Sin(a) * nr);
                var uv = new Vector2((float)s / segments, (float)row / (rows.Count - 1));
                mesh.AddVertex(new Vertex(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), uv, uv, White, normal));
            }
        }
        int stride = segments + 1;
        for (int row = 0; row < rows.Count - 1; row++)
            for (int s = 0; s < segments; s++)
            {
                int a = row * stride + s, b = a + 1, c = a + stride, d = c + 1;
                var outward = mesh.Vertices[a].Normal + mesh.Vertices[d].Normal;
                // At a pole one edge of the cell shrinks to a point: only its triangle that is not flat stays.
                if (mesh.Vertices[c].Position != mesh.Vertices[d].Position) AddFront(mesh, a, c, d, outward);
                if (mesh.Vertices[a].Position != mesh.Vertices[b].Position) AddFront(mesh, a, d, b, outward);
            }
        mesh.RecalculateBounds();
        return mesh;
    }
}
