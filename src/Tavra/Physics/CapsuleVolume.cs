namespace Tavra;

/// <summary>
/// A capsule trigger: a cylinder of <see cref="Height"/> (end caps included) and <see cref="Radius"/>
/// around <see cref="Center"/>, along the object's x, y or z axis (<see cref="Direction"/> 0, 1, 2), in
/// the object's own space. A trigger unless set otherwise, so ray casts pass through it unless they ask
/// for triggers. The test runs in the object's space: a uniformly scaled capsule is exact, a stretched one
/// is stretched with it.
/// </summary>
public sealed class CapsuleVolume : Collider
{
    public CapsuleVolume() => IsTrigger = true;

    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    /// <summary>End to end, caps included; never less than twice the radius.</summary>
    public float Height { get; set; } = 2;

    /// <summary>The axis it lies along: 0 x, 1 y, 2 z.</summary>
    public int Direction { get; set; } = 1;

    public override bool Intersect(Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        float radius = MathF.Abs(Radius);
        if (!(radius > 0)) return false;
        Matrix4x4 toWorld = Transform.LocalToWorld;
        Matrix4x4 toLocal = Transform.WorldToLocal;
        Vector3 origin = toLocal.TransformPointAffine(ray.Origin);
        Vector3 direction = toLocal.TransformDirection(ray.Direction);
        var axis = Vector3.Zero;
        axis[Math.Clamp(Direction, 0, 2)] = 1;
        float half = MathF.Max(0, MathF.Abs(Height) * 0.5f - radius);
        Vector3 a = Center - axis * half, b = Center + axis * half;
        if (!First(origin, direction, a, b, radius, out float t, out Vector3 normal)) return false;
        Vector3 worldPoint = toWorld.TransformPointAffine(origin + direction * t);
        float distance = t <= 0 ? 0 : Vector3.Dot(worldPoint - ray.Origin, ray.Direction);
        if (distance > maxDistance) return false;
        var worldNormal = t <= 0 ? -ray.Direction : toWorld.TransformDirection(normal).Normalized();
        hit = new RayHit(this, t <= 0 ? ray.Origin : worldPoint, worldNormal, distance);
        return true;
    }

    /// <summary>The first parameter t ≥ 0 where o + t d meets the capsule of segment a-b (0 when o is inside).</summary>
    private static bool First(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (DistanceSquaredToSegment(o, a, b) <= r * r) return true;
        float best = float.PositiveInfinity;
        Vector3 ab = b - a;
        float abLength = ab.Length;
        if (abLength > 1e-9f)
        {
            // The side: |(o + t d - a) x u| = r with u the axis, within the segment.
            Vector3 u = ab / abLength;
            Vector3 ao = o - a;
            Vector3 dPerp = d - u * Vector3.Dot(d, u);
            Vector3 oPerp = ao - u * Vector3.Dot(ao, u);
            float qa = Vector3.Dot(dPerp, dPerp), qb = 2 * Vector3.Dot(dPerp, oPerp), qc = Vector3.Dot(oPerp, oPerp) - r * r;
            float disc = qb * qb - 4 * qa * qc;
            if (qa > 1e-12f && disc >= 0)
            {
                float s = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                float along = Vector3.Dot(ao + d * s, u);
                if (s >= 0 && along >= 0 && along <= abLength && s < best)
                {
                    best = s;
                    normal = oPerp + dPerp * s;
                }
            }
        }
        foreach (var end in new[] { a, b })
        {
            Vector3 oc = o - end;
            float qa = Vector3.Dot(d, d), qb = 2 * Vector3.Dot(oc, d), qc = Vector3.Dot(oc, oc) - r * r;
            float disc = qb * qb - 4 * qa * qc;
            if (qa < 1e-12f || disc < 0) continue;
            float s = (-qb - MathF.Sqrt(disc)) / (2 * qa);
            if (s >= 0 && s < best)
            {
                best = s;
                normal = oc + d * s;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    private static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float lengthSquared = Vector3.Dot(ab, ab);
        float k = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0, 1) : 0;
        return (p - (a + ab * k)).LengthSquared;
    }
}
