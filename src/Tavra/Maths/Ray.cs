namespace Tavra;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }

    /// <summary>Always unit length (normalised on construction).</summary>
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized();
    }

    /// <summary>The point distance units along the ray.</summary>
    public Vector3 PointAt(float distance) => Origin + Direction * distance;

    public override string ToString() => $"(origin: {Origin}, direction: {Direction})";
}
