namespace Tavra;

/// <summary>
/// A region of a texture shown as a 2D picture: <see cref="Rect"/> in texture pixels from the texture's
/// lower left, <see cref="Pivot"/> the point (as a fraction of the rect) that sits at the object's position,
/// <see cref="Border"/> the nine-slice borders in pixels (left, bottom, right, top), and
/// <see cref="PixelsPerUnit"/> how many texture pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        if (rect.Width < 0 || rect.Height < 0) throw new ArgumentOutOfRangeException(nameof(rect), "a sprite's rect has no negative size");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
    }

    /// <summary>A sprite showing the whole texture, pivot at its centre.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = 100, string name = "") =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, default, name);

    public string Name { get; }
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right and top borders in pixels; zero for a sprite that is not sliced.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border.X > 0 || Border.Y > 0 || Border.Z > 0 || Border.W > 0;

    /// <summary>The size in world units at its natural size.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The rect as texture coordinates (0..1, lower-left origin).</summary>
    public Rect Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public override string ToString() => $"sprite {Name} {Rect}";
}
