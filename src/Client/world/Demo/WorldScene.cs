using Client.Core;
using Client.Resources;
using Client.UI;
using Tavra;

namespace Client.World;

/// <summary>
/// Build index 5, the world demo, from the bundle "sce_world". Started first it stands up what the road
/// would have made: the persistent "Root" with its services (without the start-up's road or its start
/// view) and the resource modules.
/// </summary>
public static class WorldScene
{
    public const int BuildIndex = 5;
    public const string BundleName = "sce_world";

    public static void Register(string title) => BundleScene.Register(BuildIndex, BundleName, () => EnsureRoot(title));

    /// <summary>Builds the persistent root and starts the resource modules unless a start made them.</summary>
    public static void EnsureRoot(string title)
    {
        if (SceneObject.FindByPath(StartScreen.RootName) is not null && CModuleManager.getInstance()?.SourcePool is not null) return;
        var root = StartScreen.Build(title, startUp: false);
        // The start view's background would cover the world.
        if (root.Transform.FindChild(StartScreen.CanvasName + "/ui_show_texture") is { } view) view.Owner.Active = false;
        if (root.Transform.FindChild(StartScreen.StartCameraName) is { } startCamera) startCamera.Owner.Active = false;
        CResourcePool.getInstance();
        CModuleManager.getInstance()?.InitModule();
    }
}
