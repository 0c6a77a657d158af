namespace Tavra.Canvas;

/// <summary>
/// Hands a root canvas's graphics to the rendering core: one draw a graphic with its mesh, material,
/// texture and clip, ordered by the canvas group's sorting order, then the graphic's place in its
/// canvas, then tree order. Neighbours that share material, texture and clip merge into one draw call.
/// </summary>
internal static class CanvasDrawing
{
    public static void SubmitTree(CanvasRoot root, DrawSubmitter submitter)
    {
        var canvases = LiveComponents<CanvasRoot>.Items;
        for (int i = 0; i < canvases.Count; i++)
        {
            CanvasRoot group = canvases[i];
            if (!group.DrawsOwnGroup || !ReferenceEquals(group.RootCanvas, root)) continue;
            SubmitGroup(group, submitter);
        }
    }

    private static void SubmitGroup(CanvasRoot group, DrawSubmitter submitter)
    {
        int sorting = group.SortingOrder;
        foreach (CanvasGraphic g in group.Graphics)
        {
            if (!g.IsActiveAndEnabled) continue;
            Mesh? mesh = g.RenderMesh();
            if (mesh is null) continue;
            Vector3 scale = g.Transform.WorldScale;
            if (scale.X == 0 || scale.Y == 0) continue;
            ClipRegion? clip = RectClip.Above(g.Transform)?.Region();
            submitter.Draw(mesh, 0, g.Material, g.Transform.LocalToWorld, new DrawOrder(sorting, g.DrawIndex, g.Transform.TreeOrder), clip, g.MainTexture);
        }
    }
}
