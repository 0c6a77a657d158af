/*
 * Drives a capsule mover against axis-aligned boxes and checks where it ends up and which contacts
 * it reports. A test first calls Mover, which lays the floor and builds the walker, then adds its
 * own boxes, and only then calls Move. Positions are compared to three decimals, fine enough to
 * tell a capsule stopped 0.001 short of a surface from one touching it.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Physics;

public sealed class CapsuleMoverTests : EngineTestBase
{
    /// <summary>
    /// Centre and size are in world units, so a box reaches half its size each way: centre y -0.5
    /// with height 1 puts the top at 0.
    /// </summary>
    private static void Box(Vector3 centre, Vector3 size)
    {
        var box = new SceneObject("box").Add<BoxCollider>();
        box.Transform.Position = centre;
        box.Size = size;
    }

    // A 1 x 2 capsule standing at the origin on a floor whose top is at 0.
    private static CapsuleMover Mover()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var obj = new SceneObject("walker");
        var mover = obj.Add<CapsuleMover>();
        obj.Add<BoxCollider>().Size = new Vector3(1, 2, 1); // its own collider is no obstacle
        return mover;
    }

    /// <summary>
    /// Expected positions follow from radius 0.5 and height 2, measured from the feet. The wall's
    /// face is at x 1.5, so the capsule stops at 1.5 - 0.5 - 0.001 = 0.999. The ceiling's underside
    /// is at 2.5, which leaves a rise of 2.5 - 2 - 0.001 = 0.499.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, CollisionFlags> Cases => new()
    {
        { "floor", new Vector3(1, -1, 0), new Vector3(1, 0, 0), CollisionFlags.Below },
        { "wall", new Vector3(3, 0, 0), new Vector3(0.999f, 0, 0), CollisionFlags.Sides | CollisionFlags.Below },
        { "ceiling", new Vector3(0, 1, 0), new Vector3(0, 0.499f, 0), CollisionFlags.Above },
        { "low step", new Vector3(1, 0, 0), new Vector3(1, 0.2f, 0), CollisionFlags.Below },
        { "high step", new Vector3(1, 0, 0), new Vector3(0, 0, 0), CollisionFlags.Sides | CollisionFlags.Below },
        { "along a wall", new Vector3(2, 0, 1.5f), new Vector3(0.999f, 0, 1.5f), CollisionFlags.Sides | CollisionFlags.Below },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Moves_against_the_colliders_and_reports_where_it_touched(string scene, Vector3 motion, Vector3 expected, CollisionFlags flags)
    {
        CapsuleMover mover = Mover();
        switch (scene)
        {
            case "wall" or "along a wall": Box(new Vector3(2, 1.5f, 0), new Vector3(1, 3, 10)); break;
            case "ceiling": Box(new Vector3(0, 3, 0), new Vector3(4, 1, 4)); break;
            case "low step": Box(new Vector3(1.5f, 0.1f, 0), new Vector3(2, 0.2f, 4)); break;
            // This box begins at x 0.5, where the capsule's side already is, and its top at 0.5 is
            // too high to climb, so the walker stays at x 0. The 0.2 box is climbed.
            case "high step": Box(new Vector3(1, 0.25f, 0), new Vector3(1, 0.5f, 4)); break;
        }

        CollisionFlags got = mover.Move(motion);

        Assert.Equal(flags, got);
        // Flags must keep the result of the last Move for callers that ask later.
        Assert.Equal(flags, mover.Flags);
        Vector3 at = mover.Transform.Position;
        Assert.Equal(expected.X, at.X, 3);
        Assert.Equal(expected.Y, at.Y, 3);
        Assert.Equal(expected.Z, at.Z, 3);
    }

    [Fact]
    public void Keeps_to_the_ground_within_the_step_height_and_falls_off_a_higher_ledge()
    {
        CapsuleMover mover = Mover();
        Box(new Vector3(1.5f, 0.1f, 0), new Vector3(2, 0.2f, 4));   // a 0.2 ledge from x 0.5 to 2.5
        Box(new Vector3(-1.5f, 0.5f, 5), new Vector3(6, 1, 2));    // a 1.0 platform from z 4 to 6

        mover.Move(new Vector3(1, 0, 0));
        Assert.Equal(0.2f, mover.Transform.Position.Y, 3);
        Assert.True(mover.IsGrounded);

        // Walking off the 0.2 ledge with no fall asked for still comes down onto the floor.
        mover.Move(new Vector3(-2, 0, 0));
        Assert.Equal(0f, mover.Transform.Position.Y, 3);
        Assert.True(mover.IsGrounded);

        // Off a 1.0 platform it does not snap: it is in the air until it falls.
        mover.Transform.Position = new Vector3(-1.5f, 1, 5);
        // The small push down makes contact with the platform first, so the next move starts from
        // the ground and really tests leaving it.
        Assert.True(mover.Move(Vector3.Down * 0.1f).HasFlag(CollisionFlags.Below));
        // The move ends at z 7, a full unit past the platform's edge at 6 and so beyond the radius
        // of 0.5. Nothing is touched, and the height stays at 1.
        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(0, 0, 2)));
        Assert.Equal(1f, mover.Transform.Position.Y, 3);
        Assert.Equal(CollisionFlags.Below, mover.Move(Vector3.Down * 5));
        Assert.Equal(0f, mover.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_motion_that_is_not_finite_is_refused_and_nothing_moves()
    {
        CapsuleMover mover = Mover();
        mover.Transform.Position = new Vector3(1, 0, 2);
        // One bad component on each axis in turn, so a check that looks at only one axis would
        // fail.
        foreach (var motion in new[] { new Vector3(float.NaN, 0, 0), new Vector3(0, float.NegativeInfinity, 0), new Vector3(0, 0, float.PositiveInfinity) })
        {
            Assert.Equal(CollisionFlags.None, mover.Move(motion));
            Assert.Equal(new Vector3(1, 0, 2), mover.Transform.Position);
        }
        Assert.Equal(3, Hooked.Count(h => h.Kind == LogKind.Warning && h.Text.Contains("not finite")));
    }
}
