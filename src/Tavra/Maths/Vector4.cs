/*
 * Four-component float maths that follows the same rules as Vector3, whose equality and
 * normalising tolerances it uses. W takes part in lengths, dot products and equality like the
 * other three components, with no perspective divide anywhere. Arithmetic returns new values,
 * while the fields and the indexer setter change a vector in place. Implicit conversions link it
 * to Vector2, Vector3 and System.Numerics; widening fills the missing components with 0 and
 * narrowing drops the extra ones.
 */
using System.Globalization;
using SN = System.Numerics;

namespace Tavra;

/// <summary>Four floats: homogeneous points, shader parameters. Equal when the squared distance is below 1e-10.</summary>
public struct Vector4 : IEquatable<Vector4>, IFormattable
{
    public float X;
    public float Y;
    public float Z;
    public float W;

    public Vector4(float x, float y, float z, float w) { X = x; Y = y; Z = z; W = w; }
    /// <summary>
    /// The caller chooses w here: 1 makes a point that a matrix translates, 0 a direction that it
    /// does not. The implicit conversion from Vector3 gives 0.
    /// </summary>
    public Vector4(Vector3 xyz, float w) { X = xyz.X; Y = xyz.Y; Z = xyz.Z; W = w; }

    public static Vector4 Zero => default;
    public static Vector4 One => new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Index 0 to 3 maps to X, Y, Z, W; anything else throws instead of wrapping round.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X, 1 => Y, 2 => Z, 3 => W,
            _ => throw new IndexOutOfRangeException($"Vector4 has components 0 to 3, not {index}."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                case 3: W = value; break;
                default: throw new IndexOutOfRangeException($"Vector4 has components 0 to 3, not {index}.");
            }
        }
    }

    public readonly float Length => MathF.Sqrt(LengthSquared);
    public readonly float LengthSquared => X * X + Y * Y + Z * Z + W * W;

    /// <summary>
    /// Divides by the length over all four components, so this does not bring W to 1. A vector no
    /// longer than 1e-5 gives zero instead of a division by a tiny number.
    /// </summary>
    public readonly Vector4 Normalized()
    {
        float length = Length;
        return length > Vector3.NormalizeThreshold ? this / length : Zero;
    }

    public static float Dot(Vector4 a, Vector4 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));
    /// <summary>
    /// t is used as it is, so values below 0 or above 1 extrapolate; Lerp clamps it first.
    /// </summary>
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    public static float Distance(Vector4 a, Vector4 b) => (a - b).Length;
    /// <summary>
    /// The arguments and the result pass through the implicit System.Numerics conversions below.
    /// </summary>
    public static Vector4 Min(Vector4 a, Vector4 b) => SN.Vector4.Min(a, b);
    public static Vector4 Max(Vector4 a, Vector4 b) => SN.Vector4.Max(a, b);
    public static Vector4 Multiply(Vector4 a, Vector4 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z, a.W * b.W);

    public static Vector4 MoveToward(Vector4 current, Vector4 target, float maxStep)
    {
        Vector4 delta = target - current;
        float distance = delta.Length;
        // Arrival returns target exactly, with no rounding left over. The zero test guards the
        // division when maxStep is negative and the first test fails.
        if (distance <= maxStep || distance == 0f) return target;
        return current + delta * (maxStep / distance);
    }

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);
    public static Vector4 operator -(Vector4 v) => new(-v.X, -v.Y, -v.Z, -v.W);
    public static Vector4 operator *(Vector4 v, float s) => new(v.X * s, v.Y * s, v.Z * s, v.W * s);
    public static Vector4 operator *(float s, Vector4 v) => v * s;
    public static Vector4 operator /(Vector4 v, float s) => new(v.X / s, v.Y / s, v.Z / s, v.W / s);

    /// <summary>
    /// Tolerant equality over all four components: a difference in W alone, if 1e-5 or more, makes
    /// two vectors unequal.
    /// </summary>
    public static bool operator ==(Vector4 a, Vector4 b) => (a - b).LengthSquared < Vector3.EqualityToleranceSquared;
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    public readonly bool Equals(Vector4 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector4 other && this == other;
    /// <summary>
    /// Built from exact components, so near-equal vectors may hash differently and be missed in a
    /// hash lookup.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public static implicit operator SN.Vector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public static implicit operator Vector4(SN.Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    /// <summary>
    /// W becomes 0, so a position converted this way loses its translation under a matrix; use the
    /// constructor with w = 1 for points.
    /// </summary>
    public static implicit operator Vector4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    /// <summary>
    /// W is dropped without dividing by it, so a projected point must be divided by W before this
    /// conversion.
    /// </summary>
    public static implicit operator Vector3(Vector4 v) => new(v.X, v.Y, v.Z);
    public static implicit operator Vector4(Vector2 v) => new(v.X, v.Y, 0f, 0f);
    public static implicit operator Vector2(Vector4 v) => new(v.X, v.Y);

    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? provider)
    {
        // Null falls back to the invariant culture, which keeps the output the same on every
        // machine.
        provider ??= CultureInfo.InvariantCulture;
        return $"({X.ToString(format, provider)}, {Y.ToString(format, provider)}, {Z.ToString(format, provider)}, {W.ToString(format, provider)})";
    }
}
