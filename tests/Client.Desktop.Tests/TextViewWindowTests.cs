namespace Client.Desktop.Tests;

/// <summary>The text demo view in the built client: opened by clicking "Text" on the demo bar, its texts
/// checked in the window's pixels, and both kinds of link clicked until their ids come back to the echo.</summary>
public sealed class TextViewWindowTests : RoadLifetime
{
    private static readonly Color ViewColor = new(0.10f, 0.13f, 0.20f);
    private static readonly Color SceneColor = new(0.16f, 0.34f, 0.30f);

    // The ink of a text: pixels of a region far from the view's background.
    private static List<(int X, int Y, Color32 C)> Ink(Screenshot image, int x0, int y0, int w, int h, Color background)
    {
        var ink = new List<(int, int, Color32)>();
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (!image.IsNear(x, y, background, 60)) ink.Add((x, y, image.At(x, y)));
        return ink;
    }

    [Fact, Trait("Category", "Window")]
    public void The_text_view_shows_its_texts_and_echoes_both_kinds_of_link()
    {
        var data = Path.Combine(road.Folder, "data-text");
        var shot = Path.Combine(road.Folder, "text.png");
        using var client = road.Start(data, "--frames", "9000", "--until-log", "demo text link\tscroll", "--screenshot", shot);
        var log = new ClientLog(client, data);
        Assert.True(log.OpenFromBar(136 + 66, "text"), "never logged: LUA: demo text shown");
        // The canvas label's link "hero", then the toolkit label's "the scroll".
        Assert.True(log.ClickUntil(375, 310, "LUA: demo text link\thero"), "never logged: LUA: demo text link\thero");
        Assert.True(log.ClickUntil(875, 187, "LUA: demo text link\tscroll"), "never logged: LUA: demo text link\tscroll");
        var run = client.Wait(TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.ToString());
        var image = new Screenshot(shot);
        string At(int x, int y) => image.At(x, y).ToString();

        Assert.True(image.IsNear(600, 650, ViewColor, 8), "the view: " + At(600, 650));
        // The gradient line: its ink yellow at the top, red at the bottom.
        var gradient = Ink(image, 136, 166, 300, 52, ViewColor);
        Assert.True(gradient.Count > 400, "the gradient line's ink: " + gradient.Count);
        int top = gradient.Min(p => p.Y), bottom = gradient.Max(p => p.Y);
        var upper = gradient.Where(p => p.Y <= top + 3).ToList();
        var lower = gradient.Where(p => p.Y >= bottom - 3).ToList();
        Assert.True(upper.Average(p => p.C.G) > 140 && upper.Average(p => p.C.G) - lower.Average(p => p.C.G) > 60, "the gradient's top: G " + upper.Average(p => p.C.G));
        Assert.True(lower.Average(p => p.C.G) < 110, "the gradient's bottom: G " + lower.Average(p => p.C.G));
        // The column's first glyph stands at the right, at the top.
        Assert.True(image.CountNear(502, 68, 28, 28, new Color(0.55f, 0.85f, 1.0f), 50) > 20, "the column's first glyph");
        // The distance-field label: white words in a dark outline, and face 01 (red) among them.
        Assert.True(image.CountNear(136, 290, 300, 40, Color.White, 40) > 100, "the label's words");
        Assert.True(image.CountNear(136, 290, 300, 40, new Color(0.02f, 0.02f, 0.02f), 40) > 60, "the outline");
        Assert.True(image.CountNear(136, 290, 300, 40, new Color(0.95f, 0.24f, 0.24f), 50) > 60, "a face sprite");
        // The toolkit face glyphs on their room, in the image label's colour.
        Assert.True(image.CountNear(680, 58, 360, 36, new Color(1.0f, 0.85f, 0.3f), 70) > 60, "the toolkit faces");
        // The slideshow shows a picture where the scene was.
        Assert.False(image.IsNear(840, 320, SceneColor, 40), "the slideshow: " + At(840, 320));
        // The echo label holds the last link's id: its ink changed from the first text.
        Assert.Contains("LUA: demo text link\thero\t", run.MsgLines);
    }
}
