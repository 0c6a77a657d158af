/*
 * Tests the effects that live in the user interface: the CUIGameEffect slot, the CUIEffectMask
 * picture, and the word and board components found inside effects. Each test opens its own
 * EffectFixture, registers effects with a builder callback, then plays them through a slot or
 * creates them through the manager. Checks look at the resulting scene objects and at the pool and
 * use counts, so that what was taken is also given back. Some tests set shared state such as
 * CRoot._root, UIServices.RenderQueue and the screen size.
 */
using Client.Core;
using Client.Effects;
using Client.Resources;
using Client.UI;
using Tavra;

namespace Client.Tests.Effects;

public sealed class UIEffectTests
{
    /// <summary>
    /// Registers a minimal particle effect under efx_ui. Automatic release is off, so the slot
    /// under test decides when the effect goes. The start size of 0.1 is the base for the scaling
    /// check.
    /// </summary>
    private static void AddSparkles(EffectFixture fx) => fx.AddEffect("efx_ui", obj =>
    {
        var part = EffectFixture.Child(obj, "part");
        part.Add<Efx_ParticlePlayer>();
        part.Add<ParticleSpray>().StartSize = 0.1f;
        part.Add<ParticleRenderer>();
    }, c =>
    {
        c.duration = -1;
        c.autoRelease = false;
    });

    [Fact]
    public void A_slot_plays_one_effect_at_a_time_at_its_size_and_sorting_order()
    {
        using var fx = new EffectFixture();
        AddSparkles(fx);
        var slot = new SceneObject("slot").Add<CUIGameEffect>();
        slot.efx_scale = 100;
        slot.IntSortingOrder = 7;
        slot.Play("efx_ui");
        // Playing the same name again must not stack a second effect under the slot.
        slot.Play("efx_ui");
        var effects = slot.Owner.GetAllInChildren<FXController>(true);
        Assert.Single(effects);
        Assert.Same(slot.Effect, effects[0]);
        Assert.Equal(new Vector3(100, 100, 100), effects[0].Transform.LocalScale);
        // Particle sizes are scaled along with the transform: 0.1 * 100 = 10.
        Assert.Equal(10f, effects[0].Owner.GetInChildren<ParticleSpray>(true)!.StartSize, 3);
        Assert.All(slot.Owner.GetAllInChildren<Renderer>(true), r => Assert.Equal(7, r.SortingOrder));
        slot.SetEffectLayer(Layers.UIEffect);
        Assert.All(effects[0].Owner.GetAllInChildren<Renderer>(true), r => Assert.Equal(Layers.UIEffect, r.Owner.Layer));
    }

    [Fact]
    public void A_slot_released_for_real_pools_its_effect_and_otherwise_keeps_it_hidden()
    {
        using var fx = new EffectFixture();
        AddSparkles(fx);
        var slot = new SceneObject("slot").Add<CUIGameEffect>();
        slot.Play("efx_ui");
        var effect = slot.Effect!;
        // Without a real release the effect is switched off but still belongs to the slot.
        slot.Release(false);
        Assert.True(effect.IsAlive());
        Assert.False(effect.Owner.Active);
        Assert.Same(effect, slot.Effect);
        // A real release parks it in the pool, and the slot must forget it, or it would hold an
        // effect that another user may take.
        slot.Release(true);
        Assert.Null(slot.Effect);
        Assert.Equal(1, fx.Res.Pool.GetParkedCount("efx_ui"));
        // Without an effect the layer and scale setters do nothing.
        slot.SetEffectLayer(3);
        slot.SetGameObjectScale(2);
    }

    [Fact]
    public void A_slot_shifts_the_render_queues_under_it_and_puts_them_back_when_its_effect_goes()
    {
        using var fx = new EffectFixture();
        AddSparkles(fx);
        // The service is static, so the finally block clears it even when an assertion fails;
        // later tests would otherwise run with it.
        UIServices.RenderQueue = new ObjectRenderQueueService();
        try
        {
            var slot = new SceneObject("slot").Add<CUIGameEffect>();
            slot.Play("efx_ui");
            var renderer = slot.Owner.GetInChildren<ParticleRenderer>(true)!;
            renderer.SharedMaterial = new Material(BuiltinShaders.Additive) { RenderQueue = 3000 };
            // 3000 - 2900 = 100. The next shift would take the queue below zero, so it stops at
            // MinimumQueue.
            slot.ChangeRenderQueue(-2900);
            Assert.Equal(100, renderer.SharedMaterial!.RenderQueue);
            slot.ChangeRenderQueue(-3500);
            Assert.Equal(CUIGameEffect.MinimumQueue, renderer.SharedMaterial!.RenderQueue);
            slot.Stop("");
            // Stopping restores the queue from before both shifts, not the value the second one
            // started from.
            Assert.Equal(3000, renderer.SharedMaterial!.RenderQueue);
        }
        finally
        {
            UIServices.RenderQueue = null;
        }
    }

