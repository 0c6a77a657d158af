/*
 * Two independent features share this class: render queue shifts and shader swaps, each with its
 * own table keyed by scene object. For queues, changeObjectRenderQueue gathers the renderers once,
 * and Shift saves and changes their queues. A later call first restores through resetObject, then
 * shifts the same renderers again. For shaders, RecordOf takes a snapshot of the shared materials
 * before Swap writes to any renderer's own material, and resetShader assigns the snapshot back. In
 * both, saved values are matched to renderers by array index, so the paired arrays must keep the
 * same order.
 */
using Client.Core;
using Tavra;

namespace Client.Effects;

/// <summary>
/// Shifts the render queues of everything drawn under an object (an effect inside a UI view sorting above
/// or below it) and swaps the shaders of its meshes, remembering per object what they were so both can be
/// put back. Changes go to each renderer's own material, never to the shared asset. Every shift counts
/// from the queues before the first one, so shifts never add up.
/// </summary>
public sealed class CObjectRenderManager
{
    /// <summary>
    /// Keys are compared by reference, so an entry can still be found and removed after its object
    /// was destroyed.
    /// </summary>
    public readonly Dictionary<SceneObject, ObjectRendererQueueData> _dicRenderObject = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<SceneObject, ObjectShaderData> _dicShaderObject = new(ReferenceEqualityComparer.Instance);
    public int defaultRendererQueue = 2000;

    public static CObjectRenderManager getInstance() => CSingleton<CObjectRenderManager>.getInstance();

    /// <summary>
    /// Does nothing for a null or destroyed object. A negative renderQueue moves the object's
    /// drawing earlier, a positive one later.
    /// </summary>
    public void changeObjectRenderQueue(SceneObject? gameObject, int renderQueue, int minQueue)
    {
        if (!gameObject.IsAlive()) return;
        SkinnedRenderer[] skinned;
        MeshRenderer[] meshes;
        ParticleSpray[] particles;
        TrailRenderer[] trails;
        if (_dicRenderObject.TryGetValue(gameObject!, out var record))
        {
            // The old queues must be back before Shift reads them, or the shifted values would be
            // saved as the starting ones. With a queue of 3000, a shift of 10 gives 3010; a
            // following shift of 20 goes back to 3000 and gives 3020, not 3030.
            resetObject(gameObject, false);
            // The recorded renderers are used again without a new search, so children added since
            // the first shift are picked up only after resetObject with del set has dropped the
            // record.
            skinned = record.skinMeshRenders ?? [];
            meshes = record.meshRenders ?? [];
            particles = record.particles ?? [];
            trails = record.trailRenderers ?? [];
        }
        else
        {
            // Inactive children are included so that an effect switched on later already has its
            // shifted queue.
            skinned = gameObject!.GetAllInChildren<SkinnedRenderer>(includeInactive: true).ToArray();
            meshes = gameObject.GetAllInChildren<MeshRenderer>(includeInactive: true).ToArray();
            particles = gameObject.GetAllInChildren<ParticleSpray>(includeInactive: true).ToArray();
            trails = gameObject.GetAllInChildren<TrailRenderer>(includeInactive: true).ToArray();
        }
        // The record is a struct, so the whole value is stored again. Each Shift call here both
        // changes the live queues and returns the saved ones.
        _dicRenderObject[gameObject!] = new ObjectRendererQueueData(gameObject!,
            skinned, Shift(skinned, r => r, renderQueue, minQueue),
            meshes, Shift(meshes, r => r, renderQueue, minQueue),
            particles, Shift(particles, p => p.Get<ParticleRenderer>(), renderQueue, minQueue),
            renderQueue,
            trails, Shift(trails, r => r, renderQueue, minQueue));
    }

    /// <summary>Saves each element's queue and shifts it (to the floor when it would fall below 1).</summary>
    private static int[] Shift<T>(T[] elements, Func<T, Renderer?> rendererOf, int renderQueue, int minQueue) where T : Component
    {
        // Elements without a live renderer or material keep their slot, which holds the saved
        // queues in step with the elements.
        var saved = new int[elements.Length];
        for (int i = 0; i < elements.Length; i++)
        {
            if (Own(elements[i], rendererOf) is not { } material) continue;
            int q = material.RenderQueue;
            saved[i] = q;
            // For example, 3000 shifted by -500 becomes 2500, while 2000 shifted by -2500 would be
            // -500 and takes minQueue instead.
            material.RenderQueue = q + renderQueue < 1 ? minQueue : q + renderQueue;
        }
        return saved;
    }

    /// <summary>
    /// Gives null when the element was destroyed or has no live renderer, which lets Shift and
    /// Restore pass over it. The rendererOf step exists for particles, whose queue sits on a
    /// separate ParticleRenderer component.
    /// </summary>
    private static Material? Own<T>(T element, Func<T, Renderer?> rendererOf) where T : Component
    {
        if (!element.IsAlive()) return null;
        var renderer = rendererOf(element);
        return renderer.IsAlive() ? renderer!.Material : null;
    }

