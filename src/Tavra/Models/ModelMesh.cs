namespace Tavra;

/// <summary>One mesh of a read model: the engine mesh (a sub-mesh a primitive), each sub-mesh's material index (-1 none), the highest joint index its weights name (-1 when not skinned).</summary>
internal sealed record ModelMesh(Mesh Mesh, int[] Materials, int MaxJoint);
