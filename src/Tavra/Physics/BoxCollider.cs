namespace Tavra;

/// <summary>
/// A box-shaped collider: a box of <see cref="Size"/> around <see cref="Center"/>, both in the
/// object's own space, carried into the world by the object's transform (position, rotation and
/// scale). Ray casts (<see cref="Physics"/>) test it while it is enabled on an active object.
/// </summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths of the box in the object's own space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre of the box in the object's own space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The box in the object's own space.</summary>
    public Bounds LocalBounds => new(Center, Size);

    /// <summary>The axis-aligned world box that holds the collider's eight corners.</summary>
    public Bounds WorldBounds
    {
        get
        {
            Matrix4x4 toWorld = Transform.LocalToWorld;
            Vector3 half = Size * 0.5f;
            var min = new Vector3(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
            var max = -min;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3(
                    Center.X + ((i & 1) == 0 ? -half.X : half.X),
                    Center.Y + ((i & 2) == 0 ? -half.Y : half.Y),
                    Center.Z + ((i & 4) == 0 ? -half.Z : half.Z));
                Vector3 p = toWorld.TransformPointAffine(corner);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>
    /// Where the ray first meets the box, within <paramref name="maxDistance"/> world units of its
    /// origin. A ray that starts inside the box hits it at its origin. The test runs in the object's
    /// own space, so rotated and scaled boxes are exact; a box flattened to zero along an axis (a
    /// UI widget's collider often is) is still hit on its face.
    /// </summary>
    public override bool Intersect(Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        // A box scaled to nothing in the world (a control hidden by scale) has no face to hit.
        Vector3 scale = Transform.WorldScale;
        if (MathF.Abs(scale.X) < 1e-9f || MathF.Abs(scale.Y) < 1e-9f || MathF.Abs(scale.Z) < 1e-9f) return false;
        Matrix4x4 toWorld = Transform.LocalToWorld;
        Matrix4x4 toLocal = Transform.WorldToLocal;
        Vector3 origin = toLocal.TransformPointAffine(ray.Origin);
        Vector3 direction = toLocal.TransformDirection(ray.Direction);
        Vector3 half = Size * 0.5f;
        Vector3 min = Center - Abs(half), max = Center + Abs(half);

        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter) { enter = t1; enterAxis = axis; }
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        if (exit < 0) return false;

        // The local parameter is not a world distance when the transform scales: measure in the world.
        float localT = MathF.Max(enter, 0);
        Vector3 localPoint = origin + direction * localT;
        Vector3 worldPoint = toWorld.TransformPointAffine(localPoint);
        float distance = enter < 0 ? 0 : Vector3.Dot(worldPoint - ray.Origin, ray.Direction);
        if (distance > maxDistance) return false;

        Vector3 normal = -ray.Direction;
        if (enter >= 0 && enterAxis >= 0)
        {
            var localNormal = Vector3.Zero;
            localNormal[enterAxis] = direction[enterAxis] > 0 ? -1 : 1;
            normal = toWorld.TransformDirection(localNormal).Normalized();
        }
        hit = new RayHit(this, worldPoint, normal, distance);
        return true;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
