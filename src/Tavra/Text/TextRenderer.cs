namespace Tavra;

/// <summary>
/// A text laid out in a box of <see cref="Size"/> world units centred on its object's position: aligned
/// horizontally as asked and centred vertically, wrapped to the box when <see cref="Wrap"/> is set, from the
/// font's plain glyph atlas or its distance-field one. Its glyph quads are rebuilt only when the text, its
/// look or its atlas changed.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private readonly Mesh mesh = new("text", 64, 96) { Dynamic = true };
    private string text = "";
    private float fontSize = 20;
    private Font? font;
    private TextAlignment alignment = TextAlignment.Center;
    private Vector2 size = new(200, 30);
    private Color color = Color.White;
    private bool distanceField;
    private bool wrap;
    private bool dirty = true;
    private GlyphAtlas? atlas;
    private int atlasGeneration;

    public string Text { get => text; set { if (text != value) { text = value ?? ""; dirty = true; } } }
    public float FontSize { get => fontSize; set { fontSize = value; dirty = true; } }

    /// <summary>The font; the system font when null.</summary>
    public Font? Font { get => font; set { font = value; dirty = true; } }

    public TextAlignment Alignment { get => alignment; set { alignment = value; dirty = true; } }
    public Vector2 Size { get => size; set { size = value; dirty = true; } }
    public Color Color { get => color; set { color = value; dirty = true; } }

    /// <summary>Draws from the distance-field atlas with the distance-field text shader (sharp at any scale).</summary>
    public bool DistanceField { get => distanceField; set { distanceField = value; dirty = true; } }

    public bool Wrap { get => wrap; set { wrap = value; dirty = true; } }

    /// <summary>The glyph quads in local space, as last built.</summary>
    public Mesh Mesh
    {
        get
        {
            Rebuild();
            return mesh;
        }
    }

    protected override Material DefaultMaterial => distanceField ? BuiltinShaders.DistanceFieldTextMaterial : BuiltinShaders.TextMaterial;

    protected internal override void Submit(DrawSubmitter submitter)
    {
        if (text.Length == 0) return;
        Rebuild();
        if (mesh.IndexCount == 0) return;
        submitter.Draw(mesh, 0, MaterialAt(0), LocalToWorld, Order, Clip, atlas!.Texture);
    }

    private void Rebuild()
    {
        var style = new TextStyle(font ?? Font.System, fontSize, color, distanceField);
        var current = text.Length > 0 ? style.Atlas : null;
        if (!dirty && ReferenceEquals(current, atlas) && (current is null || current.Generation == atlasGeneration)) return;
        dirty = false;
        mesh.Clear();
        if (current is not null)
        {
            // Glyphs first: a growth while laying out would leave the first quads with old coordinates.
            current.Prepare(text);
            atlas = current;
            atlasGeneration = current.Generation;
            TextMesh.AppendBlock(mesh, text, style, new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y), alignment, TextVerticalAlignment.Middle, wrap);
        }
        mesh.Apply();
    }
}
