/*
 * Checks CgPlayMain, which takes a scene name and a cut-scene id from the two lines of its play
 * file and plays that cut-scene in that scene. The constructor points the application at the
 * fixture's data folder, registers two scenes and writes the records 9001 and 77. Start then adds
 * the player and steps frames until it reports isInit.
 */
using Client.Cutscene;
using Tavra;

namespace Client.Tests.Cutscene;

/// <summary>The development scene's player, with and without its play file.</summary>
public sealed class CgPlayMainTests : IDisposable
{
    private readonly CgFixture f = new();
    private readonly string playFile;

    public CgPlayMainTests()
    {
        // Configured before PlayFilePath is read, so that the tests write their play file under
        // the fixture's folder.
        Application.Configure(new ApplicationOptions { DataFolder = f.Resources.Core.DataFolder, PackageFile = f.Resources.Core.PackageFile });
        playFile = CgPlayMain.PlayFilePath;
        foreach (var (index, name) in new[] { (41, "sce_sample"), (42, "sce_story") })
            Scenes.Register(index, name, _ =>
            {
                var root = new SceneObject(name);
                // Gives each scene the object that the player has to remove; without it the check
                // for null would prove nothing.
                new SceneObject("CShadowManager");
            });
        f.WriteRecord(9001, CgFixture.Record(9001, 100, 0.05));
        f.WriteRecord(77, CgFixture.Record(77, 100, 0.05));
    }

    public void Dispose() => f.Dispose();

    private CgPlayMain Start()
    {
        var player = new SceneObject("CgPlayMain").Add<CgPlayMain>();
        // At most ten frames, so a player that does not get ready fails the assertions instead of
        // hanging the test.
        for (int i = 0; i < 10 && !player.isInit; i++) f.Frames(1);
        f.Frames(1);
        return player;
    }

    [Fact]
    public void It_plays_the_cut_scene_of_its_play_file_in_that_scene_and_switches_the_scene_parts_off()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(playFile)!);
        File.WriteAllLines(playFile, ["sce_story", "77"]);
        var player = Start();
        Assert.Equal(("sce_story", 77, true), (player.sceneName, player.cgId, player.isInit));
        Assert.Equal(77, f.Manager.current!.cgId);
        Assert.Equal("scene off sce_story", f.World.Calls[0]);
        Assert.Null(SceneObject.FindByName("CShadowManager"));
        Assert.True(f.SkipButton.Owner.Active);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("sce_story")]
    [InlineData("sce_story\nseventy")]
    [InlineData("\n77")]
    public void Without_a_usable_play_file_it_says_so_and_plays_9001_in_the_sample_scene(string? text)
    {
        // Null leaves the file absent. The other texts lack the id, have an id that is no number,
        // or have an empty scene name. One bad line discards both: "\n77" plays 9001, not 77.
        if (text is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(playFile)!);
            File.WriteAllText(playFile, text);
        }
        var player = Start();
        Assert.Equal(("sce_sample", 9001), (player.sceneName, f.Manager.current!.cgId));
        Assert.Contains(f.EngineLog, l => l.Contains(playFile, StringComparison.Ordinal));
    }
}
