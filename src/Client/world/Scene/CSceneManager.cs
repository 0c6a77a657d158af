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
}
