namespace Tavra;

/// <summary>
/// A capsule-shaped collider standing along the object's y axis: <see cref="Height"/> from end to end
/// (at least twice the radius), <see cref="Radius"/>, around <see cref="Center"/>, in the object's own
/// space. Avatars carry one as a trigger.
/// </summary>
public sealed class CapsuleVolume : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public Vector3 Center { get; set; }

    public override bool Intersect(Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        Vector3 scale = Transform.WorldScale;
        if (MathF.Abs(scale.X) < 1e-9f || MathF.Abs(scale.Y) < 1e-9f || MathF.Abs(scale.Z) < 1e-9f || Radius <= 0) return false;
        Matrix4x4 toWorld = Transform.LocalToWorld;
        Matrix4x4 toLocal = Transform.WorldToLocal;
        Vector3 o = toLocal.TransformPointAffine(ray.Origin);
        Vector3 d = toLocal.TransformDirection(ray.Direction);
        float half = MathF.Max(Height * 0.5f - Radius, 0f);
        Vector3 a = Center - new Vector3(0, half, 0), b = Center + new Vector3(0, half, 0);
        if (!Nearest(o, d, a, b, Radius, out float t, out Vector3 normal)) return false;
        Vector3 worldPoint = toWorld.TransformPointAffine(o + d * t);
        float distance = t <= 0 ? 0 : Vector3.Dot(worldPoint - ray.Origin, ray.Direction);
        if (distance > maxDistance) return false;
        hit = new RayHit(this, worldPoint, t <= 0 ? -ray.Direction : toWorld.TransformDirection(normal).Normalized(), distance);
        return true;
    }

    // The first meeting of the ray o + t d (t >= 0) with the capsule around the segment a..b: the side
    // (a cylinder between the caps) or one of the two end spheres. Inside gives t = 0.
    private static bool Nearest(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        if (DistanceToSegment(o, a, b) <= r)
        {
            t = 0;
            return true;
        }
        // Side: the axis is y, so the cylinder test runs in x and z.
        float qa = d.X * d.X + d.Z * d.Z;
        float ox = o.X - a.X, oz = o.Z - a.Z;
        if (qa > 1e-12f)
        {
            float qb = 2 * (ox * d.X + oz * d.Z), qc = ox * ox + oz * oz - r * r;
            float disc = qb * qb - 4 * qa * qc;
            if (disc >= 0)
            {
                float s = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                float y = o.Y + d.Y * s;
                if (s >= 0 && y >= a.Y && y <= b.Y)
                {
                    t = s;
                    var p = o + d * s;
                    normal = new Vector3(p.X - a.X, 0, p.Z - a.Z);
                }
            }
        }
        foreach (var c in new[] { a, b })
        {
            Vector3 oc = o - c;
            float sb = Vector3.Dot(oc, d), sa = Vector3.Dot(d, d), sc = Vector3.Dot(oc, oc) - r * r;
            float disc = sb * sb - sa * sc;
            if (disc < 0) continue;
            float s = (-sb - MathF.Sqrt(disc)) / sa;
            if (s >= 0 && s < t)
            {
                t = s;
                normal = o + d * s - c;
            }
        }
        return !float.IsPositiveInfinity(t);
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len = ab.LengthSquared;
        float u = len > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * u);
    }
}
