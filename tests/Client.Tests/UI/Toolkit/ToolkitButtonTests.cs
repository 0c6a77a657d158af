/*
 * Drives toolkit buttons by calling their click, hover and press handlers directly and checks the
 * events they send, the sprite and tint they show, and their timing. Button makes a wired button
 * whose events land in the shared sent list through Root, while Looking makes one with a sprite
 * for each state. Frames of 20 ms move the clock, which the click throttle and the press repeat
 * depend on. Pre-press events go another way and are read from the host's script calls.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class ToolkitButtonTests : IDisposable
{
    private readonly UITestHost host = new();
    private readonly List<string> sent = new();

    /// <summary>
    /// The last click time is static, so a click from an earlier test could otherwise throttle the
    /// first click here.
    /// </summary>
    public ToolkitButtonTests() => CUIButton.last_click_time = 0;

    public void Dispose() => host.Dispose();

    private CUIButton Button(string name)
    {
        var button = new SceneObject(name).Add<CUIButton>();
        button.eventID = name + "_CLICK";
        button.param = name;
        button.sendType = SEND_TYPE.BOTH;
        button.setBaseRefresh(new Root(sent));
        return button;
    }

    /// <summary>
    /// The gap is turned into 20 ms frames. After 200 ms (10 frames) the second click is dropped
    /// even on another button; after 400 ms (20 frames) it goes through.
    /// </summary>
    [Theory]
    [InlineData(200, true, 1)]
    [InlineData(200, false, 1)]
    [InlineData(400, false, 2)]
    public void One_click_throttle_is_shared_by_every_toolkit_button(int gapMs, bool sameButton, int expected)
    {
        var first = Button("a");
        var second = sameButton ? first : Button("b");
        host.Frame();
        first.OnClick();
        host.Frames(gapMs / 20);
        second.OnClick();
        Assert.Equal(expected, sent.Count);
        // The last number is the event type: clicks send 1, while the hover and press events in
        // the other tests send 0.
        Assert.Equal("a_CLICK:a:BOTH:1", sent[0]);
    }

    [Fact]
    public void A_hover_start_and_end_both_send_the_hover_event()
    {
        var button = Button("a");
        button.mouseHoverEvent = "HOVER";
        host.Frame();
        button.OnHover(true);
        button.OnHover(false);
        Assert.Equal(new[] { "HOVER:a:BOTH:0", "HOVER:a:BOTH:0" }, sent);
    }

    private (CUIButton Button, WidgetSprite Sprite) Looking()
    {
        var obj = new SceneObject("looks");
        var sprite = obj.Add<WidgetSprite>();
        sprite.SpriteName = "n";
        var button = obj.Add<CUIButton>();
        // Without a fade time a tint is in place as soon as the state changes, so colours can be
        // compared without stepping frames.
        button.Duration = 0;
        button.HoverSprite = "h";
        button.PressedSprite = "p";
        button.DisabledSprite = "d";
        button.selectedSprite = "sn";
        button.selectedPressedSprite = "sp";
        button.selectedDisabledSprite = "sd";
        host.Frame();
        return (button, sprite);
    }

    /// <summary>
    /// No selected hover sprite is set up, so the selected button falls back to the plain "h" for
    /// that state.
    /// </summary>
    [Theory]
    [InlineData(false, "n", "h", "p", "d")]
    [InlineData(true, "sn", "h", "sp", "sd")]
    public void A_selected_button_shows_the_selected_sprite_of_a_state_when_it_has_one(bool selected, string normal, string hover, string pressed, string disabled)
    {
        var (button, sprite) = Looking();
        button.isSelected = selected;
        var shown = new List<string>();
        foreach (var state in new[] { ControlState.Normal, ControlState.Hover, ControlState.Pressed, ControlState.Disabled })
        {
            button.SetState(state, true);
            shown.Add(sprite.SpriteName);
        }
        Assert.Equal(new[] { normal, hover, pressed, disabled }, shown);
    }

    [Fact]
    public void Selecting_shows_at_once_and_the_default_icons_change_the_shown_sprite()
    {
        var (button, sprite) = Looking();
        button.isSelected = true;
        Assert.Equal("sn", sprite.SpriteName);
        // The button is selected and in its normal state, so replacing the selected default icon
        // has to redraw the sprite at once.
        button.changeSelectedDefaultIcon("sn2");
        Assert.Equal("sn2", sprite.SpriteName);
        button.isSelected = false;
        button.changeDefaultIcon("n2");
        Assert.Equal("n2", sprite.SpriteName);
        button.setDisabled();
        Assert.Equal((false, ControlState.Disabled, "d"), (button.IsEnabled, button.State, sprite.SpriteName));
        // Enabling returns to the normal state with the replaced icon "n2", not the "n" the sprite
        // began with.
        button.setEnabled();
        Assert.Equal((true, ControlState.Normal, "n2"), (button.IsEnabled, button.State, sprite.SpriteName));
    }

    [Fact]
    public void Hover_and_pressed_tints_apply_only_when_switched_on()
    {
        var (button, sprite) = Looking();
        sprite.Color = Color.Blue;
        button.DefaultColor = Color.Blue;
        // Only the hover tint is off here, so hovering leaves blue while the press that follows
        // still tints.
        button.canHoverColor = false;
        button.OnHover(true);
        Assert.Equal(Color.Blue, sprite.Color);
        button.OnPress(true);
        Assert.Equal(button.PressedColor, sprite.Color);
        button.OnPress(false);
        // The pressed tint is switched off between two presses, so the second press has to leave
        // the colour alone.
        button.canPressedColor = false;
        button.OnHover(false);
        Assert.Equal(Color.Blue, sprite.Color);
        button.OnPress(true);
        Assert.Equal(Color.Blue, sprite.Color);
    }

    [Fact]
    public void A_held_button_repeats_its_press_event_by_its_time_space_and_asks_for_the_pre_press_event()
    {
        // The event name is static, so it is put back in finally even when an assertion fails.
        CUICameraTools.STR_PRE_PRESS_EVENT = "PRE_PRESS";
        try
        {
            var button = Button("a");
            button.mousePressedDownEvent = "DOWN";
            button.mousePressedUpEvent = "UP";
            button._sendPressEventTimeSpace = 0.5f;
            host.Frame();
            button.OnPress(true);
            // 60 frames are 1.2 s. With a spacing of 0.5 s the press event goes out at the press
            // and again near 0.5 s and 1.0 s, three in all.
            host.Frames(60);
            button.OnPress(false);
            // Another 1.2 s after the release shows that the repeat has stopped, as UP stays the
            // last event.
            host.Frames(60);
            Assert.Equal(new[] { "DOWN:a:BOTH:0", "DOWN:a:BOTH:0", "DOWN:a:BOTH:0", "UP:a:BOTH:0" }, sent);
            Assert.Equal(1, host.Scripts.Calls.Count(c => c == "net:PRE_PRESS"));

            // With no spacing a held press sends DOWN once, taking the total from 4 to 5, and with
            // the flag off the pre-press count stays at 1.
            button._isSendPrePressEvent = false;
            button._sendPressEventTimeSpace = 0;
            button.OnPress(true);
            host.Frames(60);
            Assert.Equal(5, sent.Count);
            Assert.Equal(1, host.Scripts.Calls.Count(c => c == "net:PRE_PRESS"));
        }
        finally { CUICameraTools.STR_PRE_PRESS_EVENT = ""; }
    }

    [Fact]
    public void A_press_that_no_widget_takes_sends_the_pre_press_event_once_the_UI_manager_is_made()
    {
        CUICameraTools.STR_PRE_PRESS_EVENT = "PRE_PRESS";
        try
        {
            WidgetScreenRoot.Create();
            CRynUIManager.getInstance().init();
            // The second init must not hook up the press handler again, or one tap would send the
            // event twice.
            CRynUIManager.getInstance().init();
            host.Tap(400, 300);
            Assert.Equal(1, host.Scripts.Calls.Count(c => c == "net:PRE_PRESS"));
        }
        finally
        {
            CUICameraTools.STR_PRE_PRESS_EVENT = "";
            // Frees the manager so that it does not stay alive into the next test.
            Client.Core.CSingleton<CRynUIManager>.freeInstance();
        }
    }

    [Fact]
    public void The_box_collider_is_switched_by_the_button()
    {
        var button = Button("a");
        // The collider is added after the button, so the switch has to work on one that was not
        // there when the button was made.
        var box = button.Owner.Add<BoxCollider>();
        button.SetBoxColliderEnabled(false);
        Assert.False(box.Enabled);
        button.SetBoxColliderEnabled(true);
        Assert.True(box.Enabled);
    }

    private sealed class Root(List<string> sent) : IWidgetEventRoot
    {
        public void SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
            sent.Add(eventName + ":" + param + ":" + sendType + ":" + eventType);
    }
}
