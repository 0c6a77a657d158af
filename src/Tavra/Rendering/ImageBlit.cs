namespace Tavra;

/// <summary>
/// Full-screen blits: a quad over the whole destination, drawn with a material whose main texture is the
/// source. While a frame is composed (inside an image effect) a blit is a pass of that frame; elsewhere it
/// is drawn at once by the backend (nothing headless without one).
/// </summary>
public static class ImageBlit
{
    public const string CopyShader = "Hidden/Blit Copy";

    private static Material? copy;

    /// <summary>The plain copy: the source's colours as they are.</summary>
    public static Material CopyMaterial => copy ??= new Material(CopyShader, "blit copy");

    /// <summary>Draws <paramref name="source"/> over <paramref name="destination"/> (null: the camera's target)
    /// with <paramref name="material"/> (the plain copy when null), through one pass of its shader or, with
    /// -1, all of them.</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        var m = material ?? CopyMaterial;
        if (RenderComposer.Composing is { } composer) composer.AddBlitPass(source, destination, m, pass);
        else RenderComposer.BlitAtOnce(source, destination, m, pass);
    }
}
