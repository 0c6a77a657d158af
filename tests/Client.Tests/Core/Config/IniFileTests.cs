/*
 * Pins down the ini format of IniFile: what it reads, what it refuses to store, and how it ties a
 * document to a file. Text enters through open_string, open or the setters and leaves through
 * serialize or save. The rule behind the refusals is that an entry must read back exactly as it
 * was stored. Tests that touch files or look at log lines open a CoreFixture; the others work in
 * memory.
 */
using Client.Core;

namespace Client.Tests.Core;

public class IniFileTests
{
    /// <summary>
    /// A "#" cuts the line wherever it stands, even inside an address, and names, keys and values
    /// are trimmed. A header runs to its last "]" and a key to its first "=", so "a=b=c" is key a
    /// with value "b=c". A section that appears again is continued and the later value wins.
    /// "[broken" has no closing bracket and leaves s as the current section.
    /// </summary>
    [Theory]
    [InlineData("[s]\nkey = value # note", "s", "key", "value")]
    [InlineData("[s]\nurl=http://host/a#b", "s", "url", "http://host/a")]
    [InlineData("[ main ]\nk=v", "main", "k", "v")]
    [InlineData("[a]b]\nk=v", "a]b", "k", "v")]
    [InlineData("[s]\na=b=c", "s", "a", "b=c")]
    [InlineData("[s]\n=x", "s", "", "x")]
    [InlineData("[s]\r\nk=1\rj=2", "s", "j", "2")]
    [InlineData("\uFEFF[s]\nk=v", "s", "k", "v")]
    [InlineData("[s]\nk=1\n[t]\n[s]\nk=2", "s", "k", "2")]
    [InlineData("[s]\n[broken\nk=v", "s", "k", "v")]
    public void ReadsEntryLines(string text, string section, string key, string expected)
    {
        var ini = new IniFile();
        ini.open_string(text);
        Assert.Equal(expected, ini.getString(section, key, "<missing>"));
    }

    /// <summary>
    /// Comments, entries ahead of the first header and lines without "=" are dropped. The default
    /// "&lt;missing&gt;" tells an absent key from one stored with an empty value.
    /// </summary>
    [Theory]
    [InlineData("[s]\n# key = value", "key")]
    [InlineData("k=v\n[s]", "k")]
    [InlineData("[s]\nnoequals", "noequals")]
    public void SkipsLinesThatAreNoEntries(string text, string key)
    {
        var ini = new IniFile();
        ini.open_string(text);
        Assert.Equal("<missing>", ini.getString("s", key, "<missing>"));
    }

    [Fact]
    public void EachReadStartsWithoutACurrentSection()
    {
        var ini = new IniFile();
        ini.open_string("[a]\nx=1");
        // The first read ended inside section a, but y=2 stands before any header of its own text
        // and so belongs to no section.
        ini.open_string("y=2\n[b]\nz=3");
        Assert.Equal("", ini.getString("a", "y", ""));
        Assert.Equal("3", ini.getString("b", "z", ""));
    }

    /// <summary>
    /// Blanks around the number and a sign are accepted. Text that is no integer, or one too large
    /// for an int such as 99999999999, gives 0; the fallback is used only when the key is absent,
    /// as in the null row.
    /// </summary>
    [Theory]
    [InlineData("12", 99, 12)]
    [InlineData(" -7 ", 99, -7)]
    [InlineData("12a", 99, 0)]
    [InlineData("99999999999", 99, 0)]
    [InlineData(null, 15000, 15000)]
    public void GetIntReadsDecimalIntegers(string? value, int fallback, int expected)
    {
        var ini = new IniFile();
        ini.setString("s", "other", "x");
        // The section is the map itself, so a value with blanks (which setString refuses) still reaches getInt.
        var map = new OrderedDictionary<string, string>();
        ini.setSection("s", map);
        if (value != null) map["k"] = value;
        Assert.Equal(expected, ini.getInt("s", "k", fallback));
    }

    [Fact]
    public void MissingSectionWarnsAndGivesTheDefault()
    {
        using var fixture = new CoreFixture(withPackage: false);
        DebugConsole.setActive(true);
        var ini = new IniFile();
        Assert.Equal("d", ini.getString("nowhere", "k", "d"));
        Assert.Equal(5, ini.getInt("nowhere", "k", 5));
        Assert.Empty(ini.getSection("nowhere"));
        // Three lookups miss but only two warnings appear, so a missing section is not reported by
        // each kind of call.
        Assert.Equal(new[] { "Warn: not contain section:nowhere", "Warn: not contain section:nowhere" }, CoreFixture.TakeFileLines());
    }

