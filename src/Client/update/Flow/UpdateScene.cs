using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Update;

/// <summary>
/// The update scene (build index 2), built from the embedded template "UpdateScene": the view
/// <see cref="CGameUpdateView"/> with the version logic and the installer beside it, and a toolkit
/// screen with the version and status labels and the step and whole sliders.
/// </summary>
public static class UpdateScene
{
    public const int BuildIndex = 2;
    public const string SceneName = "Update";
    public const string TemplateName = "UpdateScene";
    public const string WhiteTexture = "tex/ui_update_white";
    public const string SystemFont = "font/ui_widget_system";

    public const string SliderPath = "UpdateScene/UI Root/panel/slider_progress";
    public const string WholeSliderPath = "UpdateScene/UI Root/panel/slider_progress_whole";
    public const string VersionLabelPath = "UpdateScene/UI Root/panel/label_version";
    public const string InfoLabelPath = "UpdateScene/UI Root/panel/label_info";

    /// <summary>Puts the template and its pictures into the built-in store and registers the scene.</summary>
    public static void Register()
    {
        WidgetComponents.Register();
        BuiltinResources.Add(WhiteTexture, MakeWhite);
        BuiltinResources.Add(SystemFont, () => DynamicFont.System);
        using (var stream = typeof(UpdateScene).Assembly.GetManifestResourceStream(TemplateName + ".json")!)
        using (var reader = new StreamReader(stream))
            BuiltinResources.AddTemplate(TemplateName, reader.ReadToEnd());
        Scenes.Register(BuildIndex, SceneName, _ => Build());
    }

    /// <summary>Builds the scene's objects into the scene being built and returns its root.</summary>
    public static SceneObject Build()
    {
        EnsurePersistentRoot();
        var template = BuiltinResources.Load<SceneObject>(TemplateName)
            ?? throw new InvalidOperationException("the built-in template " + TemplateName + " is missing");
        var scene = ObjectCopier.Copy(template, null);
        scene.Name = TemplateName;
        return scene;
    }

    /// <summary>
    /// When this scene is the first one started, the persistent root of the start scene is not
    /// there: the platform bridge (check points, quit) and the message box come with it.
    /// </summary>
    private static void EnsurePersistentRoot()
    {
        var root = SceneObject.FindByPath(StartScreen.RootName);
        if (root is null)
        {
            root = new SceneObject(StartScreen.RootName);
            root.KeepAcrossSceneLoads();
        }
        if (root.GetInChildren<Client.Platform.SDKEnter>(true) is null) Client.Platform.SDKEnter.PlaceUnder(root);
        StartScreen.BuildMessageLayer(root);
    }

    // A plain white picture the sliders tint (4 x 4, point sampled so edges stay crisp).
    private static Texture2D MakeWhite()
    {
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        return new Texture2D(4, 4, pixels, "ui_update_white") { Filter = TextureFilter.Point };
    }
}
