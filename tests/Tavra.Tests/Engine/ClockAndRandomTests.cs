/*
 * Checks the engine's clock and random numbers against controlled inputs. Clock tests reset the
 * engine onto a VirtualTimeSource and advance it by hand, and random tests swap in FixedBits or a
 * fixed seed.
 */
namespace Tavra.Tests.Engine;

public class ClockAndRandomTests : EngineTestBase
{
    [Fact]
    public void The_tick_wraps_at_32_bits_and_stays_monotonic_in_unsigned_difference()
    {
        // Ten milliseconds from int.MaxValue - 5 pass the top and land on int.MinValue + 4, so
        // only the unchecked difference still gives 10.
        var clock = new VirtualTimeSource(startTick: int.MaxValue - 5);
        Tavra.Engine.Reset(clock);
        int before = Time.TickCount;
        clock.Advance(0.010);
        int after = Time.TickCount;
        Assert.True(after < 0);
        Assert.Equal(10, unchecked(after - before));
    }

    [Fact]
    public void Wall_clock_in_the_injected_zone_and_real_time_since_start()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("plus8", TimeSpan.FromHours(8), "plus8", "plus8");
        var clock = new VirtualTimeSource(new DateTime(2024, 3, 1, 20, 0, 0, DateTimeKind.Utc), timeZone: zone);
        Tavra.Engine.Reset(clock);
        clock.Advance(90);
        // 20:00 UTC plus 90 seconds is 20:01:30, and eight hours more reach 04:01:30 the next day.
        Assert.Equal(new DateTime(2024, 3, 2, 4, 1, 30), Time.Now);
        Assert.Equal(new DateTime(2024, 3, 1, 20, 1, 30), Time.UtcNow);
        Assert.Equal(90, Time.RealSinceStart, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.Scale = -1);
    }

    /// <summary>
    /// Repeats its values in a cycle and needs at least one, as the index is taken modulo their
    /// count.
    /// </summary>
    private sealed class FixedBits(params uint[] values) : IRandomSource
    {
        private int next;

        public uint NextUInt() => values[next++ % values.Length];
    }

    [Theory]
    [InlineData(0u, -2f, 3f, -2f)]
    [InlineData(uint.MaxValue, -2f, 3f, 3f)]
    [InlineData(uint.MaxValue / 2, 0f, 10f, 5f)]
    public void Float_ranges_include_both_ends(uint bits, float min, float max, float expected)
    {
        EngineRandom.Use(new FixedBits(bits));
        Assert.Equal(expected, EngineRandom.Range(min, max), 4);
    }

    /// <summary>
    /// The last row spans more than an int can hold, so the width must not be computed in signed 32
    /// bits.
    /// </summary>
    [Theory]
    [InlineData(0u, 3, 7, 3)]
    [InlineData(uint.MaxValue, 3, 7, 6)]
    [InlineData(uint.MaxValue, 5, 5, 5)]
    [InlineData(uint.MaxValue, int.MinValue, int.MaxValue, int.MaxValue - 1)]
    public void Integer_ranges_exclude_the_top(uint bits, int min, int max, int expected)
    {
        EngineRandom.Use(new FixedBits(bits));
        Assert.Equal(expected, EngineRandom.Range(min, max));
    }

    [Fact]
    public void A_seed_repeats_its_sequence()
    {
        EngineRandom.Seed(42);
        // ToList draws the numbers now; a lazy sequence would draw them only after the second
        // Seed.
        var first = Enumerable.Range(0, 5).Select(_ => EngineRandom.Range(0, 1000)).ToList();
        EngineRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => EngineRandom.Range(0, 1000)));
    }
}
