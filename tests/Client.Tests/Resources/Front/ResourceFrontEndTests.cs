/*
 * Runs CResourceManager against a package of three known entries. The path tests compare the data
 * folder with the package, while the presence tests look entries up through the manager's open
 * package handle. The load tests follow requests on to the legacy pool, the asset bundle manager
 * or the source pool, and copies back again. The manager is a static instance, so it is dropped
 * before and after each test to keep a handle from outliving its package.
 */
using System.IO.Compression;
using Client.Core;
using Client.Resources;
using Tavra;

namespace Client.Tests.Resources;

/// <summary>The resource front end: the name-to-path rule, presence in the data folder and the
/// package, and how loads are forwarded.</summary>
public sealed class ResourceFrontEndTests : IDisposable
{
    private readonly ResourceFixture f = new();

    /// <summary>
    /// The package is replaced before the manager exists, and g_instance is cleared so that the
    /// next getInstance opens the new file.
    /// </summary>
    public ResourceFrontEndTests()
    {
        File.Delete(f.Core.PackageFile);
        using (var zip = ZipFile.Open(f.Core.PackageFile, ZipArchiveMode.Create))
            foreach (var entry in new[] { "assets/AssetBundles/ui/ui_atlas_back.ab", "assets/AssetBundles/efx/efx_null.ab", "assets/AssetBundles/res/res_font.ab" })
                using (var writer = new StreamWriter(zip.CreateEntry(entry).Open())) writer.Write("x");
        CResourceManager.g_instance = null;
    }

    /// <summary>
    /// The manager is released before the fixture, since it may still hold the package open. Going
    /// through g_instance avoids creating a manager only to release it.
    /// </summary>
    public void Dispose()
    {
        CResourceManager.g_instance?.release();
        CResourceManager.g_instance = null;
        CAssetBundleManager.getInstance().release();
        f.Dispose();
    }

    /// <summary>
    /// The part before the underscore chooses the folder, but not evenly: every efx name shares
    /// efx/efx.ab, res_font gets no folder, and UI_bag counts as untagged because case matters. An
    /// explicit tag wins for a name without one, so "bag" with "ui" gives ui/bag.ab.
    /// </summary>
    [Theory]
    [InlineData("ui_atlas_back", "", "/ui/ui_atlas_back.ab")]
    [InlineData("efx_null", "", "/efx/efx.ab")]
    [InlineData("efx_tuowei", "", "/efx/efx.ab")]
    [InlineData("res_font", "", "/res_font.ab")]
    [InlineData("bag", "", "/bag.ab")]
    [InlineData("UI_bag", "", "/UI_bag.ab")]
    [InlineData("bag", "ui", "/ui/bag.ab")]
    [InlineData("", "", "/.ab")]
    [InlineData("sce_town", "", "/sce/sce_town.ab")]
    public void A_name_resolves_by_its_tag_to_the_data_folder_when_the_file_is_there_else_to_the_package(string name, string tag, string tail)
    {
        Assert.Equal(GlobalPath.PATH_ASSETBUNDLE_APK + tail, CResourceManager.get_asset_path(name, tag));
        var data = GlobalPath.PATH_ASSETBUNDLE + tail;
        Directory.CreateDirectory(Path.GetDirectoryName(data)!);
        // Writing the file between two equal calls shows that the answer is worked out anew each
        // time and that the data folder goes first.
        File.WriteAllText(data, "x");
        Assert.Equal(data, CResourceManager.get_asset_path(name, tag));
    }

