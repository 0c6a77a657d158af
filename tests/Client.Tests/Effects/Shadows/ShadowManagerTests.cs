/*
 * Covers the shadow manager from setup to drawing: its camera renders registered casters into a
 * texture, and a projector lays that texture over the ground. Tests reach the manager through
 * getInstance, give it a view with setShadowParam, open it with setShadowLevel, and step frames
 * where the result depends on composing. Direct calls such as calculateShadowCam check the fitting
 * arithmetic without a frame. The manager, the projector manager and the main camera are shared
 * state, which the fixture sets up and tears down around each test.
 */
using Client.Core;
using Client.Effects;
using Tavra;

namespace Client.Tests.Effects;

public sealed class ShadowManagerTests : IDisposable
{
    private readonly RenderFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a root with one skinned and one plain child, so a test can tell which kind of
    /// renderer the manager moves to the shadow layer.
    /// </summary>
    private static SceneObject Caster(string name, Vector3 place)
    {
        var root = new SceneObject(name);
        root.Transform.Position = place;
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform, false);
        var skinned = body.Add<SkinnedRenderer>();
        skinned.SharedMesh = BuiltinMeshes.Cube();
        skinned.LocalBounds = new Bounds(Vector3.Zero, Vector3.One);
        var plain = new SceneObject("plain");
        plain.Transform.SetParent(root.Transform, false);
        plain.Add<MeshRenderer>().Mesh = BuiltinMeshes.Cube();
        return root;
    }

    [Fact]
    public void Initialisation_builds_a_closed_camera_and_projector_with_a_point_filtered_single_channel_texture()
    {
        var m = CShadowManager.getInstance();
        // getInstance has already initialised the manager, so a second init reports false and
        // builds nothing new.
        Assert.False(m.init());
        Assert.Equal("CShadowManager", m.Owner.Name);
        Assert.Same(CRoot.RootTransform, m.Transform.Parent);
        var camera = m._ShadowCamera!;
        Assert.Equal("ShadowCamera", camera.Owner.Name);
        Assert.Equal(1 << Layers.Shadow, camera.CullingMask);
        Assert.True(camera.Orthographic);
        Assert.Equal(RenderShaders.ObjectAlpha, camera.ReplacementMaterial!.ShaderName);
        // The mask has every bit set except the Projector one, so the projector falls only on
        // receivers in that layer.
        Assert.Equal(~(1 << Layers.Projector), m._ShadowProjector!.IgnoreLayers);
        Assert.Equal(0.02f, m._CShadowProjector!.yOffset);
        var texture = m._RenderTexture!;
        Assert.Equal((1024, 1024, RenderTextureFormat.R8, TextureFilter.Point, false), (texture.Width, texture.Height, texture.Format, texture.Filter, texture.HasDepth));
        // One texture is written by the camera and read by both projector materials; if any of the
        // three pointed elsewhere, the shadow would be missing or stale.
        Assert.Same(texture, camera.TargetTexture);
        Assert.Same(texture, m._CShadowProjector.material!.GetTexture("_ShadowTex"));
        Assert.Same(texture, m._ShadowProjector.Material!.GetTexture("_ShadowTex"));
        Assert.Equal(ShadowLevel.SHADOW_CLOSE, m.getShadowLevel());
        Assert.False(camera.Owner.ActiveInTree);
        Assert.False(m._ShadowProjector.Owner.ActiveInTree);
    }

    [Fact]
    public void A_texture_size_is_replaced_binding_the_new_one_and_sizes_the_engine_refuses_keep_the_old()
    {
        var m = CShadowManager.getInstance();
        var first = m._RenderTexture!;
        // Asking for the current size keeps the existing texture instead of building another.
        m.setTextureSize(1024);
        Assert.Same(first, m._RenderTexture);

        m.setTextureSize(512);
        var second = m._RenderTexture!;
        Assert.Equal(512, second.Width);
        // A new texture has to be bound again in all three places, since the camera and the
        // materials hold references to the old one.
        Assert.Same(second, m._ShadowCamera!.TargetTexture);
        Assert.Same(second, m._CShadowProjector!.material!.GetTexture("_ShadowTex"));
        Assert.Same(second, m._ShadowProjector!.Material!.GetTexture("_ShadowTex"));
        Assert.True(first.Generation > 0);

        // Zero, a negative size and 16385 must throw before any state changes, so both the texture
        // and _TextureSize stay at 512.
        foreach (int bad in new[] { 0, -4, 16385 })
            Assert.Throws<ArgumentOutOfRangeException>(() => m.setTextureSize(bad));
        Assert.Same(second, m._RenderTexture);
        Assert.Equal(512, m._TextureSize);

        // Without single-channel support the next texture built falls back to Rgba8.
        DeviceCapabilities.SupportsR8 = false;
        m.setTextureSize(256);
        Assert.Equal(RenderTextureFormat.Rgba8, m._RenderTexture!.Format);
    }

    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(30f, 0f)]
    [InlineData(30f, 90f)]
    public void The_shadow_camera_is_fitted_to_the_square_around_the_footprint_twenty_units_up(float xAngle, float yAngle)
    {
        var m = CShadowManager.getInstance();
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0, 0.5f, 0);
        m.setShadowParam(xAngle, yAngle, f.Main, null);
        // The view's footprint is set by hand and the fit is called directly, so no frame can
        // recompute it in between.
        m.setLookAt(target);
        // A known footprint: x -2..2, z -1..3, so the square is 4 wide about (0, 1) whichever the heading.
        m._MainCamView!._ViewPort = new CRectPoly
        {
            left_down = new Vector3(-2, 0.5f, -1), right_down = new Vector3(2, 0.5f, -1),
            left_up = new Vector3(-2, 0.5f, 3), right_up = new Vector3(2, 0.5f, 3),
        };
        m.calculateShadowCam();

        // The expected values follow from the sine of the pitch. At 30 degrees it is 0.5, so the
        // camera sits 20 / 0.5 = 40 units back, the aspect is 0.5 and the projector size is 2 /
        // 0.5 = 4. At 90 degrees it is 1, giving 20, 1 and 2.
        float sin = MathF.Sin(xAngle * MathF.PI / 180f);
        var camera = m._ShadowCamera!;
        Assert.Equal(2f, camera.OrthographicSize, 4);
        // The offset is measured from the middle of the footprint, (0, 0.5, 1). Its height stays
        // 20 for any tilt; only the distance along the view grows.
        var back = camera.Transform.Position - new Vector3(0, 0.5f, 1);
        Assert.Equal(20f, back.Y, 3);
        Assert.Equal(20f / sin, back.Length, 3);
        Assert.Equal(sin, m._CShadowProjector!.aspectRatio, 5);
        Assert.Equal(sin, m._ShadowProjector!.AspectRatio, 5);
        Assert.Equal(2f / sin, m._CShadowProjector.orthographicSize, 4);
        Assert.Equal(2f / sin, m._ShadowProjector.OrthographicSize, 4);
        Assert.Equal(2f / sin, m._CShadowProjector.material!.GetFloat("_AngleCos"), 4);
        Assert.Equal(0.5f, m._CShadowProjector.material.GetFloat("_StandardHeight"));
        Assert.Equal(20f, m._ShadowProjector.Transform.Position.Y);
        // The projector looks straight down whatever the shadow camera's pitch; only the heading
        // is passed on to it.
        Assert.Equal(new Vector3(90, (yAngle + 360) % 360, 0), m._ShadowProjector.Transform.EulerAngles);
    }

    /// <summary>
    /// The fit divides by the sine of this angle, which vanishes at 0 and 180 degrees. In floating
    /// point the sine of 180 degrees comes out tiny but not exactly zero, so both ends need
    /// checking.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void An_angle_along_the_ground_is_refused_and_the_camera_keeps_its_placement(float xAngle)
    {
        var m = CShadowManager.getInstance();
        var target = new SceneObject("target");
        // A valid setup comes first, so there is a placement for the refused call to leave
        // untouched.
        m.setShadowParam(30f, -90f, f.Main, target);
        var place = m._ShadowCamera!.Transform.Position;
        var size = m._ShadowCamera.OrthographicSize;

        m.setShadowParam(xAngle, 0f, f.Main, target);
        Assert.Equal(place, m._ShadowCamera.Transform.Position);
        Assert.Equal(size, m._ShadowCamera.OrthographicSize);
        Assert.Equal(30f, m._ShadowCamera.Transform.EulerAngles.X, 3);
        Assert.True(float.IsFinite(m._CShadowProjector!.orthographicSize));
    }

    [Fact]
    public void Casters_register_once_and_move_their_skinned_renderers_only_and_unregistered_ones_are_left_alone()
    {
        var m = CShadowManager.getInstance();
        var avatar = Caster("avatar", Vector3.Zero);
        m.addObject(avatar);
        // Adding the same caster twice must leave one entry, otherwise a single removal would not
        // be enough.
        m.addObject(avatar);
        Assert.Single(m._ShadowObjs!);
        Assert.Equal(Layers.Shadow, avatar.Transform.FindChild("body")!.Owner.Layer);
        Assert.Equal(0, avatar.Transform.FindChild("plain")!.Owner.Layer);

        var other = Caster("other", Vector3.Zero);
        // Layer 7 marks an object that was never registered; a removal that reset layers without
        // checking would turn it into 0.
        other.Transform.FindChild("body")!.Owner.Layer = 7;
        m.removeObject(other);
        Assert.Equal(7, other.Transform.FindChild("body")!.Owner.Layer);
        m.removeObject(avatar);
        Assert.Empty(m._ShadowObjs!);
        Assert.Equal(0, avatar.Transform.FindChild("body")!.Owner.Layer);
        m.addObject(null);
        m.removeObject(null);
    }

    [Fact]
    public void Opening_shows_the_copies_closing_removes_them_and_the_camera_draws_the_casters_with_one_material()
    {
        var ground = RenderFixture.Ground("ground", Vector3.Zero, 2f);
        var avatar = Caster("avatar", new Vector3(0, 0.5f, 0));
        var m = CShadowManager.getInstance();
        m.addObject(avatar);
        m.setShadowParam(30f, -90f, f.Main, avatar);
        m.setShadowLevel(ShadowLevel.SHADOW_OPEN);
        // Copies are made only while frames run, because composing a frame delivers the visibility
        // notices that the receivers depend on.
        f.Frames(4);
        var manager = CProjectorManager.getInstance();
        var copy = manager._ProjectorDict[m._CShadowProjector!].Single();
        Assert.Same(ground, copy._RenderUnit);
        Assert.Equal(RenderShaders.CShadow, copy._Renderer!.SharedMaterial!.ShaderName);

        var shadowPass = f.Backend.Passes.Single(p => ReferenceEquals(p.State.Camera, m._ShadowCamera));
        Assert.Same(m._RenderTexture, shadowPass.State.Target);
        Assert.Equal(Color.Clear, shadowPass.State.ClearColor);
        // Only the skinned body is on the shadow layer, so the plain child and the ground produce
        // no call here, and the replacement material stands in for the body's own.
        var call = Assert.Single(shadowPass.Calls);
        Assert.Equal(RenderShaders.ObjectAlpha, call.Batch.Material.ShaderName);
        // The main camera draws the caster once, plainly, and the shadow copy.
        var main = f.Backend.Passes.Single(p => ReferenceEquals(p.State.Camera, f.Main));
        Assert.Contains(main.Calls, c => c.Batch.Material.ShaderName == RenderShaders.CShadow);

        m.setShadowLevel(ShadowLevel.SHADOW_CLOSE);
        // Closing clears the projector list at once, without waiting for a frame.
        Assert.Empty(manager._ProjectorRenderList);
        f.Frames(2);
        Assert.DoesNotContain(f.Backend.Passes, p => ReferenceEquals(p.State.Camera, m._ShadowCamera));
        m.setShadowLevel(ShadowLevel.SHADOW_OPEN);
        // Opening twice must not register the projector twice, which would lay a second copy on
        // the ground.
        m.setShadowLevel(ShadowLevel.SHADOW_OPEN);
        f.Frames(3);
        Assert.Single(manager._ProjectorDict[m._CShadowProjector!]);
    }

    [Fact]
    public void A_main_camera_standing_still_gives_no_refit_and_a_moved_one_does()
    {
        var avatar = Caster("avatar", Vector3.Zero);
        var m = CShadowManager.getInstance();
        m.setShadowParam(30f, -90f, f.Main, avatar);
        m.setShadowLevel(ShadowLevel.SHADOW_OPEN);
        f.Frames(3);
        var shadowCamera = m._ShadowCamera!.Transform;
        var fitted = shadowCamera.Position;
        // An unlikely position serves as a marker: any refit would overwrite it, so finding it
        // unchanged after three frames proves that none ran.
        shadowCamera.Position = new Vector3(99, 99, 99);
        f.Frames(3);
        Assert.Equal(new Vector3(99, 99, 99), shadowCamera.Position);

        f.Main.Transform.Position += new Vector3(0, 0, 0.5f);
        f.Frames(2);
        Assert.NotEqual(new Vector3(99, 99, 99), shadowCamera.Position);
        // The main camera moved only along z, which shifts the footprint but not the height the
        // shadow camera is fitted at.
        Assert.Equal(fitted.Y, shadowCamera.Position.Y, 3);
    }

    [Fact]
    public void Scene_settings_set_shadows_up_through_their_seam_and_view_nodes_clamp_a_projected_shadow_texture()
    {
        var avatar = Caster("ava_nanzhu", Vector3.Zero);
        // The call goes through the world's service, not the manager, yet must end in the same
        // shared instance.
        Client.World.WorldSceneServices.ShadowSetup!.setShadowParam(45f, 90f, f.Main, avatar);
        var m = CShadowManager.getInstance();
        Assert.Same(avatar.Transform, m._LookAtTarget);
        Assert.Equal(new Vector3(45, 90, 0), m._ShadowCamera!.Transform.EulerAngles);

        // Starts as Repeat so that the change to Clamp can be seen.
        var texture = new RenderTexture(4, 4) { WrapMode = TextureWrapMode.Repeat };
        var holder = new SceneObject("projector holder");
        holder.Add<ProjectionSettings>().Material = new Material(RenderShaders.Shadow);
        holder.Get<ProjectionSettings>()!.Material!.SetTexture("_ShadowTex", texture);
        Client.World.WorldSceneServices.ProjectorClamp!.ClampShadowTexture(holder);
        Assert.Equal(TextureWrapMode.Clamp, texture.WrapMode);
        // An object without ProjectionSettings has nothing to clamp and must be accepted.
        Client.World.WorldSceneServices.ProjectorClamp.ClampShadowTexture(new SceneObject("nothing"));
    }
}
