namespace Tavra;

/// <summary>
/// Something a camera can draw into instead of the screen. The rendering layer derives its render
/// textures from it; a camera needs only the size.
/// </summary>
public abstract class RenderTarget
{
    public abstract int Width { get; }
    public abstract int Height { get; }
}
