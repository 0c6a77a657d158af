/*
 * Drives the immediate-mode GUI through whole engine frames with made-up input. Each test sets
 * Body to the drawing code, and every Frame call feeds one input state, advances the virtual clock
 * and steps the engine, which runs Body in the GUI pass. Presses and releases arise from the
 * change of the held flag between consecutive frames, so the order of Frame calls is the gesture
 * being tested. Controls return their new value or rectangle, which Body must store for the next
 * pass.
 */
namespace Tavra.Tests.Gui;

using Engine = Tavra.Engine;

public sealed class GuiTests : IDisposable
{
    /// <summary>
    /// Lets a test swap the drawing code without a new component; with no Body set the pass draws
    /// nothing.
    /// </summary>
    private sealed class Pass : Component
    {
        public Action? Body;
        protected override void OnGuiPass() => Body?.Invoke();
    }

    private readonly VirtualTimeSource clock = new();
    private readonly Pass pass;

    /// <summary>
    /// The engine state is static, so it is reset onto the virtual clock before the object is made,
    /// and reset again in Dispose so that later tests don't inherit it.
    /// </summary>
    public GuiTests()
    {
        Engine.Reset(clock);
        pass = new SceneObject("gui").Add<Pass>();
    }

    public void Dispose() => Engine.Reset();

    // One frame with the pointer at a GUI point (upper left origin).
    private void Frame(float x, float y, bool held = false, string typed = "", float wheel = 0, params Key[] keys)
    {
        // Input counts y upward from the bottom of the screen while the GUI counts it downward
        // from the top, hence the flip.
        var frame = new InputFrame { MousePosition = new Vector2(x, Application.ScreenHeight - y), Typed = typed, Wheel = wheel };
        frame.MouseHeld[0] = held;
        frame.KeysHeld.UnionWith(keys);
        // Input must be in place before the step, since the GUI pass reads it during that step.
        Input.BeginFrame(frame);
        clock.Advance(0.02);
        FrameDriver.Step();
    }

