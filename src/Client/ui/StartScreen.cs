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
    public const string UpdatePanelName = "UIPartAssetLoadingView";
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

    /// <summary>Registers the builder of scene 0.</summary>
    public static void Register(string title) => Scenes.Register(0, "Start", _ => Build(title));

    /// <summary>Builds scene 0 into the active scene and returns its root object. A root kept from an
    /// earlier start gets only what it is missing.</summary>
    public static SceneObject Build(string title)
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
        if (root.Transform.FindChild(UIRootName) is null) BuildUpdatePanel(root);
        var canvas = root.Transform.FindChild(CanvasName)?.Owner.Get<CanvasRoot>() ?? BuildCanvas(root, camera);
        if (canvas.Transform.FindChild("ui_show_texture") is null) BuildStartView(canvas, title);
        BuildMessageLayer(root);

        if (fresh)
        {
            var cRoot = root.Add<CRoot>();
            cRoot.TavraGUICamera = camera;
            cRoot.CanvasMainRectTransform = canvas.RectTransform;
            if (canvas.Owner.Get<CCanvasScaler>() is { } scaler) cRoot.ArrCanvasScalers.Add(scaler);
            root.Active = true;
        }
        // The start-up routine's object belongs to the scene: it goes when the start-up hands over.
        if (SceneObject.FindByName(CGameStart.ObjectName) is null) new SceneObject(CGameStart.ObjectName).Add<CGameStart>();
        return root;
    }

    private static Camera BuildCamera(SceneObject root)
    {
        var cameraObject = Child(root, "UICamera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.Add<Camera>();
        camera.ClearColor = BackgroundColor;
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

    // The toolkit's UI root with the update panel the start script shows: the step and whole bars, the
    // version, status and tag labels. It starts hidden.
    private static void BuildUpdatePanel(SceneObject root)
    {
        var uiRoot = WidgetScreenRoot.Create(UIRootName);
        uiRoot.Transform.SetParent(root.Transform, false);
        uiRoot.ManualHeight = ReferenceHeight;
        var panelObject = ToolkitChild(uiRoot.Transform, UpdatePanelName, 0, 0);
        panelObject.Active = false;
        panelObject.Add<WidgetPanel>();
        var atlas = panelObject.Add<WidgetAtlas>();
        atlas.Texture = WhiteTexture();
        atlas.Sprites.Add(new AtlasSprite { Name = "white", X = 1, Y = 1, Width = 2, Height = 2 });

        ToolkitBar(panelObject.Transform, atlas, "slider_progress", -200);
        ToolkitBar(panelObject.Transform, atlas, "slider_progress_whole", -236);
        ToolkitLabel(panelObject.Transform, "label_version", 24, 260);
        ToolkitLabel(panelObject.Transform, "label_info", 22, -160);
        ToolkitLabel(panelObject.Transform, "label_tag_info", 22, -120);
    }

    private static void ToolkitBar(Transform parent, WidgetAtlas atlas, string name, float y)
    {
        var track = ToolkitChild(parent, name, 0, y).Add<WidgetSprite>();
        track.Atlas = atlas;
        track.SpriteName = "white";
        track.Width = (int)BarWidth;
        track.Height = 14;
        track.Color = TrackColor;
        var fill = ToolkitChild(track.Transform, "fill", 0, 0).Add<WidgetSprite>();
        fill.Atlas = atlas;
        fill.SpriteName = "white";
        fill.Kind = SpriteKind.Filled;
        fill.Width = (int)BarWidth;
        fill.Height = 14;
        fill.Color = FillColor;
        fill.Depth = 1;
        var bar = track.Owner.Add<WidgetSlider>();
        bar.Background = track;
        bar.Foreground = fill;
        bar.SetValue(1, false);
    }

    private static void ToolkitLabel(Transform parent, string name, int size, float y)
    {
        var label = ToolkitChild(parent, name, 0, y).Add<WidgetLabel>();
        label.Font = DynamicFont.System;
        label.FontSize = size;
        label.Overflow = LabelOverflow.ResizeFreely;
        label.Color = TitleColor;
        label.Depth = 3;
        label.Text = "";
    }

    private static SceneObject ToolkitChild(Transform parent, string name, float x, float y)
    {
        var obj = new SceneObject(name) { Layer = parent.Owner.Layer };
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        return obj;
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
    private static RectTransform Stretched(Transform parent, string name)
    {
        var rect = new SceneObject(name).Add<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalScale = Vector3.One;
        return rect;
    }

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
