namespace Tavra.Canvas;

/// <summary>
/// Something a canvas draws: a rectangle of the rect transform filled with geometry built on the CPU.
/// A graphic rebuilds only when something that shapes it changed (its settings, its rectangle, its
/// modifiers); the mesh is then handed to the renderer as it stands.
///
/// Subclasses shape the geometry in <see cref="BuildMesh"/>; components deriving from
/// <see cref="MeshModifier"/> on the same object change it afterwards. Lifecycle callbacks and
/// <see cref="OnRectDimensionsChanged"/> may be overridden; overrides call the base.
/// </summary>
public abstract class CanvasGraphic : Component, IRectDimensionsListener
{
    private static readonly List<MeshModifier> ModifierScratch = new();

    private readonly VertexBuilder mesh = new();
    private Color color = Color.White;
    private Color tint = Color.White;
    private bool geometryDirty = true;
    private float builtAlpha = -1;

    /// <summary>The graphic's colour; vertices carry it, times the tint and the groups' alpha.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color.R == value.R && color.G == value.G && color.B == value.B && color.A == value.A) return;
            color = value;
            MarkGeometryChanged();
        }
    }

    /// <summary>A colour the graphic's colour is multiplied by: what controls use for their state looks.</summary>
    public Color Tint
    {
        get => tint;
        set
        {
            if (tint.R == value.R && tint.G == value.G && tint.B == value.B && tint.A == value.A) return;
            tint = value;
            MarkGeometryChanged();
        }
    }

    /// <summary>Whether pointer hit tests can find this graphic.</summary>
    public bool HitTarget { get; set; } = true;

    private Material? material;
    private Mesh? renderMesh;
    private int renderMeshVersion = -1;

    /// <summary>The material the graphic draws with: one set on it, else <see cref="DefaultMaterial"/>.</summary>
    public Material Material
    {
        get => material ?? DefaultMaterial;
        set => material = value;
    }

    /// <summary>Whether a material was set on this graphic (rather than drawing with the default).</summary>
    public bool HasOwnMaterial => material is not null;

    /// <summary>What the graphic draws with when no material is set: the shared UI default.</summary>
    protected virtual Material DefaultMaterial => BuiltinShaders.UiDefaultMaterial;

    /// <summary>The texture the graphic samples; a plain white one when null.</summary>
    public virtual Texture? MainTexture => null;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas above or on this object.</summary>
    public CanvasRoot? Canvas
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                var components = t.Owner.AllComponents;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is CanvasRoot canvas && canvas.IsActiveAndEnabled) return canvas;
            }
            return null;
        }
    }

    /// <summary>The place of this graphic in its canvas's drawing order: later ones draw on top and are hit first.</summary>
    public int DrawIndex { get; internal set; }

    /// <summary>The geometry as last built, in the rect transform's local space.</summary>
    public VertexBuilder Mesh
    {
        get
        {
            EnsureBuilt();
            return mesh;
        }
    }

    /// <summary>The geometry as an engine mesh for drawing, copied again only after a rebuild; null when empty.</summary>
    public Mesh? RenderMesh()
    {
        EnsureBuilt();
        if (mesh.VertexCount == 0 || mesh.IndexCount == 0) return null;
        if (renderMesh is not null && renderMeshVersion == MeshVersion) return renderMesh;
        renderMesh ??= new Mesh(GetType().Name) { Dynamic = true };
        renderMesh.Clear();
        foreach (ref readonly Vertex v in mesh.Vertices) renderMesh.AddVertex(v);
        ReadOnlySpan<int> indices = mesh.Indices;
        for (int i = 0; i + 2 < indices.Length; i += 3) renderMesh.AddTriangle(indices[i], indices[i + 1], indices[i + 2]);
        renderMesh.Apply();
        renderMeshVersion = MeshVersion;
        return renderMesh;
    }

    /// <summary>Grows on every rebuild, so a renderer knows when to copy the geometry again.</summary>
    public int MeshVersion { get; private set; }

    public bool IsGeometryDirty => geometryDirty;

    /// <summary>Asks for the geometry to be built again before it is next drawn.</summary>
    public void MarkGeometryChanged() => geometryDirty = true;

    /// <summary>Builds the geometry when it is out of date.</summary>
    public void EnsureBuilt()
    {
        float alpha = ElementGroup.AlphaAt(Transform);
        if (!geometryDirty && alpha == builtAlpha) return;
        builtAlpha = alpha;
        Rebuild();
    }

    /// <summary>Builds the geometry now: the graphic's own, then each enabled modifier's changes in component order.</summary>
    public void Rebuild()
    {
        geometryDirty = false;
        mesh.Clear();
        BuildMesh(mesh);
        ModifierScratch.Clear();
        IReadOnlyList<Component> components = Owner.AllComponents;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshModifier { IsActiveAndEnabled: true } modifier) ModifierScratch.Add(modifier);
        int count = ModifierScratch.Count;
        if (count > 0)
        {
            // A copy of its own: a modifier may rebuild another graphic, which fills the shared list again.
            MeshModifier[] modifiers = System.Buffers.ArrayPool<MeshModifier>.Shared.Rent(count);
            ModifierScratch.CopyTo(modifiers);
            ModifierScratch.Clear();
            try
            {
                for (int i = 0; i < count; i++)
                {
                    try
                    {
                        modifiers[i].ModifyMesh(mesh);
                    }
                    catch (Exception e)
                    {
                        EngineLog.Exception(e);
                    }
                }
            }
            finally
            {
                Array.Clear(modifiers, 0, count);
                System.Buffers.ArrayPool<MeshModifier>.Shared.Return(modifiers);
            }
        }
        MeshVersion++;
    }

    /// <summary>The colour vertices carry: colour times tint, alpha times the groups' alpha.</summary>
    protected Color32 VertexColor
    {
        get
        {
            Color c = color * tint;
            c.A *= builtAlpha < 0 ? ElementGroup.AlphaAt(Transform) : builtAlpha;
            return ColorBytes.From(c);
        }
    }

    /// <summary>Fills <paramref name="builder"/> (already cleared) with this graphic's geometry. The default is one quad over the rectangle.</summary>
    protected virtual void BuildMesh(VertexBuilder builder) =>
        builder.AddQuad(RectTransform.Rect, new Rect(0, 0, 1, 1), VertexColor);

    /// <summary>Called when the rectangle changed; the default asks for a rebuild.</summary>
    public virtual void OnRectDimensionsChanged() => MarkGeometryChanged();

    /// <summary>
    /// Whether the screen point falls on this graphic. The default tests the rectangle; subclasses may
    /// refine it (an image can skip transparent texels).
    /// </summary>
    public virtual bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera) =>
        CanvasSpace.ScreenToLocal(RectTransform, screenPoint, camera, out Vector2 local) && RectTransform.Rect.Contains(local);

    protected override void Awake()
    {
        if (Transform is not Tavra.RectTransform) Owner.Add<Tavra.RectTransform>();
    }

    protected override void OnEnabled()
    {
        CanvasRoot.TreeChanged();
        MarkGeometryChanged();
    }

    protected override void OnDisabled() => CanvasRoot.TreeChanged();

    protected override void OnDestroyed() => CanvasRoot.TreeChanged();
}
