namespace Tavra.Widgets;

/// <summary>
/// Places the children of its object on a grid of cells, in child order: along rows
/// (<see cref="GridArrangement.Horizontal"/>) or columns, <see cref="MaxPerLine"/> to a line (0: one
/// line), from the first cell at the object's origin to the right and down.
/// </summary>
public class WidgetGrid : Component, IRefreshNamed
{
    public virtual string RefreshEvent { get; set; } = "";
    public virtual string ClassName { get; set; } = "";

    public GridArrangement Arrangement { get; set; }
    public float CellWidth { get; set; } = 200;
    public float CellHeight { get; set; } = 200;
    public int MaxPerLine { get; set; }

    /// <summary>Leaves inactive children out of the layout.</summary>
    public bool HideInactive { get; set; } = true;

    /// <summary>Orders the children by name before placing them.</summary>
    public bool SortByName { get; set; }

    /// <summary>Asks for a layout in the next frame.</summary>
    public bool RepositionPending { get; set; } = true;

    public event Action? Repositioned;

    /// <summary>The children the grid places, in the order it places them.</summary>
    public List<Transform> Items
    {
        get
        {
            var items = new List<Transform>();
            foreach (Transform child in Transform.Children)
                if (!HideInactive || child.Owner.Active) items.Add(child);
            if (SortByName) items.Sort((a, b) => string.CompareOrdinal(a.Owner.Name, b.Owner.Name));
            return items;
        }
    }

    /// <summary>Places the children now.</summary>
    public virtual void Reposition()
    {
        RepositionPending = false;
        List<Transform> items = Items;
        for (int i = 0; i < items.Count; i++)
        {
            int line = MaxPerLine > 0 ? i / MaxPerLine : 0;
            int along = MaxPerLine > 0 ? i % MaxPerLine : i;
            (int col, int row) = Arrangement == GridArrangement.Horizontal ? (along, line) : (line, along);
            Vector3 p = items[i].LocalPosition;
            items[i].LocalPosition = new Vector3(col * CellWidth, -row * CellHeight, p.Z);
        }
        Owner.GetInParents<WidgetScrollView>()?.InvalidateBounds();
        Repositioned?.Invoke();
    }

    protected override void Start() => Reposition();

    protected override void OnFrame()
    {
        if (RepositionPending) Reposition();
    }
}

public enum GridArrangement
{
    /// <summary>Fills rows first.</summary>
    Horizontal,
    /// <summary>Fills columns first.</summary>
    Vertical,
}
