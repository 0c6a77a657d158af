namespace Tavra;

/// <summary>The colour format of a render texture.</summary>
public enum RenderTextureFormat
{
    /// <summary>Four 8-bit channels.</summary>
    Rgba8,

    /// <summary>One 8-bit channel (red), for masks and single-channel effects.</summary>
    R8,
}
