using Tavra;

namespace Client.Effects;

/// <summary>Freezes a skinned renderer's current pose into a plain mesh object (frozen copies, ghost trails).</summary>
public static class MeshBaker
{
    public const string FallbackShader = "Diffuse";

    /// <summary>The renderer's pose baked into a copy of its mesh, drawn with <paramref name="shaderName"/>
    /// ("Diffuse" when there is none of that name) over the renderer's main texture.</summary>
    public static SceneObject create_skinMeshObj(SkinnedRenderer skinRender, string shaderName, string objName)
    {
        var copy = new Mesh(skinRender.SharedMesh?.Name ?? objName);
        skinRender.BakeMesh(copy);
        var material = new Material(Shaders.Contains(shaderName) ? shaderName : FallbackShader, objName)
        {
            MainTexture = skinRender.SharedMaterial?.MainTexture,
        };
        return create_meshObj(copy, material, objName);
    }

    public static SceneObject create_meshObj(Mesh mesh, Material mat, string objName)
    {
        var obj = new SceneObject(objName);
        var renderer = obj.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = mat;
        return obj;
    }
}
