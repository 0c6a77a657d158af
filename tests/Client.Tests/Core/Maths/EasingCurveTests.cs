/*
 * Checks the easing curves of EasingCurve and the text keys that choose among them. KeyTable pairs
 * a key with a curve's method name, Member turns such a name into a Curve delegate by reflection,
 * and GetValue must return the same numbers as that delegate. The midpoint and end-point tables go
 * through Member as well. The remaining tests call single curves directly for behaviour the tables
 * don't cover, such as overshoot, NaN and decay, and the last one holds key lookup to zero
 * allocations.
 */
using Client.Core;

namespace Client.Tests.Helpers;

public class EasingCurveTests
{
    /// <summary>
    /// Matches the three-float signature shared by the curves in the tables. punch takes two
    /// arguments, so it can't be bound to this type and is tested by direct calls.
    /// </summary>
    internal delegate float Curve(float start, float end, float value);

    // Every key the data may carry, with the curve it must select.
    public static TheoryData<string, string> KeyTable() => new()
    {
        { "easeInQuad", nameof(EasingCurve.easeInQuad) },
        { "easeOutQuad", nameof(EasingCurve.easeOutQuad) },
        { "easeInOutQuad", nameof(EasingCurve.easeInOutQuad) },
        { "easeInCubic", nameof(EasingCurve.easeInCubic) },
        { "easeOutCubic", nameof(EasingCurve.easeOutCubic) },
        { "easeInOutCubic", nameof(EasingCurve.easeInOutCubic) },
        { "easeInQuart", nameof(EasingCurve.easeInOutQuart) },   // records rely on the in-out curve
        { "easeOutQuart", nameof(EasingCurve.easeOutQuart) },
        { "easeInOutQuart", nameof(EasingCurve.easeInOutQuart) },
        { "easeInQuint", nameof(EasingCurve.easeInQuint) },
        { "easeOutQuint", nameof(EasingCurve.easeOutQuint) },
        { "easeInOutQuint", nameof(EasingCurve.easeInOutQuint) },
        { "easeInExpo", nameof(EasingCurve.easeInOutExpo) },     // records rely on the in-out curve
        { "easeOutExpo", nameof(EasingCurve.easeOutExpo) },
        { "easeInOutExpo", nameof(EasingCurve.easeInOutExpo) },
        { "easeInCirc", nameof(EasingCurve.easeInCirc) },
        { "easeOutCirc", nameof(EasingCurve.easeOutCirc) },
        { "easeInOutCirc", nameof(EasingCurve.easeInOutCirc) },
        { "easeInSine", nameof(EasingCurve.easeInSine) },
        { "easeOutSine", nameof(EasingCurve.easeOutSine) },
        { "easeInOutSine", nameof(EasingCurve.easeInOutSine) },
        { "easeInBack", nameof(EasingCurve.easeInBack) },
        { "easeOutBack", nameof(EasingCurve.easeOutBack) },
        { "easeInOutBack", nameof(EasingCurve.easeInOutBack) },
        { "easeInElastio", nameof(EasingCurve.easeInElastic) },
        { "easeOutElastio", nameof(EasingCurve.easeOutElastic) },
        { "easeInOutElastio", nameof(EasingCurve.easeInOutElastic) },
        { "easeInBounce", nameof(EasingCurve.easeInBounce) },
        { "easeOutBounce", nameof(EasingCurve.easeOutBounce) },
        { "easeInOutBounce", nameof(EasingCurve.easeInOutBounce) },
        // Not keys: member names, other spellings and case, and the three keyless curves.
        { "easeInElastic", nameof(EasingCurve.linear) },
        { "EaseInQuad", nameof(EasingCurve.linear) },
        { "easeinquad", nameof(EasingCurve.linear) },
        { "easeInQuad ", nameof(EasingCurve.linear) },
        { "", nameof(EasingCurve.linear) },
        { "linear", nameof(EasingCurve.linear) },
        { "clerp", nameof(EasingCurve.linear) },
        { "spring", nameof(EasingCurve.linear) },
    };

