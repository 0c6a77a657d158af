/*
 * Pins down how loosely typed values and texts are turned into typed ones: single casts, the
 * choice of a cast by type, splitting of texts and creation of containers by type name. The
 * methods under test are static and take all their input as arguments, so the tests need no
 * fixture and share no state. Much of what is fixed here is the edge behaviour: null, unknown
 * types, bad text and odd counts.
 */
using Client.Core;

namespace Client.Tests.Core;

public class TypedReadingTests
{
    private enum Mood { Calm, Angry }

    /// <summary>
    /// Null reads as 0. Halves round to the even neighbour, as Convert does: 2.5 gives 2, but 3.5
    /// gives 4.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData(null, 0)]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    public void CastInt32(object? value, int expected) => Assert.Equal(expected, CDataRead.castInt32(value));

    /// <summary>
    /// Letter case does not matter, but the number text "1" is not taken as true, and null reads as
    /// false.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("1", false)]
    [InlineData(null, false)]
    public void CastBool(object? value, bool expected) => Assert.Equal(expected, CDataRead.castBool(value));

    /// <summary>
    /// Each row pairs a cast with its exact message; the lambdas box the results so that casts of
    /// different return types fit one table.
    /// </summary>
    public static TheoryData<Func<object, object>, string> Failures => new()
    {
        { v => CDataRead.castInt32(v), "Cannot cast object to int32. Expected int32, got String" },
        { v => CDataRead.castFloat(v), "Cannot cast object to float. Expected float, got String" },
        { v => CDataRead.castDouble(v), "Cannot cast object to double. Expected double, got String" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailedConversionsNameTheValueType(Func<object, object> cast, string message)
    {
        var error = Assert.Throws<InvalidCastException>(() => cast("abc"));
        Assert.Equal(message, error.Message);
        // The parse error stays reachable as the inner exception, so the cause is not lost when
        // the message is replaced.
        Assert.IsType<FormatException>(error.InnerException);
    }

    [Fact]
    public void GetOneValueChoosesByTypeName()
    {
        Assert.Equal(200, CDataRead.getOneValue(typeof(byte), "200"));
        Assert.Equal(1.5, CDataRead.getOneValue(typeof(double), "1.5"));
        Assert.Equal(1.5f, CDataRead.getOneValue(typeof(float), "1.5"));
        Assert.Equal("7", CDataRead.getOneValue(typeof(string), 7));
        Assert.Equal("x", CDataRead.getOneValue(typeof(char), 'x'));
        Assert.Equal(Mood.Angry, CDataRead.getOneValue(typeof(Mood), "angry"));
        // A type without a conversion of its own gives null, whereas a null type hands back the
        // very same object.
        Assert.Null(CDataRead.getOneValue(typeof(DateTime), "x"));
        var value = new object();
        Assert.Same(value, CDataRead.getOneValue(null, value));
        // These failures keep their own exception types and are not wrapped in an
        // InvalidCastException; Assert.Throws accepts the exact type only.
        Assert.Throws<ArgumentNullException>(() => CDataRead.getOneValue(typeof(string), null));
        Assert.Throws<ArgumentException>(() => CDataRead.castEnum<Mood>("sleepy"));
        Assert.Throws<OverflowException>(() => CDataRead.castByte("256"));
    }

    [Fact]
    public void SplittingTexts()
    {
        // StringToArray drops empty pieces, so ";;1;;2" yields two items. StringToCountArray keeps
        // them and always returns the asked length: "a,,b" with 4 is padded with "", "a,b,c,d"
        // with 2 is cut, and a count of 0 gives null.
        Assert.Equal(new[] { "1", "2" }, CDataTranslator.StringToArray(";;1;;2", ';'));
        Assert.Empty(CDataTranslator.StringToArray("", ';')!);
        Assert.Null(CDataTranslator.StringToArray(null, ';'));
        Assert.Equal(new[] { "a", "", "b", "" }, CDataTranslator.StringToCountArray("a,,b", 4, ','));
        Assert.Equal(new[] { "a", "b" }, CDataTranslator.StringToCountArray("a,b,c,d", 2, ','));
        Assert.Equal(new[] { "", "" }, CDataTranslator.StringToCountArray(null, 2, ','));
        Assert.Null(CDataTranslator.StringToCountArray("a", 0, ','));
        // The first character of the second text goes before each character of the first; the "x"
        // is ignored. An empty second text therefore fails as soon as there is a character to
        // process, but not for an empty first text.
        Assert.Equal("-a-b-c", CDataTranslator.InsertCharInString("abc", "-x"));
        Assert.Equal("", CDataTranslator.InsertCharInString("", ""));
        Assert.Throws<IndexOutOfRangeException>(() => CDataTranslator.InsertCharInString("a", ""));
    }

    [Fact]
    public void ContainersByTypeName()
    {
        Assert.IsType<Dictionary<int, object?>>(CMyDataTable.CreateDictionary("int"));
        // An unknown type name falls back to string keys instead of failing.
        Assert.IsType<Dictionary<string, object?>>(CMyDataTable.CreateDictionary("whatever"));
        Assert.IsType<List<char>>(CMyDataTable.CreateList("char"));
        Assert.IsType<List<object?>>(CMyDataTable.CreateList("object"));
        // A negative size is accepted and gives an empty list, where the List constructor itself
        // would throw.
        Assert.Empty(CMyDataTable.CreateList(-3));
        Assert.Equal(3, CMyDataTable.CreateArray(3).Length);
    }
}
