namespace Tavra;

/// <summary>
/// A model as read and checked from a ".glb" on any thread, in the engine's axes, waiting to be built into
/// a template object on the main thread (<see cref="ModelBuilder"/>).
/// </summary>
internal sealed class ModelData
{
    public required string Name { get; init; }
    public required ModelNode[] Nodes { get; init; }
    public required int[] Roots { get; init; }
    public required ModelMesh[] Meshes { get; init; }
    public required ModelSkin[] Skins { get; init; }
    public required ModelMaterial[] Materials { get; init; }
    public required PoseClip[] Clips { get; init; }

    /// <summary>What was skipped while reading (points, lines, morph targets, images that do not decode).</summary>
    public required IReadOnlyList<string> Warnings { get; init; }

    /// <summary>The shader the model's materials take ("Diffuse" unless the bundle entry names one).</summary>
    public string Shader { get; init; } = BuiltinShaders.Diffuse;
}
