namespace Tavra;

/// <summary>
/// Ray casts against the colliders of the loaded scenes: the enabled colliders on active objects
/// whose layer is in the mask. Without a mask the cast uses <see cref="Layers.DefaultRaycastMask"/>.
/// Triggers (<see cref="Collider.IsTrigger"/>, a capsule volume's default) are passed unless asked for.
/// </summary>
public static class Physics
{
    /// <summary>The nearest hit within <paramref name="maxDistance"/>; false when the ray meets nothing.</summary>
    public static bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false)
    {
        hit = default;
        bool found = false;
        foreach (Collider collider in LiveComponents<Collider>.Items)
        {
            if (!InMask(collider, layerMask) || collider.IsTrigger && !hitTriggers || !collider.Intersect(ray, maxDistance, out RayHit h)) continue;
            if (!found || h.Distance < hit.Distance || h.Distance == hit.Distance && h.Transform.TreeOrder < hit.Transform.TreeOrder)
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first (ties in tree order).</summary>
    public static RayHit[] RayCastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false)
    {
        var hits = new List<RayHit>();
        foreach (Collider collider in LiveComponents<Collider>.Items)
            if (InMask(collider, layerMask) && (!collider.IsTrigger || hitTriggers) && collider.Intersect(ray, maxDistance, out RayHit h))
                hits.Add(h);
        hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Transform.TreeOrder.CompareTo(b.Transform.TreeOrder));
        return hits.ToArray();
    }

    // The live list holds only enabled colliders on active objects.
    private static bool InMask(Collider collider, int layerMask) => (layerMask & (1 << collider.Owner.Layer)) != 0;
}
