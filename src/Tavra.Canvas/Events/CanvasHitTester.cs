namespace Tavra.Canvas;

/// <summary>
/// Finds the graphics of its canvas (nested canvases included) under a screen point: hit targets that
/// are enabled, shown (no zero scale up the tree), inside every clip above them, not under a group that
/// lets hits through, and facing the viewer.
/// </summary>
[KeepLiveList]
public class CanvasHitTester : Component
{
    /// <summary>Graphics turned away from the viewer (flipped by rotation) are passed over when set.</summary>
    public bool IgnoreBackFacing { get; set; } = true;

    public CanvasRoot? Canvas => Get<CanvasRoot>();

    /// <summary>Adds the hits under <paramref name="screenPoint"/> to <paramref name="results"/>, topmost first.
    /// A tester on a nested canvas tests that canvas's part of the tree only, not its root's whole tree
    /// again.</summary>
    public void HitTest(Vector2 screenPoint, List<CanvasHit> results)
    {
        if (Canvas is not { IsActiveAndEnabled: true } canvas) return;
        Camera? camera = canvas.EventCamera;
        if (camera is not null && !camera.PixelRect.Contains(screenPoint)) return;
        canvas.FitToScreen();
        int first = results.Count;
        Transform? part = ReferenceEquals(canvas.RootCanvas, canvas) ? null : canvas.Transform;
        var canvases = LiveComponents<CanvasRoot>.Items;
        for (int c = 0; c < canvases.Count; c++)
        {
            CanvasRoot group = canvases[c];
            if (!group.DrawsOwnGroup || !ReferenceEquals(group.RootCanvas, canvas.RootCanvas)) continue;
            foreach (CanvasGraphic g in group.Graphics)
            {
                if (!g.HitTarget || !g.IsActiveAndEnabled) continue;
                if (part is not null && g.Transform != part && !g.Transform.IsUnder(part)) continue;
                if (!g.ContainsScreenPoint(screenPoint, camera)) continue;
                if (IgnoreBackFacing && IsBackFacing(g, camera)) continue;
                if (!RectClip.AllowsPoint(g.Transform, screenPoint, camera)) continue;
                if (!ElementGroup.BlocksHitsAt(g.Transform)) continue;
                CanvasSpace.ScreenToWorld(g.RectTransform, screenPoint, camera, out Vector3 world);
                results.Add(new CanvasHit(g, group, camera, world, screenPoint));
            }
        }
        results.Sort(first, results.Count - first, TopFirst.Instance);
    }

    private static bool IsBackFacing(CanvasGraphic g, Camera? camera)
    {
        Vector3 view = camera is null ? new Vector3(0, 0, 1) : camera.Transform.Forward;
        return Vector3.Dot(g.Transform.Forward, view) < 0;
    }

    /// <summary>Orders hits as they are drawn, last drawn first: overlays over camera canvases, then camera depth, canvas order, draw order.</summary>
    internal sealed class TopFirst : IComparer<CanvasHit>
    {
        public static readonly TopFirst Instance = new();

        public int Compare(CanvasHit a, CanvasHit b)
        {
            int c = (b.Camera is null).CompareTo(a.Camera is null);
            if (c != 0) return c;
            if (a.Camera is not null && b.Camera is not null)
            {
                c = b.Camera.Depth.CompareTo(a.Camera.Depth);
                if (c != 0) return c;
            }
            c = b.Canvas.SortingOrder.CompareTo(a.Canvas.SortingOrder);
            if (c != 0) return c;
            return b.Graphic.DrawIndex.CompareTo(a.Graphic.DrawIndex);
        }
    }
}
