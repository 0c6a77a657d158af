namespace Tavra;

/// <summary>
/// A full-screen pass over a camera's finished picture. While one is enabled on a camera's object, the camera
/// draws into a temporary texture of its pixel size; then each enabled effect, in component order, is handed
/// the picture so far (<c>source</c>) and where to draw (<c>destination</c>: a temporary, or for the last
/// one the camera's own target; null is the screen). Effects draw with <see cref="ImageBlit.Blit"/>. An
/// effect that blits nothing gets the picture copied through, so the chain never loses it.
/// </summary>
public abstract class ImageEffect : Component
{
    /// <summary>Draws <paramref name="source"/> into <paramref name="destination"/> (null: the camera's target).</summary>
    protected internal abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
