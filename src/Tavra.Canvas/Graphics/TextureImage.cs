namespace Tavra.Canvas;

/// <summary>A whole texture on a canvas (not an atlas sprite; a render texture too), showing the part given by <see cref="UvRect"/>.</summary>
public class TextureImage : CanvasGraphic
{
    private Texture? texture;
    private Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => texture;
        set { if (!ReferenceEquals(texture, value)) { texture = value; MarkGeometryChanged(); } }
    }

    /// <summary>The shown part of the texture in texture coordinates (origin at the lower left).</summary>
    public Rect UvRect
    {
        get => uvRect;
        set { if (uvRect != value) { uvRect = value; MarkGeometryChanged(); } }
    }

    public override Texture? MainTexture => texture;

    /// <summary>Sizes the rectangle to the shown part of the texture in pixels.</summary>
    public void SetNativeSize()
    {
        if (texture is null) return;
        RectTransform.SetSizeKeepingAnchors(RectAxis.Horizontal, MathF.Round(texture.Width * uvRect.Width));
        RectTransform.SetSizeKeepingAnchors(RectAxis.Vertical, MathF.Round(texture.Height * uvRect.Height));
    }

    protected override void BuildMesh(VertexBuilder builder) => builder.AddQuad(RectTransform.Rect, uvRect, VertexColor);
}
