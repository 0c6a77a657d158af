using System.Runtime.CompilerServices;
using Client.Core;

namespace Client.World;

/// <summary>Registers the camera services that the main work flow creates by name in its module stage.</summary>
public static class CameraModules
{
    public static void Register()
    {
        MainWorkServices.Register(nameof(CCameraMotion), () => CCameraMotion.getInstance());
        MainWorkServices.Register(nameof(TCameraController), () => TCameraController.getInstance());
    }

#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
