namespace Tavra;

/// <summary>
/// Ray casts against the colliders of the loaded scenes: the enabled colliders on active objects
/// whose layer is in the mask. Without a mask the cast uses <see cref="Layers.DefaultRaycastMask"/>.
/// </summary>
public static class Physics
{
    /// <summary>The nearest hit within <paramref name="maxDistance"/>; false when the ray meets nothing.</summary>
    public static bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        bool found = false;
        foreach (BoxCollider collider in SceneObject.FindComponents<BoxCollider>())
        {
            if (!Tests(collider, layerMask) || !collider.Intersect(ray, maxDistance, out RayHit h)) continue;
            if (!found || h.Distance < hit.Distance)
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first (ties in tree order).</summary>
    public static RayHit[] RayCastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask)
    {
        var hits = new List<RayHit>();
        foreach (BoxCollider collider in SceneObject.FindComponents<BoxCollider>())
            if (Tests(collider, layerMask) && collider.Intersect(ray, maxDistance, out RayHit h))
                hits.Add(h);
        RayHit[] result = hits.ToArray();
        // A stable sort keeps tree order among equal distances (flat UI sits at one depth).
        var keys = new float[result.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = result[i].Distance;
        SortStable(result, keys);
        return result;
    }

    private static bool Tests(BoxCollider collider, int layerMask) =>
        collider.IsActiveAndEnabled && (layerMask & (1 << collider.Owner.Layer)) != 0;

    private static void SortStable(RayHit[] items, float[] keys)
    {
        var order = new int[items.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => keys[a] != keys[b] ? keys[a].CompareTo(keys[b]) : a.CompareTo(b));
        var copy = (RayHit[])items.Clone();
        for (int i = 0; i < order.Length; i++) items[i] = copy[order[i]];
    }
}
