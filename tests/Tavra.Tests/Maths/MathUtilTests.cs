/*
 * Checks the scalar helpers: wrapping, clamping, blending, stepping and damped motion. The first
 * tests are tables of single calls, including negative input and values on the boundary. The
 * damping tests run a loop of fixed time steps, passing the velocity by reference from call to
 * call, so value and velocity form one state and must be reset together.
 */
namespace Tavra.Tests.Maths;

public class MathUtilTests
{
    /// <summary>
    /// The result includes 0 but not the length, so 6 in 3 gives 0. In float, 360 - 1e-9 rounds to
    /// 360 itself, and this case too must come out as 0.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 3f, 2.5f)]
    [InlineData(-0.5f, 3f, 2.5f)]
    [InlineData(6f, 3f, 0f)]
    [InlineData(-1e-9f, 360f, 0f)]
    public void Repeat_wraps_into_0_to_length(float value, float length, float expected) =>
        Assert.Equal(expected, MathUtil.Repeat(value, length), 5);

    /// <summary>
    /// The value runs up to the length and back, with a period of twice the length: 3 in 2 is 1 on
    /// the way back, and 4.5 is 0.5 into the second round.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4.5f, 2f, 0.5f)]
    [InlineData(-1f, 2f, 1f)]
    public void Ping_pong_bounces(float value, float length, float expected) =>
        Assert.Equal(expected, MathUtil.PingPong(value, length), 5);

    /// <summary>
    /// A half turn can go either way; the positive one is chosen, so 180 and 540 both give 180 from
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void Delta_angle_takes_the_short_way(float current, float target, float expected) =>
        Assert.Equal(expected, MathUtil.DeltaAngle(current, target), 4);

    [Fact]
    public void Clamping_blending_and_stepping()
    {
        Assert.Equal(1f, MathUtil.Clamp(5f, -1f, 1f));
        Assert.Equal(3, MathUtil.Clamp(2, 3, 7));
        Assert.Equal(15f, MathUtil.Lerp(10f, 20f, 0.5f));
        Assert.Equal(20f, MathUtil.Lerp(10f, 20f, 2f));
        Assert.Equal(30f, MathUtil.LerpUnclamped(10f, 20f, 2f));
        Assert.Equal(0.25f, MathUtil.InverseLerp(10f, 20f, 12.5f));
        // Equal ends would divide by zero; the result is 0 instead.
        Assert.Equal(0f, MathUtil.InverseLerp(5f, 5f, 7f));
        Assert.Equal(355f, MathUtil.LerpAngle(350f, 360f + 0f, 0.5f), 4);
        Assert.Equal(3f, MathUtil.MoveToward(0f, 10f, 3f));
        Assert.Equal(10f, MathUtil.MoveToward(9f, 10f, 3f));
        // The short way from 0 to 340 is -20, so a step of 10 gives -10, which is not wrapped to
        // 350.
        Assert.Equal(-10f, MathUtil.MoveTowardAngle(0f, 340f, 10f), 4);
        Assert.Equal(340f, MathUtil.MoveTowardAngle(345f, 340f, 10f), 4);
        // The tolerance grows with the size of the numbers: a gap of 0.5 passes at a million,
        // while 0.0001 fails at 1. Near zero a small fixed slack applies, as the float sine of pi
        // is not quite 0.
        Assert.True(MathUtil.Approximately(MathF.Sin(MathF.PI), 0f));
        Assert.True(MathUtil.Approximately(1000000f, 1000000.5f));
        Assert.False(MathUtil.Approximately(1f, 1.0001f));
    }

    [Fact]
    public void Smooth_damp_settles_on_the_target_without_overshoot()
    {
        float value = 0f, velocity = 0f;
        float previous = value;
        // 120 steps of 1/60 make 2 seconds, between six and seven smooth times, enough to settle.
        for (int frame = 0; frame < 120; frame++)
        {
            value = MathUtil.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f);
            Assert.True(value >= previous && value <= 10f, $"frame {frame}: {value}");
            previous = value;
        }
        Assert.Equal(10f, value, 2);
        // After one smooth time a critically damped spring is most of the way there.
        value = 0f; velocity = 0f;
        for (int frame = 0; frame < 18; frame++) value = MathUtil.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f);
        Assert.InRange(value, 5f, 8f);
        // A speed limit caps how far one step goes.
        value = 0f; velocity = 0f;
        // At most 10 per second for 0.1 seconds, so the step is at most 1 although the target is
        // 1000 away.
        value = MathUtil.SmoothDamp(value, 1000f, ref velocity, 0.1f, 0.1f, maxSpeed: 10f);
        Assert.InRange(value, 0f, 1f);
        // No time passed, nothing moves.
        Assert.Equal(0f, MathUtil.SmoothDamp(0f, 10f, ref velocity, 0.3f, 0f));
    }

    [Fact]
    public void Smooth_damp_of_angles_and_points()
    {
        float angle = 350f, velocity = 0f;
        for (int frame = 0; frame < 240; frame++) angle = MathUtil.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, 1f / 60f);
        // It went up through 360, not down through 180.
        Assert.Equal(370f, angle, 1);

        Vector3 point = Vector3.Zero, speed = Vector3.Zero;
        var target = new Vector3(3, 0, 4);
        for (int frame = 0; frame < 240; frame++)
        {
            point = MathUtil.SmoothDamp(point, target, ref speed, 0.2f, 1f / 60f);
            // The target is 5 from the origin, so a greater length would mean overshoot; the
            // excess allows for rounding.
            Assert.True(point.Length <= 5.0001f);
        }
        Assert.Equal(target, point);
    }
}
