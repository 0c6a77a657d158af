using Tavra;

namespace Client.UI;

/// <summary>
/// Scene 0 as the client builds it: the persistent "Root" object with the UI camera and the start screen
/// (background, the progress bar "Root/CanvasMain/ui_show_texture/slider" and its label
/// "Root/CanvasMain/ui_show_texture/slider/follow/Sprite/Label"), which the start-up fills while it works.
/// </summary>
public static class StartScreen
{
    public const string RootName = "Root";
    public const string SliderPath = "Root/CanvasMain/ui_show_texture/slider";
    public const string LabelPath = SliderPath + "/follow/Sprite/Label";
    public const string ConsoleName = "DebugConsole";

    public static readonly Color BackgroundColor = new(0.08f, 0.10f, 0.16f);
    public static readonly Color TrackColor = new(0.20f, 0.23f, 0.30f);
    public static readonly Color FillColor = new(0.95f, 0.68f, 0.18f);
    public static readonly Color TitleColor = new(0.93f, 0.90f, 0.82f);

    public const float BarWidth = 720;
    public const float BarHeight = 18;

    /// <summary>Registers the builder of scene 0.</summary>
    public static void Register(string title) => Scenes.Register(0, "Start", _ => Build(title));

    /// <summary>Builds the start screen into the active scene and returns its root object.</summary>
    public static SceneObject Build(string title)
    {
        var root = SceneObject.FindByPath(RootName);
        if (root is null)
        {
            root = new SceneObject(RootName);
            root.KeepAcrossSceneLoads();
        }
        // The platform bridge lives on the persistent root, so it outlasts the start scene.
        if (root.GetInChildren<Client.Platform.SDKEnter>(true) is null) Client.Platform.SDKEnter.PlaceUnder(root);
        // The resource modules' manager is looked up at "Root/CModuleManager"; the main work flow initialises it.
        if (root.Transform.FindChild("CModuleManager") is null) Child(root, "CModuleManager").Add<Client.Resources.CModuleManager>();
        // The console and its resource map share one object (the console looks the map up there).
        Client.Core.CoreServices.ConsoleGestureWatcher ??= new Client.Core.ConsoleGestureWatcher();
        if (root.Transform.FindChild(ConsoleName) is null)
        {
            var console = Child(root, ConsoleName);
            console.Add<Client.Core.DebugConsole>();
            console.Add<Client.DevTools.CSourceManagerMap>().Enabled = false;
        }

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
        var canvas = Child(root, "CanvasMain");
        var show = Child(canvas, "ui_show_texture");
        show.Transform.Position = new Vector3(width / 2, height / 2, 0);
        var background = show.Add<QuadRenderer>();
        background.Size = new Vector2(width, height);
        background.Color = BackgroundColor;

        var titleObject = Child(show, "title");
        titleObject.Transform.Position = new Vector3(width / 2, height * 0.62f, 0);
        var titleText = titleObject.Add<TextRenderer>();
        titleText.Text = title;
        titleText.FontSize = 56;
        titleText.Size = new Vector2(width, 80);
        titleText.Color = TitleColor;
        titleText.SortingOrder = 1;

        var sliderObject = Child(show, "slider");
        sliderObject.Transform.Position = new Vector3(width / 2, height * 0.22f, 0);
        var track = sliderObject.Add<QuadRenderer>();
        track.Size = new Vector2(BarWidth, BarHeight);
        track.Color = TrackColor;
        track.SortingOrder = 1;
        var slider = sliderObject.Add<StartProgressBar>();

        var fillObject = Child(sliderObject, "fill");
        var fill = fillObject.Add<QuadRenderer>();
        fill.Pivot = new Vector2(0, 0.5f);
        fill.Color = FillColor;
        fill.SortingOrder = 2;

        var follow = Child(sliderObject, "follow");
        var sprite = Child(follow, "Sprite");
        sprite.Transform.LocalPosition = new Vector3(0, 34, 0);
        var labelObject = Child(sprite, "Label");
        var label = labelObject.Add<TextRenderer>();
        label.FontSize = 22;
        label.Size = new Vector2(120, 30);
        label.Color = TitleColor;
        label.SortingOrder = 3;

        slider.Bind(track, fill, follow.Transform, label);
        BuildMessageLayer(root);
        return root;
    }

    // The message box draws on its own overlay canvas above the screen; clicks reach it through the
    // canvas event system. Both live under the persistent root, and the box answers the core and the updater.
    internal static void BuildMessageLayer(SceneObject root)
    {
        if (root.Transform.FindChild("EventSystem") is null)
            Child(root, "EventSystem").Add<Tavra.Canvas.CanvasEventSystem>();
        if (root.Transform.FindChild(CMessageBox.CanvasName) is null)
        {
            var messageCanvas = Child(root, CMessageBox.CanvasName);
            messageCanvas.Add<Tavra.Canvas.CanvasRoot>().SortingOrder = 100;
            messageCanvas.Add<Tavra.Canvas.CanvasHitTester>();
        }
        if (root.Transform.FindChild("CMessageBox") is null) Child(root, "CMessageBox").Add<CMessageBox>();
        CMessageBox.Install();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
