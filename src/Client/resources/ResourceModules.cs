using System.Runtime.CompilerServices;
using Client.Core;

namespace Client.Resources;

/// <summary>Registers layer A's services with the main work flow, which creates, starts and
/// releases them in its fixed order: the module manager (found at "Root/CModuleManager") and the
/// legacy pool with its bags.</summary>
public static class ResourceModules
{
    public static void Register()
    {
        MainWorkServices.Register(MainWorkServices.ModuleManager, () => CModuleManager.getInstance());
        MainWorkServices.Register(MainWorkServices.ResourcePool, () => CResourcePool.getInstance());
    }

#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
