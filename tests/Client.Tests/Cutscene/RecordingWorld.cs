using Client.Cutscene;
using Tavra;

namespace Client.Tests.Cutscene;

/// <summary>The world as the cut-scene player sees it, writing down every call in order.</summary>
internal sealed class RecordingWorld : ICgWorld
{
    public readonly List<string> Calls = new();
    public int Level = 2;

    public void SetOrbitCameraAble(bool able) => Calls.Add("orbit " + (able ? "on" : "off"));

    public int GetShadowLevel()
    {
        Calls.Add("shadow get " + Level);
        return Level;
    }

    public void SetShadowLevel(int level)
    {
        Level = level;
        Calls.Add("shadow set " + level);
    }

    public void SwitchOffSceneParts(SceneObject sceneRoot) => Calls.Add("scene off " + sceneRoot.Name);
}
