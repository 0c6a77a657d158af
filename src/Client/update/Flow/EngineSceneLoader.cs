using Tavra;

namespace Client.Update;

/// <summary>Loads scenes straight through the engine until the world's scene manager takes over.</summary>
internal sealed class EngineSceneLoader : ISceneLoader
{
    public void LoadSceneSingle(int index) => Scenes.Load(index, SceneLoadMode.Single);
}
