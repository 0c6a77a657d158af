namespace Tavra.Widgets;

/// <summary>
/// Recycles a few children of its object as an endless (or index-bounded) list inside a scroll view:
/// children spaced <see cref="ItemSize"/> apart along the scroll axis, and one that scrolls out past
/// the end is moved to the other end and told its new index (<see cref="OnItemWrapped"/>).
/// </summary>
public class WrapContent : Component
{
    private WidgetScrollView? scrollView;
    private readonly List<Transform> items = new();

    public float ItemSize { get; set; } = 100;

    /// <summary>Lowest and highest index an item may take; equal values mean no bound.</summary>
    public int MinIndex { get; set; }
    public int MaxIndex { get; set; }

    /// <summary>Items currently in use, in place order.</summary>
    public IReadOnlyList<Transform> Children => items;

    /// <summary>Lays the children out in child order and starts following the scroll view.</summary>
    public void SortAndReset()
    {
        items.Clear();
        foreach (Transform child in Transform.Children) items.Add(child);
        bool horizontal = IsHorizontal;
        for (int i = 0; i < items.Count; i++)
            items[i].LocalPosition = horizontal ? new Vector3(i * ItemSize, 0, 0) : new Vector3(0, -i * ItemSize, 0);
        Wrap();
    }

    private bool IsHorizontal => scrollView?.Movement == ScrollMovement.Horizontal;

    protected override void Start()
    {
        scrollView = Transform.Parent?.Owner.GetInParents<WidgetScrollView>();
        if (scrollView is not null) scrollView.Moved += Wrap;
        SortAndReset();
    }

    protected override void OnDestroyed()
    {
        if (scrollView is not null) scrollView.Moved -= Wrap;
    }

    /// <summary>Moves items that left the view to the other end.</summary>
    public void Wrap()
    {
        if (scrollView is null || items.Count == 0) return;
        WidgetPanel panel = scrollView.Panel;
        Vector3[] corners = panel.WorldCorners;
        Vector3 centre = Transform.ToLocalPoint((corners[0] + corners[2]) * 0.5f);
        bool horizontal = IsHorizontal;
        float extent = ItemSize * items.Count;
        float half = extent / 2;
        bool bounded = MinIndex != MaxIndex;
        foreach (Transform t in items)
        {
            Vector3 p = t.LocalPosition;
            float distance = horizontal ? p.X - centre.X : p.Y - centre.Y;
            float move = distance < -half ? extent : distance > half ? -extent : 0;
            if (move == 0) continue;
            Vector3 moved = horizontal ? new Vector3(p.X + move, p.Y, p.Z) : new Vector3(p.X, p.Y + move, p.Z);
            int index = horizontal ? (int)MathF.Round(moved.X / ItemSize) : (int)MathF.Round(-moved.Y / ItemSize);
            if (bounded && (index < MinIndex || index > MaxIndex)) continue;
            t.LocalPosition = moved;
            OnItemWrapped(t.Owner, index);
        }
    }

    /// <summary>An item moved to another place; <paramref name="index"/> is the list index it now shows.</summary>
    protected virtual void OnItemWrapped(SceneObject item, int index) => ItemWrapped?.Invoke(item, index);

    public event Action<SceneObject, int>? ItemWrapped;
}
