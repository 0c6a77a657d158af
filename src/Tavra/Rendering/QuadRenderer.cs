namespace Tavra;

/// <summary>
/// A coloured or textured rectangle of <see cref="Size"/> world units in its object's xy plane, with
/// <see cref="Pivot"/> at the object's position, turned and scaled by the transform. Under a camera that
/// maps a world unit to a pixel (the start screen's), sizes are pixels.
/// </summary>
public sealed class QuadRenderer : Renderer
{
    private readonly Mesh mesh = new("quad", 4, 6) { Dynamic = true };
    private Vector2 size = new(100, 100);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Rect uv = new(0, 0, 1, 1);
    private Color color = Color.White;
    private bool dirty = true;

    public Vector2 Size { get => size; set { size = value; dirty = true; } }

    /// <summary>Which point of the rectangle sits at the object's position: (0, 0) lower left, (1, 1) upper right.</summary>
    public Vector2 Pivot { get => pivot; set { pivot = value; dirty = true; } }

    public Color Color { get => color; set { color = value; dirty = true; } }

    /// <summary>The texture shown; none draws the colour alone.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 with the origin at the lower left.</summary>
    public Rect Uv { get => uv; set { uv = value; dirty = true; } }

    /// <summary>The rectangle in the object's own space.</summary>
    public Rect LocalRect => new(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);

    protected internal override void Submit(DrawSubmitter submitter)
    {
        if (dirty)
        {
            dirty = false;
            mesh.Clear();
            mesh.AddQuad(LocalRect, uv, color);
            mesh.Apply();
        }
        submitter.Draw(mesh, 0, MaterialAt(0), LocalToWorld, Order, Clip, Texture);
    }
}
