namespace Tavra;

/// <summary>
/// What one GUI pass drew: rectangles and texts in one mesh, a sub-mesh a piece with its texture and
/// clip, shown by an overlay camera above every other camera (pixels, origin at the lower left). The
/// mesh, the pieces and the clip regions are kept from pass to pass.
/// </summary>
public static class GuiCanvas
{
    /// <summary>The layer of the overlay (only the overlay camera draws the GUI's renderer).</summary>
    public const int OverlayLayer = 31;
    public const string OverlayName = "GuiOverlay";

    private readonly struct Piece(Texture? texture, Material material, ClipRegion? clip)
    {
        public readonly Texture? Texture = texture;
        public readonly Material Material = material;
        public readonly ClipRegion? Clip = clip;
    }

    private static readonly Mesh mesh = new("gui") { Dynamic = true };
    private static readonly List<Piece> pieces = new();
    private static readonly List<ClipRegion> clipPool = new();
    private static int clipsUsed;
    private static Rect lastClip;
    private static ClipRegion? lastRegion;
    private static Camera? camera;
    private static GuiRenderer? renderer;

    /// <summary>The mesh of the last pass (a sub-mesh a piece).</summary>
    public static Mesh Mesh => mesh;

    /// <summary>How many pieces (rectangles or text runs that could not join the one before) the last pass drew.</summary>
    public static int PieceCount => pieces.Count;

    /// <summary>The overlay camera, once anything was drawn.</summary>
    public static Camera? OverlayCamera => camera.IsAlive() ? camera : null;

    internal static void Begin()
    {
        mesh.Clear();
        pieces.Clear();
        clipsUsed = 0;
        lastRegion = null;
        lastClip = default;
    }

    internal static void End()
    {
        mesh.Apply();
        if (pieces.Count > 0) EnsureOverlay();
        if (renderer.IsAlive()) renderer!.Enabled = pieces.Count > 0;
    }

    internal static void Reset()
    {
        Begin();
        mesh.Apply();
        camera = null;
        renderer = null;
    }

    /// <summary>Adds a filled rectangle (GUI coordinates: upper left origin) clipped to <paramref name="clip"/>.</summary>
    internal static void AddRect(Rect rect, Color32 color, Rect clip)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        StartPiece(null, BuiltinShaders.UiDefaultMaterial, clip);
        mesh.AddQuad(ToWorld(rect), new Rect(0, 0, 1, 1), color);
    }

    /// <summary>Adds a text laid out in <paramref name="box"/>; returns the height it took.</summary>
    internal static float AddText(Rect box, string text, in TextStyle style, TextAlignment align, TextVerticalAlignment vertical, bool wrap, Rect clip)
    {
        var atlas = style.Atlas;
        StartPiece(atlas.Texture, BuiltinShaders.TextMaterial, clip);
        var size = TextMesh.AppendBlock(mesh, text, style, ToWorld(box), align, vertical, wrap);
        return size.Y;
    }

    private static Rect ToWorld(Rect r) => new(r.X, Application.ScreenHeight - r.Y - r.Height, r.Width, r.Height);

    // Consecutive pieces with the same texture, material and clip share a sub-mesh.
    private static void StartPiece(Texture? texture, Material material, Rect clip)
    {
        var region = RegionFor(clip);
        if (pieces.Count > 0)
        {
            var last = pieces[^1];
            if (ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material) && ReferenceEquals(last.Clip, region)) return;
            mesh.StartSubMesh();
        }
        pieces.Add(new Piece(texture, material, region));
    }

    private static ClipRegion? RegionFor(Rect clip)
    {
        var screen = new Rect(0, 0, Application.ScreenWidth, Application.ScreenHeight);
        if (clip == screen) return null;
        if (lastRegion != null && clip == lastClip) return lastRegion;
        if (clipsUsed == clipPool.Count) clipPool.Add(new ClipRegion(default));
        var region = clipPool[clipsUsed++];
        region.Rect = ToWorld(clip);
        lastClip = clip;
        lastRegion = region;
        return region;
    }

    private static void EnsureOverlay()
    {
        if (camera.IsAlive() && renderer.IsAlive()) return;
        var obj = new SceneObject(OverlayName) { Layer = OverlayLayer };
        obj.KeepAcrossSceneLoads();
        camera = obj.Add<Camera>();
        camera.Orthographic = true;
        camera.ClearMode = CameraClearMode.Nothing;
        camera.CullingMask = 1 << OverlayLayer;
        camera.Depth = float.MaxValue;
        camera.NearClip = -100f;
        camera.FarClip = 100f;
        renderer = obj.Add<GuiRenderer>();
        PlaceCamera();
    }

    internal static void PlaceCamera()
    {
        if (!camera.IsAlive()) return;
        camera!.OrthographicSize = Application.ScreenHeight / 2f;
        camera.Transform.Position = new Vector3(Application.ScreenWidth / 2f, Application.ScreenHeight / 2f, -10f);
    }

    /// <summary>Hands the pass's pieces to the overlay camera, in the order they were drawn.</summary>
    internal static void Submit(DrawSubmitter submitter)
    {
        if (!ReferenceEquals(submitter.Camera, camera)) return;
        PlaceCamera();
        for (int i = 0; i < pieces.Count && i < mesh.SubMeshCount; i++)
        {
            var piece = pieces[i];
            submitter.Draw(mesh, i, piece.Material, Matrix4x4.Identity, new DrawOrder(int.MaxValue, i), piece.Clip, piece.Texture);
        }
    }
}

/// <summary>The renderer of the GUI overlay: draws what the last GUI pass drew.</summary>
public sealed class GuiRenderer : Renderer
{
    protected internal override void Submit(DrawSubmitter submitter) => GuiCanvas.Submit(submitter);
}
