using Client.World;
using Tavra;

namespace Client.Effects;

/// <summary>What a scene's settings call at its start: the shadow manager's angles, main camera and target.</summary>
public sealed class ShadowSceneSetup : ISceneShadowSetup
{
    public void setShadowParam(float angleX, float angleY, Camera? mainCamera, SceneObject? follow) =>
        CShadowManager.getInstance().setShadowParam(angleX, angleY, mainCamera, follow);
}
