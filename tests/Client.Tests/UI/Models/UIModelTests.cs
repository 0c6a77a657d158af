/*
 * Checks the two hosts that show a model in the UI, CUIModel with its raw image and camera and the
 * simpler CModelView, together with CRotation, which turns a model by dragging. The constructor
 * adds a bundle with a render texture and installs recorders for script messages and effect
 * scaling. Holder returns an inactive CUIModel, so a test can set the model first and then trigger
 * the texture load by turning the object on. Both recorders sit behind static hooks, which Dispose
 * sets back to null.
 */
using Client.Core;
using Client.Script;
using Client.UI;
using Tavra;
using Tavra.Tests.Content;

namespace Client.Tests.UI;

public sealed class UIModelTests : IDisposable
{
    private readonly ImageFixture f = new();
    private readonly RecordingScripts scripts = new();
    private readonly RecordingScaler scaler = new();

    public UIModelTests()
    {
        // A bundle whose asset loads as a RenderTexture, the kind that gives the model camera
        // something to draw into.
        f.InDataFolder("tex_ui_render_texture", "tex", new TestBundle("tex_ui_render_texture")
            .Add("render_texture", "render-texture", """{"width": 128, "height": 128}""")
            .Build());
        CMessageTranslator.getInstance().createLuaMsgDispatcher(scripts);
        UIModelServices.EffectScaler = scaler;
    }

    public void Dispose()
    {
        UIModelServices.EffectScaler = null;
        CMessageTranslator.getInstance().createLuaMsgDispatcher(null);
        f.Dispose();
    }

