namespace Tavra.Widgets;

/// <summary>
/// A texture packed with many pictures, found by name. An atlas is a component so that a bundle's main
/// object can carry it; sprites refer to it and draw from its texture.
/// </summary>
public class WidgetAtlas : Component
{
    private Dictionary<string, AtlasSprite>? byName;
    private int indexedCount = -1;

    public Texture2D? Texture { get; set; }

    /// <summary>The pictures; after changing this list from outside call <see cref="MarkChanged"/>.</summary>
    public List<AtlasSprite> Sprites { get; } = new();

    /// <summary>The shader the atlas's pictures are drawn with.</summary>
    public string ShaderName { get; set; } = WidgetMaterials.DefaultShader;

    public AtlasSprite? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (byName is null || indexedCount != Sprites.Count) Index();
        return byName!.GetValueOrDefault(name);
    }

    /// <summary>The names of every picture, in list order.</summary>
    public IEnumerable<string> SpriteNames => Sprites.Select(s => s.Name);

    public void MarkChanged() => byName = null;

    /// <summary>Takes the pictures of a bundle's atlas asset (rectangles from the lower left, borders left, bottom, right, top).</summary>
    public void SetFrom(SpriteAtlas asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Texture = asset.Texture;
        Sprites.Clear();
        int h = asset.Texture.Height;
        foreach (Sprite s in asset.Sprites)
        {
            Rect r = s.Rect;
            Sprites.Add(new AtlasSprite
            {
                Name = s.Name,
                X = (int)r.X, Y = h - (int)(r.Y + r.Height), Width = (int)r.Width, Height = (int)r.Height,
                BorderLeft = (int)s.Border.X, BorderBottom = (int)s.Border.Y, BorderRight = (int)s.Border.Z, BorderTop = (int)s.Border.W,
            });
        }
        MarkChanged();
    }

    private void Index()
    {
        // The first picture of a name wins, as in the list.
        byName = new Dictionary<string, AtlasSprite>(StringComparer.Ordinal);
        foreach (AtlasSprite s in Sprites) byName.TryAdd(s.Name, s);
        indexedCount = Sprites.Count;
    }
}
