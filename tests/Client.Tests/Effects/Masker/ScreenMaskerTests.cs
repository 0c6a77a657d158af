/*
 * Checks the two covers a screen masker draws: a sprite under the interface root, faded by
 * tweenMaskAlpha or filled by play, and a quad before the main camera, tinted by the view masks.
 * Masker fetches the instance, the test starts a tween or mask, f.Frame advances it, and the
 * sprite or Grey shows the result. A grey of 1 is white, where a view mask begins and where it
 * returns before the quad is switched off. A timed mask runs through fade in, hold and fade out by
 * itself, while a static one holds until it is closed.
 */
using Client.Effects;
using Client.UI;
using Tavra;

namespace Client.Tests.Effects;

public sealed class ScreenMaskerTests : IDisposable
{
    private readonly RenderFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Needs an enabled main camera, since it checks that the masker hangs under it. The last test
    /// has none and so calls getInstance directly.
    /// </summary>
    private CScreenMasker Masker()
    {
        var masker = CScreenMasker.getInstance();
        Assert.Same(f.Main.Transform, masker.Transform.Parent);
        return masker;
    }

    /// <summary>
    /// The tint is a grey, so its red channel alone gives the level.
    /// </summary>
    private static float Grey(CScreenMasker m) => m.getEfxScreen()!.SharedMaterial!.GetColor("_Color").R;

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.7622801f, 0.0021060533f, 0.9f)]
    [InlineData(0.3f, 0.8f, 0f)]
    [InlineData(0.5f, 0.5f, 3f)]
    public void A_mask_tween_ends_at_its_target_once_its_time_is_up_and_calls_back_once(float from, float to, float time)
    {
        var m = Masker();
        int called = 0;
        m.tweenMaskAlpha(from, to, time, _ => called++);
        // Sums the frame time. A tween of 0.9 needs nine frames of 0.1; the 0.001 taken off in the
        // expected value keeps a rounding excess in 0.9 / 0.1 from asking for a tenth.
        float elapsed = 0;
        // The limit of 5 seconds makes a tween that never ends fail the test instead of hanging
        // it.
        while (m.m_isPlay && elapsed < 5f)
        {
            f.Frame(0.1);
            elapsed += 0.1f;
        }
        Assert.False(m.m_isPlay);
        Assert.Equal(to, m.m_current);
        Assert.Equal(1, called);
        // It ends in the first frame whose summed time reaches its length (a time of 0 in the first, and the
        // same for a tween from a value to itself).
        Assert.Equal(from == to || time == 0 ? 0.1f : MathF.Ceiling(time / 0.1f - 0.001f) * 0.1f, elapsed, 3);
        f.Frame(0.1);
        Assert.Equal(1, called);
    }

    [Fact]
    public void The_mask_sprite_made_under_the_persistent_interface_root_shows_the_fade()
    {
        // The interface root has to exist before the masker is fetched, because the sprite is made
        // under it.
        var ui = new SceneObject("UI Root");
        ui.Transform.SetParent(f.Root.Transform, false);
        var m = Masker();
        var sprite = m.mask!;
        Assert.Equal(CScreenMasker.MaskSpriteName, sprite.Owner.Name);
        Assert.Same(ui.Transform, sprite.Transform.Parent);
        Assert.Equal(0f, sprite.Alpha);
        m.tweenMaskAlpha(0f, 1f, 1f);
        f.Frames(5, 0.1);
        Assert.Equal(0.5f, sprite.Alpha, 3);
        Assert.Equal(1f, sprite.FillAmount);
        // Takes over while the alpha tween is only half way. Alpha goes to a full 1 and the fill
        // moves instead: 1 - 0.4 = 0.6 after four steps.
        m.play(1f, 0f, 1f, null);
        f.Frames(4, 0.1);
        Assert.Equal(0.6f, sprite.FillAmount, 3);
        Assert.Equal(1f, sprite.Alpha);
    }

    [Fact]
    public void A_timed_view_mask_fades_in_holds_and_fades_out_one_phase_a_frame_then_switches_the_quad_off()
    {
        var m = Masker();
        var quad = m.getEfxScreen()!;
        Assert.False(quad.Enabled);
        Assert.Equal(RenderShaders.ScreenMask, quad.SharedMaterial!.ShaderName);
        // The parts are target grey, fade in, hold and fade out. Half of the 0.2 fade in gives 1 -
        // 0.7 / 2 = 0.65. The hold uses ten whole frames, and the fade out starts only in the
        // frame after it.
        m.playViewMask("0.3;0.2;1;0.5");
        Assert.True(quad.Enabled);
        f.Frame(0.1);
        Assert.Equal(0.65f, Grey(m), 4);
        f.Frame(0.1);
        Assert.Equal(0.3f, Grey(m), 4);
        f.Frames(10, 0.1);
        Assert.Equal(0.3f, Grey(m), 4);
        Assert.True(quad.Enabled);
        f.Frame(0.25);
        Assert.Equal(0.65f, Grey(m), 4);
        f.Frame(0.25);
        Assert.Equal(1f, Grey(m));
        Assert.False(quad.Enabled);
        Assert.False(m.m_isViewMask);
    }

    [Fact]
    public void Without_a_fade_in_the_grey_stays_until_the_fade_out_runs_from_the_target()
    {
        var m = Masker();
        m.playViewMask(0.4f, 0f, 0.2f, 0.2f);
        f.Frames(2, 0.1);
        Assert.Equal(Color.White, m.m_currentViewColor);
        f.Frame(0.1);
        // The fade out starts from the target, not from the white on screen: half way from 0.4 to
        // 1 is 0.7.
        Assert.Equal(0.7f, Grey(m), 4);
    }

    [Fact]
    public void A_static_mask_holds_until_closed_and_timed_masks_wait_for_it()
    {
        var m = Masker();
        m.openStaticViewMask(0.5f, 0.3f);
        // While a static mask is open, a second one and the timed one below are both dropped. The
        // target stays 0.5, and nothing else starts after the close.
        m.openStaticViewMask(0.2f, 0.3f);
        Assert.Equal(0.5f, m.m_targetColor);
        m.playViewMask("0.1;0.1;0.1;0.1");
        Assert.Equal(0.5f, m.m_targetColor);
        f.Frames(30, 0.1);
        Assert.Equal(0.5f, Grey(m), 4);
        m.closeStaticViewMask(0.4f);
        f.Frame(0.2);
        Assert.Equal(0.75f, Grey(m), 4);
        f.Frame(0.2);
        Assert.False(m.getEfxScreen()!.Enabled);
        // Closing again with no mask open changes nothing.
        m.closeStaticViewMask(0.4f);
        Assert.False(m.m_isViewMask);
    }

    [Theory]
    [InlineData("0.5;0.1;1")]
    [InlineData("")]
    [InlineData(null)]
    public void A_view_mask_text_of_fewer_than_four_parts_changes_nothing(string? text)
    {
        var m = Masker();
        m.playViewMask(text);
        Assert.False(m.m_isViewMask);
        Assert.False(m.getEfxScreen()!.Enabled);
    }

    [Fact]
    public void A_view_mask_part_that_is_not_a_number_raises_and_leaves_the_mask()
    {
        var m = Masker();
        m.playViewMask("0.2;0.5;2;0.5");
        f.Frame(0.1);
        var before = (m.m_targetColor, m.m_crossIn, m.m_bufCrossIn, m.m_currentViewColor);
        // The first part, 0.5, is valid and differs from the running target of 0.2. The fields
        // stay equal only if all four parts are parsed before any is stored.
        Assert.Throws<FormatException>(() => m.playViewMask("0.5;x;1;0.5"));
        Assert.Equal(before, (m.m_targetColor, m.m_crossIn, m.m_bufCrossIn, m.m_currentViewColor));
    }

    [Fact]
    public void The_quad_sits_past_the_near_plane_and_a_masker_without_a_main_camera_does_nothing()
    {
        f.Main.NearClip = 0.3f;
        var m = Masker();
        var v = m.getEfxScreen()!.Mesh!.Vertices;
        // The quad lies 0.01 past the near plane. Its half height is that distance times the
        // tangent of half a 60 degree view, plus a 0.02 margin, about 0.199; the half width
        // follows from the 1280 by 720 screen, about 0.374.
        float d = 0.31f, h = d * MathF.Tan(MathF.PI / 6f) + 0.02f, w = h * 1280f / 720f + 0.02f;
        Assert.Equal(new Vector3(-w, h, d), v[0].Position);
        Assert.Equal(new Vector3(w, -h, d), v[2].Position);

        m.Owner.DestroyNow();
        f.Main.Enabled = false;
        var lone = CScreenMasker.getInstance();
        Assert.NotSame(m, lone);
        Assert.Null(lone.getEfxScreen());
        lone.playViewMask("0.3;0.2;1;0.5");
        f.Frame();
        lone.setEfxScreenActive(true);
        int called = 0;
        // Without a camera there is no quad, and the view mask calls return quietly, but the alpha
        // tween still runs and calls back.
        lone.tweenMaskAlpha(0, 1, 0.05f, _ => called++);
        f.Frames(2, 0.05);
        Assert.Equal(1, called);
    }
}
