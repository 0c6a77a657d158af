/*
 * Checks playback helpers that answer or act later: UIAnimation calls back when a clip's length
 * has passed, UITweenController starts the tweens below it, and CItemDisabledColor applies its
 * colours in the next frame. FakeClips stands in for a model's clip player, so clip lengths are
 * known and the requests are recorded. Timing is checked by counting host frames of 0.02 seconds.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class PlaybackTests : IDisposable
{
    private readonly UITestHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class FakeClips : Component, IClipPlayer
    {
        public readonly List<string> Played = new();
        public bool HasClip(string name) => name == "attack";
        public float GetClipLength(string name) => name == "attack" ? 2 : 0;
        public bool Play(string name)
        {
            // Recorded before the check, so a request for an unknown clip is listed too.
            Played.Add(name);
            return HasClip(name);
        }
    }

    [Fact]
    public void A_clip_calls_back_once_after_its_length_in_unscaled_time_and_a_new_play_replaces_the_callback()
    {
        var holder = new SceneObject("hero");
        var model = new SceneObject("model");
        // The player sits on a child, so UIAnimation on the holder has to look below its own
        // object to find it.
        model.Transform.SetParent(holder.Transform, false);
        var clips = model.Add<FakeClips>();
        var animation = holder.Add<UIAnimation>();
        var calls = new List<string>();
        Time.Scale = 0.5f;

        animation.play("attack", _ => calls.Add("first"));
        host.Frames(50);
        // One second into the first play, the second starts the 2 seconds anew: 100 frames bring
        // it to the limit and one more gives the callback. In scaled time at 0.5 it would take
        // twice as many frames.
        animation.play("attack", _ => calls.Add("second"));
        host.Frames(100);
        Assert.Empty(calls);
        host.Frame();
        Assert.Equal(["second"], calls);
        host.Frames(100);
        Assert.Equal(["second"], calls);
        // The flag stays true after the clip has ended and called back.
        Assert.True(animation.isPlay);
        Assert.Equal(["attack", "attack"], clips.Played);
        Assert.Same(holder, animation.efx_point);
    }

    [Fact]
    public void A_missing_clip_or_no_player_answers_at_once()
    {
        var calls = new List<object?>();
        var bare = new SceneObject("bare").Add<UIAnimation>();
        bare.play("attack", e => calls.Add("none"));
        var withClips = new SceneObject("hero");
        withClips.Add<FakeClips>();
        withClips.Add<UIAnimation>().play("dance", e => calls.Add("missing"));
        // No frame has run, so both callbacks must have come from within play itself; otherwise a
        // caller waiting for the end would be left hanging.
        Assert.Equal(["none", "missing"], calls);
        Assert.False(bare.isPlay);
    }

    [Fact]
    public void A_controller_rewinds_and_plays_its_tweens_and_refuses_a_negative_index()
    {
        var panel = new SceneObject("panel", active: false);
        var child = new SceneObject("title");
        child.Transform.SetParent(panel.Transform, false);
        var slide = child.Add<PositionTween>();
        slide.From = new Vector3(-300, 0, 0);
        slide.To = Vector3.Zero;
        slide.Duration = 0.5f;
        // The tween is off and its panel inactive, so only the controller can start it when the
        // panel is shown.
        slide.Enabled = false;
        var controller = panel.Add<UITweenController>();
        controller.PlayOnActive = true;
        panel.Active = true;
        Assert.Same(slide, controller.getIndexTweener(0));
        // An index past the last tween gives null, whereas a negative one throws.
        Assert.Null(controller.getIndexTweener(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => controller.getIndexTweener(-1));
        // 26 frames are 0.52 seconds, just over the tween's 0.5.
        host.Frames(26);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);

        // Finished, a forward play ends at once; rewound first, it runs its whole length again.
        slide.PlayForward();
        host.Frame();
        Assert.False(slide.Enabled);
        slide.resetTweener();
        slide.PlayForward();
        // 20 frames are 0.4 seconds, so the rewound tween must still be running; 6 more take it
        // past its end.
        host.Frames(20);
        Assert.True(slide.Enabled);
        host.Frames(6);
        Assert.False(slide.Enabled);
    }

    [Fact]
    public void Disabling_greys_the_buttons_and_darkens_the_sprites_once_in_the_next_frame_with_the_last_value()
    {
        var item = new SceneObject("item");
        var sprite = item.Add<WidgetSprite>();
        var buttonObject = new SceneObject("button");
        buttonObject.Transform.SetParent(item.Transform, false);
        var button = buttonObject.Add<CUIButton>();
        var disabled = item.Add<CItemDisabledColor>();
        disabled.isDisabled = true;
        // Setting the flag changes nothing yet. The switch back and forth before the frame leaves
        // only the last value, true, to be applied.
        Assert.Equal(Color.White, sprite.Color);
        disabled.isDisabled = false;
        disabled.isDisabled = true;
        host.Frame();
        Assert.Equal(Color.Black, sprite.Color);
        Assert.True(button.isGray);
        disabled.isDisabled = false;
        host.Frame();
        Assert.Equal(Color.White, sprite.Color);
        Assert.False(button.isGray);
    }
}
