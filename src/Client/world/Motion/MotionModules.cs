using System.Runtime.CompilerServices;
using Client.Core;

namespace Client.World;

/// <summary>Registers the tween runner and the path follower with the main work flow, which creates them in its
/// module stage, and the step recorder, which it makes in its first stage and steps each physics step; and the
/// world demo's motion part.</summary>
public static class MotionModules
{
    public const string Motion = "CMotion";

    public const string NavigationPath = "CNavigationPath";

    public static void Register()
    {
        MainWorkServices.Register(Motion, () => CMotion.getInstance());
        MainWorkServices.Register(NavigationPath, () => CNavigationPath.getInstance());
        MainWorkServices.Register(MainWorkServices.PlayerStep, () => CPlayerStep.getInstance());
        WorldDemo.AddPart(MotionDemo.Part);
    }

#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
