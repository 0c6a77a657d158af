using Client.UI;
using Tavra;

namespace Client.Effects;

/// <summary>
/// Re-binds the materials under a freshly loaded object to the running system's shaders of the same names,
/// and sets a shader's maximum level of detail. A material whose shader name has no shader here keeps the
/// shader it has (it is not left without one).
/// </summary>
public static class RenderTools
{
    public static void resetShader(SceneObject? go)
    {
        if (!go.IsAlive()) return;
        foreach (var r in go!.GetAllInChildren<Renderer>(includeInactive: true))
            foreach (var m in r.SharedMaterials) Rebind(m);
        foreach (var p in go.GetAllInChildren<ParticleSpray>(includeInactive: true))
            if (p.Get<ParticleRenderer>() is { } renderer) Rebind(renderer.Material);
        foreach (var text in go.GetAllInChildren<CQuillex>(includeInactive: true))
            if (text.HasOwnMaterial) Rebind(text.Material);
        foreach (var image in go.GetAllInChildren<CImage>(includeInactive: true))
            if (image.HasOwnMaterial) Rebind(image.Material);
        foreach (var image in go.GetAllInChildren<CRawImage>(includeInactive: true))
            if (image.HasOwnMaterial) Rebind(image.Material);
    }

    private static void Rebind(Material? material)
    {
        if (material is null || !Shaders.Contains(material.ShaderName)) return;
        material.ShaderName = material.ShaderName;
    }

    public static void setShaderLOD(string shaderName, int Lod)
    {
        if (Shaders.Find(shaderName) is { } shader) shader.MaximumLod = Lod;
    }
}
