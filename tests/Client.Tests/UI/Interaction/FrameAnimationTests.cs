/*
 * Checks sprite-by-sprite animation and the timed fill masks. The animation cases load an
 * eight-frame atlas through ImageFixture, build a CImageAnimation with the Animation helper and
 * let Run play it, while EventRoot records the finish events. The mask cases start a fill on
 * CImageMask, or on its widget counterpart CSpriteMask, and compare fill amount and label after a
 * known number of frames. Their fixture has to tick the shared CTimer itself, which it does
 * through a small component.
 */
using Client.Core;
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class FrameAnimationTests : IDisposable
{
    // The atlas "ui_atl_anim" holds the frames "anim-0" to "anim-7".
    private const string AtlasName = "ui_atl_anim";
    private readonly ImageFixture f = new();
    private readonly EventRoot root = new();

    public FrameAnimationTests()
    {
        f.InDataFolder("ui_anim", "ui", ImageFixture.AtlasBundle("ui_anim", "anim", Enumerable.Range(0, 8).Select(i => "anim-" + i).ToArray()));
    }

    public void Dispose()
    {
        // The default material is static and would otherwise be carried into the next test.
        CUITool.DEFAULT_MATERIAL = null;
        f.Dispose();
    }

    private sealed class EventRoot : IWidgetEventRoot
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Keeps the event name and send type only, so an entry reads like "FLIP_DONE:NET"; the
        /// other arguments are dropped.
        /// </summary>
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
            Events.Add(eventName + ":" + sendType);
    }

    private CImageAnimation Animation(int start, int end, int fps, bool loop, string prefix = "anim-")
    {
        // Filled in by the callback below, which Make has to run before it returns; otherwise the
        // method would hand back null.
        CImageAnimation? animation = null;
        f.Make<CImage>("flip", image =>
        {
            animation = image.Owner.Add<CImageAnimation>();
            animation.StrNamePrefix = prefix;
            animation.IntSpriteStartIndex = start;
            animation.IntSpriteEndIndex = end;
            animation.IntFramesPerSecond = fps;
            animation.BlLoop = loop;
            animation.StrPlayFinishEvent = "FLIP_DONE";
            animation.setBaseRefresh(root);
        });
        return animation!;
    }

    /// <summary>Plays the animation to its end (at most <paramref name="limit"/> frames) with its atlas already
    /// loaded: an image gives up an atlas that takes more than its hundred frames to come, which a loaded
    /// machine's background reads can take, and these cases are about the frames, not the load.</summary>
    private void Run(CImageAnimation animation, int limit = 400)
    {
        f.Counter.GetSync(CImage.GetAtlasBundleName(AtlasName), AtlasName, "ui");
        // The second condition ends the wait for an animation that stops without finding a frame.
        // A looping animation doesn't stop by itself, so the loop after this is bounded by the
        // limit, which doesn't count the frames spent waiting here.
        f.FramesUntil(() => animation.LastFrameNumber >= 0 || !animation.IsPlaying);
        for (int i = 0; i < limit && animation.IsPlaying; i++) f.Frames(1);
    }

    [Fact]
    public void It_shows_the_first_frame_by_name_until_the_atlas_is_there_and_plays_up_to_the_last_frame_found()
    {
        // The range asks for frames 0 to 20 but the atlas ends at 7, so the list must be cut to
        // eight names.
        var animation = Animation(0, 20, 60, false);
        f.Frames(1);
        Assert.Equal("anim-0", animation.Image!.StrSpriteName);
        // -1 means that the frame list hasn't been built yet; the other waits in this class rely
        // on that.
        Assert.Equal(-1, animation.LastFrameNumber);
        Assert.NotNull(animation.Get<CanvasRoot>());
        Assert.False(animation.Get<CanvasHitTester>()!.IgnoreBackFacing);
        // The atlas loads in the background: wait for it without counting frames.
        f.FramesUntil(() => animation.LastFrameNumber >= 0);
        var shown = new HashSet<string>();
        // The bound of 600 keeps a broken animation from hanging the test; the checks below then
        // fail instead.
        for (int i = 0; i < 600 && animation.IsPlaying; i++)
        {
            f.Frames(1);
            shown.Add(animation.Image.StrSpriteName);
        }
        Assert.Equal(7, animation.LastFrameNumber);
        Assert.Equal(8, animation.FrameNames.Count);
        // Never a name past the last frame the atlas has (at 60 a second some frames share a step).
        Assert.Subset(Enumerable.Range(0, 8).Select(i => "anim-" + i).ToHashSet(), shown);
        Assert.Contains("anim-7", shown);
        // Stopped on its last frame, once, its position back at 0.
        Assert.Equal("anim-7", animation.Image.StrSpriteName);
        Assert.Equal(["FLIP_DONE:NET"], root.Events);
        Assert.Equal(0, animation.IntFrameIndex);
        // Further frames after the stop must not send the event again.
        f.Frames(30);
        Assert.Single(root.Events);
    }

    [Fact]
    public void A_step_of_several_frame_times_sends_the_finish_event_once()
    {
        // At 400 a second a frame lasts 2.5 ms, so all three take 7.5 ms. One step is longer than
        // a sixtieth of a second and therefore runs past the end several times over, yet only one
        // event may come out.
        var animation = Animation(0, 2, 400, false);
        Run(animation);
        Assert.Equal(["FLIP_DONE:NET"], root.Events);
    }

    /// <summary>
    /// With 0 to 0 the list holds one frame: played once it finishes with the event, looped it
    /// keeps playing silently. With 10 to 20 the atlas has none of the frames: the animation stops
    /// in both cases, and only the one that doesn't loop sends the event.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 1, true, "FLIP_DONE:NET")]
    [InlineData(0, 0, true, 1, true, "")]
    [InlineData(10, 20, false, 0, false, "FLIP_DONE:NET")]
    [InlineData(10, 20, true, 0, false, "")]
    public void One_frame_and_no_frame_lists(int start, int end, bool loop, int frames, bool staysPlaying, string events)
    {
        var animation = Animation(start, end, 30, loop);
        Run(animation, 100);
        Assert.Equal(frames, animation.FrameNames.Count);
        Assert.Equal(events, string.Join(",", root.Events));
        // Only a looping list can still be playing here, so staysPlaying has no effect in the rows
        // that don't loop.
        Assert.Equal(staysPlaying && loop, animation.IsPlaying);
    }

    [Fact]
    public void A_prefix_with_no_frames_stops_quietly_and_a_zero_scale_pauses_where_it_is()
    {
        var missing = Animation(0, 5, 30, true, "anim-x");
        Run(missing, 200);
        Assert.False(missing.IsPlaying);
        Assert.Empty(root.Events);

        var animation = Animation(0, 7, 10, true);
        // Waits until the animation is well into its list, so that a pause can be told from a
        // reset to frame 0.
        f.FramesUntil(() => animation.IntFrameIndex >= 3);
        animation.SetScale(false);
        int at = animation.IntFrameIndex;
        f.Frames(50);
        Assert.Equal(at, animation.IntFrameIndex);
        animation.SetScale(true);
        // At 10 a second these frames must cover at least one frame time but not a full loop of
        // eight, or the index would be back where it was.
        f.Frames(20);
        Assert.NotEqual(at, animation.IntFrameIndex);
    }
}