    [Fact]
    public void The_view_sorting_order_is_taken_but_applied_only_at_the_next_play()
    {
        using var fx = new EffectFixture();
        AddSparkles(fx);
        var slot = new SceneObject("slot").Add<CUIGameEffect>();
        slot.Play("efx_ui");
        var view = new SceneObject("view").Add<CRynViewBase>();
        view.IntSortingOrder = 40;
        slot.InitViewBase(view);
        // The order is read back from the view instead of assuming the 40 assigned above, so the
        // test compares the slot with what the view really reports.
        int order = view.IntSortingOrder;
        Assert.Equal(order, slot.IntSortingOrder);
        // The slot has taken the number, but the renderers of the effect already playing keep
        // theirs until Play runs again.
        Assert.All(slot.Owner.GetAllInChildren<Renderer>(true), r => Assert.Equal(0, r.SortingOrder));
        slot.Play("efx_ui");
        Assert.All(slot.Owner.GetAllInChildren<Renderer>(true), r => Assert.Equal(order, r.SortingOrder));
    }

    [Fact]
    public void The_mask_shows_the_counted_render_texture_with_the_screens_aspect_and_gives_it_back()
    {
        using var fx = new EffectFixture();
        Application.SetScreenSize(1920, 1080);
        var texture = new RenderTexture(64, 64, name: "ui_effect_mask");
        fx.Res.Stub.Files[CResourceManager.get_asset_path("tex_ui_render_texture", "tex")] = new Dictionary<string, object> { ["ui_effect_mask"] = texture };
        var ui = new SceneObject("UICamera").Add<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = 540;
        var maskCamera = new SceneObject("UIEffectMaskCamera").Add<Camera>();
        maskCamera.Enabled = false;
        var root = CRoot._root!;
        root.TavraGUICamera = ui;
        root.UIEffectMaskCamera = maskCamera;
        // The mask is assembled inactive and switched on last, when the cameras, the texture and
        // its renderer are all in place for it to find.
        var obj = new SceneObject("mask", active: false);
        var renderer = obj.Add<MeshRenderer>();
        var mask = obj.Add<CUIEffectMask>();
        obj.Active = true;

        // The mask camera's size is the half height times the aspect: 540 * 1920 / 1080 = 960.
        Assert.Equal(960f, maskCamera.OrthographicSize);
        Assert.Same(texture, mask.Texture);
        Assert.Same(texture, maskCamera.TargetTexture);
        Assert.True(maskCamera.Enabled && renderer.Enabled);
        var material = renderer.Material;
        Assert.Same(texture, material.GetTexture("_MainTex"));
        // The ratio is height by width, 1080 / 1920 = 0.5625, and the margin below is half of the
        // rest: (1 - 0.5625) / 2 = 0.21875.
        Assert.Equal(0.5625f, material.GetFloat("_Ratio"));
        Assert.Equal(0.21875f, material.GetFloat("_HParam"));
        Assert.Equal(1f, fx.Res.Counter.dicPoolSource["ui_effect_mask"].Counter);

        // Showing again only refreshes: no second count.
        mask.Show();
        Assert.Equal(1f, fx.Res.Counter.dicPoolSource["ui_effect_mask"].Counter);

        // Releasing undoes each step: the camera loses its target, camera and renderer are
        // disabled, the material gets the NoPicture texture and the single use is given back,
        // which removes the entry.
        mask.Release(true);
        Assert.Null(mask.Texture);
        Assert.Null(maskCamera.TargetTexture);
        Assert.False(maskCamera.Enabled || renderer.Enabled);
        Assert.Same(CUIEffectMask.NoPicture, material.GetTexture("_MainTex"));
        Assert.False(fx.Res.Counter.dicPoolSource.ContainsKey("ui_effect_mask"));
    }

