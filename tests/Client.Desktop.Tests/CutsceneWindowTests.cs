using Client.Cutscene;

namespace Client.Desktop.Tests;

/// <summary>
/// Cut-scene 9001 over the sample scene as scene 3 plays it, from the sample content, in a real
/// window on a virtual clock of 45 frames a second: black but for the skip button while the mask
/// holds, then the title over the black bars with the scene between them.
/// </summary>
[Trait("Category", "Window")]
public sealed class CutsceneWindowTests() : WorldWindow("cutscene", keepVariable: "TAVRA_CUTSCENE_SHOTS")
{
    private static readonly Color SceneGreen = new(0.16f, 0.34f, 0.30f);
    private static readonly Color TitleColor = new(0.98f, 0.86f, 0.35f);

    /// <summary>The scene leaves no world demo to stop.</summary>
    protected override void End()
    {
    }

    [Fact]
    public void Scene_3_plays_9001_black_at_frame_5_but_for_the_skip_button_then_the_title_between_the_bars()
    {
        InProcessClient.Start(folder, clock);
        Client.World.SampleScene.Register();
        CgDevelopmentScene.Register();
        Scenes.Load(CgDevelopmentScene.BuildIndex);
        using var window = OpenWindow("cut-scene");

        var early = ShotAt(window, 5, "frame5.png");
        // Everything black, the skip button in the top right corner in its colour.
        foreach (var (x, y) in new[] { (640, 360), (60, 360), (1220, 360), (640, 40), (640, 680), (60, 40) })
            Assert.True(early.IsNear(x, y, Color.Black, 6), $"frame 5 at ({x}, {y}): {early.At(x, y)}");
        Assert.True(early.IsNear(1106, 34, CgUiLayer.SkipColor, 6), "skip button: " + early.At(1106, 34));

        var late = ShotAt(window, 20, "frame20.png");
        Assert.True(late.CountNear(140, 300, 1000, 120, TitleColor, 40) > 500, "no title drawn in its box");
        foreach (var (x, y) in new[] { (60, 40), (640, 40), (60, 690), (640, 690) })
            Assert.True(late.IsNear(x, y, Color.Black, 6), $"bar at ({x}, {y}): {late.At(x, y)}");
        foreach (var (x, y) in new[] { (60, 150), (60, 570), (1220, 360), (640, 200) })
            Assert.True(late.IsNear(x, y, SceneGreen, 6), $"scene at ({x}, {y}): {late.At(x, y)}");
        Assert.True(late.IsNear(1106, 34, CgUiLayer.SkipColor, 6), "skip button: " + late.At(1106, 34));
    }

    /// <summary>Runs frames of 1/45 s until the cut-scene clock executes <paramref name="frame"/>, and returns the shot of that frame.</summary>
    private Screenshot ShotAt(WindowHost window, int frame, string name)
    {
        string path = Path.Combine(folder, name);
        for (int i = 0; i < 3000; i++)
        {
            var clockManager = SceneObject.FindComponent<CgTimeManager>();
            bool playing = SceneObject.FindComponent<CgManager>()?.current is not null;
            bool shoot = playing && clockManager!.frame == frame - 1;
            Frame(window, shoot ? path : null);
            if (shoot && clockManager!.frame == frame) return Kept(name);
            // The sample scene's bundle opens on a worker thread.
            if (!playing) Thread.Sleep(2);
        }
        var player = SceneObject.FindComponent<CgPlayMain>();
        throw new TimeoutException("the cut-scene did not reach frame " + frame + ": player " + (player is null ? "none" : player.sceneName + " init " + player.isInit)
            + ", scenes " + string.Join(",", Scenes.LoadedList.Select(s => s.Name)) + ", errors: " + Client.Core.DebugConsole.msg_error);
    }
}
