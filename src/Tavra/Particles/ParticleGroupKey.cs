using System.Runtime.CompilerServices;

namespace Tavra;

/// <summary>What particle renderers drawn in one batch have in common: the camera drawing them, the material,
/// the sorting order and the clip. Compared by reference, as the engine's objects are.</summary>
internal readonly struct ParticleGroupKey(Camera camera, Material material, int sortingOrder, ClipRegion? clip) : IEquatable<ParticleGroupKey>
{
    public Camera Camera { get; } = camera;
    public Material Material { get; } = material;
    public int SortingOrder { get; } = sortingOrder;
    public ClipRegion? Clip { get; } = clip;

    public bool Equals(ParticleGroupKey other) =>
        ReferenceEquals(Camera, other.Camera) && ReferenceEquals(Material, other.Material)
        && SortingOrder == other.SortingOrder && ReferenceEquals(Clip, other.Clip);

    public override bool Equals(object? obj) => obj is ParticleGroupKey other && Equals(other);

    public override int GetHashCode() =>
        HashCode.Combine(RuntimeHelpers.GetHashCode(Camera), RuntimeHelpers.GetHashCode(Material), SortingOrder,
            Clip is null ? 0 : RuntimeHelpers.GetHashCode(Clip));
}
