namespace Client.Desktop.Tests;

/// <summary>The world demo reached as a player reaches it: the built client logs in against the local
/// servers, the demo bar's "world" (<c>--demo world</c>) loads scene 5, and the sample main script makes
/// the player's avatar there, whose attack's clip event reaches the script.</summary>
public sealed class WorldRoadTests : RoadLifetime
{
    [Fact]
    public void After_the_login_world_brings_the_scripts_avatar_and_its_clip_events()
    {
        var run = road.Client(Path.Combine(road.Folder, "data-world"), "--headless", "--frames", "2500", "--demo", "world",
            "--until-log", "LUA: clip event\tAnim_Hit");

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.MsgLines;
        int shown = lines.IndexOf("LUA: demo world shown\t");
        int ready = lines.IndexOf("LUA: world\tplayer ready\t");
        int hit = lines.IndexOf("LUA: clip event\tAnim_Hit\t");
        Assert.True(shown >= 0 && ready > shown && hit > ready, run.ToString());
    }
}
