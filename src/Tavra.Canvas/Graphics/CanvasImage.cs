namespace Tavra.Canvas;

/// <summary>
/// A sprite on a canvas: simple (stretched, or fitted keeping the aspect), sliced by the sprite's
/// borders, or filled by an amount (horizontally, vertically or as a sweep around the centre).
/// Without a sprite it is a plain rectangle of its colour.
/// </summary>
public class CanvasImage : CanvasGraphic
{
    private static readonly Rect FullUv = new(0, 0, 1, 1);

    private Sprite? sprite;
    private ImageKind kind;
    private FillMethod fillMethod = FillMethod.Radial360;
    private int fillOrigin;
    private bool fillClockwise = true;
    private float fillAmount = 1f;
    private bool fillCenter = true;
    private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set { if (!ReferenceEquals(sprite, value)) { sprite = value; MarkGeometryChanged(); } }
    }

    public ImageKind Kind { get => kind; set { if (kind != value) { kind = value; MarkGeometryChanged(); } } }
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; MarkGeometryChanged(); } } }

    /// <summary>Where filling starts; see <see cref="Tavra.Canvas.FillMethod"/> for the meaning of each number.</summary>
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin != value) { fillOrigin = value; MarkGeometryChanged(); } } }
    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise != value) { fillClockwise = value; MarkGeometryChanged(); } } }

    /// <summary>The shown part of a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (fillAmount != v) { fillAmount = v; MarkGeometryChanged(); }
        }
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter { get => fillCenter; set { if (fillCenter != value) { fillCenter = value; MarkGeometryChanged(); } } }

    /// <summary>A simple image keeps the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect != value) { preserveAspect = value; MarkGeometryChanged(); } } }

    public override Texture? MainTexture => sprite?.Texture;

    /// <summary>Canvas units a sprite pixel: sprites made at 100 pixels a unit show one unit a texel.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    /// <summary>The sprite's size in canvas units at its natural size.</summary>
    public Vector2 NativeSize => sprite is null ? Vector2.Zero : sprite.Rect.Size * UnitsPerPixel(sprite);

    private static float UnitsPerPixel(Sprite s) => ReferencePixelsPerUnit / s.PixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        RectTransform.SetSizeKeepingAnchors(RectAxis.Horizontal, NativeSize.X);
        RectTransform.SetSizeKeepingAnchors(RectAxis.Vertical, NativeSize.Y);
    }

    protected override void BuildMesh(VertexBuilder builder)
    {
        Rect r = RectTransform.Rect;
        Color32 color = VertexColor;
        Rect uv = sprite?.Uv ?? FullUv;
        switch (kind)
        {
            case ImageKind.Sliced when sprite is { HasBorder: true }:
                BuildSliced(builder, r, color);
                break;
            case ImageKind.Filled:
                BuildFilled(builder, r, uv, color);
                break;
            default:
                builder.AddQuad(preserveAspect ? Fitted(r) : r, uv, color);
                break;
        }
    }

    private Rect Fitted(Rect r)
    {
        if (sprite is null || r.Width <= 0 || r.Height <= 0) return r;
        Vector2 native = NativeSize;
        if (native.X <= 0 || native.Y <= 0) return r;
        float aspect = native.X / native.Y;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private void BuildSliced(VertexBuilder builder, Rect r, Color32 color)
    {
        Sprite s = sprite!;
        Vector4 border = s.Border * UnitsPerPixel(s);
        // Borders wider than the rectangle shrink together, so the corners never overlap.
        float sx = border.X + border.Z > r.Width && border.X + border.Z > 0 ? r.Width / (border.X + border.Z) : 1f;
        float sy = border.Y + border.W > r.Height && border.Y + border.W > 0 ? r.Height / (border.Y + border.W) : 1f;
        float[] xs = { r.XMin, r.XMin + border.X * sx, r.XMax - border.Z * sx, r.XMax };
        float[] ys = { r.YMin, r.YMin + border.Y * sy, r.YMax - border.W * sy, r.YMax };
        Rect uv = s.Uv;
        float tw = s.Texture.Width, th = s.Texture.Height;
        Vector4 texels = s.Border;
        float[] us = { uv.XMin, uv.XMin + texels.X / tw, uv.XMax - texels.Z / tw, uv.XMax };
        float[] vs = { uv.YMin, uv.YMin + texels.Y / th, uv.YMax - texels.W / th, uv.YMax };
        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 3; x++)
        {
            if (x == 1 && y == 1 && !fillCenter) continue;
            if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
            builder.AddQuad(Rect.FromMinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]),
                Rect.FromMinMax(us[x], vs[y], us[x + 1], vs[y + 1]), color);
        }
    }

    private void BuildFilled(VertexBuilder builder, Rect r, Rect uv, Color32 color)
    {
        if (fillAmount <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * fillAmount, u = uv.Width * fillAmount;
                if (fillOrigin == 1)
                    builder.AddQuad(new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(uv.XMax - u, uv.Y, u, uv.Height), color);
                else builder.AddQuad(new Rect(r.X, r.Y, w, r.Height), new Rect(uv.X, uv.Y, u, uv.Height), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * fillAmount, v = uv.Height * fillAmount;
                if (fillOrigin == 1)
                    builder.AddQuad(new Rect(r.X, r.YMax - h, r.Width, h), new Rect(uv.X, uv.YMax - v, uv.Width, v), color);
                else builder.AddQuad(new Rect(r.X, r.Y, r.Width, h), new Rect(uv.X, uv.Y, uv.Width, v), color);
                break;
            }
            default:
                BuildRadial(builder, r, uv, color);
                break;
        }
    }

    // A fan from the centre through the rectangle's edge, sweeping fillAmount of a turn from the origin side.
    private void BuildRadial(VertexBuilder builder, Rect r, Rect uv, Color32 color)
    {
        if (fillAmount >= 1f)
        {
            builder.AddQuad(r, uv, color);
            return;
        }
        float start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * fillAmount * (fillClockwise ? -1 : 1);
        Vector2 centre = r.Center;
        int centreIndex = builder.VertexCount;
        builder.AddVertex(Vertex(r, uv, centre, color));
        // Points on the edge: the start, every corner passed, the end.
        var angles = new List<float> { start };
        for (int k = -8; k <= 8; k++)
        {
            float corner = CornerAngle(r, k);
            float along = (corner - start) / sweep;
            if (along > 0 && along < 1) angles.Add(corner);
        }
        angles.Add(start + sweep);
        angles.Sort((a, b) => fillClockwise ? b.CompareTo(a) : a.CompareTo(b));
        int previous = -1;
        foreach (float angle in angles)
        {
            int index = builder.VertexCount;
            builder.AddVertex(Vertex(r, uv, EdgePoint(r, angle), color));
            if (previous >= 0)
            {
                if (fillClockwise) builder.AddTriangle(centreIndex, previous, index);
                else builder.AddTriangle(centreIndex, index, previous);
            }
            previous = index;
        }
    }

    // The angle (degrees, counter-clockwise from +x) of corner k mod 4, taken in the turn k / 4 away.
    private static float CornerAngle(Rect r, int k)
    {
        int corner = ((k % 4) + 4) % 4;
        int turns = (int)MathF.Floor(k / 4f);
        float w = r.Width / 2, h = r.Height / 2;
        float a = MathF.Atan2(h, w) * 180f / MathF.PI;
        float baseAngle = corner switch { 0 => a, 1 => 180 - a, 2 => 180 + a, _ => 360 - a };
        return baseAngle + 360f * turns - 360f;
    }

    private static Vector2 EdgePoint(Rect r, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float w = r.Width / 2, h = r.Height / 2;
        float tx = MathF.Abs(dx) > 1e-6f ? w / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? h / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return r.Center + new Vector2(dx * t, dy * t);
    }

    private static Vertex Vertex(Rect r, Rect uv, Vector2 p, Color32 color)
    {
        Vector2 n = r.Width > 0 && r.Height > 0 ? r.NormalizedOf(p) : Vector2.Zero;
        return new Vertex(new Vector3(p.X, p.Y, 0), new Vector2(uv.X + uv.Width * n.X, uv.Y + uv.Height * n.Y), color);
    }
}
