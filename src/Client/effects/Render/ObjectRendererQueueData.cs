using Tavra;

namespace Client.Effects;

/// <summary>The render queues an object's renderers had before their first shift, per renderer kind.</summary>
public record struct ObjectRendererQueueData(
    SceneObject gameObject,
    SkinnedRenderer[]? skinMeshRenders, int[]? skinMeshQueue,
    MeshRenderer[]? meshRenders, int[]? meshQueue,
    ParticleSpray[]? particles, int[]? particlesQueue,
    int changeQueue,
    TrailRenderer[]? trailRenderers, int[]? trailRendererQueue);
