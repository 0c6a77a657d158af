/*
 * Exercises the interactive controls through simulated input: slider, button, scroll view, scroll
 * bar and text input. Each test builds its control on the shared canvas, feeds pointer or keyboard
 * frames, then reads the control's state and the rectangles or meshes that result. Elements are
 * placed around the screen centre at (400, 300), and the expected numbers follow from that.
 * Pointer frames come from the base class, while typing and key presses go through the two helpers
 * at the end, which set the input, advance the clock and step the engine in that order.
 */
namespace Tavra.Canvas.Tests;

public sealed class ControlTests : CanvasTestBase
{
    /// <summary>
    /// The area is 200 by 100 around (400, 300), so it spans x 300 to 500 and y 250 to 350. A press
    /// at x 350 is 50 / 200 = 0.25 from the left and so 0.75 from the right; y 325 is 0.75 from the
    /// bottom and 0.25 from the top.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 350f, 300f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 350f, 300f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 400f, 325f, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 400f, 325f, 0.25f)]
    public void A_slider_follows_the_pointer_along_its_direction_and_anchors_its_fill(SliderDirection direction, float x, float y, float expected)
    {
        var area = Add<CanvasImage>(Canvas.Transform, "slider", new Vector2(200, 100));
        var slider = area.Owner.Add<CanvasSlider>();
        var fill = Place(area.Transform, "fill", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        // The fill covers part of the slider, so it is taken out of hit testing and the press
        // lands on the slider's own image.
        fill.Owner.Add<CanvasImage>().HitTarget = false;
        slider.FillRect = fill;
        slider.Direction = direction;
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        Frame(Down(x, y));
        Frame(Up(x, y));
        Assert.Equal(expected, slider.Value, 4);
        // The release at the same point must not report the value a second time.
        Assert.Equal(new[] { expected }, values);
        Rect fillRect = CanvasSpace.ScreenRectOf(fill, null);
        Rect expectedFill = direction switch
        {
            SliderDirection.LeftToRight => Rect.FromMinMax(300, 250, 350, 350),
            SliderDirection.RightToLeft => Rect.FromMinMax(350, 250, 500, 350),
            SliderDirection.BottomToTop => Rect.FromMinMax(300, 250, 500, 325),
            _ => Rect.FromMinMax(300, 325, 500, 350),
        };
        Assert.Equal(expectedFill, fillRect);
    }

    [Fact]
    public void A_slider_clamps_rounds_and_stays_quiet_when_asked()
    {
        var slider = Add<CanvasImage>(Canvas.Transform, "slider", new Vector2(200, 20)).Owner.Add<CanvasSlider>();
        int changes = 0;
        slider.ValueChanged += _ => changes++;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.Value = 12;
        Assert.Equal(10, slider.Value);
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3, slider.Value);
        slider.Value = float.NaN;
        Assert.Equal(3, slider.Value);
        slider.SetValueQuietly(5);
        // Two changes are counted: the clamp from 12 to 10 and the rounding from 3.4 to 3. NaN is
        // ignored, and the quiet set moves the value without raising the event.
        Assert.Equal((5f, 2), (slider.Value, changes));
        Assert.Equal(0.5f, slider.NormalizedValue);
    }

    [Fact]
    public void A_button_clicks_only_while_it_and_its_groups_take_input_and_tints_its_graphic_by_state()
    {
        var image = Add<CanvasImage>(Canvas.Transform, "button", new Vector2(100, 40));
        var button = image.Owner.Add<CanvasButton>();
        // With no fade the tint reaches its target within the same frame, so it can be compared
        // exactly.
        button.FadeSeconds = 0;
        int clicks = 0;
        button.Clicked += () => clicks++;
        // A listener that throws is logged and must not stop the ones after it: 1 from the first
        // and 10 from the third make 11.
        button.Clicked += () => throw new InvalidOperationException("listener fails");
        button.Clicked += () => clicks += 10;

        Frame(Down(400, 300));
        Assert.Equal(button.PressedTint, image.Tint);
        Frame(Up(400, 300));
        Assert.Equal(11, clicks);
        Assert.Contains("listener fails", Log.ToString());

        // The group sits on the canvas, above the button, so this also checks that its setting
        // reaches controls further down.
        var group = Canvas.Owner.Add<ElementGroup>();
        group.Interactable = false;
        Frame(Down(400, 300));
        Frame(Up(400, 300));
        Assert.Equal(11, clicks);
        Assert.Equal(ControlState.Disabled, button.State);
    }

