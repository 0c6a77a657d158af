using System.Collections;
using Client.Core;
using Client.Resources;
using Tavra;

namespace Client.World;

/// <summary>
/// A build scene whose content lies in a scene bundle (the data folder's copy when there is one, else the
/// package's): the registered scene only opens the bundle and loads the bundle's scene of the same name in
/// its place. A scene may first stand up what it needs when it is the first one started.
/// </summary>
public sealed class BundleScene : Component
{
    private string _bundleName = "";

    /// <summary>Registers the build index unless something registered it already; <paramref name="prepare"/>
    /// runs when the scene is built, before its bundle opens.</summary>
    public static void Register(int buildIndex, string bundleName, Action? prepare = null)
    {
        if (Scenes.IsRegistered(buildIndex)) return;
        Scenes.Register(buildIndex, bundleName, _ =>
        {
            prepare?.Invoke();
            var loader = new SceneObject(bundleName + " loader").Add<BundleScene>();
            loader._bundleName = bundleName;
        });
    }

    protected override void Start()
    {
        // The load replaces this scene: the loader stays until the bundle's scene is built.
        Owner.KeepAcrossSceneLoads();
        StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        var path = CResourceManager.get_asset_path(_bundleName, GlobalPath.TAG_SCENE);
        var opening = AssetBundle.OpenFileAsync(path);
        yield return opening;
        var bundle = opening.Bundle;
        if (bundle is null)
        {
            DebugConsole.LogError("the scene bundle cannot be opened: " + path + " " + opening.Error, 2);
            Owner.Destroy();
            yield break;
        }
        var load = Scenes.Load(_bundleName, SceneLoadMode.Single);
        yield return load;
        if (!string.IsNullOrEmpty(load.Error)) DebugConsole.LogError("the scene " + _bundleName + " did not load: " + load.Error, 2);
        // The scene's objects are built; the bundle's source can close.
        bundle.Unload(false);
        Owner.Destroy();
    }
}
