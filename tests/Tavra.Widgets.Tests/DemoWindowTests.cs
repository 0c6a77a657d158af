using Tavra.Raylib;
using Tavra.Canvas;
using Tavra.Raylib.Tests;

namespace Tavra.Widgets.Tests;

/// <summary>The demo screen of the UI systems in a real window, its pixels checked where its controls are.</summary>
[Trait("Category", "Window")]
public sealed class DemoWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavra-ui-demo-").FullName;

    public DemoWindowTests()
    {
        Tavra.Engine.Reset();
        WidgetCamera.ResetState();
    }

    public void Dispose()
    {
        WidgetCamera.ResetState();
        Tavra.Engine.Reset();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_demo_screen_of_both_systems_draws_buttons_sliced_sprites_cjk_texts_and_slider_fills_where_they_are()
    {
        const int width = UiDemoScreen.Width, height = UiDemoScreen.Height;
        using var window = new WindowHost(width, height, "UI demo");
        var demo = UiDemoScreen.Build();

        string path = Path.Combine(folder, "ui-demo.png");
        window.RunFrame();
        window.RunFrame(path);
        if (Environment.GetEnvironmentVariable("TAVRA_UI_DEMO_SCREENSHOT") is { Length: > 0 } keep) File.Copy(path, keep, true);
        var shot = new Screenshot(path);

        void Expect(string what, (int X, int Y) p, Color color, int tolerance = 12) =>
            Assert.True(shot.IsNear(p.X, p.Y, color, tolerance), $"{what} at {p}: {shot.At(p.X, p.Y)}, expected {(Color32)color}");
        int Bright(int x0, int y0, int x1, int y1)
        {
            int n = 0;
            for (int x = x0; x < x1; x++)
            for (int y = y0; y < y1; y++)
            {
                Color32 c = shot.At(x, y);
                if (c.R > 200 && c.G > 200 && c.B > 200) n++;
            }
            return n;
        }

        // The widget toolkit's half: widget units are pixels, (0, 0) at the half's centre (720, 240).
        (int X, int Y) W(float x, float y) => ((int)(720 + x), (int)(240 - y));
        Expect("toolkit button inside", W(-80, 120), WidgetDemo.ButtonColor);
        Expect("toolkit button border", W(-98, 120), WidgetDemo.ButtonBorderColor * WidgetDemo.ButtonColor);
        // The sliced frame keeps a 4-pixel border however wide it is: red at its edge, yellow 10 pixels in.
        Expect("toolkit frame border", W(-148, 30), WidgetDemo.FrameBorderColor);
        Expect("toolkit frame inside", W(-140, 30), WidgetDemo.FrameInsideColor);
        Expect("toolkit frame middle", W(100, 30), WidgetDemo.FrameInsideColor);
        // The slider at 0.6 of its 300-unit track: filled up to x 30, the track showing after.
        Expect("toolkit slider fill", W(-100, -120), WidgetDemo.SliderFillColor);
        Expect("toolkit slider track", W(100, -120), WidgetDemo.SliderTrackColor);
        int cjk = Bright(600, 240 + 50 - 22, 840, 240 + 50 + 22);
        Assert.True(cjk > 200, $"the toolkit's CJK text left {cjk} white pixels in its band");
        Assert.Equal(WidgetDemo.CjkText.Length, demo.Widgets.CjkLabel.Layout.Glyphs.Count(g => g.HasPicture));

        // The canvas half: canvas units are pixels from the lower left, the demo's area raised by 80.
        (int X, int Y) C(float x, float y) => ((int)x, height - 1 - (int)(y + UiDemoScreen.CanvasOffset.Y));
        Rect panel = CanvasDemo.PanelArea, button = CanvasDemo.ButtonArea, slider = CanvasDemo.SliderArea, text = CanvasDemo.CjkArea;
        Expect("canvas panel border", C(panel.X + 3, panel.Center.Y), CanvasDemo.PanelBorder);
        Expect("canvas panel inside", C(panel.X + 12, panel.Center.Y), CanvasDemo.PanelFill);
        Expect("canvas button", C(button.X + 8, button.Y + 8), CanvasDemo.ButtonColor);
        Expect("canvas slider fill", C(slider.X + slider.Width * 0.25f, slider.Center.Y), CanvasDemo.FillColor);
        Expect("canvas slider track", C(slider.X + slider.Width * 0.75f, slider.Center.Y), CanvasDemo.TrackColor);
        (int tx0, int ty1) = C(text.X, text.Y);
        (int tx1, int ty0) = C(text.XMax, text.YMax);
        int canvasCjk = Bright(tx0, ty0, tx1, ty1);
        Assert.True(canvasCjk > 200, $"the canvas CJK text left {canvasCjk} white pixels in its area");

        // Between the two halves' texts, the background alone.
        Expect("background", (470, 20), UiDemoScreen.Background, 6);
    }
}