    [Fact]
    public void Presence_is_looked_up_as_a_package_entry_by_tag_and_name_and_the_closed_package_opens_again_for_the_next_user()
    {
        var resources = CResourceManager.getInstance();
        Assert.True(resources.checkAssetExist("ui_atlas_back"));
        // Presence asks for the entry efx/efx_null.ab, unlike the path rule, which sends the same
        // name to the shared efx/efx.ab.
        Assert.True(resources.checkAssetExist("efx_null"));
        Assert.False(resources.checkAssetExist("efx_tuowei"));
        Assert.False(resources.checkAssetExist("UI_atlas_back"));
        Assert.Equal("assets/AssetBundles/efx/efx_null.ab", CResourceManager.EntryName("efx", "efx_null"));

        Assert.True(CResourceManager.checkAssetExist("ui", "ui_atlas_back"));
        Assert.False(CResourceManager.checkAssetExist("ui", "ui_gone"));
        Assert.Contains(Client.Tests.Core.CoreFixture.TakeFileLines(), l => l.Contains("checkAssetExist not find path = " + GlobalPath.PATH_ASSETBUNDLE_APK + "/ui/ui_gone.ab", StringComparison.Ordinal));

        // The release of a restart closes the handle; the next user, after the restart, gets it open again.
        resources.release();
        Assert.Equal(IntPtr.Zero, resources._checkFilePtr);
        // With the handle closed the answer is true without a lookup, even for a name the package
        // lacks. getInstance then reopens the handle on the same object, and the same question
        // gives false.
        Assert.True(resources.checkAssetExist("ui_gone"));
        Assert.Same(resources, CResourceManager.getInstance());
        Assert.NotEqual(IntPtr.Zero, resources._checkFilePtr);
        Assert.False(resources.checkAssetExist("ui_gone"));
        Assert.True(resources.checkAssetExist("ui_atlas_back"));
    }

    [Fact]
    public void A_copy_given_back_with_no_source_pool_is_destroyed_not_left_on_screen()
    {
        var copy = new SceneObject("ava_hero");
        var pool = f.Modules.SourcePool;
        f.Modules.SourcePool = null;
        try
        {
            CResourceManager.getInstance().recoverObject(copy);
        }
        finally
        {
            f.Modules.SourcePool = pool;
        }
        // Destruction takes effect as a frame runs, so one has to pass before the copy counts as
        // dead.
        f.Frames(1);
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void An_asynchronous_load_with_a_count_skips_the_legacy_pool_and_one_without_takes_a_parked_copy_at_once()
    {
        var parked = new SceneObject("obj_tree");
        CResourcePool.getInstance().addToPool(parked, 2);
        var resources = CResourceManager.getInstance();
        AssetInfo? answered = null;
        // The 1 is the count. It sends the request to the bundle manager, where it waits, although
        // a parked copy is ready. The short call below takes that copy and answers before it
        // returns.
        resources.loadAsyn("obj_tree", a => answered = (AssetInfo?)a, 0, "p", true, false, 1, "", "");
        Assert.Null(answered);
        Assert.Equal(1, CAssetBundleManager.getInstance().loadCount);
        resources.loadAsyn("obj_tree", a => answered = (AssetInfo?)a);
        Assert.NotNull(answered);
        Assert.Same(parked, answered!.data);
        // The legacy pool hands copies out inactive, so it is the load that switches this one on.
        Assert.True(parked.Active);

        answered = null;
        resources.loadAsyn("", a => answered = (AssetInfo?)a);
        Assert.Null(answered);
    }

    [Fact]
    public void Single_copies_come_from_the_source_pool_and_go_back_to_it()
    {
        f.Stub.Add(GlobalPath.GetAssetPath("ava_hero", ""), new StubTemplate("ava_hero"));
        var resources = CResourceManager.getInstance();
        var copy = resources.loadAvatar("ava_hero");
        Assert.NotNull(copy);
        resources.recoverObject(copy);
        // The copy came by way of the manager, yet it is the fixture's source pool that holds it
        // after the return.
        Assert.Equal(1, f.Pool.GetParkedCount("ava_hero"));
        Assert.Null(resources.loadAvatar("ava_none"));
    }

    [Fact]
    public void A_built_in_object_is_handed_out_itself_or_as_a_copy_under_the_root()
    {
        var resources = CResourceManager.getInstance();
        var original = BuiltinResources.Load("default_obj") as SceneObject;
        Assert.NotNull(original);
        var folder = "";
        var path = BuiltinResources.Load(folder + "/default_obj");
        // The last argument decides: false hands out the shared built-in object, true makes a new
        // copy under the root.
        var itself = resources.loadPrefabObject("default_obj", "", false);
        var copy = resources.loadPrefabObject("default_obj", "", true);
        Assert.Same(path, itself);
        Assert.NotNull(copy);
        Assert.NotSame(itself, copy);
        Assert.Same(CRoot.RootTransform, copy!.Transform.Parent);
    }
}
