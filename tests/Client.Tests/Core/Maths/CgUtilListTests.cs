/*
 * Pins the results of CgUtil's list, array and bit-mask helpers, then sends an object through
 * SerializeBinary and DeserializeBinary to check that its fields and property survive.
 */
using Client.Core;

namespace Client.Tests.Helpers;

public sealed class CgUtilListTests
{
    [Fact]
    public void Lists_merge_keep_their_last_items_and_arrays_find_items()
    {
        Assert.Equal([1, 2, 3, 4], CgUtil.MergeList([1, 2], [3, 4]));
        Assert.Equal([3, 4], CgUtil.RemoveTheMore([1, 2, 3, 4], 2));
        Assert.Equal([1, 2], CgUtil.RemoveTheMore([1, 2], 5));
        // A count of zero or below leaves nothing, while a count past the length, as with 5 of 2,
        // returns the whole list.
        Assert.Empty(CgUtil.RemoveTheMore([1, 2], 0));
        Assert.Empty(CgUtil.RemoveTheMore([1, 2], -3));
        Assert.True(CgUtil.IsItemInArray(["a", "b"], "b"));
        Assert.False(CgUtil.IsItemInArray(["a"], "c"));
        Assert.False(CgUtil.IsItemInArray<string>(null, "a"));
    }

    /// <summary>
    /// The whole mask must be present: 4 &amp; 6 is 4, not 6, so that case fails, while a zero mask
    /// asks for nothing and passes.
    /// </summary>
    [Theory]
    [InlineData(7, 5, true)]
    [InlineData(4, 6, false)]
    [InlineData(0, 0, true)]
    [InlineData(-1, int.MinValue, true)]
    public void Check_is_true_when_every_bit_is_set(int n, int bit, bool expected) => Assert.Equal(expected, CgUtil.Check(n, bit));

    public sealed class Graph
    {
        public string name = "";
        public List<int> values = new();
        public float ratio { get; set; }
    }

    [Fact]
    public void An_object_graph_written_reads_back_and_holds_only_the_written_bytes()
    {
        var bytes = CgUtil.SerializeBinary(new Graph { name = "a", values = [1, 2], ratio = float.NaN });
        // Spare buffer capacity returned with the data would show up as trailing zero bytes.
        Assert.NotEqual(0, bytes[^1]);
        var back = CgUtil.DeserializeBinary<Graph>(bytes)!;
        Assert.Equal(("a", float.NaN), (back.name, back.ratio));
        Assert.Equal([1, 2], back.values);
    }
}
