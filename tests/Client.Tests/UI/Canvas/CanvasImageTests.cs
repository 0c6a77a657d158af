/*
 * Checks how CImage turns a sprite name into an atlas, loads that atlas over several frames, and
 * keeps the counter's number of users right when images change, hide or are destroyed.
 * ImageFixture supplies the canvas, the bundles and the counter; Image creates an image and Shown
 * runs frames until the sprite has arrived. The usual pattern is to set a name, look at the state
 * during the load, wait, then compare counts. Further tests cover the sprite table, fitting to the
 * screen, default materials and the invisible CGraphic.
 */
using Client.Core;
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI;

public sealed class CanvasImageTests : IDisposable
{
    private readonly ImageFixture f = new();

    public void Dispose()
    {
        // The default material is static, so one left behind would be taken by images made in
        // later tests.
        CUITool.DEFAULT_MATERIAL = null;
        f.Dispose();
    }

    private CImage Image(string name, string sprite = "", bool active = true) =>
        f.Make<CImage>(name, image => image.SetSpriteName(sprite), active);

    /// <summary>
    /// Waits for the sprite itself and not for StrSpriteName, which can hold the requested name
    /// before its atlas has loaded.
    /// </summary>
    private void Shown(CImage image, string sprite) => f.FramesUntil(() => image.Sprite?.Name == sprite);

    /// <summary>
    /// The key is the text before the first dash, or the whole name if there is none: bag-a-b gives
    /// bag. The bundle name is the atlas name with every "_atl" taken out, not just the one in the
    /// prefix, so ui_atl_x_atlas becomes ui_xas.
    /// </summary>
    [Theory]
    [InlineData("item_icon-30001", "item_icon", "ui_atl_item_icon", "ui_item_icon")]
    [InlineData("icon", "icon", "ui_atl_icon", "ui_icon")]
    [InlineData("x_atlas-1", "x_atlas", "ui_atl_x_atlas", "ui_xas")]
    [InlineData("bag-a-b", "bag", "ui_atl_bag", "ui_bag")]
    public void A_sprite_name_names_its_atlas_and_bundle(string sprite, string key, string atlas, string bundle)
    {
        Assert.Equal(key, CImage.GetAtlasKey(sprite));
        Assert.Equal(atlas, CImage.GetAtlasName(sprite));
        Assert.Equal(bundle, CImage.GetAtlasBundleName(atlas));
    }

    [Fact]
    public void Each_showing_image_holds_one_count_on_its_atlas_and_gives_it_back_on_change_and_destroy()
    {
        var first = Image("first", "item_icon-5");
        var second = Image("second", "item_icon-30001");
        Assert.True(first.BlLoadingImage);
        // An image is hidden by scale zero while its atlas loads and returns to scale one with the
        // sprite.
        Assert.Equal(Vector3.Zero, first.Transform.LocalScale);
        Shown(first, "item_icon-5");
        Shown(second, "item_icon-30001");
        Assert.Equal(2, f.Counted("ui_atl_item_icon"));
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
        Assert.False(first.BlLoadingImage);
        Assert.Equal("ui_atl_item_icon", first.StrAtlasName);

        // Another name of the held atlas switches at once and counts nothing more.
        first.SetSpriteName(CImage.DefaultIcon);
        Assert.Equal(CImage.DefaultIcon, first.Sprite?.Name);
        Assert.Equal(2, f.Counted("ui_atl_item_icon"));

        first.SetSpriteName("hero-2");
        // The old atlas loses its count as soon as the name changes, before the new atlas has
        // arrived.
        Assert.Equal(1, f.Counted("ui_atl_item_icon"));
        Shown(first, "hero-2");
        Assert.Equal(1, f.Counted("ui_atl_hero"));

        first.Owner.DestroyNow();
        // CheckSource turns false once the last user has gone, so the atlas is no longer tracked
        // at all.
        Assert.False(f.Counter.CheckSource("ui_atl_hero"));
        second.Owner.DestroyNow();
        Assert.False(f.Counter.CheckSource("ui_atl_item_icon"));
    }

