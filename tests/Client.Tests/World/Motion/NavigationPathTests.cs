/*
 * Walks the path follower across a small floor and checks where it stops and which messages the
 * scripts receive. Each test places the follower, gives it a destination and then calls Frame,
 * which moves a virtual clock and steps the engine; no real time is involved. Setting a
 * destination switches the follower's object on, and arriving or stopping switches it off again.
 * The recorded script calls show the path message, the final position and the arrival event in the
 * order they were sent.
 */
using Client.Script;
using Client.Tests.UI;
using Client.World;
using Tavra;

namespace Client.Tests.World;

public sealed class NavigationPathTests : IDisposable
{
    private readonly VirtualTimeSource clock = new();
    private readonly RecordingScripts scripts = new();
    private readonly CNavigationPath path;

    public NavigationPathTests()
    {
        // The engine takes the virtual clock and a fixed random seed, so each run gives the same
        // frames.
        Tavra.Engine.Reset(clock, new SeededRandomSource(1));
        CPlayerStep.ResetShared();
        CMessageTranslator.getInstance().createLuaMsgDispatcher(scripts);
        // The floor is centred half a unit down and is 1 thick, so its top lies at y = 0. It spans
        // -10 to 10 in x and z, which is the area a destination can lie in.
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        path = CNavigationPath.getInstance();
    }

    public void Dispose()
    {
        CMessageTranslator.release();
        CPlayerStep.ResetShared();
        Tavra.Engine.Reset();
    }

    /// <summary>
    /// Can also be called after the follower is made: obstacles added inside a test are still taken
    /// into account when a path is sought.
    /// </summary>
    private static void Box(Vector3 centre, Vector3 size)
    {
        var box = new SceneObject("box").Add<BoxCollider>();
        box.Transform.Position = centre;
        box.Size = size;
    }

    private void Frame()
    {
        // The clock moves before the step, so the frame sees 0.02 s as its elapsed time.
        clock.Advance(0.02);
        FrameDriver.Step();
    }

    /// <summary>
    /// Keeps only direct messages to the main script and network events, in their order. Other
    /// recorded calls would otherwise upset the exact comparisons.
    /// </summary>
    private List<string> Direct() => scripts.Calls.Where(c => c.StartsWith("mainDirect:") || c.StartsWith("net:")).ToList();

    [Fact]
    public void Is_made_off_at_its_place_with_its_agent_set_up()
    {
        Assert.Equal("CNavigationPath", path.Owner.Name);
        Assert.False(path.Owner.Active);
        Assert.True(path.isStop);
        Assert.Equal(720f, path.m_agent!.AngularSpeed);
        Assert.Equal(20f, path.m_agent.Acceleration);
        Assert.Equal(0.5f, path.m_agent.Height);
        Assert.Equal(3.5f, path.getSpeed());
        Assert.Same(path, CNavigationPath.getInstance());
    }

    [Fact]
    public void A_destination_that_differs_only_in_height_is_reached_in_the_first_frame()
    {
        path.setPos(new Vector3(1, 0, 1));
        // On the flat the target is 0.005 away, inside the stopping distance of 0.01, though it is
        // 3 higher. Counting height would keep the follower from ever arriving.
        path.setDestinationCallEvent(Vector3.Zero, new Vector3(1.005f, 3, 1), 0.01f, "LUA_ARRIVED", "arg");
        Assert.False(path.isStop);
        Frame();
        Assert.True(path.isStop);
        Assert.False(path.Owner.Active);
        Assert.Equal(new[] { "mainDirect:main_event_player_move", "mainDirect:LUA_ARRIVED" }, Direct());
        Assert.Equal("arg", scripts.MainDirectParams[^1]);
    }

