namespace Tavra;

/// <summary>How a texture is read outside 0..1: its edge texels stretched, or the texture repeated (lines that tile their texture).</summary>
public enum TextureWrapMode
{
    Clamp,
    Repeat,
}
