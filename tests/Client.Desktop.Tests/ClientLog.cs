namespace Client.Desktop.Tests;

/// <summary>
/// The "msg.log" of a client a road run started, watched while the test clicks its window: whether a line
/// came yet, waits for one, and clicks repeated until one comes. Every wait also ends when the client does.
/// </summary>
internal sealed class ClientLog(RoadRun.RunningClient client, string data)
{
    /// <summary>The height of the middle of the demo bar at the top of the window.</summary>
    public const int BarMiddleY = 28;

    private readonly string path = Path.Combine(data, "msg.log");

    /// <summary>Whether the log holds the text yet; the client may be writing it, so a read that fails is a no.</summary>
    public bool Has(string text)
    {
        try { return File.Exists(path) && File.ReadAllText(path).Contains(text, StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }

    /// <summary>Waits up to two minutes (the client's start) for the text; whether it came.</summary>
    public bool WaitFor(string text)
    {
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!Has(text) && !client.HasExited && DateTime.UtcNow < until) Thread.Sleep(100);
        return Has(text);
    }

    /// <summary>Clicks at (x, y) every 0.7 s until the text is logged, for up to a minute; whether it came.</summary>
    public bool ClickUntil(int x, int y, string text) => Until(text, () =>
    {
        XPointer.Click(x, y);
        Thread.Sleep(700);
    });

    /// <summary>Repeats the step until the text is logged, for up to a minute; whether it came.</summary>
    public bool Until(string text, Action step)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!Has(text) && !client.HasExited && DateTime.UtcNow < until) step();
        return Has(text);
    }

    /// <summary>Once the demo bar shows, clicks its button at <paramref name="buttonX"/> until the view of
    /// that name is shown.</summary>
    public bool OpenFromBar(int buttonX, string view)
    {
        WaitFor("LUA: demo bar shown");
        return ClickUntil(buttonX, BarMiddleY, "LUA: demo " + view + " shown");
    }
}
