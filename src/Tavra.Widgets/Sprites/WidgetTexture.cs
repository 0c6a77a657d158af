namespace Tavra.Widgets;

/// <summary>A widget showing a whole texture (or the part <see cref="UvRect"/> selects), stretched over its rectangle.</summary>
public class WidgetTexture : Widget
{
    private Texture2D? texture;
    private Rect uvRect = new(0, 0, 1, 1);

    public Texture2D? MainTexture
    {
        get => texture;
        set
        {
            if (ReferenceEquals(value, texture)) return;
            texture = value;
            MarkChanged();
        }
    }

    /// <summary>The part of the texture shown, 0..1 with the origin at the lower left.</summary>
    public Rect UvRect
    {
        get => uvRect;
        set { if (value != uvRect) { uvRect = value; MarkChanged(); } }
    }

    public string TextureShader { get; set; } = WidgetMaterials.DefaultShader;

    public override Texture2D? Texture => texture;

    public override string ShaderName => TextureShader;

    public override void FitToContent()
    {
        if (texture is null) return;
        Width = (int)MathF.Round(texture.Width * uvRect.Width);
        Height = (int)MathF.Round(texture.Height * uvRect.Height);
    }

    protected override void Fill(WidgetGeometry geometry)
    {
        Rect r = LocalRect;
        geometry.AddQuad(r.XMin, r.YMin, r.XMax, r.YMax, uvRect.XMin, uvRect.YMin, uvRect.XMax, uvRect.YMax, VertexColor);
    }
}
