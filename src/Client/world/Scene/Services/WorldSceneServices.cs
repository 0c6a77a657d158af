namespace Client.World;

/// <summary>The seams other subsystems fill for the scene pieces; null does nothing.</summary>
public static class WorldSceneServices
{
    public static IProjectorTextureClamp? ProjectorClamp { get; set; }
    public static ISceneShadowSetup? ShadowSetup { get; set; }
}
