using Tavra;

namespace Client.Effects;

/// <summary>Sets the scene's sky material while enabled; disabling it leaves the scene without a sky.</summary>
public sealed class SkyboxPlayer : Component
{
    public Material? matSkyBox;

    protected override void OnEnabled() => SceneSky.Material = matSkyBox;

    protected override void OnDisabled() => SceneSky.Material = null;
}
