using Tavra.Raylib;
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
    public void The_demo_screen_draws_a_button_a_sliced_sprite_a_cjk_text_and_a_slider_fill_where_they_are()
    {
        const int width = 800, height = 480;
        using var window = new WindowHost(width, height, "UI demo");
        // The toolkit's half of the screen: widget units are pixels, (0, 0) at the half's centre.
        var demo = WidgetDemo.Build(new Rect(0.5f, 0, 0.5f, 1), height, new Color(0.08f, 0.08f, 0.12f));
        (int X, int Y) At(float x, float y) => ((int)(600 + x), (int)(240 - y));

        string path = Path.Combine(folder, "ui-demo.png");
        window.RunFrame();
        window.RunFrame(path);
        if (Environment.GetEnvironmentVariable("TAVRA_UI_DEMO_SCREENSHOT") is { Length: > 0 } keep) File.Copy(path, keep, true);
        var shot = new Screenshot(path);

        void Expect(string what, (int X, int Y) p, Color color, int tolerance = 12) =>
            Assert.True(shot.IsNear(p.X, p.Y, color, tolerance), $"{what} at {p}: {shot.At(p.X, p.Y)}, expected {(Color32)color}");

        // The button: a sliced sprite tinted blue, its inside away from its text.
        Expect("button inside", At(-80, 120), WidgetDemo.ButtonColor);
        Expect("button border", At(-98, 120), WidgetDemo.ButtonBorderColor * WidgetDemo.ButtonColor);
        // The sliced frame keeps a 4-pixel border however wide it is: red at its edge, yellow 10 pixels in.
        Expect("frame border", At(-148, 30), WidgetDemo.FrameBorderColor);
        Expect("frame inside", At(-140, 30), WidgetDemo.FrameInsideColor);
        Expect("frame middle", At(100, 30), WidgetDemo.FrameInsideColor);
        // The slider at 0.6 of its 300-unit track: filled up to x 30, the track showing after.
        Expect("slider fill", At(-100, -120), WidgetDemo.SliderFillColor);
        Expect("slider track", At(100, -120), WidgetDemo.SliderTrackColor);

        // The CJK text leaves white pixels in its band; the same band of an empty region has none.
        int bright = 0;
        for (int x = 480; x < 720; x++)
        for (int y = 240 + 50 - 22; y < 240 + 50 + 22; y++)
        {
            Color32 c = shot.At(x, y);
            if (c.R > 200 && c.G > 200 && c.B > 200) bright++;
        }
        Assert.True(bright > 200, $"the CJK text left {bright} white pixels in its band");
        Assert.True(demo.CjkLabel.Layout.Glyphs.Count(g => g.HasPicture) == WidgetDemo.CjkText.Length, "every CJK character has a glyph");
    }
}
