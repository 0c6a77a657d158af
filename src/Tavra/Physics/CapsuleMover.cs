namespace Tavra;

/// <summary>
/// Moves its object as an upright capsule (<see cref="Radius"/>, <see cref="Height"/> end to end, around
/// <see cref="Center"/> in the object's space) against the non-trigger box colliders of the loaded scenes:
/// it slides along what it meets, climbs ledges up to <see cref="StepOffset"/>, keeps to the ground within
/// that height and reports where it touched (<see cref="Flags"/>). The capsule meets boxes by their world
/// bounds with a square footprint, which is exact for the upright boxes scenes are built of; every face is
/// then flat or upright, so <see cref="SlopeLimit"/> only records the steepest ground it may stand on.
/// Colliders on its own object are not obstacles.
/// </summary>
public sealed class CapsuleMover : Component
{
    // A small gap kept from every face, so the next move does not start inside it.
    private const float Skin = 0.001f;

    public float Radius { get; set; } = 0.5f;

    /// <summary>End to end, caps included.</summary>
    public float Height { get; set; } = 2;

    public Vector3 Center { get; set; } = new(0, 1, 0);

    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The steepest ground it stands on, in degrees.</summary>
    public float SlopeLimit { get; set; } = 45;

    /// <summary>Where it touched during the last move.</summary>
    public CollisionFlags Flags { get; private set; }

    /// <summary>True when the last move ended on the ground.</summary>
    public bool IsGrounded => (Flags & CollisionFlags.Below) != 0;

    /// <summary>
    /// Moves by <paramref name="motion"/> in world units and returns where it touched. A motion that is
    /// not finite is refused with a warning and nothing moves.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            EngineLog.Warning($"CapsuleMover.Move: motion {motion} is not finite; not moved");
            return Flags = CollisionFlags.None;
        }
        bool wasGrounded = IsGrounded;
        var flags = CollisionFlags.None;
        Vector3 position = Transform.Position;
        float radius = MathF.Abs(Radius), half = MathF.Max(MathF.Abs(Height) * 0.5f, radius);
        float centreX = position.X + Center.X, centreZ = position.Z + Center.Z;
        float bottom = position.Y + Center.Y - half, top = position.Y + Center.Y + half;

        // Across, one axis at a time: what is met on one axis is slid along on the other.
        float movedX = Across(0, motion.X, centreX, centreZ, bottom, top, radius);
        if (movedX != motion.X) flags |= CollisionFlags.Sides;
        centreX += movedX;
        float movedZ = Across(2, motion.Z, centreX, centreZ, bottom, top, radius);
        if (movedZ != motion.Z) flags |= CollisionFlags.Sides;
        centreZ += movedZ;

        // Up and down: onto a ledge within the step height, under a ceiling, down to the ground.
        float ground = GroundBelow(centreX, centreZ, bottom + StepOffset + Skin, radius);
        float rise = motion.Y;
        if (rise > 0)
        {
            float ceiling = CeilingAbove(centreX, centreZ, top - Skin, radius);
            if (top + rise > ceiling - Skin)
            {
                rise = MathF.Max(0, ceiling - Skin - top);
                flags |= CollisionFlags.Above;
            }
        }
        float newBottom = bottom + rise;
        if (newBottom <= ground + Skin)
        {
            newBottom = ground;
            flags |= CollisionFlags.Below;
        }
        else if (wasGrounded && motion.Y <= 0 && newBottom - ground <= StepOffset + Skin)
        {
            newBottom = ground;
            flags |= CollisionFlags.Below;
        }
        Transform.Position = new Vector3(centreX - Center.X, newBottom + half - Center.Y, centreZ - Center.Z);
        return Flags = flags;
    }

    // How far the capsule gets along x (axis 0) or z (axis 2) before it meets a box too tall to step on.
    private float Across(int axis, float distance, float centreX, float centreZ, float bottom, float top, float radius)
    {
        if (distance == 0) return 0;
        float along = axis == 0 ? centreX : centreZ, other = axis == 0 ? centreZ : centreX;
        int otherAxis = 2 - axis;
        float allowed = distance;
        foreach (Collider collider in LiveComponents<Collider>.Items)
        {
            if (!Obstacle(collider, out Bounds box)) continue;
            Vector3 min = box.Min, max = box.Max;
            if (max.Y <= bottom + StepOffset + Skin || min.Y >= top - Skin) continue;
            if (max[otherAxis] <= other - radius || min[otherAxis] >= other + radius) continue;
            if (distance > 0 && min[axis] >= along + radius - Skin)
                allowed = MathF.Min(allowed, MathF.Max(0, min[axis] - radius - Skin - along));
            else if (distance < 0 && max[axis] <= along - radius + Skin)
                allowed = MathF.Max(allowed, MathF.Min(0, max[axis] + radius + Skin - along));
        }
        return allowed;
    }

    // The highest top under the footprint that is no higher than reach; minus infinity over nothing.
    private float GroundBelow(float centreX, float centreZ, float reach, float radius)
    {
        float ground = float.NegativeInfinity;
        foreach (Collider collider in LiveComponents<Collider>.Items)
        {
            if (!Obstacle(collider, out Bounds box) || !Under(box, centreX, centreZ, radius)) continue;
            float surface = box.Max.Y;
            if (surface <= reach && surface > ground) ground = surface;
        }
        return ground;
    }

    // The lowest underside over the footprint that starts above from; infinity under an open sky.
    private float CeilingAbove(float centreX, float centreZ, float from, float radius)
    {
        float ceiling = float.PositiveInfinity;
        foreach (Collider collider in LiveComponents<Collider>.Items)
        {
            if (!Obstacle(collider, out Bounds box) || !Under(box, centreX, centreZ, radius)) continue;
            float underside = box.Min.Y;
            if (underside >= from && underside < ceiling) ceiling = underside;
        }
        return ceiling;
    }

    private static bool Under(Bounds box, float x, float z, float radius) =>
        box.Min.X < x + radius && box.Max.X > x - radius && box.Min.Z < z + radius && box.Max.Z > z - radius;

    private bool Obstacle(Collider collider, out Bounds box)
    {
        box = default;
        if (collider.IsTrigger || collider.Owner == Owner || collider is not BoxCollider boxCollider) return false;
        box = boxCollider.WorldBounds;
        return true;
    }
}
