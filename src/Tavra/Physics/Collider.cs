namespace Tavra;

/// <summary>
/// What ray casts test: a shape in the object's own space, carried into the world by the object's
/// transform, while it is enabled on an active object. A trigger only reports overlaps: ray casts pass
/// through it unless they ask for triggers.
/// </summary>
[KeepLiveList]
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Where the ray first meets the shape within <paramref name="maxDistance"/> (a ray starting
    /// inside meets it at distance 0).</summary>
    public abstract bool Intersect(Ray ray, float maxDistance, out RayHit hit);
}
