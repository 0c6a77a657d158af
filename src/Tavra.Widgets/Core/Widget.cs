namespace Tavra.Widgets;

/// <summary>
/// Something drawn by the toolkit: a rectangle of <see cref="Width"/> by <see cref="Height"/> widget
/// units around its <see cref="Pivot"/>, a <see cref="Depth"/> that orders it within its panel, and a
/// colour. Kinds fill their geometry (<see cref="Fill"/>) in the object's own space; the panel above
/// collects it and refills only widgets that changed. An enabled widget is a member of its panel (kinds that
/// override the enable and disable callbacks call the base ones).
/// </summary>
[KeepLiveList]
public abstract class Widget : WidgetRect
{
    private WidgetPivot pivot = WidgetPivot.Center;
    private int width = 100, height = 100, depth;
    private Color color = Color.White;
    private bool changed = true;
    private float filledAlpha = -1;
    private readonly WidgetGeometry geometry = new();

    /// <summary>Raised after the width, height or pivot changed.</summary>
    public event Action<Widget>? DimensionsChanged;

    public WidgetPivot Pivot
    {
        get => pivot;
        set
        {
            if (value == pivot) return;
            _ = value.Fraction();
            pivot = value;
            DimensionsHaveChanged();
        }
    }

    /// <summary>The pivot as a fraction of the size, (0, 0) bottom left.</summary>
    public Vector2 PivotFraction => pivot.Fraction();

    public int Width
    {
        get => width;
        set
        {
            int w = Math.Max(0, value);
            if (w == width) return;
            width = w;
            DimensionsHaveChanged();
        }
    }

    public int Height
    {
        get => height;
        set
        {
            int h = Math.Max(0, value);
            if (h == height) return;
            height = h;
            DimensionsHaveChanged();
        }
    }

    /// <summary>Order within the panel: a deeper widget is drawn later (on top) and wins hit tests.</summary>
    public int Depth
    {
        get => depth;
        set
        {
            if (value == depth) return;
            depth = value;
            Panel?.MarkChanged();
        }
    }

