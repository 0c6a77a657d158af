/*
 * Taps two buttons on a simulated 800 by 600 screen and checks which events, sounds and effect
 * requests come out, and in what order. Taps and touches enter through UITestHost, the buttons
 * send to a RecordingRoot and a RecordingSound, and the tests compare the strings these collected.
 * The sound player is installed in the static UIServices before the buttons are built, and Dispose
 * resets it so that it does not reach later tests.
 */
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly UITestHost host = new();
    private readonly RecordingRoot root = new();
    private readonly RecordingSound sound = new();
    private readonly CButton left, right;

    public ButtonTests()
    {
        UIServices.Sound = sound;
        left = Button("left", -150, "LEFT_CLICK");
        right = Button("right", 150, "RIGHT_CLICK");
        host.Frame();
    }

    public void Dispose()
    {
        UIServices.Reset();
        host.Dispose();
    }

    private CButton Button(string name, float x, string clickEvent)
    {
        var rect = new SceneObject(name).Add<RectTransform>();
        rect.SetParent(host.MessageCanvas.Transform, false);
        rect.SizeDelta = new Vector2(100, 50);
        rect.AnchoredPosition = new Vector2(x, 0);
        rect.Owner.Add<CanvasImage>();
        var button = rect.Owner.Add<CButton>();
        button.StrClickEventName = clickEvent;
        button.StrParam = name;
        // Gives the button the root that receives its events; the last test takes it away again
        // with recoverObject.
        button.setBaseRefresh(root);
        return button;
    }

    /// <summary>
    /// The screen centre is (400, 300) and the buttons sit 150 to either side, so x is 250 for the
    /// left one and 550 for the right. Moving a button in the constructor means changing these
    /// points too.
    /// </summary>
    private void TapLeft() => host.Tap(250, 300);
    private void TapRight() => host.Tap(550, 300);

    /// <summary>
    /// Counts 20 milliseconds to a frame. Integer division drops a remainder, so pass multiples of
    /// 20.
    /// </summary>
    private void Wait(int milliseconds) => host.Frames(milliseconds / 20);

    /// <summary>
    /// The debounce window is shared between buttons: the left click opens it and the right click
    /// falls into it. A gap of 200 waits 180 / 20 = 9 frames and is swallowed, 320 waits 15 frames
    /// and counts. A swallowed click reaches neither the root nor the listener and plays no sound.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(320, true)]
    public void A_click_on_any_button_soon_after_a_click_event_is_swallowed(int gap, bool counts)
    {
        int listened = 0;
        right.AddClickListener(() => listened++);
        TapLeft();
        Wait(gap - 20);
        TapRight();
        Assert.Equal(counts, root.Events.Contains("RIGHT_CLICK:1:right"));
        Assert.Equal(counts ? 1 : 0, listened);
        Assert.Equal(counts ? 2 : 1, sound.Played.Count);
    }

    [Fact]
    public void A_button_without_a_click_event_starts_no_debounce_window_but_plays_its_sound()
    {
        // With no event name the left click opens no window, so the right click counts although no
        // frames are waited between them.
        left.StrClickEventName = "";
        TapLeft();
        TapRight();
        Assert.Contains("RIGHT_CLICK:1:right", root.Events);
        Assert.Equal(new[] { "wav_Button_H:1", "wav_Button_H:1" }, sound.Played);
    }

    [Fact]
    public void Pointer_down_sends_the_pre_click_event_then_the_down_event()
    {
        left.StrClickDownEventName = "LEFT_DOWN";
        left.StrClickUpEventName = "LEFT_UP";
        TapLeft();
        // The middle number is the event type: 1 for the click, 0 for the others. The click comes
        // last, after the up event.
        Assert.Equal(new[] { "UI_PRE_CLICK_EVENT:0:left", "LEFT_DOWN:0:left", "LEFT_UP:0:left", "LEFT_CLICK:1:left" }, root.Events);
    }

    [Fact]
    public void Holding_sends_the_long_click_every_interval_until_the_finger_slides_off()
    {
        left.StrLongClickEventName = "LEFT_HOLD";
        host.Frame([new Touch(0, new Vector2(250, 300), Vector2.Zero, TouchPhase.Began)]);
        // With the first touch this makes 66 frames, about 1.3 seconds, in which two long clicks
        // are due.
        for (int i = 0; i < 65; i++) host.Frame([new Touch(0, new Vector2(250, 300), Vector2.Zero, TouchPhase.Stationary)]);
        Assert.Equal(2, root.Events.Count(e => e.StartsWith("LEFT_HOLD", StringComparison.Ordinal)));

        // At y 500 the finger is 200 above the centre of a button 50 high, so it is well outside.
        // Two intervals fitted into 66 frames, so 40 more would bring a third if the hold went on.
        for (int i = 0; i < 40; i++) host.Frame([new Touch(0, new Vector2(250, 500), Vector2.Zero, TouchPhase.Moved)]);
        Assert.Equal(2, root.Events.Count(e => e.StartsWith("LEFT_HOLD", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_button_that_takes_no_input_ignores_the_pointer_entirely()
    {
        left.BlCanPress = false;
        // The down effect is switched on so that the empty script calls prove the input check and
        // not a missing setting.
        left.BlUseDownEffect = true;
        TapLeft();
        Assert.Empty(root.Events);
        Assert.Empty(host.Scripts.Calls);
        Assert.Empty(sound.Played);
    }

    [Fact]
    public void Without_a_refresh_root_a_button_sends_no_events_but_plays_its_sound_and_asks_for_effects()
    {
        left.recoverObject();
        left.BlUseDownEffect = true;
        TapLeft();
        Assert.Empty(root.Events);
        Assert.Equal(new[] { "mainDirect:BUTTON_EFFECT_PRESSED", "mainDirect:BUTTON_EFFECT_UNPRESSED" }, host.Scripts.Calls);
        Assert.Single(sound.Played);
    }

    private sealed class RecordingRoot : IWidgetEventRoot
    {
        public List<string> Events { get; } = new();

        /// <summary>
        /// Keeps the name, type and parameter, which the tests compare as one string; source,
        /// position and send type are dropped.
        /// </summary>
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
            Events.Add(eventName + ":" + eventType + ":" + param);
    }

    private sealed class RecordingSound : IUISoundPlayer
    {
        public List<string> Played { get; } = new();

        public void playSound(string name, int releaseLevel) => Played.Add(name + ":" + releaseLevel);
    }
}
