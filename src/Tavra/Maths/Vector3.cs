using System.Globalization;
using System.Runtime.CompilerServices;
using SN = System.Numerics;

namespace Tavra;

/// <summary>
/// A point or direction in 3D space. Left-handed, y up, z forward. Two vectors are equal when
/// their squared distance is below 1e-10, so values that went through a few float operations
/// still compare equal.
/// </summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>Squared distance below which two vectors count as equal.</summary>
    public const float EqualityToleranceSquared = 1e-10f;

    /// <summary>Length below which a vector is too short to give a direction.</summary>
    public const float NormalizeThreshold = 1e-5f;

    public float X;
    public float Y;
    public float Z;

    public Vector3(float x, float y, float z) { X = x; Y = y; Z = z; }
    public Vector3(float x, float y) { X = x; Y = y; Z = 0f; }

    public static Vector3 Zero => default;
    public static Vector3 One => new(1f, 1f, 1f);
    public static Vector3 Up => new(0f, 1f, 0f);
    public static Vector3 Down => new(0f, -1f, 0f);
    public static Vector3 Right => new(1f, 0f, 0f);
    public static Vector3 Left => new(-1f, 0f, 0f);
    public static Vector3 Forward => new(0f, 0f, 1f);
    public static Vector3 Back => new(0f, 0f, -1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X, 1 => Y, 2 => Z,
            _ => throw new IndexOutOfRangeException($"Vector3 has components 0 to 2, not {index}."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                default: throw new IndexOutOfRangeException($"Vector3 has components 0 to 2, not {index}.");
            }
        }
    }

    public readonly float Length => MathF.Sqrt(X * X + Y * Y + Z * Z);
    public readonly float LengthSquared => X * X + Y * Y + Z * Z;

    /// <summary>This direction with length 1, or zero when the vector is too short to have one.</summary>
    public readonly Vector3 Normalized()
    {
        float length = Length;
        return length > NormalizeThreshold ? this / length : Zero;
    }

    public void Set(float x, float y, float z) { X = x; Y = y; Z = z; }

    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    /// <summary>Linear blend from a to b, with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    public static float Distance(Vector3 a, Vector3 b) => (a - b).Length;
    public static float DistanceSquared(Vector3 a, Vector3 b) => (a - b).LengthSquared;

    /// <summary>Unsigned angle between two directions in degrees, 0 to 180; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared * to.LengthSquared);
        if (denominator < 1e-15f) return 0f;
        float cos = MathUtil.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * MathUtil.RadToDeg;
    }

    /// <summary>
    /// Angle from one direction to another in degrees, -180 to 180, positive when the turn is
    /// clockwise looking down the axis (the left-handed sense of rotation).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Dot(axis, Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>The part of v along the direction onto; zero when onto is (nearly) zero.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onto)
    {
        float lengthSquared = onto.LengthSquared;
        return lengthSquared < 1e-15f ? Zero : onto * (Dot(v, onto) / lengthSquared);
    }

    /// <summary>v with its part along the plane's normal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>v mirrored on the plane with the given (unit) normal.</summary>
    public static Vector3 Reflect(Vector3 v, Vector3 normal) => v - 2f * Dot(v, normal) * normal;

    /// <summary>v shortened to at most maxLength, direction kept.</summary>
    public static Vector3 ClampLength(Vector3 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared;
        if (lengthSquared <= maxLength * maxLength) return v;
        return v * (maxLength / MathF.Sqrt(lengthSquared));
    }

    /// <summary>Steps from current towards target by at most maxStep, never past it.</summary>
    public static Vector3 MoveToward(Vector3 current, Vector3 target, float maxStep)
    {
        Vector3 delta = target - current;
        float distance = delta.Length;
        if (distance <= maxStep || distance == 0f) return target;
        return current + delta * (maxStep / distance);
    }

    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));

    /// <summary>Component-wise product.</summary>
    public static Vector3 Multiply(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    /// <summary>Component-wise quotient.</summary>
    public static Vector3 Divide(Vector3 a, Vector3 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3 operator -(Vector3 v) => new(-v.X, -v.Y, -v.Z);
    public static Vector3 operator *(Vector3 v, float s) => new(v.X * s, v.Y * s, v.Z * s);
    public static Vector3 operator *(float s, Vector3 v) => new(v.X * s, v.Y * s, v.Z * s);
    public static Vector3 operator /(Vector3 v, float s) => new(v.X / s, v.Y / s, v.Z / s);

    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).LengthSquared < EqualityToleranceSquared;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public readonly bool Equals(Vector3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector3 other && this == other;

    // Exact components: equal values hash alike; near-equal ones may not (no hash can follow a tolerance).
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator SN.Vector3(Vector3 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator Vector3(SN.Vector3 v) => new(v.X, v.Y, v.Z);

    public static implicit operator Vector3(Vector2 v) => new(v.X, v.Y, 0f);
    public static implicit operator Vector2(Vector3 v) => new(v.X, v.Y);

    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? provider)
    {
        provider ??= CultureInfo.InvariantCulture;
        return $"({X.ToString(format, provider)}, {Y.ToString(format, provider)}, {Z.ToString(format, provider)})";
    }
}
