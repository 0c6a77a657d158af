namespace Tavra;

/// <summary>How a texture is read between texel centres.</summary>
public enum TextureFilter
{
    Bilinear,
    Point,
}