    /// <summary>
    /// The hero atlas does load, but it holds no hero-9. The image then rewrites its own name to
    /// the default icon and moves its count from the hero atlas to the item icon atlas.
    /// </summary>
    [Fact]
    public void A_sprite_missing_from_its_atlas_shows_the_default_icon_and_keeps_no_count_on_the_first_atlas()
    {
        var image = Image("icon", "hero-9");
        Shown(image, CImage.DefaultIcon);
        Assert.Equal(CImage.DefaultIcon, image.StrSpriteName);
        Assert.Equal(0, f.Counted("ui_atl_hero"));
        Assert.Equal(1, f.Counted("ui_atl_item_icon"));
        Assert.True(image.SizeChangeIsFinished());
    }

    [Fact]
    public void An_empty_name_hides_by_scale_and_the_next_name_shows_again()
    {
        var image = Image("icon", "hero-1");
        Shown(image, "hero-1");
        image.SetSpriteName("");
        Assert.Equal(Vector3.Zero, image.Transform.LocalScale);
        // Hiding for an empty name is separate from SetActive: the image still counts as active,
        // which is why a later name may show it without another call.
        Assert.True(image.BlActive);
        Assert.True(image.Owner.Active);
        image.SetSpriteName("");
        image.SetSpriteName("hero-2");
        // No frame has run since the name was set, so the atlas was kept through the empty names
        // and served the sprite at once.
        Assert.Equal("hero-2", image.Sprite?.Name);
        Assert.Equal(Vector3.One, image.Transform.LocalScale);
    }

    [Fact]
    public void Showing_during_a_load_waits_for_the_load_and_a_new_name_in_flight_is_not_requested_twice()
    {
        var image = Image("icon", "hero-1");
        var other = Image("other", "hero-2");
        // Two images wait for the same atlas, yet the counter has one load running. Each still
        // takes its own count when it arrives, which gives 2 at the end.
        Assert.Equal(1, f.Counter.LoadingCount);
        image.SetActive(true);
        // SetActive(true) must not bring the scale back early, or an image without its sprite
        // would show.
        Assert.Equal(Vector3.Zero, image.Transform.LocalScale);
        image.SetSpriteName("hero-2");
        Assert.True(image.BlLoadingImage);
        Assert.Equal(1, f.Counter.LoadingCount);
        Shown(image, "hero-2");
        Shown(other, "hero-2");
        Assert.Equal(2, f.Counted("ui_atl_hero"));
    }

    [Fact]
    public void Hiding_stops_a_load_and_showing_again_loads()
    {
        var image = Image("icon", "hero-1");
        image.SetActive(false);
        Assert.False(image.BlLoadingImage);
        // Gives a load that was not stopped time to finish; the missing sprite and the count of 0
        // show that no late result was applied.
        f.Frames(10);
        Assert.Null(image.Sprite);
        Assert.Equal(0, f.Counted("ui_atl_hero"));
        image.SetActive(true);
        Shown(image, "hero-1");
        Assert.Equal(1, f.Counted("ui_atl_hero"));
    }

    [Fact]
    public void An_atlas_that_never_arrives_leaves_the_image_hidden_after_its_tries()
    {
        var image = Image("icon", "ghost-1");
        f.Frames(CUITool.TRY_LOAD_TIMES + 5);
        Assert.Null(image.Sprite);
        // The loading flag stays true after the tries have run out, so it alone does not tell that
        // a load is still going on.
        Assert.True(image.BlLoadingImage);
        Assert.Equal(Vector3.Zero, image.Transform.LocalScale);
        Assert.False(image.SizeChangeIsFinished());
    }

    [Fact]
    public void An_atlas_asset_without_a_sprite_table_shows_nothing_and_gives_its_count_back()
    {
        // The bundle holds an asset with the right atlas name but no CSpriteData on it, so the
        // load succeeds and the lookup of the table fails.
        f.InDataFolder("ui_bare", "ui", new Tavra.Tests.Content.TestBundle("ui_bare")
            .Add("ui_atl_bare", "template", Tavra.Tests.Content.TestBundle.Template(new { name = "ui_atl_bare" })).Build());
        var image = Image("icon", "bare-1");
        f.FramesUntil(() => !image.BlLoadingImage);
        Assert.Null(image.Sprite);
        Assert.Null(image.SpriteData);
        Assert.Equal(0, f.Counted("ui_atl_bare"));
    }

