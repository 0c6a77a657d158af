/*
 * Stores a colour in four bytes, and blends and compares it exactly. Conversion to Color divides
 * by 255, and converting back restores the same bytes.
 */
namespace Tavra;

/// <summary>A colour with one byte a channel, as pixels are stored.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a = 255) { R = r; G = g; B = b; A = a; }

    /// <summary>Blend channel by channel, t clamped to [0, 1], rounded to the nearest byte.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color32(Blend(a.R, b.R, t), Blend(a.G, b.G, t), Blend(a.B, b.B, t), Blend(a.A, b.A, t));
    }

    /// <summary>
    /// The bytes widen to int, so b - a may be negative: 200 to 100 at 0.25 gives 175. Lerp's
    /// clamped t keeps the result between a and b, so the cast fits.
    /// </summary>
    private static byte Blend(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static bool operator ==(Color32 a, Color32 b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
    public static bool operator !=(Color32 a, Color32 b) => !(a == b);

    public readonly bool Equals(Color32 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Color32 other && this == other;
    /// <summary>
    /// Each channel fills its own eight bits, so different colours never share a hash.
    /// </summary>
    public override readonly int GetHashCode() => R | G << 8 | B << 16 | A << 24;

    public override readonly string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
