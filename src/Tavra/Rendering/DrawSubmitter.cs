namespace Tavra;

/// <summary>
/// Takes the draws of one camera's pass while a frame is composed. A draw is a mesh (or one of its
/// sub-meshes) with a material, a local-to-world matrix, order keys and an optional clip region; the
/// composer sorts and merges them after every renderer has submitted. Nothing is kept past the frame.
/// </summary>
public sealed class DrawSubmitter
{
    internal DrawItem[] Items = new DrawItem[1024];
    internal int Count;
    private int sequence;

    public Camera Camera { get; internal set; } = null!;

    /// <summary>Submits a whole mesh (every sub-mesh with the same material).</summary>
    public void Draw(Mesh mesh, Material material, in Matrix4x4 localToWorld, DrawOrder order, ClipRegion? clip = null, Texture? texture = null)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++) Draw(mesh, s, material, localToWorld, order, clip, texture);
    }

    /// <summary>
    /// Submits one sub-mesh. <paramref name="texture"/> is bound as "MainTexture" in place of the material's
    /// (sprites and text pass their atlas so that one shared material serves them all).
    /// </summary>
    public void Draw(Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld, DrawOrder order, ClipRegion? clip = null, Texture? texture = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        var range = mesh.GetSubMesh(subMesh);
        if (range.IndexCount == 0) return;
        // A camera with a replacement draws everything with it, over each draw's own main texture.
        if (Camera.ReplacementMaterial is { } replacement)
        {
            texture ??= material.MainTexture;
            material = replacement;
        }
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        ref var item = ref Items[Count++];
        item.Mesh = mesh;
        item.SubMesh = subMesh;
        item.IndexStart = range.IndexStart;
        item.IndexCount = range.IndexCount;
        item.Material = material;
        item.Queue = material.RenderQueue;
        item.Texture = texture ?? material.MainTexture;
        item.Matrix = localToWorld;
        item.Order = order;
        item.Clip = clip;
        item.Sequence = sequence++;
        item.Alone = false;
        item.Palette = null;
        item.PaletteJoints = 0;
        item.Distance = order.ByDistance ? ViewDistance(mesh, localToWorld) : 0;
    }

    /// <summary>A sub-mesh drawn by itself from its own buffers, never merged with others (CPU-skinned meshes).</summary>
    public void DrawAlone(Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld, DrawOrder order, ClipRegion? clip = null)
    {
        int before = Count;
        Draw(mesh, subMesh, material, localToWorld, order, clip);
        if (Count > before) Items[Count - 1].Alone = true;
    }

    /// <summary>
    /// A sub-mesh skinned on the GPU: <paramref name="palette"/> holds three rows a joint of the joint
    /// matrices (into the object's space); drawn alone with the material shader's skinned variant.
    /// </summary>
    public void DrawSkinned(Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld, DrawOrder order, Vector4[] palette, int joints, ClipRegion? clip = null)
    {
        int before = Count;
        Draw(mesh, subMesh, material, localToWorld, order, clip);
        if (Count == before) return;
        ref var item = ref Items[Count - 1];
        item.Alone = true;
        item.Palette = palette;
        item.PaletteJoints = joints;
    }

    internal void Begin(Camera camera)
    {
        Camera = camera;
        highWater = Math.Max(highWater, Count);
        Count = 0;
        sequence = 0;
    }

    /// <summary>Drops the references left past this frame's last draw, so nothing is kept alive by an old frame.</summary>
    internal void EndFrame()
    {
        highWater = Math.Max(highWater, Count);
        if (highWater > Count) Array.Clear(Items, Count, highWater - Count);
        highWater = Count;
    }

    private int highWater;

    private float ViewDistance(Mesh mesh, in Matrix4x4 localToWorld)
    {
        Vector3 center = localToWorld.TransformPointAffine(mesh.Bounds.Center);
        return Vector3.Dot(center - Camera.Transform.Position, Camera.Transform.Forward);
    }
}

/// <summary>One submitted draw, waiting to be sorted and merged.</summary>
internal struct DrawItem
{
    public Mesh Mesh;
    public int SubMesh;
    public int IndexStart;
    public int IndexCount;
    public Material Material;
    public int Queue;
    public Texture? Texture;
    public Matrix4x4 Matrix;
    public DrawOrder Order;
    public ClipRegion? Clip;
    public int Sequence;
    public float Distance;
    public bool Alone;
    public Vector4[]? Palette;
    public int PaletteJoints;
}
