namespace Tavra.Canvas;

/// <summary>
/// The pictures a label's sprite tags stand for, by number (&lt;sprite=7&gt; shows <c>this[7]</c>). All
/// sprites of one sheet share one texture, so a label draws them in one go.
/// </summary>
public sealed class LabelSpriteSheet
{
    private readonly Dictionary<int, Sprite> sprites = new();

    public LabelSpriteSheet(string name) => Name = name ?? "";

    public string Name { get; }

    public Texture? Texture { get; private set; }

    public int Count => sprites.Count;

    /// <summary>Adds or replaces the sprite of a number; every sprite must come from the sheet's one texture.</summary>
    public void Set(int index, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (Texture is not null && !ReferenceEquals(Texture, sprite.Texture))
            throw new ArgumentException($"sprite {sprite.Name} is not on the texture of sheet {Name}", nameof(sprite));
        Texture = sprite.Texture;
        sprites[index] = sprite;
    }

    public Sprite? this[int index] => sprites.GetValueOrDefault(index);
}
