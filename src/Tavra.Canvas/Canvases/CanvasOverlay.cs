namespace Tavra.Canvas;

/// <summary>
/// Draws the overlay canvases over everything the cameras drew: a camera of its own, last in depth,
/// clearing nothing, looking at the screen's pixels (world x and y of an overlay canvas), and seeing
/// only <see cref="Layer"/>, where its one renderer submits every overlay canvas. It is made when the
/// first overlay canvas draws and kept across scene loads.
/// </summary>
public static class CanvasOverlay
{
    /// <summary>The layer of the overlay camera and its renderer; other renderers should not use it.</summary>
    public const int Layer = 31;

    /// <summary>The overlay camera's depth: after every ordinary camera.</summary>
    public const float Depth = 1_000_000f;

    private static Camera? camera;

    public static Camera? Camera => IsLive(camera) ? camera : null;

    // An engine reset forgets objects without destroying them one by one: the live list tells.
    private static bool IsLive(Camera? c)
    {
        if (!c.IsAlive()) return false;
        var live = LiveComponents<Camera>.Items;
        for (int i = 0; i < live.Count; i++)
            if (ReferenceEquals(live[i], c)) return true;
        return false;
    }

    /// <summary>Makes the overlay camera when missing and fits it to the screen.</summary>
    public static Camera Ensure()
    {
        if (!IsLive(camera))
        {
            var obj = new SceneObject("Canvas Overlay") { Layer = Layer };
            obj.KeepAcrossSceneLoads();
            camera = obj.Add<Camera>();
            camera.Orthographic = true;
            camera.ClearMode = CameraClearMode.Nothing;
            camera.CullingMask = 1 << Layer;
            camera.Depth = Depth;
            camera.NearClip = 0.1f;
            camera.FarClip = 2000f;
            obj.Add<OverlayRenderer>();
        }
        float w = Application.ScreenWidth, h = Application.ScreenHeight;
        camera!.OrthographicSize = h / 2;
        camera.Transform.Position = new Vector3(w / 2, h / 2, -1000f);
        camera.Transform.Rotation = Quaternion.Identity;
        return camera;
    }

    /// <summary>Submits every overlay root canvas to the overlay camera.</summary>
    internal sealed class OverlayRenderer : Renderer
    {
        protected override void Submit(DrawSubmitter submitter)
        {
            if (!ReferenceEquals(submitter.Camera, Camera)) return;
            var canvases = LiveComponents<CanvasRoot>.Items;
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i] is { IsRoot: true, EventCamera: null } root) CanvasDrawing.SubmitTree(root, submitter);
        }
    }
}
