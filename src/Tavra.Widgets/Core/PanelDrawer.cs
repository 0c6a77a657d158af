namespace Tavra.Widgets;

/// <summary>
/// Hands a panel's widgets to the rendering core: each visible widget's mesh with its object's matrix,
/// ordered by the panel's depth, the widget's depth and tree order, clipped by the panel's clip region
/// (nested in those of clipping panels above). A panel adds it to its object by itself.
/// </summary>
public sealed class PanelDrawer : Renderer
{
    private WidgetPanel? panel;
    private readonly ClipRegion clip = new(default);

    public WidgetPanel? Panel => panel.IsAlive() ? panel : panel = Owner.Get<WidgetPanel>();

    /// <summary>The clip region of the panel as it stands now, or none when neither it nor a panel above clips.</summary>
    public ClipRegion? CurrentClip
    {
        get
        {
            if (Panel is not { } p) return null;
            ClipRegion? above = p.Transform.Parent?.Owner.GetInParents<WidgetPanel>()?.Owner.Get<PanelDrawer>()?.CurrentClip;
            if (p.Clipping == PanelClipping.None) return above;
            clip.Rect = p.ClipRect;
            clip.LocalToWorld = p.Transform.LocalToWorld;
            clip.Parent = above;
            return clip;
        }
    }

    protected override void Submit(DrawSubmitter submitter)
    {
        if (Panel is not { IsActiveAndEnabled: true } p) return;
        ClipRegion? region = CurrentClip;
        foreach (Widget w in p.DrawOrder)
        {
            Mesh mesh = w.Mesh;
            if (mesh.VertexCount == 0) continue;
            Material material = WidgetMaterials.For(w.ShaderName, p.RenderQueue);
            submitter.Draw(mesh, 0, material, w.Transform.LocalToWorld, new DrawOrder(p.Depth, w.Depth, w.Transform.TreeOrder), region, w.Texture);
        }
    }
}
