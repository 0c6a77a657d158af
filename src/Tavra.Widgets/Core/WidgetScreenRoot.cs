namespace Tavra.Widgets;

/// <summary>How the UI root picks the height of the screen in widget units.</summary>
public enum RootScaling
{
    /// <summary>Always <see cref="WidgetScreenRoot.ManualHeight"/> units high, whatever the screen.</summary>
    FixedHeight,
    /// <summary>One unit a pixel, within <see cref="WidgetScreenRoot.MinimumHeight"/> and <see cref="WidgetScreenRoot.MaximumHeight"/>.</summary>
    ScreenPixels,
}

/// <summary>
/// The top of a widget tree: it scales its object so that the screen is <see cref="ActiveHeight"/>
/// widget units high for the UI camera below it (an orthographic camera of half height 1), and notices
/// when the screen changes size.
/// </summary>
public sealed class WidgetScreenRoot : Component
{
    private int seenWidth, seenHeight;

    public RootScaling Scaling { get; set; } = RootScaling.FixedHeight;
    public int ManualHeight { get; set; } = 720;
    public int MinimumHeight { get; set; } = 320;
    public int MaximumHeight { get; set; } = 1536;

    /// <summary>
    /// Set when the screen changed size (and at start); the toolkit never clears it, the game does in
    /// its late step, so everything in a frame sees the same answer.
    /// </summary>
    public static bool ScreenResized { get; set; } = true;

    /// <summary>The height of the screen in widget units.</summary>
    public int ActiveHeight => Scaling == RootScaling.FixedHeight
        ? Math.Max(2, ManualHeight)
        : Math.Clamp(Application.ScreenHeight, Math.Max(2, MinimumHeight), Math.Max(MinimumHeight, MaximumHeight));

    /// <summary>Widget units per screen pixel for a screen of that height.</summary>
    public float PixelSizeAdjustment(int screenHeight) => screenHeight <= 0 ? 1f : (float)ActiveHeight / screenHeight;

    /// <summary>Widget units per screen pixel now.</summary>
    public float PixelSizeNow => PixelSizeAdjustment(Application.ScreenHeight);

    /// <summary>Makes a UI root on the UI layer with its camera: "name" and its child "Camera".</summary>
    public static WidgetScreenRoot Create(string name = "UI Root", int layer = Layers.UI, float cameraDepth = 10)
    {
        var obj = new SceneObject(name) { Layer = layer };
        var root = obj.Add<WidgetScreenRoot>();
        var cameraObj = new SceneObject("Camera") { Layer = layer };
        cameraObj.Transform.SetParent(obj.Transform, false);
        var camera = cameraObj.Add<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1;
        camera.NearClip = -10;
        camera.FarClip = 10;
        camera.ClearMode = CameraClearMode.DepthOnly;
        camera.CullingMask = 1 << layer;
        camera.Depth = cameraDepth;
        cameraObj.Add<WidgetCamera>();
        root.ApplyScale();
        return root;
    }

    protected override void Awake() => ApplyScale();

    protected override void OnFrame()
    {
        if (seenWidth != Application.ScreenWidth || seenHeight != Application.ScreenHeight) ScreenResized = true;
        ApplyScale();
    }

    private void ApplyScale()
    {
        seenWidth = Application.ScreenWidth;
        seenHeight = Application.ScreenHeight;
        float s = 2f / ActiveHeight;
        var scale = new Vector3(s, s, s);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
