/*
 * Checks full-screen image effects by what they draw and by the state their tweens leave behind.
 * Most tests add an effect to the main camera's object, step it with f.Frames, then call Compose,
 * which renders one frame into a recording backend. In the recorded passes the first is the
 * camera's picture and the later ones are the blits of the effects, with their targets, textures,
 * shaders and material values. Other tests cover the manager that owns a set of effects, camera
 * captures and the background blur, which act on the same main camera.
 */
using Client.Effects;
using Tavra;

namespace Client.Tests.Effects;

public sealed class ImageEffectTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own fixture, and Dispose releases it afterwards.
    /// </summary>
    private readonly RenderFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Renders one composed frame and returns its passes as an array of their own. The backend
    /// keeps only the latest frame: the vortex test composes twice and finds the new blit at index
    /// 1 both times.
    /// </summary>
    private RecordingBackend.Pass[] Compose()
    {
        f.Backend.Render(f.Composer.Compose());
        return f.Backend.Passes.ToArray();
    }

    [Fact]
    public void A_bloom_blits_three_passes_on_quarter_size_temporaries_then_combines_onto_the_screen()
    {
        // Neither side divides by four, so the rounding shows: 1002 / 4 gives 250 and 601 / 4
        // gives 150. The picture itself keeps the full size.
        Application.SetScreenSize(1002, 601);
        var bloom = f.Main.Owner.Add<IMGE_Bloom>();
        Assert.True(bloom.m_isActive);
        bloom.Intensity = 0.8f;

        var passes = Compose();

        Assert.Equal(5, passes.Length);
        var picture = passes[0].State.Target!;
        Assert.Equal((1002, 601), (picture.Width, picture.Height));
        // The chain is picture to a, a to b2, b2 back to a, then picture to the screen (a null
        // target) with a bound as _Bloom. Single also checks that a blit pass holds exactly one
        // call.
        var blits = passes[1..].Select(p => (Target: p.State.Target, Call: p.Calls.Single())).ToArray();
        Assert.Equal([1, 2, 3, 4], blits.Select(b => b.Call.Batch.PassIndex));
        Assert.All(blits, b => Assert.True(b.Call.Batch.OnePass));
        Assert.All(blits, b => Assert.Equal(RenderShaders.Bloom, b.Call.ShaderName));
        var a = blits[0].Target!;
        var b2 = blits[1].Target!;
        Assert.Equal((250, 150), (a.Width, a.Height));
        Assert.Equal((250, 150), (b2.Width, b2.Height));
        Assert.Same(picture, blits[0].Call.Texture);
        Assert.Same(a, blits[1].Call.Texture);
        Assert.Same(b2, blits[2].Call.Texture);
        Assert.Same(a, blits[2].Target);
        Assert.Null(blits[3].Target);
        Assert.Same(picture, blits[3].Call.Texture);
        var material = blits[3].Call.Batch.Material;
        Assert.Same(a, material.GetTexture("_Bloom"));
        // The shader gets one minus the intensity: 1 - 0.8 = 0.2.
        Assert.Equal(0.2f, material.GetFloat("_Parameter"), 5);
        // Everything borrowed went back to the pool.
        Assert.Same(picture, RenderTexture.GetTemporary(1002, 601, depth: true));
        // Both are taken before either is compared, so the pool has to hand out two different
        // textures. Contains leaves their order open.
        var back = new[] { RenderTexture.GetTemporary(250, 150), RenderTexture.GetTemporary(250, 150) };
        Assert.Contains(a, back);
        Assert.Contains(b2, back);
    }

    [Fact]
    public void An_effect_that_is_off_costs_one_plain_copy_and_holds_no_material()
    {
        var vortex = f.Main.Owner.Add<IMGE_Vortex>();
        // Unlike the bloom, a vortex is off when added. The picture still has to reach the screen,
        // so the frame is the picture pass plus one copy.
        Assert.False(vortex.m_isActive);
        Assert.Null(vortex.m_Material);
        var passes = Compose();
        Assert.Equal(2, passes.Length);
        Assert.Equal(ImageBlit.CopyShader, passes[1].Calls.Single().ShaderName);
    }

    [Fact]
    public void A_there_and_back_bloom_tween_peaks_at_half_time_calls_back_once_and_stays_on_at_the_start()
    {
        var bloom = f.Main.Owner.Add<IMGE_Bloom>();
        int called = 0;
        // Mode 1 goes out and back within the whole time: of 2 seconds, the first four steps of
        // 0.25 reach the peak of 1 and the next four return to 0. The bloom stays active at the
        // end, where a vortex or a radial blur switches itself off.
        bloom.tween(0f, 1f, 2f, 1, _ => called++);
        f.Frames(4, 0.25);
        Assert.Equal(1f, bloom.Intensity, 4);
        f.Frames(4, 0.25);
        Assert.Equal(0f, bloom.Intensity);
        Assert.Equal(1, called);
        Assert.False(bloom.m_isPlay);
        Assert.True(bloom.m_isActive);
        f.Frames(2, 0.25);
        Assert.Equal(1, called);
    }

    [Theory]
    [InlineData(0, 30f)]
    [InlineData(1, 0f)]
    public void A_vortex_tween_ends_at_its_mode_end_switched_off_and_the_picture_passes_again(int mode, float end)
    {
        var vortex = f.Main.Owner.Add<IMGE_Vortex>();
        int called = 0;
        vortex.tween(0f, 30f, 0.5f, mode, _ => called++);
        f.Frames(2, 0.125);
        Assert.True(vortex.m_isActive);
        // After 0.25 of 0.5 seconds, mode 0 is half way at 15 degrees while mode 1 is at its peak
        // of 30. The shader takes radians, so 15 becomes about 0.2618.
        Assert.Equal(mode == 0 ? 15f : 30f, vortex.Angle, 3);
        var passes = Compose();
        Assert.Equal(RenderShaders.Twist, passes[1].Calls.Single().ShaderName);
        Assert.Equal(vortex.Angle * MathF.PI / 180f, passes[1].Calls.Single().Batch.Material.GetFloat("_Angle"), 4);
        f.Frames(2, 0.125);
        Assert.Equal(end, vortex.angle, 3);
        // Ending the tween also drops the material, so the next Compose falls back to the plain
        // copy.
        Assert.False(vortex.m_isActive);
        Assert.Null(vortex.m_Material);
        Assert.Equal(1, called);
        Assert.Equal(ImageBlit.CopyShader, Compose()[1].Calls.Single().ShaderName);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    public void A_tween_of_no_length_ends_in_its_first_step_at_the_end_of_its_mode(int mode, float end)
    {
        var bloom = f.Main.Owner.Add<IMGE_Bloom>();
        var blur = f.Main.Owner.Add<IMGE_RadialBlur>();
        // A time of zero or below must not be divided by. The first step jumps straight to the
        // end, which is the target 1 in mode 0 and the starting value 0 in mode 1.
        bloom.tween(0f, 1f, 0f, mode, null);
        blur.tween(0f, 1f, -1f, mode, null);
        f.Frame();
        Assert.Equal(end, bloom.Intensity);
        Assert.Equal(end, blur.m_sampleStrength);
        Assert.False(bloom.m_isPlay);
        Assert.False(blur.m_isActive);
    }

    [Fact]
    public void A_tween_started_from_the_callback_of_the_last_one_runs()
    {
        var blur = f.Main.Owner.Add<IMGE_RadialBlur>();
        // The callback starts a new tween while the old one is still finishing. The ending step
        // therefore has to clear its own state before it calls back; done afterwards, it would
        // switch the new tween off.
        blur.tween(0f, 1f, 0.1f, 0, _ => blur.tween(1f, 0f, 1f));
        f.Frames(2, 0.1);
        Assert.True(blur.m_isPlay);
        Assert.True(blur.m_isActive);
    }

    [Fact]
    public void The_working_size_is_the_screen_over_the_divisor_and_a_divisor_below_one_is_refused()
    {
        Application.SetScreenSize(1080, 1920);
        var bloom = f.Main.Owner.Add<IMGE_Bloom>();
        // The tuples are height first. The bloom divides by 4 here (1920 / 4 = 480, 1080 / 4 =
        // 270), by 3 below, and the view reversal by 1.
        Assert.Equal((480, 270), (bloom.renderTexture_height, bloom.renderTexture_width));
        bloom.size_tmpRenderTexture = 3;
        Assert.Equal((640, 360), (bloom.renderTexture_height, bloom.renderTexture_width));
        Assert.Throws<ArgumentOutOfRangeException>(() => bloom.size_tmpRenderTexture = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => bloom.setRenderTextureSize(-2));
        // A refused divisor throws before anything is stored, so the divisor and the sizes worked
        // out from it still belong to 3.
        Assert.Equal(3, bloom.size_tmpRenderTexture);
        Assert.Equal(640, bloom.renderTexture_height);
        var reversal = f.Main.Owner.Add<IMGE_ViewReversal>();
        Assert.Equal((1920, 1080, 1), (reversal.renderTexture_height, reversal.renderTexture_width, reversal.size_tmpRenderTexture));
    }

    [Fact]
    public void Missing_support_a_missing_shader_or_no_shader_name_switch_the_component_off()
    {
        var reversal = f.Main.Owner.Add<IMGE_ViewReversal>();
        // The three cases leave different states. A shader that is not found disables the
        // component but m_isActive stays true; an empty name disables it without it ever becoming
        // active; missing device support disables it as soon as it is added.
        reversal.shaderName = "Hidden/None Such";
        reversal.setActive(true);
        Assert.False(reversal.Enabled);
        Assert.True(reversal.m_isActive);

        var blur = f.Main.Owner.Add<IMGE_RadialBlur>();
        blur.shaderName = "";
        blur.setActive(true);
        Assert.False(blur.Enabled);
        Assert.False(blur.m_isActive);

        DeviceCapabilities.SupportsImageEffects = false;
        var vortex = f.Main.Owner.Add<IMGE_Vortex>();
        Assert.False(vortex.Enabled);
        // All three components are disabled, so no blit follows and only the picture pass remains.
        Assert.Single(Compose());
    }

    [Fact]
    public void The_manager_adds_a_bloom_to_the_main_camera_and_switches_the_set()
    {
        var manager = ImageEffectManager.getInstance()!;
        Assert.Same(manager, ImageEffectManager.getInstance());
        Assert.Same(f.Main.Owner, manager.Owner);
        // getInstance alone has put one bloom in the set, already active and with a material.
        // Switching the set off releases that material and switching it on makes one again.
        var bloom = Assert.IsType<IMGE_Bloom>(Assert.Single(manager._Effects));
        Assert.True(bloom.m_isActive);
        Assert.NotNull(bloom.m_Material);
        manager.setActive(false);
        Assert.False(bloom.m_isActive);
        Assert.Null(bloom.m_Material);
        manager.setActive(true);
        Assert.True(bloom.m_isActive);
        Assert.NotNull(bloom.m_Material);
    }

    [Fact]
    public void A_capture_is_the_rectangle_in_whole_pixels_refused_under_one_pixel_and_none_without_a_main_camera()
    {
        // Fractions are cut off, not rounded: 100.7 by 50.2 gives 100 by 50. By the same rule the
        // 0.9 width below becomes zero pixels and is refused.
        var capture = ImageEffectManager.CaptureCamera(new Rect(0, 0, 100.7f, 50.2f))!;
        Assert.Equal((100, 50), (capture.Width, capture.Height));
        Assert.Equal(255, capture.Pixels[3]);
        var blurred = ImageEffectManager.CaptureCamera(new Rect(0, 0, 64, 32), new Material(RenderShaders.BgBlur), 2)!;
        Assert.Equal((64, 32), (blurred.Width, blurred.Height));
        // Drawn at once: the last frame handed over is the last blur (the backend here records it).
        var last = f.Backend.Passes.Single();
        Assert.Equal(RenderShaders.BgBlur, last.Calls.Single().ShaderName);
        // The capture leaves no target on the camera, so later frames go to the screen again.
        Assert.Null(f.Main.TargetTexture);

        Assert.Throws<ArgumentOutOfRangeException>(() => ImageEffectManager.CaptureCamera(new Rect(0, 0, 0.9f, 40)));
        f.Main.Enabled = false;
        Assert.Null(ImageEffectManager.CaptureCamera(new Rect(0, 0, 10, 10)));
    }

    [Fact]
    public void A_background_blur_clears_the_main_camera_while_enabled_and_gives_back_only_a_saved_mask()
    {
        f.Main.CullingMask = 0b1011;
        var picture = new SceneObject("bg").Add<BgBlur>();
        Assert.Equal(0, f.Main.CullingMask);
        picture.Enabled = false;
        Assert.Equal(0b1011, f.Main.CullingMask);

        // With no main camera at the moment of enabling, there is no mask to save. Disabling must
        // then write nothing back, as a zero left over from the cleared state would blank the
        // camera.
        f.Main.Enabled = false;
        picture.Enabled = true;
        f.Main.Enabled = true;
        picture.Enabled = false;
        Assert.Equal(0b1011, f.Main.CullingMask);
    }

    [Fact]
    public void The_bloom_of_its_own_registers_on_the_main_camera_combines_through_pass_zero_and_passes_the_picture_while_off()
    {
        var bloom = FXBloom.GetInstance()!;
        Assert.Same(f.Main.Owner, bloom.Owner);
        Assert.Same(bloom, FXBloom.Instance);
        f.Frame();
        Assert.NotNull(bloom.apply);
        var passes = Compose();
        // The blur passes run in the order 1, 2, 3 as with the other bloom, but the combining blit
        // uses pass 0 instead of 4.
        Assert.Equal([1, 2, 3, 0], passes[1..].Select(p => p.Calls.Single().Batch.PassIndex));
        Assert.Equal(1f - 0.45f, passes[^1].Calls.Single().Batch.Material.GetFloat("_Parameter"), 5);

        // Switching off and disabling differ: while off, the bloom stays registered and costs a
        // copy pass; once disabled, apply is null and only the picture pass is left.
        bloom.IsActice = false;
        Assert.Equal(ImageBlit.CopyShader, Compose()[1].Calls.Single().ShaderName);
        bloom.Enabled = false;
        Assert.Null(bloom.apply);
        Assert.Single(Compose());
    }
}
