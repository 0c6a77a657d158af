using Tavra;

namespace Client.Effects;

/// <summary>
/// The copy of one receiving mesh for one projector: the same mesh, raised by the projector's height offset,
/// drawn with the projector's material. Made once a pair and never moved after.
/// </summary>
public sealed class CProjectorRenderUnit : Component
{
    public MeshRenderer? _Renderer;
    public MeshRenderer? _MeshFilter;
    public CDrawRenderUnit? _RenderUnit;
    public CProjector? _Projector;

    public void create()
    {
        _Renderer ??= Get<MeshRenderer>() ?? Owner.Add<MeshRenderer>();
        _MeshFilter = _Renderer;
        Mesh? mesh = null;
        if (_RenderUnit.IsAlive())
        {
            mesh = _RenderUnit!.meshFilter?.Mesh;
            _Renderer.Mesh = mesh;
            var place = _RenderUnit.Transform;
            Transform.Position = place.Position + new Vector3(0f, _Projector.IsAlive() ? _Projector!.y_offset : 0f, 0f);
            Transform.Rotation = place.Rotation;
            Transform.LocalScale = place.LocalScale;
        }
        if (_Projector.IsAlive())
        {
            var material = _Projector!.material;
            if (mesh is not null && mesh.SubMeshCount > 1)
            {
                var materials = new Material?[mesh.SubMeshCount];
                Array.Fill(materials, material);
                _Renderer.SharedMaterials = materials;
            }
            else
            {
                _Renderer.SharedMaterial = material;
            }
            // A copy without a material would draw the mesh plain over the original.
            _Renderer.Enabled = material is not null;
        }
    }

    public void refresh() { }
}
