/*
 * Pins down the vector helpers of `CMathX` with small numeric cases: fixed-point conversion, text
 * forms, distances, look rotations, screen rectangles and the action position between two avatars.
 * Exact results are compared as tuples through `Parts`, rounded ones through `AssertNear`. Angles
 * are in degrees, with forward along +z and yaw 90 pointing to +x. Two tests touch static state,
 * the random generator and the error console, and so restore it or compare against its earlier
 * value.
 */
using Client.Core;
using Tavra;

namespace Client.Tests.Helpers;

public class CMathXTests
{
    private static (float, float, float) Parts(Vector3 v) => (v.X, v.Y, v.Z);

    /// <summary>
    /// The tolerance limits the length of the difference vector, not each component separately.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected:F5}, got {actual:F5}");
    }

    [Fact]
    public void Fixed_point_vectors_truncate_and_scale_back()
    {
        // 1.239 * 100 = 123.9 becomes 123 and the negative value becomes -123, so the fraction is
        // cut towards zero and not rounded down.
        Assert.Equal((123f, -123f, 0f), Parts(CMathX.FixIntVector(1.239f, -1.239f, 0f, 100f, Vector3.Zero)));
        // With a scale per axis, x is 123 plus the offset 1 = 124, y is 3.5 * 2 = 7 and z is -1 *
        // 2 = -2.
        Assert.Equal((124f, 7f, -2f), Parts(CMathX.FixIntVector(1.239f, 3.5f, -1f, new Vector3(100f, 2f, 2f), new Vector3(1f, 0f, 0f))));
        AssertNear(new Vector3(1.23f, 0f, 0f), CMathX.FixFloatVector(123f, 0f, 0f, 0.01f, Vector3.Zero), 1e-6f);
        // The way back subtracts the offset before scaling: (2 - 1) * 1 = 1 and (3 - 1) * 2 = 4.
        AssertNear(new Vector3(1f, 4f, 0f), CMathX.FixFloatVector(2f, 3f, 0f, new Vector3(1f, 2f, 3f), new Vector3(1f, 1f, 0f)), 1e-6f);
        // The translators add the shift first and multiply afterwards: (1 + 1) * 2 = 4, where the
        // other order would give 3.
        Assert.Equal((4f, 6f, 8f), Parts(CMathX.VectorTranslator(new Vector3(1f, 2f, 3f), 2f, 1f)));
        Assert.Equal((4f, 4f, 4f), Parts(CMathX.VectorTranslator(new Vector3(1f, 2f, 3f), 2f, new Vector3(1f, 0f, -1f))));
        Assert.Equal(9f, CMathX.NumberTranslator(2f, 3f, 1f));
    }

    /// <summary>
    /// Empty pieces are skipped, blanks around a number are allowed and a fourth number is ignored.
    /// Fewer than three numbers, like empty or null text, give the zero vector instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("1.5|2|3", "|", 1.5f, 2f, 3f)]
    [InlineData("1|2", "|", 0f, 0f, 0f)]
    [InlineData("", "|", 0f, 0f, 0f)]
    [InlineData(null, "|", 0f, 0f, 0f)]
    [InlineData("-1e2,, 2.5 ,3,9", ",", -100f, 2.5f, 3f)]
    [InlineData("1::2::3", "::", 1f, 2f, 3f)]
    public void Vectors_from_texts_with_a_separator(string? text, string split, float x, float y, float z)
    {
        Assert.Equal((x, y, z), Parts(CMathX.GetVector(text, split)));
    }

    [Fact]
    public void Unreadable_numbers_are_refused()
    {
        Assert.Throws<FormatException>(() => CMathX.GetVector("1|a|3", "|"));
        // A comma is refused as a decimal sign, so "1,5" becomes neither 1.5 nor 15.
        Assert.Throws<FormatException>(() => CMathX.UnSerializeVector("1;2;1,5"));
    }

    /// <summary>
    /// Numbers are written with a decimal point and about seven significant digits, so 123456.78
    /// turns into 123456.8. A value that long does not read back exactly.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, -2f, "1.5;0;-2")]
    [InlineData(1e8f, 0.1f, 1e-7f, "1E+08;0.1;1E-07")]
    [InlineData(123456.78f, -0.25f, 3f, "123456.8;-0.25;3")]
    public void Vectors_serialise_with_semicolons(float x, float y, float z, string expected)
    {
        Assert.Equal(expected, CMathX.SerializeVector(new Vector3(x, y, z)));
    }

    [Fact]
    public void Serialised_vectors_read_back()
    {
        Assert.Equal((1f, 2f, 3f), Parts(CMathX.UnSerializeVector("1;2;3")));
        Assert.Equal((1.5f, 0f, -2f), Parts(CMathX.UnSerializeVector(CMathX.SerializeVector(new Vector3(1.5f, 0f, -2f)))));
        // The fallback depends on the input: text without a separator gives (1, 1, 1), null gives
        // (0, 0, 0), and two numbers throw.
        Assert.Equal((1f, 1f, 1f), Parts(CMathX.UnSerializeVector("")));
        Assert.Equal((1f, 1f, 1f), Parts(CMathX.UnSerializeVector("7")));
        Assert.Equal((0f, 0f, 0f), Parts(CMathX.UnSerializeVector(null)));
        Assert.Throws<ArgumentOutOfRangeException>(() => CMathX.UnSerializeVector("1;2"));
    }

    /// <summary>
    /// The points differ by 0.9 in x and z and by 10 in height. Reach 1 succeeds although the
    /// straight ground distance is about 1.27, so each axis is compared alone and height is
    /// ignored. Reach 0.9 fails, so the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.9f, false)]
    public void Reach_is_a_square_on_the_ground(float distance, bool expected)
    {
        Assert.Equal(expected, CMathX.isReach(new Vector3(0f, 5f, 0f), new Vector3(0.9f, -5f, 0.9f), distance));
    }

    [Fact]
    public void Distances_over_the_axes()
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(4f, -2f, 3f);
        Assert.Equal(25f, CMathX.DistanceSquare(a, b));  // all three axes, each once
        Assert.Equal(5f, CMathX.Distance(a, b));
        // The points differ by (3, -4, 0). The horizontal distance leaves out y and gives 3, and
        // the vertical one is the absolute height difference, 4.
        Assert.Equal(3f, CMathX.DistanceOfHorizontal(a, b));
        Assert.Equal(4f, CMathX.DistanceOfVertical(a, b));
        Assert.Equal(5f, CMathX.GetScreemDistance(0f, 0f, 3f, 4f));
        Assert.Equal((2.5f, 0f, 3f), Parts(CMathX.GetCenter(a, b)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f, 0f)]
    [InlineData(359f, 0f, 0f, 1f, 0f, 0f, 2f)]       // across 0, the short way
    [InlineData(-10f, 0f, 0f, 10f, 0f, 0f, 20f)]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 10f)]      // never negative, whichever side is larger
    [InlineData(10f, 0f, 0f, 0f, 0f, 0f, 10f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, 0f, 180f)]
    [InlineData(720f, 90f, -90f, 0f, -270f, 270f, 0f)]
    [InlineData(10f, 20f, 30f, 0f, 0f, 0f, 60f)]
    public void Gap_between_rotations_sums_the_shortest_angle_differences(
        float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // Each axis contributes its shortest difference between 0 and 180, and the three are
        // added: 10 + 20 + 30 = 60 in the last row. Whole turns cancel, so 90 against -270 counts
        // as 0. The final argument is the number of decimals compared.
        Assert.Equal(expected, CMathX.GapValueBetweenEuler(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }

    [Fact]
    public void DesirePoint_stops_short_of_the_target()
    {
        Assert.Equal((8f, 0f, 0f), Parts(CMathX.DesirePoint(Vector3.Zero, new Vector3(10f, 0f, 0f), 2f)));
        // Stopping 20 short of a target only 10 away gives the origin, which is also the start
        // here, and not a point behind it at -10.
        Assert.Equal((0f, 0f, 0f), Parts(CMathX.DesirePoint(Vector3.Zero, new Vector3(10f, 0f, 0f), 20f)));
    }

    [Fact]
    public void Directions_and_dot_products()
    {
        Assert.Equal((0f, 0f, 1f), Parts(CMathX.Direction(Vector3.Zero, new Vector3(0f, 0f, 5f))));
        // A difference this short is treated as no direction and gives zero instead of a
        // normalised vector.
        Assert.Equal((0f, 0f, 0f), Parts(CMathX.Direction(Vector3.Zero, new Vector3(0f, 0f, 0.00001f))));
        Assert.Equal(0f, CMathX.Vector3Dot(new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 5f)));
        // Both vectors are normalised first, so the result is the cosine 1 and not the raw product
        // 6. A zero vector gives 0 and not NaN.
        Assert.Equal(1f, CMathX.Vector3Dot(new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f)), 6);
        Assert.Equal(0f, CMathX.Vector3Dot(Vector3.Zero, new Vector3(3f, 0f, 0f)));
        // The first two arguments are points: the direction from one to the other is +x, which is
        // 90 degrees from forward.
        Assert.Equal(90f, CMathX.Angle(new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 1f), Vector3.Forward), 3);
        AssertNear(new Vector3(1f, 0f, 0f), CMathX.VectorFormTo(Quaternion.FromEuler(0f, 90f, 0f), Vector3.Forward));
    }

    /// <summary>
    /// Pitch is positive when looking down, so a direction rising at 45 degrees gives 315. Angles
    /// are reported from 0 up to 360, never as negative values. Straight down keeps yaw 0, and a
    /// direction too short to use gives no rotation.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, -1f, 1f, 45f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 315f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, -3f, 0f, 180f, 0f)]
    [InlineData(0f, -2f, 0f, 90f, 0f, 0f)]
    [InlineData(0f, 0f, 1e-6f, 0f, 0f, 0f)]
    public void Look_rotations_of_directions(float x, float y, float z, float pitch, float yaw, float roll)
    {
        var direction = new Vector3(x, y, z);
        AssertNear(new Vector3(pitch, yaw, roll), CMathX.EularAngle(direction));
        AssertNear(new Vector3(pitch, yaw, roll), CMathX.GetEualrAngleFormDirection(direction));
        // The forms taking two points must depend only on their difference, so both points are
        // shifted by (1, 1, 1).
        AssertNear(new Vector3(pitch, yaw, roll), CMathX.GetEulerAngle(Vector3.One, Vector3.One + direction));
        AssertNear(new Vector3(pitch, yaw, roll), CMathX.EularAngle(Vector3.One, Vector3.One + direction));
    }

    [Theory]
    [InlineData(1f, -2f, 3f)]
    [InlineData(-4f, 1f, -0.5f)]
    [InlineData(0.2f, 0.9f, -1f)]
    public void Look_rotations_turn_forward_onto_the_direction(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);
        Quaternion turn = Quaternion.FromEuler(CMathX.EularAngle(direction));
        // Turning forward by the computed angles must give back the normalised direction, which
        // checks signs and rotation order without fixed numbers.
        AssertNear(direction.Normalized(), turn * Vector3.Forward);
        AssertNear(Quaternion.LookAlong(direction).EulerAngles, CMathX.EularAngle(direction), 1e-3f);
    }

    [Fact]
    public void Look_rotations_stay_below_360()
    {
        // The yaw here is a tiny negative angle. Adding 360 to it in single precision rounds to
        // exactly 360, which must not be returned.
        Vector3 angles = CMathX.EularAngle(new Vector3(-1e-9f, 0f, 1f));
        Assert.InRange(angles.Y, 0f, 359.9999f);
    }

    [Fact]
    public void Horizontal_yaw_is_the_same_for_mirror_images()
    {
        // The side is lost: x = 1 and x = -1 both give -45, and straight behind gives -180. The
        // height of 5 has no influence.
        AssertNear(new Vector3(0f, -45f, 0f), CMathX.EularOfHorizontal(Vector3.Zero, new Vector3(1f, 5f, 1f)));
        AssertNear(new Vector3(0f, -45f, 0f), CMathX.EularOfHorizontal(Vector3.Zero, new Vector3(-1f, 0f, 1f)));
        AssertNear(new Vector3(0f, -180f, 0f), CMathX.EularOfHorizontal(Vector3.Zero, new Vector3(0f, 0f, -1f)));
    }

    /// <summary>
    /// The rectangle spans x 0 to 10 and y 0 to 5, so (5, 5) touches the upper y limit at half
    /// width. All four limits are excluded.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, false)]   // on the corner
    [InlineData(0f, 3f, false)]   // on the left edge
    [InlineData(10f, 3f, false)]  // on the right edge
    [InlineData(5f, 0f, false)]
    [InlineData(0.01f, 3f, true)]
    [InlineData(5f, 3f, true)]
    public void Screen_rectangles_exclude_their_edges(float x, float y, bool expected)
    {
        Assert.Equal(expected, CMathX.GetIfInRectArea(new Vector2(x, y), new Rect(0f, 0f, 10f, 5f)));
    }

    [Fact]
    public void Random_rotations_stay_in_a_turn()
    {
        try
        {
            // A fixed seed makes the 100 draws repeatable, so a failure can be reproduced.
            EngineRandom.Seed(3);
            for (int i = 0; i < 100; i++)
            {
                Vector3 d = CMathX.RandomDirection();
                Assert.Equal((0f, 0f), (d.X, d.Z));
                Assert.InRange(d.Y, 0f, 360f);
                Vector3 e = CMathX.RandomEularY();
                Assert.InRange(e.X, 0f, 360f);
                Assert.InRange(e.Y, 0f, 360f);
                Assert.InRange(e.Z, 0f, 360f);
            }
            Vector3 a = CMathX.RandomEularY();
            // Equal components would mean that one random number was used for all three axes.
            Assert.False(a.X == a.Y && a.Y == a.Z);
        }
        finally
        {
            // The generator is static, so this sits in `finally` to run even after a failed
            // assertion.
            EngineRandom.Use(null);
        }
    }

    /// <summary>
    /// Minimal avatar carrying just the position and radius that the action position is computed
    /// from.
    /// </summary>
    private sealed record Avatar(Vector3 CharacterPosition, float BoundRadius) : IActionAvatar;

    /// <summary>
    /// The result is the caster's centre plus t times the gap, with t limited to 0 to 1. For t =
    /// 0.5 that is 1 + 0.5 * 7 = 4.5, and t = 2 gives the same 8 as t = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 4.5f)]
    [InlineData(1f, 8f)]
    [InlineData(2f, 8f)]
    [InlineData(-1f, 1f)]
    public void Action_position_lies_in_the_gap_between_capsules(float t, float expectedX)
    {
        // Centres 10 apart, radii 1 and 2: the gap of 7 starts at the centre, not at the capsule's edge.
        var caster = new Avatar(new Vector3(1f, 0f, 0f), 1f);
        var target = new Avatar(new Vector3(11f, 0f, 0f), 2f);
        AssertNear(new Vector3(expectedX, 0f, 0f), CMathX.getActionPosition(caster, target, t));
    }

    [Fact]
    public void Action_position_without_an_avatar_logs_and_gives_zero()
    {
        // The error counter is static and may already be above zero, so only its increase by two
        // is checked.
        int before = DebugConsole.count_msg_error;
        var avatar = new Avatar(new Vector3(3f, 0f, 0f), 1f);
        Assert.Equal((0f, 0f, 0f), Parts(CMathX.getActionPosition(null, avatar, 0.5f)));
        Assert.Equal((0f, 0f, 0f), Parts(CMathX.getActionPosition(avatar, null, 0.5f)));
        Assert.Equal(before + 2, DebugConsole.count_msg_error);
        Assert.Contains("getActionPosition(); param is null", DebugConsole.msg_error);
    }
}
