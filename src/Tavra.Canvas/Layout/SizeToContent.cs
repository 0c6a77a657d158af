namespace Tavra.Canvas;

/// <summary>
/// Sizes its object's rectangle to what the object's layout sources ask for (a text's preferred size,
/// a layout hint), axis by axis, keeping the anchors. Runs before the canvas draws.
/// </summary>
[KeepLiveList]
public sealed class SizeToContent : Component
{
    public FitMode Horizontal { get; set; }
    public FitMode Vertical { get; set; }

    /// <summary>Sets the rectangle now.</summary>
    public void Fit()
    {
        if (Transform is not RectTransform rect) return;
        FitAxis(rect, RectAxis.Horizontal, Horizontal);
        FitAxis(rect, RectAxis.Vertical, Vertical);
    }

    private void FitAxis(RectTransform rect, RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutSizes.Min(Owner, axis) : LayoutSizes.Preferred(Owner, axis);
        int i = axis == RectAxis.Horizontal ? 0 : 1;
        if (rect.Size[i] != size) rect.SetSizeKeepingAnchors(axis, size);
    }

    /// <summary>Fits every enabled fitter under <paramref name="under"/>.</summary>
    internal static void FitAllUnder(Transform under)
    {
        var live = LiveComponents<SizeToContent>.Items;
        for (int i = 0; i < live.Count; i++)
            if (live[i].Transform.IsUnder(under)) live[i].Fit();
    }

    protected override void Awake()
    {
        if (Transform is not RectTransform) Owner.Add<RectTransform>();
    }

    protected override void OnEnabled() => Fit();
}
