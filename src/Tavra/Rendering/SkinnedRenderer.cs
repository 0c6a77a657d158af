namespace Tavra;

/// <summary>
/// Draws a mesh bent by a skeleton: each vertex follows up to four joints (<see cref="Mesh.SkinWeights"/>)
/// by their current placement times their inverse bind matrix (<see cref="BindPoses"/>). The joint
/// matrices are taken into this renderer's object space once a frame, so both paths draw with the
/// renderer's own matrix: on the GPU (at most <see cref="MaxGpuJoints"/> joints, the matrices as 4x3
/// uniforms, the shader's skinned variant) or on the CPU into a dynamic mesh of its own (larger skins,
/// shaders without a skinned variant, or <see cref="SkinningPath.Cpu"/>). Skinned draws are never merged.
/// </summary>
public sealed class SkinnedRenderer : Renderer
{
    /// <summary>Joints a GPU draw takes: 64 matrices of 4x3 are 192 vectors, inside GL 3.3's vertex uniform minimum.</summary>
    public const int MaxGpuJoints = 64;

    private Vector4[] palette = [];
    private int paletteFrame = -1;
    private Mesh? cpuMesh;
    private int cpuFrame = -1;
    private int cpuSourceVersion = -1;

    /// <summary>The mesh in its bind pose, shared by every copy of the model.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>The skin's joints, in the order the mesh's joint indices count them.</summary>
    public Transform?[] Joints { get; set; } = [];

    /// <summary>Each joint's inverse bind matrix: from the mesh's space into the joint's at bind time.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    /// <summary>The top joint of the skeleton.</summary>
    public Transform? RootJoint { get; set; }

    /// <summary>The box around the mesh in this renderer's object space (bind pose).</summary>
    public Bounds LocalBounds { get; set; }

    /// <summary>Whether the shadow passes draw it.</summary>
    public bool CastShadows { get; set; } = true;

    public SkinningPath Path { get; set; } = SkinningPath.Auto;

    /// <summary>True when the draws go to the GPU path (see the class remarks).</summary>
    public bool UsesGpu
    {
        get
        {
            if (Path == SkinningPath.Cpu || Joints.Length > MaxGpuJoints) return false;
            for (int i = 0; i < MaterialCount; i++)
                if (MaterialAt(i).Shader.SkinnedVariant is not { } variant || !Shaders.Contains(variant)) return false;
            return true;
        }
    }

    /// <summary>
    /// Writes the mesh as the skeleton poses it now into <paramref name="target"/> (in this renderer's object
    /// space): the same joint matrices as the draws, on the CPU.
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (SharedMesh is not { } mesh) return;
        UpdatePalette(force: true);
        CopyLayout(mesh, target);
        MeshSkinner.Skin(mesh, palette, Joints.Length, target.Vertices);
        target.RecalculateBoundsAndVersion();
    }

    /// <summary>The 4x3 joint matrices (three rows a joint) as of this frame's draw.</summary>
    internal ReadOnlySpan<Vector4> Palette => palette;

    internal override bool TryGetWorldBounds(out Bounds bounds)
    {
        bounds = LocalBounds.TransformedBy(TransformCache.LocalToWorldRef);
        return SharedMesh is not null;
    }

    protected internal override void Submit(DrawSubmitter submitter)
    {
        if (SharedMesh is not { } mesh || mesh.IndexCount == 0) return;
        var order = Order with { ByDistance = true };
        Matrix4x4 world = LocalToWorld;
        UpdatePalette(force: false);
        if (UsesGpu && mesh.HasSkin)
        {
            for (int s = 0; s < mesh.SubMeshCount; s++)
                submitter.DrawSkinned(mesh, s, MaterialAt(s), world, order, palette, Joints.Length, Clip);
            return;
        }
        var skinned = SkinOnCpu(mesh);
        for (int s = 0; s < skinned.SubMeshCount; s++)
            submitter.DrawAlone(skinned, s, MaterialAt(s), world, order, Clip);
    }

    protected override Material DefaultMaterial => BuiltinShaders.DiffuseMaterial;

    private Mesh SkinOnCpu(Mesh mesh)
    {
        cpuMesh ??= new Mesh(mesh.Name + " (skinned)", mesh.VertexCount, mesh.IndexCount) { Dynamic = true };
        if (cpuFrame == Time.FrameCount && cpuSourceVersion == mesh.Version) return cpuMesh;
        if (cpuSourceVersion != mesh.Version || cpuMesh.VertexCount != mesh.VertexCount) CopyLayout(mesh, cpuMesh);
        cpuFrame = Time.FrameCount;
        cpuSourceVersion = mesh.Version;
        MeshSkinner.Skin(mesh, palette, Joints.Length, cpuMesh.Vertices);
        cpuMesh.RecalculateBoundsAndVersion();
        return cpuMesh;
    }

    private static void CopyLayout(Mesh source, Mesh target)
    {
        target.Clear();
        foreach (ref readonly var v in source.Vertices) target.AddVertex(v);
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            if (s > 0) target.StartSubMesh();
            var range = source.GetSubMesh(s);
            var idx = source.Indices.Slice(range.IndexStart, range.IndexCount);
            for (int i = 0; i + 2 < idx.Length; i += 3) target.AddTriangle(idx[i], idx[i + 1], idx[i + 2]);
        }
        target.Apply();
    }

    /// <summary>Joint matrix j = (world to this object) x (joint to world) x (inverse bind j), kept as its top three rows.</summary>
    private void UpdatePalette(bool force)
    {
        if (!force && paletteFrame == Time.FrameCount) return;
        paletteFrame = Time.FrameCount;
        int count = Joints.Length;
        if (palette.Length != count * 3) palette = new Vector4[count * 3];
        Matrix4x4 toObject = Transform.WorldToLocal;
        for (int j = 0; j < count; j++)
        {
            var joint = Joints[j];
            Matrix4x4 m = joint is null || !joint.IsAlive() ? Matrix4x4.Identity
                : toObject * joint.LocalToWorld * (j < BindPoses.Length ? BindPoses[j] : Matrix4x4.Identity);
            palette[j * 3] = m.GetRow(0);
            palette[j * 3 + 1] = m.GetRow(1);
            palette[j * 3 + 2] = m.GetRow(2);
        }
    }
}
