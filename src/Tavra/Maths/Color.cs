/*
 * Holds an RGBA colour as four floats and does arithmetic on it: blending, tinting, scaling and
 * brightness. Nothing here clamps a channel on construction or in the operators, so sums and
 * products may leave [0, 1] and keep their value through further steps. The range is enforced only
 * on conversion to Color32, where ToByte clamps and rounds. Equality goes through the conversion
 * to Vector4, and both Equals overloads defer to the == operator.
 */
using System.Globalization;

namespace Tavra;

/// <summary>A colour with float channels, 0 to 1 for displayable values. Equal within a squared distance of 1e-10.</summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float R;
    public float G;
    public float B;
    public float A;

    /// <summary>
    /// Alpha defaults to opaque, and values are stored as given.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    /// <summary>
    /// Green and blue are 235/255 and 4/255, so conversion to Color32 gives exactly (255, 235, 4,
    /// 255).
    /// </summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f);
    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => R, 1 => G, 2 => B, 3 => A,
            _ => throw new IndexOutOfRangeException($"Color has channels 0 to 3, not {index}."),
        };
        set
        {
            switch (index)
            {
                case 0: R = value; break;
                case 1: G = value; break;
                case 2: B = value; break;
                case 3: A = value; break;
                default: throw new IndexOutOfRangeException($"Color has channels 0 to 3, not {index}.");
            }
        }
    }

    /// <summary>Perceived brightness (Rec. 709 weights).</summary>
    public readonly float Grayscale => 0.2126f * R + 0.7152f * G + 0.0722f * B;

    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));

    /// <summary>
    /// Alpha blends like the other channels, and t outside [0, 1] extrapolates: from 0.2 to 0.6 at
    /// t = 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Alpha is added too, so the sum of two opaque colours has alpha 2.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    /// <summary>Channel-wise product (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha along with the rest: Red * 0.5f is half transparent. Use WithAlpha afterwards
    /// to keep the opacity.
    /// </summary>
    public static Color operator *(Color c, float s) => new(c.R * s, c.G * s, c.B * s, c.A * s);
    public static Color operator *(float s, Color c) => c * s;
    /// <summary>
    /// Float division, so a zero s gives infinities or NaN rather than an exception.
    /// </summary>
    public static Color operator /(Color c, float s) => new(c.R / s, c.G / s, c.B / s, c.A / s);

    public static bool operator ==(Color a, Color b) => (Vector4)a == (Vector4)b;
    public static bool operator !=(Color a, Color b) => !(a == b);

    public readonly bool Equals(Color other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Color other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static explicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static explicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Bytes from the channels, clamped to [0, 1] and rounded.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping comes first because a byte cannot hold, say, 1.2 * 255 = 306. Halves round to the
    /// even neighbour: 0.5 gives 127.5, then 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(MathUtil.Clamp01(channel) * 255f);

    public override readonly string ToString() => ToString("F3", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? provider)
    {
        // A null provider means the invariant culture, not the current one, so the decimal mark
        // stays a point.
        provider ??= CultureInfo.InvariantCulture;
        return $"RGBA({R.ToString(format, provider)}, {G.ToString(format, provider)}, {B.ToString(format, provider)}, {A.ToString(format, provider)})";
    }
}
