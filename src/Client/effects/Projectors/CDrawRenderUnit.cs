using Client.World;
using Tavra;

namespace Client.Effects;

/// <summary>
/// A mesh that receives projections: while its renderer is in view of a camera it is registered with the
/// projector manager, which gives it one raised copy for each projector over it. A unit stored without its
/// ground rectangle makes one when it starts.
/// </summary>
public sealed class CDrawRenderUnit : Component, IVisibilityListener
{
    public MeshRenderer? meshFilter;
    public BaseViewObject? rect;
    public Matrix4x4 _LocalWorldMatrix;

    protected override void Awake() => meshFilter ??= Get<MeshRenderer>();

    protected override void Start()
    {
        if (rect is null) genericRect();
    }

    /// <summary>Makes the ground rectangle from the mesh, again only when the object moved since.</summary>
    public void genericRect()
    {
        meshFilter ??= Get<MeshRenderer>();
        var now = Transform.LocalToWorld;
        if (rect is not null && CProjector.SameMatrix(now, _LocalWorldMatrix)) return;
        _LocalWorldMatrix = now;
        rect = BaseViewObject.createViewNode(Owner, meshFilter is null ? [] : [meshFilter], _LocalWorldMatrix);
    }

    void IVisibilityListener.OnBecameVisible(Renderer renderer)
    {
        if (ReferenceEquals(renderer, meshFilter)) CProjectorManager.getInstance().addUnit(this);
    }

    void IVisibilityListener.OnBecameInvisible(Renderer renderer)
    {
        if (ReferenceEquals(renderer, meshFilter)) CProjectorManager.Current?.removeUnit(this);
    }

    protected override void OnDestroyed() => CProjectorManager.Current?.removeUnit(this);
}
