using System.Runtime.InteropServices;

namespace Tavra;

/// <summary>
/// One mesh vertex as the GPU reads it (44 bytes, in this field order): position, normal, texture
/// coordinate, second texture coordinate, colour. Texture coordinates have their origin at the lower left.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Vertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public Vector2 Uv2;
    public Color32 Color;

    public const int Size = 44;

    public Vertex(Vector3 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Normal = new Vector3(0, 0, -1);
        Uv = uv;
        Uv2 = default;
        Color = color;
    }

    public Vertex(Vector3 position, Vector2 uv, Vector2 uv2, Color32 color, Vector3 normal)
    {
        Position = position;
        Normal = normal;
        Uv = uv;
        Uv2 = uv2;
        Color = color;
    }

    public override readonly string ToString() => $"({Position}, uv {Uv}, {Color})";
}
