namespace Tavra.Widgets;

/// <summary>
/// When a drag of the scroll view above ends, springs it so that the child of this object nearest to
/// the centre of the clip region sits at that centre, and reports the child (<see cref="Centered"/>).
/// </summary>
public class CenterOnChild : Component
{
    private WidgetScrollView? scrollView;

    public float SpringStrength { get; set; } = 8;

    /// <summary>The child centred last, or none.</summary>
    public SceneObject? CenteredObject { get; private set; }

    /// <summary>Told the child being centred, as the spring starts.</summary>
    public Action<SceneObject>? Centered { get; set; }

    protected override void Start()
    {
        scrollView = Transform.Parent?.Owner.GetInParents<WidgetScrollView>();
        if (scrollView is not null) scrollView.DragFinished += Recenter;
    }

    protected override void OnDestroyed()
    {
        if (scrollView is not null) scrollView.DragFinished -= Recenter;
    }

    /// <summary>Centres the nearest child now.</summary>
    public void Recenter()
    {
        if (scrollView is null) return;
        Vector3[] corners = scrollView.Panel.WorldCorners;
        Vector3 centre = (corners[0] + corners[2]) * 0.5f;
        Transform? nearest = null;
        float best = float.MaxValue;
        foreach (Transform child in Transform.Children)
        {
            if (!child.Owner.Active) continue;
            float d = (CentreOf(child) - centre).LengthSquared;
            if (d < best) { best = d; nearest = child; }
        }
        if (nearest is not null) CenterOn(nearest);
    }

    /// <summary>The middle of a child's widget in the world, else its position.</summary>
    private static Vector3 CentreOf(Transform child)
    {
        if (child.Owner.Get<Widget>() is not { } w) return child.Position;
        Vector3[] c = w.WorldCorners;
        return (c[0] + c[2]) * 0.5f;
    }

    /// <summary>Springs the scroll view so that this child sits at the centre of the clip region.</summary>
    public void CenterOn(Transform child)
    {
        if (scrollView is null) return;
        Transform view = scrollView.Transform;
        Vector3[] corners = scrollView.Panel.WorldCorners;
        Vector3 centre = (corners[0] + corners[2]) * 0.5f;
        Vector3 offsetWorld = centre - CentreOf(child);
        Vector3 offset = view.Parent is { } parent ? parent.ToLocalVector(offsetWorld) : offsetWorld;
        Vector2 axes = scrollView.Movement switch
        {
            ScrollMovement.Horizontal => new Vector2(1, 0),
            ScrollMovement.Vertical => new Vector2(0, 1),
            _ => new Vector2(1, 1),
        };
        offset = new Vector3(offset.X * axes.X, offset.Y * axes.Y, 0);
        CenteredObject = child.Owner;
        SpringMover.Begin(scrollView.Owner, view.LocalPosition + offset, SpringStrength);
        try { Centered?.Invoke(child.Owner); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
