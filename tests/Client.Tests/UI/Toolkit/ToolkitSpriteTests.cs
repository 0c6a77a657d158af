/*
 * Follows toolkit sprites and textures from a name to a loaded asset and back to a released one.
 * Helpers register fake bundles in the stub loader, Sprite or a CUITexture asks the asset data
 * manager for them, and frames are stepped until the asset arrives. Uses and TextureUses then read
 * the manager's counters, which must go up when a widget takes an asset and down when it changes
 * or is destroyed. The vendor tests write a table into the package, read it and ask for
 * replacement atlases. The last test uses the real bundle system.
 */
using Client.Core;
using Client.Resources;
using Client.Tests.Core;
using Client.Tests.Resources;
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>Toolkit sprites loading their atlases by sprite name through the asset data manager, on the
/// stub bundle loader: the naming table, one counted use per sprite that holds an atlas, retries and
/// giving up, and the vendor replacement service.</summary>
public sealed class ToolkitSpriteTests : IDisposable
{
    private readonly ResourceFixture f = new(withPackage: true);
    private readonly CAssetDataManager m;

    public ToolkitSpriteTests()
    {
        m = CAssetDataManager.getInstance();
        // These switches are static and decide whether sprites load at all, so they are set before
        // each test and again in Dispose.
        DebugConsole.loadSprite = true;
        DebugConsole.useSameAtlas = false;
    }

    public void Dispose()
    {
        DebugConsole.loadSprite = true;
        DebugConsole.useSameAtlas = false;
        CWidgetTools.Reset();
        CChangeVendorSprites.freeInstance();
        // The manager lets go of its assets before its instance is freed, and the fixture with the
        // stub loader goes last.
        m.release();
        CRootGoSingleton<CAssetDataManager>.freeInstance(true);
        f.Dispose();
    }

    /// <summary>A toolkit atlas bundle "ui_atlas_{key}" whose main object carries an atlas of these pictures.</summary>
    private WidgetAtlas AtlasBundle(string key, params string[] pictures)
    {
        // The bundle and its main object share this name; the sprite and Uses look the atlas up by
        // it.
        string name = CUISprite.ATLAS_BUNDLE_PREFIX + key;
        var asset = new SceneObject(name, active: false);
        var atlas = asset.Add<WidgetAtlas>();
        atlas.Texture = new Texture2D(64, 64);
        foreach (var p in pictures) atlas.Sprites.Add(new AtlasSprite { Name = p, Width = 32, Height = 16 });
        f.Stub.Files[CResourceManager.get_asset_path(name, "")] = new Dictionary<string, object>(StringComparer.Ordinal) { [name] = asset };
        return atlas;
    }

    private static CUISprite Sprite(string name, string atlasName = "ui_atlas", WidgetAtlas? placed = null, Action<CUISprite>? setup = null)
    {
        // The object stays inactive until the names, the placed atlas and the setup are in place,
        // so the sprite sees them when it wakes.
        var obj = new SceneObject("sprite", active: false);
        var sprite = obj.Add<CUISprite>();
        sprite.m_atlasName = atlasName;
        sprite.Atlas = placed;
        sprite.SpriteName = name;
        setup?.Invoke(sprite);
        obj.Active = true;
        return sprite;
    }

    /// <summary>
    /// A bundle the manager has no record of also gives 0, so 0 means nobody holds the atlas,
    /// whether it was given back or not loaded at all.
    /// </summary>
    private int Uses(string key) =>
        m.dicBundleData.TryGetValue(CUISprite.ATLAS_BUNDLE_PREFIX + key, out var record)
            ? record.GetSourceData(CUISprite.ATLAS_BUNDLE_PREFIX + key)?.useCounter ?? 0
            : 0;

    /// <summary>
    /// Only the first dash splits, so "a-b-c" gives "a". A name without a dash is its own key.
    /// </summary>
    [Theory]
    [InlineData("item_icon-30001", "item_icon", "ui_atlas_item_icon")]
    [InlineData("plain", "plain", "ui_atlas_plain")]
    [InlineData("a-b-c", "a", "ui_atlas_a")]
    public void The_atlas_key_is_the_text_before_the_first_dash(string spriteName, string key, string bundle)
    {
        Assert.Equal(key, CUISprite.KeyOf(spriteName));
        Assert.Equal(bundle, CUISprite.AtlasBundleOf(spriteName));
    }

