/*
 * Checks small helpers: arithmetic on number texts, MD5 digests, UTF-8 lengths, timed removal of
 * an object, interpolation over time and moving a rectangle. xUnit builds a new instance of the
 * class for each test case, so every case gets its own fixture, and Dispose releases it
 * afterwards. The timed tests move time by hand: they advance the fixture's clock, then step a
 * frame.
 */
using Client.Core;
using Tavra;

namespace Client.Tests.Core;

public class SmallHelperTests : IDisposable
{
    private readonly CoreFixture _fixture = new(withPackage: false);

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData("9223372036854775807", "1", "-9223372036854775808")]
    [InlineData("-5", " 3 ", "-2")]
    [InlineData(null, "7", "7")]
    public void AddWrapsOn64Bits(string? a, string b, string sum) => Assert.Equal(sum, CNumber.Add(a, b));

    [Fact]
    public void DivisionTruncatesAndRefusesZero()
    {
        Assert.Equal(-3f, CNumber.Div("-7", "2"));
        Assert.Equal(3f, CNumber.Div("7", "2"));
        // Plain C# division of the smallest long by -1 throws an OverflowException; here the
        // quotient has to wrap back to the smallest long.
        Assert.Equal(-9223372036854775808f, CNumber.Div("-9223372036854775808", "-1"));
        Assert.Contains("divided by zero", Assert.Throws<DivideByZeroException>(() => CNumber.Div("1", "0")).Message);
        Assert.Throws<FormatException>(() => CNumber.Add("1.5", "1"));
        // 16777217 is 2^24 + 1, which a float cannot hold, so the result rounds to 16777216.
        Assert.Equal(16777216f, CNumber.Dec("16777217", "0"));
    }

    [Fact]
    public void DigestsOfTextsAndFiles()
    {
        Assert.Equal(Helper.md5("abcdef"), Helper.md5("abc", "def"));
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", Helper.md5("abc"));
        var empty = Path.Combine(_fixture.DataFolder, "empty");
        File.WriteAllBytes(empty, []);
        // File digests come in lower-case hex while text digests come in upper case, so the two
        // cannot be compared as they stand. A missing file gives an empty text, not an exception.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Helper.GetMD5HashFromFile(empty));
        Assert.Equal("", Helper.GetMD5HashFromFile(Path.Combine(_fixture.DataFolder, "missing")));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 1)]
    [InlineData("é", 2)]
    [InlineData("中", 3)]
    [InlineData("😀", 4)]
    public void CharacterCountIsTheUtf8Length(string text, int bytes) => Assert.Equal(bytes, CTreskString.GetStringCharacterCount(text));

    [Fact]
    public void SampleDestoryWithZeroDurationRemovesItsObjectTheFrameAfterItsFirst()
    {
        var obj = new SceneObject("short lived");
        obj.Add<SampleDestory>().duration = 0f;
        FrameDriver.Step();
        Assert.True(obj.IsAlive());
        _fixture.Clock.Advance(0.02);
        FrameDriver.Step();
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void AnInterValueNodeReachesItsEndOnTheFirstFrameAtOrAfterItsDuration()
    {
        var values = new List<float>();
        var node = new InterValueNode();
        node.init(1, 0f, 10f, 2f, v => values.Add((float)v!), true, false);
        // Half-second steps over a duration of 2 s give 2.5, 5, 7.5 and 10. The two further frames
        // must add no value, because the node is over by then.
        for (int i = 0; i < 6; i++)
        {
            _fixture.Clock.Advance(0.5);
            FrameDriver.Step();
            node.onUpdate();
        }
        Assert.True(node.IsOver);
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f }, values);
    }

    [Fact]
    public void TheRectPolyMovesEveryCorner()
    {
        var poly = new CRectPoly { right_up = new Vector3(1, 1, 1) };
        // Translate subtracts the offset: the corner left at (0,0,0) goes to (-1,0,0), and (1,1,1)
        // goes to (0,1,1).
        poly.Translate(new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(-1, 0, 0), poly.left_down);
        Assert.Equal(new Vector3(0, 1, 1), poly.right_up);
    }
}
