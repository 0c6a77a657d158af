namespace Tavra;

/// <summary>
/// Draws a mesh placed by its transform, one material a sub-mesh (the last material serves the sub-meshes
/// beyond the list). Transparent queues sort these back to front by distance from the camera.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    internal override bool TryGetWorldBounds(out Bounds bounds)
    {
        bounds = Mesh is { } mesh ? mesh.Bounds.TransformedBy(TransformCache.LocalToWorldRef) : default;
        return Mesh is not null;
    }

    protected internal override void Submit(DrawSubmitter submitter)
    {
        if (Mesh is not { } mesh || mesh.IndexCount == 0) return;
        var order = Order with { ByDistance = true };
        Matrix4x4 world = LocalToWorld;
        for (int s = 0; s < mesh.SubMeshCount; s++)
            submitter.Draw(mesh, s, MaterialAt(s), world, order, Clip);
    }
}
