namespace Tavra.Canvas;

/// <summary>
/// The root of a tree of canvas UI. A root canvas (one with no canvas above it) sizes its rect
/// transform to the screen, or to its camera's view, divided by <see cref="ScaleFactor"/>; everything
/// under it is laid out in canvas units. A canvas under another canvas is part of it unless it
/// overrides sorting, in which case it is drawn as a group of its own at its own sorting order.
///
/// Graphics are kept in tree order for drawing and hit testing; the list is gathered again only when
/// the tree below changed (a graphic enabled, disabled or moved).
///
/// A root camera canvas is drawn by its camera (when the camera's culling mask holds the canvas's
/// layer); overlay canvases are drawn by <see cref="CanvasOverlay"/>'s camera after every other.
/// </summary>
[KeepLiveList]
public class CanvasRoot : Renderer
{
    private static int treeVersion;

    private readonly List<CanvasGraphic> graphics = new();
    private int gatheredVersion = -1;
    private CanvasMode mode = CanvasMode.ScreenOverlay;
    private Camera? camera;
    private float planeDistance = 100f;
    private float scaleFactor = 1f;
    private bool overrideSorting;
    private Vector2 fittedFor = new(-1, -1);
    private (Vector3 Position, Quaternion Rotation, float Size, bool Orthographic) fittedView;
    private Vector3 fittedScale;
    private readonly List<Transform> gatheredTransforms = new();

    public CanvasMode Mode
    {
        get => mode;
        set { mode = value; Refit(); }
    }

    /// <summary>The camera of a <see cref="CanvasMode.ScreenCamera"/> canvas; without one it behaves as an overlay.</summary>
    public Camera? Camera
    {
        get => camera;
        set { camera = value; Refit(); }
    }

