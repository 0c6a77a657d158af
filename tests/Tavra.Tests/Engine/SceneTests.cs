/*
 * Checks how scene loads and unloads are queued, carried out and reported. The constructor
 * registers three scenes whose builders create named objects, and the tests look those objects up
 * by name to learn which scenes are open. Load and Unload return an operation object, and a valid
 * request is carried out by the next Frame call, so the tests make a request, step a frame and
 * then assert.
 */
namespace Tavra.Tests.Engine;

public class SceneTests : EngineTestBase
{
    private readonly List<int> loaded = [];

    public SceneTests()
    {
        Scenes.Register(0, "Start", _ =>
        {
            var root = new SceneObject("Root");
            // Moves Root out of scene 0 into the Kept scene, so a later single load removes
            // StartOnly but not Root.
            root.KeepAcrossSceneLoads();
            new SceneObject("StartOnly");
        });
        Scenes.Register(1, "Town", _ => new SceneObject("Town"));
        Scenes.Register(2, "Shop", _ => new SceneObject("Shop"));
        // Records build indices in load order. Tests compare the whole list, so a repeated or
        // unexpected load fails them too.
        Scenes.Loaded += s => loaded.Add(s.BuildIndex);
    }

    [Fact]
    public void The_first_frame_loads_scene_0_and_kept_objects_survive_single_loads()
    {
        Frame();
        Assert.Equal([0], loaded);
        Assert.Equal(0, Scenes.Active.BuildIndex);
        var root = SceneObject.Find("Root")!;
        Assert.Same(Scenes.Kept, root.Scene);

        var op = Scenes.Load(1);
        // The load is only queued here: until the next frame the old scene's objects can still be
        // found.
        Assert.False(op.IsDone);
        Assert.NotNull(SceneObject.Find("StartOnly"));
        Frame();
        Assert.True(op.IsDone);
        Assert.Equal([0, 1], loaded);
        Assert.Null(SceneObject.Find("StartOnly"));
        Assert.Same(root, SceneObject.Find("Root"));
        Assert.NotNull(SceneObject.Find("Town"));
        Assert.Equal([1], Scenes.LoadedList.Select(s => s.BuildIndex));
    }

    [Fact]
    public void Additive_loads_join_and_unloads_remove_only_their_scene()
    {
        Frame();
        // Both requests run in one frame, in order: the single load of 1 closes 0, then 2 joins 1
        // without becoming active.
        Scenes.Load(1);
        Scenes.Load(2, SceneLoadMode.Additive);
        Frame();
        Assert.Equal([0, 1, 2], loaded);
        Assert.Equal([1, 2], Scenes.LoadedList.Select(s => s.BuildIndex));
        Assert.Equal(1, Scenes.Active.BuildIndex);
        var shop = SceneObject.Find("Shop")!;
        Assert.Equal(2, shop.Scene.BuildIndex);

        var unload = Scenes.Unload(2);
        Frame();
        Assert.True(unload.IsDone);
        Assert.Null(unload.Error);
        Assert.False(shop.IsAlive());
        Assert.NotNull(SceneObject.Find("Town"));
    }

    [Fact]
    public void Unknown_scenes_and_the_last_scene_give_errors_and_change_nothing()
    {
        Frame();
        var missing = Scenes.Load(9);
        // An unregistered index fails at once, without waiting for a frame.
        Assert.True(missing.IsDone);
        Assert.NotNull(missing.Error);
        var last = Scenes.Unload(0);
        Frame();
        Assert.NotNull(last.Error);
        Assert.NotNull(SceneObject.Find("StartOnly"));
        // One logged error for the missing scene and one for the refused unload.
        Assert.Equal(2, Hooked.Count(h => h.Kind == LogKind.Error));
    }

    [Fact]
    public void An_explicit_load_before_the_first_frame_replaces_the_start_scene()
    {
        Scenes.Load(2);
        Frame();
        Assert.Equal([2], loaded);
        Assert.Null(SceneObject.Find("Root"));
    }

    private sealed class SpawnsOnDestroyed : Component
    {
        protected override void OnDestroyed() => new SceneObject("Spawned by " + Owner.Name);
    }

    [Theory]
    [InlineData(false, 3)] // a single load of scene 3 closes the others: what they spawn goes to scene 3
    [InlineData(true, 1)]  // unloading scene 2 leaves scene 1 active: that is where the spawn goes
    public void Objects_made_while_a_scene_closes_go_to_a_loaded_scene(bool unload, int expectedScene)
    {
        Scenes.Register(3, "Arena", _ => new SceneObject("Arena"));
        Frame();
        Scenes.Load(1);
        Scenes.Load(2, SceneLoadMode.Additive);
        Frame();
        // Shop is made active first, so the scene that would normally receive new objects is the
        // very one being closed.
        Scenes.SetActive(Scenes.Get(2)!);
        SceneObject.Find("Shop")!.Add<SpawnsOnDestroyed>();
        if (unload) Scenes.Unload(2); else Scenes.Load(3);
        Frame();
        var spawned = SceneObject.Find("Spawned by Shop");
        Assert.NotNull(spawned);
        Assert.True(spawned.Scene.IsLoaded);
        Assert.Equal(expectedScene, spawned.Scene.BuildIndex);
        Assert.Equal(expectedScene, Scenes.Active.BuildIndex);
    }
}