    /// <summary>
    /// The digits of the key are joined and multiplied by 100: "a1b2" gives 12, so 1200. With type
    /// 3 and base 7 the depth is 30000 + 1200 + 7 = 31207.
    /// </summary>
    [Theory]
    [InlineData("item2", 200)]
    [InlineData("item", 0)]
    [InlineData("a1b2", 1200)]
    public void The_digits_of_the_atlas_key_give_the_depth_index(string key, int fromIndex)
    {
        AtlasBundle(key, key + "-x");
        var sprite = Sprite(key + "-x", setup: s => { s.depthType = 3; s.baseDepth = 7; });
        Assert.Equal(3 * 10000 + fromIndex + 7, sprite.Depth);
    }

    [Fact]
    public void A_sprite_holds_one_counted_use_of_its_atlas_until_it_changes_atlas_or_goes()
    {
        var item = AtlasBundle("item", "item-a", "item-b");
        var shop = AtlasBundle("shop", "shop-a");
        var sprite = Sprite("item-a");
        f.FramesUntil(() => sprite.Atlas is not null, 200);
        Assert.Same(item, sprite.Atlas);
        Assert.Equal("ui_atlas_item", sprite._counterSourceName);
        Assert.Equal(1, Uses("item"));
        Assert.NotNull(sprite.Sprite);

        // Both names have the key "item", so the sprite keeps its atlas and its single use.
        sprite.SpriteName = "item-b";
        Assert.Same(item, sprite.Atlas);
        Assert.Equal(1, Uses("item"));

        sprite.SpriteName = "";
        Assert.Same(item, sprite.Atlas);
        Assert.Equal(1, Uses("item"));

        sprite.SpriteName = "shop-a";
        // The old use is given back in the same call that changes the name, before the new atlas
        // has arrived.
        Assert.Equal(0, Uses("item"));
        f.FramesUntil(() => sprite.Atlas is not null, 200);
        Assert.Same(shop, sprite.Atlas);
        Assert.Equal(1, Uses("shop"));

        // A second sprite adds a use of its own to the same atlas, so each of the two has to give
        // one back when destroyed.
        var second = Sprite("shop-a");
        f.FramesUntil(() => second.Atlas is not null, 200);
        Assert.Equal(2, Uses("shop"));

        sprite.Owner.DestroyNow();
        second.Owner.DestroyNow();
        Assert.Equal(0, Uses("shop"));
    }

    [Fact]
    public void An_atlas_placed_in_the_template_is_counted_only_when_the_manager_knows_it_and_a_key_equal_to_its_name_keeps_it()
    {
        // This atlas was not loaded through the manager, so there is no record to count a use on.
        var unknown = new SceneObject("ui_atlas_item", active: false).Add<WidgetAtlas>();
        var placed = Sprite("ui_atlas_item-a", placed: unknown);
        Assert.Equal("", placed._counterSourceName);
        // The key "ui_atlas_item" equals the name of the atlas object itself, so the placed atlas
        // stays and no load starts.
        placed.SpriteName = "ui_atlas_item-b";
        Assert.Same(unknown, placed.Atlas);

        var item = AtlasBundle("item", "item-a");
        // Loading through a first sprite makes the manager know the atlas; the same atlas placed
        // on a second sprite is then counted as well.
        var loaded = Sprite("item-a");
        f.FramesUntil(() => loaded.Atlas is not null, 200);
        var second = Sprite("item-a", placed: item);
        Assert.Equal("ui_atlas_item", second._counterSourceName);
        Assert.Equal(2, Uses("item"));
    }

    [Fact]
    public void A_missing_atlas_is_asked_for_every_half_second_and_given_up_after_41_attempts()
    {
        var sprite = Sprite("gone-a");
        // Setting the same name again must not count as an attempt, neither now nor after the
        // first retry further down.
        sprite.SpriteName = "gone-a";
        Assert.Equal(0, sprite._nowTimes);
        // 23 frames are 0.46 s, just short of the half second; three more make 0.52 s and let the
        // first attempt through.
        f.Frames(23, 0.02);
        Assert.Equal(0, sprite._nowTimes);
        f.Frames(3, 0.02);
        Assert.Equal(1, sprite._nowTimes);
        sprite.SpriteName = "gone-a";
        Assert.Equal(1, sprite._nowTimes);
        // 25 s is more than the 20.5 s that 41 attempts at half-second spacing need.
        f.Frames(250, 0.1);
        Assert.Equal("", sprite.m_atlasName);
        // The counter ends one past tryTimes, because giving up happens on the attempt that
        // exceeds it.
        Assert.Equal(CUISprite.tryTimes + 1, sprite._nowTimes);
        Assert.Null(sprite.Atlas);
    }

