namespace Tavra.Canvas;

/// <summary>
/// A component that changes the geometry of the graphic on its object after the graphic has built it.
/// Modifiers run in component order on every rebuild; enabling, disabling or changing one asks for a rebuild.
/// </summary>
public abstract class MeshModifier : Component
{
    /// <summary>Changes the graphic's vertices in place.</summary>
    public abstract void ModifyMesh(VertexBuilder builder);

    /// <summary>Asks the graphic on this object to rebuild, after a setting of the modifier changed.</summary>
    protected void RequestRebuild() => Get<CanvasGraphic>()?.MarkGeometryChanged();

    protected override void OnEnabled() => RequestRebuild();

    protected override void OnDisabled() => RequestRebuild();
}
