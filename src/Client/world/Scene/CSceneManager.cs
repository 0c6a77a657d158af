using Client.Core;
using Tavra;

namespace Client.World;

/// <summary>Loads scenes by build index for the framework and scripts.</summary>
public sealed class CSceneManager
{
    public static CSceneManager getInstance() => CSingleton<CSceneManager>.getInstance();

    /// <summary>Loads the scene of that build index alone; every other scene is unloaded (objects
    /// kept across scene loads stay). The load happens at the end of the frame.</summary>
    public SceneOperation LoadSceneSingle(int index) => Scenes.Load(index, SceneLoadMode.Single);

    /// <summary>Loads the scene of that build index beside the loaded ones.</summary>
    public SceneOperation LoadSceneAdditive(int index) => Scenes.Load(index, SceneLoadMode.Additive);

    /// <summary>Unloads the scene of that build index.</summary>
    public SceneOperation UnLoadScene(int index) => Scenes.Unload(index);
}