    [Fact]
    public void A_bundle_whose_main_object_has_no_atlas_is_asked_for_again_without_counting_uses()
    {
        string name = "ui_atlas_bare";
        // The bundle opens and its main object is found, but that object carries no WidgetAtlas,
        // so the sprite has nothing to hold.
        f.Stub.Files[CResourceManager.get_asset_path(name, "")] =
            new Dictionary<string, object>(StringComparer.Ordinal) { [name] = new SceneObject(name, active: false) };
        var sprite = Sprite("bare-a");
        // 6 s leave room for about twelve checks, well over the five asked for below.
        f.Frames(60, 0.1);
        Assert.Null(sprite.Atlas);
        Assert.True(sprite._nowTimes > 5);
        Assert.Equal(0, Uses("bare"));
    }

    [Fact]
    public void A_name_without_a_dash_loads_nothing_and_stops_at_the_next_check()
    {
        // The bundle does exist, so it is the missing dash that stops the load and not a missing
        // file.
        AtlasBundle("nodash", "nodash");
        var sprite = Sprite("nodash");
        // 0.6 s passes the first half-second check, where the sprite gives up instead of trying 41
        // times.
        f.Frames(30, 0.02);
        Assert.Equal("", sprite.m_atlasName);
        Assert.Null(sprite.Atlas);
        Assert.False(m.dicBundleData.ContainsKey("ui_atlas_nodash"));
    }

    [Fact]
    public void With_loading_switched_off_or_no_atlas_name_no_sprite_loads_an_atlas()
    {
        AtlasBundle("item", "item-a");
        DebugConsole.loadSprite = false;
        var off = Sprite("item-a");
        var unnamed = Sprite("item-a", atlasName: "");
        f.Frames(60, 0.02);
        Assert.Null(off.Atlas);
        Assert.Null(unnamed.Atlas);
        // No bundle was opened at all, which is stricter than finding no atlas on the sprites.
        Assert.Equal(0, f.Stub.Opens);
    }

    [Fact]
    public void Digits_too_large_for_a_number_are_logged_as_an_atlas_not_found()
    {
        // 99999999999 is above the largest int, 2147483647, so the depth cannot be worked out and
        // the sprite logs its full name.
        var sprite = Sprite("a99999999999-x");
        Assert.Contains("not find atlas = a99999999999-x", DebugConsole.msg_error);
        Assert.Null(sprite.Atlas);
    }

    [Fact]
    public void A_screen_filling_sprite_keeps_its_pictures_aspect()
    {
        Application.SetScreenSize(1000, 500);
        var rootObj = new SceneObject("Root");
        var uiRoot = WidgetScreenRoot.Create();
        uiRoot.ManualHeight = 768;
        // The UI root is put under the object named Root before initRoot runs, which then has to
        // find it.
        uiRoot.Transform.SetParent(rootObj.Transform, false);
        CWidgetTools.initRoot();
        Assert.Same(uiRoot, CWidgetTools.MyUIRoot);
        // A manual height of 768 on a screen 500 high gives a scale of 1.536, so the width of 1000
        // becomes 1536 units.
        Assert.Equal(768f / 500, CRynUIManager.ScreenHeightScale, 4);
        Assert.Equal(new Vector4(1536, 768, 0, 0), CRynUIManager.WidgetScreenSize);

        // The picture is 32 by 16, a ratio of 2:1, which is also the ratio of the 1536 by 768
        // screen; filling the width therefore gives exactly the full height.
        var item = AtlasBundle("item", "item-a");
        var sprite = Sprite("item-a", placed: item, setup: s => s.fixScreenType = WidgetFixScreenType.BothSaveScale);
        // 32 / 1.536 px is narrower than the screen: the width fills it, the height follows at 2:1.
        Assert.Equal(1536, sprite.Width);
        Assert.Equal(768, sprite.Height);
    }

