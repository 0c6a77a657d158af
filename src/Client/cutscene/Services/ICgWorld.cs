using Tavra;

namespace Client.Cutscene;

/// <summary>
/// What the cut-scene player asks of the world: the orbit camera off while a cut-scene runs, the
/// shadow level saved, opened and restored, and a scene's occlusion and scene settings switched off
/// for the development player. The world fills it; until then nothing happens.
/// </summary>
public interface ICgWorld
{
    /// <summary>The shadow level that switches shadows on.</summary>
    const int SHADOW_OPEN = 1;

    /// <summary>Switches the orbit camera controller on or off.</summary>
    void SetOrbitCameraAble(bool able);

    /// <summary>The shadow manager's current level.</summary>
    int GetShadowLevel();

    void SetShadowLevel(int level);

    /// <summary>Switches off the scene root's occlusion group and scene settings, where it has them.</summary>
    void SwitchOffSceneParts(SceneObject sceneRoot);

    /// <summary>The world in use; the world subsystem replaces the default.</summary>
    static ICgWorld Current { get; set; } = new NoCgWorld();
}
