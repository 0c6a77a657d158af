/*
 * Checks how the module manager is found, ticked, released and started again. Each test gets its
 * own ResourceFixture, whose manager already has its modules built, and Dispose takes it down. The
 * lookup follows the scene, so tests swap scene objects and ask getInstance again. InitModule
 * builds the modules, Release empties them, and a further InitModule replaces the pool.
 */
using Client.Core;
using Client.Resources;
using Tavra;

namespace Client.Tests.Resources;

public sealed class ModuleManagerTests : IDisposable
{
    private readonly ResourceFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_manager_is_found_at_its_scene_path_and_wires_the_loader_to_the_cache()
    {
        Assert.Same(f.Modules, CModuleManager.getInstance());
        Assert.Same(f.Cache, f.Loader.assetBundleDataManager);
        Assert.Same(CResourcePool.NewGarbagebag, f.Pool.traPoolParent);
        Assert.NotNull(f.Modules.TextureSizeManager);
        Assert.NotNull(f.Modules.CAssetPartController);
    }

    [Fact]
    public void A_fresh_engine_finds_its_own_manager_not_the_one_it_forgot()
    {
        Assert.Same(f.Modules, CModuleManager.getInstance());
        // The reset drops the old scene, so the lookup gives null until an object named
        // CModuleManager below Root carries the component again.
        Engine.Reset(f.Clock);
        Assert.Null(CModuleManager.getInstance());
        var root = new SceneObject("Root");
        var holder = new SceneObject("CModuleManager");
        holder.Transform.SetParent(root.Transform, false);
        Assert.Same(holder.Add<CModuleManager>(), CModuleManager.getInstance());
    }

    [Fact]
    public void Before_its_modules_exist_the_tick_and_the_release_touch_nothing()
    {
        var holder = new SceneObject("spare");
        var spare = holder.Add<CModuleManager>();
        // InitModule was not called on this manager, so its pool is still null while the frames
        // tick it and Release runs.
        f.Frames(2);
        spare.Release();
        Assert.Null(spare.SourcePool);
    }

    [Fact]
    public void After_release_the_pool_and_the_counter_answer_empty_until_the_next_start()
    {
        f.Stub.Add(GlobalPath.GetAssetPath("obj_tree", "obj"), new StubTemplate("obj_tree"));
        f.Pool.Add(f.Pool.GetSync("obj_tree", "obj_tree", "obj")!);
        var pool = f.Pool;
        f.Modules.Release();
        // Release empties the pool but keeps the object, so a holder of the old reference reads
        // zero counts until InitModule puts a new pool in place.
        Assert.Same(pool, f.Modules.SourcePool);
        Assert.Equal(0, pool.ParkedCount);
        Assert.False(f.Modules.SourceCounter!.CheckSource("obj_tree"));
        Assert.Equal(0, f.Cache.CachedCount);
        f.Modules.InitModule();
        Assert.NotSame(pool, f.Modules.SourcePool);
    }

    [Fact]
    public void After_a_restart_the_new_scene_object_is_found()
    {
        var old = CModuleManager.getInstance();
        // DestroyNow works without a frame, so the very next lookup already misses the old
        // manager.
        f.Root.Transform.FindChild("CModuleManager")!.Owner.DestroyNow();
        Assert.Null(CModuleManager.getInstance());
        var holder = new SceneObject("CModuleManager");
        holder.Transform.SetParent(f.Root.Transform, false);
        var fresh = holder.Add<CModuleManager>();
        Assert.Same(fresh, CModuleManager.getInstance());
        Assert.NotSame(old, fresh);
        fresh.InitModule();
    }
}
