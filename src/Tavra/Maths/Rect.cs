using System.Globalization;

namespace Tavra;

/// <summary>An axis-aligned rectangle by its minimum corner and size (y up in world and viewport space).</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public Rect(Vector2 position, Vector2 size) { X = position.X; Y = position.Y; Width = size.X; Height = size.Y; }

    public static Rect Zero => default;

    public static Rect FromMinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    public static Rect FromMinMax(Vector2 min, Vector2 max) => FromMinMax(min.X, min.Y, max.X, max.Y);

    public Vector2 Position
    {
        readonly get => new(X, Y);
        set { X = value.X; Y = value.Y; }
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set { Width = value.X; Height = value.Y; }
    }

    /// <summary>The centre; setting it moves the rectangle and keeps its size.</summary>
    public Vector2 Center
    {
        readonly get => new(X + Width * 0.5f, Y + Height * 0.5f);
        set { X = value.X - Width * 0.5f; Y = value.Y - Height * 0.5f; }
    }

    // Setting an edge moves only that edge, like dragging it.
    public float XMin { readonly get => X; set { Width += X - value; X = value; } }
    public float YMin { readonly get => Y; set { Height += Y - value; Y = value; } }
    public float XMax { readonly get => X + Width; set => Width = value - X; }
    public float YMax { readonly get => Y + Height; set => Height = value - Y; }

    public Vector2 Min { readonly get => new(XMin, YMin); set { XMin = value.X; YMin = value.Y; } }
    public Vector2 Max { readonly get => new(XMax, YMax); set { XMax = value.X; YMax = value.Y; } }

    /// <summary>True when the point lies inside; the minimum edges count as inside, the maximum ones do not.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= MathF.Min(XMin, XMax) && point.X < MathF.Max(XMin, XMax) &&
        point.Y >= MathF.Min(YMin, YMax) && point.Y < MathF.Max(YMin, YMax);

    /// <summary>True when the two rectangles share some area.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The point at normalised coordinates (0..1 across, 0..1 up) of this rectangle.</summary>
    public readonly Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);

    /// <summary>The normalised coordinates of a point, clamped to [0, 1].</summary>
    public readonly Vector2 NormalizedOf(Vector2 point) =>
        new(MathUtil.InverseLerp(XMin, XMax, point.X), MathUtil.InverseLerp(YMin, YMax, point.Y));

    public static bool operator ==(Rect a, Rect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
    public static bool operator !=(Rect a, Rect b) => !(a == b);

    public readonly bool Equals(Rect other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Rect other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"(x:{X:F2}, y:{Y:F2}, width:{Width:F2}, height:{Height:F2})");
}
