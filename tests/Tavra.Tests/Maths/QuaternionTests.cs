/*
 * Checks rotations made from Euler angles, from a look direction, from a pair of directions and
 * from an angle with an axis, and how they read back and combine. Different Euler triples can
 * describe one orientation, so most tests compare the quaternions themselves or the vectors they
 * turn. Turns are left-handed, Euler angles apply z, then x, then y, and in a product the
 * right-hand factor acts first.
 */
namespace Tavra.Tests.Maths;

public class QuaternionTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected:F5}, got {actual:F5}");

    [Theory]
    // Quarter turns in the left-handed sense: y takes forward to right, x takes forward to down,
    // z takes right to up.
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    // z first, then x, then y: right -> up (z 90) -> up stays (x 90 turns up to forward) ...
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]
    // ... then y 90 takes that forward to right.
    [InlineData(90, 90, 90, 1, 0, 0, 1, 0, 0)]
    public void Euler_rotations_follow_the_axis_order_and_handedness(float ex, float ey, float ez,
        float vx, float vy, float vz, float rx, float ry, float rz)
    {
        Near(new Vector3(rx, ry, rz), Quaternion.FromEuler(ex, ey, ez) * new Vector3(vx, vy, vz));
    }

    /// <summary>
    /// Inputs and the angles expected back. When looking straight up or down, y and z turn about
    /// the same line, so one number is left: at x = 90 it is y - z, 40 - 10 = 30, and at x = -90 it
    /// is y + z, 40 + 10 = 50.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, -45, -60, 330, 315, 300)]
    [InlineData(10, 370, 725, 10, 10, 5)]
    [InlineData(89, 200, 10, 89, 200, 10)]
    [InlineData(-89, 0, 359, 271, 0, 359)]
    // Past the pole x folds back: the same orientation as (80, 180, 180).
    [InlineData(100, 0, 0, 80, 180, 180)]
    // Straight up or down: z folds into y.
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(90, 40, 10, 90, 30, 0)]
    [InlineData(-90, 40, 10, 270, 50, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Quaternion q = Quaternion.FromEuler(x, y, z);
        Vector3 back = q.EulerAngles;
        foreach (float angle in new[] { back.X, back.Y, back.Z }) Assert.InRange(angle, 0f, 359.99999f);
        // The range is checked separately above, so here 359.99 and 0 may count as close. The
        // tolerance is loose because angles lose precision near the poles.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(ex, back.X)) < 0.05f
            && MathF.Abs(MathUtil.DeltaAngle(ey, back.Y)) < 0.05f
            && MathF.Abs(MathUtil.DeltaAngle(ez, back.Z)) < 0.05f, $"expected ({ex}, {ey}, {ez}), got {back:F4}");
        // Whatever triple is read back, it must rebuild the same orientation.
        Assert.True(Quaternion.FromEuler(back) == q);
    }

    [Fact]
    public void Tiny_negative_angles_read_back_as_zero_not_360()
    {
        // Adding 360 to such a small negative angle rounds to exactly 360 in float, which lies
        // outside the range, so it must come back as 0.
        Vector3 back = Quaternion.FromEuler(-1e-6f, -1e-6f, -1e-6f).EulerAngles;
        Assert.Equal(Vector3.Zero, back);
    }

    /// <summary>
    /// Forward need not have unit length. Up settles the roll: with up leaning to +x the turn about
    /// z is -90, read as 270. Looking upward gives a negative pitch, so (-1,1,0) has x = 315.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0, 0, 0, 0)]
    [InlineData(1, 0, 0, 0, 1, 0, 0, 90, 0)]
    [InlineData(0, 0, -1, 0, 1, 0, 0, 180, 0)]
    [InlineData(0, -1, 1, 0, 1, 0, 45, 0, 0)]
    [InlineData(-1, 1, 0, 0, 1, 0, 315, 270, 0)]
    // Rolled: up leans to the right.
    [InlineData(0, 0, 1, 1, 0, 0, 0, 0, 270)]
    public void Look_along_a_direction(float fx, float fy, float fz, float ux, float uy, float uz, float ex, float ey, float ez)
    {
        var forward = new Vector3(fx, fy, fz);
        Quaternion q = Quaternion.LookAlong(forward, new Vector3(ux, uy, uz));
        Near(forward.Normalized(), q * Vector3.Forward);
        Assert.True(Quaternion.FromEuler(ex, ey, ez) == q, $"expected ({ex}, {ey}, {ez}), got {q.EulerAngles:F3}");
    }

    /// <summary>
    /// With forward parallel to up the roll is undefined, so only the forward direction is checked.
    /// A zero direction gives the identity.
    /// </summary>
    [Fact]
    public void Look_along_up_or_zero_still_gives_a_valid_rotation()
    {
        Near(Vector3.Up, Quaternion.LookAlong(Vector3.Up, Vector3.Up) * Vector3.Forward);
        Assert.True(Quaternion.LookAlong(Vector3.Zero) == Quaternion.Identity);
    }

    /// <summary>
    /// Opposite directions have a zero cross product and so no unique axis; any half turn that
    /// lands on the target passes. Input lengths don't matter: (3,0,0) to (5,0,0) is no turn at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(1, 0, 0, -1, 0, 0)]
    [InlineData(0, 1, 0, 0, -1, 0)]
    [InlineData(1, 2, 3, -2, 0.5, 4)]
    [InlineData(3, 0, 0, 5, 0, 0)]
    public void From_to_turns_one_direction_into_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        Quaternion q = Quaternion.FromTo(from, to);
        Near(to.Normalized(), (q * from).Normalized());
        // The turn must be no larger than the angle between the directions, which rules out an
        // added twist.
        Assert.Equal(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.Identity, q), 2);
    }

    [Fact]
    public void Angle_axis_inverse_composition_and_slerp()
    {
        Quaternion a = Quaternion.FromAngleAxis(90f, Vector3.Up);
        Assert.True(a == Quaternion.FromEuler(0, 90, 0));
        // Reads back the angle in degrees and the axis that built the rotation.
        a.ToAngleAxis(out float angle, out Vector3 axis);
        Assert.Equal(90f, angle, 3);
        Near(Vector3.Up, axis);

        Quaternion b = Quaternion.FromEuler(20, 70, -30);
        Assert.True(b * b.Inverse() == Quaternion.Identity);
        Near(new Vector3(1, 2, 3), b.Inverse() * (b * new Vector3(1, 2, 3)));

        // a * b applies b first.
        Quaternion x90 = Quaternion.FromEuler(90, 0, 0);
        // x90 takes up to forward, then a takes forward to right. In the other order a leaves up
        // unchanged, and x90 then takes it to forward.
        Near(new Vector3(1, 0, 0), a * x90 * Vector3.Up);
        Near(new Vector3(0, 0, 1), x90 * a * Vector3.Up);

        Quaternion half = Quaternion.Slerp(Quaternion.Identity, Quaternion.FromEuler(0, 120, 0), 0.5f);
        Assert.True(half == Quaternion.FromEuler(0, 60, 0));
        Assert.Equal(60f, Quaternion.Angle(Quaternion.Identity, half), 2);
        // The short way round: 350 degrees is 10 the other way.
        Quaternion shortWay = Quaternion.Slerp(Quaternion.Identity, Quaternion.FromEuler(0, 350, 0), 0.5f);
        Assert.True(shortWay == Quaternion.FromEuler(0, -5, 0));
        // The step is limited to 30 of the 90 degrees.
        Assert.True(Quaternion.RotateToward(Quaternion.Identity, Quaternion.FromEuler(0, 90, 0), 30f) == Quaternion.FromEuler(0, 30, 0));
    }
}
