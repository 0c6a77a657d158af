/*
 * Checks that the resource modules can be reached from outside by two routes: from Lua through
 * registered wrappers, and from the main work flow through factories looked up by name. Both must
 * lead to the very objects that C# code uses, so the tests compare instances or change a value on
 * one side and read it on the other.
 */
using Client.Core;
using Client.Resources;
using Client.Script;
using Vesko;

namespace Client.Tests.Resources;

public sealed class ScriptReachTests : IDisposable
{
    private readonly ResourceFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Scripts_reach_the_modules_through_the_module_manager()
    {
        f.Stub.Add(GlobalPath.GetAssetPath("obj_tree", "obj"), new StubTemplate("obj_tree"));
        using var state = ScriptHost.CreateState(openBaseVesko: false, openTavra: true, "resources");
        WrapperRegistry.RegisterAll(state);
        // One copy is taken and parked again, so parked is 1, which Lua returns as the double 1.0.
        // The bundle source manager still knows the bundle while it is parked, but the source
        // counter has no use of it, hence true and false.
        var result = state.DoString("""
            local modules = CModuleManager.getInstance()
            local pool = modules.SourcePool
            local copy = pool:GetSync("obj_tree", "obj_tree", "obj")
            pool:Add(copy)
            local parked = pool:GetParkedCount("obj_tree")
            local uses = CBundleSourceManager.getInstance():CheckSource("obj_tree")
            CAssetBundleDataManager.getInstance().flReleaseSpaceTime = 5
            return parked, uses, copy.Name, modules.SourceCounter:CheckSource("obj_tree")
            """, "reach", 4);
        Assert.Equal(new object?[] { 1.0, true, "obj_tree", false }, result);
        // The script set this value, so reading it here shows that Lua held the fixture's own
        // cache.
        Assert.Equal(5f, f.Cache.flReleaseSpaceTime);
    }

    [Fact]
    public void The_main_work_flow_finds_the_module_manager_and_the_legacy_pool_by_name()
    {
        // Has to run first, as it supplies the factories that Create looks up by name.
        ResourceModules.Register();
        Assert.Same(f.Modules, MainWorkServices.Create(MainWorkServices.ModuleManager));
        Assert.Same(CResourcePool.getInstance(), MainWorkServices.Create(MainWorkServices.ResourcePool));
        Assert.IsType<ResourceWatchSource>(CoreServices.ResourceWatch);
        Assert.Same(CResourceManager.getInstance(), MainWorkServices.Create(MainWorkServices.ResourceManager));
        Assert.Same(CAssetDataManager.getInstance(), MainWorkServices.Create(MainWorkServices.AssetDataManager));
        var bundles = CAssetBundleManager.getInstance();
        Assert.Same(bundles, MainWorkServices.Create(MainWorkServices.AssetBundleManager));
        Assert.Equal(CAssetBundleManager.get_ab_list_info(), CoreServices.ResourceWatch!.BundleListText());
        // The 5 is the static collection rate, so this holds only while tests that change the rate
        // put it back.
        Assert.StartsWith("gc_rate: 5\n\tstatic:\n", CoreServices.ResourceWatch.BundleListText());
        // Looking the managers up brought static instances to life, so they are released here and
        // not left for the next test.
        bundles.release();
        CAssetDataManager.getInstance().release();
        CRootGoSingleton<CAssetDataManager>.freeInstance(true);
        CResourceManager.getInstance().release();
        CResourceManager.g_instance = null;
    }
}
