namespace Tavra.Widgets;

/// <summary>
/// The base of everything the toolkit places on screen, widgets and panels alike: an alpha that
/// multiplies down the tree, corners in local and world space, the shown size that stacking layouts
/// read, and the names the game's views address it by. Client controls derive from the toolkit
/// classes and override the virtual members.
/// </summary>
public abstract class WidgetRect : Component, IRefreshNamed
{
    private float alpha = 1f;

    public virtual string RefreshEvent { get; set; } = "";
    public virtual string ClassName { get; set; } = "";

    /// <summary>This rectangle's own alpha, 0 to 1.</summary>
    public virtual float Alpha
    {
        get => alpha;
        set
        {
            float clamped = MathUtil.Clamp01(value);
            if (clamped == alpha) return;
            alpha = clamped;
            OnAlphaChanged();
        }
    }

    /// <summary>The alpha it is drawn with: its own times that of the nearest rectangle above it.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = Alpha;
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
                if (t.Owner.Get<WidgetRect>() is { } above) return a * above.FinalAlpha;
            return a;
        }
    }

    /// <summary>Corners in the object's own space: bottom left, top left, top right, bottom right.</summary>
    public abstract Vector3[] LocalCorners { get; }

    /// <summary>The same corners in world space.</summary>
    public virtual Vector3[] WorldCorners
    {
        get
        {
            Vector3[] corners = LocalCorners;
            for (int i = 0; i < 4; i++) corners[i] = Transform.ToWorldPoint(corners[i]);
            return corners;
        }
    }

    /// <summary>The height a stacking layout gives this rectangle (0 unless a kind says otherwise).</summary>
    public virtual float ShownHeight => 0;

    /// <summary>The width a stacking layout gives this rectangle (0 unless a kind says otherwise).</summary>
    public virtual float ShownWidth => 0;

    /// <summary>The panel that draws this rectangle: the nearest panel on its object or above.</summary>
    public WidgetPanel? Panel => Owner.GetInParents<WidgetPanel>();

    protected virtual void OnAlphaChanged() => Panel?.MarkChangedBelow(Owner);
}
