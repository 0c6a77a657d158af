using Tavra;

namespace Client.Cutscene;

/// <summary>The world before one is there: no orbit camera, shadows at level 0, nothing to switch off.</summary>
public sealed class NoCgWorld : ICgWorld
{
    public void SetOrbitCameraAble(bool able)
    {
    }

    public int GetShadowLevel() => 0;

    public void SetShadowLevel(int level)
    {
    }

    public void SwitchOffSceneParts(SceneObject sceneRoot)
    {
    }
}
