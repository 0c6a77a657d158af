/*
 * Runs short Lua chunks against the ResourceMgr table and checks what comes back to C#. The
 * constructor builds a Lua state through CLuaBase and registers the table in it, and Run sets
 * globals, executes a chunk and returns its results in order. Behind the table stand the same
 * static managers that C# code uses, so the tests read their fields directly, and Dispose has to
 * release them and restore the collection rate.
 */
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;
using Vesko;

namespace Client.Tests.Resources;

/// <summary>The "ResourceMgr" table in a main state: loads by name, the error of a missing name,
/// component lookups by listed type names, and the argument defaults.</summary>
public sealed class ResourceMgrTableTests : IDisposable
{
    private readonly ResourceFixture f = new();
    private readonly CLuaBase _holder = new();
    private readonly LuaState _state;

    public ResourceMgrTableTests()
    {
        CResourceManager.g_instance = null;
        _holder.Init(false, true);
        _state = _holder.GetLuaState()!;
        CLuaBase.RegisterInto(_state, null, CLuaResourceMgr.Register);
    }

    public void Dispose()
    {
        CTimer.getInstance().release();
        _holder.Release();
        CResourceManager.g_instance?.release();
        CResourceManager.g_instance = null;
        CAssetBundleManager.getInstance().release();
        // The rate is static and a test here changes it; other tests expect the value 5.
        CAssetBundleManager.timerGCRate = 5f;
        f.Dispose();
    }

    /// <summary>
    /// Globals are set first so that the chunk can use them as plain names. LUA_MULTRET keeps all
    /// the returned values, so result[i] is the chunk's value number i + 1.
    /// </summary>
    private object?[] Run(string chunk, params (string Name, object? Value)[] globals)
    {
        foreach (var (name, value) in globals) _state.SetGlobal(name, value);
        return _state.DoString(chunk, "t", LuaNative.LUA_MULTRET);
    }

    [Fact]
    public void A_script_loads_a_named_asset_and_gives_its_copy_back()
    {
        f.Stub.Add(GlobalPath.GetAssetPath("obj_tree", ""), new StubTemplate("obj_tree", o => o.Add<TexturePackage>()));
        // The script still holds the copy after giving it back. Parking does not destroy it, so
        // its component can still be found, while an empty type name gives nil.
        var result = Run("""
            local copy = ResourceMgr.load("obj_tree")
            ResourceMgr.recoverObject(copy)
            return copy, ResourceMgr.getComponent(copy, "TexturePackage"), ResourceMgr.getComponent(copy, "")
            """);
        var copy = Assert.IsType<SceneObject>(result[0]);
        Assert.Equal("obj_tree", copy.Name);
        Assert.IsType<TexturePackage>(result[1]);
        Assert.Null(result[2]);
        Assert.Equal(1, f.Pool.GetParkedCount("obj_tree"));
    }

    /// <summary>
    /// An empty string, no argument, a number and nil all count as a missing name. The number is
    /// worth noting, since Lua itself would readily turn 42 into a string.
    /// </summary>
    [Theory]
    [InlineData("ResourceMgr.load('')")]
    [InlineData("ResourceMgr.loadAvatar()")]
    [InlineData("ResourceMgr.loadAsyn(42)")]
    [InlineData("ResourceMgr.loadLevelAsyn(nil, function() end)")]
    public void A_missing_name_raises_the_script_error(string call)
    {
        var error = Assert.ThrowsAny<Exception>(() => Run(call));
        Assert.Contains(CLuaResourceMgr.MissingNameError + "\n", error.Message);
    }

    [Fact]
    public void Components_resolve_only_through_listed_types_and_never_load_a_named_assembly()
    {
        var obj = new SceneObject("target");
        var result = Run("""
            return ResourceMgr.addComponent(target, "TexturePackage"),
                   ResourceMgr.addTavraComponent(target, "System.IO.FileSystem", "System.IO.File"),
                   ResourceMgr.addComponent(target, "No.Such.Type"),
                   ResourceMgr.getComponent(42, "TexturePackage")
            """, ("target", obj));
        Assert.IsType<TexturePackage>(result[0]);
        Assert.Same(result[0], obj.Get<TexturePackage>());
        obj.DestroyNow();
        Assert.Null(result[1]);
        Assert.Null(result[2]);
        Assert.Null(result[3]);
    }

    [Fact]
    public void Rate_setters_leave_the_rate_without_a_number_and_presence_asks_about_null_by_default()
    {
        // A negative number and a string both leave the rate at 5, whereas the zero set further
        // down is accepted as a value.
        Run("ResourceMgr.setBundleGCTickRate(-1) ResourceMgr.setBundleGCTickRate('x')");
        Assert.Equal(5f, CAssetBundleManager.timerGCRate);
        Run("ResourceMgr.setBundleGCTickRate(0) ResourceMgr.setPoolGCTickRate(7)");
        Assert.Equal(0f, CAssetBundleManager.timerGCRate);
        Assert.Equal(7f, CResourcePool.timerGCRate);
        // With no argument the name becomes the text "null", so a file called null.ab is what
        // makes the answer true.
        var data = GlobalPath.PATH_ASSETBUNDLE + "/null.ab";
        Directory.CreateDirectory(GlobalPath.PATH_ASSETBUNDLE);
        File.WriteAllText(data, "x");
        Assert.Equal(new object?[] { true }, Run("return ResourceMgr.checkAssetExist()"));
        File.Delete(data);
        // recoverObject ignores a table that is no scene object. With no level loading the
        // progress is 0, so adding 1 gives 1.0, which also proves it is a number.
        Assert.Equal(new object?[] { 1.0 }, Run("ResourceMgr.recoverObject(ResourceMgr) return ResourceMgr.getLevelProgress() + 1"));
    }

    [Fact]
    public void Back_to_start_view_reaches_the_main_work_object()
    {
        var work = new MainWorkProbe();
        ScriptServices.MainWork = work;
        try
        {
            Run("ResourceMgr.backToStartView()");
        }
        finally
        {
            ScriptServices.MainWork = null;
        }
        Assert.Equal(1, work.Restarts);
    }

    /// <summary>
    /// Stands in for the main work object and counts restarts, so the test can tell that the call
    /// arrived exactly once.
    /// </summary>
    private sealed class MainWorkProbe : IMainWork
    {
        public int Restarts;
        public int msgCount => 1;
        public IBaseLua? MainLua => null;
        public void backToStartView() => Restarts++;
    }
}
