using System.Collections;
using Client.Core;
using Client.Resources;
using Tavra;

namespace Client.World;

/// <summary>
/// Build index 1, the sample game's first scene. Its content lies in the bundle "sce_sample" (the data
/// folder's copy when there is one, else the package's): the registered scene only opens the bundle and
/// loads the bundle's scene of the same name in its place.
/// </summary>
public sealed class SampleScene : Component
{
    public const int BuildIndex = 1;
    public const string BundleName = "sce_sample";

    /// <summary>Registers build index 1 unless something registered it already.</summary>
    public static void Register()
    {
        if (Scenes.IsRegistered(BuildIndex)) return;
        Scenes.Register(BuildIndex, BundleName, _ => new SceneObject("SampleSceneLoader").Add<SampleScene>());
    }

    protected override void Start()
    {
        // The load replaces this scene: the loader stays until the bundle's scene is built.
        Owner.KeepAcrossSceneLoads();
        StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        var path = CResourceManager.get_asset_path(BundleName, GlobalPath.TAG_SCENE);
        var opening = AssetBundle.OpenFileAsync(path);
        yield return opening;
        var bundle = opening.Bundle;
        if (bundle is null)
        {
            DebugConsole.LogError("the sample scene's bundle cannot be opened: " + path + " " + opening.Error, 2);
            Owner.Destroy();
            yield break;
        }
        var load = Scenes.Load(BundleName, SceneLoadMode.Single);
        yield return load;
        if (!string.IsNullOrEmpty(load.Error)) DebugConsole.LogError("the sample scene did not load: " + load.Error, 2);
        // The scene's objects are built; the bundle's source can close.
        bundle.Unload(false);
        Owner.Destroy();
    }
}
