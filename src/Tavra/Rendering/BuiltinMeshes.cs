namespace Tavra;

/// <summary>
/// The built-in meshes, loaded as "mesh/plane" (10 x 10 units in the xz plane facing +y, 10 x 10 quads),
/// "mesh/cube" (1 unit, centred) and "mesh/capsule" (radius 0.5, 2 units tall along y, centred): normals
/// outward, texture coordinates from 0 to 1, fronts clockwise as seen. Each is made once and shared.
/// </summary>
public static class BuiltinMeshes
{
    public const string PlanePath = "mesh/plane";
    public const string CubePath = "mesh/cube";
    public const string CapsulePath = "mesh/capsule";

    public static Mesh Plane()
    {
        var mesh = new Mesh("plane", 121, 600);
        const int Cells = 10;
        for (int z = 0; z <= Cells; z++)
        for (int x = 0; x <= Cells; x++)
            mesh.AddVertex(new Vertex(new Vector3(x - 5f, 0, z - 5f), new Vector2(x / (float)Cells, z / (float)Cells), default, new Color32(255, 255, 255), Vector3.Up));
        for (int z = 0; z < Cells; z++)
        for (int x = 0; x < Cells; x++)
        {
            int a = z * (Cells + 1) + x, b = a + Cells + 1;
            // Seen from above (+y) with +z up the view: lower left, upper left, upper right, lower right.
            mesh.AddTriangle(a, b, b + 1);
            mesh.AddTriangle(a, b + 1, a + 1);
        }
        mesh.Apply();
        return mesh;
    }

    public static Mesh Cube()
    {
        var mesh = new Mesh("cube", 24, 36);
        Vector3[] normals = [new(0, 0, -1), new(0, 0, 1), new(-1, 0, 0), new(1, 0, 0), new(0, -1, 0), new(0, 1, 0)];
        var white = new Color32(255, 255, 255);
        foreach (var n in normals)
        {
            // Seen from outside (looking along -n): right = up x forward in the engine's left-handed axes.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.Forward : Vector3.Up;
            var right = Vector3.Cross(up, -n);
            var c = n * 0.5f;
            up *= 0.5f;
            right *= 0.5f;
            mesh.AddQuad(
                new Vertex(c - right - up, new Vector2(0, 0), default, white, n),
                new Vertex(c - right + up, new Vector2(0, 1), default, white, n),
                new Vertex(c + right + up, new Vector2(1, 1), default, white, n),
                new Vertex(c + right - up, new Vector2(1, 0), default, white, n));
        }
        mesh.Apply();
        return mesh;
    }

    public static Mesh Capsule()
    {
        const int Around = 24, CapRings = 6;
        const float Radius = 0.5f, HalfCylinder = 0.5f;
        var mesh = new Mesh("capsule", (Around + 1) * (2 * CapRings + 2), Around * (2 * CapRings + 1) * 6);
        var white = new Color32(255, 255, 255);
        // Rings from the top pole to the bottom pole: the upper cap, then the lower cap.
        var rings = new List<(float Y, float R, float NormalY)>();
        for (int i = 0; i <= CapRings; i++)
        {
            float a = MathF.PI / 2 * (1 - i / (float)CapRings);
            rings.Add((HalfCylinder + Radius * MathF.Sin(a), Radius * MathF.Cos(a), MathF.Sin(a)));
        }
        for (int i = 0; i <= CapRings; i++)
        {
            float a = -MathF.PI / 2 * (i / (float)CapRings);
            rings.Add((-HalfCylinder + Radius * MathF.Sin(a), Radius * MathF.Cos(a), MathF.Sin(a)));
        }
        for (int r = 0; r < rings.Count; r++)
        {
            var (y, radius, ny) = rings[r];
            float horizontal = MathF.Sqrt(MathF.Max(0, 1 - ny * ny));
            for (int s = 0; s <= Around; s++)
            {
                float angle = s / (float)Around * MathF.PI * 2;
                float cx = MathF.Cos(angle), cz = MathF.Sin(angle);
                var normal = new Vector3(cx * horizontal, ny, cz * horizontal);
                mesh.AddVertex(new Vertex(new Vector3(cx * radius, y, cz * radius), new Vector2(s / (float)Around, 1 - r / (float)(rings.Count - 1)), default, white, normal));
            }
        }
        var v = mesh.Vertices;
        for (int r = 0; r < rings.Count - 1; r++)
        for (int s = 0; s < Around; s++)
        {
            int a = r * (Around + 1) + s, b = a + Around + 1;
            AddFacingOut(mesh, v, a, b, a + 1);
            AddFacingOut(mesh, v, a + 1, b, b + 1);
        }
        mesh.Apply();
        return mesh;
    }

    // Winds a triangle so that its front (clockwise as seen) faces along its first vertex's normal; the
    // triangles at the poles have two corners at one point and are left as they come.
    private static void AddFacingOut(Mesh mesh, Span<Vertex> v, int a, int b, int c)
    {
        var cross = Vector3.Cross(v[b].Position - v[a].Position, v[c].Position - v[a].Position);
        if (cross.LengthSquared < 1e-12f) return;
        if (Vector3.Dot(cross, v[a].Normal + v[b].Normal + v[c].Normal) >= 0) mesh.AddTriangle(a, b, c);
        else mesh.AddTriangle(a, c, b);
    }
}
