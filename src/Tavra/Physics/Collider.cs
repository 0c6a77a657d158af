namespace Tavra;

/// <summary>
/// The base of the shapes ray casts test (<see cref="Physics"/>): enabled on an active object, in the
/// object's own space carried into the world by its transform. A trigger only marks a volume (a
/// capsule around an avatar): casts pass through it unless they ask for triggers.
/// </summary>
[KeepLiveList]
public abstract class Collider : Component
{
    /// <summary>True for a volume casts pass through unless they ask for triggers.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Where the ray first meets the shape, within <paramref name="maxDistance"/> world units of its origin.</summary>
    public abstract bool Intersect(Ray ray, float maxDistance, out RayHit hit);
}