    [Fact]
    public void Walks_around_a_crate_shows_the_path_after_two_frames_and_arrives_once()
    {
        Box(new Vector3(0, 0.5f, 0), Vector3.One);
        path.setPos(new Vector3(-4, 0, 0));
        path.setDestinationCallEvent(Vector3.Zero, new Vector3(4, 0, 0), 0.01f, "LUA_ARRIVED", 5);
        Frame();
        Assert.DoesNotContain("net:" + CNavigationPath.ShowPathEvent, scripts.Calls);
        // The crate stands on the straight line from x = -4 to 4, so the path needs at least one
        // corner between its two ends.
        Assert.True(path.GetPath().Count >= 3);
        Frame();
        Assert.Equal(new[] { "net:" + CNavigationPath.ShowPathEvent }, Direct());

        // At speed 3.5 the 8 units take about 2.3 s, or some 115 frames. The limit of 500 makes a
        // follower that never arrives fail the test instead of hanging it.
        for (int i = 0; i < 500 && !path.isStop; i++) Frame();
        Assert.True(path.isStop);
        Vector3 at = path.getTransform().Position;
        Assert.True(MathF.Abs(at.X - 4) < 0.01f && MathF.Abs(at.Z) < 0.01f, $"stopped at {at}");
        Assert.Equal(1, Direct().Count(c => c == "mainDirect:LUA_ARRIVED"));
        Assert.Equal(5, scripts.MainDirectParams[^1]);
    }

    [Fact]
    public void A_pocket_out_of_reach_is_walked_to_its_nearest_point_and_arrives_there()
    {
        // Four walls close off the floor between about 2.25 and 5.75 in x and -1.75 and 1.75 in z,
        // with the target in the middle. The follower's Destination is therefore replaced by a
        // point it can reach. setDestination names no script event, so no LUA message may follow.
        Box(new Vector3(4, 1, -2), new Vector3(4.5f, 2, 0.5f));
        Box(new Vector3(4, 1, 2), new Vector3(4.5f, 2, 0.5f));
        Box(new Vector3(2, 1, 0), new Vector3(0.5f, 2, 4.5f));
        Box(new Vector3(6, 1, 0), new Vector3(0.5f, 2, 4.5f));
        path.setPos(new Vector3(-6, 0, 0));
        path.setDestination(Vector3.Zero, new Vector3(4, 0, 0), 0.01f, "pocket");
        for (int i = 0; i < 500 && !path.isStop; i++) Frame();
        Assert.True(path.isStop);
        Assert.NotEqual(new Vector3(4, 0, 0), path.Destination);
        Assert.DoesNotContain(Direct(), c => c.StartsWith("mainDirect:LUA"));
    }

    [Fact]
    public void Stop_while_walking_sends_neither_the_arrival_nor_the_final_position()
    {
        path.setPos(new Vector3(-4, 0, 0));
        path.setDestinationCallEvent(Vector3.Zero, new Vector3(4, 0, 4), 0.01f, "LUA_ARRIVED", null);
        // Ten frames are 0.2 s, at most 0.7 units at speed 3.5, so the follower is still far from
        // its target when it is stopped.
        for (int i = 0; i < 10; i++) Frame();
        path.stop();
        for (int i = 0; i < 100; i++) Frame();
        Assert.True(path.isStop);
        Assert.False(path.Owner.Active);
        Assert.DoesNotContain(Direct(), c => c.StartsWith("mainDirect:"));
    }

    [Fact]
    public void A_destination_off_the_grid_or_not_finite_leaves_the_follower_where_it_is()
    {
        path.setPos(new Vector3(1, 0, 1));
        // The two bad targets end differently. NaN starts no walk at all, while a point off the
        // grid is replaced by the follower's own place, so the next frame counts as an arrival and
        // sends the event.
        path.setDestinationCallEvent(Vector3.Zero, new Vector3(float.NaN, 0, 0), 0.01f, "LUA_ARRIVED", null);
        Assert.True(path.isStop);
        path.setDestinationCallEvent(Vector3.Zero, new Vector3(500, 0, 500), 0.01f, "LUA_ARRIVED", null);
        Assert.Equal(new Vector3(1, 0, 1), path.Destination);
        Frame();
        Assert.True(path.isStop);
        Assert.Equal(new Vector3(1, 0, 1), path.getTransform().Position);
        Assert.Contains("mainDirect:LUA_ARRIVED", scripts.Calls);
    }
}
