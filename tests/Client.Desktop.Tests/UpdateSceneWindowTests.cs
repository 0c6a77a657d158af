using Tavra;

namespace Client.Desktop.Tests;

public sealed class UpdateSceneWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavra-update-scene-").FullName;

    public void Dispose()
    {
        Engine.Reset();
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData("--scene")]
    [InlineData("--scene x")]
    [InlineData("--scene -1")]
    [InlineData("--headless --frames 1 --scene 9")]
    public void A_scene_option_without_a_registered_build_index_is_refused(string args)
    {
        Assert.Equal(2, Program.Main([.. args.Split(' '), "--data", Path.Combine(folder, "data")]));
    }

    [Fact]
    public void The_scene_option_starts_that_scene_instead_of_the_start_scene()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "3", "--scene", "2", "--data", Path.Combine(folder, "data")]));
        Assert.NotNull(SceneObject.FindComponent<Client.Update.CGameUpdateView>());
        Assert.Null(SceneObject.FindByPath(Client.UI.StartScreen.SliderPath));
        Assert.Equal(2, Scenes.Active.BuildIndex);
    }
}
