using System.Globalization;
using SN = System.Numerics;

namespace Tavra;

/// <summary>
/// A rotation. Euler angles are in degrees and apply about z, then x, then y; read back they lie
/// in [0, 360). Positive angles turn clockwise looking down the axis (left-handed): a quarter turn
/// about y takes forward (0, 0, 1) to right (1, 0, 0), and about x takes forward to down.
/// Two quaternions are equal when they describe the same rotation (q and -q included).
/// </summary>
public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    public float X;
    public float Y;
    public float Z;
    public float W;

    public Quaternion(float x, float y, float z, float w) { X = x; Y = y; Z = z; W = w; }

    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    public readonly float LengthSquared => X * X + Y * Y + Z * Z + W * W;

    /// <summary>This quaternion scaled to unit length; identity when it is (nearly) zero.</summary>
    public readonly Quaternion Normalized()
    {
        float length = MathF.Sqrt(LengthSquared);
        return length < 1e-10f ? Identity : new Quaternion(X / length, Y / length, Z / length, W / length);
    }

    /// <summary>The rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        readonly get => ToEulerAngles(this);
        set => this = FromEuler(value);
    }

    /// <summary>The rotation from Euler angles in degrees: about z first, then x, then y.</summary>
    public static Quaternion FromEuler(float x, float y, float z) =>
        SN.Quaternion.CreateFromYawPitchRoll(y * MathUtil.DegToRad, x * MathUtil.DegToRad, z * MathUtil.DegToRad);

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>A turn of angle degrees about the axis (any length but zero; zero gives identity).</summary>
    public static Quaternion FromAngleAxis(float angle, Vector3 axis)
    {
        Vector3 unit = axis.Normalized();
        if (unit.LengthSquared == 0f) return Identity;
        return SN.Quaternion.CreateFromAxisAngle(unit, angle * MathUtil.DegToRad);
    }

    /// <summary>The angle (degrees, 0 to 360) and unit axis of this rotation.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = Normalized();
        float w = MathUtil.Clamp(q.W, -1f, 1f);
        angle = 2f * MathF.Acos(w) * MathUtil.RadToDeg;
        float s = MathF.Sqrt(1f - w * w);
        axis = s < 1e-6f ? Vector3.Right : new Vector3(q.X / s, q.Y / s, q.Z / s);
    }

    /// <summary>The shortest rotation that turns direction from into direction to.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        Vector3 a = from.Normalized();
        Vector3 b = to.Normalized();
        if (a.LengthSquared == 0f || b.LengthSquared == 0f) return Identity;
        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite directions: any axis at right angles to from will do.
            Vector3 axis = Vector3.Cross(Vector3.Right, a);
            if (axis.LengthSquared < 1e-6f) axis = Vector3.Cross(Vector3.Up, a);
            return FromAngleAxis(180f, axis);
        }
        Vector3 cross = Vector3.Cross(a, b);
        return new Quaternion(cross.X, cross.Y, cross.Z, 1f + dot).Normalized();
    }

    /// <summary>
    /// The rotation whose forward (z) is the given direction and whose up (y) leans towards up.
    /// Identity for a zero forward; when forward is parallel to up, a turn from z to forward.
    /// </summary>
    public static Quaternion LookAlong(Vector3 forward, Vector3 up)
    {
        Vector3 f = forward.Normalized();
        if (f.LengthSquared == 0f) return Identity;
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared < 1e-12f) return FromTo(Vector3.Forward, f);
        r = r.Normalized();
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookAlong(Vector3 forward) => LookAlong(forward, Vector3.Up);

    /// <summary>The rotation that takes x, y, z to the given orthonormal axes.</summary>
    internal static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        // Columns of the rotation matrix are the axes; the numerics matrix is laid out as rows.
        var m = new SN.Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return SN.Quaternion.Normalize(SN.Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>The reverse rotation.</summary>
    public static Quaternion Inverse(Quaternion q) => SN.Quaternion.Inverse(q);

    public readonly Quaternion Inverse() => Inverse(this);

    /// <summary>Angle in degrees of the turn that takes a to b, 0 to 180.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Dot(a.Normalized(), b.Normalized())), 1f);
        return dot > 1f - 1e-6f ? 0f : 2f * MathF.Acos(dot) * MathUtil.RadToDeg;
    }

    /// <summary>Spherical blend along the short arc, t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathUtil.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = a.Normalized();
        b = b.Normalized();
        float cos = Dot(a, b);
        if (cos < 0f) { b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W); cos = -cos; }
        float wa, wb;
        if (cos > 0.9995f)
        {
            // Nearly the same rotation: a straight blend is accurate and avoids dividing by ~0.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(cos);
            float sin = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }
        return new Quaternion(wa * a.X + wb * b.X, wa * a.Y + wb * b.Y, wa * a.Z + wb * b.Z, wa * a.W + wb * b.W).Normalized();
    }

    /// <summary>Straight blend along the short arc, normalised; cheaper than slerp.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = MathUtil.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        return new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t).Normalized();
    }

    /// <summary>Turns from towards to by at most maxDegrees.</summary>
    public static Quaternion RotateToward(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Rotates a vector.</summary>
    public readonly Vector3 Rotate(Vector3 v) => SN.Vector3.Transform(v, this);

    /// <summary>The rotation b followed by a (a * b applies b first).</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => (SN.Quaternion)a * (SN.Quaternion)b;

    /// <summary>The vector v rotated by q.</summary>
    public static Vector3 operator *(Quaternion q, Vector3 v) => SN.Vector3.Transform(v, q);

    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > 1f - 1e-6f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Quaternion other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public static implicit operator SN.Quaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static implicit operator Quaternion(SN.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Vector3 ToEulerAngles(Quaternion q)
    {
        q = q.Normalized();
        // Entries of the rotation matrix R = Ry * Rx * Rz that the three angles can be read from.
        float r12 = 2f * (q.Y * q.Z - q.W * q.X);
        float sinX = MathUtil.Clamp(-r12, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.9999995f)
        {
            float r02 = 2f * (q.X * q.Z + q.W * q.Y);
            float r22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            float r10 = 2f * (q.X * q.Y + q.W * q.Z);
            float r11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
            y = MathF.Atan2(r02, r22);
            z = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: y and z turn about the same axis, so z is taken as 0.
            float r00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            float r20 = 2f * (q.X * q.Z - q.W * q.Y);
            y = MathF.Atan2(-r20, r00);
            z = 0f;
        }
        return new Vector3(WrapDegrees(x * MathUtil.RadToDeg), WrapDegrees(y * MathUtil.RadToDeg), WrapDegrees(z * MathUtil.RadToDeg));
    }

    // Into [0, 360); values a hair below 360 are rounding noise around 0.
    private static float WrapDegrees(float degrees)
    {
        float wrapped = MathUtil.Repeat(degrees, 360f);
        return wrapped > 360f - 1e-4f ? 0f : wrapped;
    }

    public override readonly string ToString() => ToString("F5", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? provider)
    {
        provider ??= CultureInfo.InvariantCulture;
        return $"({X.ToString(format, provider)}, {Y.ToString(format, provider)}, {Z.ToString(format, provider)}, {W.ToString(format, provider)})";
    }
}
