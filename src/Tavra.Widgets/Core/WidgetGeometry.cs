namespace Tavra.Widgets;

/// <summary>
/// The vertices a widget fills, in its own local space (widget units), four to a quad in the order
/// bottom left, top left, top right, bottom right. Kept between frames and refilled only when the
/// widget changed.
/// </summary>
public sealed class WidgetGeometry
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<Color32> Colors { get; } = new();

    public int QuadCount => Positions.Count / 4;

    public void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        Colors.Clear();
    }

    /// <summary>Adds a quad from two corners (x0, y0) bottom left to (x1, y1) top right with its uv rectangle.</summary>
    public void AddQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 color)
    {
        Positions.Add(new Vector3(x0, y0, 0));
        Positions.Add(new Vector3(x0, y1, 0));
        Positions.Add(new Vector3(x1, y1, 0));
        Positions.Add(new Vector3(x1, y0, 0));
        Uvs.Add(new Vector2(u0, v0));
        Uvs.Add(new Vector2(u0, v1));
        Uvs.Add(new Vector2(u1, v1));
        Uvs.Add(new Vector2(u1, v0));
        for (int i = 0; i < 4; i++) Colors.Add(color);
    }

    /// <summary>Adds any four vertices as one quad, in the order bottom left, top left, top right, bottom right.</summary>
    public void AddQuad(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs, Color32 color)
    {
        for (int i = 0; i < 4; i++)
        {
            Positions.Add(corners[i]);
            Uvs.Add(uvs[i]);
            Colors.Add(color);
        }
    }

    /// <summary>The rectangle around every vertex (x and y), or an empty rectangle at zero when there is none.</summary>
    public Rect Extent
    {
        get
        {
            if (Positions.Count == 0) return default;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (Vector3 p in Positions)
            {
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            return Rect.FromMinMax(x0, y0, x1, y1);
        }
    }
}
