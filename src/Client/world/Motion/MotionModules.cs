using System.Runtime.CompilerServices;
using Client.Core;

namespace Client.World;

/// <summary>Registers the tween runner with the main work flow, which creates it in its module stage.</summary>
public static class MotionModules
{
    public const string Motion = "CMotion";

    public static void Register() => MainWorkServices.Register(Motion, () => CMotion.getInstance());

#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