    private string VendorBundle(params string[] sourceNames)
    {
        string path = Path.Combine(f.Core.DataFolder, "vendor.ab");
        // The file is written to disk as well as registered with the stub, so the path exists for
        // code that looks at the folder.
        File.WriteAllText(path, "bundle");
        var assets = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var name in sourceNames)
        {
            var obj = new SceneObject(name, active: false);
            obj.Add<WidgetAtlas>();
            assets[name] = obj;
        }
        f.Stub.Files[path] = assets;
        return path;
    }

    private CChangeVendorSprites ReadVendorTable(string text)
    {
        // The package has to be complete before Init, since the table is read from it over the
        // following frames.
        f.Core.WritePackage(new Dictionary<string, string>
        {
            [CSecure.BuildSettingsEntry] = "[build]\nUSER_KEY=" + CoreFixture.SampleUserKey + "\n",
            ["assets/" + CChangeVendorSprites.CONFIG_FILE] = text,
        });
        var vendor = CChangeVendorSprites.GetInstance();
        vendor.Init();
        f.FramesUntil(() => vendor.IsRead, 500);
        return vendor;
    }

    [Fact]
    public void The_vendor_atlas_is_handed_out_only_after_the_audit_with_a_replacement_and_stays_the_first_one_opened()
    {
        string path = VendorBundle("atlas_a", "atlas_b");
        var vendor = ReadVendorTable("[login]\nlogo=vendor-logo\n");
        // The audit flag is on after reading, and while it is on even a name with a replacement
        // gets nothing.
        Assert.True(vendor.BlIsAudit);
        Assert.Null(vendor.GetVendorAtlas("login", "logo", path, "atlas_a", out _));

        vendor.BlIsAudit = false;
        // With the audit over, a sprite the table does not list still gets no atlas and no
        // replacement name.
        Assert.Null(vendor.GetVendorAtlas("login", "other", path, "atlas_a", out var none));
        Assert.Equal("", none);
        Assert.Null(vendor.GetVendorAtlas("login", "logo", path + ".missing", "atlas_a", out _));

        var first = vendor.GetVendorAtlas("login", "logo", path, "atlas_a", out var replacement);
        Assert.NotNull(first);
        Assert.Equal("vendor-logo", replacement);
        // Asking for atlas_b returns the atlas opened first, and the stub's count of 1 confirms
        // that the bundle was not opened again.
        Assert.Same(first, vendor.GetVendorAtlas("login", "logo", path, "atlas_b", out _));
        Assert.Equal(1, f.Stub.Opens);
    }

    [Fact]
    public void A_missing_vendor_table_is_a_warning_and_hands_out_nothing()
    {
        string path = VendorBundle("atlas_a");
        f.Core.WritePackage(new Dictionary<string, string> { [CSecure.BuildSettingsEntry] = "[build]\n" });
        var vendor = CChangeVendorSprites.GetInstance();
        vendor.Init();
        // Reading still ends when the table is missing, so callers that wait for IsRead are not
        // held up.
        f.FramesUntil(() => vendor.IsRead, 500);
        vendor.BlIsAudit = false;
        Assert.Null(vendor.GetVendorAtlas("login", "logo", path, "atlas_a", out _));
    }

    private Texture2D TextureBundle(string bundle, string texture)
    {
        var asset = new Texture2D(8, 4, texture);
        f.Stub.Files[CResourceManager.get_asset_path(bundle, "")] = new Dictionary<string, object>(StringComparer.Ordinal) { [texture] = asset };
        return asset;
    }

    /// <summary>
    /// Textures are counted by asset name within the bundle, so both names are needed, unlike an
    /// atlas whose two names are equal.
    /// </summary>
    private int TextureUses(string bundle, string texture) =>
        m.dicBundleData.TryGetValue(bundle, out var record) ? record.GetSourceData(texture)?.useCounter ?? 0 : 0;

    [Fact]
    public void A_toolkit_texture_loaded_in_the_background_holds_one_count_until_it_changes_or_goes()
    {
        var bg = TextureBundle("tex_bg", "bg");
        var other = TextureBundle("tex_other", "other");
        var texture = new SceneObject("texture").Add<CUITexture>();
        // Background loading is the path that takes a counted use; a load made at once counts
        // nothing, as a later test shows.
        texture.asynLoad = true;
        texture.updateTexture("tex_bg", "bg");
        f.FramesUntil(() => texture.MainTexture is not null, 200);
        Assert.Same(bg, texture.MainTexture);
        Assert.Equal(1, TextureUses("tex_bg", "bg"));

        // Asking again for the texture already shown must not add a second use, as destroying the
        // object gives back only one.
        texture.updateTexture("tex_bg", "bg");
        f.Frames(5);
        Assert.Equal(1, TextureUses("tex_bg", "bg"));

        // The old texture's use ends with this call, before the other one has arrived.
        texture.updateTexture("tex_other", "other");
        Assert.Equal(0, TextureUses("tex_bg", "bg"));
        f.FramesUntil(() => ReferenceEquals(texture.MainTexture, other), 200);
        Assert.Equal(1, TextureUses("tex_other", "other"));
        texture.Owner.DestroyNow();
        Assert.Equal(0, TextureUses("tex_other", "other"));
    }

    [Fact]
    public void A_held_toolkit_texture_asked_for_again_is_not_counted_again()
    {
        TextureBundle("tex_bg", "bg");
        var texture = new SceneObject("texture").Add<CUITexture>();
        texture.asynLoad = true;
        texture.updateTexture("tex_bg", "bg");
        f.FramesUntil(() => texture.MainTexture is not null, 200);
        // Both loading steps are called directly while the texture is held, so they have to notice
        // the existing use themselves.
        texture.getTexture();
        texture.setTexture();
        f.Frames(5);
        Assert.Equal(1, TextureUses("tex_bg", "bg"));
        texture.Owner.DestroyNow();
        Assert.Equal(0, TextureUses("tex_bg", "bg"));
    }

    [Fact]
    public void A_toolkit_texture_reads_picture_files_of_the_streaming_folder_only()
    {
        // The package is rebuilt by hand because the entry holds binary picture data, while
        // WritePackage takes texts.
        File.Delete(f.Core.PackageFile);
        using (var zip = System.IO.Compression.ZipFile.Open(f.Core.PackageFile, System.IO.Compression.ZipArchiveMode.Create))
        using (var entry = zip.CreateEntry("assets/ui/photo.png").Open())
            entry.Write(ImageFixture.Png(40, 20));
        // A real picture lies just outside the folder, so a refusal cannot be explained by a
        // missing file.
        File.WriteAllBytes(Path.Combine(f.Core.Root, "secret.png"), ImageFixture.Png(8, 8));
        var texture = new SceneObject("texture").Add<CUITexture>();
        foreach (var hostile in new[] { "../secret.png", "ui/../../secret.png", Path.Combine(f.Core.Root, "secret.png"), "file:///etc/passwd", "" })
        {
            // The log is cleared before each path, so a message from the previous one cannot
            // satisfy the check.
            DebugConsole.msg_error = "";
            texture.IOLoadTexture(hostile, 0, 0);
            Assert.Contains("leaves the streaming folder", DebugConsole.msg_error);
        }
        // A few frames give a load that started despite the message time to show its texture.
        f.Frames(5);
        Assert.Null(texture.MainTexture);

        // The texture keeps its own 40 by 20 pixels; the last argument sets the height of the
        // widget to 30.
        texture.IOLoadTexture("ui/photo.png", 0, 30);
        f.FramesUntil(() => texture.MainTexture is not null, 200);
        Assert.Equal((40, 20), (texture.MainTexture!.Width, texture.MainTexture.Height));
        Assert.Equal(30, texture.Height);
    }

    [Fact]
    public void A_toolkit_texture_loaded_at_once_shows_it_and_counts_nothing()
    {
        var bg = TextureBundle("tex_bg", "bg");
        var texture = new SceneObject("texture").Add<CUITexture>();
        texture.updateTexture("tex_bg", "bg");
        // The texture is there when the call returns, without a frame, and no counter name is
        // recorded, so there is no use to give back later.
        Assert.Same(bg, texture.MainTexture);
        Assert.Equal("", texture._counterSbuSourceName);
        texture.resetTexture();
        Assert.Null(texture.MainTexture);
    }

    [Fact]
    public void A_sprite_shows_its_picture_from_the_sample_games_toolkit_atlas()
    {
        // Replaces the stub with the engine's bundle system, so the bundle built below is really
        // opened and decoded.
        CAssetBundleDataManager.Bundles = new EngineBundleSystem();
        var source = Path.Combine(Client.Tests.Script.ScriptHostFixture.RepositoryRoot(), "content", "bundles", "ui_atlas_common");
        Directory.CreateDirectory(GlobalPath.PATH_UI);
        // Packs the repository's sample atlas under the name the key "common" leads to, in the
        // folder where UI bundles are looked up.
        Packer.BundleBuilder.Build(source, GlobalPath.PATH_UI + "/ui_atlas_common.ab");
        var sprite = Sprite("common-frame");
        f.FramesUntil(() => sprite.Atlas is not null, 2000);
        Assert.Equal((32, 32, 4), (sprite.Sprite!.Width, sprite.Sprite.Height, sprite.Sprite.BorderLeft));
        Assert.Equal((64, 64), (sprite.Atlas!.Texture!.Width, sprite.Atlas.Texture.Height));
        Assert.Equal(1, Uses("common"));
        // The count has to return to 0 with a real bundle just as it does with the stub.
        sprite.Owner.DestroyNow();
        Assert.Equal(0, Uses("common"));
    }
}
