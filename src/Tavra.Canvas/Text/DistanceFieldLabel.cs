namespace Tavra.Canvas;

/// <summary>
/// A text drawn from a signed-distance-field font atlas, so it stays sharp at any scale and can carry an
/// outline. Beside the markup of <see cref="CanvasText"/> it reads &lt;sprite=N&gt; (a picture of
/// <see cref="Sprites"/> in the line, one font size square) and &lt;link=id&gt;…&lt;/link&gt; (runs the pointer
/// can find with <see cref="FindLinkAt"/>).
/// </summary>
public class DistanceFieldLabel : CanvasText
{
    private LabelSpriteSheet? sprites;
    private LabelSpriteLayer? spriteLayer;
    private Color outlineColor = Color.Black;
    private float outlineWidth;
    private float softness = 0.05f;

    private Material? fieldMaterial;

    /// <summary>The label's own copy of the distance-field text material, carrying its softness and outline.</summary>
    protected override Material DefaultMaterial
    {
        get
        {
            if (fieldMaterial is null)
            {
                fieldMaterial = new Material(BuiltinShaders.DistanceFieldTextMaterial) { Name = "Distance Field Label" };
                Style();
            }
            return fieldMaterial;
        }
    }

    // The material carries the style; it changes only when the style does.
    private void Style()
    {
        if (fieldMaterial is null) return;
        fieldMaterial.SetFloat("Softness", softness);
        fieldMaterial.SetColor("OutlineColor", outlineColor);
        fieldMaterial.SetFloat("OutlineWidth", outlineWidth);
    }

    protected override bool UsesLabelTags => true;

    protected override bool DrawsDistanceField => true;

    public LabelSpriteSheet? Sprites
    {
        get => sprites;
        set
        {
            sprites = value;
            EnsureSpriteLayer();
            MarkGeometryChanged();
            spriteLayer?.MarkGeometryChanged();
        }
    }

    public Color OutlineColor { get => outlineColor; set { outlineColor = value; Style(); } }

    /// <summary>Outline width as a share of the distance field's range (0 for none, up to 1).</summary>
    public float OutlineWidth { get => outlineWidth; set { outlineWidth = Math.Clamp(value, 0f, 1f); Style(); } }

    public float Softness { get => softness; set { softness = Math.Clamp(value, 0f, 1f); Style(); } }

    public IReadOnlyList<TextLink> Links
    {
        get
        {
            EnsureBuilt();
            return CachedLayout.Links;
        }
    }

    /// <summary>The index into <see cref="Links"/> of the link under a screen point, or -1.</summary>
    public int FindLinkAt(Vector2 screenPoint, Camera? camera)
    {
        EnsureBuilt();
        if (!CanvasSpace.ScreenToLocal(RectTransform, screenPoint, camera, out Vector2 local)) return -1;
        GlyphLayout layout = CachedLayout;
        for (int i = 0; i < layout.Styles.Count && i < layout.Characters.Count; i++)
        {
            int link = layout.Styles[i].Link;
            TextCharInfo c = layout.Characters[i];
            if (link < 0 || !c.Visible || c.Advance <= 0) continue;
            TextLineInfo line = layout.Lines[c.Line];
            if (local.X >= c.Cursor.X && local.X <= c.Cursor.X + c.Advance && local.Y <= line.Top && local.Y >= line.Top - line.Height)
                return link;
        }
        return -1;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        EnsureSpriteLayer();
    }

    protected override void BuildMesh(VertexBuilder builder)
    {
        base.BuildMesh(builder);
        spriteLayer?.MarkGeometryChanged();
    }

    private void EnsureSpriteLayer()
    {
        if (sprites is null || Owner is null || spriteLayer.IsAlive()) return;
        var obj = new SceneObject("Sprites");
        var rect = obj.Add<RectTransform>();
        rect.SetParent(Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.Pivot = RectTransform.Pivot;
        rect.AnchoredPosition = Vector2.Zero;
        spriteLayer = obj.Add<LabelSpriteLayer>();
        spriteLayer.Label = this;
    }
}
