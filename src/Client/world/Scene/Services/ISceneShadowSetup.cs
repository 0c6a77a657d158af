using Tavra;

namespace Client.World;

/// <summary>Set by the shadow manager: sets up the shadow camera when a scene's settings start (angles about
/// x and y, the main camera, the object the shadow follows).</summary>
public interface ISceneShadowSetup
{
    void setShadowParam(float angleX, float angleY, Camera? mainCamera, SceneObject? follow);
}
