namespace Tavra.Widgets;

/// <summary>
/// Draws the widgets below it (up to the next panel down), ordered by their depth and then tree order;
/// panels themselves are ordered by <see cref="Depth"/>. A clipping panel draws, and lets touches
/// reach, only what lies inside its clip region: a rectangle in the panel's own space, moved by
/// <see cref="ClipOffset"/> (a scroll view moves the panel one way and the offset the other, so the
/// region stays on screen while the content scrolls).
/// </summary>
[KeepLiveList]
public class WidgetPanel : WidgetRect
{
    private int depth;
    private bool changed = true;
    private readonly List<Widget> ordered = new();
    private readonly HashSet<Widget> collected = new(ReferenceEqualityComparer.Instance);
    // The enabled widgets below that have this panel as theirs: the draw order is collected from these, so a
    // panel over many hidden widgets costs what it shows.
    private readonly HashSet<Widget> members = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Widget Widget, int Tree)> sorting = new();

    // Panels appearing, going or switching change which panel a widget belongs to, as do changes of the trees.
    private static int s_panelChanges;
    private static int s_reconciledPanels = -1, s_reconciledTrees = -1;

    public int Depth
    {
        get => depth;
        set
        {
            if (value == depth) return;
            depth = value;
            changed = true;
        }
    }

    /// <summary>The depth the panel was authored with, kept by whoever shifts <see cref="Depth"/> by a base
    /// (a view's refresh root); null until first taken. It travels with copies, so a copied panel is
    /// shifted from its authored depth, not from its shifted one.</summary>
    public int? ConfigDepth { get; set; }

    /// <summary>The render queue of the panel's draws; the engine orders by camera, queue, then panel depth.</summary>
    public int RenderQueue { get; set; } = 3000;

    public PanelClipping Clipping { get; set; }

    /// <summary>The clip region in the panel's own space: centre and size.</summary>
    public Rect ClipRegion { get; set; } = new(-150, -150, 300, 300);

    /// <summary>Moves the clip region within the panel's space (the scroll view's counter-move).</summary>
    public Vector2 ClipOffset { get; set; }

    /// <summary>Edge fade of the clip region in widget units (drawing only).</summary>
    public Vector2 ClipSoftness { get; set; }

    /// <summary>The clip region as it lies now, offset included, in the panel's own space.</summary>
    public Rect ClipRect
    {
        get
        {
            Rect r = ClipRegion;
            return new Rect(r.X + ClipOffset.X, r.Y + ClipOffset.Y, r.Width, r.Height);
        }
    }

    /// <summary>The clip region when clipping, otherwise the screen as the panel's camera sees it.</summary>
    public override Vector3[] LocalCorners
    {
        get
        {
            if (Clipping != PanelClipping.None)
            {
                Rect r = ClipRect;
                return [new(r.XMin, r.YMin, 0), new(r.XMin, r.YMax, 0), new(r.XMax, r.YMax, 0), new(r.XMax, r.YMin, 0)];
            }
            Vector3[] corners = ScreenCornersInWorld();
            for (int i = 0; i < 4; i++) corners[i] = Transform.ToLocalPoint(corners[i]);
            return corners;
        }
    }

    /// <summary>The size of what the panel shows: its clip region, or the screen in widget units.</summary>
    public Vector2 ViewSize
    {
        get
        {
            if (Clipping != PanelClipping.None) return ClipRegion.Size;
            Vector3[] c = LocalCorners;
            return new Vector2(MathF.Abs(c[2].X - c[0].X), MathF.Abs(c[2].Y - c[0].Y));
        }
    }

    /// <summary>True when a world point lies inside this panel's clip region and those of the clipping panels above it.</summary>
    public bool Contains(Vector3 worldPoint)
    {
        for (WidgetPanel? p = this; p is not null; p = p.Transform.Parent?.Owner.GetInParents<WidgetPanel>())
        {
            if (p.Clipping == PanelClipping.None) continue;
            Vector3 local = p.Transform.ToLocalPoint(worldPoint);
            Rect r = p.ClipRect;
            if (local.X < r.XMin || local.X > r.XMax || local.Y < r.YMin || local.Y > r.YMax) return false;
        }
        return true;
    }

    /// <summary>Asks for the draw order to be collected again.</summary>
    public void MarkChanged() => changed = true;

    internal void MarkChangedBelow(SceneObject _) => changed = true;

    internal void AddMember(Widget w)
    {
        members.Add(w);
        changed = true;
    }

    internal void RemoveMember(Widget w)
    {
        members.Remove(w);
        changed = true;
    }

    /// <summary>After a change of the trees or of the panels, every enabled widget joins the panel it now lies
    /// under, and every panel orders its widgets again (tree order may have changed).</summary>
    private static void ReconcileMembers()
    {
        int trees = Transform.TreeVersion;
        if (trees == s_reconciledTrees && s_panelChanges == s_reconciledPanels) return;
        s_reconciledTrees = trees;
        s_reconciledPanels = s_panelChanges;
        foreach (Widget w in LiveComponents<Widget>.Items) w.JoinPanel();
        foreach (WidgetPanel p in LiveComponents<WidgetPanel>.Items) p.changed = true;
    }

    /// <summary>The widgets this panel draws, in draw order (depth, then tree order), visible ones only.</summary>
    public IReadOnlyList<Widget> DrawOrder
    {
        get
        {
            ReconcileMembers();
            // A fade above may hide or show a member without telling the panel: look once a frame.
            if (changed || checkedFrame != Time.FrameCount && AnyOrderChange()) Collect();
            checkedFrame = Time.FrameCount;
            return ordered;
        }
    }

    /// <summary>True when some widget's geometry must be filled again.</summary>
    public bool HasChangedWidgets
    {
        get
        {
            foreach (Widget w in DrawOrder) if (w.IsChanged) return true;
            return false;
        }
    }

    /// <summary>Every enabled panel on an active object of the loaded scenes, in tree order.</summary>
    public static List<WidgetPanel> Live
    {
        get
        {
            var all = new List<WidgetPanel>(LiveComponents<WidgetPanel>.Items);
            all.Sort((a, b) => a.Transform.TreeOrder.CompareTo(b.Transform.TreeOrder));
            return all;
        }
    }

    /// <summary>Every live panel fills all its widgets again and collects its draw order afresh.</summary>
    public static void RefreshAll()
    {
        foreach (WidgetPanel panel in Live) panel.Refresh();
    }

    /// <summary>Fills every widget of this panel again now.</summary>
    public void Refresh()
    {
        ReconcileMembers();
        Collect();
        foreach (Widget w in ordered)
        {
            w.MarkChanged();
            _ = w.Geometry;
        }
    }

    protected override void Awake()
    {
        if (Owner.Get<PanelDrawer>() is null) Owner.Add<PanelDrawer>();
    }

    protected override void OnEnabled()
    {
        changed = true;
        s_panelChanges++;
    }

    protected override void OnDisabled() => s_panelChanges++;

    protected override void OnDestroyed() => s_panelChanges++;

    protected override void OnLateFrame()
    {
        // Geometry is filled once a frame, after tweens, layouts and input moved things.
        foreach (Widget w in DrawOrder) _ = w.Geometry;
    }

    private int collectedCount = -1;
    private int checkedFrame = -1;

    private bool AnyOrderChange()
    {
        int count = 0;
        foreach (Widget w in members)
        {
            if (!w.IsVisible || w.Panel != this) continue;
            if (!collected.Contains(w)) return true;
            count++;
        }
        return count != collectedCount;
    }

    private void Collect()
    {
        ordered.Clear();
        sorting.Clear();
        bool ranked = true;
        foreach (Widget w in members)
        {
            if (!w.IsVisible || w.Panel != this) continue;
            int tree = w.Transform.TreeOrder;
            if (tree < 0) ranked = false;
            sorting.Add((w, tree));
        }
        if (!ranked) RankByWalk();
        sorting.Sort(static (a, b) =>
        {
            if (a.Widget.Depth != b.Widget.Depth) return a.Widget.Depth.CompareTo(b.Widget.Depth);
            if (a.Tree != b.Tree) return a.Tree.CompareTo(b.Tree);
            // Two widgets of one object: in the order of its components.
            if (a.Widget == b.Widget) return 0;
            var components = a.Widget.Owner.AllComponents;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] == a.Widget) return -1;
                if (components[i] == b.Widget) return 1;
            }
            return 0;
        });
        collected.Clear();
        foreach (var (w, _) in sorting)
        {
            ordered.Add(w);
            collected.Add(w);
        }
        sorting.Clear();
        collectedCount = ordered.Count;
        changed = false;
    }

    // Some member lies outside the loaded scenes' trees: rank by a walk of this panel's own tree instead.
    private void RankByWalk()
    {
        List<Widget> all = Owner.GetAllInChildren<Widget>();
        var rank = new Dictionary<Widget, int>(all.Count, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < all.Count; i++) rank[all[i]] = i;
        for (int i = 0; i < sorting.Count; i++)
            sorting[i] = (sorting[i].Widget, rank.TryGetValue(sorting[i].Widget, out int r) ? r : int.MaxValue);
    }

    private Vector3[] ScreenCornersInWorld()
    {
        Camera? camera = WidgetCamera.CameraForLayer(Owner.Layer)?.Camera;
        if (camera is null)
        {
            // No camera yet: the screen in widget units around the panel.
            float w = Application.ScreenWidth, h = Application.ScreenHeight;
            Vector3 c = Transform.Position;
            return [c + new Vector3(-w / 2, -h / 2, 0), c + new Vector3(-w / 2, h / 2, 0), c + new Vector3(w / 2, h / 2, 0), c + new Vector3(w / 2, -h / 2, 0)];
        }
        float depthInView = camera.WorldToViewport(Transform.Position).Z;
        return
        [
            camera.ViewportToWorld(new Vector3(0, 0, depthInView)), camera.ViewportToWorld(new Vector3(0, 1, depthInView)),
            camera.ViewportToWorld(new Vector3(1, 1, depthInView)), camera.ViewportToWorld(new Vector3(1, 0, depthInView)),
        ];
    }
}