    [Fact]
    public void A_released_scroll_view_glides_slows_down_and_springs_back_from_past_its_end_in_the_late_step()
    {
        var view = Add<CanvasImage>(Canvas.Transform, "view", new Vector2(200, 200));
        view.Owner.Add<RectClip>();
        var scroll = view.Owner.Add<CanvasScrollView>();
        var content = Place(view.Transform, "content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 1000));
        scroll.Content = content;
        scroll.Horizontal = false;

        // A flick upward: 20 units a frame.
        Frame(Down(400, 300));
        for (int i = 1; i <= 5; i++) Frame(Hold(400, 300 + 20 * i));
        Frame(Up(400, 400));
        float released = content.AnchoredPosition.Y;
        Frame();
        float speed = scroll.Velocity.Y;
        Assert.True(speed > 100, $"the content keeps moving after the release ({speed})");
        for (int i = 0; i < 50; i++) Frame();
        Assert.True(content.AnchoredPosition.Y > released);
        Assert.True(scroll.Velocity.Y < speed / 2);

        // Pulled past the top it gives less than the finger moved, and springs back once let go.
        scroll.StopMovement();
        // Back at the top with no speed left, so the pull below starts from a known offset.
        content.AnchoredPosition = Vector2.Zero;
        Frame(Down(400, 300));
        Frame(Hold(400, 280));
        Frame(Hold(400, 180));
        float pulled = content.AnchoredPosition.Y;
        // The drag starts at y 280 and the finger then moves 100 units down to 180. Content that
        // followed it fully would stand at -100, so anything above -99 shows resistance.
        Assert.InRange(pulled, -99f, -1f);
        Frame(Up(400, 180));
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalPosition, 3);

        scroll.VerticalPosition = 0;
        // Position 1 is the top and 0 the bottom. The 1000-unit content in a 200-unit view can
        // travel 800.
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_scroll_bar_follows_its_scroll_view_and_moves_it_when_dragged()
    {
        var view = Add<CanvasImage>(Canvas.Transform, "view", new Vector2(200, 200));
        var scroll = view.Owner.Add<CanvasScrollView>();
        var content = Place(view.Transform, "content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 800));
        scroll.Content = content;
        var track = Add<CanvasImage>(Canvas.Transform, "bar", new Vector2(20, 200), new Vector2(120, 0));
        var bar = track.Owner.Add<CanvasScrollBar>();
        bar.Direction = SliderDirection.BottomToTop;
        var handle = Place(track.Transform, "handle", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        handle.Owner.Add<CanvasImage>();
        bar.HandleRect = handle;
        scroll.VerticalBar = bar;
        // The bar takes its size from view over content, 200 / 800 = 0.25, and starts at 1 because
        // the content is at its top. The handle is then a quarter of the 200-unit track, 50 units,
        // at the upper end: y 350 to 400.
        Assert.Equal(0.25f, bar.Size, 4);
        Assert.Equal(1f, bar.Value, 4);
        Assert.Equal(Rect.FromMinMax(510, 350, 530, 400), CanvasSpace.ScreenRectOf(handle, null));

        scroll.VerticalPosition = 0.5f;
        Assert.Equal(0.5f, bar.Value, 4);
        bar.Value = 0;
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_text_input_takes_typed_characters_through_its_check_and_edits_at_the_caret()
    {
        var box = Add<CanvasImage>(Canvas.Transform, "input", new Vector2(300, 40));
        var input = box.Owner.Add<CanvasTextInput>();
        var text = Add<CanvasText>(box.Transform, "text", new Vector2(280, 30));
        text.Font = Font;
        text.FontSize = 10;
        input.TextDisplay = text;
        var changes = new List<string>();
        input.ValueChanged += changes.Add;
        // Refuses commas; replaces 'x' by 'y'.
        input.CharacterCheck = (current, at, c) => c == ',' ? '\0' : c == 'x' ? 'y' : c;

        Frame(Down(400, 300));
        Frame(Up(400, 300));
        Assert.True(input.IsFocused);
        Assert.Same(box.Owner, Events.Selected);
        TypeFrame("a,bx😀");
        Assert.Equal("aby😀", input.Text);
        Assert.Equal(input.Text, text.Text);
        // Caret positions count UTF-16 units: three letters plus two for the emoji. Left must step
        // over both halves at once, landing on 3, and Backspace must remove the pair together.
        Assert.Equal(5, input.CaretPosition);

        KeyFrame(Key.Left);
        Assert.Equal(3, input.CaretPosition);
        KeyFrame(Key.Backspace);
        Assert.Equal("ab😀", input.Text);
        KeyFrame(Key.End);
        KeyFrame(Key.Backspace);
        Assert.Equal("ab", input.Text);

        input.CharacterLimit = 3;
        TypeFrame("cde");
        Assert.Equal("abc", input.Text);

        // Shift+Left selects; typing replaces the selection; the caret layer draws the selection.
        KeyFrame(Key.Left, Key.LeftShift);
        Assert.Equal((3, 2), (input.SelectionAnchor, input.CaretPosition));
        var caret = text.Transform.GetChild(0).Owner.Get<InputCaretGraphic>()!;
        Assert.Equal(4, caret.Mesh.VertexCount);
        // The selection is one quad starting after two characters of 10 units each, hence 20 from
        // the left edge.
        Assert.Equal(20f, caret.Mesh.Vertices[0].Position.X - text.RectTransform.Rect.XMin, 3);
        TypeFrame("z");
        Assert.Equal("abz", input.Text);
        // Each accepted character is reported on its own, and refused or over-limit ones are not.
        // Replacing the selection gives a single report, with no "ab" between "abc" and "abz".
        Assert.Equal(new[] { "a", "ab", "aby", "aby😀", "ab😀", "ab", "abc", "abz" }, changes);

        // Pressing elsewhere ends the edit; code may set any text.
        string? ended = null;
        input.EditEnded += t => ended = t;
        Frame(Down(100, 100));
        Frame(Up(100, 100));
        Assert.False(input.IsFocused);
        Assert.Equal("abz", ended);
        // Setting the text from code skips both the character check and the limit of 3, so the
        // commas and all five characters stay.
        input.Text = "a,b,c";
        Assert.Equal("a,b,c", text.Text);
    }

    private void TypeFrame(string typed)
    {
        var frame = new InputFrame { Typed = typed };
        Input.BeginFrame(frame);
        Clock.Advance(0.02);
        FrameDriver.Step();
    }

    /// <summary>
    /// Presses a key for one frame and then releases everything, so the next call with the same key
    /// is a fresh press. A modifier gets a frame of its own first, so it is already down when the
    /// key arrives.
    /// </summary>
    private void KeyFrame(Key key, Key? held = null)
    {
        var frame = new InputFrame();
        if (held is { } h)
        {
            frame.KeysHeld.Add(h);
            Input.BeginFrame(frame);
            Clock.Advance(0.02);
            FrameDriver.Step();
            frame = new InputFrame();
            frame.KeysHeld.Add(h);
        }
        frame.KeysHeld.Add(key);
        Input.BeginFrame(frame);
        Clock.Advance(0.02);
        FrameDriver.Step();
        Input.BeginFrame(new InputFrame());
        Clock.Advance(0.02);
        FrameDriver.Step();
    }
}