    /// <summary>How far in front of its camera a camera canvas stands, in world units.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set { planeDistance = value; Refit(); }
    }

    /// <summary>Screen pixels per canvas unit; the scale fitter sets it.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a scale factor is a positive number");
            if (scaleFactor == value) return;
            scaleFactor = value;
            Refit();
        }
    }

    /// <summary>Order among canvases: higher draws later (on top) and is hit first. Kept in the renderer's
    /// own sorting order, so a template or copy that sets that one (templates carry the base's member of
    /// a name) sets this.</summary>
    public new int SortingOrder
    {
        get => IsRoot || overrideSorting ? base.SortingOrder : Parent?.SortingOrder ?? base.SortingOrder;
        set => base.SortingOrder = value;
    }

    /// <summary>A nested canvas that draws as its own group at its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set { overrideSorting = value; TreeChanged(); }
    }

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public CanvasRoot? Parent
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                var components = t.Owner.AllComponents;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is CanvasRoot canvas && canvas.IsActiveAndEnabled) return canvas;
            }
            return null;
        }
    }

    public bool IsRoot => Parent is null;

    /// <summary>The root canvas this one belongs to (itself for a root).</summary>
    public CanvasRoot RootCanvas
    {
        get
        {
            CanvasRoot root = this;
            for (CanvasRoot? p = Parent; p is not null; p = p.Parent) root = p;
            return root;
        }
    }

    /// <summary>True when this canvas draws as a group of its own: a root, or a nested one that overrides sorting.</summary>
    public bool DrawsOwnGroup => IsRoot || overrideSorting;

    /// <summary>The camera the canvas is seen through for hit tests and drawing; null for an overlay.</summary>
    public Camera? EventCamera => RootCanvas is { mode: CanvasMode.ScreenCamera, camera: { } c } && c.IsAlive() ? c : null;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Tells every canvas that the tree of graphics changed, so each gathers its list again.</summary>
    internal static void TreeChanged() => treeVersion++;

    /// <summary>The graphics this canvas draws, in tree order (nested canvases that draw on their own left out).</summary>
    public IReadOnlyList<CanvasGraphic> Graphics
    {
        get
        {
            if (gatheredVersion != treeVersion || TreeMoved()) Gather();
            return graphics;
        }
    }

    /// <summary>Brings the root rectangle in line with the screen or camera, and rebuilds what changed.</summary>
    public void PrepareForDrawing()
    {
        FitToScreen();
        LayoutPass.Run(this);
        var drawn = Graphics;
        for (int i = 0; i < drawn.Count; i++) drawn[i].EnsureBuilt();
    }

    /// <summary>Sizes and places a root canvas when the screen, the camera or the scale changed.</summary>
    public void FitToScreen()
    {
        if (!IsRoot) return;
        Camera? cam = EventCamera;
        Vector2 pixels = cam is null
            ? new Vector2(Application.ScreenWidth, Application.ScreenHeight)
            : new Vector2(cam.PixelRect.Width, cam.PixelRect.Height);
        var view = cam is null ? default
            : (cam.Transform.Position, cam.Transform.Rotation, cam.Orthographic ? cam.OrthographicSize : cam.FieldOfView, cam.Orthographic);
        // Nothing to do while the screen, the camera and the scale stay as they were fitted.
        if (pixels == fittedFor && view == fittedView && RectTransform.LocalScale == FittedScale(cam)) return;
        fittedFor = pixels;
        fittedView = view;
        RectTransform rect = RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = pixels / scaleFactor;
        if (cam is null)
        {
            rect.LocalRotation = Quaternion.Identity;
            rect.LocalScale = new Vector3(scaleFactor, scaleFactor, scaleFactor);
            rect.Position = new Vector3(pixels.X / 2, pixels.Y / 2, 0);
            return;
        }
        // A camera canvas fills the camera's view at the plane distance.
        float worldHeight = cam.Orthographic
            ? cam.OrthographicSize * 2f
            : 2f * planeDistance * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float unit = worldHeight / rect.SizeDelta.Y;
        rect.Rotation = cam.Transform.Rotation;
        rect.Position = cam.Transform.Position + cam.Transform.Forward * planeDistance;
        Vector3 parentScale = rect.Parent?.WorldScale ?? Vector3.One;
        rect.LocalScale = fittedScale = new Vector3(unit / parentScale.X, unit / parentScale.Y, unit / parentScale.Z);
    }

    private Vector3 FittedScale(Camera? cam) => cam is null ? new Vector3(scaleFactor, scaleFactor, scaleFactor) : fittedScale;

    private void Refit()
    {
        fittedFor = new Vector2(-1, -1);
        if (Owner is not null && IsActiveAndEnabled) FitToScreen();
    }

    protected override void Awake()
    {
        if (Transform is not Tavra.RectTransform) Owner.Add<Tavra.RectTransform>();
        TreeChanged();
    }

    protected override void OnEnabled()
    {
        TreeChanged();
        Refit();
    }

    protected override void OnDisabled() => TreeChanged();

    // Fit early in the frame so hit tests and layout of this frame see the current screen.
    protected override void OnFrame() => FitToScreen();

    protected override void OnDraw()
    {
        if (!DrawsOwnGroup) return;
        if (IsRoot && EventCamera is null) CanvasOverlay.Ensure();
        PrepareForDrawing();
    }

    /// <summary>A root camera canvas submits itself and its nested groups to its own camera.</summary>
    protected override void Submit(DrawSubmitter submitter)
    {
        if (!IsRoot || EventCamera is not { } camera || !ReferenceEquals(camera, submitter.Camera)) return;
        CanvasDrawing.SubmitTree(this, submitter);
    }

    // Gathering keeps the tree shape it saw; a reparenting anywhere below shows up as a different shape.

    private bool TreeMoved()
    {
        int i = 0;
        return !Matches(Transform, ref i) || i != gatheredTransforms.Count;
    }

    private bool Matches(Transform t, ref int i)
    {
        if (i >= gatheredTransforms.Count || !ReferenceEquals(gatheredTransforms[i], t)) return false;
        i++;
        // Index loops: this walk runs every frame, and an interface's enumerator would be boxed.
        for (int c = 0; c < t.ChildCount; c++)
        {
            Transform child = t.GetChild(c);
            if (!child.Owner.ActiveInTree) continue;
            if (IsOwnGroup(child)) continue;
            if (!Matches(child, ref i)) return false;
        }
        return true;
    }

    private void Gather()
    {
        graphics.Clear();
        gatheredTransforms.Clear();
        Collect(Transform);
        gatheredVersion = treeVersion;
        for (int i = 0; i < graphics.Count; i++) graphics[i].DrawIndex = i;
    }

    private void Collect(Transform t)
    {
        gatheredTransforms.Add(t);
        foreach (Component c in t.Owner.AllComponents)
            if (c is CanvasGraphic g && g.IsActiveAndEnabled) graphics.Add(g);
        foreach (Transform child in t.Children)
        {
            if (!child.Owner.ActiveInTree) continue;
            if (IsOwnGroup(child)) continue;
            Collect(child);
        }
    }

    private static bool IsOwnGroup(Transform t)
    {
        var components = t.Owner.AllComponents;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasRoot { IsActiveAndEnabled: true, OverrideSorting: true }) return true;
        return false;
    }
}
