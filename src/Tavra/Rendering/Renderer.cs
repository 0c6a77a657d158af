namespace Tavra;

/// <summary>
/// Something a camera draws: kept in a live list while on, asked once a camera (whose culling mask holds
/// its object's layer) for its draws with <see cref="Submit"/>. Derive from it for a new kind of renderer
/// (the UI systems derive their canvases and panels from it and submit all their geometry with their own
/// order keys and clip regions).
/// </summary>
[KeepLiveList]
public abstract class Renderer : Component
{
    private Material?[] sharedMaterials = [null];
    private Material?[]? instances;

    // The owner's layer and transform, kept here so a frame's walk over the renderers touches the renderers
    // alone; refreshed when the renderer turns on and when its object's layer or transform changes.
    internal int LayerCache;
    internal Transform TransformCache = null!;

    /// <summary>Grows whenever a renderer's layer or transform changes, so the composer files renderers again.</summary>
    internal static int PlacesVersion;

    internal void RefreshCaches()
    {
        if (LayerCache != Owner.Layer || !ReferenceEquals(TransformCache, Owner.Transform)) PlacesVersion++;
        LayerCache = Owner.Layer;
        TransformCache = Owner.Transform;
    }

    internal static void RefreshCachesOf(SceneObject owner)
    {
        foreach (var c in owner.Components)
            if (c is Renderer r) r.RefreshCaches();
    }

    /// <summary>True while it is in the view of a camera that draws its layer; kept only for renderers of
    /// objects with an <see cref="IVisibilityListener"/> (false for the others).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Within a render queue, lower sorting orders draw first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The region this renderer's draws are clipped to; none when null.</summary>
    public ClipRegion? Clip { get; set; }

    /// <summary>The first shared material (null draws with the renderer's default).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials[0];
        set => SetSharedMaterial(0, value);
    }

    /// <summary>
    /// This renderer's own copy of its first material, made from the shared one the first time it is asked
    /// for, so changing it leaves the shared material and its other users alone. Setting it sets the shared one.
    /// </summary>
    [NotInTemplate] // reading it makes the copy; templates and copies carry the shared materials
    public Material Material
    {
        get => InstanceOf(0);
        set => SharedMaterial = value;
    }

    /// <summary>The shared materials, one a sub-mesh for mesh renderers.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterials = value.Length == 0 ? [null] : (Material?[])value.Clone();
            instances = null;
        }
    }

    public int MaterialCount => sharedMaterials.Length;

    /// <summary>The material a draw of sub-mesh <paramref name="index"/> uses: the shared one, the default when none.</summary>
    public Material MaterialAt(int index)
    {
        var m = index < sharedMaterials.Length ? sharedMaterials[index] : sharedMaterials[^1];
        return m ?? DefaultMaterial;
    }

    /// <summary>The renderer's own copy of material <paramref name="index"/>, made on first use.</summary>
    public Material InstanceOf(int index)
    {
        if ((uint)index >= (uint)sharedMaterials.Length) throw new ArgumentOutOfRangeException(nameof(index));
        if (instances is null || instances.Length != sharedMaterials.Length) instances = new Material?[sharedMaterials.Length];
        var shared = MaterialAt(index);
        if (instances[index] is { } own && ReferenceEquals(sharedMaterials[index], own)) return own;
        var copy = new Material(shared) { InstanceOf = shared, Name = shared.Name + " (instance)" };
        instances[index] = copy;
        sharedMaterials[index] = copy;
        return copy;
    }

    /// <summary>The world box around what this renderer draws, where it knows one (view checks of animation culling).</summary>
    internal virtual bool TryGetWorldBounds(out Bounds bounds)
    {
        bounds = default;
        return false;
    }

    /// <summary>What this renderer draws with when it has no material.</summary>
    protected virtual Material DefaultMaterial => BuiltinShaders.UiDefaultMaterial;

    /// <summary>The order keys of this renderer's draws: its sorting order and its place in the tree.</summary>
    protected DrawOrder Order => new(SortingOrder, 0, TransformCache.TreeOrder);

    /// <summary>The matrix from this renderer's object to the world.</summary>
    protected ref readonly Matrix4x4 LocalToWorld => ref TransformCache.LocalToWorldRef;

    /// <summary>Adds this renderer's draws for the submitter's camera.</summary>
    protected internal abstract void Submit(DrawSubmitter submitter);

    private void SetSharedMaterial(int index, Material? value)
    {
        sharedMaterials[index] = value;
        if (instances is not null && index < instances.Length) instances[index] = null;
    }
}
