using Client.Core;
using Client.Resources;
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Cutscene;

/// <summary>
/// The cut-scene UI camera: draws the layer "Cg" (the cut-scene's UI over the picture) while a
/// cut-scene plays. It holds the base UI ("ui_cg_base", loaded at the first cut-scene, tried again at
/// each until it loads) and the container of the UI tracks' objects, each a screen canvas it draws.
/// </summary>
public sealed class CgUiCamera : Component
{
    public const string ContainerName = "cg ui container";
    public const float CameraDepth = 6;
    public const int ContainerOrder = 2;
    public const int BaseUiOrder = 3;

    private static CgUiCamera? _instance;
    private static Scene? _world;

    public Camera? ui_camera;
    public SceneObject? base_ui;
    public SceneObject? ui_container;
    public string base_ui_path = "ui_cg_base";

    /// <summary>The camera registered when it was made; null when there is none.</summary>
    public static CgUiCamera? getInstance() =>
        _instance.IsAlive() && ReferenceEquals(_world, Scenes.Kept) ? _instance : null;

    protected override void Awake()
    {
        _instance = this;
        _world = Scenes.Kept;
        ui_camera = Get<Camera>();
        if (ui_camera is null) return;
        ui_camera.Depth = CameraDepth;
        ui_camera.Enabled = false;
    }

    /// <summary>Switches the camera on (a cut-scene is set up) or off (it ended), the base UI with it.</summary>
    public void Active(bool active)
    {
        if (ui_camera.IsAlive()) ui_camera!.Enabled = active;
        // Canvases of a camera that is off show nothing and take no clicks.
        foreach (var hitTester in Owner.GetAllInChildren<CanvasHitTester>(true)) hitTester.Enabled = active;
        if (!ui_container.IsAlive())
        {
            ui_container = new SceneObject(ContainerName);
            ui_container.Add<RectTransform>();
            Attach(ui_container, ContainerOrder);
        }
        if (!base_ui.IsAlive())
        {
            base_ui = CResourceManager.getInstance().load(base_ui_path) as SceneObject;
            if (base_ui is null) DebugConsole.LogError("the cut-scene base UI \"" + base_ui_path + "\" cannot be loaded; the next cut-scene tries again");
            else Attach(base_ui, BaseUiOrder);
        }
        if (base_ui.IsAlive()) base_ui!.Active = active;
    }

    // Under the camera, at its origin, on the cut-scene layer; a screen canvas of this camera unless it has a canvas.
    private void Attach(SceneObject obj, int order)
    {
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        SetLayer(obj.Transform, Layers.Cg);
        if (obj.Get<CanvasRoot>() is not null) return;
        var canvas = obj.Add<CanvasRoot>();
        canvas.Camera = ui_camera;
        canvas.Mode = CanvasMode.ScreenCamera;
        canvas.PlaneDistance = CgUiLayer.PlaneDistance;
        canvas.SortingOrder = order;
        obj.Add<CCanvasScaler>().ReferenceResolution = new Vector2(StartScreen.ReferenceWidth, StartScreen.ReferenceHeight);
        obj.Add<CanvasHitTester>().Enabled = ui_camera.IsAlive() && ui_camera!.Enabled;
    }

    // What the tracks add during a cut-scene lands on the cut-scene layer too.
    protected override void OnFrame()
    {
        if (base_ui.IsAlive() && base_ui!.Active) SetLayer(base_ui.Transform, Layers.Cg);
        if (ui_container.IsAlive() && ui_container!.Active) SetLayer(ui_container.Transform, Layers.Cg);
    }

    /// <summary>Puts an object and everything below it on a layer.</summary>
    public static void SetLayer(Transform transform, int layer)
    {
        if (transform.Owner.Layer != layer) transform.Owner.Layer = layer;
        for (int i = 0; i < transform.ChildCount; i++) SetLayer(transform.GetChild(i), layer);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
