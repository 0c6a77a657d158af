/*
 * Checks an avatar from loading to death: capsule, model creation, mark points and widgets,
 * shadow, x-ray, dissolve, hit flash, particle quality and frozen copy. A test loads the stub
 * avatar through the fixture, usually with its model already created by WithModel, then drives the
 * public methods and looks at the resulting scene objects, materials and recorded messages. Work
 * that takes time is pushed on by stepping the fixture's frames, so nothing moves on between two
 * steps unless the test asks for it.
 */
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class AvatarTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own fixture
    /// and Dispose ends it.
    /// </summary>
    private readonly AvatarFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The size is set before the model exists, so the model has to pick it up when it is created.
    /// At 1 the resize is left out and the avatar keeps its loaded size.
    /// </summary>
    private CAvatar WithModel(float size = 1f)
    {
        var avatar = f.Load();
        if (size != 1f) avatar.reSizeAvatar(size);
        avatar.createModel(false, "HERO_READY", 1);
        return avatar;
    }

    [Fact]
    public void A_new_capsule_has_the_stored_sizes_and_scales_with_the_avatar()
    {
        var capsule = new AvatarCapsule();
        Assert.Equal((Vector3.Zero, 0.5f, 1f, 0.5f), (capsule.center, capsule.radius, capsule.height, capsule.boundRadius));
        capsule.init(0.5f, 1f, 0.5f, Vector3.Zero);
        capsule.reSize(2);
        Assert.Equal((1f, 2f, 1f), (capsule.radius, capsule.height, capsule.boundRadius));
        // With the centre at zero the top is half the doubled height: 2 / 2 = 1.
        Assert.Equal(1f, capsule.getTopHeight());
        var avatar = f.Load();
        Assert.NotNull(avatar.avatarCapsule.capsuleController);
        Assert.True(avatar.avatarCapsule.capsuleController!.IsTrigger);
        // The height 1.8 comes from the values FillAvatar stored, which shows that they reached
        // the controller when the avatar woke.
        Assert.Equal(1.8f, avatar.avatarCapsule.capsuleController.Height);
    }

    [Fact]
    public void A_synchronous_model_is_adopted_sized_and_announced_a_frame_later()
    {
        var avatar = f.Load();
        avatar.reSizeAvatar(2f);
        avatar.createModel(false, "HERO_READY", 1);
        Assert.NotNull(avatar.model);
        Assert.Same(avatar.Transform, avatar.model!.Transform.Parent);
        Assert.Equal(new Vector3(2, 2, 2), avatar.model.Transform.LocalScale);
        // No frame is stepped before this check, so the message has to be recorded by the time
        // createModel returns.
        Assert.Equal(new[] { "HERO_READY" }, f.MainEvents());
        // A model there already: the next call only announces.
        avatar.createModel(false, "AGAIN", 1);
        Assert.Equal(new[] { "HERO_READY", "AGAIN" }, f.MainEvents());
        // Repeating the size must not multiply it to 4, and zero or negative sizes are ignored, so
        // 2 remains after all three calls.
        avatar.reSizeAvatar(2f);
        avatar.reSizeAvatar(0f);
        avatar.reSizeAvatar(-1f);
        Assert.Equal(2f, avatar.getSize());
        Assert.True(avatar.animationMotion.check_clip("1001_idle"));
    }

    [Fact]
    public void Two_background_loads_make_one_model_and_announce_the_first_name()
    {
        var avatar = f.Load();
        avatar.createModel(true, "FIRST", 1);
        avatar.createModel(true, "SECOND", 1);
        // Both requests are pending when the frames start. The two extra frames after the model
        // appears give the second load time to add its own model or message if it were going to.
        f.Res.FramesUntil(() => avatar.model is not null);
        f.Res.Frames(2);
        Assert.Equal(new[] { "FIRST" }, f.MainEvents());
        Assert.Single(avatar.Owner.GetAll<CAvatar>());
        // Counts the children by name, because avatar.model would show one model even if a second
        // hung beside it.
        Assert.Equal(1, avatar.Transform.Children.Count(c => c.Owner.Name == AvatarFixture.HeroModel));
    }

    [Fact]
    public void A_synchronous_model_that_cannot_load_is_reported_and_nothing_is_announced()
    {
        var avatar = f.Load();
        // The name is swapped after loading and before createModel, which reads it; no template is
        // registered under it, so the load fails without throwing.
        avatar.avatarRender.name_model = "ava_model_missing";
        avatar.createModel(false, "HERO_READY", 1);
        Assert.Null(avatar.model);
        Assert.Empty(f.MainEvents());
    }

    [Fact]
    public void Mark_points_resolve_on_the_model_and_widgets_wait_for_their_point()
    {
        // The first segment "avatar" is swapped for the model's name, so "avatar/root/mark" with
        // model "M" becomes "M/root/mark".
        Assert.Equal("M/root/mark", AvatarMarkPoint.ModelPath("avatar/root/mark", "M"));
        // Only a first segment names the model: a bone whose name holds the word keeps it.
        Assert.Equal("M/avatar_bone/mark", AvatarMarkPoint.ModelPath("avatar/avatar_bone/mark", "M"));
        Assert.Equal("root/avatarbone", AvatarMarkPoint.ModelPath("root/avatarbone", "M"));

        var avatar = f.Load();
        var marks = avatar.avatarMarkPoint;
        // An unknown point without a model gives a place far below the ground instead of an
        // exception. Once there is a model, getMarkPoint answers an unknown name with the model
        // itself, as checked further down.
        Assert.Equal(new Vector3(0, -100000, 0), marks.getMarkPointPosition("nowhere"));
        var sword = new SceneObject("obj_sword");
        // There is no model yet, so the widget is held inactive. createModel then switches it on
        // and hangs it on the joint.
        marks.addWidgetToMarkPoint(sword, "mark_handpoint");
        Assert.False(sword.Active);
        avatar.createModel(false, "", 1);
        Assert.True(sword.Active);
        Assert.Equal("mark_handpoint", sword.Transform.Parent!.Owner.Name);
        Assert.Same(avatar.model, marks.getMarkPoint("nowhere"));
        // Adding the same object to the same point again must not list it twice, or one removal
        // would leave a stale entry behind.
        marks.addWidgetToMarkPoint(sword, "mark_handpoint");
        Assert.Single(marks.GetMarkPoint("mark_handpoint")!.lstWidgets);
    }

    [Fact]
    public void Widgets_follow_the_size_once_and_recovery_undoes_what_was_applied()
    {
        var avatar = WithModel(size: 2f);
        var marks = avatar.avatarMarkPoint;
        var onRoot = new SceneObject("obj_flag");
        var spray = onRoot.Add<ParticleSpray>();
        // "root" is a point outside the scaled model, while "mark_handpoint" lies inside it, so
        // the two widgets cover both ways of reaching world size 2.
        marks.addWidgetToMarkPoint(onRoot, "root");
        var inModel = new SceneObject("obj_sword");
        marks.addWidgetToMarkPoint(inModel, "mark_handpoint");
        // The root point does not scale with the avatar: the widget takes the size. A point inside the
        // model is scaled by the model already, so the widget stays at 1 there (not size squared).
        Assert.Equal(new Vector3(2, 2, 2), onRoot.Transform.LocalScale);
        Assert.Equal(Vector3.One, inModel.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 2, 2), inModel.Transform.WorldScale);
        Assert.Equal(2f, spray.StartSize);
        // Passing true asks for the applied size to be undone: scale 2 goes back to 1, and the
        // spray's start size with it. The widget can then be used again at another size.
        marks.removeWidgetObjectInMarkPoint("root", onRoot, true);
        marks.removeWidgetObjectInMarkPoint("mark_handpoint", inModel, true);
        Assert.Equal(Vector3.One, onRoot.Transform.LocalScale);
        Assert.Equal(Vector3.One, inModel.Transform.LocalScale);
        Assert.Equal(1f, spray.StartSize, 4);
    }

    [Fact]
    public void Removing_by_name_takes_every_widget_of_that_name()
    {
        var avatar = WithModel();
        var marks = avatar.avatarMarkPoint;
        marks.addWidgetToMarkPoint(new SceneObject("obj_gem"), "mark_fabaopoint");
        marks.addWidgetToMarkPoint(new SceneObject("obj_gem"), "mark_fabaopoint");
        var third = new SceneObject("obj_gem");
        marks.addWidgetToMarkPoint(third, "mark_fabaopoint");
        // Removing by object takes just that one although all three share a name: 3 - 1 = 2. The
        // removal by name below then takes the other two.
        marks.removeWidgetObjectInMarkPoint("mark_fabaopoint", third, false);
        Assert.Equal(2, marks.GetMarkPoint("mark_fabaopoint")!.lstWidgets.Count);
        marks.removeWidgetInMarkPoint("mark_fabaopoint", "obj_gem", false);
        Assert.Empty(marks.GetMarkPoint("mark_fabaopoint")!.lstWidgets);
    }

    [Fact]
    public void One_blob_shadow_sized_by_the_body_under_show_pos()
    {
        var avatar = WithModel();
        avatar.GenShadow();
        // The repeated call checks that an existing shadow is kept at its size: 9 * 0.4 = 3.6,
        // with 0.4 from the fixture's capsule.
        avatar.GenShadow();
        var shadow = avatar.Shadow!;
        Assert.Equal(CAvatar.ShowPosName, shadow.Transform.Parent!.Owner.Name);
        Assert.Equal(9f * 0.4f, shadow.Transform.LocalScale.X, 4);
        avatar.DisplayShadow(false);
        Assert.False(shadow.Active);
        avatar.DelShadow();
        Assert.Null(avatar.Shadow);
    }

    [Fact]
    public void The_x_ray_copies_share_the_mesh_once_and_reset_removes_them()
    {
        var avatar = WithModel();
        CAvatar.setXRay(avatar.Owner);
        // The second call must find the copy of the first, otherwise two "body-xray" renderers
        // would lie over each other.
        CAvatar.setXRay(avatar.Owner);
        var copies = avatar.model!.GetAllInChildren<SkinnedRenderer>().Where(r => r.Owner.Name == "body-xray").ToList();
        var body = avatar.model.GetAllInChildren<SkinnedRenderer>().First(r => r.Owner.Name == "body");
        Assert.Single(copies);
        // Sharing the mesh rather than copying it lets the copy follow the same skinned geometry
        // with just another material.
        Assert.Same(body.SharedMesh, copies[0].SharedMesh);
        Assert.Equal(CharacterShaders.XRay, copies[0].SharedMaterial!.ShaderName);
        Assert.True(avatar.IsXRay);
        avatar.reset();
        // A frame passes before the search, so copies whose removal waits for the end of the frame
        // are gone too.
        f.Res.Frames(1);
        Assert.False(avatar.IsXRay);
        Assert.DoesNotContain(avatar.model.GetAllInChildren<SkinnedRenderer>(), r => r.Owner.Name == "body-xray");
    }

    [Fact]
    public void A_dissolving_death_without_a_die_node_starts_at_once_and_sinks_each_frame()
    {
        var avatar = WithModel();
        // The stub model has no node for a death effect, so the dissolve material must be on the
        // body before any frame is stepped.
        avatar.playDie(true, 1f, 0.1f);
        Assert.True(avatar.IsDying);
        var body = avatar.model!.GetAllInChildren<SkinnedRenderer>().First();
        Assert.Equal(CharacterShaders.Dissolve, body.Material.ShaderName);
        float y = avatar.Transform.Position.Y;
        f.Res.Frames(3);
        // The drop counts frames, not seconds: 3 frames * 0.1 = 0.3.
        Assert.Equal(y - 0.3f, avatar.Transform.Position.Y, 3);
        avatar.reset();
        Assert.False(avatar.IsDying);
    }

    /// <summary>
    /// The flash runs 45 ticks. Two ticks a frame give 45 / 2 = 22.5, rounded up to 23 frames, and
    /// three give 15. At 60 frames a second each frame still uses up a whole tick, so it takes 45
    /// frames and ends sooner in real time.
    /// </summary>
    [Theory]
    // At 45 frames a second a tick goes a frame; at 30, two; at 20, three.
    [InlineData(1.0 / 45, 45)]
    [InlineData(1.0 / 30, 23)]
    [InlineData(1.0 / 60, 45)]
    [InlineData(1.0 / 20, 15)]
    public void The_hit_flash_lasts_its_ticks_and_ends_clear(double frameSeconds, int frames)
    {
        var avatar = WithModel();
        var render = avatar.avatarRender;
        render.playBeAttack();
        // The limit of 200 turns a flash that keeps being restarted into a failed count instead of
        // an endless loop.
        int n = 0;
        // Asked again while it runs, it is not lengthened.
        while (render.FlashTicksLeft > 0 && n < 200) { render.playBeAttack(); f.Res.Frames(1, frameSeconds); n++; }
        Assert.Equal(frames, n);
        var body = avatar.model!.GetAllInChildren<SkinnedRenderer>().First();
        // An alpha of zero on the attack colour means no tint is left on the body after the last
        // tick.
        Assert.Equal(0f, body.Material.GetColor("_AttackColor").A);
    }

    [Fact]
    public void Particle_quality_groups_by_name_and_reset_restores_materials_and_medium()
    {
        var avatar = WithModel();
        var render = avatar.avatarRender;
        var glow = avatar.model!.Transform.FindChild("high_lizi_glow")!.Owner;
        render.setParticleType((int)PARTICLE_TYPE.HIGH);
        Assert.True(glow.Active);
        render.setParticleType((int)PARTICLE_TYPE.MEDIUM);
        Assert.False(glow.Active);
        var body = avatar.model.GetAllInChildren<SkinnedRenderer>().First();
        // Kept before the shader and colour change so that Same below can demand this very
        // material back, not an equal copy.
        var saved = body.SharedMaterial;
        render.setShader(CharacterShaders.XRay);
        render.setColor(new Color(0, 1, 0));
        Assert.NotSame(saved, body.SharedMaterial);
        render.reset();
        Assert.Same(saved, body.SharedMaterial);
        Assert.Equal(PARTICLE_TYPE.MEDIUM, render.ParticleType);
    }

    [Fact]
    public void A_frozen_copy_bakes_each_renderer_where_the_model_stands()
    {
        var avatar = WithModel();
        // Moves the avatar off the origin, so a copy left at the default place would fail the
        // position check.
        avatar.Transform.Position = new Vector3(3, 0, 1);
        var copy = avatar.avatarRender.createAvatarEntity(CharacterShaders.Character)!;
        Assert.Equal("clone_avatarEntity", copy.Name);
        // Single holds because the body is the one renderer with a mesh to bake; the particle node
        // adds no child.
        var baked = copy.Transform.Children.Single().Owner;
        Assert.Equal("meshObj", baked.Name);
        Assert.NotNull(baked.Get<MeshRenderer>()!.Mesh);
        Assert.Equal(avatar.model!.Transform.Position, copy.Transform.Position);
        // The copy is a separate object that the test made, so the test removes it.
        copy.DestroyNow();
    }
}
