/*
 * Pins the exact output of CgUtil's parsing, formatting, sorting and numeric helpers, mostly
 * through tables of input and expected result. Refused input is part of the contract:
 * Assert.Throws matches the exact exception type, so even a derived exception fails those tests.
 * The tests share no state and can run in any order. Dumped and Keyframe exist only as shapes for
 * the reflection and deserialising tests.
 */
using Client.Core;

namespace Client.Tests.Helpers;

public class CgUtilTextTests
{
    [Theory]
    [InlineData("1:2:3,4:5:6", new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(" -7 , +8", new[] { -7, 8 })]
    [InlineData("", new int[0])]
    [InlineData(null, new int[0])]
    public void Integer_lists_split_at_both_separators(string? text, int[] expected)
    {
        Assert.Equal(expected, CgUtil.StringToArray(text));
    }

    /// <summary>
    /// An empty piece between separators is refused, although an empty or null text gives an empty
    /// array. 99999999999 is above int.MaxValue, yet must raise FormatException, not
    /// OverflowException.
    /// </summary>
    [Theory]
    [InlineData("1,,2")]
    [InlineData("1,x")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void Integer_lists_refuse_pieces_that_are_not_integers(string text)
    {
        Assert.Throws<FormatException>(() => CgUtil.StringToArray(text));
    }

    [Fact]
    public void Grids_take_their_width_from_the_first_row()
    {
        // The doubled comma leaves an empty row, which is dropped and not stored as zeros.
        Assert.Equal(new[,] { { 1, 2, 3 }, { 4, 5, 6 } }, CgUtil.StringToArray2("1:2:3,,4:5:6"));
        // A row shorter than the first is filled with zeros, so 3 becomes { 3, 0 }; a longer one
        // throws, as asserted below.
        Assert.Equal(new[,] { { 1, 2 }, { 3, 0 } }, CgUtil.StringToArray2("1:2,3"));
        Assert.Equal(new int[0, 0], CgUtil.StringToArray2(""));
        Assert.Equal(new int[0, 0], CgUtil.StringToArray2(null));
        Assert.Equal(new int[0, 0], CgUtil.StringToArray2(",,"));
        Assert.Throws<ArgumentOutOfRangeException>(() => CgUtil.StringToArray2("1:2,3:4:5"));
        Assert.Throws<FormatException>(() => CgUtil.StringToArray2("1:2,3:x"));
    }

    /// <summary>
    /// The minus sign counts towards the length and the zeros go in front of it, so -5 at length 3
    /// becomes 0-5. Longer numbers are not cut.
    /// </summary>
    [Theory]
    [InlineData(7, 2, "07")]
    [InlineData(123, 2, "123")]
    [InlineData(-5, 3, "0-5")]
    [InlineData(5, 0, "5")]
    [InlineData(5, -2, "5")]
    public void FixZero_pads_with_leading_zeros(int num, int len, string expected)
    {
        Assert.Equal(expected, CgUtil.FixZero(num, len));
    }

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1. Form 1 folds the day into the hours (25), form 3 splits it
    /// off, and form 2 has only minutes and seconds, so 3725 gives 62:05. Other form numbers give
    /// an empty text.
    /// </summary>
    [Theory]
    [InlineData(90061, 1, "25:01:01")]
    [InlineData(0, 1, "00:00:00")]
    [InlineData(3725, 2, "62:05")]
    [InlineData(90061, 3, "1d 01h01m01s")]
    [InlineData(59, 3, "0d 00h00m59s")]
    [InlineData(100, 4, "")]
    [InlineData(100, 0, "")]
    public void Time_texts_in_three_forms(int seconds, int format, string expected)
    {
        Assert.Equal(expected, CgUtil.TimeFormat(seconds, format));
    }

    [Fact]
    public void Dividers_peels_units_off_a_number()
    {
        int data = 3725;
        // Each call returns the remainder and leaves the quotient in data: 3725 gives 5 and leaves
        // 62, then 62 gives 2 and leaves 1.
        Assert.Equal(5, CgUtil.Dividers(ref data, 60));
        Assert.Equal(2, CgUtil.Dividers(ref data, 60));
        Assert.Equal(1, data);
    }

    /// <summary>
    /// The input is a percentage times 100. The last case keeps seven significant digits, so
    /// 123456.78 prints as 123456.8.
    /// </summary>
    [Theory]
    [InlineData(5000, "50%")]
    [InlineData(1250, "12.5%")]
    [InlineData(5, "0.05%")]
    [InlineData(0, "0%")]
    [InlineData(-333, "-3.33%")]
    [InlineData(12345678, "123456.8%")]
    public void Percent_texts_of_hundredths(int p, string expected)
    {
        Assert.Equal(expected, CgUtil.PercentString(p));
    }

    /// <summary>
    /// 1.231 at two places scales to 123.1, goes up to 124 and returns as 1.24. Negative input
    /// comes back unrounded, not as -1.23.
    /// </summary>
    [Theory]
    [InlineData(1.231f, 2f, 1.24f)]
    [InlineData(1.5f, 0f, 2f)]
    [InlineData(2f, 1f, 2f)]
    [InlineData(-1.231f, 2f, -1.231f)]
    public void RoundUp_rounds_positive_values_up(float v, float places, float expected)
    {
        Assert.Equal(expected, CgUtil.RoundUp(v, places), 5);
    }

    /// <summary>
    /// Channels are written in the order r, g, b, a with at least two hex digits each. 256 needs
    /// three (100), which makes the text nine characters long.
    /// </summary>
    [Theory]
    [InlineData("255", "128", "0", "255", "ff8000ff")]
    [InlineData("15", "0", "255", "1", "0f00ff01")]
    [InlineData("256", "0", "0", "0", "100000000")]
    public void Colour_texts_of_decimal_channels(string r, string g, string b, string a, string expected)
    {
        Assert.Equal(expected, CgUtil.toColor(r, g, b, a));
    }

    [Fact]
    public void Colour_texts_refuse_channels_that_are_not_integers()
    {
        Assert.Throws<FormatException>(() => CgUtil.toColor("ff", "0", "0", "0"));
    }

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("é", "D1457B72C3FB323A2671125AEF3EAB5D")] // the character becomes "?"
    public void Md5_digest_texts(string input, string expected)
    {
        Assert.Equal(expected, CgUtil.Md5Sum(input));
    }

    /// <summary>
    /// The dump must skip the indexer, which can't be read without an argument, and the field,
    /// which is not a property. A null property still gets its line, with nothing after the equals
    /// sign.
    /// </summary>
    private sealed class Dumped
    {
        public string Name { get; set; } = "box";
        public float Size { get; set; } = 1.5f;
        public string? Empty { get; set; }
        public int this[int i] => i;
        public int field = 3;
    }

    [Fact]
    public void Object_dumps_list_public_properties_in_order()
    {
        Assert.Equal("Name = box;\nSize = 1.5;\nEmpty = ;\n", CgUtil.objectToString(new Dumped()));
        Assert.Equal("", CgUtil.objectToString(new object()));
    }

    /// <summary>
    /// The cut falls at the last slash, which is itself dropped, so a trailing slash only loses the
    /// slash.
    /// </summary>
    [Theory]
    [InlineData("ui/main/icon", "ui/main")]
    [InlineData("/x", "")]
    [InlineData("a/", "a")]
    public void Parent_paths(string path, string expected)
    {
        Assert.Equal(expected, CgUtil.parentPath(path));
    }

    [Fact]
    public void A_path_without_slash_has_no_parent()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CgUtil.parentPath("icon"));
    }

    [Fact]
    public void QuickSort_sorts_whole_arrays_and_ranges()
    {
        int[] sample = [3, 1, 2, 3, 0];
        CgUtil.QuickSort(sample);
        Assert.Equal([0, 1, 2, 3, 3], sample);

        int[] part = [9, 5, 4, 3, 0];
        // Both bounds are inclusive: only indexes 1 to 3 are sorted, and 9 and 0 stay at the ends
        // although they are out of order.
        CgUtil.QuickSort(part, 1, 3);
        Assert.Equal([9, 3, 4, 5, 0], part);

        // The fixed seed makes a failure repeatable. Up to 39 values drawn from -5 to 5 give many
        // duplicates, and the lengths include the empty array.
        var random = new Random(7);
        for (int round = 0; round < 200; round++)
        {
            int[] numbers = Enumerable.Range(0, random.Next(0, 40)).Select(_ => random.Next(-5, 6)).ToArray();
            int[] expected = numbers.Order().ToArray();
            CgUtil.QuickSort(numbers);
            Assert.Equal(expected, numbers);
        }
    }

    [Theory]
    [InlineData(2.5f, 1)]
    [InlineData(-0.1f, -1)]
    [InlineData(0f, 0)]
    public void Sign_of_a_number(float x, int expected)
    {
        Assert.Equal(expected, CgUtil.Sign(x));
    }

    /// <summary>
    /// An interval includes its lower bound but not its upper one, so 10 belongs to interval 1.
    /// Values outside the extents also give 0, the same answer as for the first interval.
    /// </summary>
    [Theory]
    [InlineData(15f, 1)]
    [InlineData(10f, 1)]
    [InlineData(5f, 0)]
    [InlineData(25f, 0)]
    [InlineData(20f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(0f, 0)]
    public void Index_of_the_interval_holding_a_value(float f, int expected)
    {
        Assert.Equal(expected, CgUtil.GetIndexOfExtent([0f, 10f, 20f], f));
    }

    /// <summary>
    /// Values move by whole widths until they first enter the range, and both ends count as inside:
    /// 720 stops at 360 and -360 stops at 0. Near 2^100 neighbouring floats lie much further apart
    /// than 360, so repeated subtraction would never change the value; the result has to come from
    /// a remainder.
    /// </summary>
    [Theory]
    [InlineData(370f, 0f, 360f, 10f)]
    [InlineData(-30f, 0f, 360f, 330f)]
    [InlineData(720f, 0f, 360f, 360f)]
    [InlineData(-360f, 0f, 360f, 0f)]
    [InlineData(360f, 0f, 360f, 360f)]
    [InlineData(0f, 0f, 360f, 0f)]
    [InlineData(180.5f, 0f, 360f, 180.5f)]
    [InlineData(-190f, -180f, 180f, 170f)]
    [InlineData(3610f, 0f, 360f, 10f)]
    [InlineData(1.2676506e30f, 0f, 360f, 16f)]   // 2^100, an exact float: 2^100 mod 360 is 16
    [InlineData(-1.2676506e30f, 0f, 360f, 344f)]
    public void InToRange_wraps_into_the_range_by_whole_steps(float value, float start, float end, double expected)
    {
        float wrapped = CgUtil.InToRange(value, start, end);
        Assert.Equal(expected, wrapped, 0.01);
        // This check has no tolerance, so rounding must not push the result even slightly past an
        // end.
        Assert.InRange(wrapped, start, end);
    }

    /// <summary>
    /// The range -3e38 to 3e38 has finite ends, but its width of 6e38 overflows a float to
    /// infinity.
    /// </summary>
    [Theory]
    [InlineData(10f, 360f, 0f)]
    [InlineData(10f, 5f, 5f)]
    [InlineData(10f, float.NaN, 360f)]
    [InlineData(10f, 0f, float.PositiveInfinity)]
    [InlineData(10f, -3e38f, 3e38f)]
    [InlineData(float.NaN, 0f, 360f)]
    [InlineData(float.PositiveInfinity, 0f, 360f)]
    [InlineData(float.NegativeInfinity, 0f, 360f)]
    public void InToRange_refuses_bad_ranges_and_values(float value, float start, float end)
    {
        Assert.Throws<ArgumentException>(() => CgUtil.InToRange(value, start, end));
    }

    /// <summary>
    /// The window is half-open: -0.00001 counts as zero, 0.00001 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.00001f, true)]
    [InlineData(0.0000099f, true)]
    [InlineData(0.00001f, false)]
    [InlineData(-0.000011f, false)]
    public void Zero_test_window(float val, bool expected)
    {
        Assert.Equal(expected, CgUtil.IsZeroVal(val));
    }

    public sealed class Keyframe
    {
        public string name = "";
        public float time;
        public List<int> Ids { get; set; } = [];
    }

    [Fact]
    public void Object_graphs_read_public_fields_and_properties()
    {
        // The buffer is UTF-8 JSON. System.Text.Json ignores public fields by default, so name and
        // time would stay at their defaults unless the reader includes fields.
        byte[] buf = "{\"name\":\"cam\",\"time\":1.5,\"Ids\":[3,4]}"u8.ToArray();
        Keyframe? frame = CgUtil.DeserializeBinary<Keyframe>(buf);
        Assert.NotNull(frame);
        Assert.Equal(("cam", 1.5f), (frame.name, frame.time));
        Assert.Equal([3, 4], frame.Ids);
        Assert.Null(CgUtil.DeserializeBinary<Keyframe>("null"u8.ToArray()));
        // ThrowsAny is needed because malformed bytes raise a type derived from JsonException,
        // which Throws would reject.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => CgUtil.DeserializeBinary<Keyframe>("[1]"u8.ToArray()));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => CgUtil.DeserializeBinary<Keyframe>([0xFF, 0x00]));
    }

    [Fact]
    public void CompareCopy_makes_dst_hold_the_source_items()
    {
        var dst = new List<string> { "x", "y", "a" };
        CgUtil.CompareCopy(["a", "b"], dst);
        Assert.Equal(["a", "b"], dst);

        var kept = new List<int> { 3, 1, 9 };
        CgUtil.CompareCopy([1, 2, 3], kept);
        // 9 is removed, 3 and 1 stay where they were, and the missing 2 is appended, so the result
        // follows the old order of dst and not that of the source.
        Assert.Equal([3, 1, 2], kept); // shared items keep their places
    }
}
