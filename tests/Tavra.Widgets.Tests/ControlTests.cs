/*
 * Puts the stock controls through what a user does: hovering, pressing, dragging, typing and
 * picking. Each test builds a control under a panel, feeds it input with Mouse or Frame, and
 * checks its value together with what its sprites and labels show. Screen turns panel positions
 * into mouse positions. A click takes two calls, one with the left button down and one without it
 * at the same place.
 */
namespace Tavra.Widgets.Tests;

public sealed class ControlTests : WidgetTestBase
{
    [Fact]
    public void A_button_tints_by_state_swaps_sprites_and_runs_its_click_handlers_only_while_enabled()
    {
        var sprite = Box("button", Panel("panel").Transform, 0, 0);
        sprite.SpriteName = "up";
        var button = sprite.Owner.Add<WidgetButton>();
        // Without a duration the tint is there at once, so the colour can be checked right after
        // the input.
        button.Duration = 0;
        button.PressedSprite = "down";
        button.PressedColor = Color.Red;
        int clicks = 0;
        // Current is set while the handlers run and is null again afterwards, as checked further
        // down.
        button.ClickHandlers.Add(() => { clicks++; Assert.Same(button, WidgetButton.Current); });

        Mouse(Screen(0, 0));
        Assert.Equal(ControlState.Hover, button.State);
        Mouse(Screen(0, 0), left: true);
        Assert.Equal((ControlState.Pressed, "down"), (button.State, sprite.SpriteName));
        Assert.Equal(Color.Red, sprite.Color);
        Mouse(Screen(0, 0));
        // Released while the mouse is still over it: hovered again.
        Assert.Equal((1, "up", ControlState.Hover), (clicks, sprite.SpriteName, button.State));
        Assert.Equal(button.HoverColor, sprite.Color);
        Mouse(Screen(300, 300));
        Assert.Equal(Color.White, sprite.Color);
        Assert.Null(WidgetButton.Current);

        button.IsEnabled = false;
        Assert.Equal(ControlState.Disabled, button.State);
        // A full press and release, which would count as a second click if the button were
        // enabled.
        Mouse(Screen(0, 0), left: true);
        Mouse(Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_slider_follows_the_touch_along_its_track_and_its_filled_foreground_shows_the_value_in_steps()
    {
        var panel = Panel("panel");
        var track = Box("track", panel.Transform, 0, 0, 200, 20);
        var fill = Make("fill", track.Transform).Add<WidgetSprite>();
        fill.Kind = SpriteKind.Filled;
        fill.Width = 200;
        fill.Height = 20;
        var slider = track.Owner.Add<WidgetSlider>();
        slider.Background = track;
        slider.Foreground = fill;
        var heard = new List<float>();
        // Current is the bar whose change is being reported, so one listener can serve several
        // bars.
        slider.ChangeListeners.Add(() => heard.Add(WidgetProgressBar.Current!.Value));
        Frame();
        // A new slider stands at 1, and the first frame has passed that on to the foreground.
        Assert.Equal(1, fill.FillAmount);

        Mouse(Screen(-50, 0), left: true);      // a quarter along the 200-wide track
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(0.25f, fill.FillAmount, 3);
        Mouse(Screen(50, 0), left: true);
        // The track runs from -100 to 100, so 50 lies 150 of 200 along it.
        Assert.Equal(0.75f, slider.Value, 3);
        Mouse(Screen(50, 0));
        // The release adds no third entry, since the value did not change with it.
        Assert.Equal([0.25f, 0.75f], heard.Select(v => MathF.Round(v, 3)));

        slider.Steps = 3;
        slider.SetValue(0.6f, false);
        // Three steps allow 0, 0.5 and 1, so 0.6 shows as 0.5 while RawValue keeps what was set.
        // The false argument keeps the listeners quiet, so the count below stays at 2.
        Assert.Equal((0.5f, 0.6f), (slider.Value, slider.RawValue));
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void Toggles_of_a_group_exclude_each_other_and_show_their_check_marks()
    {
        var panel = Panel("panel");
        // Makes a toggle of group 1 with its own mark; x keeps the boxes apart, so a click hits
        // one of them.
        WidgetToggle Toggle(string name, float x)
        {
            var box = Box(name, panel.Transform, x, 0);
            var mark = Make(name + " mark", box.Transform).Add<WidgetSprite>();
            var t = box.Owner.Add<WidgetToggle>();
            t.Group = 1;
            t.CheckMark = mark;
            return t;
        }
        var a = Toggle("a", 0);
        var b = Toggle("b", 200);
        Frame();
        Mouse(Screen(0, 0), left: true); Mouse(Screen(0, 0));
        Assert.True(a.Value);
        Mouse(Screen(200, 0), left: true); Mouse(Screen(200, 0));
        Assert.Equal((false, true), (a.Value, b.Value));
        // The marks show the value through their alpha: 0 when unchecked, 1 when checked.
        Assert.Equal((0f, 1f), (a.CheckMark!.Alpha, b.CheckMark!.Alpha));
        Mouse(Screen(200, 0), left: true); Mouse(Screen(200, 0));
        Assert.True(b.Value);   // a group keeps one checked
    }

    [Fact]
    public void An_input_takes_typed_code_points_while_selected_and_refuses_what_its_validator_refuses()
    {
        var panel = Panel("panel");
        var box = Box("input", panel.Transform, 0, 0, 300, 40);
        var label = Make("text", box.Transform).Add<WidgetLabel>();
        label.Font = TestFont;
        var input = box.Owner.Add<WidgetInput>();
        input.Label = label;
        input.DefaultText = "name";
        input.CharacterLimit = 4;
        // Returning 0 refuses a code point; any other result is the code point to insert.
        input.Validator = (text, pos, cp) => cp == '!' ? 0 : cp;
        Frame();
        Assert.Equal("name", label.Text);

        Mouse(Screen(0, 0), left: true); Mouse(Screen(0, 0));
        Assert.True(input.IsSelected);
        Frame(new InputFrame { MousePosition = Screen(0, 0), Typed = "a!😀[-]" });
        // The validator refuses "!", and the limit of 4 counts code points, not chars: a, 😀, [ and
        // - fill it, so "]" is dropped.
        Assert.Equal("a😀[-", input.Value);
        Assert.Equal("a😀[-|", label.Text);
        // The trailing "|" is the caret. PlainText equals Text, so the typed "[-" was not taken
        // for markup.
        Assert.Equal("a😀[-|", label.PlainText);
        var back = new InputFrame { MousePosition = Screen(0, 0) };
        back.KeysHeld.Add(Key.Backspace);
        Frame(back);
        // A frame without the key lies between, so that the second Backspace counts as a new
        // press. Each press removes one code point, first "-" and then "[".
        Frame(new InputFrame { MousePosition = Screen(0, 0) });
        Frame(back);
        Assert.Equal("a😀", input.Value);

        Mouse(Screen(400, 300), left: true);
        Assert.False(input.IsSelected);
        // A press outside deselects the input, and the caret leaves the label.
        Assert.Equal("a😀", label.Text);
    }

    [Fact]
    public void A_popup_list_opens_on_click_and_a_pressed_item_becomes_its_value()
    {
        var panel = Panel("panel");
        var box = Box("popup", panel.Transform, 0, 0, 200, 30);
        var list = box.Owner.Add<WidgetPopupList>();
        list.Font = TestFont;
        list.Items.AddRange(["one", "two", "three"]);
        // Runs parallel to Items: an entry belongs to the item with the same index.
        list.ItemData.AddRange([1, 2, 3]);
        list.ItemHeight = 30;
        Mouse(Screen(0, 0), left: true); Mouse(Screen(0, 0));
        Assert.True(list.IsOpen);

        // The list hangs below the box: rows of 30 from y -15 down; "two" is the second.
        Mouse(Screen(-50, -60), left: true);
        // The second row spans -45 to -75, and -60 is its middle. The press alone picks the item
        // and closes the list, without a release.
        Assert.Equal(("two", (object?)2), (list.Value, list.Data));
        Assert.False(list.IsOpen);
    }
}