    private sealed class RecordingScaler : IUIEffectScaler
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Whole floats print without decimals, so a call with 1f and 2f is recorded as "efx 1 2".
        /// </summary>
        public void SetEffectScale(SceneObject target, float referenceSize, float newSize) => Calls.Add($"{target.Name} {referenceSize} {newSize}");
    }

    /// <summary>A holder with its raw image and model camera, inactive until the test turns it on.</summary>
    private CUIModel Holder(string texture = "render_texture", string bundle = "tex_ui_render_texture")
    {
        // With asynchronous loading off, the texture is there as soon as the object is turned on,
        // so the tests need no frames.
        var raw = f.Make<CRawImage>("portrait", r => r.BlAsynLoad = false, active: false);
        var cam = new SceneObject("model camera").Add<Camera>();
        // Starts off, so a camera found on later was turned on by the holder.
        cam.Enabled = false;
        var holder = raw.Owner.Add<CUIModel>();
        holder.SetRawImageAndCamera(raw, cam);
        holder.StrRenderTextureAssetFileName = bundle;
        holder.StrRenderTextureName = texture;
        return holder;
    }

    [Fact]
    public void The_model_camera_turns_on_only_with_a_model_and_the_render_texture_shown()
    {
        var holder = Holder();
        var model = new SceneObject("ava_model");
        // The model alone is not enough: no texture is loaded yet, so the camera stays off. The
        // last argument, 2, becomes a uniform scale.
        holder.SetModel(model, "ava_model", 0, -1, 2, 0, 180, 0, 2f);
        Assert.False(holder.ModelCamera!.Enabled);
        Assert.Equal(new Vector3(2, 2, 2), model.Transform.LocalScale);
        Assert.Same(holder.Transform, model.Transform.Parent);

        // Turning the object on loads the texture, which meets the second condition, and the
        // camera starts.
        holder.Owner.Active = true;
        Assert.IsType<RenderTexture>(holder.RenderTextureRawImage!.Texture);
        Assert.Same(holder.RenderTextureRawImage.Texture, holder.ModelCamera.TargetTexture);
        Assert.True(holder.ModelCamera.Enabled);
        Assert.True(holder.BlExistModel);

        holder.ClearModel();
        Assert.False(holder.BlExistModel);
        // Clearing forgets the model but leaves it parented where it was.
        Assert.Same(holder.Transform, model.Transform.Parent);
        holder.SetModelCameraEnabled(false);
        // Asking for the camera is refused while there is no model, even though the render texture
        // is still set.
        holder.SetModelCameraEnabled(true);
        Assert.False(holder.ModelCamera.Enabled);
    }

    [Theory]
    [InlineData("tex_photos", "sea", true)]
    [InlineData("tex_ui_render_texture", "missing", false)]
    public void A_plain_texture_shows_without_a_camera_target_and_a_missing_one_leaves_all_off(string bundle, string texture, bool shown)
    {
        // Holder takes the texture first and the bundle second, the reverse of this test's
        // parameters.
        var holder = Holder(texture, bundle);
        holder.SetModel(new SceneObject("m"), "m", 0, 0, 0, 0, 0, 0, 1);
        holder.Owner.Active = true;
        Assert.Equal(shown, holder.RenderTextureRawImage!.Texture is not null);
        Assert.Null(holder.ModelCamera!.TargetTexture);
        Assert.False(holder.ModelCamera.Enabled);
    }

    [Fact]
    public void Release_reports_at_once_for_both_flags_frees_the_texture_memory_and_stops_the_camera()
    {
        var holder = Holder();
        holder.SetModel(new SceneObject("m"), "m", 0, 0, 0, 0, 0, 0, 1);
        holder.Owner.Active = true;
        var target = (RenderTexture)holder.ModelCamera!.TargetTexture!;
        // The number changes when the texture's memory is let go, so comparing it before and after
        // detects the release without looking at pixels.
        int generation = target.Generation;
        holder.Release(false);
        Assert.Contains("mainDirect:" + CUIModel.UI_MODEL_RELEASE, scripts.Calls);
        Assert.False(holder.ModelCamera.Enabled);
        Assert.NotEqual(generation, target.Generation);

        var view = new SceneObject("view").Add<CModelView>();
        // Unlike CUIModel, which has just reported with false, the view stays silent for false and
        // reports for true.
        view.Release(false);
        Assert.DoesNotContain("mainDirect:" + CModelView.ReleaseEvent, scripts.Calls);
        view.Release(true);
        Assert.Contains("mainDirect:" + CModelView.ReleaseEvent, scripts.Calls);
    }

    [Fact]
    public void Hidden_by_scale_and_shown_again_with_the_render_texture_it_let_go()
    {
        var holder = Holder();
        holder.SetModel(new SceneObject("m"), "m", 0, 0, 0, 0, 0, 0, 1);
        holder.Owner.Active = true;
        // Frees the texture but keeps the model; without a model the camera could not come back on
        // below.
        holder.Release(false);
        // Hiding sets the scale to zero, and showing sets it back to one and has to fetch the
        // render texture again.
        holder.SetActive(false);
        Assert.Equal(Vector3.Zero, holder.Transform.LocalScale);
        Assert.False(holder.ModelCamera!.Enabled);

        holder.SetActive(true);
        Assert.Equal(Vector3.One, holder.Transform.LocalScale);
        Assert.IsType<RenderTexture>(holder.RenderTextureRawImage!.Texture);
        Assert.True(holder.ModelCamera.Enabled);
    }

    [Fact]
    public void Clicks_are_queued_for_the_main_script_when_switched_on()
    {
        var holder = Holder();
        // This click is reported, as the switch is on by default here. The second comes after it
        // is turned off and adds nothing.
        holder.OnClickModel();
        holder.BlClickRandomAnimation = false;
        holder.OnClickModel();
        var view = new SceneObject("view").Add<CModelView>();
        // The view's switch is off by default, so this click is silent and the one after switching
        // on is counted.
        view.OnClickOpera();
        view.useClickRandomAnimation = true;
        view.OnClickOpera();
        Assert.Equal(1, scripts.Calls.Count(c => c == "main:" + CUIModel.CLICK_UI_MODEL));
        Assert.Equal(1, scripts.Calls.Count(c => c == "main:" + CModelView.D_ClickLuaEvent));
    }

    [Fact]
    public void Effect_scale_runs_once_a_size_on_the_view_and_each_time_on_the_ui_model()
    {
        var target = new SceneObject("efx");
        var view = new SceneObject("view").Add<CModelView>();
        view.SetEffectScale(target, 1f, 2f);
        view.SetEffectScale(target, 1f, 2f);
        var holder = Holder();
        holder.SetEffectScale(target, 1f, 2f);
        holder.SetEffectScale(target, 1f, 2f);
        holder.SetEffectScale(target, 1f, 1f);
        // One entry is from the view, which skips a repeated size, and two are from the holder,
        // which does not. The holder's last call has equal sizes: it is not forwarded, but its
        // value is still stored.
        Assert.Equal(["efx 1 2", "efx 1 2", "efx 1 2"], scaler.Calls);
        Assert.Equal(2f, view.efxScale);
        Assert.Equal(1f, holder.FltEfxScale);
    }

    [Fact]
    public void Model_view_makes_a_mirrored_model_positive_before_its_scale()
    {
        var view = new SceneObject("view").Add<CModelView>();
        view.modelScale = 1.5f;
        var model = new SceneObject("m");
        // Mirrored on x. The sign is dropped before scaling, so the result is 1.5 on that axis and
        // not -1.5.
        model.Transform.LocalScale = new Vector3(-1, 1, 1);
        view.SetModel(model, "m");
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), model.Transform.LocalScale);
        Assert.True(view.modelExist);
        // A null model is ignored along with its name, so the earlier name stays.
        view.SetModel(null, "x");
        Assert.Equal("m", view.modelName);
        view.viewBounds = new Vector2(2, 3);
        view.Transform.LocalScale = new Vector3(2, 2, 1);
        // Bounds are multiplied by the view's scale: 2 x 2 = 4 wide and 3 x 2 = 6 high.
        Assert.Equal(4f, view.GetBoundsWidth());
        Assert.Equal(6f, view.GetBoundsHeight());
    }

    /// <summary>
    /// At 0.2 degrees a pixel, 100 across gives a yaw of -20, the sign being opposite to the drag,
    /// and 50 up gives a pitch of 10. A drag of 200 would give 40, past the limit of 30, so the yaw
    /// stays 0. Equal limits of 0 and 0 leave that axis free, as the pitch in the second row shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 100f, 0f, -20f, 0f)]   // no horizontal limit; the default vertical limit drops the tilt
    [InlineData(-30f, 30f, 0f, 0f, 100f, 50f, -20f, 10f)]
    [InlineData(-30f, 30f, 0f, 0f, 200f, 0f, 0f, 0f)] // past the limit: the turn is dropped, not clamped
    public void Rotation_drags_turn_within_limits_and_drop_steps_that_leave_them(float hMin, float hMax, float vMin, float vMax, float dx, float dy, float yaw, float pitch)
    {
        var model = new SceneObject("m");
        var rotation = model.Add<CRotation>();
        rotation.Vec2HorizontalLimitAngles = new Vector2(hMin, hMax);
        rotation.Vec2VerticalLimitAngles = new Vector2(vMin, vMax);
        // The drag step is scaled by the frame time, so a frame has to run first to set it.
        f.Frames(1);
        // Frames of 0.02 s at speed 10: a pixel turns 0.2 degrees.
        rotation.OnDrag(new Vector2(dx, dy));
        Assert.Equal(yaw, rotation.HorizontalAngle, 3);
        Assert.Equal(pitch, rotation.VerticalAngle, 3);
        // Release puts back both the stored angles and the model's own rotation.
        rotation.Release(true);
        Assert.Equal(Quaternion.Identity, model.Transform.LocalRotation);
        Assert.Equal(0f, rotation.HorizontalAngle);
    }

    [Fact]
    public void Light_position_goes_to_nothing_without_an_avatar()
    {
        var view = new SceneObject("view").Add<CModelView>();
        // Nothing is asserted: the test passes if no call throws, first with no model, then with a
        // model that has no avatar, then on an empty CUIModel.
        view.UpdateLightPosition("_LightPos");
        view.SetModel(new SceneObject("plain"), "plain");
        view.UpdateLightPosition("_LightPos");
        Holder().UpdateLightPosition("_LightPos");
    }
}
