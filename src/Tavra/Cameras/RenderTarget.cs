namespace Tavra;

/// <summary>
/// Something a camera can draw into instead of the screen: a texture others can sample. The rendering
/// layer's <see cref="RenderTexture"/> is the one the backend makes; a camera needs only the size.
/// </summary>
public abstract class RenderTarget : Texture
{
}
