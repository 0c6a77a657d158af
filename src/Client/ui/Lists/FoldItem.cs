using Tavra;

namespace Client.UI;

/// <summary>One entry of a fold list: its rectangle (which reports its size), whether it shows, the gap
/// before it, and whether it folds.</summary>
[TemplateData]
public sealed class FoldItem
{
    public RectTransform? Target;
    public bool BlOpen;
    public float FltSpaceTop = 1;
    public bool BlCanClose;
    /// <summary>The last non-zero scale (x, y), given back when the entry opens.</summary>
    public Vector2 preLocalScale = Vector2.One;
    /// <summary>The entry's own gap, remembered once by the adapting spacing.</summary>
    public float FltOriginSpaceTop;
    /// <summary>True once <see cref="FltOriginSpaceTop"/> holds the entry's own gap (which may be 0).</summary>
    [NotInTemplate] public bool OriginSpaceTopKnown;
}