    [Fact]
    public void A_float_word_is_placed_through_its_parent_and_replays_its_tweens()
    {
        using var fx = new EffectFixture();
        fx.AddEffect("efx_word", obj =>
        {
            var word = EffectFixture.Child(obj, "word");
            word.Add<Efx_UIFloatWord>().ScreenOffset = new Vector3(0, 20, 0);
            var tween = word.Add<Tavra.Widgets.PositionTween>();
            tween.From = Vector3.Zero;
            tween.To = new Vector3(0, 100, 0);
            tween.Duration = 1;
        });
        var c = fx.Manager.createEfx("efx_word")!;
        var floating = c.Owner.GetInChildren<Efx_UIFloatWord>()!;
        c.play();
        fx.Frames(1);
        floating.setScreenPosition(new Vector3(100, 50, 0));
        // The screen offset is added, 50 + 20 = 70, and the result goes to the effect's root. The
        // word's own local position is left to its tween, so placing and animating do not
        // overwrite each other.
        Assert.Equal(new Vector3(100, 70, -3000), c.Transform.LocalPosition);
        fx.Frames(30);
        // After about 30 frames the tween has moved the word well up; playing again must bring it
        // back near the start.
        Assert.True(floating.Transform.LocalPosition.Y > 30);
        c.play();
        fx.Frames(1);
        Assert.True(floating.Transform.LocalPosition.Y < 5, "replayed from the beginning: " + floating.Transform.LocalPosition);

        // Without a parent the word stays and the log says why.
        floating.Transform.SetParent(null, true);
        var before = floating.Transform.Position;
        // Both cameras are supplied so that the missing parent is the one thing that keeps the
        // word from moving.
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        CRoot._root!.TavraGUICamera = new SceneObject("ui").Add<Camera>();
        floating.setPosition(Vector3.Zero);
        Assert.Equal(before, floating.Transform.Position);
    }

    [Fact]
    public void A_skill_board_writes_its_first_active_label_and_names_its_sprites_and_skips_what_it_lacks()
    {
        using var fx = new EffectFixture();
        // Captured inside the builder so that the checks can reach these very labels later.
        CUILabel? hidden = null, shown = null;
        fx.AddEffect("efx_board", obj =>
        {
            var part = EffectFixture.Child(obj, "board");
            var board = part.Add<Efx_UISkillBoard>();
            var off = EffectFixture.Child(part, "off");
            hidden = off.Add<CUILabel>();
            off.Active = false;
            shown = EffectFixture.Child(part, "on").Add<CUILabel>();
            board.logo = EffectFixture.Child(part, "logo").Add<CUISprite>();
        });
        fx.AddEffect("efx_bare", obj => EffectFixture.Child(obj, "board").Add<Efx_UISkillBoard>());
        var board = fx.Manager.createEfx("efx_board")!.Owner.GetInChildren<Efx_UISkillBoard>()!;
        fx.Frames(1);
        // The inactive label comes first among the children, so this shows that the search passes
        // over it.
        Assert.Same(shown, board.label);
        board.setText("Fire Ring");
        board.setLogo("skill-fire");
        board.setBoard("frame-gold");
        Assert.Equal("Fire Ring", shown!.Text);
        Assert.Equal("", hidden!.Text);
        Assert.Equal("skill-fire", board.logo!.SpriteName);
        // A null text empties the label.
        board.setText(null);
        Assert.Equal("", shown.Text);

        // A board with no label or sprites: every setter does nothing.
        var bare = fx.Manager.createEfx("efx_bare")!.Owner.GetInChildren<Efx_UISkillBoard>()!;
        fx.Frames(1);
        bare.setText("x");
        bare.setLogo("a");
        bare.setBoard("b");
        Assert.Null(bare.label);
    }

    /// <summary>
    /// The text component sits on the word object itself, while the sprite is assigned by the
    /// builder. The bare variant has no sprite, and its setters must pass without an exception.
    /// </summary>
    [Fact]
    public void A_holy_board_is_a_float_word_that_also_names_its_sprite()
    {
        using var fx = new EffectFixture();
        fx.AddEffect("efx_holy", obj =>
        {
            var word = EffectFixture.Child(obj, "word");
            var holy = word.Add<Efx_UIHolyBoard>();
            word.Add<CText>();
            holy.sprite = EffectFixture.Child(word, "icon").Add<CUISprite>();
        });
        fx.AddEffect("efx_holy_bare", obj => EffectFixture.Child(obj, "word").Add<Efx_UIHolyBoard>());
        var holy = fx.Manager.createEfx("efx_holy")!.Owner.GetInChildren<Efx_UIHolyBoard>()!;
        fx.Frames(1);
        holy.setText("+300");
        holy.setSprite("buff-holy");
        Assert.Equal("+300", holy.text!.Text);
        Assert.Equal("buff-holy", holy.sprite!.SpriteName);
        holy.setSprite(null);
        Assert.Equal("", holy.sprite.SpriteName);

        var bare = fx.Manager.createEfx("efx_holy_bare")!.Owner.GetInChildren<Efx_UIHolyBoard>()!;
        fx.Frames(1);
        bare.setSprite("buff-holy");
        bare.setText("x");
        Assert.Null(bare.sprite);
    }
}