    [Fact]
    public void A_template_sprite_without_an_atlas_name_waits_until_it_is_adopted()
    {
        var image = Image("icon", "hero-1");
        Shown(image, "hero-1");
        var placed = f.Make<CImage>("placed", i =>
        {
            // Sprite and name are set directly, not through SetSpriteName, so the image has no
            // atlas name and takes no count of its own.
            i.Sprite = image.Sprite;
            i.StrSpriteName = "hero-1";
        });
        f.Frames(3);
        Assert.Equal("", placed.StrAtlasName);
        Assert.Equal(1, f.Counted("ui_atl_hero"));
        // Adopting fills in the atlas name from the sprite name and clears the borrowed sprite.
        // Switching the owner off and on then starts a normal load, which adds the second count.
        placed.SaveDefaultSprite(true);
        Assert.Equal("ui_atl_hero", placed.StrAtlasName);
        Assert.Null(placed.Sprite);
        placed.Owner.Active = false;
        placed.Owner.Active = true;
        Shown(placed, "hero-1");
        Assert.Equal(2, f.Counted("ui_atl_hero"));
    }

    [Fact]
    public void The_sample_games_icon_atlas_shows_its_icons_and_the_default_icon_for_a_missing_one()
    {
        var source = Path.Combine(Client.Tests.Script.ScriptHostFixture.RepositoryRoot(), "content", "bundles", "ui_item_icon");
        // InDataFolder is given empty content and returns the path, which the builder then fills
        // with the real bundle.
        Packer.BundleBuilder.Build(source, f.InDataFolder("ui_item_icon", "ui", []));
        var icon = Image("icon", "item_icon-30002");
        var missing = Image("missing", "item_icon-99");
        Shown(icon, "item_icon-30002");
        Shown(missing, CImage.DefaultIcon);
        Assert.Equal((32f, 32f), (icon.Sprite!.Rect.Width, icon.Sprite.Rect.Height));
        // The default icon lives in the same atlas as the requested icons, so both images count on
        // it.
        Assert.Equal(2, f.Counted("ui_atl_item_icon"));
    }

    [Fact]
    public void The_sprite_table_logs_empty_and_repeated_slots_and_finds_the_highest_index()
    {
        var sheet = new Texture2D(64, 32);
        Sprite Cut(string name, int x) => new(sheet, new Rect(x, 0, 32, 32), new Vector2(0.5f, 0.5f), name: name);
        var table = new SceneObject("ui_atl_star").Add<CSpriteData>();
        table.atlasName = "star";
        var first = Cut("star-0", 0);
        // Ten slots: star-0, an empty one, a second star-0, then star-1 to star-7. The second
        // star-0 is a different object, so Assert.Same shows that the first of a repeated name
        // wins.
        table.arrSprites = [first, null, Cut("star-0", 32), .. Enumerable.Range(1, 7).Select(n => Cut("star-" + n, 0))];
        DebugConsole.msg_error = "";
        Assert.Same(first, table.GetSprite("star-0"));
        // The first lookup reads the array and then lets go of it; later lookups such as
        // GetMaxSpriteIndex work without it.
        Assert.Null(table.arrSprites);
        Assert.Contains("have empty iamge star", DebugConsole.msg_error);
        Assert.Contains("GetSprite same key star-0", DebugConsole.msg_error);
        Assert.Equal(7, table.GetMaxSpriteIndex("star-", 10));
        Assert.Equal(-1, table.GetMaxSpriteIndex("moon-", 10));
        Assert.Equal(-1, table.GetMaxSpriteIndex("star-", -1));
    }

