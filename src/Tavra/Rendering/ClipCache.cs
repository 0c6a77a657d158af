namespace Tavra;

/// <summary>
/// Works out, once a pass for each clip region met, how the region clips in that camera: the scissor
/// (the viewport cut by every region of the chain, by its pixel bounds) and how many stencil levels the
/// chain needs (one for each region that the camera does not see as an axis-aligned rectangle).
/// </summary>
internal sealed class ClipCache
{
    internal readonly record struct Resolved(ClipRegion? Region, bool HasScissor, PixelRect Scissor, int StencilLevels);

    private readonly List<(ClipRegion Region, Resolved Result)> resolved = [];
    private readonly List<ClipRegion> chain = [];
    private Matrix4x4 worldToClip;
    private PixelRect viewport;

    public void Begin(Matrix4x4 worldToClip, PixelRect viewport)
    {
        this.worldToClip = worldToClip;
        this.viewport = viewport;
        resolved.Clear();
    }

    public Resolved Resolve(ClipRegion? region)
    {
        if (region is null) return new Resolved(null, false, viewport, 0);
        foreach (var (r, result) in resolved)
            if (ReferenceEquals(r, region)) return result;
        PixelRect scissor = viewport;
        int levels = 0;
        for (var r = region; r is not null; r = r.Parent)
        {
            bool axisAligned = Bounds(r, out Rect pixels);
            scissor = scissor.Intersect(PixelRect.Round(pixels));
            if (!axisAligned || r.Mask is not null || r.UseStencil) levels++;
        }
        var made = new Resolved(region, true, scissor, levels);
        resolved.Add((region, made));
        return made;
    }

    /// <summary>The stencil region at <paramref name="level"/> (0 the outermost) of <paramref name="region"/>'s chain.</summary>
    public ClipRegion StencilRegion(ClipRegion region, int level)
    {
        chain.Clear();
        for (var r = region; r is not null; r = r.Parent)
            if (!Bounds(r, out _) || r.Mask is not null || r.UseStencil) chain.Add(r);
        return chain[chain.Count - 1 - level];
    }

    /// <summary>The region's pixel bounds; true when the camera sees it as an axis-aligned rectangle.</summary>
    private bool Bounds(ClipRegion r, out Rect pixels)
    {
        Rect rect = r.Rect;
        if (r.Mask is { } mask && mask.VertexCount > 0)
        {
            var b = mask.Bounds;
            rect = Rect.FromMinMax(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y);
        }
        Matrix4x4 m = worldToClip * r.LocalToWorld;
        Vector2 a = ToPixels(m, rect.XMin, rect.YMin);
        Vector2 b2 = ToPixels(m, rect.XMin, rect.YMax);
        Vector2 c = ToPixels(m, rect.XMax, rect.YMax);
        Vector2 d = ToPixels(m, rect.XMax, rect.YMin);
        float xMin = MathF.Min(MathF.Min(a.X, b2.X), MathF.Min(c.X, d.X));
        float xMax = MathF.Max(MathF.Max(a.X, b2.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b2.Y), MathF.Min(c.Y, d.Y));
        float yMax = MathF.Max(MathF.Max(a.Y, b2.Y), MathF.Max(c.Y, d.Y));
        pixels = Rect.FromMinMax(xMin, yMin, xMax, yMax);
        const float e = 0.01f;
        bool upright = MathF.Abs(a.X - b2.X) < e && MathF.Abs(c.X - d.X) < e && MathF.Abs(a.Y - d.Y) < e && MathF.Abs(b2.Y - c.Y) < e;
        bool quarter = MathF.Abs(a.Y - b2.Y) < e && MathF.Abs(c.Y - d.Y) < e && MathF.Abs(a.X - d.X) < e && MathF.Abs(b2.X - c.X) < e;
        return upright || quarter;
    }

    private Vector2 ToPixels(in Matrix4x4 m, float x, float y)
    {
        Vector4 p = m * new Vector4(x, y, 0, 1);
        float w = MathF.Abs(p.W) < 1e-12f ? 1e-12f : p.W;
        return new Vector2(viewport.X + (p.X / w + 1) * 0.5f * viewport.Width, viewport.Y + (p.Y / w + 1) * 0.5f * viewport.Height);
    }
}
