namespace Tavra;

/// <summary>Whether any of a set of renderers is in a live camera's view (its world box against the camera's frustum).</summary>
internal static class ViewCheck
{
    public static bool AnySeen(Renderer[] renderers)
    {
        var cameras = LiveComponents<Camera>.List;
        foreach (var r in renderers)
        {
            if (!r.IsAlive() || !r.IsActiveAndEnabled || !r.TryGetWorldBounds(out var bounds)) continue;
            for (int c = 0; c < cameras.Count; c++)
                if (cameras[c].DrawsLayer(r.LayerCache) && Sees(cameras[c].WorldToClip, bounds)) return true;
        }
        return false;
    }

    /// <summary>False only when all eight corners lie beyond one plane of the clip volume.</summary>
    public static bool Sees(in Matrix4x4 worldToClip, Bounds bounds)
    {
        int outside = 0b111111;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var p = worldToClip * new Vector4(corner.X, corner.Y, corner.Z, 1);
            int flags = 0;
            if (p.X < -p.W) flags |= 1;
            if (p.X > p.W) flags |= 2;
            if (p.Y < -p.W) flags |= 4;
            if (p.Y > p.W) flags |= 8;
            if (p.Z < -p.W) flags |= 16;
            if (p.Z > p.W) flags |= 32;
            outside &= flags;
            if (outside == 0) return true;
        }
        return outside == 0;
    }
}
