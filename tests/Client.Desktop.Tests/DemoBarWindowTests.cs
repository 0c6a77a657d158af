namespace Client.Desktop.Tests;

/// <summary>The sample game's demo bar on the built client against the local servers: shown after the
/// login, its "Text" button opening the text view, and <c>--demo NAME</c> opening one at the login.</summary>
public sealed class DemoBarWindowTests : RoadLifetime
{
    // The bar's strip (its colour over the scene), its first button, and the text view's background.
    private static readonly Color BarColor = new(0.07f, 0.08f, 0.11f);
    private static readonly Color TextButtonColor = new(0.26f, 0.45f, 0.78f);
    private static readonly Color TextViewColor = new(0.10f, 0.13f, 0.20f);
    private static readonly Color SceneColor = new(0.16f, 0.34f, 0.30f);
    // The button's colour is read near its left edge, clear of its centred label.
    private const int TextButtonX = 136 + 66, TextButtonEdgeX = 136 + 8, BarMiddleY = ClientLog.BarMiddleY;

    private static void AssertBar(Screenshot image)
    {
        // The pointer that clicked may still rest on the button, which then shows its hover tint.
        Assert.True(image.IsNear(TextButtonEdgeX, BarMiddleY, TextButtonColor, 10) || image.IsNear(TextButtonEdgeX, BarMiddleY, new Color(0.26f * 0.9f, 0.45f * 0.9f, 0.78f * 0.9f), 14),
            "the Text button: " + image.At(TextButtonEdgeX, BarMiddleY));
        Assert.True(image.IsNear(1000, 6, BarColor, 14), "the bar: " + image.At(1000, 6));
        // The button's label: light ink on the button.
        Assert.True(image.CountNear(TextButtonX - 60, BarMiddleY - 18, 120, 36, new Color(0.97f, 0.97f, 0.95f), 60) > 20, "the button's label");
    }

    [Fact, Trait("Category", "Window")]
    public void A_click_on_Text_opens_the_text_view_under_the_bar()
    {
        var data = Path.Combine(road.Folder, "data-click");
        var shot = Path.Combine(road.Folder, "click.png");
        using var client = road.Start(data, "--frames", "5400", "--until-log", "demo text shown", "--screenshot", shot);
        var log = new ClientLog(client, data);
        log.WaitFor("LUA: demo bar shown");
        Assert.False(log.Has("LUA: demo text shown"), "the text view opened before any click");
        // Clicked until the view is shown, then left alone (a press under way would tint the button in the shot).
        log.ClickUntil(TextButtonX, BarMiddleY, "LUA: demo text shown");
        var run = client.Wait(TimeSpan.FromSeconds(30));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("LUA: demo text shown\t", run.MsgLines);
        var image = new Screenshot(shot);
        AssertBar(image);
        Assert.True(image.IsNear(300, 500, TextViewColor, 8), "the text view: " + image.At(300, 500));
    }

    [Fact, Trait("Category", "Window")]
    public void The_demo_option_opens_its_view_at_the_login_also_with_the_network_on_the_main_thread()
    {
        var data = Path.Combine(road.Folder, "data-demo");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "user_setting"), "MERGE_THREAD = 1\n");
        var shot = Path.Combine(road.Folder, "demo.png");
        var run = road.Client(data, "--frames", "2700", "--demo", "text", "--until-log", "demo text shown", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(run.MsgLines, l => l == "LUA: demo text shown\t");
        var image = new Screenshot(shot);
        AssertBar(image);
        Assert.True(image.IsNear(300, 500, TextViewColor, 8), "the text view: " + image.At(300, 500));
        Assert.True(image.IsNear(1000, 600, SceneColor, 6), "the scene beside the view: " + image.At(1000, 600));
    }

    [Fact]
    public void An_unknown_demo_name_is_logged_with_the_known_ones_and_the_bar_still_opens()
    {
        var run = road.Client(Path.Combine(road.Folder, "data-unknown"), "--headless", "--frames", "900", "--demo", "nothing",
            "--until-log", "demo bar shown");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(run.MsgLines, l => l.Contains("demo: no demo view named 'nothing'; the known ones: ", StringComparison.Ordinal)
            && l.Contains("text", StringComparison.Ordinal) && l.Contains("world", StringComparison.Ordinal));
        Assert.DoesNotContain(run.MsgLines, l => l.StartsWith("LUA: demo nothing shown", StringComparison.Ordinal));
    }
}