    [Fact]
    public void A_button_answers_a_press_and_release_over_it_once()
    {
        int clicks = 0;
        pass.Body = () => { if (Tavra.Gui.Button(new Rect(10, 10, 100, 40), "ok")) clicks++; };
        Frame(50, 30);
        Frame(50, 30, held: true);
        Assert.Equal(0, clicks);
        Frame(50, 30);
        // The click is reported on release; the press alone left the count at 0.
        Assert.Equal(1, clicks);
        Frame(50, 30);
        // Pressed over it, released elsewhere: no click.
        Frame(50, 30, held: true);
        Frame(300, 300);
        Assert.Equal(1, clicks);
        // Pressed elsewhere, released over it: no click either.
        Frame(300, 300, held: true);
        Frame(50, 30);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_window_moves_with_a_drag_that_starts_on_it_but_not_on_its_buttons()
    {
        var rect = new Rect(1, 1, 120, 80);
        int clicks = 0;
        pass.Body = () => rect = Tavra.Gui.Window(7, rect, _ => { if (Tavra.Gui.Button(new Rect(10, 30, 60, 20), "b")) clicks++; }, "FPS: 45");
        Frame(5, 5);
        Frame(5, 5, held: true);
        Frame(45, 25, held: true);
        Frame(65, 35, held: true);
        Frame(65, 35);
        // The pointer went from (5,5) to (65,35), so the window moved by (60,30) from (1,1).
        Assert.Equal(new Rect(61, 31, 120, 80), rect);

        // The button sits at window + (10, title + 30).
        float bx = rect.X + 20, by = rect.Y + Tavra.Gui.TitleHeight + 40;
        // This drag starts on the button and stays over it, so the button owns the pointer: the
        // window keeps still and the release counts as a click.
        Frame(bx, by, held: true);
        Frame(bx + 30, by, held: true);
        Frame(bx, by);
        Assert.Equal(new Rect(61, 31, 120, 80), rect);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_layout_window_grows_to_its_controls_and_keeps_its_least_size()
    {
        // Least size 200 x 25; five layout buttons take 5 x (22 + 2) = 120 below the title.
        var rect = new Rect(1, 1, 200, 25);
        int clicks = 0;
        pass.Body = () => rect = Tavra.Gui.LayoutWindow(3, rect, _ =>
        {
            for (int i = 0; i < 5; i++)
                if (Tavra.GuiLayout.Button("b" + i) && i == 4) clicks++;
        }, "list");
        Frame(600, 600);
        Frame(600, 600);
        // The returned rectangle keeps the least size although the window is shown larger;
        // otherwise the grown height would become the caller's new minimum.
        Assert.Equal(new Rect(1, 1, 200, 25), rect);
        // The last button lies far past the least height: still shown and pressed.
        float y = 1 + Tavra.Gui.TitleHeight + 4 + 4 * 24 + 10;
        Frame(100, y, held: true);
        Frame(100, y);
        Assert.Equal(1, clicks);
        // A drag on the grown part below the least height moves the window.
        Frame(100, 144, held: true);
        Frame(140, 164, held: true);
        Frame(140, 164);
        Assert.Equal(new Rect(41, 21, 200, 25), rect);
    }

    [Fact]
    public void A_text_field_takes_typing_while_focused()
    {
        string text = "a", area = "";
        pass.Body = () =>
        {
            text = Tavra.Gui.TextField(new Rect(0, 0, 200, 24), text);
            area = Tavra.Gui.TextArea(new Rect(0, 40, 200, 50), area);
        };
        Frame(10, 10, typed: "x");
        Assert.Equal("a", text); // not focused yet
        Frame(10, 10, held: true);
        // The last character lies outside the basic plane and takes two UTF-16 units. The
        // Backspace below must remove both, or half a character would remain.
        Frame(10, 10, typed: "b中\U0001F600");
        Assert.Equal("ab中\U0001F600", text);
        Frame(10, 10, keys: Key.Backspace);
        Assert.Equal("ab中", text);
        Frame(10, 10, keys: Key.Enter);
        Frame(10, 10, typed: "z");
        Assert.Equal("ab中", text); // Enter ended the editing

        // A press over the area moves the focus there. Enter adds a line break in an area, whereas
        // it ended the editing in the field.
        Frame(10, 60, held: true);
        Frame(10, 60, typed: "1");
        Frame(10, 60, keys: Key.Enter);
        Frame(10, 60, typed: "2");
        Assert.Equal("1\n2", area);
        Assert.Equal("ab中", text);
    }

    [Fact]
    public void A_slider_follows_the_pointer_it_was_pressed_with()
    {
        float value = 0;
        pass.Body = () => value = Tavra.Gui.HorizontalSlider(new Rect(100, 100, 200, 20), value, 0, 10);
        Frame(150, 110, held: true);
        // (150 - 100) / 200 of the range 0 to 10 is 2.5. Positions past the right end are held at
        // 10.
        Assert.Equal(2.5f, value, 3);
        Frame(250, 400, held: true); // dragged past the control: still the slider's
        Assert.Equal(7.5f, value, 3);
        Frame(500, 110, held: true);
        Assert.Equal(10f, value, 3);
    }

    [Fact]
    public void A_layout_scroll_view_scrolls_what_did_not_fit_and_clips_it()
    {
        var scroll = Vector2.Zero;
        pass.Body = () =>
        {
            GuiLayout.BeginArea(new Rect(0, 0, 300, 400));
            scroll = GuiLayout.BeginScrollView(scroll, 300, 100);
            for (int i = 0; i < 10; i++) GuiLayout.Label("line " + i, height: 20);
            GuiLayout.EndScrollView();
            GuiLayout.EndArea();
        };
        Frame(50, 50);
        // The huge wheel step is cut to the farthest useful offset, content height less view
        // height. One notch back then moves 30, from 120 to 90.
        Frame(50, 50, wheel: -100);
        // Ten rows of 20 + 2 spacing = 220 of content in a view of 100.
        Assert.Equal(120f, scroll.Y, 3);
        Frame(50, 50, wheel: 1);
        Assert.Equal(90f, scroll.Y, 3);

        // Renders what the last frame drew and finds the single pass of the overlay camera, to
        // show that the labels reach the backend as text draws.
        var composer = new RenderComposer();
        var frame = composer.Compose();
        Assert.NotNull(GuiCanvas.OverlayCamera);
        Assert.True(GuiCanvas.PieceCount > 0);
        var backend = new RecordingBackend();
        backend.Render(frame);
        var overlay = backend.Passes.Single(p => ReferenceEquals(p.State.Camera, GuiCanvas.OverlayCamera));
        Assert.Contains(overlay.Calls, c => c.ShaderName == "Text/Atlas");
    }

    /// <summary>
    /// Every accepted tag ends the current run, even an empty one, which is why nested tags give
    /// entries such as ":14" and ":20". A size that is no number or is too large leaves its tag,
    /// and any closing tag, in the text as typed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain:14")]
    [InlineData("a<size=10>b</size>c", "a:14|b:10|c:14")]
    [InlineData("<size=20>x<size=8>y</size></size>", ":14|x:20|y:8|:20|:14")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>:14")]
    [InlineData("<size=9999>x", "<size=9999>x:14")]
    public void Size_tags_split_a_text_into_runs(string text, string expected)
    {
        var runs = Tavra.Gui.SizeRuns(text, 14);
        Assert.Equal(expected, string.Join("|", runs.Select(r => r.Text + ":" + r.Size)));
    }
}
