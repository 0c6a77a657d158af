/*
 * Plane vector maths in plain floats, with the tolerances for equality and for normalising taken
 * from Vector3 so that both types agree. The static methods and operators return new values; only
 * the fields, the indexer setter and Set change a vector in place. Lengths, distances and angles
 * are built on LengthSquared or Dot, and methods that need only a comparison stay with squares to
 * save the root. Conversions to and from System.Numerics copy the two fields.
 */
using System.Globalization;
using SN = System.Numerics;

namespace Tavra;

/// <summary>
/// A point or direction in the plane (screen, UI, texture coordinates). Equal when the squared
/// distance is below 1e-10.
/// </summary>
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    public float X;
    public float Y;

    public Vector2(float x, float y) { X = x; Y = y; }

    public static Vector2 Zero => default;
    public static Vector2 One => new(1f, 1f);
    public static Vector2 Up => new(0f, 1f);
    public static Vector2 Down => new(0f, -1f);
    public static Vector2 Right => new(1f, 0f);
    public static Vector2 Left => new(-1f, 0f);

    /// <summary>
    /// Index 0 is X and 1 is Y; any other index throws, for reading and writing alike.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X, 1 => Y,
            _ => throw new IndexOutOfRangeException($"Vector2 has components 0 and 1, not {index}."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                default: throw new IndexOutOfRangeException($"Vector2 has components 0 and 1, not {index}.");
            }
        }
    }

    public readonly float Length => MathF.Sqrt(X * X + Y * Y);
    public readonly float LengthSquared => X * X + Y * Y;

    /// <summary>This direction with length 1, or zero when the vector is too short to have one.</summary>
    public readonly Vector2 Normalized()
    {
        float length = Length;
        // A length that is NaN fails this comparison too, so such a vector also gives zero.
        return length > Vector3.NormalizeThreshold ? this / length : Zero;
    }

    public void Set(float x, float y) { X = x; Y = y; }

    /// <summary>This vector turned a quarter counter-clockwise.</summary>
    public readonly Vector2 Perpendicular() => new(-Y, X);

    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>The z of the 3D cross product: positive when b is counter-clockwise of a.</summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));
    /// <summary>
    /// t outside 0 to 1 runs past the ends: from 0 to 10, t = 1.5 gives 15.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public static float Distance(Vector2 a, Vector2 b) => (a - b).Length;
    public static float DistanceSquared(Vector2 a, Vector2 b) => (a - b).LengthSquared;

    /// <summary>Unsigned angle in degrees, 0 to 180; 0 when either is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        // One root of the product replaces two roots, one for each length.
        float denominator = MathF.Sqrt(from.LengthSquared * to.LengthSquared);
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the quotient slightly past 1, where Acos would return NaN, hence the
        // clamp.
        return MathF.Acos(MathUtil.Clamp(Dot(from, to) / denominator, -1f, 1f)) * MathUtil.RadToDeg;
    }

    /// <summary>Angle in degrees, -180 to 180, positive counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        // From (1, 0) to (0, -1) the cross product is -1, so 90 becomes -90. Opposite directions
        // have a cross product of 0 and give +180.
        return Cross(from, to) < 0f ? -angle : angle;
    }

    /// <summary>
    /// The normal must have unit length: (1, -1) on normal (0, 1) has dot -1 and becomes (1, 1). A
    /// longer normal would overshoot the mirror image.
    /// </summary>
    public static Vector2 Reflect(Vector2 v, Vector2 normal) => v - 2f * Dot(v, normal) * normal;

    public static Vector2 ClampLength(Vector2 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared;
        // A zero vector leaves here, so the division below does not meet a zero length.
        if (lengthSquared <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(lengthSquared));
    }

    public static Vector2 MoveToward(Vector2 current, Vector2 target, float maxStep)
    {
        Vector2 delta = target - current;
        float distance = delta.Length;
        // Returning target itself makes the last step land exactly. The zero test matters for a
        // negative maxStep, where the division below would otherwise be by 0.
        if (distance <= maxStep || distance == 0f) return target;
        return current + delta * (maxStep / distance);
    }

    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    public static Vector2 Multiply(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);
    /// <summary>
    /// A zero component in b gives infinity or NaN, not an exception.
    /// </summary>
    public static Vector2 Divide(Vector2 a, Vector2 b) => new(a.X / b.X, a.Y / b.Y);

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2 operator -(Vector2 v) => new(-v.X, -v.Y);
    public static Vector2 operator *(Vector2 v, float s) => new(v.X * s, v.Y * s);
    public static Vector2 operator *(float s, Vector2 v) => new(v.X * s, v.Y * s);
    public static Vector2 operator /(Vector2 v, float s) => new(v.X / s, v.Y / s);

    /// <summary>
    /// Points less than 1e-5 apart are equal: (0, 0) and (0.000005, 0) differ by 2.5e-11 squared.
    /// The relation is not transitive, and a vector with a NaN component is unequal even to itself.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).LengthSquared < Vector3.EqualityToleranceSquared;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public readonly bool Equals(Vector2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2 other && this == other;
    /// <summary>
    /// Hashes the exact components, so two vectors that == calls equal can still land in different
    /// buckets of a dictionary or set.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public static implicit operator SN.Vector2(Vector2 v) => new(v.X, v.Y);
    public static implicit operator Vector2(SN.Vector2 v) => new(v.X, v.Y);

    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? provider)
    {
        // A null provider means the invariant culture, not the current one, so the decimal sign
        // does not change with the user's settings.
        provider ??= CultureInfo.InvariantCulture;
        return $"({X.ToString(format, provider)}, {Y.ToString(format, provider)})";
    }
}
