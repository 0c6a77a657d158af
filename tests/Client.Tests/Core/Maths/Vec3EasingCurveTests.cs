/*
 * Checks that the vector easing curves only run the matching float curve on X, Y and Z. Expected
 * numbers come from EasingCurveTests, whose key table and lookup by curve name are reused here, so
 * a mismatch means that the vector side has drifted from the float side. Two worked results and an
 * allocation count stand apart from that comparison.
 */
using Client.Core;
using Tavra;

namespace Client.Tests.Helpers;

public class Vec3EasingCurveTests
{
    private delegate Vector3 VectorCurve(Vector3 start, Vector3 end, float value);

    /// <summary>
    /// X rises by 10, Y by 2 and Z falls by 20, so a swapped component or a falling range treated
    /// differently shows up.
    /// </summary>
    private static readonly Vector3 Start = new(-3f, 0f, 10f);
    private static readonly Vector3 End = new(7f, 2f, -10f);

    private static void AssertComponents(EasingCurveTests.Curve expected, Vector3 actual, float v)
    {
        // Compared without a tolerance: the vector curve has to reach the very same float as the
        // scalar one.
        Assert.Equal(expected(Start.X, End.X, v), actual.X);
        Assert.Equal(expected(Start.Y, End.Y, v), actual.Y);
        Assert.Equal(expected(Start.Z, End.Z, v), actual.Z);
    }

    [Theory]
    [MemberData(nameof(EasingCurveTests.KeyTable), MemberType = typeof(EasingCurveTests))]
    public void A_key_selects_the_same_curve_for_every_component(string key, string curve)
    {
        // 1.5 lies beyond the end of the curve, so both sides must also agree on overshoot.
        foreach (float v in new[] { 0.2f, 0.5f, 0.8f, 1.5f })
            AssertComponents(EasingCurveTests.Member(curve), Vec3EasingCurve.GetValue(key, Start, End, v), v);
    }

    [Fact]
    public void Every_vector_curve_applies_its_float_curve_per_component()
    {
        var members = typeof(Vec3EasingCurve).GetMethods()
            .Where(m => m.IsStatic && m.ReturnType == typeof(Vector3) && m.Name != nameof(Vec3EasingCurve.GetValue))
            .ToList();
        // Keeps the loop from passing on a short or empty list; adding or removing a curve means
        // changing this count.
        Assert.Equal(33, members.Count);
        foreach (var member in members)
        {
            var curve = member.CreateDelegate<VectorCurve>();
            foreach (float v in new[] { 0.3f, 0.7f })
                AssertComponents(EasingCurveTests.Member(member.Name), curve(Start, End, v), v);
        }
    }

    [Fact]
    public void Worked_vector_values()
    {
        Vector3 eased = Vec3EasingCurve.GetValue("easeInQuad", Vector3.Zero, new Vector3(2f, 4f, 8f), 0.5f);
        Assert.Equal((0.5f, 1f, 2f), (eased.X, eased.Y, eased.Z));
        Vector3 cubic = Vec3EasingCurve.easeInOutCubic(Vector3.Zero, new Vector3(8f, 8f, 8f), 0.25f);
        Assert.Equal(0.5f, cubic.X, 5); // w = 0.5: 8 / 2 × 0.5³
        // At 2 an unclamped straight line would give (4, 8, 16); a null key must give the end
        // value.
        Vector3 unknown = Vec3EasingCurve.GetValue(null, Vector3.Zero, new Vector3(2f, 4f, 8f), 2f);
        Assert.Equal((2f, 4f, 8f), (unknown.X, unknown.Y, unknown.Z));
    }

    [Fact]
    public void Looking_up_a_vector_curve_allocates_nothing()
    {
        var end = new Vector3(1f, 2f, 3f);
        float sum = 0f;
        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 10_000; i++)
                sum += Vec3EasingCurve.GetValue(i % 2 == 0 ? "easeOutElastio" : "nope", Vector3.Zero, end, 0.4f).X;
        });
        Assert.Equal(0, allocated);
        Assert.True(sum > 0f);
    }
}
