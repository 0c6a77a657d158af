namespace Tavra.Widgets;

/// <summary>
/// One picture in an atlas: its rectangle in the atlas texture in pixels from the top-left corner, and
/// the borders (in pixels) that a sliced sprite keeps unstretched.
/// </summary>
public sealed class AtlasSprite
{
    public string Name { get; set; } = "";
    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public int BorderLeft { get; set; }
    public int BorderBottom { get; set; }
    public int BorderRight { get; set; }
    public int BorderTop { get; set; }

    public bool HasBorder => (BorderLeft | BorderBottom | BorderRight | BorderTop) != 0;

    /// <summary>The rectangle as texture coordinates (0..1, origin at the lower left) of a texture of that size.</summary>
    public Rect UvIn(int textureWidth, int textureHeight)
    {
        float w = Math.Max(1, textureWidth), h = Math.Max(1, textureHeight);
        return Rect.FromMinMax(X / w, 1 - (Y + Height) / h, (X + Width) / w, 1 - Y / h);
    }
}
