using Tavra;

namespace Client.Effects;

/// <summary>The shared materials an object's renderers had before their shaders were swapped.</summary>
public sealed record ObjectShaderData(
    SceneObject gameObject,
    SkinnedRenderer[]? skinMeshRenders, Material?[]? skinMeshRendersMaterial,
    MeshRenderer[]? meshRenders, Material?[]? meshRendersMaterial,
    string newShader = "");
