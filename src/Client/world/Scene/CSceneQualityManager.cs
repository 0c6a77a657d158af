using Client.Core;
using Tavra;

namespace Client.World;

/// <summary>Shows or hides a scene's optional decoration (its children "projectors", "particles",
/// "Particles"); the flag lives for the run and is applied to each scene whose settings start.</summary>
public sealed class CSceneQualityManager : Component
{
    private static readonly string[] s_decoration = ["projectors", "particles", "Particles"];

    public bool _active = true;
    public SceneObject? sceneGo;

    public static CSceneQualityManager getInstance() => CRootGoSingleton<CSceneQualityManager>.getInstance();

    public void setActive(bool active)
    {
        _active = active;
        setSceneQuality();
    }

    public void setQulity(SceneObject? scene)
    {
        sceneGo = scene;
        setSceneQuality();
    }

    private void setSceneQuality()
    {
        if (!sceneGo.IsAlive()) return;
        // A plain line: applying the flag is the normal course of a scene start, not a failure.
        EngineLog.Log("scene set quality" + (_active ? "True" : "False"));
        foreach (var name in s_decoration)
        {
            var transform = sceneGo!.Transform;
            for (int i = 0; i < transform.ChildCount; i++)
            {
                var child = transform.GetChild(i);
                if (child.Owner.Name != name) continue;
                child.Owner.Active = _active;
                break;
            }
        }
    }
}
