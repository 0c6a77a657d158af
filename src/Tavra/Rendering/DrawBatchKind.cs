namespace Tavra;

/// <summary>What one entry of a frame's draw list does.</summary>
public enum DrawBatchKind
{
    /// <summary>Draws geometry with a material.</summary>
    Geometry,

    /// <summary>Clears the stencil buffer inside the batch's scissor, before a new set of stencil masks.</summary>
    StencilClear,

    /// <summary>Draws a clip region's mask into the stencil (no colour): it raises the stencil by one where
    /// the stencil already equals the batch's stencil reference.</summary>
    StencilMask,
}