    [Fact]
    public void SerialisesSectionsAndEntriesInOrder()
    {
        var ini = new IniFile();
        ini.setString("a", "x", "1");
        ini.setInt("a", "y", 2);
        ini.setString("b", "placeholder", "");
        // The empty map replaces the placeholder entry, which leaves section b as a header with no
        // lines under it.
        ini.setSection("b", new OrderedDictionary<string, string>());
        // Overwriting x keeps its place ahead of y.
        ini.setString("a", "x", "3");
        Assert.Equal("[a]\nx=3\ny=2\n[b]\n", ini.serialize());
    }

    /// <summary>
    /// Each row would be changed by the reader. Key "a=b" with value "v" would be written as a=b=v
    /// and come back as key a with value "b=v"; a "#" would cut the line, a leading "[" would look
    /// like a header, and outer blanks would be trimmed.
    /// </summary>
    [Theory]
    [InlineData("a=b", "v")]
    [InlineData("#k", "v")]
    [InlineData("k#", "v")]
    [InlineData("[k", "v")]
    [InlineData("\uFEFFk", "v")]
    [InlineData(" k", "v")]
    [InlineData("k\t", "v")]
    [InlineData("k", " v")]
    [InlineData("k", "v ")]
    [InlineData("k", "colour #fff")]
    public void EntriesThatWouldReadBackChangedAreRefused(string key, string value)
    {
        var ini = new IniFile();
        Assert.Throws<ArgumentException>(() => ini.setString("s", key, value));
        Assert.Throws<ArgumentException>(() => ini.setSection("t", new OrderedDictionary<string, string> { [key] = value }));
        // Neither refused call leaves an empty section behind, so the document is still blank.
        Assert.Equal("", ini.serialize());
    }

    /// <summary>
    /// These characters are harmless where they stand: "=" and "[" inside a value come after the
    /// first "=", and "]" matters only in a header line.
    /// </summary>
    [Theory]
    [InlineData("a b", "x = y")]
    [InlineData("k]", "http://host/a?b=c")]
    [InlineData("", "")]
    [InlineData("k", "[v]")]
    public void EntriesTheFormatHoldsReadBackExactly(string key, string value)
    {
        var ini = new IniFile();
        ini.setString("s", key, value);
        var back = new IniFile();
        back.open_string(ini.serialize());
        Assert.Equal(value, back.getString("s", key, "missing"));
    }

    [Fact]
    public void SetSectionKeepsTheGivenMapAndGetSectionCopies()
    {
        var ini = new IniFile();
        var map = new OrderedDictionary<string, string> { ["k"] = "1" };
        ini.setSection("s", map);
        // The document holds the caller's own map, so this write shows up in it without passing
        // through setString's checks.
        map["k"] = "2";
        Assert.Equal("2", ini.getString("s", "k", ""));
        ini.getSection("s")["k"] = "3";
        Assert.Equal("2", ini.getString("s", "k", ""));
    }

    [Fact]
    public void OpenCreatesAMissingFileAndSaveWritesItBack()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var path = Path.Combine(fixture.DataFolder, "new.ini");
        var ini = new IniFile();
        ini.setString("kept", "k", "v");
        // Opening adds to the document and does not clear it, so the entry set beforehand survives
        // the empty new file.
        ini.open(path);
        Assert.True(File.Exists(path));
        Assert.Equal(0, new FileInfo(path).Length);
        Assert.Equal("v", ini.getString("kept", "k", ""));

        ini.save();
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("[kept]\nk=v\n", System.Text.Encoding.UTF8.GetString(bytes));
        // 0xEF would be the first byte of a UTF-8 byte order mark; save writes none.
        Assert.NotEqual(0xEF, bytes[0]);

        var again = new IniFile();
        again.open(path);
        Assert.Equal("v", again.getString("kept", "k", ""));
        again.clean();
        Assert.Equal("", again.FileName);
        Assert.False(again.checkSection("kept"));
    }

    [Fact]
    public void AFailedReadKeepsWhatWasReadAndForgetsTheFile()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var path = Path.Combine(fixture.DataFolder, "a.ini");
        File.WriteAllText(path, "[s]\nk=v\n");
        var ini = new IniFile();
        ini.open(path);
        ini.open(new FailingReader("[t]\nfirst=1\n"));
        Assert.Equal("1", ini.getString("t", "first", ""));
        // The earlier open had set the name to a.ini. The failed read clears it, so the partly
        // read document is no longer tied to that file.
        Assert.Equal("", ini.FileName);
        Assert.Contains("Error: the stream broke", CoreFixture.TakeFileLines());
    }

    /// <summary>
    /// Throws at the point where an ordinary reader would return null, so the failure comes after
    /// each line of the head has been delivered.
    /// </summary>
    private sealed class FailingReader(string head) : TextReader
    {
        private readonly StringReader _head = new(head);

        public override string? ReadLine() => _head.ReadLine() ?? throw new IOException("the stream broke");
    }
}
