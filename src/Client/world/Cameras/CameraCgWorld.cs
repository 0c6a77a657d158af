using Client.Cutscene;
using Tavra;

namespace Client.World;

/// <summary>What the cut-scene player asks of the cameras and scenes: the orbit camera off and on, and a
/// cut-scene scene's occlusion group and settings switched off. Shadow levels go to the world it wraps.</summary>
public sealed class CameraCgWorld(ICgWorld inner) : ICgWorld
{
    public void SetOrbitCameraAble(bool able)
    {
        TCameraController.Current?.Able(able);
        inner.SetOrbitCameraAble(able);
    }

    public int GetShadowLevel() => inner.GetShadowLevel();

    public void SetShadowLevel(int level) => inner.SetShadowLevel(level);

    public void SwitchOffSceneParts(SceneObject sceneRoot)
    {
        if (sceneRoot.Get<SceneOcclusionGroup>() is { } group) group.Enabled = false;
        if (sceneRoot.Get<CSceneSetting>() is { } setting) setting.Enabled = false;
        inner.SwitchOffSceneParts(sceneRoot);
    }
}
