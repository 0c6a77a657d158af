namespace Tavra.Canvas;

/// <summary>Draws the sprites of a <see cref="DistanceFieldLabel"/>'s sprite tags, where its layout left room for them.</summary>
public sealed class LabelSpriteLayer : CanvasGraphic
{
    internal DistanceFieldLabel? Label { get; set; }

    public LabelSpriteLayer() => HitTarget = false;

    public override Texture? MainTexture => Label?.Sprites?.Texture;

    protected override void BuildMesh(VertexBuilder builder)
    {
        if (Label is not { Sprites: { } sheet } label) return;
        label.EnsureBuilt();
        GlyphLayout layout = label.CachedLayout;
        Color32 color = ColorBytes.From(new Color(1, 1, 1, label.Color.A * ElementGroup.AlphaAt(Transform)));
        for (int i = 0; i < layout.Styles.Count && i < layout.Characters.Count; i++)
        {
            CharStyle style = layout.Styles[i];
            TextCharInfo c = layout.Characters[i];
            if (style.Sprite < 0 || !c.Visible || sheet[style.Sprite] is not { } sprite) continue;
            // A square of the font size, from the line's descent up, like a glyph of the line.
            float size = style.Size, bottom = c.Cursor.Y - 0.2f * size;
            builder.AddQuad(new Rect(c.Cursor.X, bottom, size, size), sprite.Uv, color);
        }
    }
}
