using Client.Core;
using Client.Update;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// Scene 0 as the client builds it. The persistent "Root" (with <see cref="CRoot"/>, built inactive, its
/// fields set, then activated) holds the UI camera, the toolkit's "UI Root" with the update panel, the canvas
/// "CanvasMain" with the start screen (background, the progress bar "Root/CanvasMain/ui_show_texture/slider"
/// and its label ".../slider/follow/Sprite/Label", the start view <see cref="CGameUIStartView"/>), the message
/// layer, the console and the update services. The start-up object "CGameStart" is a root of the scene itself.
/// </summary>
public static class StartScreen
{
    public const string RootName = "Root";
    public const string CanvasName = "CanvasMain";
    public const string ScreenPath = RootName + "/" + CanvasName + "/ui_show_texture";
    public const string SliderPath = ScreenPath + "/slider";
    public const string LabelPath = SliderPath + "/follow/Sprite/Label";
    public const string ConsoleName = "DebugConsole";
    public const string UIRootName = "UI Root";
    public const string StartCameraName = "StartCamera";
    public const string UpdatePanelName = "ui_part_asset_loading";
    /// <summary>The update panel's centre below the screen's, in toolkit units (pixels of a 720-high screen).</summary>
    public const float UpdatePanelY = -200;
    public const string UpdatePanelPath = RootName + "/" + UIRootName + "/" + UpdatePanelName;

    public static readonly Color BackgroundColor = new(0.08f, 0.10f, 0.16f);
    public static readonly Color TrackColor = new(0.20f, 0.23f, 0.30f);
    public static readonly Color FillColor = new(0.95f, 0.68f, 0.18f);
    public static readonly Color TitleColor = new(0.93f, 0.90f, 0.82f);

    public const float BarWidth = 720;
    public const float BarHeight = 18;

    /// <summary>The canvas's reference size; the scaler fits it to the screen.</summary>
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    /// <summary>Registers the builder of scene 0; without <paramref name="startUp"/> the scene has no
    /// start-up object (tools that use the screen and the services but not the road).</summary>
    public static void Register(string title, bool startUp = true) => Scenes.Register(0, "Start", _ => Build(title, startUp));

    /// <summary>Builds scene 0 into the active scene and returns its root object. A root kept from an
    /// earlier start gets only what it is missing.</summary>
    public static SceneObject Build(string title, bool startUp = true)
    {
        var root = SceneObject.FindByPath(RootName);
        bool fresh = root is null;
        if (fresh)
        {
            // CRoot reads its fields when it wakes: the whole tree is made inactive and activated at the end.
            root = new SceneObject(RootName, active: false);
            root.KeepAcrossSceneLoads();
        }
        // The platform bridge lives on the persistent root, so it outlasts the start scene.
        if (root!.GetInChildren<Client.Platform.SDKEnter>(true) is null) Client.Platform.SDKEnter.PlaceUnder(root);
        // The resource modules' manager is looked up at "Root/CModuleManager"; the main work flow initialises it.
        if (root.Transform.FindChild("CModuleManager") is null) Child(root, "CModuleManager").Add<Client.Resources.CModuleManager>();
        // The console and its resource map share one object (the console looks the map up there).
        CoreServices.ConsoleGestureWatcher ??= new ConsoleGestureWatcher();
        if (root.Transform.FindChild(ConsoleName) is null)
        {
            var console = Child(root, ConsoleName);
            console.Add<DebugConsole>();
            console.Add<Client.DevTools.CSourceManagerMap>().Enabled = false;
        }
        // The update scene's version logic and installer; the start script and later the game's scripts use them.
        if (root.Transform.FindChild("CGameVersion") is null) Child(root, "CGameVersion").Add<CGameVersion>();
        if (root.Transform.FindChild("CGameFileUpdate") is null) Child(root, "CGameFileUpdate").Add<CGameFileUpdate>();

        Camera camera = root.Transform.FindChild("UICamera")?.Owner.Get<Camera>() ?? BuildCamera(root);
        Camera maskCamera = root.Transform.FindChild(EffectMaskCameraName)?.Owner.Get<Camera>() ?? BuildEffectMaskCamera(root);
        if (root.Transform.FindChild(UIRootName) is null) BuildUpdatePanel(root);
        var canvas = root.Transform.FindChild(CanvasName)?.Owner.Get<CanvasRoot>() ?? BuildCanvas(root, camera);
        if (canvas.Transform.FindChild("ui_show_texture") is null) BuildStartView(canvas, title);
        BuildMessageLayer(root);
        // The cut-scene layer's camera, mask and skip button wait under the root for the first cut-scene.
        Client.Cutscene.CgUiLayer.PlaceUnder(root);

        if (fresh)
        {
            var cRoot = root.Add<CRoot>();
            cRoot.TavraGUICamera = camera;
            cRoot.UIEffectMaskCamera = maskCamera;
            cRoot.CanvasMainRectTransform = canvas.RectTransform;
            if (canvas.Owner.Get<CCanvasScaler>() is { } scaler) cRoot.ArrCanvasScalers.Add(scaler);
            root.Active = true;
        }
        else if (root.Get<CRoot>() is { } kept && !kept.UIEffectMaskCamera.IsAlive()) kept.UIEffectMaskCamera = maskCamera;
        // Scene 0's own camera clears the screen behind the UI (the start view's background goes when
        // the start script closes it); like the start-up object it belongs to the scene, not the root.
        if (SceneObject.FindByName(StartCameraName) is null)
        {
            var background = new SceneObject(StartCameraName) { Tag = Camera.MainCameraTag }.Add<Camera>();
            background.ClearColor = BackgroundColor;
            background.Depth = -1;
            background.CullingMask = 0;
        }
        if (startUp && SceneObject.FindByName(CGameStart.ObjectName) is null) new SceneObject(CGameStart.ObjectName).Add<CGameStart>();
        return root;
    }

