namespace Tavra;

/// <summary>
/// The transform of canvas UI: a rectangle placed inside the parent's rectangle.
///
/// The anchors are two points in the parent's rectangle, in fractions of its size (0 left/bottom,
/// 1 right/top). The rectangle's size is the distance between the anchors plus <see cref="SizeDelta"/>;
/// with both anchors at one point the size is just the size delta. <see cref="AnchoredPosition"/> is
/// where the pivot sits, measured from the anchor point that the pivot selects (the anchors blended
/// by the pivot). The pivot is a fraction of the rectangle's own size, and is the origin of the
/// local space: <see cref="Rect"/> is given relative to it.
///
/// Anchors, pivot, size delta and anchored position are what stay put: when the parent's rectangle
/// changes, children keep them and their local positions and sizes follow.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Raised with this rect transform whenever its rectangle changes.</summary>
    public event Action<RectTransform>? DimensionsChanged;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) Change(() => anchorMin = value); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) Change(() => anchorMax = value); }
    }

    /// <summary>The rectangle's origin as a fraction of its size; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) Change(() => pivot = value); }
    }

    /// <summary>The size beyond the distance between the anchors (the whole size when they meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) Change(() => sizeDelta = value); }
    }

    /// <summary>The pivot's position relative to the anchor point the pivot selects.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Vector2 reference = AnchorReference();
            Vector3 local = LocalPosition;
            return new Vector2(local.X - reference.X, local.Y - reference.Y);
        }
        set
        {
            Vector2 reference = AnchorReference();
            LocalPosition = new Vector3(value.X + reference.X, value.Y + reference.Y, LocalPosition.Z);
        }
    }

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's width and height.</summary>
    public Vector2 Size => Vector2.Multiply(ParentSize, anchorMax - anchorMin) + sizeDelta;

    /// <summary>
    /// Sets the width or height to size while the anchors stay: the size delta takes up the
    /// difference from the distance between the anchors.
    /// </summary>
    public void SetSizeKeepingAnchors(RectAxis axis, float size)
    {
        int i = axis == RectAxis.Horizontal ? 0 : 1;
        Vector2 delta = sizeDelta;
        delta[i] = size - ParentSize[i] * (anchorMax[i] - anchorMin[i]);
        SizeDelta = delta;
    }

    /// <summary>The corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        CheckCorners(corners);
        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>The corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        for (int i = 0; i < 4; i++) corners[i] = ToWorldPoint(corners[i]);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    private Vector2 ParentSize => Parent is RectTransform parent ? parent.Size : Vector2.Zero;

    // The point in the parent's local space that the anchored position is measured from.
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform parent) return Vector2.Zero;
        Rect parentRect = parent.Rect;
        Vector2 anchor = anchorMin + Vector2.Multiply(anchorMax - anchorMin, pivot);
        return parentRect.Position + Vector2.Multiply(parentRect.Size, anchor);
    }

    /// <summary>
    /// Applies a change of this rectangle's layout values, keeping the anchored positions of this
    /// transform and of the rect transforms under it, and tells everyone whose rectangle changed.
    /// </summary>
    private void Change(Action apply)
    {
        var tree = new List<(RectTransform Transform, Vector2 Anchored, Rect Rect)>();
        Collect(this, tree);
        apply();
        // Parents first, so each child measures from its parent's new rectangle.
        foreach (var (transform, anchored, _) in tree) transform.AnchoredPosition = anchored;
        foreach (var (transform, _, rect) in tree)
            if (transform.Rect != rect) transform.NotifyDimensionsChanged();
    }

    private static void Collect(RectTransform transform, List<(RectTransform, Vector2, Rect)> tree)
    {
        tree.Add((transform, transform.AnchoredPosition, transform.Rect));
        foreach (Transform child in transform.Children)
            if (child is RectTransform rectChild) Collect(rectChild, tree);
    }

    private void NotifyDimensionsChanged()
    {
        if (IsDestroyed) return;
        try
        {
            DimensionsChanged?.Invoke(this);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        foreach (Component component in Owner.AllComponents.ToArray())
        {
            if (component is not IRectDimensionsListener listener || component.IsDestroyed) continue;
            try
            {
                listener.OnRectDimensionsChanged();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private protected override void CopyPlacement(Transform from)
    {
        base.CopyPlacement(from);
        if (from is not RectTransform rect) return;
        anchorMin = rect.anchorMin;
        anchorMax = rect.anchorMax;
        pivot = rect.pivot;
        sizeDelta = rect.sizeDelta;
    }

    private static void CheckCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("corners needs room for 4 points", nameof(corners));
    }
}