    /// <summary>
    /// The image is 200 by 100 on an 800 by 600 canvas, so the ratios are 4 and 6. Both takes the
    /// canvas size and loses the proportions; Width scales by 4. The smaller ratio, 4, gives 800 by
    /// 400 and fits inside; the larger, 6, gives 1200 by 600 and covers the canvas.
    /// </summary>
    [Theory]
    [InlineData(FixScreenType.Both, 800, 600)]
    [InlineData(FixScreenType.Width, 800, 400)]
    [InlineData(FixScreenType.BothAndMinRatioScale, 800, 400)]
    [InlineData(FixScreenType.BothAndMaxRatioScale, 1200, 600)]
    public void A_screen_fit_sizes_the_image_to_the_main_canvas(FixScreenType fit, float width, float height)
    {
        var image = f.Make<CImage>("photo", i =>
        {
            i.FixScreenType = fit;
            i.SetSpriteName("hero-1");
        });
        image.FltWidth = 200;
        image.FltHeight = 100;
        Shown(image, "hero-1");
        Assert.Equal((width, height), (image.FltWidth, image.FltHeight));
    }

    [Fact]
    public void Auto_fit_takes_the_sprite_size_and_size_changes_are_reported()
    {
        var sizes = new List<Rect>();
        var image = f.Make<CImage>("icon", i =>
        {
            i.BlAutoFitSize = true;
            i.SizeChange = sizes.Add;
            i.SetSpriteName("hero-1");
        });
        Shown(image, "hero-1");
        Assert.Equal(new Vector2(32, 32), image.Vec2Size);
        // The rectangle is relative to the pivot: 32 by 32 around a centred pivot starts at -16,
        // -16.
        Assert.Contains(new Rect(-16, -16, 32, 32), sizes);
        sizes.Clear();
        image.SetScale(false);
        // Hiding by scale is reported as one size change, and Vec2Size then reads zero.
        Assert.Single(sizes);
        Assert.Equal(Vector2.Zero, image.Vec2Size);
        image.FltAlpha = 0.5f;
        Assert.Equal(0.5f, image.Color.A);
        Assert.Equal("Center", image.GetPivotString());
        image.RectTransform.Pivot = new Vector2(1, 0);
        Assert.Equal("BottomRight", image.GetPivotString());
    }

    [Fact]
    public void Images_made_with_the_canvas_default_material_draw_with_the_UI_material()
    {
        // This image must be made before the default is set, since the material is chosen when an
        // image is made. One assigned during setup, as below, is kept.
        Assert.Same(BuiltinShaders.UiDefaultMaterial, Image("before").Material);
        CUITool.DEFAULT_MATERIAL = BuiltinResources.Load<Material>(CUITool.DefaultMaterialPath);
        Assert.Equal(GreyUIMaterial.ShaderName, CUITool.DEFAULT_MATERIAL!.ShaderName);
        Assert.Same(CUITool.DEFAULT_MATERIAL, Image("after").Material);
        Assert.Same(CUITool.DEFAULT_MATERIAL, f.Make<CRawImage>("raw").Material);
        var own = new Material(BuiltinShaders.UiDefault, "own");
        Assert.Same(own, f.Make<CImage>("own", i => i.Material = own).Material);
    }

    [Fact]
    public void The_invisible_graphic_draws_nothing_but_takes_hits_and_fits_the_screen_when_it_starts()
    {
        f.Canvas.Owner.Add<CanvasHitTester>();
        var graphic = f.Make<CGraphic>("area", g => g.FixScreenType = FixScreenType.Both);
        f.Frames(1);
        Assert.Equal(0, graphic.Mesh.VertexCount);
        Assert.Equal((800f, 600f), (graphic.FltWidth, graphic.FltHeight));
        var hits = new List<CanvasHit>();
        CanvasEventSystem.HitTestAll(new Vector2(400, 300), hits);
        Assert.Contains(hits, h => h.Graphic == graphic);
        Assert.True(graphic.BlIsVisible);
        graphic.SetActive(false);
        Assert.Equal(Vector3.Zero, graphic.Transform.LocalScale);
        graphic.SetGameObjectActive(false);
        // One SetActive(true) undoes both ways of hiding: it switches the owner on again and
        // restores the scale.
        graphic.SetActive(true);
        Assert.True(graphic.Owner.Active);
        Assert.Equal(Vector3.One, graphic.Transform.LocalScale);
        Assert.True(graphic.SizeChangeIsFinished());
    }
}
