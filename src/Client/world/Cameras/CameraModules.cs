using System.Runtime.CompilerServices;
using Client.Core;

namespace Client.World;

/// <summary>Registers the camera services that the main work flow creates by name in its module stage, the
/// cut-scene player's way to switch the orbit camera, and the world demo's cameras part.</summary>
public static class CameraModules
{
    public static void Register()
    {
        MainWorkServices.Register(nameof(CCameraMotion), () => CCameraMotion.getInstance());
        MainWorkServices.Register(nameof(TCameraController), () => TCameraController.getInstance());
        if (Client.Cutscene.ICgWorld.Current is not CameraCgWorld) Client.Cutscene.ICgWorld.Current = new CameraCgWorld(Client.Cutscene.ICgWorld.Current);
        WorldDemo.AddPart(CameraDemo.Part);
    }

#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
