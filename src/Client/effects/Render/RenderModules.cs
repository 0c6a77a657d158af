using System.Runtime.CompilerServices;
using Client.Core;
using Client.World;

namespace Client.Effects;

/// <summary>Puts the render managers into the client when it loads: their shaders, and the seams through
/// which scene settings set up shadows, view nodes clamp projected shadow textures and the main work flow
/// and effects reach the screen masker; the world demo's render part; the cut-scene player's way to the shadows.</summary>
public static class RenderModules
{
    public static void Register()
    {
        RenderShaders.Register();
        WorldSceneServices.ShadowSetup = new ShadowSceneSetup();
        WorldSceneServices.ProjectorClamp = new ProjectorTextureClamp();
        MainWorkServices.ScreenMasker = new ScreenMaskerService();
        WorldDemo.AddPart(RenderDemo.Part);
        if (Client.Cutscene.ICgWorld.Current is not ShadowCgWorld) Client.Cutscene.ICgWorld.Current = new ShadowCgWorld(Client.Cutscene.ICgWorld.Current);
    }

#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
