namespace Tavra.Canvas;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageKind
{
    /// <summary>The sprite stretched over the rectangle (or fitted into it, keeping its aspect).</summary>
    Simple,

    /// <summary>The corners kept at their size, the edges stretched along, the centre both ways.</summary>
    Sliced,

    /// <summary>Only the part given by the fill amount shown.</summary>
    Filled,
}
