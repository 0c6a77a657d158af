/*
 * Walks agents over small floors built from boxes and checks where they plan to go, where they
 * stand each frame and where they stop. A test stages the floor and agent, adds obstacles, sets a
 * destination and then runs frames. Obstacles go in before the destination, because setting it
 * already moves the target to a usable place, while the path itself is only planned in the next
 * frame. WalkToTheEnd gathers the positions of the walk, and the flat distance helpers compare
 * them with obstacles and targets on the ground plane.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Navigation;

public sealed class WalkAgentTests : EngineTestBase
{
    /// <summary>
    /// Reads the bounds last, once position and size are set, so the result describes the box where
    /// it really stands.
    /// </summary>
    private static Bounds Box(Vector3 centre, Vector3 size)
    {
        var box = new SceneObject("box").Add<BoxCollider>();
        box.Transform.Position = centre;
        box.Size = size;
        return box.WorldBounds;
    }

    // A 20 x 20 floor with its top at 0, and an agent standing at the given point.
    private static WalkAgent Stage(Vector3 at)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var agent = new SceneObject("agent").Add<WalkAgent>();
        agent.Transform.Position = at;
        return agent;
    }

    // Frames until the agent stops, recording every place it stood.
    private List<Vector3> WalkToTheEnd(WalkAgent agent, int maxFrames = 1000)
    {
        var trail = new List<Vector3>();
        // PathPending keeps the loop alive before the first frame, when HasPath is still false and
        // the trail would otherwise end up empty. The frame cap turns an endless walk into the
        // failed assertion below.
        for (int i = 0; i < maxFrames && (agent.PathPending || agent.HasPath); i++)
        {
            Frame();
            trail.Add(agent.Transform.Position);
        }
        Assert.False(agent.HasPath, "the agent never stopped");
        return trail;
    }

    /// <summary>
    /// Leaves height out, so a base offset or a difference in ground level does not count as
    /// distance.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>
    /// Gives zero for a point over the box. On each axis at most one of the two differences is
    /// positive, and the outer Max drops both when the point lies within the box's range. For a box
    /// over -0.5..0.5 on both axes and a point at x -1, z 0.8, dx is 0.5, dz is 0.3 and the
    /// distance about 0.58.
    /// </summary>
    private static float FlatDistanceToBox(Bounds box, Vector3 p)
    {
        float dx = MathF.Max(0, MathF.Max(box.Min.X - p.X, p.X - box.Max.X));
        float dz = MathF.Max(0, MathF.Max(box.Min.Z - p.Z, p.Z - box.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void Plans_in_the_next_frame_and_walks_around_a_crate_turning_at_its_angular_speed()
    {
        WalkAgent agent = Stage(new Vector3(-4, 0, 0));
        Bounds crate = Box(new Vector3(0, 0.5f, 0), Vector3.One);
        agent.Transform.EulerAngles = new Vector3(0, 0, 0); // facing +z; the way is +x

        Assert.True(agent.SetDestination(new Vector3(4, 0, 0)));
        Assert.True(agent.PathPending);
        Assert.Empty(agent.Corners);

        Frame();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.False(agent.IsPathPartial);
        Assert.True(agent.Corners.Count >= 3, "a straight line would cross the crate");
        Assert.Equal(new Vector3(4, 0, 0), agent.Corners[^1]);
        // At 120 degrees a second a 0.02 s frame allows a turn of 2.4 degrees out of the roughly
        // 90 needed; the lower bound proves that turning has begun.
        Assert.InRange(MathUtil.DeltaAngle(0, agent.Transform.EulerAngles.Y), 0.1f, 120 * 0.02f + 0.01f);

        List<Vector3> trail = WalkToTheEnd(agent);
        Assert.All(trail, p => Assert.True(FlatDistanceToBox(crate, p) >= 0.4f, $"{p} is inside the crate's margin"));
        Assert.True(FlatDistance(agent.Transform.Position, new Vector3(4, 0, 0)) < 0.01f);
        Assert.Equal(new Vector3(4, 0, 0), agent.Destination);
        // The straight way is 8 units, which at 3.5 units a second and 0.02 s a frame takes about
        // 114 frames. The detour only adds to that.
        Assert.True(trail.Count > 8 / 3.5f / 0.02f, "it walked faster than its speed");
    }

    [Fact]
    public void A_destination_inside_a_crate_is_snapped_beside_it()
    {
        WalkAgent agent = Stage(new Vector3(-4, 0, 0));
        Bounds crate = Box(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));

        agent.SetDestination(new Vector3(0, 0, 0.2f));
        Vector3 snapped = agent.Destination;
        // The target lies within the crate's -1..1 square, so its own distance would be 0. No
        // frame has run yet: SetDestination does the snapping itself.
        Assert.InRange(FlatDistanceToBox(crate, snapped), 0.5f, 1f);
        Assert.Equal(0f, snapped.Y);

        WalkToTheEnd(agent);
        Assert.True(FlatDistance(agent.Transform.Position, snapped) < 0.01f);
    }

    [Fact]
    public void A_pocket_walled_all_round_gives_a_partial_path_to_its_nearest_reachable_point()
    {
        WalkAgent agent = Stage(new Vector3(-6, 0, 0));
        // Walls round the square x 2..6, z -2..2.
        Box(new Vector3(4, 1, -2), new Vector3(4.5f, 2, 0.5f));
        // Each wall is 4.5 long and 0.5 thick, so neighbours overlap at the corners and leave no
        // gap to slip through.
        Box(new Vector3(4, 1, 2), new Vector3(4.5f, 2, 0.5f));
        Box(new Vector3(2, 1, 0), new Vector3(0.5f, 2, 4.5f));
        Box(new Vector3(6, 1, 0), new Vector3(0.5f, 2, 4.5f));
        var inside = new Vector3(4, 0, 0);
        // The pocket's middle is walkable in itself, so SetDestination keeps it as given; only
        // planning finds that it cannot be reached and rewrites Destination.
        Assert.True(WalkGrid.Current.IsWalkable(inside));

        agent.SetDestination(inside);
        Assert.Equal(inside, agent.Destination);
        Frame();
        Assert.True(agent.IsPathPartial);
        Vector3 end = agent.Destination;
        Assert.NotEqual(inside, end);
        Assert.True(Outside(end), $"the end {end} is not outside the walls");
        // The outer wall faces are 2.25 from the middle, which leaves 0.85 for the agent's margin
        // and the grid's coarseness.
        Assert.True(FlatDistance(end, inside) < 3.1f, $"the end {end} is not the nearest reachable point");

        List<Vector3> trail = WalkToTheEnd(agent);
        Assert.All(trail, p => Assert.True(Outside(p), $"{p} went through a wall"));
        Assert.True(FlatDistance(agent.Transform.Position, end) < 0.01f);
    }

    /// <summary>
    /// True beyond the outer faces of the four walls: 4 plus or minus 2.25 along x, and 2.25 either
    /// way along z. A point within a wall counts as not outside.
    /// </summary>
    private static bool Outside(Vector3 p) => p.X < 1.75f || p.X > 6.25f || MathF.Abs(p.Z) > 2.25f;

    [Fact]
    public void A_destination_off_the_grid_is_the_agents_own_place_and_is_reached_in_the_next_frame()
    {
        WalkAgent agent = Stage(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(100, 0, 100));
        Assert.Equal(new Vector3(1, 0, 1), agent.Destination);
        Frame();
        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);
    }

    [Fact]
    public void Stop_halts_the_walk_and_warp_places_the_agent_on_the_grid()
    {
        WalkAgent agent = Stage(new Vector3(-4, 0, 0));
        Box(new Vector3(3, 0.5f, 3), Vector3.One);
        agent.BaseOffset = 0.1f;
        agent.SetDestination(new Vector3(4, 0, -4));
        // Ten frames cover at most 0.7 of the nearly 9 units, so the agent is stopped in mid-walk
        // and any further movement would show.
        Frames(10);
        Vector3 stopped = agent.Transform.Position;
        agent.Stop();
        Frames(5);
        Assert.False(agent.HasPath);
        Assert.Equal(stopped, agent.Transform.Position);

        // Into the crate: put beside it, at the ground plus the base offset.
        Assert.True(agent.Warp(new Vector3(3, 5, 3)));
        Vector3 placed = agent.Transform.Position;
        Assert.True(WalkGrid.Current.IsWalkable(placed));
        // The requested height of 5 is dropped in favour of ground 0 plus the offset of 0.1.
        Assert.Equal(0.1f, placed.Y, 4);
    }

    [Fact]
    public void Destinations_and_places_that_are_not_finite_are_refused_and_nothing_moves()
    {
        WalkAgent agent = Stage(new Vector3(-4, 0, 0));
        agent.SetDestination(new Vector3(4, 0, 4));
        Frames(3);
        Vector3 at = agent.Transform.Position;
        Vector3 destination = agent.Destination;
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.False(agent.SetDestination(new Vector3(0, 0, float.PositiveInfinity)));
        Assert.False(agent.Warp(new Vector3(float.NegativeInfinity, 0, 0)));
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(destination, agent.Destination);
        Assert.Equal(3, Hooked.Count(h => h.Kind == LogKind.Warning && h.Text.Contains("not finite")));
        // The refused calls must leave the running path alone, so the agent still arrives at its
        // earlier destination.
        WalkToTheEnd(agent);
        Assert.True(FlatDistance(agent.Transform.Position, new Vector3(4, 0, 4)) < 0.01f);
    }

    [Fact]
    public void The_grid_is_baked_again_after_a_scene_loads()
    {
        Stage(Vector3.Zero);
        // Reading the grid here makes sure one without the crate exists first, so the last
        // assertion can only pass if it is replaced.
        Assert.True(WalkGrid.Current.IsWalkable(new Vector3(3, 0, 3)));
        Tavra.Scenes.Register(1, "crate", _ => Box(new Vector3(3, 0.5f, 3), Vector3.One));
        Tavra.Scenes.Load(1, SceneLoadMode.Additive);
        Frame();
        Assert.False(WalkGrid.Current.IsWalkable(new Vector3(3, 0, 3)));
    }
}
