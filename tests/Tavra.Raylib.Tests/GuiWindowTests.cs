/*
 * Draws a box, a label and a window from a component's GUI pass over a plain blue camera picture,
 * then checks pixels of the second frame's screenshot. The drawing code is a delegate held by the
 * Pass component, so the test can state the controls inline. GUI rectangles count y from the top,
 * as the screenshot does, so their coordinates are used for the checks without flipping.
 */
namespace Tavra.Raylib.Tests;

/// <summary>The immediate-mode GUI in the window, over a camera's picture.</summary>
[Trait("Category", "Window")]
public sealed class GuiWindowTests() : EngineWindow("gui")
{
    private sealed class Pass : Component
    {
        /// <summary>
        /// May be null: the pass then draws nothing.
        /// </summary>
        public Action? Body;
        protected override void OnGuiPass() => Body?.Invoke();
    }

    [Fact]
    public void Controls_are_drawn_over_the_cameras_where_the_pass_puts_them()
    {
        using var window = new WindowHost(320, 200, "gui");
        WindowTests.PixelCamera(320, 200).ClearColor = new Color(0, 0, 0.5f);
        var pass = new SceneObject("gui").Add<Pass>();
        pass.Body = () =>
        {
            Gui.Color = new Color(1, 0, 0);
            Gui.Box(new Rect(10, 10, 100, 40));
            // The colour is GUI state that tints what follows, so it goes back to white before the
            // label and the window; otherwise both would come out red.
            Gui.Color = Color.White;
            Gui.FontSize = 24;
            Gui.Label(new Rect(150, 10, 160, 40), "字 GUI");
            Gui.Window(1, new Rect(10, 100, 120, 80), _ => GuiLayout.Label("inside"), "FPS: 45");
        };
        string path = Path.Combine(folder, "gui.png");
        window.RunFrame();
        window.RunFrame(path);
        var shot = new Screenshot(path);

        // The box is the GUI's box colour (40, 40, 46, 220) times red, blended over the blue picture.
        Assert.True(shot.IsNear(20, 20, new Color(35 / 255f, 0, 18 / 255f), 4), "box: " + shot.At(20, 20));
        // Outside all three rectangles: the box ends at y 50, the label starts at x 150 but also
        // ends at y 50, and the window starts at y 100.
        Assert.True(shot.IsNear(200, 80, new Color(0, 0, 0.5f)), "the camera's picture around it: " + shot.At(200, 80));
        Assert.True(shot.CountNear(150, 10, 160, 40, Color.White, 40) > 30, "the label's glyphs are drawn");
        // The window's title bar (56, 60, 74) at its top, its body (30, 32, 38, 230) below, blended.
        Assert.True(shot.IsNear(15, 104, new Color(56 / 255f, 60 / 255f, 74 / 255f), 4), "title: " + shot.At(15, 104));
        // Alpha 230 of 255 lets about a tenth of the blue through: 38 * 0.9 + 127.5 * 0.1 is about
        // 47, while red and green just darken to 27 and 29.
        Assert.True(shot.IsNear(120, 170, new Color(27 / 255f, 29 / 255f, 47 / 255f), 4), "window body: " + shot.At(120, 170));
    }
}