    public const string EffectMaskCameraName = "UIEffectMaskCamera";

    // The effect-mask camera sees the UI as the UI camera does, but only the "UIEffect" layer, into the
    // mask's render texture; it stays off until a mask shows.
    private static Camera BuildEffectMaskCamera(SceneObject root)
    {
        var cameraObject = Child(root, EffectMaskCameraName);
        var camera = cameraObject.Add<Camera>();
        camera.ClearColor = new Color(0, 0, 0, 0);
        camera.CullingMask = 1 << Layers.UIEffect;
        camera.Depth = -10;
        camera.Orthographic = true;
        camera.OrthographicSize = Application.ScreenHeight / 2f;
        camera.NearClip = 0.1f;
        cameraObject.Transform.Position = new Vector3(Application.ScreenWidth / 2f, Application.ScreenHeight / 2f, -10);
        camera.Enabled = false;
        return camera;
    }

    // The UI camera outlasts scene 0 and draws over each scene's own cameras, so it clears depth only;
    // effects in the UI reach the screen through the effect mask instead.
    private static Camera BuildCamera(SceneObject root)
    {
        var cameraObject = Child(root, "UICamera");
        var camera = cameraObject.Add<Camera>();
        camera.ClearMode = CameraClearMode.DepthOnly;
        camera.CullingMask = ~(1 << Layers.UIEffect);
        camera.Depth = 1;
        float width = Application.ScreenWidth, height = Application.ScreenHeight;
        // One world unit a pixel: the screen's lower left at the origin, the screen lying at z = 0.
        camera.Orthographic = true;
        camera.OrthographicSize = height / 2;
        camera.NearClip = 0.1f;
        cameraObject.Transform.Position = new Vector3(width / 2, height / 2, -10);
        return camera;
    }

    // The main canvas, drawn by the UI camera and fitted to the screen by its scaler.
    private static CanvasRoot BuildCanvas(SceneObject root, Camera camera)
    {
        var canvasObject = Child(root, CanvasName);
        canvasObject.Add<RectTransform>();
        var canvas = canvasObject.Add<CanvasRoot>();
        canvas.Mode = CanvasMode.ScreenCamera;
        canvas.Camera = camera;
        canvas.PlaneDistance = 5;
        var scaler = canvasObject.Add<CCanvasScaler>();
        scaler.ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        canvasObject.Add<CanvasHitTester>();
        return canvas;
    }