    /// <summary>The colour the widget is tinted with; its alpha is <see cref="WidgetRect.Alpha"/>.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (value == color) return;
            color = value;
            MarkChanged();
        }
    }

    public override float Alpha
    {
        get => color.A;
        set
        {
            float a = MathUtil.Clamp01(value);
            if (a == color.A) return;
            color = color.WithAlpha(a);
            OnAlphaChanged();
        }
    }

    /// <summary>Keeps a box collider on the object sized to the widget.</summary>
    public bool AutoResizeCollider { get; set; }

    /// <summary>The texture the geometry samples (null: plain colour).</summary>
    public virtual Texture2D? Texture => null;

    /// <summary>The shader the geometry is drawn with, by name.</summary>
    public virtual string ShaderName => WidgetMaterials.DefaultShader;

    /// <summary>True while it would be drawn: on an active object, enabled, and not fully transparent.</summary>
    public bool IsVisible => IsActiveAndEnabled && FinalAlpha > 0.001f;

    public override float ShownHeight => Owner.Active ? Height * Transform.LocalScale.Y : 0;
    public override float ShownWidth => Width * Transform.LocalScale.X;

    /// <summary>The rectangle in the object's own space.</summary>
    public Rect LocalRect
    {
        get
        {
            Vector2 p = PivotFraction;
            return new Rect(-p.X * width, -p.Y * height, width, height);
        }
    }

    public override Vector3[] LocalCorners
    {
        get
        {
            Rect r = LocalRect;
            return [new(r.XMin, r.YMin, 0), new(r.XMin, r.YMax, 0), new(r.XMax, r.YMax, 0), new(r.XMax, r.YMin, 0)];
        }
    }

    /// <summary>True when the geometry must be filled again.</summary>
    public bool IsChanged => changed || filledAlpha != FinalAlpha || HasPendingChange;

    /// <summary>A kind's own reason to fill again that it cannot signal (a font atlas that grew).</summary>
    protected virtual bool HasPendingChange => false;

    /// <summary>Asks for the geometry to be filled again (a kind calls it when what it shows changed).</summary>
    public void MarkChanged()
    {
        changed = true;
        Panel?.MarkChanged();
    }

    /// <summary>The widget's geometry, filled again first when it changed.</summary>
    public WidgetGeometry Geometry
    {
        get
        {
            if (IsChanged)
            {
                geometry.Clear();
                filledAlpha = FinalAlpha;
                if (width > 0 && height > 0) Fill(geometry);
                changed = false;
                geometryVersion++;
            }
            return geometry;
        }
    }

    private readonly Mesh mesh = new("widget") { Dynamic = true };
    private int meshFilledFrom = -1;
    private int geometryVersion;

    /// <summary>The geometry as a mesh of the rendering core (rebuilt only when the geometry was filled again).</summary>
    public Mesh Mesh
    {
        get
        {
            WidgetGeometry g = Geometry;
            if (meshFilledFrom == geometryVersion) return mesh;
            mesh.Name = Owner.Name;
            mesh.Clear();
            for (int q = 0; q + 3 < g.Positions.Count; q += 4)
                mesh.AddQuad(new Vertex(g.Positions[q], g.Uvs[q], g.Colors[q]), new Vertex(g.Positions[q + 1], g.Uvs[q + 1], g.Colors[q + 1]),
                    new Vertex(g.Positions[q + 2], g.Uvs[q + 2], g.Colors[q + 2]), new Vertex(g.Positions[q + 3], g.Uvs[q + 3], g.Colors[q + 3]));
            mesh.Apply();
            meshFilledFrom = geometryVersion;
            return mesh;
        }
    }

    /// <summary>The colour to write into vertices: the widget's colour with its final alpha.</summary>
    protected Color32 VertexColor => color.WithAlpha(FinalAlpha);

    /// <summary>Fills the geometry in the object's own space; called only when the widget changed.</summary>
    protected abstract void Fill(WidgetGeometry geometry);

    /// <summary>The size a kind would take by itself (its sprite's or text's), used by "make pixel perfect" and resizing labels.</summary>
    public virtual void FitToContent() { }

    protected override void Awake()
    {
        MarkChanged();
        if (AutoResizeCollider) ResizeCollider();
        WidgetHooks.RaiseCreated(this);
        OnCreated();
    }

    /// <summary>Runs once when the widget is created, after the toolkit's own set-up and the process-wide hook.</summary>
    protected virtual void OnCreated() { }

    protected override void OnEnabled()
    {
        JoinPanel();
        MarkChanged();
    }

    protected override void OnDisabled()
    {
        JoinedPanel?.RemoveMember(this);
        JoinedPanel = null;
        Panel?.MarkChanged();
    }

    /// <summary>The panel this widget is a member of (its panel when it was last enabled or the trees changed).</summary>
    internal WidgetPanel? JoinedPanel { get; private set; }

    /// <summary>Becomes a member of the panel it now lies under, leaving the one it was in.</summary>
    internal void JoinPanel()
    {
        var panel = Panel;
        if (panel == JoinedPanel) return;
        JoinedPanel?.RemoveMember(this);
        panel?.AddMember(this);
        JoinedPanel = panel;
    }

    protected override void OnAlphaChanged()
    {
        changed = true;
        base.OnAlphaChanged();
    }

    /// <summary>Sets the box collider on the object to the widget's rectangle, flat in depth (adds none).</summary>
    public void ResizeCollider()
    {
        if (Owner.Get<BoxCollider>() is not { } box) return;
        Rect r = LocalRect;
        box.Center = new Vector3(r.Center.X, r.Center.Y, box.Center.Z);
        box.Size = new Vector3(r.Width, r.Height, 0);
    }

    private void DimensionsHaveChanged()
    {
        MarkChanged();
        if (AutoResizeCollider) ResizeCollider();
        OnDimensionsChanged();
        DimensionsChanged?.Invoke(this);
    }

    /// <summary>Runs after the width, height or pivot changed, before <see cref="DimensionsChanged"/>.</summary>
    protected virtual void OnDimensionsChanged() { }
}
