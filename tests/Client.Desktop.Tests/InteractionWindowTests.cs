namespace Client.Desktop.Tests;

/// <summary>The sample game's "interaction" view on the built client against the local servers: opened
/// by the bar's "Interaction", then a wheel turned by sweeps round the bottom-right corner (each step
/// deals damage, the third brings the next bar in) and the joystick held on its rim.</summary>
public sealed class InteractionWindowTests : RoadLifetime
{
    private const int Height = 720;
    private const int InteractionButtonX = 280 + 66;
    // The joystick's centre, 150 pixels from the lower left; the wheel's corner is the lower right.
    private const int JoyX = 150, JoyY = Height - 150;
    private static readonly Color Knob = new(0.86f, 0.91f, 0.98f);
    private static readonly Color QuestRow = new(0.24f, 0.30f, 0.40f);
    private static readonly Color DownloadFill = new(0.30f, 0.80f, 0.45f);
    private static readonly Color LowerBar = new(0.98f, 0.93f, 0.78f);
    private static readonly Color Scene = new(0.16f, 0.34f, 0.30f);

    private static void Sweep(int fromDegrees, int toDegrees)
    {
        (int X, int Y) At(int degrees)
        {
            double a = degrees * Math.PI / 180;
            return ((int)Math.Round(1280 + 200 * Math.Cos(a)), (int)Math.Round(Height - 200 * Math.Sin(a)));
        }
        var start = At(fromDegrees);
        XPointer.Press(start.X, start.Y);
        for (int d = fromDegrees + 5; d <= toDegrees; d += 5)
        {
            var p = At(d);
            XPointer.MoveTo(p.X, p.Y);
            Thread.Sleep(60);
        }
        XPointer.Release();
        Thread.Sleep(300);
    }

    [Fact, Trait("Category", "Window")]
    public void The_interaction_view_shows_every_control_after_a_wheel_turn_damage_a_rise_and_a_joystick_drag()
    {
        var data = Path.Combine(road.Folder, "data-interaction");
        var shot = Path.Combine(road.Folder, "interaction.png");
        using var client = road.Start(data, "--frames", "9000", "--until-log", "demo interaction moving", "--screenshot", shot);
        var log = new ClientLog(client, data);
        log.OpenFromBar(InteractionButtonX, "interaction");
        Thread.Sleep(1500);
        log.Until("demo interaction rise", () => Sweep(95, 165));
        Sweep(95, 130);
        // Held on the rim until the client has taken its picture and ended.
        XPointer.Press(JoyX, JoyY);
        for (int dx = 20; dx <= 300; dx += 20)
        {
            XPointer.MoveTo(JoyX + dx, JoyY);
            Thread.Sleep(40);
        }
        var run = client.Wait(TimeSpan.FromSeconds(60));
        XPointer.Release();

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("LUA: demo interaction shown\t", run.MsgLines);
        Assert.Contains(run.MsgLines, l => l.Contains("demo interaction rise", StringComparison.Ordinal));
        var image = new Screenshot(shot);
        string keep = Environment.GetEnvironmentVariable("TAVRA_INTERACTION_SHOT") ?? "";
        if (keep.Length > 0) File.Copy(shot, keep, true);

        // The knob on its rim, 200 pixels right of the centre, and the base's colour beside the centre.
        Assert.True(image.IsNear(JoyX + 200, JoyY, Knob, 16), "the knob on the rim: " + image.At(JoyX + 200, JoyY));
        Assert.False(image.IsNear(JoyX, JoyY, Knob, 16), "the knob left the centre: " + image.At(JoyX, JoyY));
        // The selected button at the selection point (135 degrees, 280 out), grown by 1.3: a point 48
        // pixels right of its centre lies on it, beyond a button of normal size.
        int selX = 1280 - 198, selY = Height - 198;
        Assert.False(image.IsNear(selX + 48, selY, Scene, 10), "the enlarged selected button: " + image.At(selX + 48, selY));
        Assert.True(image.CountNear(selX - 60, selY - 60, 120, 120, Scene, 10) < 3000, "the selected button");
        // The trailing lower bar of the canvas health bar under the target.
        Assert.True(image.CountNear(540, Height - 240, 260, 70, LowerBar, 14) > 40, "the trailing lower bar");
        // The first quest entry unfolded: its first row under its heading.
        Assert.True(image.IsNear(75, 222, QuestRow, 12), "an unfolded quest row: " + image.At(75, 222));
        // The part package's download bar filled past 0.4 (of 300 pixels from x 750).
        Assert.True(image.IsNear(750 + 120, 370, DownloadFill, 14), "the download bar at 0.4: " + image.At(870, 370));
        // A frame of the flip-book: a coloured disc, neither the scene nor empty.
        var frame = image.At(468, Height - 88);
        Assert.False(image.IsNear(468, Height - 88, Scene, 20), "the flip-book's frame: " + frame);
        Assert.True(Math.Max(frame.R, Math.Max(frame.G, frame.B)) - Math.Min(frame.R, Math.Min(frame.G, frame.B)) > 60, "the flip-book's frame is coloured: " + frame);
    }
}