public sealed class FillMaskTests : IDisposable
{
    private readonly UITestHost host = new();
    private readonly CImageMask mask;
    private readonly CImage image;
    private readonly CText text;

    private sealed class TimerTicker : Component
    {
        /// <summary>
        /// Passes each host frame on to the shared timer, which the masks need for their countdown
        /// to advance.
        /// </summary>
        protected override void OnFrame() => CTimer.getInstance().onUpdate();
    }

    public FillMaskTests()
    {
        new SceneObject("timer").Add<TimerTicker>();
        var obj = new SceneObject("mask").Add<RectTransform>();
        obj.SetParent(host.MessageCanvas.Transform, false);
        image = obj.Owner.Add<CImage>();
        image.Kind = ImageKind.Filled;
        var label = new SceneObject("time").Add<RectTransform>();
        label.SetParent(obj, false);
        text = label.Owner.Add<CText>();
        mask = obj.Owner.Add<CImageMask>();
        mask.imageTarget = image;
        mask.timeText = text;
        // Lets the new components run one frame before a case starts a fill.
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_countdown_started_half_run_shows_half_a_fill_and_the_seconds_left_even_with_time_stopped()
    {
        Time.Scale = 0;
        // The second argument is the part already run, not seconds: 0.5 of 10 leaves 5 seconds,
        // which is what the label shows.
        mask.StartFill(10, 0.5f);
        host.Frame();
        Assert.Equal(0.5f, image.FillAmount, 2);
        Assert.Equal("5", text.text);
        // At 0.02 seconds a frame, 250 frames are the remaining 5 seconds. Time.Scale is 0, so
        // this only passes if the mask counts unscaled time.
        host.Frames(250);
        Assert.Equal(0, image.FillAmount, 2);
        host.Frames(5);
        Assert.False(mask.blIsPlaying);
        Assert.Equal("", text.text);
        // Stopping puts the image back to full, whatever the countdown left there.
        mask.StopFill();
        Assert.Equal(1, image.FillAmount);
    }

    /// <summary>
    /// The fill goes straight to the end of its direction: empty when counting down, full when
    /// counting up.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0f, true)]
    [InlineData(-1f, false)]
    public void No_finish_time_ends_in_the_first_frame(float duration, bool dec)
    {
        mask.blIsDec = dec;
        mask.StartFill(duration, 0);
        host.Frame();
        Assert.False(mask.blIsPlaying);
        Assert.Equal(dec ? 0 : 1, image.FillAmount);
        Assert.Equal("", text.text);
    }

    [Fact]
    public void A_start_past_the_end_does_nothing_and_a_count_up_ends_full()
    {
        // A start of 1.5 lies beyond the whole run, so the mask doesn't begin to play at all.
        mask.StartFill(1, 1.5f);
        Assert.False(mask.blIsPlaying);
        mask.blIsDec = false;
        mask.blIngoreTimeScale = false;
        mask.StartFill(1, 0);
        // 25 frames are half of the one second; the 26 after them make 51, one more than needed,
        // so rounding can't leave the fill short of its end.
        host.Frames(25);
        Assert.Equal(0.5f, image.FillAmount, 2);
        host.Frames(26);
        Assert.False(mask.blIsPlaying);
        Assert.Equal(1, image.FillAmount);
    }

    [Fact]
    public void The_toolkit_twin_counts_down_into_its_label()
    {
        var sprite = new SceneObject("sprite").Add<WidgetSprite>();
        sprite.Kind = SpriteKind.Filled;
        var label = new SceneObject("label").Add<WidgetLabel>();
        var twin = new SceneObject("twin").Add<CSpriteMask>();
        twin.spriteTarget = sprite;
        twin.lblTime = label;
        twin.StartFill(4, 0);
        // 50 frames are 1 of the 4 seconds, leaving three quarters of the fill and 3 on the label.
        host.Frames(50);
        Assert.Equal(0.75f, sprite.FillAmount, 2);
        Assert.Equal("3", label.Text);
        // Starting again during a run replaces it, and a negative duration ends in the next frame
        // with the label cleared.
        twin.StartFill(-1, 0);
        host.Frame();
        Assert.False(twin.blIsPlaying);
        Assert.Equal("", label.Text);
    }
}
