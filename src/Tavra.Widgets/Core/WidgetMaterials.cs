namespace Tavra.Widgets;

/// <summary>
/// The shared materials widgets draw with: one a shader name and render queue. Widgets pass their
/// texture with each draw, so widgets of one shader and queue share a material and batch together.
/// </summary>
public static class WidgetMaterials
{
    /// <summary>Sprites, textures and plain quads: texture times vertex colour.</summary>
    public const string DefaultShader = "UI/Default";

    /// <summary>Text from glyph atlases (coverage in alpha).</summary>
    public const string TextShader = "Text/Atlas";

    private static readonly Dictionary<(string, int), Material> cache = new();

    public static Material For(string shaderName, int renderQueue)
    {
        lock (cache)
        {
            if (cache.TryGetValue((shaderName, renderQueue), out Material? m)) return m;
            m = new Material(shaderName, "widgets " + shaderName + " " + renderQueue) { RenderQueue = renderQueue };
            cache[(shaderName, renderQueue)] = m;
            return m;
        }
    }
}
