using Client.Cutscene;
using Tavra;

namespace Client.Effects;

/// <summary>What the cut-scene player asks of the shadows: the shadow manager's level read, opened and set
/// back. Without a shadow manager in the scene (none is made for it) the world it wraps answers.</summary>
public sealed class ShadowCgWorld(ICgWorld inner) : ICgWorld
{
    public void SetOrbitCameraAble(bool able) => inner.SetOrbitCameraAble(able);

    public int GetShadowLevel() =>
        SceneObject.FindComponent<CShadowManager>() is { } shadows ? (int)shadows.getShadowLevel() : inner.GetShadowLevel();

    public void SetShadowLevel(int level)
    {
        if (SceneObject.FindComponent<CShadowManager>() is { } shadows)
            shadows.setShadowLevel(level == ICgWorld.SHADOW_OPEN ? ShadowLevel.SHADOW_OPEN : ShadowLevel.SHADOW_CLOSE);
        inner.SetShadowLevel(level);
    }

    public void SwitchOffSceneParts(SceneObject sceneRoot) => inner.SwitchOffSceneParts(sceneRoot);
}
