using Tavra;

namespace Client.Resources;

/// <summary>The object of a texture-package bundle that lists its textures and materials, filled
/// when the package is built; entries may be empty.</summary>
public sealed class TexturePackage : Component
{
    public Texture2D?[]? lstTexture;
    public Material?[]? lstMaterial;

    /// <summary>The first texture of that name; nothing when none is listed.</summary>
    public Texture2D? getTexture(string texName) => lstTexture?.FirstOrDefault(t => t != null && t.Name == texName);

    /// <summary>The first material of that name; nothing when none is listed.</summary>
    public Material? getMaterial(string strMaterialName) => lstMaterial?.FirstOrDefault(m => m != null && m.Name == strMaterialName);
}
