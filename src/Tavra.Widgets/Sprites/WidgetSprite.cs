/*
 * Draws one picture of an atlas into the widget's rectangle. The setters store a value and call
 * MarkChanged only when it differs, so repeated assignments do not mark the widget again. Fill
 * looks the picture up by name each time it runs, turns its place in the texture into coordinates,
 * and passes both to a fill method or adds a single quad itself. The linear and radial fills cut
 * positions and texture coordinates in step, so a part of the picture is revealed rather than
 * squeezed.
 */
namespace Tavra.Widgets;

/// <summary>
/// A widget showing one picture of an atlas by name: stretched, sliced (borders kept) or filled (a
/// part, horizontally, vertically or as a clockwise sweep). The client's sprites override
/// <see cref="SpriteName"/> to load the atlas a name belongs to.
/// </summary>
public class WidgetSprite : Widget
{
    private WidgetAtlas? atlas;
    private string spriteName = "";
    private SpriteKind kind;
    private SpriteFill fillDirection;
    private float fillAmount = 1;
    private bool fillInverted;

    public WidgetAtlas? Atlas
    {
        get => atlas;
        set
        {
            // Compares by reference, so assigning the same atlas after editing its pictures
            // returns here without marking the widget.
            if (ReferenceEquals(value, atlas)) return;
            atlas = value;
            MarkChanged();
        }
    }

    /// <summary>The picture's name in the atlas; the toolkit only stores it and redraws.</summary>
    public virtual string SpriteName
    {
        get => spriteName;
        set
        {
            // Null is stored as an empty name, for which the atlas finds no picture.
            value ??= "";
            if (value == spriteName) return;
            spriteName = value;
            MarkChanged();
        }
    }

    /// <summary>The picture in the atlas, or none when the atlas has no such name.</summary>
    public AtlasSprite? Sprite => atlas?.Find(spriteName);

    public SpriteKind Kind
    {
        get => kind;
        set { if (value != kind) { kind = value; MarkChanged(); } }
    }

    public SpriteFill FillDirection
    {
        get => fillDirection;
        set { if (value != fillDirection) { fillDirection = value; MarkChanged(); } }
    }

