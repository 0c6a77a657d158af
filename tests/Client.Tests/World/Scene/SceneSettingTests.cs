/*
 * Checks the scene-level helpers: hiding decoration by quality, setting up shadows when a scene's
 * settings start, the map's cell grid, and additive scene loading. Tests build small object trees
 * whose child names matter, because decoration is picked by name. The quality manager is a
 * singleton that keeps its flag and its scene root between calls, so the order of setActive and
 * the arrival of a root is itself under test. Work that waits for a frame is driven by fx.Frame.
 */
using Client.Tests.World;
using Client.World;
using Tavra;

namespace Client.Tests.World.Scene;

public sealed class SceneSettingTests : IDisposable
{
    private readonly CameraFixture fx = new();

    public void Dispose() => fx.Dispose();

    private static SceneObject SceneRoot(params string[] children)
    {
        var root = new SceneObject("sce_test");
        foreach (var name in children) new SceneObject(name).Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>
    /// A missing name throws here, so a mistyped child fails the test instead of passing unnoticed.
    /// </summary>
    private static SceneObject Child(SceneObject root, string name) => root.Transform.FindChild(name)!.Owner;

    [Fact]
    public void Quality_off_hides_the_named_decoration_and_logs_the_flag()
    {
        var root = SceneRoot("projectors", "Particles", "ground");
        var quality = CSceneQualityManager.getInstance();
        // The root has to be handed over first; setActive works on the root held at that time.
        quality.setQulity(root);
        quality.setActive(false);
        Assert.False(Child(root, "projectors").Active);
        // The capital P is deliberate: the next test uses "particles", and both spellings must be
        // hidden.
        Assert.False(Child(root, "Particles").Active);
        Assert.True(Child(root, "ground").Active);
        Assert.Contains("scene set quality" + "False", fx.Core.EngineLog);
        Assert.DoesNotContain(fx.Core.EngineLog, l => l.StartsWith("Error:"));
        quality.setActive(true);
        Assert.True(Child(root, "projectors").Active);
    }

    [Fact]
    public void A_scene_whose_settings_start_after_quality_off_starts_hidden_and_sets_up_shadows()
    {
        var shadows = new RecordingShadows();
        WorldSceneServices.ShadowSetup = shadows;
        try
        {
            // Switched off before any scene root exists, so the flag has to be remembered until
            // the settings start.
            CSceneQualityManager.getInstance().setActive(false);
            new SceneObject(CSceneSetting.ShadowFollowName);
            var root = SceneRoot("projectors", "particles");
            var setting = root.Add<CSceneSetting>();
            Assert.Equal(new Vector3(5, 100, 5), setting.Rate);
            // The settings take effect in this frame, not when the component is added.
            fx.Frame();
            Assert.False(Child(root, "particles").Active);
            Assert.False(Child(root, "projectors").Active);
            Assert.Equal("30,-90,Main Camera,ava_nanzhu", shadows.Call);
        }
        finally
        {
            // The service is static, so it is cleared even when an assertion fails; otherwise
            // later tests would call this recorder.
            WorldSceneServices.ShadowSetup = null;
        }
    }

    private sealed class RecordingShadows : ISceneShadowSetup
    {
        public string Call = "";
        public void setShadowParam(float angleX, float angleY, Camera? mainCamera, SceneObject? follow) =>
            Call = $"{angleX},{angleY},{mainCamera?.Owner.Name},{follow?.Name}";
    }

    [Fact]
    public void No_scene_root_changes_and_logs_nothing()
    {
        var quality = CSceneQualityManager.getInstance();
        quality.sceneGo = null;
        // Counted beforehand because the log may already hold such lines; only an increase would
        // be wrong.
        int before = fx.Core.EngineLog.Count(l => l.Contains("scene set quality"));
        quality.setActive(false);
        Assert.Equal(before, fx.Core.EngineLog.Count(l => l.Contains("scene set quality")));
    }

    [Fact]
    public void Map_cells_are_row_by_row_and_outside_raises_writing_nothing()
    {
        var map = new MapSetting();
        map.init(200, 100);
        map.setData(199, 99, 7);
        // The cell index is x + y * width: 199 + 99 * 200 = 19999, the last of 20000 cells.
        // Likewise (3, 2) lands on 403.
        Assert.Equal(7, map.mapdata[19999]);
        Assert.Equal(7, map.getData(199, 99));
        map.setYData(3, 2, 1.5f);
        Assert.Equal(1.5f, map.mapydata[403]);
        Assert.Equal("map:getData out of index", Assert.Throws<IndexOutOfRangeException>(() => map.getData(200, 0)).Message);
        Assert.Equal("map:getData out of index", Assert.Throws<IndexOutOfRangeException>(() => map.getYData(0, -1)).Message);
        // 200 + 0 * 200 would land on a real cell of the next row: the column is checked, not the index.
        Assert.Equal("map:setdata out of index", Assert.Throws<IndexOutOfRangeException>(() => map.setData(200, 0, 9)).Message);
        Assert.Equal("map:setdata out of index", Assert.Throws<IndexOutOfRangeException>(() => map.setYData(-1, 1, 9)).Message);
        // These are the cells the refused writes would have hit: (200, 0) maps to 200 and (-1, 1)
        // to 199. Both must still be zero.
        Assert.Equal(0, map.mapdata[200]);
        Assert.Equal(0f, map.mapydata[199]);
    }

    [Fact]
    public void Scene_loads_by_index_additively_and_unload()
    {
        int built = 0;
        Scenes.Register(41, "extra_41", _ => { built++; new SceneObject("extra_thing"); });
        var keep = new SceneObject("here");
        CSceneManager.getInstance().LoadSceneAdditive(41);
        fx.Frame();
        Assert.Equal(1, built);
        Assert.True(keep.IsAlive());
        Assert.NotNull(SceneObject.FindByName("extra_thing"));
        CSceneManager.getInstance().UnLoadScene(41);
        fx.Frame();
        // Unloading removes what the scene's builder made and leaves the object created outside
        // it.
        Assert.Null(SceneObject.FindByName("extra_thing"));
        Assert.True(keep.IsAlive());
    }
}
