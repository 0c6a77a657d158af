namespace Tavra.Canvas;

/// <summary>One vertex of canvas geometry: a position in the graphic's local space, a tint and texture coordinates.</summary>
public struct CanvasVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv;
    /// <summary>A second coordinate pair for effects (the distance-field text keeps its style here).</summary>
    public Vector2 Uv2;

    public CanvasVertex(Vector3 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Color = color;
        Uv = uv;
        Uv2 = default;
    }

    public override readonly string ToString() => $"{Position} {Color} {Uv}";
}
