namespace Tavra.Canvas;

/// <summary>
/// A picture for canvas images: a region of a texture (pixels, origin at the lower left) and the
/// borders that stay unstretched when the image is sliced (left, bottom, right, top, in pixels).
/// One canvas unit shows one texture pixel at the image's native size.
/// </summary>
public sealed class CanvasSprite
{
    public CanvasSprite(string name, Texture2D texture, Rect region, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (region.Width <= 0 || region.Height <= 0 || region.XMin < 0 || region.YMin < 0
            || region.XMax > texture.Width || region.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(region), region, $"the region must lie inside the {texture.Width}x{texture.Height} texture");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > region.Width || border.Y + border.W > region.Height)
            throw new ArgumentOutOfRangeException(nameof(border), border, "the borders must fit inside the region");
        Name = name ?? "";
        Texture = texture;
        Region = region;
        Border = border;
    }

    /// <summary>A sprite showing the whole texture.</summary>
    public CanvasSprite(string name, Texture2D texture, Vector4 border = default)
        : this(name, texture, new Rect(0, 0, texture.Width, texture.Height), border)
    {
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public Rect Region { get; }

    /// <summary>Left, bottom, right and top borders in pixels.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border.X > 0 || Border.Y > 0 || Border.Z > 0 || Border.W > 0;

    /// <summary>The region in texture coordinates (0 to 1, origin at the lower left).</summary>
    public Rect Uv => new(Region.X / Texture.Width, Region.Y / Texture.Height, Region.Width / Texture.Width, Region.Height / Texture.Height);

    public Vector2 NativeSize => Region.Size;

    public override string ToString() => $"sprite {Name} {Region}";
}
