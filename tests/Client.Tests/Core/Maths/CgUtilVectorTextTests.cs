/*
 * Checks the CgUtil helpers that turn text into engine vectors and colours and back, plus the
 * random pick from a list. Vector texts hold whole hundredths, so 150 stands for 1.5, and writing
 * rounds each component up. Only the random test touches shared state, the static EngineRandom,
 * and it must undo that itself.
 */
using Client.Core;
using Tavra;

namespace Client.Tests.Helpers;

public class CgUtilVectorTextTests
{
    /// <summary>
    /// Tuples compare component by component and exactly, without relying on how Vector3 defines
    /// equality.
    /// </summary>
    private static (float, float, float) Parts(Vector3 v) => (v.X, v.Y, v.Z);

    /// <summary>
    /// Numbers after the third are ignored, and either separator works.
    /// </summary>
    [Theory]
    [InlineData("150,-20,300", 1.5f, -0.2f, 3f)]
    [InlineData("100,200,300,400", 1f, 2f, 3f)]
    [InlineData("1:2:3", 0.01f, 0.02f, 0.03f)]
    public void Hundredths_texts_read_as_vectors(string text, float x, float y, float z)
    {
        Assert.Equal((x, y, z), Parts(CgUtil.StringToVec3(text)));
    }

    [Theory]
    [InlineData("1,2")]
    [InlineData("")]
    [InlineData(null)]
    public void Hundredths_texts_need_three_numbers(string? text)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CgUtil.StringToVec3(text));
    }

    [Fact]
    public void Hundredths_grids_read_as_vector_lists()
    {
        var vectors = CgUtil.StringToV3List("100:200:300,0:-50:25");
        Assert.Equal([(1f, 2f, 3f), (0f, -0.5f, 0.25f)], vectors.Select(Parts));
        Assert.Empty(CgUtil.StringToV3List(""));
        Assert.Throws<ArgumentOutOfRangeException>(() => CgUtil.StringToV3List("1:2,3:4"));
    }

    /// <summary>
    /// Rounding goes towards positive infinity: 1.234 gives 124 but -1.234 gives -123. Float noise
    /// must not count as a remainder: 0.3f is stored slightly above 0.3, and a plain ceiling of its
    /// exact product would give 31 instead of 30. Yet a real 1e-30 still becomes 1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, -2f, "150,0,-200")]
    [InlineData(0.011f, 0f, 0f, "2,0,0")]
    [InlineData(1.234f, -1.234f, 0.5f, "124,-123,50")]
    [InlineData(0.29f, -0.29f, 0.07f, "29,-29,7")]
    [InlineData(0.3f, 0.1f, -0.3f, "30,10,-30")]
    [InlineData(123456.74f, -123456.74f, 99999.99f, "12345674,-12345674,9999999")]
    [InlineData(123456.78f, 1e-30f, -1e-30f, "12345678,1,0")]
    public void Vectors_write_as_hundredths_rounded_up(float x, float y, float z, string expected)
    {
        string text = CgUtil.Vec3ToString(new Vector3(x, y, z));
        Assert.Equal(expected, text);
        Vector3 back = CgUtil.StringToVec3(text);
        Assert.True(back.X >= x && back.Y >= y && back.Z >= z);
    }

    /// <summary>
    /// 3e7 times 100 is 3000000000, beyond int.MaxValue, so a cast to int would lose it. A tiny
    /// negative must give 0, without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(3e7f, -3e7f, 2.15e7f, "3000000000,-3000000000,2150000000")]
    [InlineData(1e20f, 0f, -1e-30f, "10000000200408773427200,0,0")]
    public void Components_past_the_range_of_an_int_keep_their_digits(float x, float y, float z, string expected) =>
        Assert.Equal(expected, CgUtil.Vec3ToString(new Vector3(x, y, z)));

    /// <summary>
    /// Short texts are filled with zeros on the left, so 8000FF reads as 008000FF: red is 0 and FF
    /// lands in alpha.
    /// </summary>
    [Theory]
    [InlineData("FF8000FF", 255, 128, 0, 255)]
    [InlineData("ff8000ff", 255, 128, 0, 255)]
    [InlineData("8000FF", 0, 128, 0, 255)]
    [InlineData("0", 0, 0, 0, 0)]
    public void Hex_colour_texts_read_as_rrggbbaa(string text, int r, int g, int b, int a)
    {
        Color32 c = CgUtil.toColor32(text);
        Assert.Equal((r, g, b, a), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
    }

    [Theory]
    [InlineData("FF8000FF0")]
    [InlineData("GG")]
    [InlineData("")]
    [InlineData("#FF8000")]
    public void Hex_colour_texts_refuse_other_texts(string text)
    {
        Assert.Throws<FormatException>(() => CgUtil.toColor32(text));
    }

    [Fact]
    public void RandomIt_picks_every_element_and_nothing_else()
    {
        try
        {
            EngineRandom.Seed(11);
            string[] items = ["a", "b", "c"];
            var seen = new HashSet<string>();
            for (int i = 0; i < 300; i++) seen.Add(CgUtil.RandomIt(items));
            Assert.Equal(items.ToHashSet(), seen);
            Assert.Throws<ArgumentOutOfRangeException>(() => CgUtil.RandomIt(new List<int>()));
        }
        finally
        {
            // This stays in a finally block so that it runs even when an assertion above fails;
            // the generator is static and outlives the test.
            EngineRandom.Use(null);
        }
    }
}
