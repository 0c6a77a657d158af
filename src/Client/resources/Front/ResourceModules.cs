using System.Runtime.CompilerServices;
using Client.Core;
using Client.Script;

namespace Client.Resources;

/// <summary>Registers layer A's services with the main work flow, which creates, starts and
/// releases them in its fixed order: the module manager (found at "Root/CModuleManager") and the
/// legacy pool with its bags, the resource front end, layer B's asset data manager and the older
/// bundle manager; it also gives the main state its "ResourceMgr" table.</summary>
public static class ResourceModules
{
    public static void Register()
    {
        MainWorkServices.Register(MainWorkServices.ModuleManager, () => CModuleManager.getInstance());
        MainWorkServices.Register(MainWorkServices.ResourcePool, () => CResourcePool.getInstance());
        MainWorkServices.Register(MainWorkServices.ResourceManager, () => CResourceManager.getInstance());
        MainWorkServices.Register(MainWorkServices.AssetDataManager, () => CAssetDataManager.getInstance());
        MainWorkServices.Register(MainWorkServices.AssetBundleManager, () => CAssetBundleManager.getInstance());
        ScriptServices.ResourceMgrTable ??= CLuaResourceMgr.Register;
    }

#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255
}
