/*
 * Draws the demo screen in a real window and checks the picture by reading pixels back from a
 * saved PNG. The constructor and Dispose both reset the engine's global state, so nothing set up
 * here reaches another test, and Dispose also removes the temporary folder that holds the shot.
 * Sample points and most expected colours come from CanvasDemo, so the checks follow its layout. A
 * Screenshot is loaded after each captured frame, so a later frame needs a new one.
 */
using Tavra.Raylib;
using Tavra.Raylib.Tests;

namespace Tavra.Canvas.Tests;

[Trait("Category", "Window")]
public sealed class CanvasWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavra-canvas-window-").FullName;

    public CanvasWindowTests() => Tavra.Engine.Reset();

    public void Dispose()
    {
        Tavra.Engine.Reset();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_demo_screen_shows_its_sliced_panel_button_cjk_text_and_slider_fill_where_the_layout_puts_them()
    {
        const int width = 400, height = 320;
        using var window = new WindowHost(width, height, "canvas window test");
        var background = new SceneObject("background").Add<Camera>();
        background.ClearColor = new Color(0.05f, 0.05f, 0.1f);
        var screen = CanvasDemo.Build();

        string path = Path.Combine(folder, "canvas.png");
        window.RunFrame();
        window.RunFrame(path);
        var shot = new Screenshot(path);
        // Set this variable to a file path to keep a copy of the picture, since Dispose deletes
        // the folder it was written to. A file already at that path is overwritten.
        string keep = Environment.GetEnvironmentVariable("TAVRA_CANVAS_SHOT") ?? "";
        if (keep.Length > 0) File.Copy(path, keep, true);

        // Screenshot rows count from the top; the layout's from the bottom.
        Color32 At(float x, float y) => shot.At((int)x, height - 1 - (int)y);
        // Flips rows as At does: with a height of 320, layout y 0 reads row 319. Coordinates are
        // cut to whole pixels.
        bool Near(float x, float y, Color c, int tolerance = 12) => shot.IsNear((int)x, height - 1 - (int)y, c, tolerance);

        Rect panel = CanvasDemo.PanelArea;
        Assert.True(Near(panel.X + 3, panel.Center.Y, CanvasDemo.PanelBorder), "panel's left border: " + At(panel.X + 3, panel.Center.Y));
        Assert.True(Near(panel.Center.X, panel.YMax - 3, CanvasDemo.PanelBorder), "panel's top border: " + At(panel.Center.X, panel.YMax - 3));
        Assert.True(Near(panel.Center.X, panel.Center.Y, CanvasDemo.PanelFill), "panel's stretched centre: " + At(panel.Center.X, panel.Center.Y));
        // Twelve units in is past the 6-unit border, so a border stretched along with the panel
        // would still show its own colour here.
        Assert.True(Near(panel.X + 12, panel.Center.Y, CanvasDemo.PanelFill), "the border stays 6 units wide: " + At(panel.X + 12, panel.Center.Y));

        Rect button = CanvasDemo.ButtonArea;
        Assert.True(Near(button.X + 8, button.Y + 8, CanvasDemo.ButtonColor), "button: " + At(button.X + 8, button.Y + 8));
        int labelInk = 0;
        for (float x = button.X; x < button.XMax; x++)
        for (float y = button.Y; y < button.YMax; y++)
            if (At(x, y) is { R: > 200, G: > 200, B: > 200 }) labelInk++;
        Assert.True(labelInk > 80, $"the button's label left {labelInk} white pixels");

        Rect cjk = CanvasDemo.CjkArea;
        int cjkInk = 0;
        for (float x = cjk.X; x < cjk.XMax; x++)
        for (float y = cjk.Y; y < cjk.YMax; y++)
            if (At(x, y) is { R: > 200, G: > 200, B: > 200 }) cjkInk++;
        Assert.True(cjkInk > 400, $"the CJK text left {cjkInk} white pixels");
        Assert.True(Near(cjk.XMax + 5, cjk.Center.Y, new Color(0.05f, 0.05f, 0.1f)), "background beside the text");

        Rect slider = CanvasDemo.SliderArea;
        // The samples at a quarter and three quarters of the width hold only while the demo's
        // starting value lies between 0.25 and 0.75.
        Assert.True(Near(slider.X + slider.Width * 0.25f, slider.Center.Y, CanvasDemo.FillColor), "slider's fill: " + At(slider.X + slider.Width * 0.25f, slider.Center.Y));
        Assert.True(Near(slider.X + slider.Width * 0.75f, slider.Center.Y, CanvasDemo.TrackColor), "slider's track past the value: " + At(slider.X + slider.Width * 0.75f, slider.Center.Y));

        // A changed value is drawn the next frame.
        screen.Slider.Value = 1f;
        window.RunFrame(path);
        shot = new Screenshot(path);
        Assert.True(Near(slider.X + slider.Width * 0.75f, slider.Center.Y, CanvasDemo.FillColor), "slider filled to the end: " + At(slider.X + slider.Width * 0.75f, slider.Center.Y));
    }
}