    /// <summary>
    /// Only a null object or one without a record is refused; a destroyed one still passes, so its
    /// record can be dropped with del. Without del the record stays and the next shift reuses its
    /// renderers.
    /// </summary>
    public void resetObject(SceneObject? gameObject, bool del)
    {
        if (gameObject is null || !_dicRenderObject.TryGetValue(gameObject, out var record)) return;
        Restore(record.skinMeshRenders, record.skinMeshQueue, r => r);
        Restore(record.meshRenders, record.meshQueue, r => r);
        Restore(record.particles, record.particlesQueue, p => p.Get<ParticleRenderer>());
        Restore(record.trailRenderers, record.trailRendererQueue, r => r);
        if (del) _dicRenderObject.Remove(gameObject);
    }

    private static void Restore<T>(T[]? elements, int[]? saved, Func<T, Renderer?> rendererOf) where T : Component
    {
        if (elements is null || saved is null) return;
        for (int i = 0; i < elements.Length && i < saved.Length; i++)
            if (Own(elements[i], rendererOf) is { } material) material.RenderQueue = saved[i];
    }

    public void changeSkinMeshShader(SceneObject? gameObject, string shaderName, string partName)
    {
        // An unknown shader name returns before RecordOf, so neither a material nor the table
        // changes.
        if (!gameObject.IsAlive() || Shaders.Find(shaderName) is null) return;
        var record = RecordOf(gameObject!);
        Swap(record.skinMeshRenders, shaderName, partName, getSkilRenderPart);
    }

    public void changeMeshShader(SceneObject? gameObject, string shaderName, string partName)
    {
        if (!gameObject.IsAlive() || Shaders.Find(shaderName) is null) return;
        var record = RecordOf(gameObject!);
        Swap(record.meshRenders, shaderName, partName, getRenderPart);
    }

    /// <summary>
    /// An empty partName swaps the shader on every live renderer. Otherwise only the first renderer
    /// whose object bears that name is changed, and no match changes nothing.
    /// </summary>
    private static void Swap<T>(T[]? renderers, string shaderName, string partName, Func<string, T[]?, T?> partOf) where T : Renderer
    {
        if (!string.IsNullOrEmpty(partName))
        {
            if (partOf(partName, renderers) is { } part) part.Material.ShaderName = shaderName;
            return;
        }
        if (renderers is null) return;
        foreach (var r in renderers)
            if (r.IsAlive()) r.Material.ShaderName = shaderName;
    }

    private ObjectShaderData RecordOf(SceneObject gameObject)
    {
        if (_dicShaderObject.TryGetValue(gameObject, out var record)) return record;
        // The snapshot has to come before the first Swap. The entry outlives resetShader, so later
        // swaps still go back to the materials seen here.
        record = saveShareMaterial(gameObject);
        _dicShaderObject[gameObject] = record;
        return record;
    }

    /// <summary>The renderers under the object with the shared materials they have now.</summary>
    public ObjectShaderData saveShareMaterial(SceneObject gameObject)
    {
        var skinned = gameObject.GetAllInChildren<SkinnedRenderer>(includeInactive: true).ToArray();
        var meshes = gameObject.GetAllInChildren<MeshRenderer>(includeInactive: true).ToArray();
        // A kind with no renderers gets null for its materials, which PutBack skips.
        return new ObjectShaderData(gameObject,
            skinned, skinned.Length > 0 ? skinned.Select(r => r.SharedMaterial).ToArray() : null,
            meshes, meshes.Length > 0 ? meshes.Select(r => r.SharedMaterial).ToArray() : null);
    }

    public void resetShader(SceneObject? gameObject)
    {
        if (gameObject is null || !_dicShaderObject.TryGetValue(gameObject, out var record)) return;
        PutBack(record.meshRenders, record.meshRendersMaterial);
        PutBack(record.skinMeshRenders, record.skinMeshRendersMaterial);
    }

    private static void PutBack<T>(T[]? renderers, Material?[]? saved) where T : Renderer
    {
        if (renderers is null || saved is null) return;
        // A renderer that had no shared material at the snapshot is left as it is.
        for (int i = 0; i < renderers.Length && i < saved.Length; i++)
            if (renderers[i].IsAlive() && saved[i] is { } material) renderers[i].SharedMaterial = material;
    }

    /// <summary>
    /// The name compared is that of the object holding the renderer, matched exactly and with case;
    /// the first match in search order wins.
    /// </summary>
    public static SkinnedRenderer? getSkilRenderPart(string partName, SkinnedRenderer[]? renders) =>
        renders?.FirstOrDefault(r => r.IsAlive() && r.Owner.Name == partName);

    public static MeshRenderer? getRenderPart(string partName, MeshRenderer[]? renders) =>
        renders?.FirstOrDefault(r => r.IsAlive() && r.Owner.Name == partName);
}
