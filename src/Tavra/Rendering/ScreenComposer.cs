namespace Tavra;

/// <summary>
/// Turns the loaded scenes into the frame's picture: one pass a camera in depth order, each holding the
/// screen renderers of the layers it draws, ordered by sorting order and then tree order. The backend only
/// draws the result, so draw order is testable without a GPU.
/// </summary>
public static class ScreenComposer
{
    private static readonly Comparison<(ScreenRenderer Renderer, int TreeIndex)> BySortingThenTree = (a, b) =>
    {
        int c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return c != 0 ? c : a.TreeIndex.CompareTo(b.TreeIndex);
    };

    public static List<CameraPass> Compose()
    {
        var renderers = SceneObject.FindComponents<ScreenRenderer>();
        var ordered = new List<(ScreenRenderer Renderer, int TreeIndex)>(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].IsActiveAndEnabled) ordered.Add((renderers[i], i));
        ordered.Sort(BySortingThenTree);

        var passes = new List<CameraPass>();
        foreach (Camera camera in Camera.All)
        {
            if (camera.TargetTexture is not null) continue;
            var commands = new List<DrawCommand>();
            foreach (var (renderer, _) in ordered)
                if (camera.DrawsLayer(renderer.Owner.Layer)) renderer.Collect(commands);
            passes.Add(new CameraPass(camera, camera.ClearMode, camera.ClearColor, camera.PixelRect, commands));
        }
        return passes;
    }
}