    /// <summary>
    /// GetMethod with only a name finds public methods and throws if the name is overloaded, so
    /// adding an overload of a curve breaks these tests. CreateDelegate also throws when the
    /// signature differs from Curve.
    /// </summary>
    internal static Curve Member(string name) =>
        typeof(EasingCurve).GetMethod(name)!.CreateDelegate<Curve>();

    [Theory]
    [MemberData(nameof(KeyTable))]
    public void A_key_selects_its_curve(string key, string curve)
    {
        var expected = Member(curve);
        // One sample would not tell the curves apart: linear and many in-out curves meet at the
        // midpoint. 1.5 separates linear, which clamps, from curves that go on past the end. The
        // circular curves can give NaN there, which still passes because Assert.Equal treats two
        // NaN values as equal.
        foreach (float v in new[] { 0f, 0.2f, 0.5f, 0.8f, 1f, 1.5f })
            Assert.Equal(expected(-3f, 7f, v), EasingCurve.GetValue(key, -3f, 7f, v));
    }

    [Fact]
    public void A_null_key_eases_linearly()
    {
        Assert.Equal(0.25f, EasingCurve.GetValue(null, 0f, 1f, 0.25f));
        // The fallback clamps too: 3 is treated as 1 and gives the end value.
        Assert.Equal(1f, EasingCurve.GetValue(null, 0f, 1f, 3f));
    }

    [Fact]
    public void Worked_values_of_the_key_table()
    {
        Assert.Equal(1f, EasingCurve.GetValue("linear", 0, 1, 1.5f));          // linear clamps
        Assert.Equal(2.25f, EasingCurve.GetValue("easeInQuad", 0, 1, 1.5f));   // the others extrapolate
        // The member name is not a key, since the keys end in Elastio, so this falls back to
        // linear; the elastic curve itself would give -0.015625.
        Assert.Equal(0.5f, EasingCurve.GetValue("easeInElastic", 0, 1, 0.5f));
        // Keys are case-sensitive: the capital E gives the linear 5, while the correct key below
        // gives 10 * 0.5 * 0.5 = 2.5.
        Assert.Equal(5f, EasingCurve.GetValue("EaseInQuad", 0, 10, 0.5f));
        Assert.Equal(2.5f, EasingCurve.GetValue("easeInQuad", 0, 10, 0.5f));
    }

    // Value of each curve half-way from 0 to 1, worked out by hand.
    [Theory]
    [InlineData(nameof(EasingCurve.linear), 0.5)]
    [InlineData(nameof(EasingCurve.easeInQuad), 0.25)]
    [InlineData(nameof(EasingCurve.easeOutQuad), 0.75)]
    [InlineData(nameof(EasingCurve.easeInOutQuad), 0.5)]
    [InlineData(nameof(EasingCurve.easeInCubic), 0.125)]
    [InlineData(nameof(EasingCurve.easeOutCubic), 0.875)]
    [InlineData(nameof(EasingCurve.easeInOutCubic), 0.5)]
    [InlineData(nameof(EasingCurve.easeInQuart), 0.0625)]
    [InlineData(nameof(EasingCurve.easeOutQuart), 0.9375)]
    [InlineData(nameof(EasingCurve.easeInOutQuart), 0.5)]
    [InlineData(nameof(EasingCurve.easeInQuint), 0.03125)]
    [InlineData(nameof(EasingCurve.easeOutQuint), 0.96875)]
    [InlineData(nameof(EasingCurve.easeInOutQuint), 0.5)]
    [InlineData(nameof(EasingCurve.easeInExpo), 0.03125)]
    [InlineData(nameof(EasingCurve.easeOutExpo), 0.96875)]
    [InlineData(nameof(EasingCurve.easeInOutExpo), 0.5)]
    [InlineData(nameof(EasingCurve.easeInCirc), 0.1339746)]
    [InlineData(nameof(EasingCurve.easeOutCirc), 0.8660254)]
    [InlineData(nameof(EasingCurve.easeInOutCirc), 0.5)]
    [InlineData(nameof(EasingCurve.easeInSine), 0.2928932)]
    [InlineData(nameof(EasingCurve.easeOutSine), 0.7071068)]
    [InlineData(nameof(EasingCurve.easeInOutSine), 0.5)]
    [InlineData(nameof(EasingCurve.easeInBack), -0.0876975)]
    [InlineData(nameof(EasingCurve.easeOutBack), 1.0876975)]
    [InlineData(nameof(EasingCurve.easeInOutBack), 0.5)]
    [InlineData(nameof(EasingCurve.easeInElastic), -0.015625)]
    [InlineData(nameof(EasingCurve.easeOutElastic), 1.015625)]
    [InlineData(nameof(EasingCurve.easeInOutElastic), 0.5)]
    [InlineData(nameof(EasingCurve.easeInBounce), 0.234375)]
    [InlineData(nameof(EasingCurve.easeOutBounce), 0.765625)]
    [InlineData(nameof(EasingCurve.easeInOutBounce), 0.5)]
    [InlineData(nameof(EasingCurve.spring), 1.0510158)]
    [InlineData(nameof(EasingCurve.clerp), 0.5)]
    public void Curves_at_their_midpoint(string curve, double expected)
    {
        // Some of the sums: easeInExpo is 2^-5 = 0.03125, easeInCirc is 1 - sqrt(0.75), and
        // easeInBack is 0.25 * (2.70158 * 0.5 - 1.70158) = -0.0876975. An in curve and its out
        // curve mirror each other, so their two values add up to 1, which is a quick check when a
        // row changes.
        Assert.Equal(expected, Member(curve)(0f, 1f, 0.5f), 1e-6);
    }

