namespace Tavra;

/// <summary>
/// Something drawn in screen space by every camera whose culling mask holds its object's layer. Order:
/// camera depth, then <see cref="SortingOrder"/>, then tree order.
/// </summary>
public abstract class ScreenRenderer : Component
{
    public int SortingOrder { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Adds this renderer's draw commands.</summary>
    public abstract void Collect(List<DrawCommand> commands);

    /// <summary>The object's position on the screen in pixels (lower-left origin), from its world position.</summary>
    protected Vector2 ScreenPosition
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }
}