    // The start view: a full-screen background with the title, the bar at 22% of the height and its label.
    private static void BuildStartView(CanvasRoot canvas, string title)
    {
        Sprite white = Sprite.Whole(WhiteTexture(), name: "start white");
        var show = Stretched(canvas.Transform, "ui_show_texture").Owner.Add<CanvasImage>();
        show.Sprite = white;
        show.Color = BackgroundColor;
        show.Owner.Add<CGameUIStartView>();

        var titleText = Place<CText>(show.Transform, "title", new Vector2(0.5f, 0.62f), new Vector2(ReferenceWidth, 80));
        titleText.FontSize = 56;
        titleText.Color = TitleColor;
        titleText.Placement = TextPlacement.MiddleCenter;
        titleText.HitTarget = false;
        titleText.text = title;

        var track = Place<CanvasImage>(show.Transform, "slider", new Vector2(0.5f, 0.22f), new Vector2(BarWidth, BarHeight));
        track.Sprite = white;
        track.Color = TrackColor;
        // A progress display: no press reaches it (a disabled control would be tinted).
        track.HitTarget = false;
        var slider = track.Owner.Add<CSlider>();
        var fill = Stretched(track.Transform, "fill").Owner.Add<CanvasImage>();
        fill.Sprite = white;
        fill.Color = FillColor;
        fill.HitTarget = false;
        slider.FillRect = fill.RectTransform;
        slider.Value = 0;

        // The label follows nothing here: it sits above the bar's middle.
        var follow = Stretched(track.Transform, "follow");
        var sprite = Place<RectTransform>(follow, "Sprite", new Vector2(0.5f, 0.5f), new Vector2(120, 30));
        sprite.AnchoredPosition = new Vector2(0, 34);
        var label = Stretched(sprite, "Label").Owner.Add<CText>();
        label.FontSize = 22;
        label.Color = TitleColor;
        label.Placement = TextPlacement.MiddleCenter;
        label.HitTarget = false;
        label.text = "0%";
    }

    // The toolkit's UI root with the update panel the start script shows (the installer's bars, the version,
    // status and tag lines) in the lower part of the screen. It starts hidden.
    private static void BuildUpdatePanel(SceneObject root)
    {
        var uiRoot = WidgetScreenRoot.Create(UIRootName);
        uiRoot.Transform.SetParent(root.Transform, false);
        uiRoot.ManualHeight = ReferenceHeight;
        var view = LoadingPanels.BuildPartAssetLoadingView(uiRoot.Transform);
        view.Transform.LocalPosition = new Vector3(0, UpdatePanelY, 0);
        view.Owner.Active = false;
    }

    // The message box draws on its own overlay canvas above the screen; clicks reach it through the
    // canvas event system. Both live under the persistent root, and the box answers the core and the updater.
    internal static void BuildMessageLayer(SceneObject root)
    {
        if (root.Transform.FindChild("EventSystem") is null)
            Child(root, "EventSystem").Add<CanvasEventSystem>();
        if (root.Transform.FindChild(CMessageBox.CanvasName) is null)
        {
            var messageCanvas = Child(root, CMessageBox.CanvasName);
            messageCanvas.Add<CanvasRoot>().SortingOrder = 100;
            messageCanvas.Add<CanvasHitTester>();
        }
        if (root.Transform.FindChild("CMessageBox") is null) Child(root, "CMessageBox").Add<CMessageBox>();
        CMessageBox.Install();
    }

    private static Texture2D WhiteTexture()
    {
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        return new Texture2D(4, 4, pixels, "start white");
    }

    // A child rectangle filling its parent.
    private static RectTransform Stretched(Transform parent, string name) => CanvasControlTools.Stretched(parent, new SceneObject(name));

    // A child of a given size centred on a point given as a share of the parent's size.
    private static T Place<T>(Transform parent, string name, Vector2 anchor, Vector2 size) where T : Component, new()
    {
        var obj = new SceneObject(name);
        var rect = obj.Add<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalScale = Vector3.One;
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rect : obj.Add<T>();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