    /// <summary>How much a filled sprite shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            // Clamped before the comparison: setting 1.5 on a full sprite changes nothing.
            float f = MathUtil.Clamp01(value);
            if (f != fillAmount) { fillAmount = f; MarkChanged(); }
        }
    }

    public bool FillInverted
    {
        get => fillInverted;
        set { if (value != fillInverted) { fillInverted = value; MarkChanged(); } }
    }

    public override Texture2D? Texture => atlas?.Texture;

    public override string ShaderName => atlas?.ShaderName ?? base.ShaderName;

    /// <summary>Sizes the widget to its picture's pixels.</summary>
    public override void FitToContent()
    {
        // Without a picture the widget keeps its present size.
        if (Sprite is not { } s) return;
        Width = s.Width;
        Height = s.Height;
    }

    protected override void Fill(WidgetGeometry geometry)
    {
        AtlasSprite? sprite = Sprite;
        Rect uv = sprite is not null && atlas?.Texture is { } tex ? sprite.UvIn(tex.Width, tex.Height) : new Rect(0, 0, 1, 1);
        Rect r = LocalRect;
        Color32 c = VertexColor;
        switch (kind)
        {
            // A sliced sprite without borders falls through to the default case and is drawn as
            // one stretched quad.
            case SpriteKind.Sliced when sprite is { HasBorder: true }:
                FillSliced(geometry, r, uv, sprite, c);
                break;
            case SpriteKind.Filled when fillDirection == SpriteFill.Radial360:
                FillRadial(geometry, r, uv, c);
                break;
            case SpriteKind.Filled:
                FillLinear(geometry, r, uv, c);
                break;
            default:
                geometry.AddQuad(r.XMin, r.YMin, r.XMax, r.YMax, uv.XMin, uv.YMin, uv.XMax, uv.YMax, c);
                break;
        }
    }

    private void FillSliced(WidgetGeometry g, Rect r, Rect uv, AtlasSprite s, Color32 c)
    {
        // Borders shrink together when the widget is smaller than they are.
        float sx = Math.Min(1f, r.Width / Math.Max(1, s.BorderLeft + s.BorderRight));
        // With borders of 10 and 10 on a rectangle 10 high the scale is 0.5, so each takes 5 and
        // the middle vanishes. The lower bound of 1 avoids dividing by zero when there are no
        // borders.
        float sy = Math.Min(1f, r.Height / Math.Max(1, s.BorderBottom + s.BorderTop));
        float[] x = [r.XMin, r.XMin + s.BorderLeft * sx, r.XMax - s.BorderRight * sx, r.XMax];
        float[] y = [r.YMin, r.YMin + s.BorderBottom * sy, r.YMax - s.BorderTop * sy, r.YMax];
        // Texture units per picture pixel. Texture borders use the unscaled sizes, so a shrunken
        // border still shows its whole strip.
        float uw = uv.Width / Math.Max(1, s.Width), vh = uv.Height / Math.Max(1, s.Height);
        float[] u = [uv.XMin, uv.XMin + s.BorderLeft * uw, uv.XMax - s.BorderRight * uw, uv.XMax];
        float[] v = [uv.YMin, uv.YMin + s.BorderBottom * vh, uv.YMax - s.BorderTop * vh, uv.YMax];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            // Drops pieces with no area, such as the column of a missing border or a collapsed
            // middle.
            if (x[col + 1] <= x[col] || y[row + 1] <= y[row]) continue;
            g.AddQuad(x[col], y[row], x[col + 1], y[row + 1], u[col], v[row], u[col + 1], v[row + 1], c);
        }
    }

    private void FillLinear(WidgetGeometry g, Rect r, Rect uv, Color32 c)
    {
        if (fillAmount <= 0) return;
        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
        if (fillDirection == SpriteFill.Horizontal)
        {
            // For a width of 200 and an amount of 0.25 the quad spans the left 50 and the first
            // quarter of the picture; inverted, it spans 150 to 200 and the last quarter.
            if (!fillInverted) { x1 = x0 + r.Width * fillAmount; u1 = u0 + uv.Width * fillAmount; }
            else { x0 = x1 - r.Width * fillAmount; u0 = u1 - uv.Width * fillAmount; }
        }
        else
        {
            if (!fillInverted) { y1 = y0 + r.Height * fillAmount; v1 = v0 + uv.Height * fillAmount; }
            else { y0 = y1 - r.Height * fillAmount; v0 = v1 - uv.Height * fillAmount; }
        }
        g.AddQuad(x0, y0, x1, y1, u0, v0, u1, v1, c);
    }

    private void FillRadial(WidgetGeometry g, Rect r, Rect uv, Color32 c)
    {
        if (fillAmount <= 0) return;
        float end = 360f * fillAmount;
        float hw = r.Width / 2, hh = r.Height / 2;
        // Angle from straight up to the upper right corner: 45 degrees for a square, about 63.4
        // for 200 by 100. The other corners mirror it.
        float corner = MathF.Atan2(hw, hh) * 180f / MathF.PI;
        // The sweep is split at each corner it passes, since a triangle spanning a corner would
        // cut it off. A half-filled square gives 0, 45, 135, 180, hence three triangles.
        var angles = new List<float> { 0 };
        foreach (float a in new[] { corner, 180 - corner, 180 + corner, 360 - corner })
            if (a > 0 && a < end) angles.Add(a);
        angles.Add(end);
        Vector2 centre = r.Center;
        Vector2 UvOf(Vector2 p) => new(uv.XMin + (p.X - r.XMin) / Math.Max(1e-6f, r.Width) * uv.Width,
                                        uv.YMin + (p.Y - r.YMin) / Math.Max(1e-6f, r.Height) * uv.Height);
        Vector2 EdgeAt(float degrees)
        {
            float rad = degrees * MathF.PI / 180f;
            float dx = MathF.Sin(rad) * (fillInverted ? -1 : 1), dy = MathF.Cos(rad);
            // The ray stops at whichever side it meets first. In a 100 by 50 rectangle at 45
            // degrees the limits are about 70.7 and 35.4, so it ends on the top edge. A direction
            // nearly parallel to a side ignores that side instead of dividing by almost zero.
            float t = MathF.Min(MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx),
                                MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy));
            return centre + new Vector2(dx, dy) * t;
        }
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            Vector2 a = EdgeAt(angles[i]), b = EdgeAt(angles[i + 1]);
            // One triangle as a quad whose last two corners meet.
            Span<Vector3> corners = [new(centre.X, centre.Y, 0), new(a.X, a.Y, 0), new(b.X, b.Y, 0), new(b.X, b.Y, 0)];
            Span<Vector2> uvs = [UvOf(centre), UvOf(a), UvOf(b), UvOf(b)];
            g.AddQuad(corners, uvs, c);
        }
    }
}
