using Tavra;

namespace Client.World;

/// <summary>
/// Flat meshes the grids draw with, lying in the xz plane facing up: "mesh/grid_disc" (radius 0.5),
/// "mesh/grid_ring" (radii 0.35 to 0.5) and "mesh/grid_tile" (1 x 1, centred). Fronts run clockwise seen
/// from above, as the built-in plane's do.
/// </summary>
public static class GridMeshes
{
    public const string DiscPath = "mesh/grid_disc";
    public const string RingPath = "mesh/grid_ring";
    public const string TilePath = "mesh/grid_tile";
    private const int Segments = 32;

    public static void Register()
    {
        BuiltinResources.Add(DiscPath, Disc);
        BuiltinResources.Add(RingPath, Ring);
        BuiltinResources.Add(TilePath, Tile);
    }

    private static Vertex Flat(float x, float z) =>
        new(new Vector3(x, 0f, z), new Vector2(x + 0.5f, z + 0.5f), default, new Color32(255, 255, 255), Vector3.Up);

    // Seen from above with +z up the view, angles run from +z toward +x: clockwise.
    private static (float X, float Z) Around(int i, float radius)
    {
        float a = i / (float)Segments * MathF.PI * 2f;
        return (MathF.Sin(a) * radius, MathF.Cos(a) * radius);
    }

    public static Mesh Disc()
    {
        var mesh = new Mesh("grid_disc", Segments + 1, Segments * 3);
        int centre = mesh.AddVertex(Flat(0f, 0f));
        for (int i = 0; i < Segments; i++)
        {
            var (x, z) = Around(i, 0.5f);
            mesh.AddVertex(Flat(x, z));
        }
        for (int i = 0; i < Segments; i++) mesh.AddTriangle(centre, 1 + i, 1 + (i + 1) % Segments);
        mesh.Apply();
        return mesh;
    }

    public static Mesh Ring()
    {
        var mesh = new Mesh("grid_ring", Segments * 2, Segments * 6);
        for (int i = 0; i < Segments; i++)
        {
            var (ox, oz) = Around(i, 0.5f);
            var (ix, iz) = Around(i, 0.35f);
            mesh.AddVertex(Flat(ox, oz));
            mesh.AddVertex(Flat(ix, iz));
        }
        for (int i = 0; i < Segments; i++)
        {
            int o = 2 * i, inner = o + 1, o2 = 2 * ((i + 1) % Segments), inner2 = o2 + 1;
            mesh.AddTriangle(inner, o, o2);
            mesh.AddTriangle(inner, o2, inner2);
        }
        mesh.Apply();
        return mesh;
    }

    public static Mesh Tile()
    {
        var mesh = new Mesh("grid_tile", 4, 6);
        mesh.AddQuad(Flat(-0.5f, -0.5f), Flat(-0.5f, 0.5f), Flat(0.5f, 0.5f), Flat(0.5f, -0.5f));
        mesh.Apply();
        return mesh;
    }
}