    /// <summary>
    /// The three Expo curves are absent because they don't reach their ends exactly; the next test
    /// pins by how much they miss.
    /// </summary>
    [Theory]
    [InlineData(nameof(EasingCurve.linear))]
    [InlineData(nameof(EasingCurve.clerp))]
    [InlineData(nameof(EasingCurve.spring))]
    [InlineData(nameof(EasingCurve.easeInQuad))]
    [InlineData(nameof(EasingCurve.easeOutQuad))]
    [InlineData(nameof(EasingCurve.easeInOutQuad))]
    [InlineData(nameof(EasingCurve.easeInCubic))]
    [InlineData(nameof(EasingCurve.easeOutCubic))]
    [InlineData(nameof(EasingCurve.easeInOutCubic))]
    [InlineData(nameof(EasingCurve.easeInQuart))]
    [InlineData(nameof(EasingCurve.easeOutQuart))]
    [InlineData(nameof(EasingCurve.easeInOutQuart))]
    [InlineData(nameof(EasingCurve.easeInQuint))]
    [InlineData(nameof(EasingCurve.easeOutQuint))]
    [InlineData(nameof(EasingCurve.easeInOutQuint))]
    [InlineData(nameof(EasingCurve.easeInCirc))]
    [InlineData(nameof(EasingCurve.easeOutCirc))]
    [InlineData(nameof(EasingCurve.easeInOutCirc))]
    [InlineData(nameof(EasingCurve.easeInSine))]
    [InlineData(nameof(EasingCurve.easeOutSine))]
    [InlineData(nameof(EasingCurve.easeInOutSine))]
    [InlineData(nameof(EasingCurve.easeInBack))]
    [InlineData(nameof(EasingCurve.easeOutBack))]
    [InlineData(nameof(EasingCurve.easeInOutBack))]
    [InlineData(nameof(EasingCurve.easeInElastic))]
    [InlineData(nameof(EasingCurve.easeOutElastic))]
    [InlineData(nameof(EasingCurve.easeInOutElastic))]
    [InlineData(nameof(EasingCurve.easeInBounce))]
    [InlineData(nameof(EasingCurve.easeOutBounce))]
    [InlineData(nameof(EasingCurve.easeInOutBounce))]
    public void Curves_run_from_start_to_end(string curve)
    {
        var f = Member(curve);
        // The span from 2 to 12 is below 180, so clerp has no shorter way round and runs straight
        // like the others.
        Assert.Equal(2f, f(2f, 12f, 0f), 4);
        Assert.Equal(12f, f(2f, 12f, 1f), 4);
    }

