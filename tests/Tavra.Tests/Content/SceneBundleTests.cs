/*
 * Checks loading scenes out of bundles through Scenes.Load, which finds a scene by name among the
 * open bundles and finishes over later frames. The Scene helper writes the scene document, and
 * WaitFrames drives the engine until the returned operation is done. The tests cover what a load
 * replaces, the order of queued loads, and failures that leave the current scene standing.
 */
using System.Text.Json;
using Tavra.Tests.Engine;

namespace Tavra.Tests.Content;

public sealed class SceneBundleTests : EngineTestBase
{
    private static string Scene(params object[] roots) => JsonSerializer.Serialize(new { version = 1, roots });

    /// <summary>
    /// Runs at most 500 frames with a 2 ms sleep before each, so a stuck load fails after about a
    /// second instead of hanging. Progress is sampled before the frame runs, so the list holds only
    /// values seen while the load was pending.
    /// </summary>
    private void WaitFrames(AsyncOperation operation, List<float>? progress = null)
    {
        for (int i = 0; i < 500 && !operation.IsDone; i++)
        {
            progress?.Add(operation.Progress);
            Thread.Sleep(2);
            Frame();
        }
        Assert.True(operation.IsDone);
    }

    [Fact]
    public void A_scene_of_a_bundle_replaces_the_loaded_scenes_and_keeps_the_kept_objects()
    {
        var old = new SceneObject("old");
        var kept = new SceneObject("kept");
        kept.KeepAcrossSceneLoads();
        var bundle = AssetBundle.OpenMemory(new TestBundle("sce_town").Add("town", "scene", Scene(
            new { name = "Ground", components = new object[] { new { type = "QuadRenderer", values = new { Size = new[] { 5, 5 } } } } },
            new { name = "Camera", tag = "MainCamera", components = new object[] { new { type = "Camera", values = new { Orthographic = true } } }, children = new[] { new { name = "Eye" } } },
            new { name = "Sign", components = new object[] { new { type = "QuadRenderer", values = new Dictionary<string, object> { ["Texture"] = new Dictionary<string, string> { ["$object"] = "Camera/Eye" } } } } }))
            .Build())!;
        // LoadAsset does not hand out scenes; they are reached through Scenes.Load.
        Assert.Null(bundle.LoadAsset("town"));

        var loading = Scenes.Load("town");
        var progress = new List<float>();
        WaitFrames(loading, progress);
        Assert.Null(loading.Error);
        Assert.Equal("town", loading.Scene!.Name);
        Assert.Same(loading.Scene, Scenes.Active);
        Assert.False(old.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.Equal(["Ground", "Camera", "Sign"], loading.Scene.RootObjects.Select(o => o.Name));
        Assert.Equal(new Vector2(5, 5), SceneObject.FindByName("Ground")!.Get<QuadRenderer>()!.Size);
        Assert.Same(Camera.Main, SceneObject.FindByPath("Camera")!.Get<Camera>());
        Assert.True(Camera.Main!.Orthographic);
        // The reference names a scene object, which a Texture property cannot hold, so the value
        // stays null and the rest of the scene still loads.
        Assert.Null(SceneObject.FindByName("Sign")!.Get<QuadRenderer>()!.Texture);
        Assert.Equal(1f, loading.Progress);
        // Pending loads report at most 0.9; 1 appears only with completion.
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
    }

    [Fact]
    public void Loads_asked_after_a_bundle_scene_wait_for_it_and_a_missing_or_bad_scene_fails_with_a_reason()
    {
        var built = new List<string>();
        Scenes.Register(3, "three", _ => built.Add("three"));
        AssetBundle.OpenMemory(new TestBundle("sce_a").Add("a", "scene", Scene(new { name = "A" })).Add("broken", "scene", "{\"version\": 1}").Build());
        Scenes.Loaded += s => built.Add(s.Name);
        var a = Scenes.Load("a");
        var three = Scenes.Load("three", SceneLoadMode.Additive);
        WaitFrames(three);
        Assert.True(a.IsDone);
        // "a" and the first "three" show the order: the builder of "three" runs only after "a" has
        // loaded. The second "three" comes from the Loaded event, raised after the builder.
        Assert.Equal(["a", "three", "three"], built);
        Assert.NotNull(SceneObject.FindByName("A"));

        var missing = Scenes.Load("nowhere");
        // An unknown name fails at once, with no frame needed, unlike the broken scene below,
        // which is waited for.
        Assert.True(missing.IsDone);
        Assert.Contains("no open bundle holds a scene named nowhere", missing.Error);
        var broken = Scenes.Load("broken");
        WaitFrames(broken);
        Assert.Contains("no root objects", broken.Error);
        // The failed loads, though not additive, have not removed the objects already there.
        Assert.NotNull(SceneObject.FindByName("A"));
    }
}
