namespace Tavra;

/// <summary>
/// What the drawing device can do. Desktop GL 3.3 does all of this, so every answer is yes unless a test
/// (or a backend that finds otherwise) says no; render-texture formats are the engine's own two.
/// </summary>
public static class DeviceCapabilities
{
    public static bool SupportsImageEffects { get; set; } = true;

    public static bool SupportsRenderTextures { get; set; } = true;

    /// <summary>Formats a camera can draw into; both of <see cref="RenderTextureFormat"/> unless turned off.</summary>
    public static bool SupportsR8 { get; set; } = true;

    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.Rgba8 => SupportsRenderTextures,
        RenderTextureFormat.R8 => SupportsRenderTextures && SupportsR8,
        _ => false,
    };

    /// <summary>True when the shader is registered (every registered GLSL 330 shader runs here).</summary>
    public static bool IsSupported(Shader? shader) => shader is not null && Shaders.Find(shader.Name) is not null;

    internal static void Reset()
    {
        SupportsImageEffects = true;
        SupportsRenderTextures = true;
        SupportsR8 = true;
    }
}
