namespace Client.Desktop.Tests;

/// <summary>The lifetime of a test of the built client on the road: the local servers and the sample content
/// of a fresh <see cref="RoadRun"/> up before each test, down after it.</summary>
public abstract class RoadLifetime : IAsyncLifetime
{
    protected RoadRun road = null!;

    public async Task InitializeAsync() => road = await RoadRun.StartAsync();

    public async Task DisposeAsync() => await road.DisposeAsync();
}
