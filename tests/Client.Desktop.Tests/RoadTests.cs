using System.Text.RegularExpressions;

namespace Client.Desktop.Tests;

/// <summary>The built client on fresh data folders against the local servers: the road from scene 0 to the login.</summary>
public sealed partial class RoadTests : RoadLifetime
{
    private static readonly string[] StartPackagePoints =
    [
        "3.6.1:start:0", "3.6.2:start:11", "3.6.3:start:11", "3.6.4:start:11",
        "3.6.2:start:12", "3.6.3:start:12", "3.6.4:start:12", "3.6.5:start:12",
    ];

    [GeneratedRegex(@"^startup: main_start_frame=(\d+) main_start_ms=(\d+) login_frame=(\d+) login_ms=(\d+)$", RegexOptions.Multiline)]
    private static partial Regex StartupLine();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_start_walks_to_the_login_and_a_second_one_leaves_the_start_scripts_alone(bool merged)
    {
        var data = Path.Combine(road.Folder, "data-" + merged);
        if (merged)
        {
            // The user setting wins over the sample settings' MERGE_THREAD=0.
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "user_setting"), "MERGE_THREAD = 1\n");
        }
        var first = road.Client(data, "--headless", "--frames", "900", "--until-log", "LUA: login ok");

        Assert.True(first.ExitCode == 0, first.ToString());
        var lines = first.MsgLines;
        Assert.Contains("LUA: vesko_start\tMERGE_THREAD\t" + (merged ? "true" : "false") + "\t", lines);
        Assert.Equal(StartPackagePoints, first.CheckPoints.Where(p => p.StartsWith("3.6.", StringComparison.Ordinal)).Distinct());
        Assert.Contains("3.4.1:0: ", first.CheckPoints);
        int mainStart = lines.IndexOf("LUA: main\tMAIN_START\t");
        int login = lines.IndexOf("LUA: login ok\tArin\t");
        Assert.True(mainStart >= 0 && login >= 0, first.ToString());
        Assert.Equal("12", File.ReadAllText(Path.Combine(data, "start_version")).Trim());
        // The base package came down with the update of every listed package.
        Assert.Equal("1", File.ReadAllText(Path.Combine(data, "version")).Trim());
        var startup = StartupLine().Match(first.Output);
        Assert.True(startup.Success, "no start-up line in the output");
        // A healthy start writes no error line (the addresses it asks for are plain lines).
        Assert.DoesNotContain(first.Output.Split('\n'), l => l.StartsWith("Error:", StringComparison.Ordinal) || l.StartsWith("Exception:", StringComparison.Ordinal));
        Assert.True(int.Parse(startup.Groups[2].Value) <= int.Parse(startup.Groups[4].Value));

        var scripts = RoadRun.Snapshot(Path.Combine(data, "StartScript"));
        Assert.NotEmpty(scripts);
        var second = road.Client(data, "--headless", "--frames", "900", "--until-log", "LUA: login ok");

        Assert.True(second.ExitCode == 0, second.ToString());
        var points = second.CheckPoints;
        Assert.DoesNotContain(points, p => p.StartsWith("3.4.1:", StringComparison.Ordinal) || p.StartsWith("3.4.2:", StringComparison.Ordinal));
        Assert.Contains("3.6.5:start:12", points);
        var after = RoadRun.Snapshot(Path.Combine(data, "StartScript"));
        Assert.Equal(scripts.Keys.Order(), after.Keys.Order());
        Assert.All(scripts, f => Assert.Equal(f.Value, after[f.Key]));
    }

    /// <summary>The sample scene's colours: the camera's clear colour and the name's.</summary>
    private static readonly Color SceneColor = new(0.16f, 0.34f, 0.30f);
    private static readonly Color NameColor = new(0.98f, 0.96f, 0.86f);

    [Fact, Trait("Category", "Window")]
    public void The_window_shows_the_players_name_on_the_first_scene()
    {
        var shot = Path.Combine(road.Folder, "first.png");
        var run = road.Client(Path.Combine(road.Folder, "data-window"), "--frames", "2700", "--until-log", "LUA: login ok", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = new Screenshot(shot);
        Assert.True(image.IsNear(640, 500, SceneColor, 4), "scene: " + image.At(640, 500));
        // The name's line sits at 80% of the height, centred: its glyphs hold the name's colour.
        int nameTop = (int)(image.Height * 0.2f) - 40;
        Assert.True(image.CountNear(340, nameTop, 600, 80, NameColor, 12) > 300, "the player's name is not drawn");
        Assert.True(image.IsNear(640, 660, SceneColor, 4), "below: " + image.At(640, 660));
    }

    [Fact, Trait("Category", "Window")]
    public void With_the_configuration_failing_eleven_times_the_box_quits_the_client_through_the_platform()
    {
        road.Http.ClientConf.FailuresLeft = 11;
        using var client = road.Start(Path.Combine(road.Folder, "data-conf"), "--frames", "5400");
        var until = DateTime.UtcNow.AddSeconds(90);
        while (road.Http.ClientConf.Requests < 11 && !client.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.Equal(11, road.Http.ClientConf.Requests);

        // The box sits in the middle of the window, its one button 100 pixels below the middle; the
        // window fills the test display. Pressed until the client has quit (the box opens a frame later).
        until = DateTime.UtcNow.AddSeconds(60);
        while (!client.HasExited && DateTime.UtcNow < until)
        {
            XPointer.Click(Program.WindowWidth / 2, Program.WindowHeight / 2 + 100);
            Thread.Sleep(400);
        }
        var result = client.Wait(TimeSpan.FromSeconds(10));

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(11, road.Http.ClientConf.Requests);
        // The first request carries "test=1"; the HTTP helper sends the repeats, whose form is empty, as GETs.
        var requests = road.Requests("/client_conf");
        Assert.Equal(11, requests.Count);
        Assert.StartsWith("POST ", requests[0]);
        Assert.All(requests.Skip(1), r => Assert.StartsWith("GET ", r));
        // It quit at the button, long before its frames ran out: no start script ran.
        Assert.DoesNotContain(result.MsgLines, l => l.StartsWith("LUA: vesko_start", StringComparison.Ordinal));
    }

    [Fact, Trait("Category", "Window")]
    public void A_start_zip_failing_its_MD5_shows_the_box_and_the_retry_after_the_mend_reaches_the_login()
    {
        // start_12.zip on the server no longer matches the MD5 of the version list.
        var zip = Path.Combine(road.Www, "start_12.zip");
        var good = File.ReadAllBytes(zip);
        var bad = (byte[])good.Clone();
        bad[bad.Length / 2] ^= 0xFF;
        File.WriteAllBytes(zip, bad);
        var data = Path.Combine(road.Folder, "data-md5");
        using var client = road.Start(data, "--frames", "5400", "--until-log", "LUA: login ok");
        var startVersion = Path.Combine(data, "start_version");
        var until = DateTime.UtcNow.AddSeconds(90);
        while (!road.Requests("/assets/start_12.zip").Any() && !client.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
        // The failed zip is refused whole: revision 11 stays as it was installed, byte for byte.
        Thread.Sleep(1500);
        var installed = RoadRun.Snapshot(Path.Combine(data, "StartScript"));
        Thread.Sleep(1000);
        Assert.Equal("11", File.ReadAllText(startVersion).Trim());
        var later = RoadRun.Snapshot(Path.Combine(data, "StartScript"));
        Assert.Equal(installed.Keys.Order(), later.Keys.Order());
        Assert.All(installed, f => Assert.Equal(f.Value, later[f.Key]));

        // The server is mended; the box's one button (100 pixels below the middle) runs the installation again.
        File.WriteAllBytes(zip, good);
        until = DateTime.UtcNow.AddSeconds(60);
        while (File.ReadAllText(startVersion).Trim() != "12" && !client.HasExited && DateTime.UtcNow < until)
        {
            XPointer.Click(Program.WindowWidth / 2, Program.WindowHeight / 2 + 100);
            Thread.Sleep(500);
        }
        var result = client.Wait(TimeSpan.FromMinutes(2));

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal("12", File.ReadAllText(startVersion).Trim());
        Assert.Contains("LUA: login ok\tArin\t", result.MsgLines);
        // Two tries of the step to 12: the refused one and the one after the mend.
        Assert.Equal(2, result.CheckPoints.Count(p => p == "3.6.2:start:12"));
        Assert.Contains("3.6.5:start:12", result.CheckPoints);
    }
}
