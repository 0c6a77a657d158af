namespace Tavra;

/// <summary>A texture with named sprites cut from it (rectangles with pivots and nine-slice borders), as a bundle's atlas asset.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Texture2D texture, IEnumerable<Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        Sprites = sprites.ToArray();
        foreach (var sprite in Sprites) byName.TryAdd(sprite.Name, sprite);
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>The sprites in the order the atlas lists them.</summary>
    public IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>The first sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => byName.GetValueOrDefault(name);

    public override string ToString() => "atlas " + Name + " (" + Sprites.Count + " sprites)";
}