    [Fact]
    public void Exponential_curves_miss_their_ends_by_a_power_of_two()
    {
        // At 0 the curve is 2^-10 of the range, that is 10 / 1024 and not 0. The in-out curve
        // halves this, hence 2048 below.
        Assert.Equal(10f / 1024f, EasingCurve.easeInExpo(0f, 10f, 0f), 6);
        Assert.Equal(10f * 1023f / 1024f, EasingCurve.easeOutExpo(0f, 10f, 1f), 5);
        Assert.Equal(10f / 2048f, EasingCurve.easeInOutExpo(0f, 10f, 0f), 6);
        Assert.Equal(10f * 2047f / 2048f, EasingCurve.easeInOutExpo(0f, 10f, 1f), 5);
    }

    [Fact]
    public void Back_curves_overshoot_and_bounce_keeps_its_segments()
    {
        Assert.True(EasingCurve.easeOutBack(0f, 1f, 0.8f) > 1f);
        Assert.True(EasingCurve.easeInBack(0f, 1f, 0.2f) < 0f);
        // The three bounce samples fall in the first, third and fourth arcs; the midpoint table
        // covers the second. In the first, 7.5625 * 0.2 * 0.2 = 0.3025. The others lie just off
        // the lowest points of their arcs, 0.9375 and 0.984375, so a shifted segment border or
        // offset shows up here.
        Assert.Equal(0.3025f, EasingCurve.easeOutBounce(0f, 1f, 0.2f), 5);
        Assert.Equal(0.94f, EasingCurve.easeOutBounce(0f, 1f, 0.8f), 5);
        Assert.Equal(0.98453125f, EasingCurve.easeOutBounce(0f, 1f, 0.95f), 5);
    }

    /// <summary>
    /// From 350 to 10 the short way is up by 20, so halfway is 360, and it is not folded back to 0.
    /// From 10 to 350 it is down by 20, which gives 0. A difference of exactly 180 is not turned
    /// round and runs upwards through 90.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(10f, 20f, 0.5f, 15f)]
    [InlineData(0f, 180f, 0.5f, 90f)]
    public void Clerp_turns_the_short_way_without_wrapping(float start, float end, float v, float expected)
    {
        Assert.Equal(expected, EasingCurve.clerp(start, end, v), 4);
    }

    [Fact]
    public void Spring_clamps_and_punch_decays()
    {
        // The value is limited to 0..1 first, so 2 gives the end and -1 gives the start.
        Assert.Equal(1f, EasingCurve.spring(0f, 1f, 2f), 5);
        Assert.Equal(0f, EasingCurve.spring(0f, 1f, -1f), 5);
        Assert.Equal(0f, EasingCurve.punch(2f, 0f));
        Assert.Equal(0f, EasingCurve.punch(2f, 1f));
        // 0.075 is a quarter of a 0.3 period, where the sine is 1, which leaves only the decay: 2
        // * 2^-0.75 = 1.1892071.
        Assert.Equal(1.1892071f, EasingCurve.punch(2f, 0.075f), 5);
    }

    [Fact]
    public void Circular_curves_give_not_a_number_outside_their_domain()
    {
        // At 1.5 the root is taken of 1 - 2.25 = -1.25, so callers must keep the value within -1
        // to 1 for this curve.
        Assert.True(float.IsNaN(EasingCurve.easeInCirc(0f, 1f, 1.5f)));
    }

    [Fact]
    public void Looking_up_a_key_allocates_nothing()
    {
        // The mix covers keys that match and keys that fall through to linear, so both paths must
        // be free of allocation. The array is built before the measured lambda runs and so stays
        // out of the count.
        string[] keys = ["easeInOutElastio", "easeInBounce", "unknown", "easeInExpo", "linear"];
        float sum = 0f;
        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 10_000; i++)
                sum += EasingCurve.GetValue(keys[i % keys.Length], 0f, 1f, 0.3f);
        });
        Assert.Equal(0, allocated);
        // Using the sum shows that the lookups returned real values; the two linear fallbacks
        // alone add 0.3 each per round.
        Assert.True(sum > 0f);
    }
}
