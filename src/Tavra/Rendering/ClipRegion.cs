namespace Tavra;

/// <summary>
/// A region draws are clipped to: a rectangle (<see cref="Rect"/> in the region's own space, placed by
/// <see cref="LocalToWorld"/>) or a mask mesh, inside its <see cref="Parent"/>. The UI systems keep one for
/// each clipping panel or scroll view and hand it with their draws. Where a camera sees the rectangle
/// axis-aligned it clips by scissor; a rotated one, a mask mesh or <see cref="UseStencil"/> clips by a
/// stencil mask, nested ones each a stencil level deeper. Soft edges are the UI's own.
/// </summary>
public sealed class ClipRegion
{
    public ClipRegion(Rect rect, ClipRegion? parent = null)
    {
        Rect = rect;
        Parent = parent;
    }

    public ClipRegion? Parent { get; set; }

    /// <summary>The clipping rectangle in the region's own space.</summary>
    public Rect Rect { get; set; }

    /// <summary>Places the rectangle (or the mask) in the world; identity by default.</summary>
    public Matrix4x4 LocalToWorld { get; set; } = Matrix4x4.Identity;

    /// <summary>A mask shape drawn into the stencil instead of the rectangle (in the region's own space).</summary>
    public Mesh? Mask { get; set; }

    /// <summary>Clips by stencil even where a scissor would do.</summary>
    public bool UseStencil { get; set; }

    /// <summary>How many regions hold this one (0 for a top region).</summary>
    public int NestingDepth
    {
        get
        {
            int n = 0;
            for (var p = Parent; p is not null; p = p.Parent) n++;
            return n;
        }
    }
}
