using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Cutscene;

/// <summary>
/// Builds the cut-scene layer under the persistent root: "CgUiCamera", a camera far from the world
/// (depth 6, off, drawing only the layer "Cg", clearing depth only) with two screen canvases of its own:
/// the full-screen black "mask" (<see cref="CgScreenMask"/>) at order 1, under the record's UI (2) and
/// the base UI (3), and the "skip" button (<see cref="CgSkipCtrl"/>) at order 4, over them.
/// </summary>
public static class CgUiLayer
{
    public const string CameraName = "CgUiCamera";
    public const string MaskName = "mask";
    public const string SkipName = "skip";
    public const string SkipText = "Skip";
    public const int MaskOrder = 1;
    public const int SkipOrder = 4;
    public const float PlaneDistance = 5;
    /// <summary>Where the camera stands: nothing of the world is near, so it sees only the layer's canvases.</summary>
    public static readonly Vector3 FarAway = new(0, -100000, 0);
    public static readonly Vector2 SkipSize = new(160, 56);
    public static readonly Color SkipColor = new(0.22f, 0.24f, 0.30f);
    public static readonly Color SkipTextColor = new(0.93f, 0.90f, 0.82f);

    /// <summary>The layer's camera under the root, built when the root has none; the speech bubbles' manager beside it.</summary>
    public static CgUiCamera PlaceUnder(SceneObject root)
    {
        if (root.Transform.FindChild(CgPopDialogMgr.ObjectName) is null)
        {
            var bubbles = new SceneObject(CgPopDialogMgr.ObjectName);
            bubbles.Transform.SetParent(root.Transform, false);
            bubbles.Add<CgPopDialogMgr>();
        }
        if (root.Transform.FindChild(CameraName)?.Owner.Get<CgUiCamera>() is { } existing) return existing;
        var obj = new SceneObject(CameraName) { Layer = Layers.Cg };
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = FarAway;
        var camera = obj.Add<Camera>();
        camera.Orthographic = true;
        camera.NearClip = 0.1f;
        camera.ClearMode = CameraClearMode.DepthOnly;
        camera.CullingMask = 1 << Layers.Cg;
        camera.Depth = CgUiCamera.CameraDepth;
        camera.Enabled = false;
        var uiCamera = obj.Add<CgUiCamera>();

        var mask = Stretched(Canvas(obj, "mask canvas", camera, MaskOrder).Transform, MaskName);
        var image = mask.Owner.Add<CImage>();
        image.Color = Color.Black;
        image.HitTarget = false;
        mask.Owner.Add<CgScreenMask>();

        var skip = new SceneObject(SkipName) { Layer = Layers.Cg }.Add<RectTransform>();
        skip.SetParent(Canvas(obj, "skip canvas", camera, SkipOrder).Transform, false);
        skip.AnchorMin = skip.AnchorMax = skip.Pivot = Vector2.One;
        skip.AnchoredPosition = new Vector2(-24, -24);
        skip.SizeDelta = SkipSize;
        skip.LocalScale = Vector3.One;
        skip.Owner.Add<CImage>().Color = SkipColor;
        skip.Owner.Add<CButton>();
        skip.Owner.Add<CgSkipCtrl>();
        var label = Stretched(skip, "label").Owner.Add<CText>();
        label.FontSize = 28;
        label.Color = SkipTextColor;
        label.Placement = TextPlacement.MiddleCenter;
        label.HitTarget = false;
        label.text = SkipText;
        return uiCamera;
    }

    private static CanvasRoot Canvas(SceneObject cameraObject, string name, Camera camera, int order)
    {
        var obj = new SceneObject(name) { Layer = Layers.Cg };
        obj.Add<RectTransform>();
        obj.Transform.SetParent(cameraObject.Transform, false);
        var canvas = obj.Add<CanvasRoot>();
        canvas.Camera = camera;
        canvas.Mode = CanvasMode.ScreenCamera;
        canvas.PlaneDistance = PlaneDistance;
        canvas.SortingOrder = order;
        obj.Add<CCanvasScaler>().ReferenceResolution = new Vector2(StartScreen.ReferenceWidth, StartScreen.ReferenceHeight);
        obj.Add<CanvasHitTester>().Enabled = false;
        return canvas;
    }

    private static RectTransform Stretched(Transform parent, string name) =>
        CanvasControlTools.Stretched(parent, new SceneObject(name) { Layer = Layers.Cg });
}
