namespace Tavra;

/// <summary>
/// A box-shaped collider: a box of <see cref="Size"/> around <see cref="Center"/>, both in the
/// object's own space, carried into the world by the object's transform.
/// </summary>
public sealed class BoxCollider : Component
{
    /// <summary>Edge lengths of the box in the object's own space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre of the box in the object's own space.</summary>
    public Vector3 Center { get; set; }
}
