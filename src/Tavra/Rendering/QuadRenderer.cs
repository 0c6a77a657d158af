namespace Tavra;

/// <summary>A coloured or textured rectangle of <see cref="Size"/> pixels placed by its object's position and <see cref="Pivot"/>.</summary>
public sealed class QuadRenderer : ScreenRenderer
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Which point of the rectangle sits at the object's position: (0, 0) lower left, (1, 1) upper right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 with the origin at the lower left.</summary>
    public Rect Uv { get; set; } = new(0, 0, 1, 1);

    /// <summary>The rectangle on the screen, lower-left origin.</summary>
    public Rect ScreenRect
    {
        get
        {
            Vector2 p = ScreenPosition;
            return new Rect(p.X - Size.X * Pivot.X, p.Y - Size.Y * Pivot.Y, Size.X, Size.Y);
        }
    }

    public override void Collect(List<DrawCommand> commands) =>
        commands.Add(new DrawCommand(DrawKind.Quad, ScreenRect, Color, Texture, Uv));
}
