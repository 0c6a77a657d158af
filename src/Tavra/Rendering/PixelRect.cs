namespace Tavra;

/// <summary>A rectangle of whole pixels from the lower left (the engine's screen space).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public PixelRect Intersect(PixelRect other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        int xMax = Math.Min(XMax, other.XMax), yMax = Math.Min(YMax, other.YMax);
        return new PixelRect(x, y, Math.Max(0, xMax - x), Math.Max(0, yMax - y));
    }

    /// <summary>The whole pixels a rectangle covers (edges rounded to the nearest pixel boundary).</summary>
    public static PixelRect Round(Rect r)
    {
        int x = (int)MathF.Round(r.XMin), y = (int)MathF.Round(r.YMin);
        return new PixelRect(x, y, (int)MathF.Round(r.XMax) - x, (int)MathF.Round(r.YMax) - y);
    }
}
